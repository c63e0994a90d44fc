using Raylib_cs;
using Timberhold.Desktop;
using Timberhold.Desktop.Input;
using Timberhold.Tests.Ui;

namespace Timberhold.Tests.Desktop;

/// <summary>Keyboard, mouse and pad that a test plays: what it queues arrives at the next frame's read.</summary>
internal sealed class ScriptedInput : IInputDevice
{
    private readonly InputFrame frame = new();
    private readonly List<InputEvent> queued = new();
    private Vector2 motion;

    public Vector2 MousePosition { get; set; }

    public bool Focused { get; set; } = true;

    /// <summary>The window's size or mode changed before the next read; the next read says so, once.</summary>
    public bool WindowChanged { get; set; }

    public bool CursorCaptured { get; private set; }

    /// <summary>The connected pad's name; null for none.</summary>
    public string? PadName { get; set; }

    /// <summary>Where the left stick rests, as the pad gives it.</summary>
    public Vector2 LeftStick { get; set; }

    public void Down(InputSource source) => queued.Add(new InputEvent(source, true));

    public void Up(InputSource source) => queued.Add(new InputEvent(source, false));

    /// <summary>The key is held on past the keyboard's repeat delay.</summary>
    public void Repeat(KeyboardKey key) => queued.Add(new InputEvent(InputSource.Key(key), true, Repeat: true));

    /// <summary>Down and up before the next frame: a press shorter than any frame.</summary>
    public void Tap(InputSource source)
    {
        Down(source);
        Up(source);
    }

    public void Tap(KeyboardKey key) => Tap(InputSource.Key(key));

    public void MoveMouse(Vector2 pixels) => motion += pixels;

    public InputFrame Read()
    {
        frame.Clear();
        frame.Events.AddRange(queued);
        queued.Clear();
        frame.MouseMotion = motion;
        motion = Vector2.Zero;
        frame.MousePosition = MousePosition;
        frame.WindowFocused = Focused;
        frame.WindowChanged = WindowChanged;
        WindowChanged = false;
        frame.PadName = PadName;
        frame.LeftStick = LeftStick;
        return frame;
    }

    public void CaptureCursor(bool captured) => CursorCaptured = captured;
}

/// <summary>The camp played through the desktop layer with a scripted device, one canvas unit a pixel.</summary>
internal sealed class DesktopPlay
{
    public static readonly InputSource LeftMouse = InputSource.Mouse(MouseButton.Left);

    public DesktopPlay(params (string Key, string Value)[] stored)
    {
        Run = new CampRun(stored);
        Options.Load(Run.Preferences);
        Bindings.Load(Run.Preferences);
        Input = new DesktopInput(Device, Options, Bindings);
        Frame();
    }

    public CampRun Run { get; }

    public Game Game => Run.Game;

    public ScriptedInput Device { get; } = new();

    public DesktopOptions Options { get; } = new();

    public KeyBindings Bindings { get; } = new();

    public DesktopInput Input { get; }

    public int Arrows => UB_Object_Manager.CampValues.Arrow;

    /// <summary>Window pixels per canvas unit: 1 until <see cref="SetWindow"/>.</summary>
    public float PixelsPerUnit { get; private set; } = 1f;

    /// <summary>Plays on as in a window of that size, the canvas grown to its shape as the host grows it.</summary>
    public void SetWindow(int width, int height)
    {
        Game.CanvasSize = CanvasSize.ForWindow(width, height);
        PixelsPerUnit = height / Game.CanvasSize.Height;
        Frame();
    }

    public void Frame(int frames = 1, float seconds = TestGame.FrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Input.Update(Game, PixelsPerUnit);
            Game.Tick(seconds);
        }
    }

    /// <summary>A press and release over the widget inside one frame, then that frame.</summary>
    public void Click(string widget)
    {
        Device.MousePosition = Game.Pointer.CentreOf<Widget>(widget) * PixelsPerUnit;
        Device.Tap(LeftMouse);
        Frame();
    }

    public void Key(KeyboardKey key)
    {
        Device.Tap(key);
        Frame();
    }

    /// <summary>Clicks the Options page's tab that holds the row's widget, as a player looking for it would.</summary>
    public void ShowOptionRow(string widget)
    {
        var tab = Game.Scene.FindObject(widget)!.Parent!;
        Assert.StartsWith("pnlOptions", tab.Name);
        if (!tab.IsActiveInHierarchy) Click("btnOptionsTab" + tab.Name["pnlOptions".Length..]);
        Assert.True(IsShown(tab.Name));
    }

    public bool IsShown(string name) => Game.Scene.FindObject(name)?.IsActiveInHierarchy == true;

    /// <summary>Through the intro pages and the report into the first horde, by mouse.</summary>
    public void StartPlaying()
    {
        Click("btnIntro");
        Click("btnIntro");
        Click("btnIntro");
        Click("btnHorde");
        // Past the grace after capture in which a click does not shoot.
        Frame((int)MathF.Ceiling(DesktopInput.ShotGrace / TestGame.FrameTime) + 1);
    }
}
