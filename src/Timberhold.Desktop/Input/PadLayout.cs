using Raylib_cs;

namespace Timberhold.Desktop.Input;

/// <summary>The button names printed on a pad: the same places carry different letters or symbols.</summary>
public enum PadLayout
{
    Xbox,
    PlayStation,
    Nintendo,
}

/// <summary>Which names the prompts use for the pad: the pad's own, by its name, or one the player chose.</summary>
public enum PadPrompts
{
    Automatic,
    Xbox,
    PlayStation,
    Nintendo,
}

public static class PadLayouts
{
    /// <summary>
    /// The layout a pad's name tells: the driver names the maker's pads ("Sony Interactive
    /// Entertainment Wireless Controller", "PS5 Controller", "Nintendo Switch Pro Controller");
    /// any other pad is taken for the common Xbox layout.
    /// </summary>
    public static PadLayout FromName(string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return PadLayout.Xbox;
        string[] playStation = ["sony", "playstation", "dualshock", "dualsense", "ps3", "ps4", "ps5", "wireless controller"];
        string[] nintendo = ["nintendo", "switch", "joy-con", "joycon", "pro controller", "wii u"];
        var lower = name.ToLowerInvariant();
        if (lower.Contains("xbox") || lower.Contains("x-box") || lower.Contains("microsoft")) return PadLayout.Xbox;
        if (playStation.Any(lower.Contains)) return PadLayout.PlayStation;
        if (nintendo.Any(lower.Contains)) return PadLayout.Nintendo;
        return PadLayout.Xbox;
    }

    /// <summary>The player's choice, or the connected pad's own layout when the choice is automatic.</summary>
    public static PadLayout Resolve(PadPrompts choice, string? padName) => choice switch
    {
        PadPrompts.Xbox => PadLayout.Xbox,
        PadPrompts.PlayStation => PadLayout.PlayStation,
        PadPrompts.Nintendo => PadLayout.Nintendo,
        _ => FromName(padName),
    };

    /// <summary>
    /// The four face buttons by place (raylib names them by where they sit, bottom, right, left,
    /// top): a Nintendo pad has A on the right and B at the bottom, an Xbox pad the other way.
    /// </summary>
    internal static string? FaceLabel(PadLayout layout, GamepadButton button) => (layout, button) switch
    {
        (PadLayout.PlayStation, GamepadButton.RightFaceDown) => "Cross",
        (PadLayout.PlayStation, GamepadButton.RightFaceRight) => "Circle",
        (PadLayout.PlayStation, GamepadButton.RightFaceLeft) => "Square",
        (PadLayout.PlayStation, GamepadButton.RightFaceUp) => "Triangle",
        (PadLayout.Nintendo, GamepadButton.RightFaceDown) => "B",
        (PadLayout.Nintendo, GamepadButton.RightFaceRight) => "A",
        (PadLayout.Nintendo, GamepadButton.RightFaceLeft) => "Y",
        (PadLayout.Nintendo, GamepadButton.RightFaceUp) => "X",
        (_, GamepadButton.RightFaceDown) => "A",
        (_, GamepadButton.RightFaceRight) => "B",
        (_, GamepadButton.RightFaceLeft) => "X",
        (_, GamepadButton.RightFaceUp) => "Y",
        _ => null,
    };
}
