using System.Diagnostics;
using System.Globalization;

namespace Timberhold.Desktop;

/// <summary>
/// Where a start goes, for the start-up benchmark: marks in milliseconds since the process started,
/// taken only when the start is measured (<c>--startup-probe</c>), from any thread. A mark costs a
/// clock read; the process's start time, which the system is slow to tell, is asked once the marks are written.
/// </summary>
internal static class StartupTimeline
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Step, long Timestamp)> Marks = [];
    private static long enabledAt;
    private static double startedBeforeEnabled = double.NaN;

    public static bool Enabled { get; private set; }

    /// <summary>Starts the marks; the first says how long the runtime took to reach the program.</summary>
    public static void Enable()
    {
        enabledAt = Stopwatch.GetTimestamp();
        Enabled = true;
        Mark("runtime started");
    }

    public static void Mark(string step)
    {
        if (!Enabled) return;
        var now = Stopwatch.GetTimestamp();
        lock (Gate) Marks.Add((step, now));
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => MillisecondsAt(Stopwatch.GetTimestamp());

    /// <summary>One line a mark, "mark STEP MILLISECONDS", in the order taken.</summary>
    public static void WriteMarks(TextWriter output)
    {
        lock (Gate)
            foreach (var (step, timestamp) in Marks.OrderBy(mark => mark.Timestamp))
                output.WriteLine($"mark {step} {MillisecondsAt(timestamp).ToString("F1", CultureInfo.InvariantCulture)}");
    }

    private static double MillisecondsAt(long timestamp)
    {
        if (double.IsNaN(startedBeforeEnabled))
        {
            using var process = Process.GetCurrentProcess();
            startedBeforeEnabled = (DateTime.Now - process.StartTime).TotalMilliseconds - Stopwatch.GetElapsedTime(enabledAt).TotalMilliseconds;
        }
        return startedBeforeEnabled + Stopwatch.GetElapsedTime(enabledAt, timestamp).TotalMilliseconds;
    }
}
