using Timberhold.Scenes;
using System.Numerics;

namespace Timberhold.Tests.Survivors;

/// <summary>
/// A small camp for survivor tests: a canvas with its message line and order panel, the stations a
/// test asks for and survivors with their rest and panic spots, all on open ground.
/// </summary>
internal sealed class Camp
{
    private readonly List<Action<Scene>> builders = new();

    public Game Game { get; private set; } = null!;
    public UB_UICanvas Ui { get; private set; } = null!;
    public Text Line { get; private set; } = null!;

    public Scene Scene => Game.Scene;

    public Camp With(Action<Scene> build)
    {
        builders.Add(build);
        return this;
    }

    /// <summary>Builds the scene and runs one frame, so every behaviour is created and first active.</summary>
    public Camp Start(IRandomSource? random = null)
    {
        Game = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = random is null ? RandomStreams.Seeded(1) : new RandomStreams(random, new SeededRandom(1)),
            Device = new ScriptedDevice(),
        }, scene =>
        {
            BuildCanvas(scene);
            foreach (var build in builders) build(scene);
            CampScene.SetNavigation(scene);
        });
        Game.Tick(TestGame.FrameTime);
        UB_Object_Manager.IsTimerRunning = true;
        return this;
    }

    public T Find<T>(string name) where T : class =>
        Scene.FindObject(name)?.Find<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} on '{name}'");

    public NewBehaviourScript Survivor(string name) => Find<NewBehaviourScript>(name);

    public ActionArrived Station(string name) => Find<ActionArrived>(name);

    /// <summary>Runs frames until the condition holds; fails the test if it does not within the time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string what) =>
        Assert.True(Game.RunUntil(condition, maxSeconds), "Timed out waiting until " + what);

    public void Run(float seconds) => Game.Run(seconds);

    /// <summary>Clears the message line so a test can tell whether anything is said from now on.</summary>
    public void ClearLine() => Line.Value = "";

    private void BuildCanvas(Scene scene)
    {
        var root = scene.CreateObject("Canvas");
        root.Add<Canvas>();
        var line = scene.CreateObject("txtDisplay", root).Add(new Text());
        var panel = scene.CreateObject("pnlSpeech", root);
        panel.Add(new Panel { Size = new Vector2(440f, 330f) });
        var card = scene.CreateObject("txtCard", panel).Add(new Text());
        panel.SetActive(false);
        var end = scene.CreateObject("pnlEnd", root);
        var endText = scene.CreateObject("txtEnd", end).Add(new Text());
        end.SetActive(false);
        var market = scene.CreateObject("pnlAds", root);
        market.SetActive(false);
        Ui = root.Add(new UB_UICanvas { txtDisplay = line, pnlSpeech = panel, txtCard = card, pnlEnd = end, txtEnd = endText, pnlAds = market });
        Line = line;
    }

    // Scene pieces, placed by the test.

    public static ActionWork Work(Scene scene, string name, Vector3 at, UB_Object_Manager.WorkType type, float seconds,
        ActionArrived.AnimationName animation = ActionArrived.AnimationName.Wood)
    {
        var station = scene.CreateObject(name);
        station.Placement.Position = at;
        var work = station.Add<ActionWork>();
        work.workType = type;
        work.workTime = seconds;
        work.animationName = animation;
        return work;
    }

    public static ActionPickDrop PickDrop(Scene scene, string name, Vector3 at, UB_Object_Manager.CampValue kind, ActionPickDrop.PickDrop pickDrop,
        float seconds, ActionArrived.AnimationName animation = ActionArrived.AnimationName.Drop)
    {
        var station = scene.CreateObject(name);
        station.Placement.Position = at;
        var crate = station.Add<ActionPickDrop>();
        crate.campValuetype = kind;
        crate.pickDrop = pickDrop;
        crate.workTime = seconds;
        crate.animationName = animation;
        return crate;
    }

    /// <summary>A survivor with props, an icon and its own rest and panic spots a few units behind it.</summary>
    public static NewBehaviourScript Survivor(Scene scene, string name, Vector3 at)
    {
        var rest = Work(scene, "Rest" + name, at + new Vector3(-6f, 0f, 0f), UB_Object_Manager.WorkType.Rest, 3f, ActionArrived.AnimationName.Rest);
        var panic = Work(scene, "Panic" + name, at + new Vector3(0f, 0f, -6f), UB_Object_Manager.WorkType.Panic, 0f, ActionArrived.AnimationName.Panic);
        var root = scene.CreateObject(name);
        root.Placement.Position = at;
        root.Tag = "NPC";
        root.Add(new NavigationAgent());
        root.Add(new Animator());
        root.Add<SoundSource>();
        var icon = scene.CreateObject("Icon" + name, root);
        icon.Add(new UB_WorkImage
        {
            sprWood = "wood", sprVegetable = "vegetable", sprScrap = "scrap", sprArrow = "arrow", sprSyrup = "syrup",
            sprGuard = "guard", sprRest = "rest", sprEat = "eat", sprFood = "food", sprPanic = "panic", sprIdle = "idle",
        });
        var picture = icon.Add(new Image());
        return root.Add(new NewBehaviourScript
        {
            restPoint = rest,
            panicPoint = panic,
            weapon = scene.CreateObject("Weapon" + name, root),
            branch = scene.CreateObject("Branch" + name, root),
            vegetable = scene.CreateObject("Vegetable" + name, root),
            scrap = scene.CreateObject("Scrap" + name, root),
            fireSound = new SoundClip("fire", 0.4f),
            endSound = new SoundClip("end", 1f),
            workNPC = picture,
        });
    }

    /// <summary>A zombie that stands where it is put (it has no agent to walk with) and takes hits.</summary>
    public static EnemyBehaviourScript Zombie(Scene scene, string name, Vector3 at)
    {
        var root = scene.CreateObject(name);
        root.Placement.Position = at;
        root.Add(new Animator());
        return scene.CreateObject("Controller", root).Add<EnemyBehaviourScript>();
    }
}

internal static class SurvivorTestExtensions
{
    public static string State(this NewBehaviourScript npc) => npc.Owner.Find<Animator>()!.CurrentState;

    public static string Picture(this NewBehaviourScript npc) => npc.workNPC!.Picture;
}
