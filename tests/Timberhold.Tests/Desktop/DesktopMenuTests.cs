/*
 * Drives the desktop menus through a simulated device and checks the options and key bindings
 * behind them. Page tests get a play session from DesktopInputTests.Reach, already on the named
 * page, then click, press keys or move the pointer, run frames, and read focus, visible panels,
 * labels and live game values. Storage tests skip the pages and pass DesktopOptions and
 * KeyBindings through a preference store. Others hold the declared lists to the game's own
 * sliders, the readme and each other. Input set straight on the device needs a Frame call before
 * its effect can be checked.
 */
using Raylib_cs;
using Timberhold.Desktop;
using Timberhold.Desktop.Input;
using Timberhold.Tests.Ui;

namespace Timberhold.Tests.Desktop;

/// <summary>
/// Tests here read and change static game state such as UB_Object_Manager.Sensitivity and
/// IsRunning. Sharing a collection stops xUnit from running this class in parallel with the others
/// in it, which would mix up those values.
/// </summary>
[Collection("Registry")]
public sealed class DesktopMenuTests
{
    [Fact]
    public void The_intro_names_the_keys_as_bound_and_follows_a_rebinding()
    {
        var play = DesktopInputTests.Reach("controls");
        // Looks the text up anew on each call, so the assertion after the rebinding reads the page
        // as it then stands and not a copy taken earlier.
        string Page() => play.Game.Scene.FindObject("pnlIntro2Text")!.Find<Text>()!.Value;
        Assert.StartsWith("W A S D walk, Left Shift runs", Page());
        Assert.Contains("Left mouse shoots", Page());
        Assert.Contains("1 to 6 pick", Page());

        play.Click("btnBindWalkForward0");
        play.Key(KeyboardKey.I);

        Assert.StartsWith("I A S D walk", Page());
    }

    [Fact]
    public void A_binding_that_another_action_holds_is_refused_with_its_name_and_a_free_one_is_taken()
    {
        var play = DesktopInputTests.Reach("controls");

        // W belongs to walking forward, so the attempt must change neither side: running keeps
        // Left Shift, W still walks, and the message names the action that holds the key.
        play.Click("btnBindRun0");
        Assert.Equal("Press a key", Label(play, "btnBindRun0"));
        play.Key(KeyboardKey.W);
        Assert.Equal("W is already bound to Walk forward", Message(play));
        Assert.Equal(InputSource.Key(KeyboardKey.LeftShift), play.Bindings[InputAction.Run, 0]);
        Assert.Equal(InputAction.WalkForward, play.Bindings.ActionOf(InputSource.Key(KeyboardKey.W)));

        // Escape given to a waiting slot only ends the wait. The old key stays, and the page must
        // still be open, so the same press may not also count as going back.
        play.Click("btnBindRun0");
        play.Key(KeyboardKey.Escape);
        Assert.Equal(InputSource.Key(KeyboardKey.LeftShift), play.Bindings[InputAction.Run, 0]);
        Assert.True(play.IsShown("pnlControls"));

        play.Click("btnBindRun0");
        play.Key(KeyboardKey.Q);
        Assert.Equal("Q", Label(play, "btnBindRun0"));
        // The digit at the end of the button's name is the slot. Slot 2 takes pad buttons alone,
        // so E is turned down for its kind of device, although Q was taken by slot 0 just before.
        play.Click("btnBindRun2");
        play.Key(KeyboardKey.E);
        Assert.Equal("That slot takes a pad button", Message(play));
        // A cancelled wait must leave the slot able to listen again, hence the second click before
        // the mouse button is offered.
        play.Click("btnBindShoot1");
        play.Key(KeyboardKey.Escape);
        play.Click("btnBindShoot1");
        // The tap goes straight to the device and is seen in the next frame. No click is aimed at
        // a widget, because the button itself is the input to be bound.
        play.Device.Tap(InputSource.Mouse(MouseButton.Right));
        play.Frame();
        Assert.Equal("Right mouse", Label(play, "btnBindShoot1"));

        // With no slot waiting, Escape goes back: once from the controls page to the pause menu
        // and once more into play.
        play.Key(KeyboardKey.Escape);
        play.Key(KeyboardKey.Escape);
        play.Frame(15);
        // The new bindings must work in play and not only on their labels: Q is held to run, and
        // running ends once it is let go. The right mouse button then has to shoot, which the
        // arrow count shows.
        play.Device.Down(InputSource.Key(KeyboardKey.Q));
        play.Frame();
        Assert.True(UB_Object_Manager.IsRunning);
        play.Device.Up(InputSource.Key(KeyboardKey.Q));
        play.Device.Tap(InputSource.Mouse(MouseButton.Right));
        play.Frame();
        Assert.False(UB_Object_Manager.IsRunning);
        Assert.Equal(49, play.Arrows);
    }

    [Fact]
    public void Options_and_bindings_are_stored_under_their_own_keys_and_come_back_after_a_restart()
    {
        // The file store needs a real path. The finally block removes the folder even when an
        // assertion fails, so no run leaves files for a later one.
        var directory = Directory.CreateTempSubdirectory("timberhold-options");
        try
        {
            var path = Path.Combine(directory.FullName, "preferences.json");
            // Every option the desktop keeps, away from its default.
            var options = new DesktopOptions();
            // Values away from the defaults matter: with defaults, a load that read nothing would
            // still pass the comparison below.
            foreach (var option in DesktopOptions.All.Where(option => option.IsKeptHere))
                option.Write(options, Changed(option));
            var bindings = new KeyBindings();
            // TryBind returns null when it takes the binding and the reason when it refuses. The
            // three edits differ in kind: a key in a second slot, a pad button, and an emptied
            // slot, which must come back as saved and not as its default.
            Assert.Null(bindings.TryBind(InputAction.Shoot, 1, InputSource.Key(KeyboardKey.Space)));
            Assert.Null(bindings.TryBind(InputAction.Pause, KeyBindings.PadSlot, InputSource.Pad(GamepadButton.LeftTrigger1)));
            bindings.Clear(InputAction.FullScreen, 0);
            var store = new FilePreferences(path, TextWriter.Null);
            options.Save(store);
            bindings.Save(store);

            // A second store on the same path knows only what reached the file, which makes it
            // stand for a restart. Reusing the first could pass on values held in memory.
            var restarted = new FilePreferences(path, TextWriter.Null);
            var loaded = new DesktopOptions();
            loaded.Load(restarted);
            var loadedBindings = new KeyBindings();
            loadedBindings.Load(restarted);

            foreach (var option in DesktopOptions.All.Where(option => option.IsKeptHere))
                Assert.True(Changed(option) == option.Read(loaded), option.Name + " did not come back");
            foreach (var action in InputActions.All)
                for (var slot = 0; slot < KeyBindings.SlotCount; slot++)
                    Assert.Equal(bindings[action, slot], loadedBindings[action, slot]);
            // Saving into an empty store shows exactly which keys get written. None of the game's
            // own names may be among them, or the desktop's values would overwrite the game's
            // records and settings.
            var memory = new MemoryPreferences();
            options.Save(memory);
            bindings.Save(memory);
            foreach (var key in new[] { "bestTime", "bestKill", "mH", "mHResources", "LookSen", "MoveSen", "First" })
                Assert.False(memory.HasKey(key), key);
            // The equality works both ways: an option kept here must have its prefixed key, and
            // one that is not kept here must have none.
            foreach (var option in DesktopOptions.All)
                Assert.Equal(option.IsKeptHere, memory.HasKey(DesktopOptions.StorePrefix + option.Name));
        }
        finally
        {
            directory.Delete(recursive: true);
        }
    }

    [Fact]
    public void Stored_options_out_of_range_and_bindings_all_refused_read_as_defaults()
    {
        // Each option first gets the value one above its maximum. Two are then overwritten to try
        // other bad input: 75 for the frame-rate cap, which must also read as the default, and -3
        // for a volume, which lies below the range.
        var store = new MemoryPreferences();
        foreach (var option in DesktopOptions.All)
            store.SetInt(DesktopOptions.StorePrefix + option.Name, option.Max + 1);
        store.SetInt("desktop.FrameRateCap", 75);
        store.SetInt("desktop.MasterVolume", -3);
        // The entries are the slots in order, and each fails for its own reason: W is taken, the
        // second names no key, and Q is a key where a pad button belongs. The notice and the
        // defaults depend on all three failing.
        store.SetString("desktop.binding.Run", "Key.W,Key.Nonsense,Key.Q");
        var options = new DesktopOptions();
        options.Load(store);
        var bindings = new KeyBindings();
        bindings.Load(store);

        foreach (var option in DesktopOptions.All.Where(option => option.IsKeptHere))
            Assert.True(option.Default == option.Read(options), option.Name + " kept a value out of its range");
        // W walks forward, which comes first; a key in the pad's slot is dropped. Left with no key, running gets its defaults.
        Assert.Equal(InputAction.WalkForward, bindings.ActionOf(InputSource.Key(KeyboardKey.W)));
        Assert.Equal(InputSource.Key(KeyboardKey.LeftShift), bindings[InputAction.Run, 0]);
        Assert.Equal(InputSource.Pad(GamepadButton.LeftThumb), bindings[InputAction.Run, 2]);
        // Taking the notice also clears it, so the second call gives null and the player is told
        // once.
        Assert.Equal("Stored keys for Run could not be used: back to the defaults.", bindings.TakeLoadNotice());
        Assert.Null(bindings.TakeLoadNotice());
    }

    [Fact]
    public void Every_option_is_declared_once_under_its_propertys_name_with_a_default_it_allows()
    {
        // Reflection finds the writable properties, so one added without an entry in the list, or
        // an entry without a property, fails here. Both sides are sorted because declaration order
        // does not matter.
        var settable = typeof(DesktopOptions).GetProperties().Where(property => property.CanWrite).Select(property => property.Name);
        var kept = DesktopOptions.All.Where(option => option.IsKeptHere).Select(option => option.Name);
        Assert.Equal(settable.Order(), kept.Order());
        // Names must differ because the store key and the name of the row's widget are both built
        // from them; two equal names would share one stored value.
        Assert.Equal(DesktopOptions.All.Length, DesktopOptions.All.Select(option => option.Name).Distinct().Count());
        foreach (var option in DesktopOptions.All)
        {
            Assert.True(option.Allows(option.Default), option.Name);
            Assert.True(option.Min < option.Max, option.Name);
        }
        // Defaults come from the list alone.
        var options = new DesktopOptions();
        foreach (var option in DesktopOptions.All.Where(option => option.IsKeptHere)) Assert.Equal(option.Default, option.Read(options));
    }

    [Fact]
    public void Options_that_stand_for_the_games_own_settings_start_where_the_game_does()
    {
        var run = new CampRun();
        foreach (var option in DesktopOptions.All.Where(option => option.GameSliderName is not null))
        {
            // The slider belongs to the game's own page. Its ends are cast to int because options
            // hold whole numbers, and a range changed on one side only fails here.
            var slider = run.Game.Scene.FindObject(option.GameSliderName!)!.Find<Slider>()!;
            Assert.Equal((option.Min, option.Max), ((int)slider.MinValue, (int)slider.MaxValue));
        }
        Assert.Equal(UB_UICanvas.StartingSensitivity, DesktopOptions.Option("Sensitivity").Default);
        // The frame-rate cap stands in for the frame rate the game asks for, and starts at it.
        Assert.Equal(run.Game.Clock.TargetFrameRate, DesktopOptions.Option("FrameRateCap").Default);
    }

    [Fact]
    public void The_readme_options_table_is_the_declared_list()
    {
        // Line endings are made uniform first, so a checkout with Windows endings still matches.
        // On failure the message prints the whole expected table, ready to paste into the readme.
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md")).ReplaceLineEndings("\n");
        Assert.True(readme.Contains(DesktopOptions.ReadmeTable(), StringComparison.Ordinal),
            "README.md's options table should read:\n" + DesktopOptions.ReadmeTable());
    }

    [Fact]
    public void Every_action_has_its_own_defaults_and_label()
    {
        foreach (var action in InputActions.All)
        {
            // Asking for the entry before indexing it makes a missing action fail with its name
            // instead of a bare lookup exception.
            Assert.True(KeyBindings.Defaults.ContainsKey(action), action + " has no default keys");
            Assert.Equal(KeyBindings.SlotCount, KeyBindings.Defaults[action].Length);
        }
        Assert.Equal(InputActions.All.Length, InputActions.All.Select(action => action.Label()).Distinct().Count());
        // No source does two actions out of the box.
        var sources = KeyBindings.Defaults.Values.SelectMany(slots => slots).OfType<InputSource>().ToList();
        // OfType drops null entries, so slots left empty in several actions do not count as a
        // clash.
        Assert.Equal(sources.Count, sources.Distinct().Count());
    }

    /// <summary>Sections longer than a tab go on over numbered tabs; an empty section has none.</summary>
    [Theory]
    [InlineData(new[] { 4, 3, 5 }, 10, "Sound:4 Controls:3 Display:5")]
    [InlineData(new[] { 4, 0, 12 }, 10, "Sound:4 Display:10 Display 2:2")]
    [InlineData(new[] { 21, 1, 0 }, 10, "Sound:10 Sound 2:10 Sound 3:1 Controls:1")]
    public void The_options_page_puts_each_section_on_tabs_of_its_own(int[] rowsPerSection, int rowsPerTab, string expected)
    {
        var options = new List<DesktopOption>();
        var sections = Enum.GetValues<OptionSection>();
        // Counts are matched to sections by position in the enum: Sound, Controls, Display. With
        // counts 4, 0, 12 and ten rows to a tab, Sound fits on one tab, Controls yields none, and
        // Display splits into 10 and 2, the second titled "Display 2".
        for (var s = 0; s < rowsPerSection.Length; s++)
            for (var i = 0; i < rowsPerSection[s]; i++)
                options.Add(DesktopOption.Toggle($"{sections[s]}{i}", "", sections[s], false, "On", "Off", _ => false, (_, _) => { }));

        var tabs = Timberhold.Desktop.Menus.DesktopMenus.OptionTabs(options, rowsPerTab);

        Assert.Equal(expected, string.Join(' ', tabs.Select(tab => $"{tab.Title}:{tab.Rows.Length}")));
        // Joining the tabs again must give the same options in the same order, so a split that
        // loses, repeats or moves a row fails even when the counts are right.
        Assert.Equal(options, tabs.SelectMany(tab => tab.Rows));
    }

    [Fact]
    public void The_keyboard_reaches_every_options_row_over_the_tabs_and_the_page_opens_on_its_first_row()
    {
        var play = DesktopInputTests.Reach("options");
        Assert.Equal("sldMasterVolume", play.Input.Focused?.Owner.Name);
        var reached = new HashSet<string>();
        // One round per section covers the page as long as each section fits on a single tab. A
        // section that spills onto a second tab needs more rounds here.
        for (var tab = 0; tab < Enum.GetValues<OptionSection>().Length; tab++)
        {
            // Thirty presses are meant to exceed the widgets on a tab. The focus is recorded
            // before each press, so the row that has it on arrival counts too.
            for (var press = 0; press < 30; press++)
            {
                reached.Add(play.Input.Focused!.Owner.Name);
                play.Key(KeyboardKey.Tab);
            }
            play.Key(KeyboardKey.PageDown);
        }
        foreach (var option in DesktopOptions.All)
            Assert.Contains((option.IsSlider ? "sld" : "btn") + option.Name, reached);
        Assert.Contains("btnOptionsBack", reached);

        // The pad's shoulder turns the tabs too, round the ends.
        Assert.True(play.IsShown("pnlOptionsSound"));
        // PageDown after the last section has wrapped round to Sound. The left shoulder goes the
        // other way, so from the first tab it must land on the last.
        play.Device.Tap(InputSource.Pad(GamepadButton.LeftTrigger1));
        play.Frame();
        Assert.True(play.IsShown("pnlOptions" + Enum.GetValues<OptionSection>()[^1]));
        Assert.False(play.IsShown("pnlOptionsSound"));
    }

    /// <summary>
    /// The pointer moves over where a row of the Options page will be in the frame that opens the
    /// page: the page still starts on its main action, and the row takes the focus only once the
    /// pointer moves again.
    /// </summary>
    [Fact]
    public void A_page_opened_under_the_pointer_keeps_the_focus_on_its_main_action_until_the_pointer_moves()
    {
        var play = DesktopInputTests.Reach("pause menu");
        play.Key(KeyboardKey.Down);
        Assert.Equal("btnOptions", play.Input.Focused?.Owner.Name);
        // The row's place is worked out while its page is still hidden, so that the pointer can be
        // there before the page opens.
        var row = play.Game.Scene.FindObject("sldEffectsVolume")!.Find<Slider>()!.ResolveRect(play.Game.CanvasSize).Centre;

        play.Device.MousePosition = row;
        play.Key(KeyboardKey.Enter);
        Assert.True(play.IsShown("pnlOptions"));
        // Confirms that the pointer really is over the effects row. Without this, the focus
        // staying on the master volume could just mean that the pointer missed.
        Assert.Equal("sldEffectsVolume", play.Game.Pointer.HitTest(row)?.Owner.Name);
        play.Frame(3);
        Assert.Equal("sldMasterVolume", play.Input.Focused?.Owner.Name);

        play.Device.MousePosition = row + new Vector2(2f, 0f);
        play.Frame();
        Assert.Equal("sldEffectsVolume", play.Input.Focused?.Owner.Name);
    }

    [Fact]
    public void The_options_page_applies_at_once_and_stores_the_sensitivity_under_the_games_keys()
    {
        var play = DesktopInputTests.Reach("options");

        play.Click("btnOptionsTabControls");
        play.Click("btnInvertY");
        Assert.True(play.Options.InvertY);
        play.Click("btnTouchControlsShown");
        Assert.True(play.Options.TouchControlsShown);
        // Dragging to the full width gives the maximum, 30. It must reach the game's static value
        // and the text of the game's own settings page at once, before this page is left.
        DragTo(play, "sldSensitivity", 1f);
        Assert.Equal(30f, UB_Object_Manager.Sensitivity);
        Assert.Equal("30", play.Run.Text("txtLook"));
        play.Click("btnOptionsTabDisplay");
        play.Click("btnFrameRateCap");
        Assert.Equal(60, play.Options.FrameRateCap);
        DragTo(play, "sldFieldOfView", 1f);
        Assert.Equal(110, play.Options.FieldOfView);
        // The option and the live camera are checked apart: the first shows that the value was
        // kept, the second that it was applied.
        Assert.Equal(110f, play.Game.Scene.FindObject("PlayerCamera")!.Find<Camera>()!.FieldOfView);

        play.Key(KeyboardKey.Escape);
        Assert.True(play.IsShown("pnlPauseMenu"));
        // The game's two keys both get the one sensitivity, while an option of the desktop's own
        // goes under its prefix, with true stored as 1.
        Assert.Equal("30", play.Run.Stored("LookSen"));
        Assert.Equal("30", play.Run.Stored("MoveSen"));
        Assert.Equal(1, play.Run.Preferences.GetInt("desktop.InvertY"));

        play.Click("btnOptions");
        play.Click("btnOptionsReset");
        // Compares member by member with a fresh object. The sensitivity in force is a static of
        // the game, so the reset is checked there separately.
        Assert.Equivalent(new DesktopOptions(), play.Options);
        Assert.Equal(UB_UICanvas.StartingSensitivity, UB_Object_Manager.Sensitivity);
    }

    [Fact]
    public void The_settings_slider_drags_with_the_free_cursor_in_whole_steps_and_shows_a_whole_number()
    {
        var play = DesktopInputTests.Reach("settings");
        Assert.False(play.Device.CursorCaptured);

        DragTo(play, "sldLook", 0.7f);

        Assert.Equal(MathF.Round(UB_Object_Manager.Sensitivity), UB_Object_Manager.Sensitivity);
        // Seven tenths of a slider that ends at 30 comes to about 21; the range allows one step
        // either way for rounding. The line before has already shown that the value is whole.
        Assert.InRange(UB_Object_Manager.Sensitivity, 20f, 22f);
        Assert.Equal(UB_Object_Manager.Sensitivity.ToString(System.Globalization.CultureInfo.InvariantCulture), play.Run.Text("txtLook"));
    }

    [Fact]
    public void Quit_asks_once_and_cancel_goes_back_to_the_pause_menu()
    {
        var play = DesktopInputTests.Reach("pause menu");

        play.Click("btnQuit");
        Assert.True(play.IsShown("pnlQuitQuestion"));
        // Quitting is a request raised by the menus. It must stay down while the question is open
        // and after Cancel, and go up only on the confirming button.
        Assert.False(play.Input.Menus.QuitRequested);
        play.Click("btnQuitNo");
        Assert.True(play.IsShown("pnlPauseMenu"));
        play.Click("btnQuit");
        play.Click("btnQuitYes");
        Assert.True(play.Input.Menus.QuitRequested);
    }

    /// <summary>The quit question starts on Cancel; going back from a page or the question puts the focus on the button that opened it.</summary>
    [Theory]
    [InlineData("btnOptions", "pnlOptions")]
    [InlineData("btnControls", "pnlControls")]
    [InlineData("btnQuit", "pnlQuitQuestion")]
    public void Back_from_a_page_of_the_pause_menu_the_focus_is_on_the_button_that_opened_it(string opener, string page)
    {
        var play = DesktopInputTests.Reach("pause menu");
        Assert.Equal("btnResume", play.Input.Focused?.Owner.Name);

        play.Click(opener);
        Assert.True(play.IsShown(page));
        if (page == "pnlQuitQuestion") Assert.Equal("btnQuitNo", play.Input.Focused?.Owner.Name);
        play.Key(KeyboardKey.Escape);
        Assert.True(play.IsShown("pnlPauseMenu"));
        Assert.Equal(opener, play.Input.Focused?.Owner.Name);

        // A pause menu opened afresh starts on Resume again.
        play.Key(KeyboardKey.Escape);
        // Waits longer than ShotGrace before the next Escape: the grace in frames, rounded up,
        // plus one. That Escape then opens the pause menu from play, with no opener left to return
        // to.
        play.Frame((int)MathF.Ceiling(DesktopInput.ShotGrace / TestGame.FrameTime) + 1);
        play.Key(KeyboardKey.Escape);
        Assert.Equal("btnResume", play.Input.Focused?.Owner.Name);
    }

    /// <summary>
    /// A key step goes to the next multiple and does not just add: in steps of 5, 82 goes right to
    /// 85 and left to 80. Sensitivity moves by 1, and a slider at either end stays there.
    /// </summary>
    [Theory]
    [InlineData("sldMasterVolume", 82, KeyboardKey.Right, 85)]
    [InlineData("sldMasterVolume", 82, KeyboardKey.Left, 80)]
    [InlineData("sldMasterVolume", 100, KeyboardKey.Right, 100)]
    [InlineData("sldAmbienceVolume", 0, KeyboardKey.Left, 0)]
    [InlineData("sldFieldOfView", 60, KeyboardKey.Right, 65)]
    [InlineData("sldSensitivity", 10, KeyboardKey.Right, 11)]
    [InlineData("sldSensitivity", 10, KeyboardKey.Left, 9)]
    public void An_arrow_moves_a_focused_slider_by_its_key_step(string slider, int from, KeyboardKey key, int expected)
    {
        var play = DesktopInputTests.Reach("options");
        // Turns to the tab that holds the row, since the pointer can only focus a slider that is
        // shown. The value is then set directly, and hovering gives the focus that the arrow key
        // needs.
        play.ShowOptionRow(slider);
        var widget = play.Game.Scene.FindObject(slider)!.Find<Slider>()!;
        widget.Value = from;
        play.Device.MousePosition = play.Game.Pointer.CentreOf<Slider>(slider);
        play.Frame();
        Assert.Same(widget, play.Input.Focused);

        play.Key(key);
        Assert.Equal(expected, widget.Value);
    }

    [Fact]
    public void A_dragged_slider_takes_the_focus_and_keeps_it_while_the_drag_passes_other_rows()
    {
        var play = DesktopInputTests.Reach("options");
        play.ShowOptionRow("sldFieldOfView");
        var fieldOfView = play.Game.Scene.FindObject("sldFieldOfView")!.Find<Slider>()!;
        var rect = fieldOfView.ResolveRect(play.Game.CanvasSize);
        // Pressed where the cursor already was, without a move onto it first.
        play.Device.MousePosition = new Vector2(rect.X + 1f, rect.Centre.Y);
        play.Device.Down(DesktopPlay.LeftMouse);
        play.Frame();
        Assert.Same(fieldOfView, play.Input.Focused);

        // The pointer goes to the height of another row and to the right end of this one. Only the
        // horizontal move may count: the field of view reaches its maximum and the brightness row
        // gets no focus.
        var brightness = play.Game.Pointer.CentreOf<Slider>("sldBrightness");
        play.Device.MousePosition = new Vector2(rect.X + rect.Width, brightness.Y);
        play.Frame();
        play.Device.Up(DesktopPlay.LeftMouse);
        play.Frame();
        Assert.Same(fieldOfView, play.Input.Focused);
        Assert.Equal(DesktopOptions.Option("FieldOfView").Max, play.Options.FieldOfView);
    }

    /// <summary>Presses the slider at its left end and drags it to that fraction of its width.</summary>
    private static void DragTo(DesktopPlay play, string slider, float fraction)
    {
        // Press, move and release each get a frame of their own, so the slider sees a drag and not
        // one jump. The press is one unit inside the left edge to be sure of hitting it.
        var rect = play.Game.Scene.FindObject(slider)!.Find<Slider>()!.ResolveRect(play.Game.CanvasSize);
        play.Device.MousePosition = new Vector2(rect.X + 1f, rect.Centre.Y);
        play.Device.Down(DesktopPlay.LeftMouse);
        play.Frame();
        play.Device.MousePosition = new Vector2(rect.X + rect.Width * fraction, rect.Centre.Y);
        play.Frame();
        play.Device.Up(DesktopPlay.LeftMouse);
        play.Frame();
    }

    /// <summary>A value the option allows other than its default.</summary>
    private static int Changed(DesktopOption option) =>
        option.Choices is not null ? option.Next(option.Default) : option.Default == option.Max ? option.Min : option.Max;

    private static string RepositoryRoot()
    {
        // Climbs from the folder of the test binaries until one holds the solution file. Above the
        // root the parent is null, which ends the loop and leads to the exception.
        var directory = new DirectoryInfo(AppContext.BaseDirectory);
        while (directory is not null && !File.Exists(Path.Combine(directory.FullName, "Timberhold.slnx"))) directory = directory.Parent;
        return directory?.FullName ?? throw new DirectoryNotFoundException("No Timberhold.slnx above " + AppContext.BaseDirectory);
    }

    private static string Label(DesktopPlay play, string button) => play.Game.Scene.FindObject(button)!.Find<Button>()!.Label;

    private static string Message(DesktopPlay play) => play.Game.Scene.FindObject("txtControlsMessage")!.Find<Text>()!.Value;
}
