/*
 * Steps an autoplayer until its tally reaches the wanted game time, timing the steps of real play
 * and sampling the managed heap on the way, then prints the figures. A reload is recognised by a
 * changed play-again count together with the intro screen, and the heap is measured there after a
 * full collection. The peak working set belongs to the whole process, so whatever ran earlier in
 * the same process counts towards it.
 */
using System.Diagnostics;
using Timberhold.TestSupport.Autoplay;

namespace Timberhold.Bench;

/// <summary>
/// The autoplayer plays the camp headless for an hour of game time over many runs: the process's
/// peak memory, the managed heap after each reload, and the time of a frame of real play.
/// </summary>
public sealed class PlaytestMemoryBenchmark : IBenchmark
{
    public string Name => "Peak memory, autoplayed camp";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var gameMinutes = size.Pick(60.0, 0.5);
        var autoplayer = new Autoplayer(20261223, new MemoryPreferences());
        var tally = autoplayer.Tally;
        // Sized up front, so that the measurement's own lists do not show as growth of the heap.
        var frames = new List<double>(capacity: (int)(gameMinutes * 60 * 30 * 1.5));
        // Room for 1,000 reloads; the list above holds 60 * 60 * 30 * 1.5 = 162,000 frame times in
        // a full run.
        var afterReload = new List<long>(capacity: 1_000);
        long peakHeap = 0;
        var playAgains = 0;
        while (tally.GameSeconds < gameMinutes * 60)
        {
            var start = Stopwatch.GetTimestamp();
            autoplayer.Step();
            if (autoplayer.Screen == "playing" && autoplayer.Ticked) frames.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
            // HeapSizeBytes describes the heap as of the last collection, so this is the peak
            // among sampled collections and not of the moments between them.
            if (tally.Frames % 300 == 0) peakHeap = Math.Max(peakHeap, GC.GetGCMemoryInfo().HeapSizeBytes);
            if (tally.PlayAgains != playAgains && autoplayer.Screen == "intro")
            {
                playAgains = tally.PlayAgains;
                // The first collection queues unreachable objects that have finalizers, and only a
                // collection after those have run can free them; otherwise they would count as
                // live memory.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                afterReload.Add(GC.GetTotalMemory(forceFullCollection: true));
            }
        }
        // The median and p95 below index into this sorted list, so at least one frame of play must
        // have been timed.
        frames.Sort();
        using var process = Process.GetCurrentProcess();
        const double megabyte = 1024 * 1024;
        output.WriteLine("| measure | value |");
        output.WriteLine("|---|---|");
        output.WriteLine($"| peak working set, headless, MB | {process.PeakWorkingSet64 / megabyte:F1} |");
        output.WriteLine($"| peak managed heap, MB | {peakHeap / megabyte:F1} |");
        // Prints 0.00 when fewer than two reloads were reached, as a short run may do.
        output.WriteLine($"| managed heap after the 2nd reload, MB | {afterReload.ElementAtOrDefault(1) / megabyte:F2} |");
        output.WriteLine($"| managed heap after the last reload, MB | {afterReload.LastOrDefault() / megabyte:F2} |");
        output.WriteLine($"| reloads | {afterReload.Count} |");
        output.WriteLine($"| median ms per frame of play | {frames[frames.Count / 2]:F3} |");
        output.WriteLine($"| p95 ms per frame of play | {frames[(int)(frames.Count * 0.95)]:F3} |");
        output.WriteLine();
        output.WriteLine($"Played: {tally}.");
        output.WriteLine();
        output.WriteLine("Managed heap after each reload, KB: " + string.Join(" ", afterReload.Select(bytes => bytes / 1024)) + ".");
        output.WriteLine("Goal (play again): managed memory flat across reloads. No goal was set for the peak.");
    }
}
