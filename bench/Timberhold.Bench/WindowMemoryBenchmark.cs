using System.Diagnostics;
using System.Globalization;
using Timberhold.Desktop;
using Timberhold.Scenes;
using static Raylib_cs.Raylib;

namespace Timberhold.Bench;

/// <summary>
/// Resident memory of a process playing the camp at horde 1 in the real window, against a process
/// that only draws the same world instances with the reference drawing (<see cref="ReferenceFrame"/>)
/// and holds the same interface textures.
/// Each sample is a fresh process, the game and the reference by turns, so both meet the same load.
/// The reference builds the camp headless once to learn its instances, then lets the scene go
/// before it draws; its peak still holds that build, its steady figure does not.
/// </summary>
public sealed class WindowMemoryBenchmark : IBenchmark
{
    public const string ProbeArgument = "--window-memory-probe";
    public const string SteadyRow = "steady resident memory after the frames, MB";

    public const string BenchmarkName = "Window memory, horde 1";

    public string Name => BenchmarkName;

    public bool NeedsWindow => true;

    public void Run(TextWriter output, BenchmarkSize size)
    {
        if (Display.Problem() is { } problem)
        {
            output.WriteLine($"Skipped: no window here ({problem}). Run under xvfb-run.");
            return;
        }
        var pairs = size.Pick(3, 1);
        var frames = size.Pick(300, 5).ToString(CultureInfo.InvariantCulture);
        var game = new List<(double Peak, double Steady)>();
        var reference = new List<(double Peak, double Steady)>();
        for (var i = 0; i < pairs; i++)
        {
            game.Add(Probe("game", frames));
            reference.Add(Probe("reference", frames));
        }
        var steadyRatios = game.Zip(reference, (g, r) => g.Steady / r.Steady).Order().ToList();
        var peakRatios = game.Zip(reference, (g, r) => g.Peak / r.Peak).Order().ToList();
        output.WriteLine($"Machine load (1-minute average): {WindowFrameBenchmark.LoadAverage()}; {pairs} pairs of processes, {frames} frames each at 1280x720.");
        output.WriteLine();
        output.WriteLine("| memory | game MB | reference MB | game / reference (median of pairs) | spread of pairs |");
        output.WriteLine("|---|---|---|---|---|");
        output.WriteLine($"| {SteadyRow} | {Median(game.Select(s => s.Steady)):F0} | {Median(reference.Select(s => s.Steady)):F0} | {steadyRatios[steadyRatios.Count / 2]:F3} | {steadyRatios[0]:F3}–{steadyRatios[^1]:F3} |");
        output.WriteLine($"| peak resident memory, MB | {Median(game.Select(s => s.Peak)):F0} | {Median(reference.Select(s => s.Peak)):F0} | {peakRatios[peakRatios.Count / 2]:F3} | {peakRatios[0]:F3}–{peakRatios[^1]:F3} |");
        output.WriteLine();
        output.WriteLine("Goal: the game's window memory at horde 1 at most 1.1 times the reference's.");
    }

    private static (double Peak, double Steady) Probe(string which, string frames)
    {
        var parts = BenchProcess.Run(ProbeArgument, which, frames).Trim().Split(' ');
        return parts.Length == 2
               && double.TryParse(parts[0], CultureInfo.InvariantCulture, out var peak)
               && double.TryParse(parts[1], CultureInfo.InvariantCulture, out var steady)
            ? (peak, steady)
            : throw new InvalidOperationException("The memory probe said: " + string.Join(' ', parts));
    }

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>In a fresh process: runs the game or the reference for that many frames and prints its peak and steady resident MB.</summary>
    public static int RunProbe(string which, int frames)
    {
        switch (which)
        {
            case "game":
                GameFrames(frames);
                break;
            case "reference":
                ReferenceFrames(frames);
                break;
            default:
                Console.Error.WriteLine("The memory probe runs 'game' or 'reference', not: " + which);
                return 1;
        }
        return 0;
    }

    private static void GameFrames(int frames)
    {
        using var host = new DesktopHost([CampScene.Build], new MemoryPreferences(), RandomStreams.Seeded(1), new ScriptedDevice(), TextWriter.Null)
        {
            Uncapped = true,
        };
        host.RunFrame();
        WindowFrameBenchmark.StartHorde(host.Game);
        var heal = WindowFrameBenchmark.HealthOf(host.Game);
        for (var i = 0; i < frames; i++) WindowFrameBenchmark.LiveFrame(host, heal);
        PrintMemory();
    }

    private static void ReferenceFrames(int frames)
    {
        SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        InitWindow(DesktopHost.StartWidth, DesktopHost.StartHeight, DesktopHost.Title);
        using (var world = new WorldRenderer())
        using (var font = new InterfaceFont(TextWriter.Null, Task.Run(InterfaceFont.Rasterise)))
        {
            // The same textures as the game's: the interface's atlas with its glyphs and pictures.
            new InterfaceRenderer(font, TextWriter.Null).PrepareAfterFirstFrame();
            var submission = Submission(world);
            using var reference = new ReferenceFrame();
            for (var i = 0; i < frames; i++) reference.Draw(submission, null);
            PrintMemory();
        }
        CloseWindow();
    }

    /// <summary>The camp's instances at horde 1, gathered from a headless game that is let go before any reference frame.</summary>
    private static WorldRenderer.WorldSubmission Submission(WorldRenderer world)
    {
        UB_Object_Manager.ResetForProgramStart();
        var game = new Game(new GameServices { Preferences = new MemoryPreferences(), Random = RandomStreams.Seeded(1), Device = new ScriptedDevice() }, CampScene.Build);
        game.Tick(1f / 30f);
        WindowFrameBenchmark.StartHorde(game);
        BeginDrawing();
        world.Draw(game.Scene);
        EndDrawing();
        var submission = world.CopyLastSubmission() ?? throw new InvalidOperationException("the camp drew no world");
        UB_Object_Manager.ResetForProgramStart();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        return submission;
    }

    private static void PrintMemory()
    {
        using var process = Process.GetCurrentProcess();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{process.PeakWorkingSet64 / 1e6:F1} {process.WorkingSet64 / 1e6:F1}"));
    }
}
