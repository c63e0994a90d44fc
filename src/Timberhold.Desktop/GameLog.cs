using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Timberhold.Desktop;

/// <summary>
/// One log file per run, in the logs folder of <see cref="UserFolders"/>, the last few runs kept:
/// the version, the system and runtime, where the records live (never what they hold), the game's
/// own troubles and raylib's messages (the display, the GL driver and the sound device it found).
/// The same folder takes the crash reports. Every line is flushed as it is written, so a crash loses none.
/// Without a logs folder the log is kept in memory only, for a crash report on standard error.
/// </summary>
internal sealed class GameLog : IDisposable
{
    /// <summary>Logs kept in the folder, this run's included; crash reports are kept as many.</summary>
    public const int KeptRuns = 5;

    /// <summary>The log's last lines that a crash report carries.</summary>
    public const int ReportedLines = 60;

    private const string LogPrefix = "timberhold-";
    private const string CrashPrefix = "crash-";

    private static GameLog? listening;

    private readonly Lock gate = new();
    private readonly TextWriter console;
    private readonly Queue<string> recent = new();

    /// <summary>The lines written before the file was opened, which it starts with; null once it is.</summary>
    private List<string>? beforeFile = [];

    private StreamWriter? file;

    /// <summary>When the log was started, the time its header is stamped with (the local time zone, which takes a while to read, is asked when the file opens).</summary>
    private readonly DateTime started = DateTime.UtcNow;

    private GameLog(TextWriter console)
    {
        // Lines from several threads reach it whole; standard error is synchronised already.
        this.console = TextWriter.Synchronized(console);
        Errors = new LineWriter(this);
    }

    /// <summary>The folder of the logs and crash reports; null when there is none.</summary>
    public string? Folder { get; private set; }

    /// <summary>This run's log file; null when it could not be made.</summary>
    public string? Path { get; private set; }

    /// <summary>The game's troubles: each line goes to standard error and the log.</summary>
    public TextWriter Errors { get; }

    /// <summary>raylib's messages come to a log (its level set to take them all) rather than standard output.</summary>
    public static bool ListensToRaylib => listening is not null;

    /// <summary>The log's last lines, oldest first.</summary>
    public IReadOnlyList<string> RecentLines
    {
        get
        {
            lock (gate) return recent.ToArray();
        }
    }

    /// <summary>Opens this run's log in <paramref name="folder"/> (see <see cref="OpenFile"/>).</summary>
    public static GameLog Open(string? folder, TextWriter console, DateTime now)
    {
        var log = Start(console);
        log.OpenFile(folder, now, []);
        return log;
    }

    /// <summary>
    /// A log that takes lines at once, from any thread, before its file is opened (<see cref="OpenFile"/>):
    /// a start writes to it while the folder is still being made.
    /// </summary>
    public static GameLog Start(TextWriter console) => new(console);

    /// <summary>
    /// Opens this run's file in <paramref name="folder"/>, starting with <paramref name="header"/> and
    /// then the lines written so far, and deletes the oldest beyond <see cref="KeptRuns"/>; a folder that
    /// cannot be written keeps the log in memory only.
    /// </summary>
    public void OpenFile(string? folder, DateTime now, IEnumerable<string> header)
    {
        var stampedHeader = header.Select(line => Stamped(line, started.ToLocalTime())).ToList();
        StreamWriter? opened = null;
        string? path = null;
        if (folder is not null)
        {
            try
            {
                Directory.CreateDirectory(folder);
                path = FreeName(folder, LogPrefix, ".log", now);
                var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read);
                opened = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                console.WriteLine($"Timberhold: could not write a log in {folder} ({failure.Message}).");
                path = null;
            }
        }
        lock (gate)
        {
            (Folder, Path, file) = (folder, path, opened);
            var written = recent.ToArray();
            recent.Clear();
            foreach (var line in stampedHeader.Concat(written)) Remember(line);
            foreach (var line in stampedHeader.Concat(beforeFile!)) ToFile(line);
            beforeFile = null;
        }
        if (path is not null) DeleteOldest(folder!, LogPrefix + "*.log", path);
    }

    /// <summary>The lines every log and crash report starts with.</summary>
    public static IEnumerable<string> Describe(UserFolders folders)
    {
        yield return GameVersion.Line;
        yield return $"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture})";
        yield return $"Runtime: {RuntimeInformation.FrameworkDescription} ({RuntimeInformation.RuntimeIdentifier}){(AppContext.TryGetSwitch("System.Globalization.Invariant", out var invariant) && invariant ? ", invariant culture" : "")}";
        yield return $"Records: {folders.PreferencesFile ?? "not kept"}";
        if (folders.Problem is { } problem) yield return $"Folders: {problem}";
    }

    /// <summary>A line in the log only.</summary>
    public void Write(string line)
    {
        var stamped = Stamped(line, DateTime.Now);
        lock (gate)
        {
            Remember(stamped);
            if (beforeFile is null) ToFile(stamped);
            else beforeFile.Add(stamped);
        }
    }

    private static string Stamped(string line, DateTime at) => $"{at.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture)} {line}";

    private void Remember(string stamped)
    {
        recent.Enqueue(stamped);
        while (recent.Count > ReportedLines) recent.Dequeue();
    }

    private void ToFile(string stamped)
    {
        try
        {
            file?.WriteLine(stamped);
        }
        catch (Exception failure) when (failure is IOException or ObjectDisposedException)
        {
            // A full disk must not take the game down with it; the line stays in the recent ones.
        }
    }

    /// <summary>Takes raylib's messages, all of them into the log and its errors onto standard error too.</summary>
    public unsafe void ListenToRaylib()
    {
        listening = this;
        Raylib.SetTraceLogLevel(TraceLogLevel.Info);
        Raylib.SetTraceLogCallback(&OnRaylibMessage);
    }

    /// <summary>
    /// Writes a crash report beside the logs: the version and system, the exception with its inner
    /// ones, and the log's last lines. Returns its path, or null when it could not be written (the
    /// report then goes to standard error in full).
    /// </summary>
    public string? WriteCrashReport(Exception error, UserFolders folders, DateTime now)
    {
        var report = new StringBuilder();
        report.AppendLine("Timberhold crash report");
        report.AppendLine(now.ToUniversalTime().ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture));
        foreach (var line in Describe(folders)) report.AppendLine(line);
        if (Path is not null) report.AppendLine($"Log: {Path}");
        report.AppendLine();
        // ToString carries every inner exception (and each of an aggregate's) with its stack.
        report.AppendLine(error.ToString());
        report.AppendLine();
        report.AppendLine($"Last lines of the log:");
        foreach (var line in RecentLines) report.AppendLine(line);
        Write($"Crashed: {error.GetType().FullName}: {error.Message}");
        if (Folder is not null)
        {
            try
            {
                Directory.CreateDirectory(Folder);
                var path = FreeName(Folder, CrashPrefix, ".txt", now);
                File.WriteAllText(path, report.ToString());
                DeleteOldest(Folder, CrashPrefix + "*.txt", path);
                Write($"Crash report: {path}");
                return path;
            }
            catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
            {
                console.WriteLine($"Timberhold: could not write a crash report in {Folder} ({failure.Message}).");
            }
        }
        console.Write(report.ToString());
        return null;
    }

    public void Dispose()
    {
        if (listening == this) listening = null;
        lock (gate) file?.Dispose();
    }

    /// <summary>
    /// The console line is written outside the log's lock: a thread that holds standard error while its
    /// native stream is muted (<see cref="NativeErrorStream"/>) may write to the log meanwhile.
    /// </summary>
    private void WriteError(string line)
    {
        Write(line);
        console.WriteLine(line);
    }

    /// <summary>A name for this run's file that no earlier run took; the time in it sorts the files oldest first.</summary>
    private static string FreeName(string folder, string prefix, string extension, DateTime now)
    {
        var stem = System.IO.Path.Combine(folder, prefix + now.ToUniversalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture));
        var path = stem + extension;
        for (var attempt = 2; File.Exists(path); attempt++) path = $"{stem}-{attempt}{extension}";
        return path;
    }

    /// <summary>Keeps <see cref="KeptRuns"/> files: this run's, whatever the clock says, and the latest written of the others.</summary>
    private static void DeleteOldest(string folder, string pattern, string current)
    {
        try
        {
            var others = new DirectoryInfo(folder).GetFiles(pattern).Where(file => file.FullName != current).OrderByDescending(file => file.LastWriteTimeUtc);
            foreach (var old in others.Skip(KeptRuns - 1)) old.Delete();
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // Old logs left behind only take room.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void OnRaylibMessage(int level, sbyte* format, sbyte* arguments)
    {
        var log = listening;
        if (log is null) return;
        var message = Logging.GetLogMessage((IntPtr)format, (IntPtr)arguments);
        var line = $"raylib {(TraceLogLevel)level switch
        {
            TraceLogLevel.Warning => "WARNING",
            TraceLogLevel.Error => "ERROR",
            TraceLogLevel.Fatal => "FATAL",
            TraceLogLevel.Debug or TraceLogLevel.Trace => "DEBUG",
            _ => "INFO",
        }}: {message}";
        if (level >= (int)TraceLogLevel.Error) log.WriteError(line);
        else log.Write(line);
    }

    /// <summary>Hands each whole line written to it to the log as an error line.</summary>
    private sealed class LineWriter(GameLog log) : TextWriter
    {
        private readonly StringBuilder pending = new();

        public override Encoding Encoding => Encoding.UTF8;

        public override void Write(char value)
        {
            lock (pending)
            {
                if (value == '\n')
                {
                    var line = pending.ToString().TrimEnd('\r');
                    pending.Clear();
                    log.WriteError(line);
                }
                else
                {
                    pending.Append(value);
                }
            }
        }
    }
}
