using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>
/// The camp scene, headless, with released zombies walking in from the spawn points towards the
/// player and the survivors at the camp's centre: simulation time and bytes allocated per 1/30 s
/// frame against the horde's size.
/// </summary>
public sealed class HordeBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 30f;

    public string Name => "Horde, camp scene with released zombies";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var counts = size.Pick(new[] { 0, 10, 100, 500, 1_000, 2_000 }, [0, 10]);
        var (chaseZombies, chaseFrames, warmUp, samples) = CampFrameSizes.For(size);
        output.WriteLine("| zombies | median ms | p95 ms | bytes per frame | median ms over the empty camp, per 100 zombies | path searches queued, median |");
        output.WriteLine("|---|---|---|---|---|---|");
        var chase = BuildCamp(chaseZombies);
        for (var i = 0; i < chaseFrames; i++) chase.Tick(FrameTime);

        double? empty = null;
        foreach (var count in counts)
        {
            var game = BuildCamp(count);
            // Two seconds to settle, then eight of the chase, before the first reach the fence.
            var navigation = game.Scene.System<NavigationSystem>();
            var (result, queuedMedian) = TimeFrames(game, navigation, warmUp, samples);
            empty ??= result.MedianMilliseconds;
            var perHundred = count == 0 ? "" : ((result.MedianMilliseconds - empty.Value) * 100 / count).ToString("F3");
            output.WriteLine($"| {count:N0} | {result.MedianMilliseconds:F3} | {result.P95Milliseconds:F3} | {result.BytesPerCall:F1} | {perHundred} | {queuedMedian} |");
        }
        output.WriteLine();
        output.WriteLine("Goal: 1,000 zombies in at most 4 ms per frame on one core, near-linear, no bytes per frame without new messages.");
        output.WriteLine();
        WriteDrained(output, size.Pick(new[] { 1_000, 4_000 }, [10]), warmUp, samples, size.Pick(3, 1));
    }

    /// <summary>
    /// The same camp timed once every zombie has its first path: the searches queued at the release
    /// are run with no budget before the clock starts counting, then the camp's budget holds again.
    /// Each count twice: over the game's own spawn band, where a larger horde stands denser, and over
    /// a share of the band as large as the count's share of the largest, where every horde stands as
    /// dense. The counts of a layout are timed by turns, a fresh camp each round, so that a change in
    /// the machine's load or the code's warming falls on every count alike; a row is their median.
    /// </summary>
    private static void WriteDrained(TextWriter output, int[] counts, int warmUp, int samples, int rounds)
    {
        output.WriteLine($"| zombies | layout | {DrainedMedian} | p95 ms | bytes per frame | frames to drain the path searches | path searches queued, median |");
        output.WriteLine("|---|---|---|---|---|---|---|");
        var largest = counts.Max();
        foreach (var (layout, equalDensity) in new[] { (SpawnBand, false), (EqualDensity, true) })
        {
            var runs = counts.Select(_ => new List<(Measure.Result Result, int DrainFrames, int QueuedMedian)>()).ToArray();
            for (var round = 0; round < rounds; round++)
                for (var i = 0; i < counts.Length; i++)
                    runs[i].Add(TimeDrained(counts[i], equalDensity ? (float)counts[i] / largest : 1f, warmUp, samples));
            for (var i = 0; i < counts.Length; i++)
            {
                var median = Measure.Median(runs[i].Select(run => run.Result.MedianMilliseconds));
                var p95 = Measure.Median(runs[i].Select(run => run.Result.P95Milliseconds));
                var bytes = runs[i].Average(run => run.Result.BytesPerCall);
                var drainFrames = runs[i].Max(run => run.DrainFrames);
                var queued = (int)Measure.Median(runs[i].Select(run => (double)run.QueuedMedian));
                output.WriteLine($"| {counts[i]:N0} | {layout} | {median:F3} | {p95:F3} | {bytes:F1} | {drainFrames} | {queued} |");
            }
        }
        output.WriteLine();
        output.WriteLine($"Each row is the median of {rounds} rounds, the counts of a layout timed by turns in a fresh camp each round; frames to drain: the most any round took.");
        output.WriteLine($"Goals: once the path searches have drained, 1,000 zombies in at most 2 ms per frame, 4,000 in at most 4.6 times that, over {SpawnBand}.");
    }

    /// <summary>A fresh camp of that many zombies, its release's path searches drained, then timed.</summary>
    private static (Measure.Result Result, int DrainFrames, int QueuedMedian) TimeDrained(int count, float sweep, int warmUp, int samples)
    {
        var game = BuildCamp(count, sweep);
        var navigation = game.Scene.System<NavigationSystem>();
        var settings = navigation.Settings;
        var budget = settings.PathfindingIterationsPerFrame;
        settings.PathfindingIterationsPerFrame = int.MaxValue;
        var drainFrames = 0;
        do
        {
            game.Tick(FrameTime);
            drainFrames++;
        }
        while (navigation.PendingSearches > 0 && drainFrames < MaxDrainFrames);
        settings.PathfindingIterationsPerFrame = budget;
        var (result, queuedMedian) = TimeFrames(game, navigation, warmUp, samples);
        return (result, drainFrames, queuedMedian);
    }

    /// <summary>The drained table's layouts, which the report reads.</summary>
    public const string SpawnBand = "the game's spawn band";

    public const string EqualDensity = "as dense as the largest";

    /// <summary>The column the report reads for the drained camp.</summary>
    public const string DrainedMedian = "median ms, path searches drained";

    private const int MaxDrainFrames = 30;

    /// <summary>Times frames of the camp, with the path searches still queued at the median frame.</summary>
    private static (Measure.Result Result, int QueuedMedian) TimeFrames(Game game, NavigationSystem navigation, int warmUp, int samples)
    {
        var queued = new int[warmUp + samples];
        var frame = 0;
        var result = Measure.PerCall(() =>
        {
            game.Tick(FrameTime);
            queued[frame++] = navigation.PendingSearches;
        }, warmUp, samples);
        Array.Sort(queued, warmUp, samples);
        return (result, queued[warmUp + samples / 2]);
    }

    /// <param name="sweep">The share of the spawn band's circle the zombies stand in, from a random bearing.</param>
    private static Game BuildCamp(int zombies, float sweep = 1f)
    {
        var game = CampHarness.Create(seed: 7);
        game.Tick(FrameTime);
        // As the horde report's start button does: the clock and the world run.
        UB_Object_Manager.IsTimerRunning = true;
        game.Clock.TimeScale = 1f;

        // Scattered over the band of the spawn points, clear of the trunks, as a long horde would be.
        var trees = game.Scene.Objects.Where(o => o.Name == "Tree").Select(o => o.Placement.Position).ToList();
        var layout = new Random(3);
        var from = layout.NextDouble() * 2 * Math.PI;
        for (var i = 0; i < zombies; i++)
        {
            Vector3 at;
            do
            {
                var angle = from + layout.NextDouble() * 2 * Math.PI * sweep;
                var radius = CampScene.SpawnInnerRadius + layout.NextDouble() * (CampScene.SpawnOuterRadius - CampScene.SpawnInnerRadius);
                at = new Vector3((float)(radius * Math.Sin(angle)), 0f, (float)(radius * Math.Cos(angle)));
            }
            while (trees.Any(tree => Vector3.DistanceSquared(tree, at) < 1f));
            var zombie = game.Scene.Spawn(CampScene.ZombieTemplate);
            zombie.Placement.Position = at;
            zombie.Placement.Rotation = Quaternion.Identity;
        }
        return game;
    }
}
