using System.Diagnostics;
using System.Globalization;

namespace Timberhold.Desktop;

/// <summary>
/// Where a start goes, for the start-up benchmark: marks in milliseconds since the process started,
/// taken only when the start is measured (<c>--startup-probe</c>), from any thread.
/// </summary>
internal static class StartupTimeline
{
    private static readonly Lock Gate = new();
    private static readonly List<(string Step, double Milliseconds)> Marks = [];
    private static double startedBeforeEnabled;
    private static long enabledAt;

    public static bool Enabled { get; private set; }

    /// <summary>Starts the marks; the first says how long the runtime took to reach the program.</summary>
    public static void Enable()
    {
        using var process = Process.GetCurrentProcess();
        enabledAt = Stopwatch.GetTimestamp();
        startedBeforeEnabled = (DateTime.Now - process.StartTime).TotalMilliseconds;
        Enabled = true;
        Mark("runtime started");
    }

    public static void Mark(string step)
    {
        if (!Enabled) return;
        var milliseconds = Now;
        lock (Gate) Marks.Add((step, milliseconds));
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => startedBeforeEnabled + Stopwatch.GetElapsedTime(enabledAt).TotalMilliseconds;

    /// <summary>One line a mark, "mark STEP MILLISECONDS", in the order taken.</summary>
    public static void WriteMarks(TextWriter output)
    {
        lock (Gate)
            foreach (var (step, milliseconds) in Marks.OrderBy(mark => mark.Milliseconds))
                output.WriteLine($"mark {step} {milliseconds.ToString("F1", CultureInfo.InvariantCulture)}");
    }
}
