using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.TestSupport.Autoplay;

/// <summary>
/// Plays the camp scene as a player would, only through what a player touches: it taps buttons by
/// name, holds the joysticks as keys and mouse do, watches and closes adverts, and pulls the network
/// cable now and then. What it sees (panels, texts, where zombies stand, the survivors' state) it
/// reads from the scene, as a player reads the screen. Seeded: the same seed plays the same game.
/// Each run it defends until a drawn horde, then lets its attention go, so runs end and it plays again.
/// </summary>
public sealed class Autoplayer
{
    public const float FrameTime = 1f / 30f;

    private static readonly string[] SurvivorNames = ["Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina"];

    private readonly Random random;
    private readonly Dictionary<string, string> role = new();
    private readonly Dictionary<string, string> lastOrder = new();

    private Scene? scene;
    private SceneObject? player;
    private SceneObject? camera;
    private UB_PlayerLook? look;
    private Joystick? lookStick;
    private Joystick? moveStick;
    private Button? runButton;
    private Image? aimIcon;
    private readonly Dictionary<string, SceneObject> objects = new();

    private string screen = "";
    private float reaction;
    private int introPresses;
    private string? plannedOrder;
    private int giveUpAtHorde;
    private int runStartHorde;
    private int lastHorde;
    private float attentionLeft;
    private float lapseLeft;
    private float orderCheckIn;
    private float pauseIn;
    private float settingsIn;
    private float marketIn;
    private float walkIn;
    private float walkLeft;
    private float networkDropIn;
    private float networkBackIn;
    private float hitchIn;
    private float watchLeft;

    /// <param name="adverts">How the advertising network answers; its delays and fills are drawn from the game's cosmetic stream, as the desktop host's are.</param>
    public Autoplayer(int seed, IPreferences preferences, AdvertNetwork? adverts = null)
    {
        random = new Random(seed);
        Network = new PlaytestNetwork();
        var streams = RandomStreams.Seeded(seed);
        adverts ??= new AdvertNetwork();
        Advertising = new SimulatedAdvertising(Network, Scheduler, streams.Adverts, adverts.FillRate, adverts.ShortestDelay, adverts.LongestDelay);
        Game = CampHarness.Create(new GameServices
        {
            Preferences = preferences,
            Random = streams,
            Device = Network,
            Advertising = Advertising,
        });
        networkDropIn = Draw(120f, 600f);
        hitchIn = Draw(300f, 900f);
        StartRun();
    }

    public Game Game { get; }

    public PlaytestNetwork Network { get; }

    public SimulatedAdvertising Advertising { get; }

    /// <summary>The host's clock for the advertising network: it moves on with every step, the game's frames or not.</summary>
    public SteppedScheduler Scheduler { get; } = new();

    public AutoplayTally Tally { get; } = new();

    /// <summary>Whether the last <see cref="Step"/> ran a frame of the game (not while an advert held it still).</summary>
    public bool Ticked { get; private set; }

    /// <summary>The screen the autoplayer saw at its last step: "intro", "report", "playing", "end", ...</summary>
    public string Screen => screen;

    /// <summary>Looks, acts, then lets one frame of host time pass.</summary>
    public void Step()
    {
        Resolve();
        var frame = FrameTime;
        Tally.HostSeconds += frame;
        KeepNetworkSchedule(frame);
        if (Advertising.FullScreen is not null)
        {
            WatchAdvert(frame);
            if (Advertising.HoldsGameStill)
            {
                Ticked = false;
                Scheduler.Advance(frame);
                return;
            }
        }

        var now = See();
        if (now != screen)
        {
            screen = now;
            reaction = Draw(0.3f, 2f);
        }
        reaction -= frame;
        Act(frame);

        hitchIn -= frame;
        if (hitchIn <= 0f && screen == "playing")
        {
            // The machine stalls for seconds (a swap storm, a suspended laptop): one long frame.
            hitchIn = Draw(300f, 900f);
            frame = Draw(2f, 6f);
            Tally.Hitches++;
        }

        Scheduler.Advance(frame);
        var clockWasRunning = UB_Object_Manager.IsTimerRunning;
        Game.Tick(frame);
        Ticked = true;
        Tally.Frames++;
        Tally.GameSeconds += Game.Clock.Delta;
        if (clockWasRunning && UB_Object_Manager.IsTimerRunning) Tally.ClockSeconds += Game.Clock.Delta;
        CountHordes();
    }

    private void Resolve()
    {
        if (scene == Game.Scene) return;
        scene = Game.Scene;
        objects.Clear();
        player = Find("Player");
        camera = Find("PlayerCamera");
        look = player.Find<UB_PlayerLook>();
        lookStick = Find("LookJoystick").Find<Joystick>();
        moveStick = Find("MoveJoystick").Find<Joystick>();
        runButton = Find("btnRun").Find<Button>();
        aimIcon = Find("jumpImageIcon").Find<Image>();
    }

    private SceneObject Find(string name)
    {
        if (objects.TryGetValue(name, out var found) && !found.IsDestroyed) return found;
        found = scene!.FindObject(name) ?? throw new InvalidOperationException($"The camp has no object named '{name}'");
        objects[name] = found;
        return found;
    }

    private bool Shown(string name) => Find(name).IsActiveInHierarchy;

    private string Text(string name) => Find(name).Find<Text>()?.Value ?? "";

    /// <summary>The topmost thing on the screen, as a player takes it in.</summary>
    private string See()
    {
        if (Shown("pnlEnd")) return "end";
        if (Shown("pnlInternet")) return "no network";
        if (Shown("pnlAds")) return "market";
        if (Shown("pnlSettings")) return "settings";
        if (Shown("pnlIntro")) return "intro";
        if (Shown("pnlHorde")) return "report";
        if (Shown("pnlSpeech")) return "orders";
        if (Game.Clock.TimeScale == 0f) return "paused";
        return UB_Object_Manager.IsTimerRunning ? "playing" : "waiting";
    }

    private void Act(float frame)
    {
        if (screen != "playing") HoldStill();
        if (reaction > 0f)
        {
            if (screen == "playing") Play(frame);
            return;
        }
        switch (screen)
        {
            case "end":
                EndOfRun();
                break;
            case "no network":
                // With the network still gone, continue only shows the notice again; a player tries anyway now and then.
                if (Network.IsUp || random.NextDouble() < 0.3) Click("btnInternetContinue");
                reaction = Draw(1f, 4f);
                break;
            case "market":
                Click(random.NextDouble() < 0.7 ? "btnWatchAds" : "btnAdsCancel");
                break;
            case "settings":
                DragSensitivity();
                Click("btnSettingsOK");
                break;
            case "intro":
                Intro();
                break;
            case "report":
                Click("btnHorde");
                break;
            case "orders":
                Click(plannedOrder ?? "btnCancel");
                if (plannedOrder is not null) Tally.Orders++;
                plannedOrder = null;
                break;
            case "paused":
                Click("btnPause");
                break;
            case "playing":
                Play(frame);
                break;
        }
        if (screen != "playing" && screen != "no network") reaction = Draw(0.5f, 2f);
    }

    private void StartRun()
    {
        introPresses = 0;
        giveUpAtHorde = 1 + Geometric(0.45, 5);
        var jobs = new List<string> { "btnWood", "btnArrow", "btnVegetable", "btnFood", "btnPotion", random.NextDouble() < 0.5 ? "btnScrap" : "btnGuard" };
        role.Clear();
        lastOrder.Clear();
        foreach (var name in SurvivorNames)
        {
            var pick = random.Next(jobs.Count);
            role[name] = jobs[pick];
            jobs.RemoveAt(pick);
        }
        orderCheckIn = Draw(1f, 4f);
        pauseIn = Draw(60f, 400f);
        settingsIn = Draw(120f, 900f);
        marketIn = Draw(60f, 600f);
        walkIn = Draw(5f, 30f);
        attentionLeft = Draw(20f, 90f);
        lapseLeft = 0f;
    }

    private void Intro()
    {
        if (introPresses == 0 && Shown("btnContinue") && random.NextDouble() < 0.4)
        {
            Click("btnContinue");
            Tally.ContinuedRuns++;
        }
        else
        {
            Click("btnIntro");
            introPresses++;
        }
        runStartHorde = UB_Object_Manager.MyEnemyGenerator?.HordeNum ?? 1;
        lastHorde = runStartHorde;
        // A continued run defends a little past where it starts.
        if (giveUpAtHorde < runStartHorde) giveUpAtHorde = runStartHorde + Geometric(0.6, 2);
    }

    private void EndOfRun()
    {
        var line = Text("txtEnd");
        var cause = line.EndsWith(" is dead", StringComparison.Ordinal) ? line[..^" is dead".Length] : line;
        // A curious player presses pause over the end panel before playing again: time resumes behind it.
        if (random.NextDouble() < 0.1 && Game.Clock.TimeScale == 0f)
        {
            Click("btnPause");
            Tally.Pauses++;
            reaction = Draw(1f, 5f);
            return;
        }
        Tally.DeathsByCause[cause] = Tally.DeathsByCause.GetValueOrDefault(cause) + 1;
        Tally.FinishedPlayerKills += UB_Object_Manager.CampValues.KilledZombies;
        Tally.FinishedSurvivorKills += AutoplayTally.SurvivorKillsNow();
        Click("btnPlayAgain");
        Tally.PlayAgains++;
        Tally.Runs++;
        StartRun();
    }

    private void CountHordes()
    {
        if (UB_Object_Manager.MyEnemyGenerator is not { } generator) return;
        if (screen is "intro" or "end") return;
        var horde = generator.HordeNum;
        if (horde > lastHorde)
        {
            Tally.HordesCleared += horde - lastHorde;
            lastHorde = horde;
        }
        if (horde > Tally.HighestHorde) Tally.HighestHorde = horde;
    }

    /// <summary>One frame of a running horde: aim and shoot, look after the survivors, and now and then a detour.</summary>
    private void Play(float frame)
    {
        var horde = UB_Object_Manager.MyEnemyGenerator?.HordeNum ?? 1;
        var defending = horde < giveUpAtHorde || (horde == giveUpAtHorde && attentionLeft > 0f);
        if (horde == giveUpAtHorde) attentionLeft -= frame;

        if (lapseLeft > 0f) lapseLeft -= frame;
        else if (random.NextDouble() < frame / 40f) lapseLeft = Draw(1f, 5f);

        if (!defending) WalkIntoTheHorde();
        else
        {
            if (lapseLeft <= 0f) AimAndShoot();
            else lookStick!.Hold(0f, 0f);
            Walk(frame);
        }

        if (reaction > 0f) return;
        orderCheckIn -= frame;
        pauseIn -= frame;
        settingsIn -= frame;
        marketIn -= frame;
        if (orderCheckIn <= 0f)
        {
            orderCheckIn = Draw(4f, 15f);
            if (PlanOrder() is { } survivor)
            {
                Click("btn" + survivor);
                return;
            }
        }
        if (pauseIn <= 0f)
        {
            pauseIn = Draw(60f, 400f);
            Click("btnPause");
            Tally.Pauses++;
            return;
        }
        if (settingsIn <= 0f)
        {
            settingsIn = Draw(120f, 900f);
            Click("btnSettings");
            return;
        }
        var arrowsLow = UB_Object_Manager.CampValues.Arrow < 10;
        if ((marketIn <= 0f || arrowsLow) && Shown("btnMarket") && !Covered("btnMarket"))
        {
            marketIn = Draw(60f, 600f);
            Click("btnMarket");
            Tally.MarketVisits++;
        }
    }

    /// <summary>Turns the view towards the head of the nearest zombie on its feet and shoots when the aim icon says a shot would tell.</summary>
    private void AimAndShoot()
    {
        var eye = camera!.Placement.Position;
        Vector3? nearest = null;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.IsDead || !zombie.Owner.IsActiveInHierarchy || zombie.Owner.Parent is not { } root) continue;
            // Far off, the chest is the surer mark; near, the head.
            var far = Vector3.DistanceSquared(root.Placement.Position, eye) > 12f * 12f;
            if (Zone(root, far ? "SpineAdjust" : "HeadAdjust") is not { } point) continue;
            if (nearest is null || Vector3.DistanceSquared(point, eye) < Vector3.DistanceSquared(nearest.Value, eye)) nearest = point;
        }
        if (nearest is not { } target || Vector3.Distance(target, eye) > 45f)
        {
            lookStick!.Hold(0f, 0f);
            return;
        }
        var toTarget = target - eye;
        var wantedYaw = -MathF.Atan2(toTarget.X, toTarget.Z) * 180f / MathF.PI;
        var wantedPitch = -MathF.Atan2(toTarget.Y, new Vector2(toTarget.X, toTarget.Z).Length()) * 180f / MathF.PI;
        var yawError = ((wantedYaw - player!.Placement.Yaw) % 360f + 540f) % 360f - 180f;
        var pitchError = wantedPitch - look!.xRotation;
        // A thumb eases off as the cross-hair closes in: no more deflection than this frame's gap needs.
        var perFrame = MathF.Max(look.xSensitivity * FrameTime, 1e-3f);
        lookStick!.Hold(Math.Clamp(yawError / perFrame, -1f, 1f), Math.Clamp(-pitchError / perFrame, -1f, 1f));
        var onTarget = MathF.Abs(yawError) < 1.5f && MathF.Abs(pitchError) < 1.5f;
        if (onTarget && aimIcon!.Picture is CampScene.AimPictures.Head or CampScene.AimPictures.Arrow && !Covered("btnAttack"))
        {
            Click("btnAttack");
            Tally.Shots++;
        }
    }

    /// <summary>The centre of a hit zone's collider, in the world.</summary>
    private static Vector3? Zone(SceneObject root, string name)
    {
        var zone = root.FindChild(name);
        if (zone?.Find<Collider>() is not { } collider) return null;
        return zone.Placement.ToWorldPoint(collider.Centre);
    }

    /// <summary>
    /// A player who has had enough: the bow down, off towards the nearest zombie on its feet, so the
    /// horde comes for the player and not for the camp.
    /// </summary>
    private void WalkIntoTheHorde()
    {
        lookStick!.Hold(0f, 0f);
        var body = player!.Placement;
        var position = body.Position;
        Vector3? nearest = null;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.IsDead || !zombie.Owner.IsActiveInHierarchy) continue;
            var point = zombie.Placement.Position;
            if (nearest is null || Vector3.DistanceSquared(point, position) < Vector3.DistanceSquared(nearest.Value, position)) nearest = point;
        }
        var toward = (nearest ?? Vector3.Zero) - position;
        toward.Y = 0f;
        if (nearest is null || toward.Length() < 1.5f)
        {
            moveStick!.Hold(0f, 0f);
            return;
        }
        var direction = Vector3.Normalize(toward);
        moveStick!.Hold(Vector3.Dot(direction, body.Right), Vector3.Dot(direction, body.Forward));
    }

    /// <summary>Short walks about the camp, back towards the fire when it strays, sometimes running.</summary>
    private void Walk(float frame)
    {
        var body = player!.Placement;
        if (walkLeft > 0f)
        {
            walkLeft -= frame;
            if (walkLeft <= 0f)
            {
                moveStick!.Hold(0f, 0f);
                if (runButton!.IsHeld) runButton.LetGo();
            }
            return;
        }
        walkIn -= frame;
        if (walkIn > 0f) return;
        walkIn = Draw(8f, 40f);
        walkLeft = Draw(0.5f, 2.5f);
        var position = body.Position;
        Vector3 direction;
        if (new Vector2(position.X, position.Z).Length() > 5f) direction = Vector3.Normalize(new Vector3(-position.X, 0f, -position.Z));
        else
        {
            var angle = Draw(0f, MathF.Tau);
            direction = new Vector3(MathF.Sin(angle), 0f, MathF.Cos(angle));
        }
        moveStick!.Hold(Vector3.Dot(direction, body.Right), Vector3.Dot(direction, body.Forward));
        if (random.NextDouble() < 0.3) runButton!.Hold();
    }

    /// <summary>
    /// Picks one survivor who needs an order now and plans which; the tap on its button opens the
    /// order panel, where the planned button is pressed.
    /// </summary>
    private string? PlanOrder()
    {
        var survivors = new List<NewBehaviourScript>();
        foreach (var slot in UB_Object_Manager.GetNPCList() ?? [])
            if (slot is { IsDestroyed: false } && UB_Utilities.GetNPCScript(slot) is { IsDead: false } npc) survivors.Add(npc);
        if (survivors.Count == 0) return null;
        var camp = UB_Object_Manager.CampValues;

        foreach (var npc in survivors)
        {
            var stats = npc.npcValues;
            if ((stats.Hp <= 2 || stats.Stamina <= 1) && LastOrder(npc) != "btnRest") return Plan(npc, "btnRest");
        }
        foreach (var npc in survivors)
            if (npc.npcTarget is null) return Plan(npc, role[npc.Name]);
        foreach (var npc in survivors)
        {
            var stats = npc.npcValues;
            if (LastOrder(npc) == "btnRest" && stats.Hp >= 4 && stats.Stamina >= 4) return Plan(npc, role[npc.Name]);
        }
        if (camp.Arrow < 15 && !survivors.Any(npc => LastOrder(npc) == "btnArrow"))
        {
            var helper = survivors.FirstOrDefault(npc => role[npc.Name] is "btnScrap" or "btnGuard") ?? survivors[random.Next(survivors.Count)];
            return Plan(helper, "btnArrow");
        }
        if (camp.Food < 2 && camp.Vegetable >= 2 && !survivors.Any(npc => LastOrder(npc) == "btnFood"))
            return Plan(survivors[random.Next(survivors.Count)], "btnFood");
        return null;
    }

    private string LastOrder(NewBehaviourScript npc) => lastOrder.GetValueOrDefault(npc.Name, "");

    private string Plan(NewBehaviourScript npc, string order)
    {
        plannedOrder = order;
        lastOrder[npc.Name] = order;
        return npc.Name;
    }

    private void DragSensitivity()
    {
        var slider = Find("sldLook").Find<Slider>()!;
        var rect = slider.ResolveRect(Game.CanvasSize);
        var point = new Vector2(rect.X + rect.Width * Draw(0.2f, 0.7f), rect.Centre.Y);
        Game.Pointer.Press(point);
        Game.Pointer.Release(point);
    }

    private void HoldStill()
    {
        lookStick?.Hold(0f, 0f);
        moveStick?.Hold(0f, 0f);
        walkLeft = 0f;
        if (runButton is { IsHeld: true }) runButton.LetGo();
    }

    private void WatchAdvert(float frame)
    {
        if (watchLeft <= 0f)
        {
            watchLeft = Draw(2f, 8f);
            Tally.AdvertsWatched++;
            // Walking into a tunnel while the advert plays.
            if (Network.IsUp && random.NextDouble() < 0.2) DropNetwork();
        }
        watchLeft -= frame;
        if (watchLeft <= 0f) Advertising.CloseFullScreen();
    }

    private void KeepNetworkSchedule(float frame)
    {
        if (!Network.IsUp)
        {
            networkBackIn -= frame;
            if (networkBackIn <= 0f) Network.Reachability = random.NextDouble() < 0.5 ? NetworkReachability.ViaLocalNetwork : NetworkReachability.ViaMobileData;
            return;
        }
        if (screen != "playing") return;
        networkDropIn -= frame;
        if (networkDropIn <= 0f) DropNetwork();
    }

    private void DropNetwork()
    {
        Network.Reachability = NetworkReachability.NotReachable;
        networkBackIn = Draw(2f, 15f);
        networkDropIn = Draw(120f, 600f);
        Tally.NetworkDrops++;
    }

    /// <summary>Something lies over the button, so a player could not press it right now.</summary>
    private bool Covered(string name)
    {
        var widget = Find(name).Find<Widget>();
        return widget is null || Game.Pointer.HitTest(widget.ResolveRect(Game.CanvasSize).Centre) != widget;
    }

    private void Click(string name) => Game.Pointer.Click(name);

    private float Draw(float min, float max) => min + (float)random.NextDouble() * (max - min);

    private int Geometric(double stop, int most)
    {
        var n = 0;
        while (n < most && random.NextDouble() > stop) n++;
        return n;
    }
}
