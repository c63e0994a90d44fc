using System.Diagnostics;
using System.Numerics;
using Timberhold.Desktop;
using Timberhold.Scenes;
using Raylib = Raylib_cs.Raylib;
using Timberhold.Engine;

namespace Timberhold.Bench;

/// <summary>
/// Frame time of the real window in live play, drawing as fast as it can, as the player gets it:
/// the player's camera and bow, the horde in rows before them, the HUD and the cues as a player
/// facing the horde sees them. Against the cheapest drawings found of the same picture: the same
/// world instances with the same shading and nothing else, and that world with the same frame's 2D
/// layer uploaded as it went out and drawn in one call (<see cref="InterfaceReference"/>), both in
/// the game's own flushed steps (a software rasteriser draws one step while the next is sent, which
/// makes them faster than one unflushed call per mesh); and, to show what the steps win, the world
/// and 2D layer in one unflushed call per mesh. The game is kept from ending (its good guys healed
/// every frame). Game and reference frames alternate in blocks of ten in the same window, so all see the
/// same load of the machine; each ratio is the median of the blocks' ratios, with their spread. Run
/// it under a display (xvfb-run gives a virtual one with software rendering).
/// </summary>
public sealed class WindowFrameBenchmark : IBenchmark
{
    public const string ShotArgument = "--window-frame-shot";

    public string Name => "Window frame time";

    public bool NeedsWindow => true;

    private static readonly (string Label, int Width, int Height, int Zombies)[] Rows =
    [
        ("camp, horde 1", 1280, 720, 0),
        ("camp, 80 zombies in view", 1280, 720, 80),
        ("camp, 80 zombies in view", 1920, 1080, 80),
        ("camp, 300 zombies in view", 1280, 720, 300),
    ];

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var frames = new Frames(WarmUp: size.Pick(40, 2), PerBlock: size.Pick(10, 2), Blocks: size.Pick(20, 2));
        if (Display.Problem() is { } problem)
        {
            output.WriteLine($"Skipped: no window here ({problem}). Run under xvfb-run.");
            return;
        }
        output.WriteLine($"Machine load (1-minute average) before: {LoadAverage()}, on {Environment.ProcessorCount} cores.");
        output.WriteLine();
        output.WriteLine("| scene | window | instances drawn | game median ms | world reference median ms | world and 2D reference median ms | world and 2D in one unflushed call per mesh median ms | game / world reference (median of blocks) | spread (p10–p90) | game / world and 2D reference (median of blocks) | spread (p10–p90) | game / world and 2D in one unflushed call per mesh (median of blocks) | spread (p10–p90) | slow frames: over 33 ms (cut at 250 ms) | world draw calls | 2D draw calls | 2D quads | bytes per frame | of them the window's own | process memory MB |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
        // raylib opens one window per process: every row is loaded in turn into the same one.
        using var host = new DesktopHost([CampScene.Build], new MemoryPreferences(), RandomStreams.Seeded(1), new ScriptedDevice(), TextWriter.Null)
        {
            Uncapped = true,
        };
        using var reference = new ReferenceFrame();
        foreach (var row in Rows)
        {
            if (!Load(host, row.Width, row.Height, row.Zombies))
            {
                output.WriteLine($"| {row.Label} | {row.Width}x{row.Height} | the window stayed at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (screen too small?) | | | | | | | | | | | | | | | | | |");
                continue;
            }
            Row(output, row.Label, host, reference, frames);
        }
        output.WriteLine();
        output.WriteLine($"Machine load after: {LoadAverage()}.");
        output.WriteLine();
        output.WriteLine("Goals: with 80 zombies in view at 1280x720 and 1920x1080, game / world reference at most 1.1 and game / world and 2D reference at most 1.05 (both references drawn in the game's flushed steps, the cheapest found), at most 3 draw calls for the 2D layer; " +
            "300 zombies in view at a median within 33 ms at 1280x720; at most 64 bytes of the window's own a frame.");
    }

    /// <summary>In a fresh process: the 80-zombie frame at 1280x720 as the benchmark measures it, saved as a picture.</summary>
    public static int Shot(string path)
    {
        using var host = new DesktopHost([CampScene.Build], new MemoryPreferences(), RandomStreams.Seeded(1), new ScriptedDevice(), TextWriter.Null)
        {
            Uncapped = true,
        };
        var (_, width, height, zombies) = Rows[1];
        if (!Load(host, width, height, zombies)) return 1;
        var heal = HealthOf(host.Game);
        for (var i = 0; i < 40; i++) LiveFrame(host, heal);
        host.RunFrameAndCapture().SavePng(path);
        return 0;
    }

    /// <summary>Frames run unmeasured first, then blocks of frames of the game and of the references by turns.</summary>
    private readonly record struct Frames(int WarmUp, int PerBlock, int Blocks);

    private static bool Load(DesktopHost host, int width, int height, int zombies)
    {
        if (!Resize(host, width, height)) return false;
        UB_Object_Manager.ResetForProgramStart();
        host.Game.LoadSceneAsync(0);
        host.RunFrame();
        StartHorde(host.Game);
        AddZombies(host.Game.Scene, zombies, (float)width / height);
        return true;
    }

    private static void Row(TextWriter output, string label, DesktopHost host, ReferenceFrame reference, Frames frames)
    {
        var (warmUpFrames, blockFrames, blocks) = frames;
        var heal = HealthOf(host.Game);
        for (var i = 0; i < warmUpFrames; i++) LiveFrame(host, heal);
        var game = new List<double>();
        var world = new List<double>();
        var both = new List<double>();
        var unflushed = new List<double>();
        var overWorld = new double[blocks];
        var overBoth = new double[blocks];
        var overUnflushed = new double[blocks];
        var cutBefore = host.Game.Clock.CutFrames;
        long gameBytes = 0;
        long hostBytes = 0;
        var quads = 0;
        for (var block = 0; block < blocks; block++)
        {
            var gameBlock = 0.0;
            InterfaceSubmission? layer = null;
            for (var i = 0; i < blockFrames; i++)
            {
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                // The last frame of the block copies its 2D layer for the reference (the copy is not the window's own).
                if (i < blockFrames - 1) LiveFrame(host, heal);
                else layer = LiveFrameCopyingInterface(host, heal);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (i < blockFrames - 1) gameBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore + host.WorkerBytesLastFrame;
                if (i < blockFrames - 1) hostBytes += host.HostBytesLastFrame;
                game.Add(ms);
                gameBlock += ms;
            }
            var frame = host.CopyWorldSubmission() ?? throw new InvalidOperationException("the camp drew no world");
            quads = layer!.QuadCount;
            var worldBlock = TimeReference(() => reference.Draw(frame, null, inSteps: true), blockFrames, world);
            var bothBlock = TimeReference(() => reference.Draw(frame, layer, inSteps: true), blockFrames, both);
            var unflushedBlock = TimeReference(() => reference.Draw(frame, layer), blockFrames, unflushed);
            overWorld[block] = gameBlock / worldBlock;
            overBoth[block] = gameBlock / bothBlock;
            overUnflushed[block] = gameBlock / unflushedBlock;
        }
        var ended = host.Game.Scene.FindObject("pnlEnd") is { IsActiveInHierarchy: true };
        // Slower than the game's 30 frames a second; a frame over the clock's cut also lost game time.
        var slow = game.Count(ms => ms > 1000.0 / 30.0);
        var cut = host.Game.Clock.CutFrames - cutBefore;
        Array.Sort(overWorld);
        Array.Sort(overBoth);
        Array.Sort(overUnflushed);
        var counted = blocks * (blockFrames - 1);
        output.WriteLine($"| {label}{(ended ? " (the game ended!)" : "")} | {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} | {host.WorldInstances} | {Median(game):F2} | {Median(world):F2} | {Median(both):F2} | {Median(unflushed):F2} | " +
            $"{overWorld[blocks / 2]:F3} | {overWorld[blocks / 10]:F3}–{overWorld[blocks * 9 / 10]:F3} | {overBoth[blocks / 2]:F3} | {overBoth[blocks / 10]:F3}–{overBoth[blocks * 9 / 10]:F3} | " +
            $"{overUnflushed[blocks / 2]:F3} | {overUnflushed[blocks / 10]:F3}–{overUnflushed[blocks * 9 / 10]:F3} | " +
            $"{slow} of {game.Count} ({cut}) | {host.WorldDrawCalls} | {host.InterfaceDrawCalls} | {quads} | {(double)gameBytes / counted:F1} | {(double)hostBytes / counted:F1} | {Process.GetCurrentProcess().WorkingSet64 / 1e6:F0} |");
    }

    private static double TimeReference(Action draw, int frames, List<double> times)
    {
        var total = 0.0;
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            draw();
            var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            times.Add(ms);
            total += ms;
        }
        return total;
    }

    private static InterfaceSubmission LiveFrameCopyingInterface(DesktopHost host, IReadOnlyList<(UB_Character Character, int Health)> heal)
    {
        Heal(heal);
        return host.RunFrameAndCopyInterface();
    }

    /// <summary>A frame of play in which nobody can die: the horde attacks, the good guys stand.</summary>
    internal static void LiveFrame(DesktopHost host, IReadOnlyList<(UB_Character Character, int Health)> heal)
    {
        Heal(heal);
        host.RunFrame();
    }

    private static void Heal(IReadOnlyList<(UB_Character Character, int Health)> heal)
    {
        foreach (var (character, health) in heal)
            if (character.GetHP() < health) character.SetHP(health);
    }

    internal static List<(UB_Character, int)> HealthOf(Game game)
    {
        var characters = new List<(UB_Character, int)>();
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy.FindInChildren<UB_Character>() is { } character) characters.Add((character, character.GetHP()));
        if (characters.Count == 0) throw new InvalidOperationException("the camp has no good guys to keep alive");
        return characters;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }

    internal static string LoadAverage()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private static bool Resize(DesktopHost host, int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (var i = 0; i < 60 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++) host.RunFrame();
        return Raylib.GetScreenWidth() == width && Raylib.GetScreenHeight() == height;
    }

    /// <summary>Through the intro to the horde report, then its start button, as a player taps.</summary>
    internal static void StartHorde(Game game)
    {
        for (var page = 0; page < 6 && game.Scene.FindObject("pnlHorde") is { IsActiveInHierarchy: false }; page++)
        {
            game.Pointer.Click("btnIntro");
            game.Tick(1f / 30f);
        }
        game.Pointer.Click("btnHorde");
        game.Tick(1f / 30f);
    }

    /// <summary>
    /// Zombies in rows before the player's eye, each row as wide as four fifths of the view at its
    /// distance, so all stand in the view, facing the player and walking in.
    /// </summary>
    internal static void AddZombies(Scene scene, int count, float aspect)
    {
        const int perRow = 20;
        var eye = scene.FindObject("PlayerCamera") ?? throw new InvalidOperationException("the camp has no player's camera");
        var fieldOfView = eye.Find<Camera>()!.FieldOfView;
        var forward = eye.Placement.Forward with { Y = 0f };
        forward = Vector3.Normalize(forward);
        var right = new Vector3(-forward.Z, 0f, forward.X);
        var halfWidthPerMetre = MathF.Tan(fieldOfView * MathF.PI / 360f) * aspect;
        var foot = eye.Placement.Position with { Y = 0f };
        for (var i = 0; i < count; i++)
        {
            var row = i / perRow;
            var distance = 7f + row * 1.6f;
            var across = (i % perRow - (perRow - 1) / 2f) / perRow * 2f * distance * halfWidthPerMetre * 0.8f;
            var zombie = scene.Spawn(CampScene.ZombieTemplate);
            zombie.Placement.Position = foot + forward * distance + right * across;
            zombie.Placement.FaceTowards(foot);
            zombie.SetActive(true);
        }
    }
}
