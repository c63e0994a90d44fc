using System.Diagnostics;
using System.Numerics;
using Timberhold.Desktop;
using Timberhold.Scenes;
using Raylib = Raylib_cs.Raylib;

namespace Timberhold.Bench;

/// <summary>
/// Frame time of the real window in live play, drawing as fast as it can, against a reference
/// frame that draws the same world instances in one instanced call per mesh with the same shading
/// and nothing else. The game is kept from ending (its good guys healed every frame) and the horde
/// stands in front of the camera. Game and reference frames alternate in blocks of ten in the same
/// window, so both see the same load of the machine; each ratio is the median of the blocks'
/// ratios, with their spread. Run it under a display (xvfb-run gives a virtual one with software
/// rendering).
/// </summary>
public sealed class WindowFrameBenchmark : IBenchmark
{
    public string Name => "Window frame time";

    public bool NeedsWindow => true;

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var frames = new Frames(WarmUp: size.Pick(40, 2), PerBlock: size.Pick(10, 2), Blocks: size.Pick(20, 2));
        if (Display.Problem() is { } problem)
        {
            output.WriteLine($"Skipped: no window here ({problem}). Run under xvfb-run.");
            return;
        }
        var rows = new (string Label, int Width, int Height, int Zombies)[]
        {
            ("camp, horde 1", 1280, 720, 0),
            ("camp, 80 zombies in view", 1280, 720, 80),
            ("camp, 80 zombies in view", 1920, 1080, 80),
            ("camp, 300 zombies in view", 1280, 720, 300),
        };
        output.WriteLine($"Machine load (1-minute average) before: {LoadAverage()}, on {Environment.ProcessorCount} cores.");
        output.WriteLine();
        output.WriteLine("| scene | window | instances drawn | game median ms | reference median ms | game / reference (median of blocks) | spread of blocks (p10–p90) | slow frames: over 33 ms (cut at 250 ms) | world draw calls | bytes per frame | of them the window's own | process memory MB |");
        output.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
        // raylib opens one window per process: every row is loaded in turn into the same one.
        using var host = new DesktopHost([CampWithEye], new MemoryPreferences(), RandomStreams.Seeded(1), new ScriptedDevice(), TextWriter.Null)
        {
            Uncapped = true,
        };
        using var reference = new ReferenceFrame();
        foreach (var row in rows)
        {
            if (!Resize(host, row.Width, row.Height))
            {
                output.WriteLine($"| {row.Label} | {row.Width}x{row.Height} | the window stayed at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} (screen too small?) | | | | | | | | | |");
                continue;
            }
            UB_Object_Manager.ResetForProgramStart();
            host.Game.LoadSceneAsync(0);
            host.RunFrame();
            StartHorde(host.Game);
            AddZombies(host.Game.Scene, row.Zombies);
            Row(output, row.Label, host, reference, frames);
        }
        output.WriteLine();
        output.WriteLine($"Machine load after: {LoadAverage()}.");
        output.WriteLine();
        output.WriteLine("Goals: game / reference at most 1.1 with 80 zombies in view at 1280x720 and 1920x1080; 300 zombies in view at a median within 33 ms at 1280x720.");
    }

    /// <summary>Frames run unmeasured first, then blocks of frames of the game and of the reference by turns.</summary>
    private readonly record struct Frames(int WarmUp, int PerBlock, int Blocks);

    private static void Row(TextWriter output, string label, DesktopHost host, ReferenceFrame reference, Frames frames)
    {
        var (warmUpFrames, blockFrames, blocks) = frames;
        var heal = HealthOf(host.Game);
        for (var i = 0; i < warmUpFrames; i++) LiveFrame(host, heal);
        var game = new List<double>();
        var drawn = new List<double>();
        var ratios = new double[blocks];
        var cutBefore = host.Game.Clock.CutFrames;
        long gameBytes = 0;
        long hostBytes = 0;
        for (var block = 0; block < blocks; block++)
        {
            var gameBlock = 0.0;
            for (var i = 0; i < blockFrames; i++)
            {
                var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                LiveFrame(host, heal);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                gameBytes += GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
                hostBytes += host.HostBytesLastFrame;
                game.Add(ms);
                gameBlock += ms;
            }
            var frame = host.CopyWorldSubmission() ?? throw new InvalidOperationException("the camp drew no world");
            var referenceBlock = 0.0;
            for (var i = 0; i < blockFrames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                reference.Draw(frame);
                var ms = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                drawn.Add(ms);
                referenceBlock += ms;
            }
            ratios[block] = gameBlock / referenceBlock;
        }
        var ended = host.Game.Scene.FindObject("pnlEnd") is { IsActiveInHierarchy: true };
        // Slower than the game's 30 frames a second; a frame over the clock's cut also lost game time.
        var slow = game.Count(ms => ms > 1000.0 / 30.0);
        var cut = host.Game.Clock.CutFrames - cutBefore;
        Array.Sort(ratios);
        output.WriteLine($"| {label}{(ended ? " (the game ended!)" : "")} | {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()} | {host.WorldInstances} | {Median(game):F2} | {Median(drawn):F2} | {ratios[blocks / 2]:F3} | {ratios[blocks / 10]:F3}–{ratios[blocks * 9 / 10]:F3} | {slow} of {game.Count} ({cut}) | {host.WorldDrawCalls} | {(double)gameBytes / game.Count:F1} | {(double)hostBytes / game.Count:F1} | {Process.GetCurrentProcess().WorkingSet64 / 1e6:F0} |");
    }

    /// <summary>A frame of play in which nobody can die: the horde attacks, the good guys stand.</summary>
    internal static void LiveFrame(DesktopHost host, IReadOnlyList<(UB_Character Character, int Health)> heal)
    {
        foreach (var (character, health) in heal)
            if (character.GetHP() < health) character.SetHP(health);
        host.RunFrame();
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

    /// <summary>The camp, with a camera at its edge looking in over the campfire towards the far fence and forest.</summary>
    internal static void CampWithEye(Scene scene)
    {
        CampScene.Build(scene);
        var eye = scene.CreateObject("BenchEye");
        eye.Placement.Position = new Vector3(0f, 1.7f, -12f);
        eye.Placement.Rotation = Placement.Euler(6f, 0f);
        eye.Add(new Camera { Priority = 100 });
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

    /// <summary>Zombies in rows in front of the camera, all in its view, walking into the camp.</summary>
    private static void AddZombies(Scene scene, int count)
    {
        const int perRow = 20;
        for (var i = 0; i < count; i++)
        {
            var zombie = scene.Spawn(CampScene.ZombieTemplate);
            var row = i / perRow;
            zombie.Placement.Position = new Vector3((i % perRow - perRow / 2f) * 0.9f * (1f + row * 0.15f), 0f, -4f + row * 1.6f);
            zombie.Placement.Rotation = Placement.Euler(0f, 180f);
            zombie.SetActive(true);
        }
    }
}
