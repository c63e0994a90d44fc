using System.Security.Cryptography;
using Timberhold;
using Timberhold.TestSupport;

namespace Timberhold.Bench;

/// <summary>
/// Whether a newcomer held to human limits survives the first horde: the newcomer model on twenty
/// fixed seeds and on twenty seeds drawn afresh at each run (printed, so any run can be replayed),
/// with the game's cues and without them. Horde-1 clear rate and the median clock time to the first
/// survivor's death (runs without a death count as longer than any).
/// </summary>
public sealed class NewcomerBenchmark : IBenchmark
{
    /// <summary>First hordes of twenty a newcomer must clear with the cues, on each set of seeds.</summary>
    public const int Goal = 15;

    /// <summary>The same on the gentle level, meant for a newcomer's first hordes.</summary>
    public const int GentleGoal = 19;

    public const string BenchmarkName = "Newcomer's first horde, with and without the cues";
    public const string ClearedColumn = "horde 1 cleared, of 20";
    public const string FixedSeeds = "fixed";
    public const string FreshSeeds = "fresh";

    public string Name => BenchmarkName;

    /// <summary>The table's row for the level played with or without the cues: "Standard, cues on".</summary>
    public static string Row(Difficulty level, bool cuesOn) => level.Name + ", cues " + (cuesOn ? "on" : "off");

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var count = size.Pick(20, 1);
        var fixedSeeds = Enumerable.Range(1, count).ToList();
        var freshSeeds = Enumerable.Range(0, count).Select(_ => RandomNumberGenerator.GetInt32(1000, int.MaxValue)).ToList();
        output.WriteLine($"| level and cues | seeds | {ClearedColumn} | median s to first survivor's death | median s played | shots a run |");
        output.WriteLine("|---|---|---|---|---|---|");
        foreach (var level in new[] { Difficulty.Standard, Difficulty.Gentle })
        foreach (var cuesOn in new[] { true, false })
        foreach (var (label, seeds) in new[] { (FixedSeeds, fixedSeeds), (FreshSeeds, freshSeeds) })
        {
            var runs = seeds.Select(seed => new NewcomerPlayer(seed, cuesOn, level).Play()).ToList();
            var deaths = runs.Select(run => run.FirstDeath ?? float.PositiveInfinity).Order().ToList();
            var medianDeath = Median(deaths);
            var deathText = float.IsPositiveInfinity(medianDeath) ? "none (most runs lost nobody)" : medianDeath.ToString("F1");
            output.WriteLine($"| {Row(level, cuesOn)} | {label} | {runs.Count(run => run.Cleared)} | {deathText} | {Median(runs.Select(run => run.Seconds).Order().ToList()):F1} | {runs.Average(run => run.Shots):F1} |");
        }
        output.WriteLine();
        output.WriteLine($"Fixed seeds 1 to {count}; fresh seeds of this run: " + string.Join(", ", freshSeeds) + ".");
        output.WriteLine();
        output.WriteLine($"Goal: at least {Goal} of 20 first hordes cleared on Standard with the cues, and {GentleGoal} of 20 on Gentle, on each set of seeds.");
    }

    private static float Median(IReadOnlyList<float> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;
}
