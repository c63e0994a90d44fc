using Raylib_cs;
using Timberhold.Desktop.Input;
using Timberhold.Desktop.Menus;
using PlatformImage = Timberhold.Engine.Interface.Image;

namespace Timberhold.Desktop;

/// <summary>
/// Turns the devices' events into the game's input. While a panel with buttons is open (one of the
/// game's or a menu of ours) the cursor is free, clicks go to the interface only and the keyboard
/// moves a focus between the panel's buttons; with none open the cursor is captured, the mouse
/// turns the view by its motion and the bound keys walk, run and shoot through the scene's own
/// joysticks and buttons, so the game sees the same input as from a finger.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>
    /// Real seconds after the cursor is captured in which a press does not shoot: the second click
    /// of a double-click on a panel that closed with the first.
    /// </summary>
    public const float ShotGrace = 0.35f;

    /// <summary>
    /// Real seconds after the cursor is freed in which the pointer arriving where it was captured is
    /// the window library putting it back there (over the last button clicked), not the hand: that
    /// jump may come a frame or two late, and it does not take the focus.
    /// </summary>
    public const float PointerSettle = 0.15f;

    private static readonly InputSource Escape = InputSource.Key(KeyboardKey.Escape);
    private static readonly InputSource PadBack = InputSource.Pad(GamepadButton.RightFaceRight);
    private static readonly InputSource LeftMouse = InputSource.Mouse(MouseButton.Left);

    /// <summary>Every control, to let each go without a copy of what is held: an advert suspends play every frame it shows.</summary>
    private static readonly DeviceControl[] DeviceControls = Enum.GetValues<DeviceControl>();

    private readonly IInputDevice device;
    private readonly DesktopOptions options;
    private readonly KeyBindings bindings;
    private readonly HashSet<InputSource> held = new();
    private readonly HashSet<InputSource> swallowed = new();

    /// <summary>Held actions set to toggle that a press has switched on.</summary>
    private readonly HashSet<InputAction> latched = new();
    private readonly Dictionary<DeviceControl, bool> controlsHeld = new();
    private readonly List<ControlBinding> controlBindings = new();
    private readonly HashSet<SceneObject> touchControls = new();
    private readonly List<Widget> focusable = new();
    private List<MenuPanel> gamePanels = new();
    private readonly Dictionary<string, Button> survivorButtons = new();
    private UB_UICanvas? ui;
    private Scene? scene;
    private UB_PlayerLook? look;
    private UB_ShakeCamera? shake;
    private SoundCaptions? captions;
    private PlayerCues? cues;

    /// <summary>The aim icon at the screen's centre, with its size and colour as the scene made it.</summary>
    private PlatformImage? crosshair;
    private Vector2 crosshairSize;
    private Colour crosshairColour;
    private MenuPanel? focusPanel;
    private readonly HashSet<SceneObject> passingRoots = new();
    private SceneObject? hintCard;

    /// <summary>The HUD's buttons (the survivors' names, the market, settings and pause) while the cursor is freed to work them.</summary>
    private MenuPanel? hudPanel;
    private bool padInUse;
    private string? padName;
    private bool captured;
    private bool wasFocused = true;

    /// <summary>The cursor hint as last worded, and the free-cursor keys and capture it was worded for: it is worded again only when they change.</summary>
    private string? cursorHint;
    private (PadLayout? Pad, InputSource? First, InputSource? Second, InputSource? PadButton, bool Captured, bool Toggle)? cursorHintFor;
    private double capturedAt;
    private double freedAt = double.NegativeInfinity;
    private Vector2? capturedPoint;
    private bool pointerHeld;

    /// <summary>Where the device's pointer was at the last frame: only a pointer that moves hovers.</summary>
    private Vector2? lastPoint;
    private bool shotThisFrame;
    private bool wasWalking;
    private int appliedFieldOfView;

    public DesktopInput(IInputDevice device, DesktopOptions options, KeyBindings bindings)
    {
        this.device = device;
        this.options = options;
        this.bindings = bindings;
        Menus = new DesktopMenus(options, bindings, Prompts);
    }

    /// <summary>The interface's scale as the player chose it and as the window holds it.</summary>
    public InterfaceScale Scale { get; } = new();

    /// <summary>Which device the prompts name: the one the player used last.</summary>
    public Prompts Prompts { get; } = new();

    public DesktopMenus Menus { get; }

    /// <summary>Whether the cursor is captured for mouse look.</summary>
    public bool IsCursorCaptured => captured;

    /// <summary>The button or slider the keyboard works, while a panel with buttons is open.</summary>
    public Widget? Focused { get; private set; }

    /// <summary>The survivor's button in the HUD's list while the order panel is open for that survivor.</summary>
    public Button? OrderedSurvivor { get; private set; }

    /// <summary>An on-screen stand-in for a key (the joysticks, run and shoot) that the options hide.</summary>
    /// <summary>The method below as a delegate, made once: a method group passed every frame made a new one every frame.</summary>
    private Func<SceneObject, bool>? isHiddenTouchControl;

    public bool IsHiddenTouchControl(SceneObject sceneObject) => !options.TouchControlsShown && touchControls.Contains(sceneObject);

    /// <summary>Takes in the game's scene (its controls found, the menus built into it) before the first frame: none of it needs the window.</summary>
    public void Prepare(Game game)
    {
        if (game.Scene != scene) Attach(game.Scene);
    }

    public void Update(Game game, float scale)
    {
        if (game.Scene != scene) Attach(game.Scene);
        ApplyInterfaceScale(game, scale);
        if (ui is not null && bindings.TakeLoadNotice() is { } notice) ui.Notify(notice);
        var frame = device.Read();
        var point = frame.MousePosition / scale;
        var playing = IsPlaying(game);
        if (wasFocused && !frame.WindowFocused && playing && !Menus.IsAnyOpen) Menus.OpenPauseMenu();
        // The motion of a resize, a mode change or the focus coming back is the cursor's jump, not the player's hand.
        var lookMotion = frame.WindowChanged || (!wasFocused && frame.WindowFocused) ? Vector2.Zero : frame.MouseMotion;
        wasFocused = frame.WindowFocused;
        var leftStick = PadSticks.DeadZone(frame.LeftStick, options.StickDeadZone / 100f);
        var rightStick = PadSticks.DeadZone(frame.RightStick, options.StickDeadZone / 100f);
        WatchThePad(frame, leftStick != Vector2.Zero || rightStick != Vector2.Zero, playing);

        // Events are routed as the cursor was when they came; what they opened or closed frees or captures it at once.
        var wasCaptured = captured;
        var moved = !captured && lastPoint is { } last && point != last && !IsPutBack(game, point);
        lastPoint = point;
        if (!captured && point != game.Pointer.Position) game.Pointer.Move(point);
        var panelBefore = TopPanel();
        shotThisFrame = false;
        foreach (var inputEvent in frame.Events)
        {
            if (inputEvent.Repeat) Repeat(game, inputEvent.Source);
            else if (inputEvent.Down) Press(game, inputEvent.Source, point);
            else Release(game, inputEvent.Source, point);
        }
        var move = new Vector2(Axis(InputAction.WalkRight, InputAction.WalkLeft), Axis(InputAction.WalkForward, InputAction.WalkBack)) + leftStick;
        EndToggles(move != Vector2.Zero);
        UpdateCapture(game, frame.WindowFocused, point);
        UpdateFocus(game);
        // Hover is resolved after the events: a panel that came on top this frame keeps the focus on its
        // main action, whatever lies under the pointer, until the pointer moves over it.
        if (moved && !pointerHeld && TopPanel() == panelBefore) FocusUnderPointer(game, point);
        UpdateHudMarks(game);
        if (options.FieldOfView != appliedFieldOfView) ApplyFieldOfView();
        if (shake is not null) shake.Strength = options.CameraShake / 100f;
        if (captions is not null) captions.Enabled = options.Captions;
        if (crosshair is not null)
        {
            crosshair.Size = crosshairSize * (options.CrosshairSize / 100f);
            crosshair.Colour = crosshairColour.WithAlpha((byte)MathF.Round(crosshairColour.A * options.CrosshairOpacity / 100f));
        }
        if (cues is not null)
        {
            cues.ReducedFlashing = options.ReducedFlashing;
            cues.EntryAlarmColour = CueColours.For(options.CuePalette).EntryAlarm;
        }

        Bound<Joystick>(DeviceControl.Move)?.Hold(move.X, move.Y);
        Bound<Joystick>(DeviceControl.Look)?.Hold(rightStick.X, rightStick.Y);
        if (captured && wasCaptured) TurnByMouse(lookMotion);
        var shooting = captured && IsActive(InputAction.Shoot);
        // A shot pressed and let go within the frame still draws and looses the bow.
        if (captured && shotThisFrame) HoldWhile(DeviceControl.Attack, true);
        HoldWhile(DeviceControl.Attack, shooting);
        HoldWhile(DeviceControl.Run, IsActive(InputAction.Run));
    }

    /// <summary>
    /// Which device the player uses, for the prompts: the pad from its first press or stick push
    /// past the dead zone, the keyboard and mouse from theirs. The pad in use coming out pauses play,
    /// as the player has nothing left to play with.
    /// </summary>
    private void WatchThePad(InputFrame frame, bool sticksPushed, bool playing)
    {
        var unplugged = padName is not null && frame.PadName is null;
        padName = frame.PadName;
        if (unplugged && padInUse && playing && !Menus.IsAnyOpen) Menus.OpenPauseMenu();
        foreach (var inputEvent in frame.Events)
            if (inputEvent.Down) padInUse = inputEvent.Source.IsPad;
        if (sticksPushed) padInUse = true;
        else if (frame.MouseMotion != Vector2.Zero) padInUse = false;
        if (padName is null) padInUse = false;
        var layout = PadLayouts.Resolve(options.PadPrompts, padName);
        if (Prompts.Use(padInUse ? layout : null)) Menus.Refresh();
    }

    /// <summary>
    /// A toggled action ends when a panel opens (the pause menu among them) and a toggled run when
    /// the player stops walking, so neither is still on when play goes on.
    /// </summary>
    private void EndToggles(bool walking)
    {
        if (TopPanel() is not null) latched.Clear();
        if (wasWalking && !walking) latched.Remove(InputAction.Run);
        wasWalking = walking;
    }

    /// <summary>
    /// Something of the host's own covers the game: every held control lets go and the cursor is
    /// freed. What the devices did is given to the host's cover (a click on an advert's close
    /// button) and never reaches the game.
    /// </summary>
    public InputFrame Suspend(Game game)
    {
        if (game.Scene != scene) Attach(game.Scene);
        var frame = device.Read();
        SetCapture(game, false);
        held.Clear();
        latched.Clear();
        foreach (var control in DeviceControls) HoldWhile(control, false);
        Bound<Joystick>(DeviceControl.Move)?.Hold(0f, 0f);
        Bound<Joystick>(DeviceControl.Look)?.Hold(0f, 0f);
        return frame;
    }

    /// <summary>The panel the keyboard works now: our menus over the game's, each list top first.</summary>
    public MenuPanel? TopPanel()
    {
        foreach (var panel in Menus.Panels)
            if (panel.IsShown) return panel;
        foreach (var panel in gamePanels)
            if (panel.IsShown) return panel;
        return null;
    }

    /// <summary>Before any event is routed, so the pointer finds the widgets where they are drawn.</summary>
    private void ApplyInterfaceScale(Game game, float pixelsPerUnit)
    {
        // What comes and goes: the cards over play, the panels beside it and the hint card.
        InterfaceLayers.ModalRootsOf(ui, Menus.Panels, passingRoots);
        foreach (var panel in gamePanels) passingRoots.Add(panel.Root);
        if (hintCard is not null) passingRoots.Add(hintCard);
        var wanted = InterfaceScale.Chosen(options.InterfaceScale, game.CanvasSize.Height * pixelsPerUnit);
        Scale.Apply(game.Scene, game.CanvasSize, wanted, passingRoots, isHiddenTouchControl ??= IsHiddenTouchControl);
    }

    /// <summary>The panel the focus moves in: the top panel, else the HUD while the cursor is freed in play.</summary>
    private MenuPanel? FocusPanel(Game game)
    {
        if (TopPanel() is { } panel) return panel;
        return hudPanel is { IsShown: true } && IsActive(InputAction.FreeCursor) && IsPlaying(game) ? hudPanel : null;
    }

    private void Attach(Scene loaded)
    {
        scene = loaded;
        controlBindings.Clear();
        controlBindings.AddRange(loaded.FindAll<ControlBinding>(includeInactive: true));
        controlsHeld.Clear();
        touchControls.Clear();
        foreach (var binding in controlBindings)
            if (binding.Control is DeviceControl.Move or DeviceControl.Look or DeviceControl.Attack or DeviceControl.Run) touchControls.Add(binding.Owner);
        look = loaded.FindAll<UB_PlayerLook>(includeInactive: true).FirstOrDefault();
        shake = loaded.FindAll<UB_ShakeCamera>(includeInactive: true).FirstOrDefault();
        captions = loaded.FindAll<SoundCaptions>(includeInactive: true).FirstOrDefault();
        cues = loaded.FindAll<PlayerCues>(includeInactive: true).FirstOrDefault();
        crosshair = cues?.bow?.jumpImageIcon?.Find<PlatformImage>();
        if (crosshair is not null) (crosshairSize, crosshairColour) = (crosshair.Size, crosshair.Colour);
        gamePanels = GamePanels.Of(loaded);
        hintCard = loaded.FindAll<FirstPlayHints>(includeInactive: true).FirstOrDefault()?.pnlHint;
        ui = loaded.FindAll<UB_UICanvas>(includeInactive: true).FirstOrDefault();
        survivorButtons.Clear();
        if (loaded.FindObject("SurvivorButtons") is { } list)
            foreach (var child in list.Children)
                if (child.Find<Button>() is { } button) survivorButtons[child.Name] = button;
        hudPanel = ui?.pnlTop is { } hud
            ? new MenuPanel(hud, () => survivorButtons.GetValueOrDefault("btnAisa"), () => latched.Remove(InputAction.FreeCursor))
            : null;
        Menus.Attach(loaded);
        focusPanel = null;
        Focused = null;
        pointerHeld = false;
        lastPoint = null;
        ApplyFieldOfView();
    }

    /// <summary>The field-of-view option on the scene's cameras, when the scene loads and whenever the option changes.</summary>
    private void ApplyFieldOfView()
    {
        appliedFieldOfView = options.FieldOfView;
        foreach (var camera in scene!.FindAll<Camera>(includeInactive: true)) camera.FieldOfView = appliedFieldOfView;
    }

    /// <summary>
    /// What the HUD shows of the desktop's own: while the mouse aims, which key frees the cursor to
    /// click the HUD's buttons (a click then never shoots); and which survivor the order panel is for.
    /// </summary>
    private void UpdateHudMarks(Game game)
    {
        var hintFor = (Prompts.Pad, bindings[InputAction.FreeCursor, 0], bindings[InputAction.FreeCursor, 1], bindings[InputAction.FreeCursor, KeyBindings.PadSlot],
            captured, options.ToggleFreeCursor);
        if (cursorHintFor != hintFor)
        {
            cursorHintFor = hintFor;
            cursorHint = CursorHint();
        }
        Menus.ShowCursorHint(IsPlaying(game) && TopPanel() is null ? cursorHint : null);
        OrderedSurvivor = ui?.pnlSpeech is { IsActiveInHierarchy: true } && ui.SelectedSurvivor is { } survivor
            ? survivorButtons.GetValueOrDefault("btn" + survivor.Name)
            : null;
    }

    /// <summary>The line under the survivors' list: how to work the HUD's buttons with the device in use.</summary>
    private string? CursorHint()
    {
        if (Prompts.Pad is { } layout && Prompts.For(bindings, InputAction.FreeCursor) is { } button)
        {
            var press = InputSource.Pad(GamepadButton.RightFaceDown).PadLabel(layout);
            var back = PadBack.PadLabel(layout);
            return captured ? $"{button}: choose a name or a button" : $"D-pad moves, {press} presses, {back} goes back";
        }
        if (FreeCursorLabel() is not { } key) return null;
        var hold = options.ToggleFreeCursor ? "Press" : "Hold";
        return captured ? $"{hold} {key} to click the buttons and names" : "Cursor free: click a button or a name";
    }

    /// <summary>The free-cursor key as the keyboard names it: "Alt" when both Alts are bound.</summary>
    private string? FreeCursorLabel()
    {
        var (first, second) = (bindings[InputAction.FreeCursor, 0]?.Label, bindings[InputAction.FreeCursor, 1]?.Label);
        if (first is not null && second is not null && first.StartsWith("Left ", StringComparison.Ordinal) && second == "Right " + first[5..])
            return first[5..];
        return first ?? second;
    }

    /// <summary>A horde is being played: time runs and the look stick is live.</summary>
    private bool IsPlaying(Game game) => game.Clock.TimeScale > 0f && Bound<Joystick>(DeviceControl.Look) is not null;

    /// <summary>Captures the cursor while playing with no panel open, the window focused and the free-cursor key up.</summary>
    private void UpdateCapture(Game game, bool focused, Vector2 point)
    {
        var wanted = IsPlaying(game) && TopPanel() is null && focused && !IsActive(InputAction.FreeCursor);
        if (wanted == captured) return;
        if (wanted && pointerHeld)
        {
            game.Pointer.Release(point);
            pointerHeld = false;
        }
        SetCapture(game, wanted);
    }

    private void SetCapture(Game game, bool capture)
    {
        if (capture && !captured)
        {
            capturedAt = game.Clock.UnscaledNow;
            capturedPoint = lastPoint;
        }
        else if (!capture && captured)
        {
            freedAt = game.Clock.UnscaledNow;
            lastPoint = null;
        }
        captured = capture;
        device.CaptureCursor(capture);
    }

    private bool IsPutBack(Game game, Vector2 point) =>
        capturedPoint is { } where && game.Clock.UnscaledNow - freedAt < PointerSettle && Vector2.Distance(point, where) < 1f;

    private void Press(Game game, InputSource source, Vector2 point)
    {
        if (Menus.Rebinding is not null)
        {
            if (source == Escape) Menus.CancelRebinding();
            else Menus.Rebind(source);
            swallowed.Add(source);
            return;
        }
        var panel = TopPanel();
        var working = FocusPanel(game);
        if (source == Escape || (working is not null && source == PadBack))
        {
            Cancel(source == Escape ? panel : working);
            swallowed.Add(source);
            return;
        }
        if (working is not null && Navigate(game, source, repeat: false))
        {
            swallowed.Add(source);
            return;
        }
        if (source.Kind == InputKind.Mouse && !captured)
        {
            if (source == LeftMouse && !pointerHeld) PressPointer(game, point);
            else swallowed.Add(source);
            return;
        }
        if (source.Kind == InputKind.Mouse && game.Clock.UnscaledNow - capturedAt < ShotGrace)
        {
            swallowed.Add(source);
            return;
        }
        held.Add(source);
        if (bindings.ActionOf(source) is not { } action) return;
        // A pad cannot point: its free-cursor button hands the HUD's buttons to the D-pad until pressed again.
        var toggles = options.IsToggled(action) || (source.IsPad && action == InputAction.FreeCursor);
        if (toggles && !latched.Remove(action)) latched.Add(action);
        if (action == InputAction.Shoot) shotThisFrame = true;
        Act(game, action);
    }

    /// <summary>A held arrow or Tab keeps moving the focus, or a focused slider; nothing else repeats.</summary>
    private void Repeat(Game game, InputSource source)
    {
        if (Menus.Rebinding is null && FocusPanel(game) is not null) Navigate(game, source, repeat: true);
    }

    private void Release(Game game, InputSource source, Vector2 point)
    {
        held.Remove(source);
        if (swallowed.Remove(source)) return;
        if (source == LeftMouse && pointerHeld)
        {
            pointerHeld = false;
            game.Pointer.Release(point);
        }
    }

    /// <summary>A press on a hidden touch control reaches nothing.</summary>
    private void PressPointer(Game game, Vector2 point)
    {
        if (game.Pointer.HitTest(point) is { } hit && IsHiddenTouchControl(hit.Owner))
        {
            swallowed.Add(LeftMouse);
            return;
        }
        // The widget pressed takes the focus, so a dragged slider has the ring.
        FocusUnderPointer(game, point);
        pointerHeld = true;
        game.Pointer.Press(point);
    }

    /// <summary>The actions that happen once per press; walking, running and shooting are read as held.</summary>
    private void Act(Game game, InputAction action)
    {
        switch (action)
        {
            case InputAction.Pause:
                if (Menus.IsPauseMenuOpen) Menus.Resume();
                else if (!Menus.IsAnyOpen) Menus.OpenPauseMenu();
                break;
            case InputAction.FullScreen:
                options.WindowMode = options.WindowMode == WindowMode.Borderless ? WindowMode.Windowed : WindowMode.Borderless;
                options.Save(game.Services.Preferences);
                Menus.Refresh();
                break;
            case InputAction.DismissHint:
                MenuPanel.Press(Bound<Button>(DeviceControl.Dismiss));
                break;
            default:
                // The orders open while the world runs, never behind a menu.
                if (action.OrderNumber() is > 0 and var number && game.Clock.TimeScale > 0f && !Menus.IsAnyOpen)
                    MenuPanel.Press(NumberKeyButton(number));
                break;
        }
    }

    /// <summary>Esc: the top panel's own cancel action; over a panel without one, or over none, the pause menu.</summary>
    private void Cancel(MenuPanel? panel)
    {
        if (panel?.Cancel is { } cancel) cancel();
        else Menus.OpenPauseMenu();
    }

    /// <summary>Tab and the arrows move the focus, Enter and Space press; false for any other key.</summary>
    private bool Navigate(Game game, InputSource source, bool repeat)
    {
        UpdateFocus(game);
        Vector2? direction = source switch
        {
            { Kind: InputKind.Key, Code: (int)KeyboardKey.Up } or { Kind: InputKind.Pad, Code: (int)GamepadButton.LeftFaceUp } => -Vector2.UnitY,
            { Kind: InputKind.Key, Code: (int)KeyboardKey.Down } or { Kind: InputKind.Pad, Code: (int)GamepadButton.LeftFaceDown } => Vector2.UnitY,
            { Kind: InputKind.Key, Code: (int)KeyboardKey.Left } or { Kind: InputKind.Pad, Code: (int)GamepadButton.LeftFaceLeft } => -Vector2.UnitX,
            { Kind: InputKind.Key, Code: (int)KeyboardKey.Right } or { Kind: InputKind.Pad, Code: (int)GamepadButton.LeftFaceRight } => Vector2.UnitX,
            _ => null,
        };
        if (direction is { } towards)
        {
            if (Focused is Slider slider && towards.Y == 0f) Nudge(slider, Menus.KeyStep(slider), towards.X);
            else MoveFocus(game, towards);
            return true;
        }
        // Page Up and Down, or the pad's shoulder buttons, turn the Options page's tabs.
        var turn = source == InputSource.Key(KeyboardKey.PageDown) || source == InputSource.Pad(GamepadButton.RightTrigger1) ? 1
            : source == InputSource.Key(KeyboardKey.PageUp) || source == InputSource.Pad(GamepadButton.LeftTrigger1) ? -1 : 0;
        if (turn != 0 && Menus.TurnOptionsTab(turn)) return true;
        if (source == InputSource.Key(KeyboardKey.Tab))
        {
            var back = held.Contains(InputSource.Key(KeyboardKey.LeftShift)) || held.Contains(InputSource.Key(KeyboardKey.RightShift));
            StepFocus(back ? -1 : 1);
            return true;
        }
        if (source == InputSource.Key(KeyboardKey.Enter) || source == InputSource.Key(KeyboardKey.KpEnter)
            || source == InputSource.Key(KeyboardKey.Space) || source == InputSource.Pad(GamepadButton.RightFaceDown))
        {
            if (Focused is Button button && !repeat) MenuPanel.Press(button);
            return true;
        }
        return false;
    }

    /// <summary>Focus starts on the main action of a panel when it comes on top, and goes back there when its widget disappears.</summary>
    private void UpdateFocus(Game game)
    {
        var panel = FocusPanel(game);
        if (panel is null)
        {
            focusPanel = null;
            Focused = null;
            return;
        }
        panel.Focusable(focusable);
        focusable.RemoveAll(widget => IsHiddenTouchControl(widget.Owner));
        if (panel == focusPanel && Focused is not null && focusable.Contains(Focused)) return;
        focusPanel = panel;
        var main = panel.Main();
        Focused = main is not null && focusable.Contains(main) ? main : focusable.FirstOrDefault();
    }

    /// <summary>The mouse and the keyboard share one focus: a widget the cursor moves onto takes it.</summary>
    private void FocusUnderPointer(Game game, Vector2 point)
    {
        if (game.Pointer.HitTest(point) is { } hit && focusable.Contains(hit)) Focused = hit;
    }

    private void StepFocus(int step)
    {
        if (focusable.Count == 0) return;
        var index = Focused is null ? -1 : focusable.IndexOf(Focused);
        Focused = focusable[((index + step) % focusable.Count + focusable.Count) % focusable.Count];
    }

    /// <summary>To the nearest widget that way, counting sideways distance double; stays put at the edge.</summary>
    private void MoveFocus(Game game, Vector2 direction)
    {
        if (Focused is null)
        {
            StepFocus(1);
            return;
        }
        var from = Focused.ResolveRect(game.CanvasSize).Centre;
        Widget? best = null;
        var bestScore = float.MaxValue;
        foreach (var candidate in focusable)
        {
            if (candidate == Focused) continue;
            var offset = candidate.ResolveRect(game.CanvasSize).Centre - from;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f) continue;
            var score = along + 2f * MathF.Abs(Vector2.Dot(offset, new Vector2(direction.Y, direction.X)));
            if (score >= bestScore) continue;
            bestScore = score;
            best = candidate;
        }
        if (best is not null) Focused = best;
    }

    /// <summary>One key step that way, onto the steps' grid: 82 goes to 85 or 80 by fives.</summary>
    private static void Nudge(Slider slider, int? keyStep, float sign)
    {
        var step = keyStep ?? (slider.Step > 0f ? slider.Step : (slider.MaxValue - slider.MinValue) / 20f);
        var steps = (slider.Value - slider.MinValue) / step;
        var next = sign > 0f ? MathF.Floor(steps + 1e-3f) + 1f : MathF.Ceiling(steps - 1e-3f) - 1f;
        slider.Value = slider.MinValue + next * step;
    }

    private void TurnByMouse(Vector2 motion)
    {
        if (look is null || motion == Vector2.Zero) return;
        look.TurnByMouse(motion.X, options.InvertY ? -motion.Y : motion.Y);
    }

    private bool IsHeld(InputAction action)
    {
        for (var slot = 0; slot < KeyBindings.SlotCount; slot++)
            if (bindings[action, slot] is { } source && held.Contains(source)) return true;
        return false;
    }

    /// <summary>A held action as the player set it: down while held, or on from one press to the next.</summary>
    private bool IsActive(InputAction action) => latched.Contains(action) || (!options.IsToggled(action) && IsHeld(action));

    private float Axis(InputAction positive, InputAction negative) => (IsHeld(positive) ? 1f : 0f) - (IsHeld(negative) ? 1f : 0f);

    /// <summary>Only a binding whose widget is on screen now takes the control.</summary>
    private static bool IsLive(ControlBinding binding) => !binding.Owner.IsDestroyed && binding.Owner.IsActiveInHierarchy;

    private void HoldWhile(DeviceControl control, bool down)
    {
        if (down == controlsHeld.GetValueOrDefault(control)) return;
        controlsHeld[control] = down;
        if (Bound<Button>(control) is not { } button) return;
        if (down) button.Hold();
        else button.LetGo();
    }

    private Button? NumberKeyButton(int number)
    {
        foreach (var binding in controlBindings)
            if (binding is { Control: DeviceControl.NumberKey } && binding.Number == number && IsLive(binding) && binding.Owner.Find<Button>() is { } button)
                return button;
        return null;
    }

    private T? Bound<T>(DeviceControl control) where T : Widget
    {
        foreach (var binding in controlBindings)
        {
            if (binding.Control != control || !IsLive(binding)) continue;
            if (binding.Owner.Find<T>() is { } widget) return widget;
        }
        return null;
    }
}
