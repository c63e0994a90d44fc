using Raylib_cs;

namespace Timberhold.Desktop;

/// <summary>The colour sets the cues can be drawn in; each cue kind has its own shape in every one.</summary>
public enum CuePalette
{
    Standard,

    /// <summary>For the red-green deficiencies (protanopia, deuteranopia): blue against orange and yellow.</summary>
    RedGreenSafe,

    /// <summary>For the blue-yellow deficiency (tritanopia): red against cyan and white.</summary>
    BlueYellowSafe,
}

/// <summary>
/// The colours of the cue kinds in one palette. The safe palettes keep each pair of kinds that
/// could be confused apart in lightness as well as hue, so they part even where hue does not.
/// </summary>
internal sealed record CueColours(Color Threat, Color Attack, Color BodyHit, Color HeadHit, Color KillHit, Color Hurt, Colour EntryAlarm)
{
    public static readonly CueColours Standard = new(
        new(255, 214, 120, 220), new(235, 52, 40, 245), new(255, 255, 255, 255), new(255, 214, 120, 255), new(240, 50, 40, 255),
        new(220, 30, 24, 200), new Colour(190, 44, 40, 235));

    /// <summary>The blue and orange pair of the common colour-blind-safe set, with white and yellow for the hit markers.</summary>
    public static readonly CueColours RedGreenSafe = new(
        new(86, 180, 233, 230), new(230, 159, 0, 250), new(255, 255, 255, 255), new(240, 228, 66, 255), new(230, 159, 0, 255),
        new(213, 94, 0, 210), new Colour(0, 114, 178, 240));

    public static readonly CueColours BlueYellowSafe = new(
        new(120, 230, 230, 230), new(220, 20, 60, 250), new(255, 255, 255, 255), new(120, 230, 230, 255), new(220, 20, 60, 255),
        new(220, 20, 60, 210), new Colour(200, 16, 80, 240));

    public static CueColours For(CuePalette palette) => palette switch
    {
        CuePalette.RedGreenSafe => RedGreenSafe,
        CuePalette.BlueYellowSafe => BlueYellowSafe,
        _ => Standard,
    };
}
