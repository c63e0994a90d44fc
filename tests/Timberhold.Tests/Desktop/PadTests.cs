/*
 * Checks gamepad play: how stick input is scaled, which button names the prompts show, what
 * unplugging does, and how the focus moves through the HUD and menus. The first tests call
 * PadSticks and PadLayouts directly. The others reach the playing state, set PadName to connect a
 * pad, send input to the simulated device and run frames before they read the focus, panels or
 * cursor. The order of input matters there, since prompts and the pause on unplugging depend on
 * which device was used last.
 */
using Raylib_cs;
using Timberhold.Desktop.Input;

namespace Timberhold.Tests.Desktop;

[Collection("Registry")]
public sealed class PadTests
{
    /// <summary>
    /// Raylib names the face buttons by position, so these stay the same whatever letter or shape
    /// the pad prints on them.
    /// </summary>
    private static readonly InputSource PadA = InputSource.Pad(GamepadButton.RightFaceDown);
    private static readonly InputSource PadBack = InputSource.Pad(GamepadButton.RightFaceRight);
    private static readonly InputSource View = InputSource.Pad(GamepadButton.MiddleLeft);

    /// <summary>
    /// The expected length is (length - dead zone) / (1 - dead zone), capped at 1, along the
    /// stick's direction. For (0.3889, 0.3889) the length is 0.55, so 0.45 / 0.9 gives 0.5, or
    /// 0.3536 on each axis. A length equal to the dead zone still gives zero.
    /// </summary>
    [Theory]
    // Within the dead zone, a worn stick's rest included: still.
    [InlineData(0f, 0f, 0.1f, 0f, 0f)]
    [InlineData(0.07f, 0.07f, 0.1f, 0f, 0f)]
    [InlineData(0.1f, 0f, 0.1f, 0f, 0f)]
    // Just past it, barely moving: no jump to the dead zone's size.
    [InlineData(0.11f, 0f, 0.1f, 0.0111f, 0f)]
    // Half way through the rest of the reach gives half speed, in the stick's own direction.
    [InlineData(0f, -0.55f, 0.1f, 0f, -0.5f)]
    [InlineData(0.3889f, 0.3889f, 0.1f, 0.3536f, 0.3536f)]
    [InlineData(1f, 0f, 0.1f, 1f, 0f)]
    // A square pad's corner reads as full reach, no further.
    [InlineData(1f, 1f, 0.1f, 0.7071f, 0.7071f)]
    // No dead zone gives the stick as it is; a wide one still reaches full speed.
    [InlineData(0.02f, 0f, 0f, 0.02f, 0f)]
    [InlineData(0.75f, 0f, 0.5f, 0.5f, 0f)]
    public void The_dead_zone_is_round_and_the_reach_beyond_it_is_rescaled(float x, float y, float deadZone, float expectedX, float expectedY)
    {
        var stick = PadSticks.DeadZone(new Vector2(x, y), deadZone);

        Assert.Equal(expectedX, stick.X, 3);
        Assert.Equal(expectedY, stick.Y, 3);
    }

    /// <summary>
    /// "Wireless Controller" occurs in the names of different makers' pads, so those words cannot
    /// decide the layout. An unrecognised or empty name falls back to Xbox.
    /// </summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", PadLayout.Xbox)]
    [InlineData("Microsoft X-Box 360 pad", PadLayout.Xbox)]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadLayout.PlayStation)]
    [InlineData("PS5 Controller", PadLayout.PlayStation)]
    [InlineData("DualSense Wireless Controller", PadLayout.PlayStation)]
    [InlineData("Nintendo Switch Pro Controller", PadLayout.Nintendo)]
    [InlineData("Joy-Con (L/R)", PadLayout.Nintendo)]
    [InlineData("Logitech Gamepad F310", PadLayout.Xbox)]
    [InlineData("", PadLayout.Xbox)]
    public void A_pads_name_tells_its_layout(string name, PadLayout layout) => Assert.Equal(layout, PadLayouts.FromName(name));

    /// <summary>The hint's button names the key that closes it, or the pad's button as that pad prints it while the pad was used last.</summary>
    [Theory]
    [InlineData("Xbox Wireless Controller", PadPrompts.Automatic, "Got it (Y)")]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadPrompts.Automatic, "Got it (Triangle)")]
    [InlineData("Nintendo Switch Pro Controller", PadPrompts.Automatic, "Got it (X)")]
    [InlineData("Logitech Gamepad F310", PadPrompts.PlayStation, "Got it (Triangle)")]
    [InlineData("Sony Interactive Entertainment Wireless Controller", PadPrompts.Xbox, "Got it (Y)")]
    public void Prompts_name_the_pad_in_use_and_the_keyboard_once_it_is_used_again(string padName, PadPrompts choice, string padPrompt)
    {
        var play = DesktopInputTests.Reach("playing");
        play.Options.PadPrompts = choice;
        play.Device.PadName = padName;
        var hints = play.Game.Scene.FindObject("Canvas")!.Find<FirstPlayHints>()!;
        // The button's label can only be checked once a hint is up, so the game runs until one is
        // shown.
        Assert.True(play.Game.RunUntil(() => hints.Shown is not null, 1f));
        var button = play.Game.Scene.FindObject("btnHintOK")!.Find<Button>()!;
        play.Frame();
        // The pad is already connected, but the prompt names the key until the pad is actually
        // used.
        Assert.Equal("Got it (H)", button.Label);

        play.Device.LeftStick = new Vector2(0f, 0.8f);
        play.Frame();
        Assert.Equal(padPrompt, button.Label);
        Assert.Contains("runs", play.Game.Scene.FindObject("pnlIntro2Text")!.Find<Text>()!.Value);

        // The stick is centred first, so the key is the only input held in the frame that switches
        // the prompt back.
        play.Device.LeftStick = Vector2.Zero;
        play.Device.Down(InputSource.Key(KeyboardKey.W));
        play.Frame();
        Assert.Equal("Got it (H)", button.Label);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Unplugging_the_pad_in_use_pauses_play(bool padUsedLast, bool pauses)
    {
        var play = DesktopInputTests.Reach("playing");
        play.Device.PadName = "Xbox Wireless Controller";
        // This frame lets the input see the pad connected; without it there would be no change to
        // notice when the name is cleared.
        play.Frame();
        play.Device.Tap(InputSource.Pad(GamepadButton.LeftThumb));
        play.Frame();
        // A key press after the pad's button makes the keyboard the last device used, so losing
        // the pad must not stop play.
        if (!padUsedLast) play.Key(KeyboardKey.W);

        play.Device.PadName = null;
        play.Frame();

        Assert.Equal(pauses, play.IsShown("pnlPauseMenu"));
        Assert.Equal(pauses ? 0f : 1f, play.Game.Clock.TimeScale);
    }

    /// <summary>With the pad alone: the HUD's names and buttons, a survivor's orders, the settings and the pause menu's pages.</summary>
    [Fact]
    public void The_pad_alone_reaches_the_huds_buttons_the_orders_the_settings_and_the_pause_menus_pages()
    {
        var play = DesktopInputTests.Reach("playing");
        play.Device.PadName = "Xbox Wireless Controller";
        var input = play.Input;

        Tap(play, View);
        Assert.False(play.Device.CursorCaptured);
        // Opening the HUD by pad frees the cursor and puts the focus on the first survivor, so one
        // step down reaches the second.
        Assert.Equal("btnAisa", input.Focused?.Name);
        Tap(play, InputSource.Pad(GamepadButton.LeftFaceDown));
        Assert.Equal("btnBob", input.Focused?.Name);
        Tap(play, PadA);
        Assert.True(play.IsShown("pnlSpeech"));
        Assert.Equal("btnWood", input.Focused?.Name);
        Tap(play, PadA);
        Assert.False(play.IsShown("pnlSpeech"));
        // Giving the order closes the panel at once, but the cursor's capture is only checked two
        // frames later.
        play.Frame(2);
        Assert.True(play.Device.CursorCaptured);

        // Up the list and across the top bar to Settings, then back out.
        Tap(play, View);
        // The loops stop as soon as Settings has the focus, so the number of buttons on the way is
        // not fixed. Their limits end the search if it is never reached, and the assertion after
        // them then fails.
        for (var i = 0; i < 3 && input.Focused?.Name != "btnSettings"; i++) Tap(play, InputSource.Pad(GamepadButton.LeftFaceUp));
        for (var i = 0; i < 12 && input.Focused?.Name != "btnSettings"; i++) Tap(play, InputSource.Pad(GamepadButton.LeftFaceRight));
        Assert.Equal("btnSettings", input.Focused?.Name);
        Tap(play, PadA);
        Assert.True(play.IsShown("pnlSettings"));
        Tap(play, PadBack);
        Assert.False(play.IsShown("pnlSettings"));

        Tap(play, InputSource.Pad(GamepadButton.MiddleRight));
        Assert.True(play.IsShown("pnlPauseMenu"));
        // One step down from the entry focused when the menu opens leads to Options.
        Tap(play, InputSource.Pad(GamepadButton.LeftFaceDown));
        Tap(play, PadA);
        Assert.True(play.IsShown("pnlOptions"));
        // Back leaves one level at a time: the first press closes the options page, the second the
        // pause menu.
        Tap(play, PadBack);
        Tap(play, PadBack);
        Assert.False(play.IsShown("pnlPauseMenu"));
        play.Frame(2);
        Assert.True(play.Device.CursorCaptured);
    }

    [Fact]
    public void The_pads_back_button_leaves_the_huds_buttons_for_play()
    {
        var play = DesktopInputTests.Reach("playing");
        play.Device.PadName = "Xbox Wireless Controller";

        Tap(play, View);
        Assert.NotNull(play.Input.Focused);
        Tap(play, PadBack);

        // Back must only drop the focus and recapture the cursor; the pause menu staying shut
        // shows that the press did nothing more.
        Assert.Null(play.Input.Focused);
        Assert.True(play.Device.CursorCaptured);
        Assert.False(play.IsShown("pnlPauseMenu"));
    }

    /// <summary>
    /// Runs one frame after the tap, so callers can check its effect straight away and successive
    /// taps fall in separate frames.
    /// </summary>
    private static void Tap(DesktopPlay play, InputSource source)
    {
        play.Device.Tap(source);
        play.Frame();
    }
}
