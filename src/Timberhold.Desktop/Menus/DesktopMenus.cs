using System.Globalization;
using Raylib_cs;
using Timberhold.Desktop.Input;

namespace Timberhold.Desktop.Menus;

/// <summary>
/// The desktop's own menus, built as widgets on a canvas of their own over the game's: the pause
/// menu (Resume, Options, Controls, Quit to desktop), the quit question, the Options page and the
/// Controls page. Options apply as they change and are stored when their page closes.
/// </summary>
internal sealed class DesktopMenus
{
    private const float RowHeight = 38f;
    private const float BindingRowHeight = 28f;
    private const float OptionsWidth = 820f;
    private const float OptionsHeight = 620f;
    private const float FirstOptionRowY = 120f;

    /// <summary>Below the last row: Reset and Back, and a margin.</summary>
    private const float OptionsFootHeight = 84f;

    private readonly DesktopOptions options;
    private readonly KeyBindings bindings;
    private readonly Prompts prompts;
    private readonly List<Action> refreshers = new();

    /// <summary>The player moved one of the game's own sliders on the Options page since it opened.</summary>
    private bool gameSliderMoved;
    private readonly Dictionary<(InputAction Action, int Slot), Button> bindingCells = new();
    private readonly Dictionary<Slider, int> keySteps = new();
    private readonly List<(SceneObject Tab, Button Button)> optionTabs = new();
    private int shownOptionsTab;
    private Scene? scene;
    private UB_UICanvas? ui;
    private SceneObject? pauseMenu;
    private SceneObject? quitQuestion;
    private SceneObject? optionsPage;
    private SceneObject? controlsPage;
    private SceneObject? runsPage;
    private Text? runsTable;
    private Text? controlsMessage;
    private Text? cursorHint;

    /// <summary>The pause menu's button that opened the page or question now over it: focus goes back there.</summary>
    private Button? opener;
    /// <summary>
    /// True when the stopped clock is the pause menu's doing; false when something else already
    /// held the world still, so that Resume leaves that alone.
    /// </summary>
    private bool pausedTheWorld;

    public DesktopMenus(DesktopOptions options, KeyBindings bindings, Prompts prompts)
    {
        this.options = options;
        this.bindings = bindings;
        this.prompts = prompts;
    }

    /// <summary>The menus that are shown now, the top one first, then the others.</summary>
    public List<MenuPanel> Panels { get; } = new();

    /// <summary>
    /// False while a page or the quit question is up, since LeavePauseMenu hides the pause menu
    /// first; IsAnyOpen covers those as well.
    /// </summary>
    public bool IsPauseMenuOpen => pauseMenu is { IsActiveInHierarchy: true };

    public bool IsAnyOpen => Panels.Exists(panel => panel.IsShown);

    /// <summary>The player chose to quit and said yes.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>The binding slot waiting for a key, while the Controls page waits for one.</summary>
    public (InputAction Action, int Slot)? Rebinding { get; private set; }

    /// <summary>Builds the menus into a newly loaded scene, hidden, and listens to the game's own pause button.</summary>
    public void Attach(Scene loaded)
    {
        scene = loaded;
        ui = loaded.FindAll<UB_UICanvas>(includeInactive: true).FirstOrDefault();
        refreshers.Clear();
        bindingCells.Clear();
        keySteps.Clear();
        Panels.Clear();
        Rebinding = null;
        pausedTheWorld = false;
        loaded.Build(() =>
        {
            var root = loaded.CreateObject("DesktopMenus");
            root.Add<Canvas>();
            BuildPauseMenu(loaded, root);
            BuildOptions(loaded, root);
            BuildControls(loaded, root);
            BuildRuns(loaded, root);
            BuildQuitQuestion(loaded, root);
            BuildCursorHint(loaded, root);
            BuildIntroVersion(loaded, ui?.pnlIntro);
        });
        // Top first: the question over the pages, the pages over the pause menu.
        // The question starts on Cancel: an Enter meant for the screen before must not quit.
        Panels.Add(new MenuPanel(quitQuestion!, () => quitQuestion!.FindChild("btnQuitNo")?.Find<Button>(), CloseQuitQuestion));
        Panels.Add(new MenuPanel(controlsPage!, () => bindingCells[(InputAction.WalkForward, 0)], BackFromControls));
        Panels.Add(new MenuPanel(optionsPage!, FirstOptionRow, BackFromOptions));
        Panels.Add(new MenuPanel(runsPage!, () => runsPage!.FindChild("btnRunsBack")?.Find<Button>(), BackFromRuns));
        Panels.Add(new MenuPanel(pauseMenu!, () => opener ?? pauseMenu!.FindChild("btnResume")?.Find<Button>(), Resume));
        // The intro's controls page speaks of the keys as bound.
        refreshers.Add(() => IntroControls.Write(loaded, bindings, prompts));
        IntroControls.Write(loaded, bindings, prompts);
        var plainLabels = new Dictionary<Button, string>();
        refreshers.Add(() => DismissKeyLabels.Write(loaded, bindings, prompts, plainLabels));
        DismissKeyLabels.Write(loaded, bindings, prompts, plainLabels);

        // The HUD's pause button pauses as the game says; the menu then shows over the still world.
        if (ui?.pnlTop?.FindChild("btnPause")?.Find<Button>() is { } pauseButton)
            pauseButton.Clicked += () =>
            {
                if (loaded.Clock.TimeScale == 0f && !IsPauseMenuOpen) ShowPauseMenu(pausedTheWorld: true);
            };
    }

    /// <summary>
    /// Pauses the world as the game's pause does (its message line and time scale) unless a panel
    /// holds it still already, and shows the pause menu.
    /// </summary>
    public void OpenPauseMenu()
    {
        if (scene is null || IsPauseMenuOpen) return;
        var paused = false;
        if (scene.Clock.TimeScale != 0f)
        {
            // The same call serves both directions: here it is made with the clock running, in
            // Resume with the clock at 0.
            if (ui is not null) ui.BtnPauseClicked();
            else scene.Clock.TimeScale = 0f;
            // Reads the outcome back instead of assuming it. If the clock was at 0 before, this
            // block is skipped, paused stays false and Resume will not restart the world.
            paused = scene.Clock.TimeScale == 0f;
        }
        ShowPauseMenu(paused);
    }

    /// <summary>Closes every menu; a world the pause menu stopped runs again, one a panel holds stays still.</summary>
    public void Resume()
    {
        if (scene is null) return;
        HideAll();
        // Both tests are needed. Without the first, a world held still by another panel would
        // start moving; without the second, the pause call below would be made on a world that
        // already runs again.
        if (!pausedTheWorld || scene.Clock.TimeScale != 0f) return;
        pausedTheWorld = false;
        if (ui is not null) ui.BtnPauseClicked();
        else scene.Clock.TimeScale = 1f;
    }

    /// <summary>The key, mouse button or pad button the Controls page waited for; Delete empties the slot.</summary>
    public void Rebind(InputSource source)
    {
        if (Rebinding is not { } waiting) return;
        // Cleared before the source is looked at, so each wait takes one source. A refused key
        // ends the wait too, and the slot must be clicked again.
        Rebinding = null;
        var (action, slot) = waiting;
        // Tested ahead of TryBind, so these two keys empty whichever slot is waiting, the pad slot
        // included, and cannot be bound from this page.
        if (source == InputSource.Key(KeyboardKey.Delete) || source == InputSource.Key(KeyboardKey.Backspace))
        {
            bindings.Clear(action, slot);
            SetMessage($"{action.Label()} has no {SlotName(slot)} now");
        }
        else if (bindings.TryBind(action, slot, source) is { } refusal)
        {
            // A non-null result is the reason for refusing, shown as it is; null means the source
            // was bound.
            SetMessage(refusal);
        }
        else
        {
            SetMessage($"{action.Label()}: {source.Label}");
        }
        // A full refresh, not just the cells, because the intro page and the dismiss labels are
        // written from the bindings too.
        Refresh();
    }

    public void CancelRebinding()
    {
        // With nothing waiting, the message line keeps what it says.
        if (Rebinding is null) return;
        Rebinding = null;
        SetMessage("Nothing changed");
        Refresh();
    }

    /// <summary>
    /// The line under the survivors' list that says how to reach the HUD's buttons while the mouse
    /// aims (and, while the cursor is free, that a click now goes to them); null hides it.
    /// </summary>
    public void ShowCursorHint(string? text)
    {
        if (cursorHint is null) return;
        // Switches the parent card, not the text alone, so the dim background goes with it. When
        // hidden, the old text stays in place unseen.
        cursorHint.Owner.Parent!.SetActive(text is not null);
        if (text is not null) cursorHint.Value = text;
    }

    /// <summary>How far an arrow key moves a slider of these menus; null for the game's own sliders.</summary>
    public int? KeyStep(Slider slider) => keySteps.TryGetValue(slider, out var step) ? step : null;

    /// <summary>Shows the tab that many after the one shown (before it, when negative), round the ends; false when the Options page is not on top.</summary>
    public bool TurnOptionsTab(int by)
    {
        if (optionsPage is not { IsActiveInHierarchy: true } || quitQuestion is { IsActiveInHierarchy: true } || optionTabs.Count == 0) return false;
        ShowOptionsTab(((shownOptionsTab + by) % optionTabs.Count + optionTabs.Count) % optionTabs.Count);
        return true;
    }

    /// <summary>Brings every label and slider of the menus up to date with the options and bindings.</summary>
    public void Refresh()
    {
        foreach (var refresh in refreshers) refresh();
    }

    /// <summary>
    /// For opening from play. Coming back from a page uses Show directly, which keeps both the
    /// opener and the record of who stopped the clock.
    /// </summary>
    private void ShowPauseMenu(bool pausedTheWorld)
    {
        this.pausedTheWorld = pausedTheWorld;
        opener = null;
        Show(pauseMenu);
    }

    private void HideAll()
    {
        // Left set, it would still report a waiting slot after the Controls page is gone.
        Rebinding = null;
        foreach (var panel in Panels) panel.Root.SetActive(false);
    }

    private static void Show(SceneObject? page) => page?.SetActive(true);

    private void OpenOptions()
    {
        ShowOptionsTab(0);
        Refresh();
        LeavePauseMenu("btnOptions");
        Show(optionsPage);
    }

    private void BackFromOptions()
    {
        optionsPage?.SetActive(false);
        options.Save(scene!.Game.Services.Preferences);
        // Only a sensitivity the player moved: before the first horde the game's slider does not yet hold the stored one.
        if (gameSliderMoved) ui?.StoreSensitivity();
        gameSliderMoved = false;
        Show(pauseMenu);
    }

    private void OpenControls()
    {
        SetMessage("Click a slot, then press the key or button for it. Delete empties it, Esc keeps it.");
        Refresh();
        LeavePauseMenu("btnControls");
        Show(controlsPage);
    }

    /// <summary>
    /// Going back has two stages: while a slot waits, it only ends the wait and keeps the page
    /// open; the next time it stores the bindings and returns to the pause menu.
    /// </summary>
    private void BackFromControls()
    {
        if (Rebinding is not null)
        {
            CancelRebinding();
            return;
        }
        controlsPage?.SetActive(false);
        bindings.Save(scene!.Game.Services.Preferences);
        Show(pauseMenu);
    }

    /// <summary>The run history beside the records, which the Runs page reads; none when there is no folder for it.</summary>
    public string? RunHistoryFile { get; set; }

    /// <summary>Rows the Runs page lists.</summary>
    private const int BestRunsShown = 10;

    private const float RunsLineHeight = 30f;

    private void OpenRuns()
    {
        var runs = RunHistoryFile is { } file ? RunRecord.ReadBest(file, BestRunsShown) : [];
        if (runsTable is not null)
        {
            runsTable.Value = RunsTable(runs);
            // As tall as its lines, so that they start under the heading rather than in the middle of the card.
            runsTable.Size = runsTable.Size with { Y = RunsLineHeight * Math.Max(1, runs.Count) };
        }
        LeavePauseMenu("btnRuns");
        Show(runsPage);
    }

    private void BackFromRuns()
    {
        runsPage?.SetActive(false);
        Show(pauseMenu);
    }

    /// <summary>The best runs, one a line: where the game ended, the level, what it took.</summary>
    internal static string RunsTable(IReadOnlyList<RunRecord> runs)
    {
        if (runs.Count == 0) return "No runs yet: each finished game is kept here.";
        var lines = new List<string>(runs.Count);
        for (var i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var all = run.Kills.Values.Sum();
            var yours = run.Kills.GetValueOrDefault("Player");
            var ended = run.Dead == "Player" ? "you fell" : run.Dead + " fell";
            lines.Add(string.Create(CultureInfo.InvariantCulture,
                $"{i + 1}.  Horde {run.Horde}  {run.Time}  {run.Level}  {all} kills ({yours} yours)  {ended}{(run.Side == "" ? "" : ", beyond " + run.Side)}"));
        }
        return string.Join("\n", lines);
    }

    private void BuildRuns(Scene loaded, SceneObject root)
    {
        var (layer, card) = MenuParts.Page(loaded, root, "pnlRuns", "Best runs", new(900f, 520f));
        runsPage = layer;
        MenuParts.Text(loaded, card, "txtRunsWhere", "Every finished game, kept on this computer beside the records; the highest hordes first.",
            Anchor.Top, new(0f, 62f), new(840f, 26f), 18f).Colour = MenuParts.Faint;
        runsTable = MenuParts.Text(loaded, card, "txtRuns", "", Anchor.Top, new(0f, 104f), new(840f, RunsLineHeight), 19f, TextAlignment.Left);
        MenuParts.Button(loaded, card, "btnRunsBack", "Back", Anchor.Bottom, new(0f, -18f), new(200f, 48f), BackFromRuns);
    }

    private void AskToQuit()
    {
        LeavePauseMenu("btnQuit");
        Show(quitQuestion);
    }

    /// <summary>
    /// The name must match one in BuildPauseMenu's entries; if none is found, opener is null and
    /// focus falls back to Resume.
    /// </summary>
    private void LeavePauseMenu(string openedBy)
    {
        opener = pauseMenu?.FindChild(openedBy)?.Find<Button>();
        pauseMenu?.SetActive(false);
    }

    private void CloseQuitQuestion()
    {
        quitQuestion?.SetActive(false);
        Show(pauseMenu);
    }

    private void SetMessage(string message)
    {
        if (controlsMessage is not null) controlsMessage.Value = message;
    }

    private void BuildPauseMenu(Scene loaded, SceneObject root)
    {
        var (layer, card) = MenuParts.Page(loaded, root, "pnlPauseMenu", "Paused", new(420f, 472f));
        pauseMenu = layer;
        var entries = new (string Name, string Label, Action Clicked)[]
        {
            ("btnResume", "Resume", Resume),
            ("btnOptions", "Options", OpenOptions),
            ("btnControls", "Controls", OpenControls),
            ("btnRuns", "Runs", OpenRuns),
            ("btnQuit", "Quit to desktop", AskToQuit),
        };
        for (var i = 0; i < entries.Length; i++)
        {
            var button = MenuParts.Button(loaded, card, entries[i].Name, entries[i].Label, Anchor.Top, new(0f, 92f + i * 72f), new(300f, 56f), entries[i].Clicked, 26f);
            if (i > 0) button.Colour = MenuParts.Muted;
        }
        MenuParts.Text(loaded, card, "txtPauseVersion", GameVersion.Line, Anchor.Bottom, new(0f, -7f), new(380f, 24f), 16f)
            .Colour = MenuParts.Faint;
    }

    /// <summary>The version in the intro's lower right corner, under its button, where a player looks to report a problem.</summary>
    private static void BuildIntroVersion(Scene loaded, SceneObject? intro)
    {
        if (intro is null) return;
        MenuParts.Text(loaded, intro, "txtIntroVersion", GameVersion.Line, Anchor.BottomRight, new(-16f, -6f), new(320f, 22f), 15f, TextAlignment.Right)
            .Colour = MenuParts.Faint;
    }

    private void BuildCursorHint(Scene loaded, SceneObject root)
    {
        // Under the survivors' list, which ends 442 units down, on a dim card of its own so it reads over sky and sand.
        var card = loaded.CreateObject("pnlCursorHint", root);
        card.Add(new Panel { Anchor = Anchor.TopLeft, Offset = new(12f, 448f), Size = new(180f, 46f), Colour = MenuParts.HintCard, CornerRadius = 8f });
        card.SetActive(false);
        // Must stay a direct child of the card, since ShowCursorHint reaches the card as the
        // text's parent.
        cursorHint = MenuParts.Text(loaded, card, "txtCursorHint", "", Anchor.Left, new(8f, 0f), new(164f, 46f), 16f, TextAlignment.Left);
        cursorHint.Colour = MenuParts.Faint;
    }

    private void BuildQuitQuestion(Scene loaded, SceneObject root)
    {
        var (layer, card) = MenuParts.Page(loaded, root, "pnlQuitQuestion", "Quit to desktop?", new(520f, 230f));
        quitQuestion = layer;
        MenuParts.Text(loaded, card, "txtQuitQuestion", "Your records and options are kept.", Anchor.Top, new(0f, 76f), new(460f, 36f), 22f)
            .Colour = MenuParts.Faint;
        // Only raises the flag; the question stays up, and ending the program is left to whoever
        // reads QuitRequested.
        MenuParts.Button(loaded, card, "btnQuitYes", "Quit", Anchor.BottomLeft, new(50f, -28f), new(190f, 52f), () => QuitRequested = true);
        MenuParts.Button(loaded, card, "btnQuitNo", "Cancel", Anchor.BottomRight, new(-50f, -28f), new(190f, 52f), CloseQuitQuestion)
            .Colour = MenuParts.Muted;
    }

    /// <summary>
    /// The Options page is laid out from the declared options: a tab for each section (a section
    /// with more rows than the card holds goes on over further tabs), the rows of the chosen tab
    /// under them, and Reset and Back at the foot.
    /// </summary>
    private void BuildOptions(Scene loaded, SceneObject root)
    {
        var (layer, card) = MenuParts.Page(loaded, root, "pnlOptions", "Options", new(OptionsWidth, OptionsHeight));
        optionsPage = layer;
        optionTabs.Clear();
        var tabs = OptionTabs(DesktopOptions.All, (int)((OptionsHeight - FirstOptionRowY - OptionsFootHeight) / RowHeight));
        var tabWidth = MathF.Min(200f, (OptionsWidth - 80f - (tabs.Count - 1) * 10f) / tabs.Count);
        // The tabs' buttons first, so that Tab reaches them before the rows under them.
        var buttons = new List<Button>();
        for (var i = 0; i < tabs.Count; i++)
        {
            var index = i;
            buttons.Add(MenuParts.Button(loaded, card, "btnOptionsTab" + tabs[i].Title.Replace(" ", ""), tabs[i].Title, Anchor.TopLeft,
                new(40f + i * (tabWidth + 10f), 68f), new(tabWidth, 36f), () => ShowOptionsTab(index), 20f));
        }
        for (var i = 0; i < tabs.Count; i++)
        {
            var (title, rows) = tabs[i];
            var tab = loaded.CreateObject("pnlOptions" + title.Replace(" ", ""), card);
            for (var row = 0; row < rows.Length; row++)
            {
                if (rows[row].IsSlider) SliderRow(loaded, tab, row, rows[row]);
                else ChoiceRow(loaded, tab, row, rows[row]);
            }
            optionTabs.Add((tab, buttons[i]));
        }
        ShowOptionsTab(0);

        MenuParts.Button(loaded, card, "btnOptionsReset", "Reset to defaults", Anchor.BottomLeft, new(40f, -18f), new(260f, 48f), ResetOptions)
            .Colour = MenuParts.Muted;
        MenuParts.Button(loaded, card, "btnOptionsBack", "Back", Anchor.BottomRight, new(-40f, -18f), new(200f, 48f), BackFromOptions);
    }

    /// <summary>A tab a section, in the sections' order; a section longer than a tab goes on over "Display 2" and so on.</summary>
    internal static List<(string Title, DesktopOption[] Rows)> OptionTabs(IReadOnlyList<DesktopOption> options, int rowsPerTab)
    {
        var tabs = new List<(string, DesktopOption[])>();
        foreach (var section in Enum.GetValues<OptionSection>())
        {
            var rows = options.Where(option => option.Section == section).ToArray();
            for (var first = 0; first < rows.Length; first += rowsPerTab)
                tabs.Add((first == 0 ? section.ToString() : $"{section} {first / rowsPerTab + 1}", rows[first..Math.Min(rows.Length, first + rowsPerTab)]));
        }
        return tabs;
    }

    private void ShowOptionsTab(int index)
    {
        shownOptionsTab = index;
        for (var i = 0; i < optionTabs.Count; i++)
        {
            var (tab, button) = optionTabs[i];
            tab.SetActive(i == index);
            button.Colour = i == index ? MenuParts.Accent : MenuParts.Muted;
        }
    }

    /// <summary>The first row of the tab shown: where the focus starts when the page opens.</summary>
    private Widget? FirstOptionRow()
    {
        if (optionTabs.Count == 0) return null;
        var tab = optionTabs[shownOptionsTab].Tab;
        foreach (var child in tab.Children)
            if (child.Find<Slider>() is { } slider) return slider;
            else if (child.Find<Button>() is { } button) return button;
        return null;
    }

    private void ResetOptions()
    {
        options.ResetToDefaults();
        foreach (var option in DesktopOptions.All)
        {
            if (option.WriteGame is not null) WriteOption(option, option.Default);
            if (GameSlider(option) is not { } slider) continue;
            slider.Value = option.Default;
            gameSliderMoved = true;
        }
        Refresh();
    }

    /// <summary>The game's own slider an option shows and moves, when it is one of the game's settings and the scene has it.</summary>
    private Slider? GameSlider(DesktopOption option) =>
        option.GameSliderName is { } name ? scene?.FindObject(name)?.Find<Slider>() : null;

    private int ReadOption(DesktopOption option) =>
        option.IsKeptHere ? option.Read(options)
        : option.ReadGame is { } readGame ? (ui is null ? option.Default : readGame(ui))
        : (int)MathF.Round(GameSlider(option)?.Value ?? option.Default);

    private void WriteOption(DesktopOption option, int value)
    {
        if (option.IsKeptHere) option.Write(options, value);
        else if (option.WriteGame is { } writeGame)
        {
            if (ui is not null) writeGame(ui, value);
        }
        else if (GameSlider(option) is { } slider)
        {
            slider.Value = value;
            gameSliderMoved = true;
        }
    }

    /// <summary>The option's value as its row shows it; a game slider's with one decimal, since a stored one may lie between its steps (18.5).</summary>
    private string Shown(DesktopOption option) =>
        !option.IsKeptHere && GameSlider(option) is { } slider
            ? slider.Value.ToString("0.#", CultureInfo.InvariantCulture)
            : option.Format(ReadOption(option));

    private static float RowY(int row) => FirstOptionRowY + row * RowHeight;

    /// <summary>An arrow press moves a slider by its key step (held arrows repeat); a drag moves it by its drag step.</summary>
    private void SliderRow(Scene loaded, SceneObject tab, int row, DesktopOption option)
    {
        var y = RowY(row);
        var captionSize = option.Label.Length > 24 ? 17f : 22f;
        MenuParts.Text(loaded, tab, "txt" + option.Name + "Caption", option.Label, Anchor.TopLeft, new(40f, y), new(300f, 36f), captionSize, TextAlignment.Left);
        var value = MenuParts.Text(loaded, tab, "txt" + option.Name, "", Anchor.TopRight, new(-40f, y), new(120f, 36f), 22f, TextAlignment.Right);
        var slider = loaded.CreateObject("sld" + option.Name, tab).Add(new Slider
        {
            Anchor = Anchor.TopLeft,
            Offset = new(360f, y + 6f),
            Size = new(280f, 24f),
            MinValue = option.Min,
            MaxValue = option.Max,
            Step = option.DragStep,
            Colour = MenuParts.Accent,
        });
        keySteps[slider] = option.KeyStep;
        slider.Value = ReadOption(option);
        var showing = false;
        // Only the player's moves write: showing the option on the slider rounds it to the slider's step.
        slider.ValueChanged += changed =>
        {
            if (!showing) WriteOption(option, (int)MathF.Round(changed));
            value.Value = Shown(option);
        };
        refreshers.Add(() =>
        {
            showing = true;
            slider.Value = ReadOption(option);
            showing = false;
            value.Value = Shown(option);
        });
    }

    private void ChoiceRow(Scene loaded, SceneObject tab, int row, DesktopOption option)
    {
        var y = RowY(row);
        MenuParts.Text(loaded, tab, "txt" + option.Name + "Caption", option.Label, Anchor.TopLeft, new(40f, y), new(300f, 36f), 22f, TextAlignment.Left);
        Button? button = null;
        button = MenuParts.Button(loaded, tab, "btn" + option.Name, option.Format(ReadOption(option)), Anchor.TopLeft, new(360f, y + 2f), new(280f, 34f), () =>
        {
            WriteOption(option, option.Next(ReadOption(option)));
            button!.Label = option.Format(ReadOption(option));
        }, 20f);
        button.Colour = MenuParts.Cell;
        refreshers.Add(() => button.Label = option.Format(ReadOption(option)));
    }

    private void BuildControls(Scene loaded, SceneObject root)
    {
        var (layer, card) = MenuParts.Page(loaded, root, "pnlControls", "Controls", new(1000f, 664f));
        controlsPage = layer;
        // Indexed by slot, so it needs a heading for each of the SlotCount slots. Columns start at
        // 330, 545 and 760; the last, 200 wide, ends at 960 and leaves 40 to the card's edge.
        var columns = new[] { "Key", "Other key", "Pad" };
        for (var slot = 0; slot < KeyBindings.SlotCount; slot++)
            MenuParts.Text(loaded, card, "txtControlsColumn" + slot, columns[slot], Anchor.TopLeft, new(330f + slot * 215f, 60f), new(200f, 26f), 20f)
                .Colour = MenuParts.Faint;
        var actions = InputActions.All;
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i];
            // The fixed help line begins at 664 - 96 - 24 = 544, so 16 actions fit: the 16th row
            // runs from 508 to 532, while a 17th would reach 560.
            var y = 88f + i * BindingRowHeight;
            MenuParts.Text(loaded, card, "txtAction" + action, action.Label(), Anchor.TopLeft, new(40f, y), new(280f, 24f), 20f, TextAlignment.Left);
            for (var slot = 0; slot < KeyBindings.SlotCount; slot++)
            {
                // A for loop has one variable for all its turns, so a handler capturing slot would
                // see its final value, SlotCount. The copy gives each cell its own; action is
                // already declared inside the loop body.
                var cellSlot = slot;
                var cell = MenuParts.Button(loaded, card, $"btnBind{action}{slot}", "", Anchor.TopLeft, new(330f + slot * 215f, y), new(200f, 24f),
                    () => StartRebinding(action, cellSlot), 18f);
                cell.Colour = MenuParts.Cell;
                bindingCells[(action, slot)] = cell;
            }
        }
        controlsMessage = MenuParts.Text(loaded, card, "txtControlsMessage", "", Anchor.Bottom, new(0f, -66f), new(920f, 28f), 20f);
        controlsMessage.Colour = MenuParts.Accent;
        MenuParts.Text(loaded, card, "txtControlsFixed",
            "Always: Esc goes back or pauses; Tab and the arrows move between buttons; Enter or Space presses one; the mouse looks and aims.",
            Anchor.Bottom, new(0f, -96f), new(920f, 24f), 16f).Colour = MenuParts.Faint;
        MenuParts.Button(loaded, card, "btnControlsReset", "Reset to defaults", Anchor.BottomLeft, new(40f, -14f), new(260f, 46f), ResetBindings)
            .Colour = MenuParts.Muted;
        MenuParts.Button(loaded, card, "btnControlsBack", "Back", Anchor.BottomRight, new(-40f, -14f), new(200f, 46f), BackFromControls);
        refreshers.Add(RefreshBindingCells);
    }

    /// <summary>
    /// Clicking another slot during a wait simply moves the wait there. Every cell is repainted, so
    /// the earlier one shows its binding again; the bindings have not changed, so the other
    /// refreshers need not run.
    /// </summary>
    private void StartRebinding(InputAction action, int slot)
    {
        Rebinding = (action, slot);
        SetMessage(slot == KeyBindings.PadSlot
            ? $"Press a pad button for {action.Label()}"
            : $"Press a key or mouse button for {action.Label()} ({SlotName(slot)})");
        RefreshBindingCells();
    }

    private void ResetBindings()
    {
        bindings.ResetToDefaults();
        // Ends any wait before Refresh, so no cell is still painted as waiting. The defaults are
        // stored only when the page is left through BackFromControls.
        Rebinding = null;
        SetMessage("Every action has its default keys and buttons again");
        Refresh();
    }

    private void RefreshBindingCells()
    {
        foreach (var ((action, slot), cell) in bindingCells)
        {
            // When nothing is waiting, Rebinding is null and equals no pair, so every cell shows
            // its binding, or a dash for an empty slot.
            var waiting = Rebinding == (action, slot);
            cell.Label = waiting ? (slot == KeyBindings.PadSlot ? "Press a button" : "Press a key") : bindings[action, slot]?.Label ?? "-";
            cell.Colour = waiting ? MenuParts.Waiting : MenuParts.Cell;
        }
    }

    private static string SlotName(int slot) => slot switch
    {
        0 => "key",
        1 => "other key",
        _ => "pad button",
    };
}
