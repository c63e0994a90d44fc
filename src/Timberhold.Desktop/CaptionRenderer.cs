using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the sound captions: white on a near-black box at the bottom of the area the HUD leaves
/// clear, above the message line, one line a sound, the nearest first; a sound from one side has
/// a chevron on that side of its line.
/// </summary>
internal sealed class CaptionRenderer(InterfaceFont font)
{
    public const float LineHeight = 30f;
    public const float FontSize = 22f;
    public const float Width = 560f;
    private const float Padding = 8f;
    private const float Gap = 8f;

    private static readonly Color Box = new(8, 8, 10, 225);
    private static readonly Color Words = new(255, 255, 255, 255);
    private static readonly Color Side = new(255, 214, 120, 255);

    /// <summary>
    /// The box for so many lines, in canvas units: centred at the bottom of <paramref name="area"/>
    /// (the part of the screen the HUD leaves clear), no wider than it, and sized by <paramref name="textScale"/>.
    /// </summary>
    public static CanvasRect BoxFor(int lines, CanvasRect area, float textScale)
    {
        var width = MathF.Min(Width * textScale, area.Width - 2f * Gap);
        var height = lines * LineHeight * textScale + 2f * Padding;
        return new CanvasRect(area.X + (area.Width - width) / 2f, area.Y + area.Height - Gap - height, width, height);
    }

    /// <param name="area">Clear of the HUD, in canvas units.</param>
    /// <param name="scale">Pixels per canvas unit.</param>
    /// <param name="textScale">The player's text size, 1 as designed.</param>
    public void Draw(Scene scene, CanvasRect area, float scale, float textScale)
    {
        foreach (var captions in scene.FindAll<SoundCaptions>())
        {
            var shown = captions.Shown;
            if (!captions.Enabled || shown.Count == 0) continue;
            var box = BoxFor(shown.Count, area, textScale);
            var opacity = 0f;
            foreach (var line in shown) opacity = MathF.Max(opacity, line.Opacity);
            DrawRectangleRec(new Rectangle(box.X * scale, box.Y * scale, box.Width * scale, box.Height * scale), ColorAlpha(Box, Box.A / 255f * opacity));
            var size = FontSize * textScale * scale;
            var spacing = font.Spacing(size);
            for (var i = 0; i < shown.Count; i++)
            {
                var line = shown[i];
                var top = (box.Y + Padding + i * LineHeight * textScale) * scale;
                var middle = top + LineHeight * textScale * scale / 2f;
                var text = line.Line;
                var width = MeasureTextEx(font.Font, text, size, spacing).X;
                var x = box.X * scale + (box.Width * scale - width) / 2f;
                DrawTextEx(font.Font, text, new Vector2(MathF.Round(x), MathF.Round(middle - size / 2f)), size, spacing, ColorAlpha(Words, line.Opacity));
                DrawSide(line.Side, box, middle, scale * textScale, scale, ColorAlpha(Side, line.Opacity));
            }
        }
    }

    /// <summary>A chevron at the box's left or right end, or two pointing down for behind.</summary>
    private static void DrawSide(CaptionSide side, CanvasRect box, float middle, float unit, float scale, Color colour)
    {
        var inset = 18f * unit;
        switch (side)
        {
            case CaptionSide.Left:
                Chevron(new Vector2(box.X * scale + inset, middle), -Vector2.UnitX, unit, colour);
                break;
            case CaptionSide.Right:
                Chevron(new Vector2((box.X + box.Width) * scale - inset, middle), Vector2.UnitX, unit, colour);
                break;
            case CaptionSide.Behind:
                Chevron(new Vector2(box.X * scale + inset, middle), Vector2.UnitY, unit, colour);
                Chevron(new Vector2((box.X + box.Width) * scale - inset, middle), Vector2.UnitY, unit, colour);
                break;
        }
    }

    private static void Chevron(Vector2 tip, Vector2 towards, float unit, Color colour)
    {
        var back = tip - towards * 8f * unit;
        var across = new Vector2(-towards.Y, towards.X) * 7f * unit;
        DrawLineEx(back + across, tip, 3f * unit, colour);
        DrawLineEx(back - across, tip, 3f * unit, colour);
    }
}
