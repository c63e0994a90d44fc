using System.Diagnostics;

namespace Timberhold.Tests.Desktop;

/// <summary>A test that starts a virtual display of its own: skipped where Xvfb is not installed.</summary>
public sealed class VirtualDisplayFactAttribute : FactAttribute
{
    public VirtualDisplayFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Needs an X server of its own: Linux only.";
        else if (NoOpenGLTests.OnPath("Xvfb") is null) Skip = "Needs Xvfb (apt-get install xvfb).";
    }
}

/// <summary>
/// The game started on a display that offers no OpenGL (a virtual one without its GLX extension), as
/// a player starts it: it must say so in plain words and name its log, not crash in the window layer.
/// </summary>
public sealed class NoOpenGLTests : IDisposable
{
    private readonly string home = ScratchFolder.Create("timberhold-no-opengl-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    internal static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    [VirtualDisplayFact]
    public void Without_OpenGL_the_game_says_so_plainly_and_where_its_log_is()
    {
        var (display, server) = StartDisplayWithoutOpenGL();
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Timberhold.Desktop"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["DISPLAY"] = display;
            start.Environment["HOME"] = home;
            start.Environment.Remove("XDG_CONFIG_HOME");
            start.Environment.Remove("XDG_STATE_HOME");
            using var game = Process.Start(start)!;
            var errors = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game neither opened nor gave up");

            var said = errors.Result;
            Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}: {said}{output.Result}");
            Assert.Contains("could not open its window: the display " + display + " offers no OpenGL", said);
            var log = Assert.Single(Directory.GetFiles(Path.Combine(home, ".local", "state", "Timberhold"), "timberhold-*.log"));
            Assert.Contains($"The log is {log}.", said);
            Assert.DoesNotContain("   at ", said);
            Assert.Contains("Timberhold 0.", File.ReadAllText(log));
        }
        finally
        {
            server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }

    /// <summary>Xvfb on a display number of its own choosing (it writes the number to standard output), without GLX.</summary>
    private static (string Display, Process Server) StartDisplayWithoutOpenGL()
    {
        var start = new ProcessStartInfo(OnPath("Xvfb")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-displayfd", "1", "-extension", "GLX", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            server.Kill();
            throw new InvalidOperationException("Xvfb did not start");
        }
        return (":" + number.Result.Trim(), server);
    }
}
