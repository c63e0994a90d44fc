namespace Timberhold.Bench;

/// <summary>
/// How the camp benchmarks measure: first one unmeasured chase of that many zombies over that many
/// frames, so that every count is timed with the code compiled at its best tier; then, for each
/// count, frames to settle and frames timed.
/// </summary>
public readonly record struct CampFrameSizes(int ChaseZombies, int ChaseFrames, int WarmUp, int Samples)
{
    public static CampFrameSizes For(BenchmarkSize size) =>
        size.Pick(new CampFrameSizes(ChaseZombies: 1_000, ChaseFrames: 300, WarmUp: 60, Samples: 240), new CampFrameSizes(10, 3, 3, 6));
}
