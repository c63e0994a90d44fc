/*
 * Drives the camp scene with xdotool, from the intro pages into the horde, then through pause and
 * resume. The steps depend on each other: each waits in RunUntil for its panel to change before
 * the next input is sent. Frames run only when the test asks for them, so none runs while XDo
 * waits for xdotool to exit.
 */
using System.Diagnostics;
using static Raylib_cs.Raylib;

namespace Timberhold.Tests.Desktop;

/// <summary>Real input from the display server, sent with xdotool, through the window's own event handling.</summary>
[Collection("Registry")]
public sealed class WindowInputTests(Window window)
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    [WindowFact]
    public void A_one_millisecond_click_turns_the_intro_page_and_escape_and_a_click_pause_and_resume()
    {
        var game = window.Load(Window.Camp);
        Frames(10);

        // Both reach the window between two frames.
        ShortClick(game, "btnIntro");
        Assert.True(RunUntil(() => Shown(game, "pnlIntro2")), "the click did not turn the intro page");

        XDo("key", "Return");
        Assert.True(RunUntil(() => Shown(game, "pnlIntro3")), "Enter did not press the intro's button");
        XDo("key", "Return");
        Assert.True(RunUntil(() => Shown(game, "pnlHorde")), "Enter did not end the intro");
        XDo("key", "Return");
        Assert.True(RunUntil(() => !Shown(game, "pnlHorde") && window.Host.Input.IsCursorCaptured), "Enter did not start the horde");

        XDo("key", "Escape");
        Assert.True(RunUntil(() => Shown(game, "pnlPauseMenu")), "Esc did not open the pause menu");
        // RunUntil returns right after the frame that showed the menu, so time must have stopped
        // by that same frame.
        Assert.Equal(0f, game.Clock.TimeScale);

        ShortClick(game, "btnResume");
        Assert.True(RunUntil(() => !Shown(game, "pnlPauseMenu")), "the click on Resume did not close the pause menu");
        Assert.Equal(1f, game.Clock.TimeScale);
    }

    private void Frames(int count)
    {
        for (var i = 0; i < count; i++) window.Host.RunFrame();
    }

    /// <summary>Runs frames until the condition holds, as long as a slow machine might need.</summary>
    private bool RunUntil(Func<bool> condition)
    {
        var waiting = Stopwatch.StartNew();
        while (!condition() && waiting.Elapsed < Patience) window.Host.RunFrame();
        // Asked once more, so a change made by the last frame before the time ran out still
        // counts.
        return condition();
    }

    /// <summary>
    /// An object that does not exist counts as not shown, so a negated check also passes when the
    /// name is not found.
    /// </summary>
    private static bool Shown(Game game, string name) => game.Scene.FindObject(name)?.IsActiveInHierarchy == true;

    /// <summary>The widget's centre on the screen, in the whole numbers xdotool takes.</summary>
    private static string[] ScreenPoint(Game game, string widget)
    {
        var scale = GetScreenHeight() / game.CanvasSize.Height;
        // The height's scale serves both axes. With a scale of 2 and the window at (100, 50), a
        // centre at (300, 200) becomes (700, 450).
        var point = GetWindowPosition() + game.Pointer.CentreOf<Widget>(widget) * scale;
        return [((int)point.X).ToString(System.Globalization.CultureInfo.InvariantCulture), ((int)point.Y).ToString(System.Globalization.CultureInfo.InvariantCulture)];
    }

    /// <summary>Over the widget, pressed and released a millisecond apart.</summary>
    private static void ShortClick(Game game, string widget) =>
        XDo(["mousemove", .. ScreenPoint(game, widget), "mousedown", "1", "sleep", "0.001", "mouseup", "1"]);

    private static void XDo(params string[] arguments)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var xdotool = Process.Start(start) ?? throw new InvalidOperationException("xdotool did not start");
        // Read to the end before waiting: xdotool would block on a full error pipe, and the wait
        // would never finish.
        var errors = xdotool.StandardError.ReadToEnd();
        xdotool.WaitForExit();
        Assert.True(xdotool.ExitCode == 0, $"xdotool {string.Join(' ', arguments)} failed: {errors}");
    }
}
