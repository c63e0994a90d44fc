using System.Diagnostics;

namespace Timberhold.Bench;

/// <summary>Median time and bytes allocated per call of an action, on this thread.</summary>
public static class Measure
{
    public readonly record struct Result(double MedianMilliseconds, double P95Milliseconds, double BytesPerCall);

    /// <summary>Runs <paramref name="warmUp"/> calls unmeasured, then <paramref name="samples"/> timed calls.</summary>
    public static Result PerCall(Action action, int warmUp, int samples)
    {
        for (var i = 0; i < warmUp; i++) action();
        var times = new double[samples];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var bytesBefore = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < samples; i++)
        {
            var start = Stopwatch.GetTimestamp();
            action();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
        Array.Sort(times);
        return new Result(times[samples / 2], times[Math.Min(samples - 1, (int)(samples * 0.95))], (double)bytes / samples);
    }

    /// <summary>The middle value (the upper of the two middle ones for an even count), leaving the values as they are.</summary>
    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}
