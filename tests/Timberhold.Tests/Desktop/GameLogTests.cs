/*
 * Checks the game's log: one file per run with old ones pruned, an error writer that also reaches
 * the console, lines held until a file is opened, and what is left when no file can be written.
 * Each test passes its own writer as the console and reads back the file, RecentLines or both.
 */
using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

public sealed class GameLogTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so each has an empty folder that Dispose removes.
    /// </summary>
    private readonly string folder = ScratchFolder.Create("timberhold-logs-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void Each_run_has_its_own_log_and_only_the_last_few_are_kept()
    {
        var start = DateTime.UtcNow.AddDays(-1);
        var paths = new List<string>();
        // Three runs more than are kept. The last has index 7, the "run 7" looked for at the end,
        // and it must survive although its file is given the oldest time.
        for (var run = 0; run < GameLog.KeptRuns + 3; run++)
        {
            // Two runs in the same second get a name each.
            using var log = GameLog.Open(folder, TextWriter.Null, start.AddSeconds(run / 2));
            log.Write($"run {run}");
            paths.Add(log.Path!);
            // Each earlier run written a minute after the one before; a clock set back must not lose this run's own log.
            if (run < GameLog.KeptRuns + 2) File.SetLastWriteTimeUtc(log.Path!, start.AddMinutes(run));
            else File.SetLastWriteTimeUtc(log.Path!, start.AddYears(-1));
        }

        Assert.Equal(paths.Count, paths.Distinct().Count());
        Assert.Equal(paths.TakeLast(GameLog.KeptRuns).Order(), Directory.GetFiles(folder, "*.log").Order());
        Assert.Contains("run 7", File.ReadAllText(paths[^1]));
    }

    [Fact]
    public void Errors_go_to_standard_error_and_the_log_line_by_line()
    {
        var console = new StringWriter();
        string path;
        using (var log = GameLog.Open(folder, console, DateTime.Now))
        {
            log.Errors.Write("Timberhold: no sound ");
            log.Errors.WriteLine("device found");
            log.Write("only in the log");
            path = log.Path!;
            // Cuts each line after its first space to drop what the log puts in front. The two
            // partial writes must have become one entry.
            Assert.Equal(["no sound device found", "only in the log"], log.RecentLines.Select(line => line[(line.IndexOf(' ') + 1)..].Replace("Timberhold: ", "")));
        }

        Assert.Equal("Timberhold: no sound device found" + Environment.NewLine, console.ToString());
        Assert.Contains("Timberhold: no sound device found", File.ReadAllText(path));
    }

    [Fact]
    public void Lines_written_from_several_threads_before_the_file_opens_follow_its_header_in_the_file()
    {
        var log = GameLog.Start(TextWriter.Null);
        string path;
        using (log)
        {
            log.Write("before the file");
            // The threads finish in no fixed order, so these fifty lines are compared sorted. The
            // line written before them has a fixed place, straight after the header.
            Parallel.For(0, 50, line => log.Write($"early {line}"));
            log.OpenFile(folder, DateTime.Now, ["Timberhold 1.2.3", "System: a test"]);
            log.Write("after the file");
            path = log.Path!;
        }

        var lines = File.ReadAllLines(path).Select(line => line[(line.IndexOf(' ') + 1)..]).ToList();
        Assert.Equal(["Timberhold 1.2.3", "System: a test", "before the file"], lines[..3]);
        Assert.Equal(Enumerable.Range(0, 50).Select(line => $"early {line}").Order(), lines[3..^1].Order());
        Assert.Equal("after the file", lines[^1]);
    }

    [Fact]
    public void Without_a_logs_folder_a_crash_report_goes_to_standard_error_in_full()
    {
        var console = new StringWriter();
        using var log = GameLog.Open(null, console, DateTime.Now);
        // With no variables and no known folders there is nowhere to put a report, so the call
        // returns null and the text must hold both inner exceptions.
        var folders = UserFolders.For(new HostEnvironment { System = HostSystem.Linux, Variable = _ => null, KnownFolder = _ => "" });

        Assert.Null(log.WriteCrashReport(new AggregateException(new TimeoutException("the first"), new FormatException("the second")), folders, DateTime.Now));
        var text = console.ToString();
        Assert.Contains("TimeoutException: the first", text);
        Assert.Contains("FormatException: the second", text);
        Assert.Contains("Records: not kept", text);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_gives_a_log_in_memory_and_one_line_why()
    {
        // An ordinary file stands where the parent folder should be, so creating "logs" under it
        // fails whatever rights the user has.
        var blocker = Path.Combine(folder, "file");
        File.WriteAllText(blocker, "");
        var console = new StringWriter();

        using var log = GameLog.Open(Path.Combine(blocker, "logs"), console, DateTime.Now);
        log.Write("kept for a crash report");

        Assert.Null(log.Path);
        Assert.Single(log.RecentLines);
        Assert.StartsWith("Timberhold: could not write a log", console.ToString());
    }
}
