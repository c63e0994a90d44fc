using System.Diagnostics;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>Play again on the camp, headless: the frame that unloads the old scene and builds the new one.</summary>
public sealed class ReloadBenchmark : IBenchmark
{
    public string Name => "Scene reload, camp";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var reloads = size.Pick(30, 1);
        var game = CampHarness.Create(seed: 5);
        void Frame() => game.Tick(1f / 30f);
        Frame();
        var times = new List<double>();
        for (var reload = 0; reload <= reloads; reload++)
        {
            game.StartHorde();
            game.Run(5f);
            UB_Object_Manager.MyUI!.EndGame("Player");
            Frame();
            game.Pointer.Click("btnPlayAgain");
            var old = game.Scene;
            // The click's frame asks for the load; the scene is rebuilt at the start of a following one.
            var start = Stopwatch.GetTimestamp();
            while (game.Scene == old) Frame();
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
            // The first reload pays for the compiler.
            if (reload > 0) times.Add(elapsed);
        }
        times.Sort();
        output.WriteLine("| reload | median ms | p95 ms | samples |");
        output.WriteLine("|---|---|---|---|");
        output.WriteLine($"| play again to the new camp's first frame | {times[times.Count / 2]:F1} | {times[(int)(times.Count * 0.95)]:F1} | {times.Count} |");
        output.WriteLine();
        output.WriteLine("No goal was set for the reload; the time runs from the play-again click to the new camp's first frame.");
    }
}
