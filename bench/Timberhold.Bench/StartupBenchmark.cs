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

    public string Name => "Start-up to the first drawn frame";

    public bool NeedsWindow => true;

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var processes = size.Pick(5, 1);
        var headlessBuilds = size.Pick(20, 2);
        output.WriteLine("| start | median ms | p95 ms | samples |");
        output.WriteLine("|---|---|---|---|");
        if (Display.Problem() is { } problem)
        {
            output.WriteLine($"| process start to the first drawn camp frame | skipped: no window here ({problem}); run under xvfb-run | | 0 |");
        }
        else
        {
            var samples = new List<double>();
            for (var i = 0; i < processes; i++)
            {
                var text = BenchProcess.Run(ProbeArgument).Trim();
                if (double.TryParse(text, System.Globalization.CultureInfo.InvariantCulture, out var milliseconds)) samples.Add(milliseconds);
                else throw new InvalidOperationException("The start-up probe said: " + text);
            }
            Row(output, "process start to the first drawn camp frame", samples);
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
        output.WriteLine("No goal was set for start-up; shown so that it does not creep.");
    }

    private static void Row(TextWriter output, string label, List<double> samples)
    {
        samples.Sort();
        output.WriteLine($"| {label} | {samples[samples.Count / 2]:F0} | {samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.95))]:F0} | {samples.Count} |");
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
