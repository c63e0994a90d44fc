namespace Timberhold.Bench;

/// <summary>How much a benchmark measures: in full for the report, or once at a tiny size so that a test sees that it still runs.</summary>
public enum BenchmarkSize
{
    Full,
    Tiny,
}

public static class BenchmarkSizes
{
    /// <summary>The figure for this size: the benchmark's own at full size, the smallest that still exercises its code when tiny.</summary>
    public static T Pick<T>(this BenchmarkSize size, T full, T tiny) => size == BenchmarkSize.Full ? full : tiny;
}
