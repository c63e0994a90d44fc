using System.Numerics;
using Raylib = Raylib_cs.Raylib;
using Timberhold.Desktop;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>
/// Pictures of the camp in the real window, taken along one run as a player plays it: the intro,
/// the horde report, a survivor's order panel, the survivors at work, play with zombies walking in,
/// the pause menu with its Options and Controls pages (a rebinding waiting for its key), the market
/// panel and the end panel. Between the pictures the game is run on at fixed steps without drawing, so the
/// zombies' walk in costs seconds and not minutes of window time.
/// </summary>
public static class Screenshots
{
    public const string Argument = "--screenshots";

    private const float Step = 1f / 30f;
    private const int Seed = 5;

    /// <summary>Survivors' orders, one each, so that all six are at work.</summary>
    private static readonly (string Survivor, string Order)[] Orders =
    [
        ("Aisa", "btnWood"), ("Bob", "btnVegetable"), ("Joe", "btnArrow"),
        ("Kumiko", "btnScrap"), ("Mona", "btnFood"), ("Tina", "btnPotion"),
    ];

    /// <param name="stored">Options as the store keeps them, "Name=value", to picture the camp with.</param>
    public static int Take(string directory, string size, string[] stored)
    {
        var parts = size.Split('x');
        if (parts is not [var w, var h] || !int.TryParse(w, out var width) || !int.TryParse(h, out var height) || width < 640 || height < 360)
        {
            Console.Error.WriteLine($"Not a window size: {size} (give WIDTHxHEIGHT, at least 640x360)");
            return 1;
        }
        if (Display.Problem() is { } problem)
        {
            Console.Error.WriteLine($"No window here ({problem}). Run under xvfb-run with a screen of at least {size}.");
            return 1;
        }
        var preferences = new MemoryPreferences();
        foreach (var option in stored)
        {
            if (option.Split('=') is not [var name, var text] || !int.TryParse(text, out var value) || !DesktopOptions.All.Any(known => known.Name == name))
            {
                Console.Error.WriteLine($"Not an option: {option} (give NAME=VALUE, as Captions=1)");
                return 1;
            }
            preferences.SetInt(DesktopOptions.StorePrefix + name, value);
        }
        Directory.CreateDirectory(directory);
        UB_Object_Manager.ResetForProgramStart();
        using var host = new DesktopHost([CampScene.Build], preferences, RandomStreams.Seeded(Seed), new ScriptedDevice(), TextWriter.Null);
        var shots = new Shooter(host, directory, $"{width}x{height}");
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 60 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++) host.RunFrame();
        if (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height)
        {
            Console.Error.WriteLine($"The window stayed at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: is the virtual screen smaller than {size}?");
            return 1;
        }
        try
        {
            shots.Run();
            return 0;
        }
        catch (InvalidOperationException failure)
        {
            Console.Error.WriteLine("The run did not reach every picture: " + failure.Message);
            return 1;
        }
    }

    private sealed class Shooter(DesktopHost host, string directory, string size)
    {
        private Game Game => host.Game;

        private Scene Scene => host.Game.Scene;

        public void Run()
        {
            Frames(20);
            Save("intro", host.RunFrameAndCapture());

            for (var page = 0; page < 6 && !Shown("pnlHorde"); page++)
            {
                Game.Pointer.Click("btnIntro");
                Frames(2);
            }
            if (!Shown("pnlHorde")) throw new InvalidOperationException("the intro never gave way to the horde report");
            Frames(10);
            Save("horde-report", host.RunFrameAndCapture());

            Game.Pointer.Click("btnHorde");
            Frames(2);
            GiveOrders();
            Camp();
            Play();
            PauseMenus();
            Market();
            End();
        }

        /// <summary>Each survivor's button, then the order, as a player taps them; the first survivor's order panel is pictured.</summary>
        private void GiveOrders()
        {
            foreach (var (survivor, order) in Orders)
            {
                Game.Pointer.Click("btn" + survivor);
                Game.Tick(Step);
                if (survivor == Orders[0].Survivor)
                {
                    Frames(2);
                    Save("orders", host.RunFrameAndCapture());
                }
                Game.Pointer.Click(order);
                Game.Tick(Step);
            }
        }

        /// <summary>The survivors at their stations a little after their orders, from the heading that sees the most of them.</summary>
        private void Camp()
        {
            for (var i = 0; i < 40 * 30; i++) Advance();
            var player = Scene.FindObject("Player")!;
            var eye = Eye();
            var survivors = (UB_Object_Manager.GetNPCList() ?? []).OfType<SceneObject>().Where(npc => !npc.IsDestroyed)
                .Select(npc => npc.Placement.Position).Where(position => Vector3.Distance(position, eye) is > 3f and < 16f).ToList();
            var bestYaw = player.Placement.Yaw;
            var bestSeen = -1;
            for (var yaw = -180f; yaw < 180f; yaw += 2f)
            {
                var seen = survivors.Count(position => Seen(eye, yaw, position, 28f));
                if (seen <= bestSeen) continue;
                bestSeen = seen;
                bestYaw = yaw;
            }
            player.Placement.Rotation = Placement.Euler(0f, bestYaw);
            player.Find<UB_PlayerLook>()!.xRotation = 8f;
            Frames(3);
            Save("camp", host.RunFrameAndCapture());
        }

        /// <summary>
        /// Waits for zombies to come out of the forest, turns to them and shoots, and keeps the frame
        /// that shows the most zombies in the open, with an arrow in the air if one was caught.
        /// </summary>
        private void Play()
        {
            // Zombies come out one every 10 to 60 seconds, and the picture wants them by daylight.
            for (var i = 0; i < 30 * 60 * 30 && !ZombiesApproach() && !Shown("pnlEnd"); i++) Advance();
            if (!ZombiesApproach())
                throw new InvalidOperationException($"no zombies came close by daylight (game clock {UB_Object_Manager.TimeMainScreen}, {(Shown("pnlEnd") ? "the run had ended" : "still playing")})");
            ResumeIfPaused();
            TurnTowardsZombies();
            Frames(3);
            ScreenImage? best = null;
            var bestScore = -1f;
            var bestHadArrow = false;
            for (var frame = 0; frame < 90; frame++)
            {
                TurnTowardsZombies();
                if (frame % 12 == 0 && AimTells()) Game.Pointer.Click("btnAttack");
                var shot = host.RunFrameAndCapture();
                var arrow = ArrowInView();
                var score = ZombiesInTheOpen() + (arrow ? 1.5f : 0f);
                if (score > bestScore)
                {
                    bestScore = score;
                    bestHadArrow = arrow;
                    best = shot;
                }
            }
            Save("play", best!);
            Console.WriteLine(bestHadArrow ? "an arrow in flight is in the play picture" : "no arrow in flight was caught in view");
        }

        /// <summary>Esc's pause menu, its Options page, and its Controls page waiting for a new key for Run.</summary>
        private void PauseMenus()
        {
            var menus = host.Input.Menus;
            menus.OpenPauseMenu();
            Frames(2);
            Save("pause-menu", host.RunFrameAndCapture());
            Game.Pointer.Click("btnOptions");
            Frames(2);
            Save("options", host.RunFrameAndCapture());
            Game.Pointer.Click("btnOptionsBack");
            Game.Pointer.Click("btnControls");
            Game.Pointer.Click("btnBindRun0");
            Frames(2);
            Save("controls", host.RunFrameAndCapture());
            menus.CancelRebinding();
            menus.Resume();
            Frames(2);
        }

        private void Market()
        {
            // The market opens only with a rewarded advert loaded; loading takes up to a couple of seconds.
            for (var i = 0; i < 150 && !(Shown("btnMarket") && UB_Utilities.IsButtonsAvailable(Game)); i++)
            {
                Answer();
                host.RunFrame();
            }
            // The game asks for one rewarded advert a run and never again after a failed load.
            if (!Shown("btnMarket")) throw new InvalidOperationException("the run's one rewarded advert did not load, so the market stays shut: run again");
            Game.Pointer.Click("btnMarket");
            Frames(6);
            if (!Shown("pnlAds")) throw new InvalidOperationException("the market button did not open the market");
            Save("market", host.RunFrameAndCapture());
            Game.Pointer.Click("btnAdsCancel");
            Frames(2);
        }

        /// <summary>
        /// The player holds the camp with the bow down until the horde overruns it; after twenty game
        /// minutes without an end they walk out to the nearest zombie.
        /// </summary>
        private void End()
        {
            var move = Scene.FindObject("MoveJoystick")!.Find<Joystick>()!;
            var player = Scene.FindObject("Player")!;
            for (var i = 0; i < 40 * 60 * 30 && !Shown("pnlEnd"); i++)
            {
                var toward = i > 20 * 60 * 30 && NearestZombie(player.Placement.Position) is { } zombie ? zombie - player.Placement.Position : Vector3.Zero;
                toward.Y = 0f;
                if (toward.Length() > 1.2f)
                {
                    toward = Vector3.Normalize(toward);
                    move.Hold(Vector3.Dot(toward, player.Placement.Right), Vector3.Dot(toward, player.Placement.Forward));
                }
                else
                {
                    move.Hold(0f, 0f);
                }
                Advance();
            }
            move.Hold(0f, 0f);
            if (!Shown("pnlEnd")) throw new InvalidOperationException("the run did not end in forty game minutes");
            CloseAdvert();
            Frames(10);
            CloseAdvert();
            Save("end", host.RunFrameAndCapture());
        }

        /// <summary>One fixed step of the game without drawing.</summary>
        private void Advance()
        {
            Answer();
            Game.Tick(Step);
        }

        /// <summary>What would stop a player going on: an advert, the market, a horde report, an order panel, a pause.</summary>
        private void Answer()
        {
            CloseAdvert();
            if (Shown("pnlAds")) Game.Pointer.Click("btnAdsCancel");
            else if (Shown("pnlHorde")) Game.Pointer.Click("btnHorde");
            else if (Shown("pnlSpeech")) Game.Pointer.Click("btnCancel");
            else ResumeIfPaused();
        }

        /// <summary>A full-screen advert holds the game still until its close button is pressed.</summary>
        private void CloseAdvert()
        {
            if (Game.Services.Advertising is SimulatedAdvertising { FullScreen: not null } advertising) advertising.CloseFullScreen();
        }

        /// <summary>The virtual display may take focus from the window, which pauses the game.</summary>
        private void ResumeIfPaused()
        {
            if (host.Input.Menus.IsPauseMenuOpen) host.Input.Menus.Resume();
            else if (Game.Clock.TimeScale == 0f && UB_Object_Manager.IsTimerRunning && !Shown("pnlEnd") && !Shown("pnlAds") && !Shown("pnlHorde"))
                Game.Pointer.Click("btnPause");
        }

        /// <summary>By daylight, two zombies or more inside 22 units and the nearest 5 to 9 away: near enough to read as zombies.</summary>
        private bool ZombiesApproach()
        {
            if (Scene.FindObject("DayNightCycle")?.Find<DayNightCycle>() is not { intensity: > 0.55f }) return false;
            var eye = Eye();
            var near = Walking().Count(position => Vector3.Distance(position, eye) is > 5f and < 22f);
            var nearest = Walking().Select(position => Vector3.Distance(position, eye)).DefaultIfEmpty(float.MaxValue).Min();
            return near >= 2 && nearest is > 5f and < 9f;
        }

        /// <summary>
        /// Finds the heading that keeps the most zombies near the middle of the view with survivors
        /// beside them, and aims at the chest of the nearest zombie seen from there.
        /// </summary>
        private void TurnTowardsZombies()
        {
            var player = Scene.FindObject("Player")!;
            var eye = Eye();
            var zombies = Walking().Where(position => Vector3.Distance(position, eye) < 25f).ToList();
            var survivors = (UB_Object_Manager.GetNPCList() ?? []).OfType<SceneObject>().Where(npc => !npc.IsDestroyed)
                .Select(npc => npc.Placement.Position).ToList();
            var bestYaw = player.Placement.Yaw;
            var bestScore = float.MinValue;
            for (var yaw = -180f; yaw < 180f; yaw += 2f)
            {
                var score = zombies.Sum(z => Seen(eye, yaw, z, 22f) ? 3f - Vector3.Distance(eye, z) / 10f : 0f)
                            + survivors.Sum(s => Seen(eye, yaw, s, 40f) ? 1f : 0f);
                if (score > bestScore)
                {
                    bestScore = score;
                    bestYaw = yaw;
                }
            }
            // Then onto the chest of the nearest zombie in that view, as an archer takes aim.
            var look = player.Find<UB_PlayerLook>()!;
            var target = zombies.Where(z => Seen(eye, bestYaw, z, 22f)).OrderBy(z => Vector3.Distance(z, eye)).Cast<Vector3?>().FirstOrDefault();
            if (target is { } feet)
            {
                var chest = feet + new Vector3(0f, 1.2f, 0f);
                player.Placement.Rotation = Placement.Euler(0f, Heading(eye, chest));
                look.xRotation = Pitch(eye, chest);
            }
            else
            {
                player.Placement.Rotation = Placement.Euler(0f, bestYaw);
                look.xRotation = 4f;
            }
        }

        /// <summary>The aim icon says a shot now would hit a zombie, and no survivor stands in the way.</summary>
        private bool AimTells() =>
            Shown("btnAttack") && Scene.FindObject("jumpImageIcon")?.Find<Image>()?.Picture is CampScene.AimPictures.Head or CampScene.AimPictures.Arrow;

        /// <summary>Whether an arrow is in the air in front of the camera.</summary>
        private bool ArrowInView()
        {
            var now = Scene.Clock.Now;
            foreach (var flight in Scene.System<ArrowFlights>().InFlight)
                if (InView(flight.PositionAt(now), out var depth) && depth < 25f) return true;
            return false;
        }

        /// <summary>Zombies in view with no survivor standing in the line of sight to them, near ones counting more.</summary>
        private float ZombiesInTheOpen()
        {
            var eye = Eye();
            var survivors = (UB_Object_Manager.GetNPCList() ?? []).OfType<SceneObject>().Where(npc => !npc.IsDestroyed)
                .Select(npc => npc.Placement.Position).ToList();
            var score = 0f;
            foreach (var zombie in Walking())
                if (InView(zombie, out var depth) && depth < 20f && !survivors.Any(survivor => Blocks(eye, zombie, survivor)))
                    score += 1f + (20f - depth) / 10f;
            return score;
        }

        /// <summary>In front of the camera, at least 2 units off, and inside the sides of a 16:9 view.</summary>
        private bool InView(Vector3 point, out float depth)
        {
            var camera = Scene.FindObject("PlayerCamera")!.Placement;
            var to = point - camera.Position;
            depth = Vector3.Dot(to, camera.Forward);
            return depth > 2f && MathF.Abs(Vector3.Dot(to, camera.Right)) / depth < 0.9f;
        }

        /// <summary>Whether the survivor stands between the eye and the zombie, within a body's width of the line between them.</summary>
        private static bool Blocks(Vector3 eye, Vector3 zombie, Vector3 survivor)
        {
            var line = new Vector2(zombie.X - eye.X, zombie.Z - eye.Z);
            var to = new Vector2(survivor.X - eye.X, survivor.Z - eye.Z);
            var along = Vector2.Dot(to, line) / line.LengthSquared();
            if (along is <= 0f or >= 1f) return false;
            return Vector2.Distance(to, line * along) < 0.6f;
        }

        private IEnumerable<Vector3> Walking() =>
            UB_Object_Manager.Zombies.Where(zombie => !zombie.IsDead && zombie.Owner.IsActiveInHierarchy).Select(zombie => zombie.Placement.Position);

        private Vector3? NearestZombie(Vector3 from) =>
            Walking().OrderBy(position => Vector3.DistanceSquared(position, from)).Cast<Vector3?>().FirstOrDefault();

        private Vector3 Eye() => Scene.FindObject("PlayerCamera")!.Placement.Position;

        /// <summary>Whether the point lies within the given half-angle either side of the heading.</summary>
        private static bool Seen(Vector3 eye, float yaw, Vector3 point, float halfAngle)
        {
            var off = ((Heading(eye, point) - yaw) % 360f + 540f) % 360f - 180f;
            return MathF.Abs(off) < halfAngle && new Vector2(point.X - eye.X, point.Z - eye.Z).Length() > 1.5f;
        }

        /// <summary>The body's yaw, in degrees, that faces the point.</summary>
        private static float Heading(Vector3 eye, Vector3 point) => -MathF.Atan2(point.X - eye.X, point.Z - eye.Z) * 180f / MathF.PI;

        /// <summary>Degrees of pitch from the eye to the point; positive looks down.</summary>
        private static float Pitch(Vector3 eye, Vector3 point)
        {
            var to = point - eye;
            return -MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * 180f / MathF.PI;
        }

        private bool Shown(string name) => Scene.FindObject(name) is { IsActiveInHierarchy: true };

        private void Frames(int count)
        {
            for (var i = 0; i < count; i++) host.RunFrame();
        }

        private void Save(string state, ScreenImage shot)
        {
            var path = Path.Combine(directory, $"{state}-{size}.png");
            shot.SavePng(path);
            Console.WriteLine(path);
        }
    }
}
