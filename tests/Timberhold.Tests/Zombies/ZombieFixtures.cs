using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Tests.Zombies;

/// <summary>A good guy that stands where it is put and remembers what zombies did to it.</summary>
internal sealed class TargetDummy : UB_Character
{
    public int Hp = 5;
    public int Fights;
    public readonly List<string> RestLines = new();

    public override int GetHP() => Hp;

    public override void SetHP(int _val) => Hp = _val;

    public override void Fight(EnemyBehaviourScript ebs) => Fights++;

    public override void EnterRestMode(string _txtRest) => RestLines.Add(_txtRest);
}

/// <summary>Small scenes for the horde and zombie tests, each from a fresh registry.</summary>
internal static class ZombieFixtures
{
    /// <param name="random">The gameplay draws (a zombie's gait, a survivor's lucky shot).</param>
    public static Game EmptyScene(ScriptedRandom? random = null)
    {
        UB_Object_Manager.ResetForProgramStart();
        return new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = new RandomStreams(random ?? ScriptedRandom.ThenSeeded(1), ScriptedRandom.ThenSeeded(2)),
            Device = new ScriptedDevice(),
        }, scene =>
        {
            CampScene.SetNavigation(scene);
        });
    }

    /// <summary>A real zombie from the camp's template, released at the spot.</summary>
    public static EnemyBehaviourScript Zombie(Game game, Vector3 at)
    {
        var root = game.Scene.Spawn(CampScene.ZombieTemplate);
        root.Placement.Position = at;
        return root.FindInChildren<EnemyBehaviourScript>()!;
    }

    public static TargetDummy GoodGuy(Game game, string name, Vector3 at, bool dead = false)
    {
        var target = game.Scene.CreateObject(name);
        target.Placement.Position = at;
        var dummy = target.Add<TargetDummy>();
        dummy.IsDead = dead;
        UB_Object_Manager.GoodGuysList.Add(target);
        return dummy;
    }

    /// <summary>The message line alone: shows what zombies and survivors say.</summary>
    public static Text MessageLine(Game game)
    {
        var canvas = game.Scene.CreateObject("Canvas");
        var ui = canvas.Add<UB_UICanvas>();
        var line = game.Scene.CreateObject("txtDisplay", canvas).Add<Text>();
        ui.txtDisplay = line;
        UB_Object_Manager.MyUI = ui;
        return line;
    }
}
