using System.Diagnostics.CodeAnalysis;
using Raylib_cs;

namespace Timberhold.Desktop.Input;

public enum InputKind
{
    Key,
    Mouse,
    Pad,
}

/// <summary>One physical key, mouse button or pad button, by raylib's code for it.</summary>
public readonly record struct InputSource(InputKind Kind, int Code)
{
    public static InputSource Key(KeyboardKey key) => new(InputKind.Key, (int)key);

    public static InputSource Mouse(MouseButton button) => new(InputKind.Mouse, (int)button);

    public static InputSource Pad(GamepadButton button) => new(InputKind.Pad, (int)button);

    public bool IsPad => Kind == InputKind.Pad;

    /// <summary>What the Controls page shows: "W", "Left mouse", "Pad A".</summary>
    public string Label => Kind switch
    {
        InputKind.Key => KeyLabel((KeyboardKey)Code),
        InputKind.Mouse => (MouseButton)Code switch
        {
            MouseButton.Left => "Left mouse",
            MouseButton.Right => "Right mouse",
            MouseButton.Middle => "Middle mouse",
            var other => "Mouse " + other,
        },
        _ => GenericPadLabel((GamepadButton)Code),
    };

    /// <summary>The text kept in the records store: "Key.W", "Mouse.Left", "Pad.RightFaceDown".</summary>
    public string StoredText => Kind switch
    {
        InputKind.Key => "Key." + (KeyboardKey)Code,
        InputKind.Mouse => "Mouse." + (MouseButton)Code,
        _ => "Pad." + (GamepadButton)Code,
    };

    public static bool TryParse(string text, [NotNullWhen(true)] out InputSource? source)
    {
        source = null;
        var dot = text.IndexOf('.');
        if (dot <= 0) return false;
        var (kind, name) = (text[..dot], text[(dot + 1)..]);
        source = kind switch
        {
            "Key" when Enum.TryParse<KeyboardKey>(name, out var key) && Enum.IsDefined(key) && key != KeyboardKey.Null => Key(key),
            "Mouse" when Enum.TryParse<MouseButton>(name, out var button) && Enum.IsDefined(button) => Mouse(button),
            "Pad" when Enum.TryParse<GamepadButton>(name, out var pad) && Enum.IsDefined(pad) && pad != GamepadButton.Unknown => Pad(pad),
            _ => null,
        };
        return source is not null;
    }

    private static string KeyLabel(KeyboardKey key) => key switch
    {
        >= KeyboardKey.Zero and <= KeyboardKey.Nine => ((int)(key - KeyboardKey.Zero)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        KeyboardKey.LeftShift => "Left Shift",
        KeyboardKey.RightShift => "Right Shift",
        KeyboardKey.LeftAlt => "Left Alt",
        KeyboardKey.RightAlt => "Right Alt",
        KeyboardKey.LeftControl => "Left Ctrl",
        KeyboardKey.RightControl => "Right Ctrl",
        KeyboardKey.Up => "Up arrow",
        KeyboardKey.Down => "Down arrow",
        KeyboardKey.Left => "Left arrow",
        KeyboardKey.Right => "Right arrow",
        KeyboardKey.Escape => "Esc",
        KeyboardKey.Space => "Space",
        _ => key.ToString(),
    };

    /// <summary>A face button by its Xbox letter, as a bare letter would read as the key of that letter.</summary>
    private static string GenericPadLabel(GamepadButton button) => button switch
    {
        GamepadButton.RightFaceDown => "Pad A",
        GamepadButton.RightFaceRight => "Pad B",
        GamepadButton.RightFaceLeft => "Pad X",
        GamepadButton.RightFaceUp => "Pad Y",
        GamepadButton.LeftTrigger1 => "Left bumper",
        GamepadButton.RightTrigger1 => "Right bumper",
        GamepadButton.LeftTrigger2 => "Left trigger",
        GamepadButton.RightTrigger2 => "Right trigger",
        GamepadButton.MiddleRight => "Start",
        GamepadButton.MiddleLeft => "Back",
        _ => new InputSource(InputKind.Pad, (int)button).PadLabel(PadLayout.Xbox),
    };

    /// <summary>The pad button as the pad's own layout prints it; Xbox names where a pad is not known.</summary>
    public string PadLabel(PadLayout layout)
    {
        var button = (GamepadButton)Code;
        var face = PadLayouts.FaceLabel(layout, button);
        if (face is not null) return face;
        return (layout, button) switch
        {
            (PadLayout.PlayStation, GamepadButton.LeftTrigger1) => "L1",
            (PadLayout.PlayStation, GamepadButton.RightTrigger1) => "R1",
            (PadLayout.PlayStation, GamepadButton.LeftTrigger2) => "L2",
            (PadLayout.PlayStation, GamepadButton.RightTrigger2) => "R2",
            (PadLayout.PlayStation, GamepadButton.LeftThumb) => "L3",
            (PadLayout.PlayStation, GamepadButton.RightThumb) => "R3",
            (PadLayout.PlayStation, GamepadButton.MiddleRight) => "Options",
            (PadLayout.PlayStation, GamepadButton.MiddleLeft) => "Share",
            (PadLayout.Nintendo, GamepadButton.LeftTrigger1) => "L",
            (PadLayout.Nintendo, GamepadButton.RightTrigger1) => "R",
            (PadLayout.Nintendo, GamepadButton.LeftTrigger2) => "ZL",
            (PadLayout.Nintendo, GamepadButton.RightTrigger2) => "ZR",
            (PadLayout.Nintendo, GamepadButton.MiddleRight) => "Plus",
            (PadLayout.Nintendo, GamepadButton.MiddleLeft) => "Minus",
            (_, GamepadButton.LeftTrigger1) => "LB",
            (_, GamepadButton.RightTrigger1) => "RB",
            (_, GamepadButton.LeftTrigger2) => "LT",
            (_, GamepadButton.RightTrigger2) => "RT",
            (_, GamepadButton.LeftThumb) => "Left stick press",
            (_, GamepadButton.RightThumb) => "Right stick press",
            (_, GamepadButton.MiddleRight) => "Menu",
            (_, GamepadButton.MiddleLeft) => "View",
            (_, GamepadButton.LeftFaceUp) => "D-pad up",
            (_, GamepadButton.LeftFaceDown) => "D-pad down",
            (_, GamepadButton.LeftFaceLeft) => "D-pad left",
            (_, GamepadButton.LeftFaceRight) => "D-pad right",
            (_, GamepadButton.Middle) => "Home",
            _ => "Pad " + button,
        };
    }
}

/// <summary>A source going down or coming up; a key held down long enough repeats, which only moves a menu's focus.</summary>
public readonly record struct InputEvent(InputSource Source, bool Down, bool Repeat = false);

/// <summary>
/// What the devices did since the last frame: every press and release in the order they came,
/// the mouse's whole motion, and where the sticks and the cursor are now.
/// </summary>
public sealed class InputFrame
{
    public List<InputEvent> Events { get; } = new();

    /// <summary>Window pixels moved since the last frame, summed, y growing downwards.</summary>
    public Vector2 MouseMotion { get; set; }

    /// <summary>The cursor in window pixels.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Pad sticks as the pad gives them, up positive, each axis in [-1, 1]; the dead zone is the player's option, applied later.</summary>
    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public bool WindowFocused { get; set; } = true;

    /// <summary>The window changed size or mode since the last frame: the cursor's jump that came with it is no motion of the player's.</summary>
    public bool WindowChanged { get; set; }

    /// <summary>The name the pad read gives itself; null while no pad is connected.</summary>
    public string? PadName { get; set; }

    public void Clear()
    {
        Events.Clear();
        WindowChanged = false;
        MouseMotion = Vector2.Zero;
        LeftStick = Vector2.Zero;
        RightStick = Vector2.Zero;
    }
}

/// <summary>Keyboard, mouse and pad: read once a frame; the cursor is captured for mouse look or free.</summary>
public interface IInputDevice
{
    InputFrame Read();

    void CaptureCursor(bool captured);
}
