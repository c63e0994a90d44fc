/*
 * Drives the desktop controls frame by frame to check the options that turn a held key into a
 * toggle, for running and for freeing the cursor. Each test reaches the playing state through
 * DesktopInputTests, sets its option, feeds key events to the simulated device and then reads the
 * resulting state. Running is read from a static property, the cursor from the device.
 */
using Raylib_cs;
using Timberhold.Desktop.Input;

namespace Timberhold.Tests.Desktop;

/// <summary>
/// IsRunning is static, and xUnit runs the classes of one collection one after another, so they
/// cannot disturb each other's state.
/// </summary>
[Collection("Registry")]
public sealed class HoldOrToggleTests
{
    /// <summary>
    /// Each step is one frame: "run" and "let go" press and release Shift, "walk" and "stand" press
    /// and release W, "pause" and "resume" are Esc, "orders" opens Aisa's orders and "cancel" closes them.
    /// </summary>
    [Theory]
    [InlineData(false, "walk run", true)]
    [InlineData(false, "walk run let-go", false)]
    [InlineData(true, "walk run let-go", true)]
    [InlineData(true, "walk run let-go run let-go", false)]
    [InlineData(true, "walk run let-go stand", false)]
    [InlineData(true, "run let-go walk", true)]
    [InlineData(true, "walk run let-go pause resume", false)]
    [InlineData(true, "walk run let-go orders cancel", false)]
    [InlineData(true, "walk run let-go stand walk", false)]
    [InlineData(true, "walk run let-go pause resume run let-go", true)]
    public void Run_is_held_or_toggled_and_a_toggle_ends_on_stopping_or_on_a_panel(bool toggle, string steps, bool running)
    {
        var play = DesktopInputTests.Reach("playing");
        play.Options.ToggleRun = toggle;
        var shift = InputSource.Key(KeyboardKey.LeftShift);
        var forward = InputSource.Key(KeyboardKey.W);

        foreach (var step in steps.Split(' '))
        {
            switch (step)
            {
                case "run": play.Device.Down(shift); break;
                case "let-go": play.Device.Up(shift); break;
                case "walk": play.Device.Down(forward); break;
                case "stand": play.Device.Up(forward); break;
                case "pause" or "resume": play.Device.Tap(KeyboardKey.Escape); break;
                case "orders": play.Device.Tap(KeyboardKey.One); break;
                case "cancel": play.Device.Tap(KeyboardKey.Escape); break;
            }
            // A frame after each step lets a press and its release be seen separately; "run
            // let-go" is thus two frames, and with the toggle on, the release leaves running on.
            play.Frame();
        }

        Assert.Equal(running, UB_Object_Manager.IsRunning);
    }

    [Fact]
    public void A_toggled_free_cursor_stays_free_until_pressed_again()
    {
        var play = DesktopInputTests.Reach("playing");
        play.Options.ToggleFreeCursor = true;

        play.Key(KeyboardKey.LeftAlt);
        // Three frames pass with no new press, which a cursor freed only while the key is held
        // would not survive.
        play.Frame(3);
        Assert.False(play.Device.CursorCaptured);

        play.Key(KeyboardKey.LeftAlt);
        Assert.True(play.Device.CursorCaptured);
    }
}
