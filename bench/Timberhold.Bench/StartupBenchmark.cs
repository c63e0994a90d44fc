using System.Diagnostics;
using Timberhold.Desktop;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>
/// From the process's start to the first frame of the camp drawn in the real window, as a player
/// waits for it: runtime start, window, sound synthesis, scene build. Each sample is a fresh
/// process (<see cref="Probe"/>), so nothing is warm. Also the camp's build alone, headless.
/// </summary>
public sealed class StartupBenchmark : IBenchmark
{
    public const string ProbeArgument = "--startup-probe";
    public const string EmptyWindowProbeArgument = "--empty-window-probe";

    /// <summary>The row of the camp's start-up over the empty window's, which the report reads.</summary>
    public const string RatioRow = "camp / empty window, median of the pairs";

    public string Name => "Start-up to the first drawn frame";

    public bool NeedsWindow => true;

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var processes = size.Pick(5, 1);
        var headlessBuilds = size.Pick(20, 2);
        output.WriteLine("| start | median ms | p95 ms | samples |");
        output.WriteLine("|---|---|---|---|");
        string? spread = null;
        if (Display.Problem() is { } problem)
        {
            output.WriteLine($"| process start to the first drawn camp frame | skipped: no window here ({problem}); run under xvfb-run | | 0 |");
        }
        else
        {
            // The game and an empty raylib window by turns, so that both meet the same load of the machine.
            var samples = new List<double>();
            var empty = new List<double>();
            var ratios = new List<double>();
            for (var i = 0; i < processes; i++)
            {
                samples.Add(ProbeMilliseconds(ProbeArgument));
                empty.Add(ProbeMilliseconds(EmptyWindowProbeArgument));
                ratios.Add(samples[^1] / empty[^1]);
            }
            Row(output, "process start to the first drawn camp frame", samples);
            Row(output, "process start to the first frame of an empty raylib window", empty);
            ratios.Sort();
            output.WriteLine($"| {RatioRow} | {ratios[ratios.Count / 2]:F2} | | {ratios.Count} |");
            spread = $"The pairs' ratios lay from {ratios[0]:F2} to {ratios[^1]:F2}.";
        }

        var builds = new List<double>();
        for (var i = 0; i < headlessBuilds; i++)
        {
            UB_Object_Manager.ResetForProgramStart();
            var start = Stopwatch.GetTimestamp();
            var game = new Game(new GameServices { Preferences = new MemoryPreferences(), Random = RandomStreams.Seeded(i), Device = new ScriptedDevice() }, CampScene.Build);
            game.Tick(1f / 30f);
            builds.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        // The first build pays for the compiler; the others show the build itself.
        Row(output, "camp scene built and its first frame run, headless, warm", builds.Skip(1).ToList());
        output.WriteLine();
        if (spread is not null) output.WriteLine(spread);
        // The start-up goal is on the build players get, the package (the Downloads benchmark): this
        // build is the developer's, JIT-compiled as dotnet run starts it, and is measured beside it.
        output.WriteLine("No goal of its own: this is the development build, JIT-compiled as dotnet run starts it. The goal, at most 1.3 times an empty raylib window, is the build players get's: the Downloads table.");
    }

    internal static void Row(TextWriter output, string label, List<double> samples)
    {
        samples.Sort();
        output.WriteLine($"| {label} | {samples[samples.Count / 2]:F0} | {samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.95))]:F0} | {samples.Count} |");
    }

    internal static double ProbeMilliseconds(string probe) => Milliseconds(BenchProcess.Run(probe));

    /// <summary>The milliseconds a start-up probe printed on its last line (the packaged game prints its marks before them).</summary>
    internal static double Milliseconds(string printed) =>
        double.TryParse(printed.Trim().Split('\n')[^1], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var milliseconds)
            ? milliseconds
            : throw new InvalidOperationException("The start-up probe said: " + printed);

    /// <summary>In a fresh process: opens a raylib window of the game's size, clears one frame and prints the milliseconds since the process started.</summary>
    public static int EmptyWindowProbe()
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Error);
        Raylib_cs.Raylib.InitWindow(DesktopHost.StartWidth, DesktopHost.StartHeight, DesktopHost.Title);
        Raylib_cs.Raylib.BeginDrawing();
        Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
        Raylib_cs.Raylib.EndDrawing();
        var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(elapsed.TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        Raylib_cs.Raylib.CloseWindow();
        return 0;
    }

    /// <summary>In a fresh process: opens the game's window on the camp, draws one frame and prints the milliseconds since the process started.</summary>
    public static int Probe()
    {
        using var host = new DesktopHost([CampScene.Build], new MemoryPreferences(), RandomStreams.Seeded(1), new ScriptedDevice(), TextWriter.Null);
        host.RunFrame();
        var elapsed = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Console.WriteLine(elapsed.TotalMilliseconds.ToString("F1", System.Globalization.CultureInfo.InvariantCulture));
        return 0;
    }
}
