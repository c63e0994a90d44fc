using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop.Input;

/// <summary>
/// The window's keyboard, mouse and a pad through raylib: the first pad connected, kept while it
/// stays connected, so a pad plugged in beside it does not take over. Key presses come from raylib's queue
/// and mouse buttons from the X server's raw events, so a press and release inside one frame still
/// arrive as both; pad buttons are read as raylib's state changes.
/// </summary>
internal sealed class RaylibInputDevice : IInputDevice, IDisposable
{
    /// <summary>The pads raylib can read at once.</summary>
    private const int PadSlots = 4;

    private static readonly MouseButton[] MouseButtons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];
    private static readonly GamepadButton[] PadButtons = Enum.GetValues<GamepadButton>().Where(button => button != GamepadButton.Unknown).ToArray();

    private readonly InputFrame frame = new();
    private readonly HashSet<KeyboardKey> keysDown = new();
    private readonly List<KeyboardKey> keysUp = new();
    private readonly HashSet<MouseButton> buttonsDown = new();
    private readonly List<(MouseButton Button, bool Down)> rawButtons = new();
    /// <summary>Its own connection to the X server, made on a worker: the device is made while the window opens.</summary>
    private readonly Task<X11RawButtons?> rawOpening = Task.Run(X11RawButtons.Open);
    private bool captured;
    private (int Width, int Height, bool FullScreen) windowSize;
    private int pad = -1;
    private string? padName;

    public InputFrame Read()
    {
        frame.Clear();
        frame.WindowFocused = IsWindowFocused();
        var size = (GetScreenWidth(), GetScreenHeight(), IsWindowFullscreen() || IsWindowState(ConfigFlags.BorderlessWindowMode));
        frame.WindowChanged = IsWindowResized() || size != windowSize;
        windowSize = size;
        frame.MousePosition = GetMousePosition();
        frame.MouseMotion = GetMouseDelta();
        ReadKeys();
        ReadMouseButtons();
        ReadPad();
        return frame;
    }

    public void CaptureCursor(bool capture)
    {
        if (capture == captured) return;
        captured = capture;
        if (capture) DisableCursor();
        else EnableCursor();
    }

    public void Dispose() => rawOpening.GetAwaiter().GetResult()?.Dispose();

    private void ReadKeys()
    {
        // A key pressed and released within the frame is in the queue but no longer down.
        for (var key = (KeyboardKey)GetKeyPressed(); key != KeyboardKey.Null; key = (KeyboardKey)GetKeyPressed())
        {
            keysDown.Add(key);
            frame.Events.Add(new InputEvent(InputSource.Key(key), true));
        }
        keysUp.Clear();
        foreach (var key in keysDown)
        {
            if (!IsKeyDown(key)) keysUp.Add(key);
            else if (IsKeyPressedRepeat(key)) frame.Events.Add(new InputEvent(InputSource.Key(key), true, Repeat: true));
        }
        foreach (var key in keysUp)
        {
            keysDown.Remove(key);
            frame.Events.Add(new InputEvent(InputSource.Key(key), false));
        }
    }

    private void ReadMouseButtons()
    {
        var raw = rawOpening.GetAwaiter().GetResult();
        if (raw is null)
        {
            foreach (var button in MouseButtons)
            {
                if (IsMouseButtonPressed(button)) AddButton(button, true);
                if (IsMouseButtonReleased(button)) AddButton(button, false);
            }
            return;
        }
        rawButtons.Clear();
        // The window library may not have seen the motion that came with a click yet: the server says where the pointer is now.
        if (raw.Drain(rawButtons) is { } pointer && !captured) frame.MousePosition = pointer - GetWindowPosition();
        // Raw events come from anywhere on the screen: a press counts only over our focused window.
        var overWindow = frame.WindowFocused && (captured || IsCursorOnScreen());
        foreach (var (button, down) in rawButtons)
        {
            if (down && !overWindow) continue;
            AddButton(button, down);
        }
    }

    private void AddButton(MouseButton button, bool down)
    {
        if (down ? !buttonsDown.Add(button) : !buttonsDown.Remove(button)) return;
        frame.Events.Add(new InputEvent(InputSource.Mouse(button), down));
    }

    private void ReadPad()
    {
        if (pad >= 0 && !IsGamepadAvailable(pad)) pad = -1;
        for (var slot = 0; pad < 0 && slot < PadSlots; slot++)
        {
            if (!IsGamepadAvailable(slot)) continue;
            pad = slot;
            // Read once as it connects: the name is a new string each time it is asked for.
            padName = GetGamepadName_(slot);
        }
        frame.PadName = pad < 0 ? null : padName;
        if (pad < 0) return;
        foreach (var button in PadButtons)
        {
            if (IsGamepadButtonPressed(pad, button)) frame.Events.Add(new InputEvent(InputSource.Pad(button), true));
            if (IsGamepadButtonReleased(pad, button)) frame.Events.Add(new InputEvent(InputSource.Pad(button), false));
        }
        frame.LeftStick = Stick(GamepadAxis.LeftX, GamepadAxis.LeftY);
        frame.RightStick = Stick(GamepadAxis.RightX, GamepadAxis.RightY);
    }

    /// <summary>Pads report down as positive; the game takes up as positive.</summary>
    private Vector2 Stick(GamepadAxis horizontal, GamepadAxis vertical) =>
        new(GetGamepadAxisMovement(pad, horizontal), -GetGamepadAxisMovement(pad, vertical));
}
