using System.Diagnostics;
using System.Globalization;
using Timberhold;
using Timberhold.Desktop;
using Timberhold.Scenes;

// The downloads' start-up benchmark asks for the time from the process's start to its first drawn frame.
var startupProbe = false;
switch (args)
{
    case ["--version"]:
        Console.WriteLine(GameVersion.Line);
        return 0;
    case ["--install-desktop-entry"]:
        return DesktopEntry.Install(Console.Out, Console.Error);
    case ["--startup-probe"]:
        startupProbe = true;
        StartupTimeline.Enable();
        break;
    case [_, ..]:
        Console.Error.WriteLine($"Timberhold: unknown argument \"{args[0]}\"; the game takes --version or --install-desktop-entry.");
        return 2;
}

// The display is reached at once and the store is read as soon as it answers; the log takes lines
// from the start, while its file is made on a worker.
var displayAnswer = Task.Run(Display.Problem);
// The store's and the settings' code run once on throwaway data meanwhile, so that reading the
// player's own, which OpenGL's question and the scene's build wait for, finds them loaded.
_ = Task.Run(() =>
{
    FilePreferences.Prepare();
    PlayerSettings.Load(new MemoryPreferences());
});
var folders = UserFolders.Current;
using var log = GameLog.Start(Console.Error);
var errors = log.Errors;
var store = displayAnswer.ContinueWith(display =>
{
    // A run without a display stops at once and leaves the store as it is.
    if (display.GetAwaiter().GetResult() is not null) return null;
    var opened = folders.OpenPreferences(errors, StoredKeys.Records);
    StartupTimeline.Mark("store read (worker)");
    return opened;
}, TaskScheduler.Default);
var settings = store.ContinueWith(opened =>
{
    if (opened.GetAwaiter().GetResult() is not { } records) return null;
    var loaded = PlayerSettings.Load(records);
    StartupTimeline.Mark("settings loaded (worker)");
    return loaded;
}, TaskScheduler.Default);
var logFile = Task.Run(() =>
{
    log.OpenFile(folders.Logs, DateTime.Now, GameLog.Describe(folders));
    StartupTimeline.Mark("log opened (worker)");
});
log.ListenToRaylib();
if (folders.Problem is { } noFolder) errors.WriteLine($"Timberhold: {noFolder}; what has no folder is not kept this run.");

if (displayAnswer.GetAwaiter().GetResult() is { } problem)
{
    SystemMessage.Show("Timberhold cannot open its window",
        $"Timberhold needs a graphical display ({problem}); start it in a desktop session, or under xvfb-run for a virtual one.{WhereLogIs()}", errors);
    return 1;
}
// Asked once the store is read: loading the graphics driver holds the system's library loader for
// tens of milliseconds, which the store's first file calls would otherwise wait behind. Reading the
// settings and building the scene need no new native calls and go on meanwhile.
var openGL = store.ContinueWith(_ =>
{
    var asking = Stopwatch.StartNew();
    var problem = Display.OpenGLProblem();
    StartupTimeline.Mark("OpenGL asked (worker)");
    if (problem is null) log.Write($"Display: OpenGL 3.3 available (asked in {asking.Elapsed.TotalMilliseconds:F0} ms)");
    return problem;
}, TaskScheduler.Default);

// A fault on another thread ends the process at once: what it leaves is the report.
AppDomain.CurrentDomain.UnhandledException += (_, fault) =>
{
    if (fault.ExceptionObject is Exception error) Crashed(error, window: null);
};

DesktopHost? host = null;
try
{
    host = new DesktopHost([CampScene.Build], settings!, RandomStreams.Seeded(Random.Shared.Next()), new SystemDevice(), errors, openGL);
    // Each finished run is appended to the run history beside the records.
    var runHistory = folders.Records is { } records ? Path.Combine(records, RunRecord.FileName) : null;
    host.Input.Menus.RunHistoryFile = runHistory;
    UB_UICanvas? watched = null;
    while (!host.CloseRequested)
    {
        host.RunFrame();
        if (startupProbe)
        {
            var firstFrame = StartupTimeline.Now;
            StartupTimeline.WriteMarks(Console.Out);
            Console.WriteLine(firstFrame.ToString("F1", CultureInfo.InvariantCulture));
            break;
        }
        if (runHistory is null || UB_Object_Manager.MyUI is not { } ui || ui == watched) continue;
        watched = ui;
        ui.RunEnded += run =>
        {
            if (!run.AppendTo(runHistory, out var why)) errors.WriteLine($"Timberhold: the run history {runHistory} was not written: {why}");
        };
    }
    return 0;
}
catch (WindowUnavailableException unavailable)
{
    var reasons = log.RecentLines.Where(line => line.Contains("GLFW", StringComparison.Ordinal)).Select(line => line[(line.IndexOf(' ') + 1)..]);
    SystemMessage.Show("Timberhold cannot open its window",
        $"Timberhold could not open its window: {unavailable.Message}. Updating the graphics driver usually helps.{WhereLogIs()}" +
        string.Concat(reasons.Take(3).Select(reason => Environment.NewLine + reason)), errors);
    return 1;
}
catch (Exception error)
{
    Crashed(error, host);
    return 3;
}
finally
{
    logFile.Wait();
    try
    {
        host?.Dispose();
    }
    catch (Exception error)
    {
        log.Write($"Closing after the run failed: {error.Message}");
    }
}

// The log's file is made by now, or soon: a message that names it waits for it.
string WhereLogIs()
{
    logFile.Wait();
    return log.Path is null ? "" : $" The log is {log.Path}.";
}

void Crashed(Exception error, DesktopHost? window)
{
    logFile.Wait();
    var report = log.WriteCrashReport(error, folders, DateTime.Now);
    var lines = CrashScreen.Lines(error, report, log.Path);
    if (window is not null)
    {
        try
        {
            errors.WriteLine($"{CrashScreen.Title}. {string.Join(' ', lines.Take(4))}");
            CrashScreen.Show(window.Font, lines);
            return;
        }
        catch (Exception drawing)
        {
            log.Write($"The crash message could not be drawn: {drawing.Message}");
        }
    }
    SystemMessage.Show(CrashScreen.Title, string.Join(Environment.NewLine, lines[..^1]), errors);
}
