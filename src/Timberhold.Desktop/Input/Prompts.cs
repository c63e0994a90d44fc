namespace Timberhold.Desktop.Input;

/// <summary>
/// Which device the on-screen prompts name: the keyboard's keys, or the pad's buttons as that pad
/// prints them, whichever the player used last.
/// </summary>
public sealed class Prompts
{
    /// <summary>The pad's layout while the pad was used last; null while the keyboard or mouse was.</summary>
    public PadLayout? Pad { get; private set; }

    /// <summary>
    /// Sets the device the prompts name; true when that changes what they say (a different device,
    /// or another layout for the same pad).
    /// </summary>
    public bool Use(PadLayout? pad)
    {
        if (pad == Pad) return false;
        Pad = pad;
        return true;
    }

    /// <summary>What the prompts call the action's control: its pad button while the pad is in use (its key when it has none), else its key.</summary>
    public string? For(KeyBindings bindings, InputAction action)
    {
        if (Pad is { } layout && bindings[action, KeyBindings.PadSlot] is { } button) return button.PadLabel(layout);
        return bindings[action, 0]?.Label ?? bindings[action, 1]?.Label;
    }
}
