/*
 * Plays the game through a simulated mouse, keyboard and pad, and checks what clicks, keys, focus,
 * cursor capture and mouse look do in play and over each panel. Most tests call Reach, which
 * builds a fresh DesktopPlay and brings it to a named state; they then give input through its
 * Device, or through the Click and Key shortcuts, and run frames so that the game takes it in.
 * Results are read from the scene, the clock, the arrow count and the input layer. The state names
 * are plain strings shared by the test rows and the switches in Reach, so both must change
 * together.
 */
using Raylib_cs;
using Timberhold.Desktop;
using Timberhold.Desktop.Input;

namespace Timberhold.Tests.Desktop;

/// <summary>
/// xUnit runs the classes of one collection one after another, which matters because the tests read
/// static game state such as UB_Object_Manager.IsTimerRunning and Sensitivity.
/// </summary>
[Collection("Registry")]
public sealed class DesktopInputTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_make_one_click_from_the_mouse_keyboard_and_bow()
    {
        var play = new DesktopPlay();

        play.Click("btnIntro");
        Assert.True(play.IsShown("pnlIntro2"));
        play.Key(KeyboardKey.Enter);
        Assert.True(play.IsShown("pnlIntro3"));

        // From page 3 the first Enter brings up the horde report and the second starts the horde,
        // which captures the cursor for aiming.
        play.Key(KeyboardKey.Enter);
        play.Key(KeyboardKey.Enter);
        play.Frame(15);
        Assert.True(play.Device.CursorCaptured);
        // Counted only once play has begun, so the difference of one below comes from this single
        // tap of the bow.
        var arrows = play.Arrows;
        play.Device.Tap(DesktopPlay.LeftMouse);
        play.Frame();
        Assert.Equal(arrows - 1, play.Arrows);
    }

    /// <summary>Every panel's buttons, each clicked twice in quick succession, as a double-click would.</summary>
    public static TheoryData<string, string> PanelButtons()
    {
        // Each row pairs a state that Reach can set up with a widget that can be clicked there.
        // Sliders are listed beside the buttons, as a click on them must not reach the bow either.
        var data = new TheoryData<string, string>
        {
            { "intro", "btnIntro" },
            { "intro page 2", "btnIntro" },
            { "intro page 3", "btnIntro" },
            { "intro with a stored horde", "btnContinue" },
            { "report", "btnHorde" },
            { "settings", "btnSettingsOK" },
            { "settings", "sldLook" },
            { "market", "btnWatchAds" },
            { "market", "btnAdsCancel" },
            { "no network", "btnInternetContinue" },
            { "end", "btnRate" },
            { "end", "btnSocial" },
            { "end", "btnAppOne" },
            { "end", "btnAppTwo" },
            { "pause menu", "btnResume" },
            { "pause menu", "btnOptions" },
            { "pause menu", "btnControls" },
            { "pause menu", "btnQuit" },
            { "options", "btnOptionsBack" },
            { "options", "sldMasterVolume" },
            { "options", "btnMuted" },
            { "options", "btnOptionsTabControls" },
            { "options", "btnOptionsReset" },
            { "controls", "btnControlsBack" },
            { "controls", "btnBindShoot0" },
            { "controls", "btnControlsReset" },
            { "quit question", "btnQuitNo" },
            { "cursor freed in play", "btnAisa" },
            { "cursor freed in play", "btnSettings" },
            { "cursor freed in play", "btnPause" },
        };
        // The order buttons share one state, the panel opened for the first survivor.
        foreach (var order in new[] { "btnWood", "btnVegetable", "btnScrap", "btnPotion", "btnArrow", "btnFood", "btnRest", "btnGuard", "btnCancel" })
            data.Add("orders", order);
        return data;
    }

    [Theory]
    [MemberData(nameof(PanelButtons))]
    public void No_click_on_a_panel_spends_an_arrow(string state, string widget)
    {
        var play = Reach(state);
        // The count is taken after the state is set up and before the first click, so an arrow
        // lost to either click shows.
        var arrows = play.Arrows;

        // The second click lands where the first did, whatever the first opened or closed.
        play.Click(widget);
        // If the first click closed the panel and play went on, this one falls on the world with
        // the cursor perhaps captured again. The 12 frames after it leave time for a shot to show
        // in the count.
        play.Device.Tap(DesktopPlay.LeftMouse);
        play.Frame(12);

        Assert.Equal(arrows, play.Arrows);
    }

    /// <summary>
    /// Esc closes the top panel by its own cancel action, and elsewhere opens or closes the pause
    /// menu; the time scale is what the game gives that state. A second Esc closes the pause menu
    /// again without resuming a world that a panel holds still; over play it pauses again.
    /// </summary>
    [Theory]
    [InlineData("playing", null, true, 0f, 1f)]
    [InlineData("intro", null, true, 0f, 1f)]
    [InlineData("report", null, true, 0f, 1f)]
    [InlineData("report after a cleared horde", null, true, 0f, 0f)]
    [InlineData("settings", "pnlSettings", false, 1f, 0f)]
    [InlineData("market", "pnlAds", false, 1f, 0f)]
    [InlineData("orders", "pnlSpeech", false, 1f, 0f)]
    [InlineData("no network", null, true, 0f, 0f)]
    [InlineData("end", null, true, 0f, 0f)]
    [InlineData("pause menu", "pnlPauseMenu", false, 1f, 0f)]
    [InlineData("options", "pnlOptions", true, 0f, 1f)]
    [InlineData("controls", "pnlControls", true, 0f, 1f)]
    public void Escape_cancels_the_top_panel_or_toggles_the_pause_menu(string state, string? closed, bool pauseMenu, float timeScale, float afterSecondEscape)
    {
        var play = Reach(state);
        // Listed before the key is pressed; afterwards a panel closed by mistake would be missing
        // from the list and go unnoticed.
        var shownBefore = ShownPanels(play);

        play.Key(KeyboardKey.Escape);

        // A null means that the state has no panel for Escape to close, so the pause menu is
        // expected instead.
        if (closed is not null) Assert.False(play.IsShown(closed));
        Assert.Equal(pauseMenu, play.IsShown("pnlPauseMenu"));
        Assert.Equal(timeScale, play.Game.Clock.TimeScale);
        // A panel without a cancel action stays under the pause menu.
        foreach (var panel in shownBefore.Where(panel => panel != closed)) Assert.True(play.IsShown(panel), panel + " was closed");

        play.Key(KeyboardKey.Escape);
        // For "settings" the first Escape closes the panel and the clock runs at 1, then the
        // second pauses at 0. For "options" it is the reverse: back to the pause menu at 0, then
        // resumed at 1. After a cleared horde the clock stood at 0 before the menu opened, and
        // closing the menu leaves it there.
        Assert.Equal(afterSecondEscape, play.Game.Clock.TimeScale);
    }

    [Fact]
    public void Pausing_from_play_writes_the_games_pause_message_and_resuming_its_resume_message()
    {
        var play = Reach("playing");

        play.Key(KeyboardKey.Escape);
        Assert.Equal("Game is paused", play.Run.Text("txtDisplay"));
        Assert.False(play.Device.CursorCaptured);

        play.Click("btnResume");
        Assert.Equal("Game is resumed", play.Run.Text("txtDisplay"));
        Assert.False(play.IsShown("pnlPauseMenu"));
        // The click has closed the menu, but the cursor is checked only after one more frame, in
        // which the input layer can capture it again.
        play.Frame();
        Assert.True(play.Device.CursorCaptured);
    }

    [Fact]
    public void The_hint_key_closes_a_hint_without_freeing_the_cursor_and_the_hint_button_names_it()
    {
        var play = Reach("playing");
        var hints = play.Game.Scene.FindObject("Canvas")!.Find<FirstPlayHints>()!;
        // The first hint need not be up as soon as play starts, so the game runs for up to a
        // second until one is.
        Assert.True(play.Game.RunUntil(() => hints.Shown is not null, 1f));
        play.Frame();
        Assert.Equal("Got it (H)", play.Game.Scene.FindObject("btnHintOK")!.Find<Button>()!.Label);

        play.Key(KeyboardKey.H);
        Assert.Null(hints.Shown);
        Assert.True(play.Device.CursorCaptured);
        // The stored value marks the hint as dismissed. That it is found under the Orders key also
        // shows which hint comes first.
        Assert.Equal("1", play.Run.Preferences.GetString(FirstPlayHints.StoredKey(FirstPlayHints.Hint.Orders)));

        // TryBind answers null when it accepts the key; anything else would be a refusal.
        Assert.Null(play.Bindings.TryBind(InputAction.DismissHint, 0, InputSource.Key(KeyboardKey.G)));
        // No frame runs between the rebinding and the check, so the menus are refreshed by hand to
        // bring the label up to date.
        play.Input.Menus.Refresh();
        Assert.Equal("Got it (G)", play.Game.Scene.FindObject("btnHintOK")!.Find<Button>()!.Label);
    }

    [Fact]
    public void Losing_the_focus_in_play_opens_the_pause_menu_and_it_stays_when_the_focus_returns()
    {
        var play = Reach("playing");

        // Only the loss of focus changes here; no key is pressed, so the pause menu can have no
        // other cause.
        play.Device.Focused = false;
        play.Frame();
        Assert.True(play.IsShown("pnlPauseMenu"));
        Assert.Equal(0f, play.Game.Clock.TimeScale);

        play.Device.Focused = true;
        play.Frame(5);
        Assert.True(play.IsShown("pnlPauseMenu"));
    }

    [Theory]
    [InlineData("intro", "page 2")]
    [InlineData("intro with a stored horde", "page 2")]
    [InlineData("report", "horde started")]
    [InlineData("settings", "settings closed")]
    [InlineData("market", "market watched")]
    [InlineData("no network", "network notice closed")]
    [InlineData("end", "played again")]
    [InlineData("pause menu", "resumed")]
    [InlineData("quit question", "back to the pause menu")]
    public void Enter_and_space_press_the_main_action_of_the_top_panel(string state, string outcome)
    {
        // Each key gets a game of its own, since the first press already leaves the state under
        // test.
        foreach (var key in new[] { KeyboardKey.Enter, KeyboardKey.Space })
        {
            var play = Reach(state);
            // Kept so that "played again" can be told by identity: a restart has to put another
            // Scene object in place, and not just show the intro over the old one.
            var scene = play.Game.Scene;

            play.Key(key);
            play.Frame();

            // The last arm stands for "back to the pause menu", where the main action of the quit
            // question is the answer that does not quit. A new outcome needs an arm of its own, or
            // it would be judged by that one.
            Assert.True(outcome switch
            {
                "page 2" => play.IsShown("pnlIntro2"),
                "horde started" => !play.IsShown("pnlHorde") && UB_Object_Manager.IsTimerRunning && play.Game.Clock.TimeScale == 1f,
                "settings closed" => !play.IsShown("pnlSettings"),
                "market watched" => !play.IsShown("pnlAds") && play.Game.Clock.TimeScale == 1f,
                "network notice closed" => !play.IsShown("pnlInternet"),
                "played again" => play.Game.Scene != scene && play.IsShown("pnlIntro"),
                "resumed" => !play.IsShown("pnlPauseMenu") && play.Game.Clock.TimeScale == 1f,
                _ => play.IsShown("pnlPauseMenu") && !play.Input.Menus.QuitRequested,
            }, $"{key} over {state}: not {outcome}");
        }
    }

    [Fact]
    public void Tab_the_arrows_and_the_cursor_move_the_focus_and_left_and_right_move_a_focused_slider()
    {
        // The market, the orders, the options and the pause menu are each reached afresh, so the
        // focus begins on the panel's own first choice each time.
        var play = Reach("market");
        Assert.Equal("btnWatchAds", play.Input.Focused?.Owner.Name);
        play.Key(KeyboardKey.Tab);
        Assert.Equal("btnAdsCancel", play.Input.Focused?.Owner.Name);
        // The cursor moving onto a button takes the focus too.
        play.Device.MousePosition = play.Game.Pointer.CentreOf<Button>("btnWatchAds");
        play.Frame();
        Assert.Equal("btnWatchAds", play.Input.Focused?.Owner.Name);
        // Tab goes on from the button the cursor chose, so Enter presses btnAdsCancel and the
        // panel closes.
        play.Key(KeyboardKey.Tab);
        play.Key(KeyboardKey.Enter);
        Assert.False(play.IsShown("pnlAds"));

        play = Reach("orders");
        Assert.Equal("btnWood", play.Input.Focused?.Owner.Name);
        // The orders run down the panel, each with its line beside it.
        play.Key(KeyboardKey.Down);
        Assert.Equal("btnVegetable", play.Input.Focused?.Owner.Name);
        play.Key(KeyboardKey.Down);
        Assert.Equal("btnScrap", play.Input.Focused?.Owner.Name);
        play.Key(KeyboardKey.Up);
        Assert.Equal("btnVegetable", play.Input.Focused?.Owner.Name);

        play = Reach("options");
        Assert.Equal("sldMasterVolume", play.Input.Focused?.Owner.Name);
        // Steps are measured from the starting volume, whatever it is. One press adds 5 and the
        // two repeats 10 more, so 60 would go to 65 and then to 75.
        var volume = play.Options.MasterVolume;
        play.Key(KeyboardKey.Right);
        Assert.Equal(volume + 5, play.Options.MasterVolume);
        // Held on, the key repeats: the slider goes on moving, and a held Enter presses nothing again.
        play.Device.Repeat(KeyboardKey.Right);
        play.Device.Repeat(KeyboardKey.Right);
        play.Frame();
        Assert.Equal(volume + 15, play.Options.MasterVolume);
        // Left and right belong to the slider, while up and down still move the focus away from
        // it.
        play.Key(KeyboardKey.Down);
        Assert.Equal("sldEffectsVolume", play.Input.Focused?.Owner.Name);

        play = Reach("pause menu");
        // The focus is on the button that resumes. A repeat with no fresh press must not press it,
        // or an Enter held from an earlier panel would close this menu at once.
        play.Device.Repeat(KeyboardKey.Enter);
        play.Frame();
        Assert.True(play.IsShown("pnlPauseMenu"));
    }

    /// <summary>A full-screen advert's Close has the focus: what presses it, what closes the card as a cancel, and what does neither.</summary>
    [Theory]
    [InlineData("click on Close", true)]
    [InlineData("click beside Close", false)]
    [InlineData("Enter", true)]
    [InlineData("Space", true)]
    [InlineData("Esc", true)]
    [InlineData("pad A", true)]
    [InlineData("pad B", true)]
    [InlineData("W", false)]
    [InlineData("right mouse button on Close", false)]
    [InlineData("held Enter repeating", false)]
    public void A_full_screen_advert_closes_from_the_keyboard_and_pad_as_from_a_click(string input, bool closes)
    {
        var play = Reach("playing");
        var close = AdvertOverlay.CloseButton(1f, play.Game.CanvasSize.Width, play.Game.CanvasSize.Height);
        // Apart from the "beside" case the pointer rests on the middle of Close. The right button
        // and W therefore fail because of what they are, and not because of where the pointer is.
        play.Device.MousePosition = input == "click beside Close" ? new Vector2(close.X - 20f, close.Y) : new Vector2(close.X + close.Width / 2f, close.Y + close.Height / 2f);
        var arrows = play.Arrows;
        switch (input)
        {
            case "held Enter repeating": play.Device.Repeat(KeyboardKey.Enter); break;
            default:
                play.Device.Tap(input switch
                {
                    "click on Close" or "click beside Close" => DesktopPlay.LeftMouse,
                    "right mouse button on Close" => InputSource.Mouse(MouseButton.Right),
                    "Enter" => InputSource.Key(KeyboardKey.Enter),
                    "Space" => InputSource.Key(KeyboardKey.Space),
                    "Esc" => InputSource.Key(KeyboardKey.Escape),
                    "pad A" => InputSource.Pad(GamepadButton.RightFaceDown),
                    "pad B" => InputSource.Pad(GamepadButton.RightFaceRight),
                    _ => InputSource.Key(KeyboardKey.W),
                });
                break;
        }

        // Suspend takes the place of a normal frame while the advert is up: it reads the device
        // and its result tells Closes what was pressed. The game itself does not run until the
        // frames below.
        Assert.Equal(closes, AdvertOverlay.Closes(play.Input.Suspend(play.Game), close));
        // What the advert took never reaches the game behind it.
        play.Frame(3);
        // A click or Escape left over from the advert would show here as a spent arrow or an open
        // pause menu.
        Assert.Equal(arrows, play.Arrows);
        Assert.False(play.IsShown("pnlPauseMenu"));
    }

    [Fact]
    public void A_frame_under_an_advert_lets_every_held_control_go_and_allocates_nothing()
    {
        var play = Reach("playing");
        play.Device.Down(DesktopPlay.LeftMouse);
        play.Device.Down(InputSource.Key(KeyboardKey.W));
        play.Frame();
        // The bow's button is found by the control it is bound to. Single fails the test if there
        // is none or more than one.
        var bow = play.Game.Scene.FindAll<Button>().Single(button => button.Owner.Find<ControlBinding>() is { Control: DeviceControl.Attack });
        Assert.True(bow.IsHeld);

        // This first call lets the held controls go and is kept out of the measurement. The
        // allocation count is read after it, so the ten calls that follow stand for the steady
        // state of an advert on screen.
        play.Input.Suspend(play.Game);
        Assert.False(bow.IsHeld);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 10; frame++) play.Input.Suspend(play.Game);
        // The counter belongs to this thread, so the test must do nothing else between the two
        // readings that could allocate.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void While_the_mouse_aims_the_hud_says_which_key_frees_the_cursor_and_hides_that_under_a_panel()
    {
        var play = Reach("playing");
        Assert.Equal("Hold Alt to click the buttons and names", play.Run.Text("txtCursorHint"));

        // Alt is held down across several frames rather than tapped, because the cursor stays free
        // only while the key is down.
        var alt = InputSource.Key(KeyboardKey.LeftAlt);
        play.Device.Down(alt);
        play.Frame();
        Assert.Equal("Cursor free: click a button or a name", play.Run.Text("txtCursorHint"));
        var arrows = play.Arrows;
        play.Click("btnSettings");
        Assert.True(play.IsShown("pnlSettings"));
        Assert.False(play.IsShown("txtCursorHint"));
        Assert.Equal(arrows, play.Arrows);
        // Alt goes up before Escape closes the settings, so play returns to aiming and the hint to
        // its first wording.
        play.Device.Up(alt);
        play.Key(KeyboardKey.Escape);

        // The words follow the binding.
        play.Bindings.Clear(InputAction.FreeCursor, 1);
        Assert.Null(play.Bindings.TryBind(InputAction.FreeCursor, 0, InputSource.Key(KeyboardKey.C)));
        play.Frame();
        Assert.Equal("Hold C to click the buttons and names", play.Run.Text("txtCursorHint"));
        // Escape over play opens the pause menu, and the hint must hide under it as it did under
        // the settings.
        play.Key(KeyboardKey.Escape);
        Assert.False(play.IsShown("txtCursorHint"));
    }

    [Theory]
    [InlineData(KeyboardKey.One, "btnAisa")]
    [InlineData(KeyboardKey.Four, "btnKumiko")]
    [InlineData(KeyboardKey.Six, "btnTina")]
    public void The_order_panel_marks_its_survivor_in_the_list_while_it_is_open(KeyboardKey key, string button)
    {
        // The number key picks the survivor by place in the list. OrderedSurvivor is null before
        // the panel opens and again once Escape has closed it, so no mark can outlast the panel.
        var play = Reach("playing");
        Assert.Null(play.Input.OrderedSurvivor);

        play.Key(key);
        Assert.True(play.IsShown("pnlSpeech"));
        Assert.Equal(button, play.Input.OrderedSurvivor?.Owner.Name);

        play.Key(KeyboardKey.Escape);
        Assert.Null(play.Input.OrderedSurvivor);
    }

    /// <summary>
    /// Freed again, the cursor is put back where it was captured: over the order clicked for the
    /// last survivor. That jump, a frame or a few late, leaves the focus on the panel's first order;
    /// the hand moving onto an order at once still takes it.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void The_order_panel_opens_focused_on_its_first_order_though_the_freed_pointer_lands_on_the_last_order_clicked(int framesLate)
    {
        var play = Reach("playing");
        play.Key(KeyboardKey.Six);
        play.Click("btnFood");
        Assert.False(play.IsShown("pnlSpeech"));
        // The click left the pointer on btnFood. That place is kept and the pointer moved away, so
        // that putting it back later is a real jump, as when a captured cursor is freed.
        var wherePutBack = play.Device.MousePosition;
        play.Device.MousePosition = Vector2.Zero;
        play.Frame(10);

        play.Key(KeyboardKey.Three);
        Assert.True(play.IsShown("pnlSpeech"));
        // Sets how late the jump comes: with 1 no further frame passes before it, with 3 two
        // frames do.
        play.Frame(framesLate - 1);
        play.Device.MousePosition = wherePutBack;
        play.Frame(3);
        Assert.Equal("btnWood", play.Input.Focused?.Owner.Name);

        // A second move, made soon after the jump, must count as the hand's own. A rule that
        // ignored the pointer for good after opening would fail here.
        play.Device.MousePosition = play.Game.Pointer.CentreOf<Button>("btnScrap");
        play.Frame();
        Assert.Equal("btnScrap", play.Input.Focused?.Owner.Name);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void The_mouse_turns_the_view_by_its_motion_whatever_the_frame_rate(int frameRate)
    {
        var play = Reach("playing");
        var body = play.Game.Scene.FindObject("Player")!.Placement;
        var start = Heading(body.Forward);
        // Forward is +Z at zero rotation and up is +Y, so the player's right is -X. It is taken
        // before the turn, to judge the direction against the starting view.
        var right = Vector3.Transform(-Vector3.UnitX, body.Rotation);
        var look = play.Game.Scene.FindObject("Player")!.Find<UB_PlayerLook>()!;

        // 600 pixels right and 300 up over one second, in even steps.
        for (var i = 0; i < frameRate; i++)
        {
            // The same path is cut into the frame rate's steps: 20 pixels right and 10 up per
            // frame at 30, about 4.2 and 2.1 at 144. A look that also multiplied by frame time
            // would give different totals.
            play.Device.MoveMouse(new Vector2(600f, -300f) / frameRate);
            play.Frame(1, 1f / frameRate);
        }

        var degreesPerPixel = UB_Object_Manager.Sensitivity * UB_PlayerLook.DegreesPerPixel;
        // Only the size of the turn is compared here, to two decimals; the next check gives its
        // direction. Both need a turn below 180 degrees, since DeltaAngle wraps beyond that.
        Assert.Equal(600f * degreesPerPixel, MathF.Abs(DeltaAngle(start, Heading(body.Forward))), 2);
        Assert.True(Vector3.Dot(body.Forward, right) > 0f, "moving the mouse right turned the view left");
        // Moving the mouse up lowers xRotation, so 300 pixels up come out negative.
        Assert.Equal(-300f * degreesPerPixel, look.xRotation, 2);
    }

    [Theory]
    [InlineData(false, 80f)]
    [InlineData(true, -80f)]
    public void Mouse_look_stops_at_80_degrees_of_pitch_and_inverts_on_request(bool invert, float pitch)
    {
        var play = Reach("playing");
        play.Options.InvertY = invert;
        var look = play.Game.Scene.FindObject("Player")!.Find<UB_PlayerLook>()!;

        // Far more than the limit needs in one frame, so the pitch has to stop at exactly 80, or
        // at -80 when inverted.
        play.Device.MoveMouse(new Vector2(0f, 5000f));
        play.Frame();
        Assert.Equal(pitch, look.xRotation);

        // The view must leave the limit at once. If the overshoot were stored, these 50 pixels
        // would only eat into it and the pitch would stay put. MathF.Sign makes one formula serve
        // both rows: down from 80, or up from -80.
        play.Device.MoveMouse(new Vector2(0f, -50f));
        play.Frame();
        Assert.Equal(pitch - MathF.Sign(pitch) * 50f * UB_Object_Manager.Sensitivity * UB_PlayerLook.DegreesPerPixel, look.xRotation, 3);
    }

    [Fact]
    public void Hidden_touch_controls_take_no_click_and_shown_ones_do()
    {
        var play = Reach("playing");
        var attack = play.Game.Scene.FindObject("btnAttack")!.Find<Button>()!;
        var arrows = play.Arrows;
        // With the cursor captured a left click would draw the bow wherever it fell, so Alt frees
        // it first and the click counts only by what lies under it.
        play.Device.Down(InputSource.Key(KeyboardKey.LeftAlt));
        play.Frame();
        Assert.False(play.Device.CursorCaptured);

        play.Device.MousePosition = attack.ResolveRect(play.Game.CanvasSize).Centre;
        play.Device.Tap(DesktopPlay.LeftMouse);
        play.Frame();
        Assert.Equal(arrows, play.Arrows);

        // The pointer and Alt stay as they were; only this option changes between the two taps, so
        // the arrow spent is the button's doing.
        play.Options.TouchControlsShown = true;
        play.Device.Tap(DesktopPlay.LeftMouse);
        play.Frame();
        Assert.Equal(arrows - 1, play.Arrows);
    }

    /// <summary>Sets up the named state through the same input a player gives.</summary>
    internal static DesktopPlay Reach(string state)
    {
        // Stored values have to be there when the game is built, so this state differs at
        // construction and not by later input.
        var play = state == "intro with a stored horde" ? new DesktopPlay(("mH", "4")) : new DesktopPlay();
        // The first switch decides how far to go through the intro; names it doesn't list,
        // "playing" among them, start a horde. The second then opens a panel from play. A misspelt
        // name matches neither and comes back as plain play, so check the spelling when adding
        // rows.
        switch (state)
        {
            case "intro page 2":
                play.Click("btnIntro");
                break;
            case "intro page 3":
                play.Click("btnIntro");
                play.Click("btnIntro");
                break;
            case "report":
                play.Click("btnIntro");
                play.Click("btnIntro");
                play.Click("btnIntro");
                break;
            case "intro" or "intro with a stored horde":
                break;
            default:
                play.StartPlaying();
                break;
        }
        switch (state)
        {
            case "report after a cleared horde":
                // The clock is stopped before the report is shown, which sets this state apart
                // from the first report: closing a pause menu over it must leave the world still.
                play.Game.Clock.TimeScale = 0f;
                play.Run.Canvas.DisplayHordeInfo();
                break;
            case "settings":
                play.Run.Canvas.BtnSettingsClicked();
                break;
            case "market":
                play.Run.Canvas.DisplayAds();
                break;
            case "orders":
                play.Key(KeyboardKey.One);
                break;
            case "no network":
                // The network is away for two frames, enough to bring up the notice, and then
                // back, so the tests start with the notice still open and the network reachable.
                play.Run.Device.Reachability = NetworkReachability.NotReachable;
                play.Frame(2);
                play.Run.Device.Reachability = NetworkReachability.ViaLocalNetwork;
                break;
            case "end":
                // The pages are set before EndGame opens the end panel, so its buttons have them
                // when the tests click.
                play.Run.Canvas.links = Ui.LinkTests.Pages;
                play.Run.Canvas.EndGame("Bob");
                break;
            case "pause menu":
                play.Key(KeyboardKey.Escape);
                break;
            case "options":
                // Options, controls and the quit question are opened from the pause menu, as a
                // player would, so it is there to go back to.
                play.Key(KeyboardKey.Escape);
                play.Click("btnOptions");
                break;
            case "controls":
                play.Key(KeyboardKey.Escape);
                play.Click("btnControls");
                break;
            case "quit question":
                play.Key(KeyboardKey.Escape);
                play.Click("btnQuit");
                break;
            case "cursor freed in play":
                // Never released here, so the cursor is still free when the test starts clicking.
                play.Device.Down(InputSource.Key(KeyboardKey.LeftAlt));
                break;
        }
        // One more frame lets the input layer take in the new state, such as the focus and the
        // cursor, before the test looks at it.
        play.Frame();
        return play;
    }

    /// <summary>
    /// Only panels named here are watched by the Escape test, so a new panel has to be added for
    /// its closing by mistake to be noticed.
    /// </summary>
    private static readonly string[] Panels =
        ["pnlIntro", "pnlHorde", "pnlSettings", "pnlAds", "pnlSpeech", "pnlInternet", "pnlEnd", "pnlPauseMenu", "pnlOptions", "pnlControls"];

    private static List<string> ShownPanels(DesktopPlay play) => Panels.Where(play.IsShown).ToList();

    /// <summary>
    /// Degrees about the vertical axis, from -180 to 180: 0 along +Z and 90 along +X.
    /// </summary>
    private static float Heading(Vector3 forward) => MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// The shortest signed turn, from -180 up to but not including 180. From 170 to -170 it is
    /// (-340 + 540) % 360 - 180 = 20, and not -340. Headings differ by at most 360, so adding 540
    /// keeps the left side of % positive, which matters because C# gives a negative remainder for a
    /// negative one.
    /// </summary>
    private static float DeltaAngle(float from, float to) => (to - from + 540f) % 360f - 180f;
}
