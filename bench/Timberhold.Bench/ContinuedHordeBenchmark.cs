using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>
/// The highest horde a record may hold, continued: the camp started on those records, the Continue
/// click that builds the whole horde, then frames of that horde, headless, first as it starts (its
/// zombies pooled) and then with every one of them released, as the longest stretch of it would be.
/// </summary>
public sealed class ContinuedHordeBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 30f;
    public string Name => "Continued highest stored horde, camp scene";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var starts = size.Pick(7, 1);
        output.WriteLine("| step | zombies | median ms | p95 ms | bytes per frame | samples |");
        output.WriteLine("|---|---|---|---|---|---|");
        // One unmeasured start first, so that every figure is timed with the code compiled at its best tier.
        Continue(Start());

        var startTimes = new List<double>();
        var continues = new List<double>();
        var zombies = 0;
        Game? game = null;
        for (var i = 0; i < starts; i++)
        {
            var clock = Stopwatch.GetTimestamp();
            game = Start();
            startTimes.Add(Stopwatch.GetElapsedTime(clock).TotalMilliseconds);
            clock = Stopwatch.GetTimestamp();
            zombies = Continue(game);
            continues.Add(Stopwatch.GetElapsedTime(clock).TotalMilliseconds);
        }
        Row(output, "camp started on the records, first frame", zombies, startTimes, null);
        Row(output, "Continue clicked: the horde built and its report shown", zombies, continues, null);

        game!.Pointer.Click("btnHorde");
        var starting = Measure.PerCall(() => game.Tick(FrameTime), warmUp: size.Pick(30, 2), samples: size.Pick(150, 5));
        Row(output, "the horde's frames as it starts", zombies, starting);

        ReleaseAll(game);
        var released = Measure.PerCall(() => game.Tick(FrameTime), warmUp: size.Pick(60, 2), samples: size.Pick(240, 5));
        Row(output, "the horde's frames, every zombie released", zombies, released);
        output.WriteLine();
        output.WriteLine($"Horde {StoredNumbers.HighestStoredHorde}, the highest a record may hold, has at most {HordeSizeLimit():N0} zombies. " +
            "Goals: the start and the Continue click each within the start-up to the first drawn frame (its table); frames within the horde goal, 1,000 zombies in at most 4 ms.");
    }

    /// <summary>The largest horde the highest stored horde can draw: its base size and nine more.</summary>
    private static int HordeSizeLimit() =>
        (int)MathF.Round(StoredNumbers.HighestStoredHorde * 0.75f * 10f, MidpointRounding.ToEven) + 9;

    private static Game Start()
    {
        var preferences = new MemoryPreferences();
        preferences.SetString(StoredKeys.BestTime, "95:12");
        preferences.SetString(StoredKeys.BestKill, "65000");
        preferences.SetString(StoredKeys.HighestHorde, StoredNumbers.HighestStoredHorde.ToString(CultureInfo.InvariantCulture));
        preferences.SetString(StoredKeys.HighestHordeResources, "120#80#40#60#10#200");
        var game = CampHarness.Create(seed: 7, preferences);
        game.Tick(FrameTime);
        return game;
    }

    /// <summary>The Continue click and the frame that shows the horde's report; the horde's size.</summary>
    private static int Continue(Game game)
    {
        game.Pointer.Click("btnContinue");
        game.Tick(FrameTime);
        if (UB_Object_Manager.MyEnemyGenerator!.HordeNum != StoredNumbers.HighestStoredHorde)
            throw new InvalidOperationException("Continue did not take the highest stored horde");
        return UB_Object_Manager.MyEnemyGenerator.HordeSize;
    }

    /// <summary>Every pooled zombie released over the band of the spawn points, clear of the trunks.</summary>
    private static void ReleaseAll(Game game)
    {
        var trees = game.Scene.Objects.Where(o => o.Name == "Tree").Select(o => o.Placement.Position).ToList();
        var layout = new Random(3);
        foreach (var zombie in UB_Object_Manager.ZombiePool)
        {
            Vector3 at;
            do
            {
                var angle = layout.NextDouble() * 2 * Math.PI;
                var radius = CampScene.SpawnInnerRadius + layout.NextDouble() * (CampScene.SpawnOuterRadius - CampScene.SpawnInnerRadius);
                at = new Vector3((float)(radius * Math.Sin(angle)), 0f, (float)(radius * Math.Cos(angle)));
            }
            while (trees.Any(tree => Vector3.DistanceSquared(tree, at) < 1f));
            zombie.Placement.Position = at;
            zombie.SetActive(true);
        }
        UB_Object_Manager.ZombiePool.Clear();
    }

    private static void Row(TextWriter output, string step, int zombies, List<double> samples, double? bytes)
    {
        samples.Sort();
        output.WriteLine($"| {step} | {zombies:N0} | {samples[samples.Count / 2]:F1} | {samples[Math.Min(samples.Count - 1, (int)(samples.Count * 0.95))]:F1} | {(bytes is { } b ? b.ToString("F1", CultureInfo.InvariantCulture) : "")} | {samples.Count} |");
    }

    private static void Row(TextWriter output, string step, int zombies, Measure.Result result) =>
        output.WriteLine($"| {step} | {zombies:N0} | {result.MedianMilliseconds:F3} | {result.P95Milliseconds:F3} | {result.BytesPerCall:F1} | |");
}
