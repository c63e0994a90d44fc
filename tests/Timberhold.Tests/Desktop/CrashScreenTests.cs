/*
 * Follows a fault from the frame that throws it to the report on disk and the screen the player
 * sees. A behaviour planted in a real scene throws out of RunFrame, the log writes the report from
 * that exception, and CrashScreen draws lines that name the report. The drawn frame is then read
 * back and its pixels counted.
 */
using Timberhold.Desktop;
using static Raylib_cs.Raylib;

namespace Timberhold.Tests.Desktop;

[Collection("Registry")]
public sealed class CrashScreenTests(Window window) : IDisposable
{
    private readonly string folder = ScratchFolder.Create("timberhold-crash-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    /// <summary>A piece of the game that fails a few frames in, with the cause inside.</summary>
    private sealed class Faulty : Behaviour
    {
        private int frames;

        protected internal override void OnFrame()
        {
            // Two frames pass and the third throws, well within the ten the test runs. The inner
            // exception lets the test check that the report carries the cause too.
            if (++frames == 3) throw new InvalidOperationException("the camp's stores went missing", new KeyNotFoundException("store 'wood'"));
        }
    }

    [WindowFact]
    public void A_scene_that_throws_leaves_a_crash_report_and_says_where_it_is_in_the_window()
    {
        var host = window.Host;
        window.Load(Window.SmallForest);
        host.Game.Scene.CreateObject("Faulty").Add(new Faulty());
        // HOME leads to the scratch folder and other variables answer null, so the logs stay out
        // of the real user's folders.
        var folders = UserFolders.For(new HostEnvironment { System = HostSystem.Linux, Variable = name => name == "HOME" ? folder : null, KnownFolder = _ => "" });
        // Closed when the test method ends, before Dispose deletes the folder it writes in.
        using var log = GameLog.Open(folders.Logs, TextWriter.Null, DateTime.Now);
        log.Write("the last thing before the fault");

        var thrown = Assert.Throws<InvalidOperationException>(() =>
        {
            for (var i = 0; i < 10; i++) host.RunFrame();
        });
        var report = log.WriteCrashReport(thrown, folders, DateTime.Now);

        Assert.NotNull(report);
        Assert.StartsWith(folders.Logs!, report);
        var text = File.ReadAllText(report);
        Assert.Contains(GameVersion.Line, text);
        Assert.Contains("System: ", text);
        Assert.Contains("the camp's stores went missing", text);
        Assert.Contains("KeyNotFoundException: store 'wood'", text);
        Assert.Contains("Faulty.OnFrame", text);
        Assert.Contains("the last thing before the fault", text);

        var lines = CrashScreen.Lines(thrown, report, log.Path);
        Assert.Contains(report, lines);
        BeginDrawing();
        CrashScreen.Draw(host.Font, lines);
        // Read before EndDrawing, which swaps the buffers and would take the drawn frame away.
        var shot = ScreenImage.FromScreen();
        EndDrawing();
        shot.SavePng(Path.Combine(AppContext.BaseDirectory, "crash-screen.png"));

        // The message's text, light on the dark ground, in the upper part, and the title in the accent colour above it.
        var light = 0;
        var accent = 0;
        for (var y = 0; y < shot.Height; y++)
            for (var x = 0; x < shot.Width; x++)
            {
                var c = shot[x, y];
                if (c.R > 180 && c.G > 180 && c.B > 180) light++;
                else if (c.R > 180 && c.G is > 100 and < 170 && c.B < 100) accent++;
            }
        // Shares of the window rather than fixed counts: at 1280 by 720, 0.004 asks for about
        // 3,700 light pixels.
        var pixels = (float)(shot.Width * shot.Height);
        Assert.True(light / pixels > 0.004f, $"no message text: {light} light pixels");
        Assert.True(accent / pixels > 0.0008f, $"no title: {accent} accent pixels");
    }
}
