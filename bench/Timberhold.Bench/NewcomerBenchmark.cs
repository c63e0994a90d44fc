using Timberhold.TestSupport;

namespace Timberhold.Bench;

/// <summary>
/// Whether a newcomer can read and survive the first horde: the newcomer player over twenty seeds,
/// with the screen's cues, with the threat markers but not the hints, and with every cue ignored. Horde-1 clear rate and the median clock time to the
/// first survivor's death (runs without a death count as longer than any).
/// </summary>
public sealed class NewcomerBenchmark : IBenchmark
{
    public string Name => "Newcomer's first horde, with and without the cues";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var seeds = size.Pick(20, 1);
        output.WriteLine("| cues | horde 1 cleared | median s to first survivor's death | median s played | shots a run |");
        output.WriteLine("|---|---|---|---|---|");
        foreach (var (cuesOn, hintsOn, label) in new[] { (true, true, "on"), (true, false, "markers only, no hints"), (false, false, "off") })
        {
            var runs = Enumerable.Range(1, seeds).Select(seed => new NewcomerPlayer(seed, cuesOn, hintsOn).Play()).ToList();
            var deaths = runs.Select(run => run.FirstDeath ?? float.PositiveInfinity).Order().ToList();
            var medianDeath = Median(deaths);
            var deathText = float.IsPositiveInfinity(medianDeath) ? "none (most runs lost nobody)" : medianDeath.ToString("F1");
            output.WriteLine($"| {label} | {runs.Count(run => run.Cleared)} of {seeds} | {deathText} | {Median(runs.Select(run => run.Seconds).Order().ToList()):F1} | {runs.Average(run => run.Shots):F1} |");
        }
        output.WriteLine();
        output.WriteLine("Goal: at least 18 of 20 first hordes cleared with the cues (nine in ten).");
    }

    private static float Median(IReadOnlyList<float> sorted) =>
        sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2f;
}
