namespace Timberhold.Engine.Interface;

/// <summary>The physical controls of a desktop or pad player that stand in for on-screen widgets.</summary>
public enum DeviceControl
{
    /// <summary>W A S D or the left stick, on a joystick.</summary>
    Move,

    /// <summary>The mouse while the cursor is captured, or the right stick, on a joystick.</summary>
    Look,

    /// <summary>The left mouse button or a trigger, on a button.</summary>
    Attack,

    /// <summary>Shift or a pad button, held, on a button.</summary>
    Run,

    /// <summary>Escape, the pad's start button, or the window losing focus, on a button.</summary>
    Pause,

    /// <summary>A number key from 1 to 9, on a button; the binding's <see cref="ControlBinding.Number"/> says which.</summary>
    NumberKey,

    /// <summary>A key that closes a notice over play without freeing the cursor, on a button.</summary>
    Dismiss,
}

/// <summary>
/// Marks a widget as the one a physical control drives. The host only holds joysticks and presses
/// buttons, so the game sees the same input from keys as from a finger.
/// </summary>
public sealed class ControlBinding : Component
{
    public DeviceControl Control { get; set; }

    /// <summary>Which number key, for <see cref="DeviceControl.NumberKey"/>.</summary>
    public int Number { get; set; }
}
