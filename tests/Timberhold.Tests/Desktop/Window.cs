using Timberhold.Desktop;
using Timberhold.Scenes;
using static Raylib_cs.Raylib;

namespace Timberhold.Tests.Desktop;

/// <summary>A test that opens the real window: skipped where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Problem() is { } problem) Skip = $"No window here: {problem}. Run the tests under xvfb-run.";
    }

    /// <summary>A display server refuses connections while it resets, as it does when its last client leaves: it is asked again before the test is skipped.</summary>
    internal static string? Problem()
    {
        var problem = Display.Problem();
        for (var attempt = 0; attempt < 3 && problem is not null && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")); attempt++)
        {
            Thread.Sleep(200);
            problem = Display.Problem();
        }
        return problem;
    }
}

/// <summary>
/// The one window of the test process (raylib opens a window once per process), opened by the
/// first test that asks for it, with every scene the window tests load.
/// </summary>
public sealed class Window : IDisposable
{
    public const int SmallForest = 0;
    public const int Forest = 1;
    public const int Camp = 2;

    private DesktopHost? host;

    public DesktopHost Host => host ??= new DesktopHost(
        [scene => WindowScene.Build(scene, trees: 20), WindowScene.Build, CampScene.Build],
        new MemoryPreferences(), RandomStreams.Seeded(3), new ScriptedDevice(), TextWriter.Null);

    /// <summary>Loads the scene, as at a fresh program start, and runs its first frame.</summary>
    public Game Load(int scene)
    {
        UB_Object_Manager.ResetForProgramStart();
        Host.Game.LoadSceneAsync(scene);
        Host.RunFrame();
        return Host.Game;
    }

    /// <summary>Resizes the window and runs frames until the window has its new size and a frame was drawn at it.</summary>
    public void Resize(int width, int height)
    {
        SetWindowSize(width, height);
        // The display grants the size some frames later (on a loaded machine, tiny quick frames may
        // be many), and a frame that began before drew at the old one.
        var waiting = System.Diagnostics.Stopwatch.StartNew();
        while ((GetScreenWidth() != width || GetScreenHeight() != height) && waiting.Elapsed < TimeSpan.FromSeconds(10)) Host.RunFrame();
        Host.RunFrame();
        Host.RunFrame();
    }

    public void Dispose() => host?.Dispose();
}
