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

/// <summary>The same, for a table of cases.</summary>
public sealed class VirtualDisplayTheoryAttribute : TheoryAttribute
{
    public VirtualDisplayTheoryAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "Needs an X server of its own: Linux only.";
        else if (NoOpenGLTests.OnPath("Xvfb") is null) Skip = "Needs Xvfb (apt-get install xvfb).";
    }
}

/// <summary>
/// The game started on a display that offers no OpenGL (a virtual one without its GLX extension), or
/// whose driver offers less than OpenGL 3.3 (the software driver told to offer 3.1), as
/// a player starts it: it must say so in plain words and name its log, not crash in the window layer.
/// </summary>
public sealed class NoOpenGLTests : IDisposable
{
    private readonly string home = ScratchFolder.Create("timberhold-no-opengl-").FullName;

    public void Dispose() => Directory.Delete(home, recursive: true);

    internal static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(folder => Path.Combine(folder, program)).FirstOrDefault(File.Exists);

    [VirtualDisplayTheory]
    [InlineData(false, null, "the display {display} offers no OpenGL")]
    [InlineData(true, "3.1", "the graphics driver offers no OpenGL 3.3")]
    public void Without_OpenGL_3_3_the_game_says_so_plainly_and_where_its_log_is(bool glx, string? softwareDriverVersion, string reason)
    {
        var (display, server) = StartDisplay(glx);
        try
        {
            var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Timberhold.Desktop"))
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.Environment["DISPLAY"] = display;
            if (softwareDriverVersion is not null) start.Environment["MESA_GL_VERSION_OVERRIDE"] = softwareDriverVersion;
            start.Environment["HOME"] = home;
            start.Environment.Remove("XDG_CONFIG_HOME");
            start.Environment.Remove("XDG_STATE_HOME");
            using var game = Process.Start(start)!;
            var errors = game.StandardError.ReadToEndAsync();
            var output = game.StandardOutput.ReadToEndAsync();
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game neither opened nor gave up");

            var said = errors.Result;
            Assert.True(game.ExitCode == 1, $"exit code {game.ExitCode}: {said}{output.Result}");
            Assert.Contains("could not open its window: " + reason.Replace("{display}", display), said);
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

    /// <summary>Xvfb on a display number of its own choosing (it writes the number to standard output), with or without GLX.</summary>
    private static (string Display, Process Server) StartDisplay(bool glx)
    {
        var start = new ProcessStartInfo(OnPath("Xvfb")!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", "640x480x24", "-nolisten", "tcp" }) start.ArgumentList.Add(argument);
        if (!glx) foreach (var argument in new[] { "-extension", "GLX" }) start.ArgumentList.Add(argument);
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
