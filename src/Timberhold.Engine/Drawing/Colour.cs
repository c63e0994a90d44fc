/*
 * Immutable RGBA value; blending and changing alpha return new colours.
 */
namespace Timberhold.Engine.Drawing;

/// <summary>A colour with 8-bit channels.</summary>
public readonly record struct Colour(byte R, byte G, byte B, byte A = 255)
{
    public static readonly Colour White = new(255, 255, 255);
    public static readonly Colour Black = new(0, 0, 0);
    public static readonly Colour Clear = new(0, 0, 0, 0);

    public static Colour Lerp(Colour from, Colour to, float t)
    {
        // Beyond the ends a channel could leave 0 to 255 and not fit its byte.
        t = Math.Clamp(t, 0f, 1f);
        // Byte subtraction yields a signed int, so channels can fall: 200 to 100 at 0.25 gives
        // 175.
        return new Colour(
            (byte)MathF.Round(from.R + (to.R - from.R) * t),
            (byte)MathF.Round(from.G + (to.G - from.G) * t),
            (byte)MathF.Round(from.B + (to.B - from.B) * t),
            (byte)MathF.Round(from.A + (to.A - from.A) * t));
    }

    public Colour WithAlpha(byte alpha) => this with { A = alpha };
}
