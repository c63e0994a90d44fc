using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the sound captions: white on a near-black box low in the view, clear of the HUD, the cards,
/// the panels and the bow, one line a sound, the nearest first; a sound from one side has a chevron
/// on that side of its line.
/// </summary>
internal sealed class CaptionRenderer(InterfaceFont font)
{
    /// <summary>Past this many different lines the encodings kept are let go and made again as they come.</summary>
    private const int EncodingsKept = 64;

    public const float LineHeight = 30f;
    public const float FontSize = 22f;
    public const float Width = 500f;
    private const float Padding = 8f;
    private const float Gap = 8f;

    private static readonly Color Box = new(8, 8, 10, 225);
    private static readonly Color Words = new(255, 255, 255, 255);
    private static readonly Color Side = new(255, 214, 120, 255);

    private readonly SceneComponents<SoundCaptions> sceneCaptions = new();

    /// <summary>Each line as raylib takes it (UTF-8, ending in a zero), made once: passed as a string it was converted every frame.</summary>
    private readonly Dictionary<string, byte[]> encoded = new(StringComparer.Ordinal);

    /// <summary>
    /// The box for so many lines, in canvas units: the lowest place under the crosshair, nearest the
    /// middle, where it covers none of <paramref name="keepOut"/> (the HUD, the cards, the panels and
    /// the bow); above the crosshair where the lower half has no room; null on a canvas with no room at all.
    /// </summary>
    public static CanvasRect? BoxFor(int lines, IReadOnlyList<CanvasRect> keepOut, CanvasSize canvas, float textScale)
    {
        var width = MathF.Min(Width * textScale, canvas.Width - 2f * Gap);
        var height = lines * LineHeight * textScale + 2f * Padding;
        // Clear of the crosshair and the hit markers round it.
        var crosshairBand = 80f;
        var middle = canvas.Height / 2f;
        for (var y = canvas.Height - Gap - height; y >= middle + crosshairBand; y -= Step)
            if (ClearInRow(y, width, height, keepOut, canvas) is { } below) return below;
        for (var y = Gap; y + height <= middle - crosshairBand; y += Step)
            if (ClearInRow(y, width, height, keepOut, canvas) is { } above) return above;
        return null;
    }

    /// <summary>The box at that height nearest the middle that covers none of <paramref name="keepOut"/>.</summary>
    private static CanvasRect? ClearInRow(float y, float width, float height, IReadOnlyList<CanvasRect> keepOut, CanvasSize canvas)
    {
        for (var shift = 0f; shift <= canvas.Width / 2f; shift += Step)
            foreach (var sign in Sides)
            {
                var box = new CanvasRect((canvas.Width - width) / 2f + sign * shift, y, width, height);
                if (box.X >= Gap && box.X + box.Width <= canvas.Width - Gap && IsClear(box, keepOut)) return box;
                if (shift == 0f) break;
            }
        return null;
    }

    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>The steps in which a place for the box is looked for, in canvas units.</summary>
    private const float Step = 8f;

    private static bool IsClear(CanvasRect box, IReadOnlyList<CanvasRect> keepOut)
    {
        // By index: looped through the interface, the list's enumerator was boxed at every place tried.
        for (var i = 0; i < keepOut.Count; i++)
        {
            var rect = keepOut[i];
            if (box.X - Gap < rect.X + rect.Width && rect.X < box.X + box.Width + Gap && box.Y - Gap < rect.Y + rect.Height && rect.Y < box.Y + box.Height + Gap)
                return false;
        }
        return true;
    }

    /// <param name="keepOut">What the box must not cover, in canvas units.</param>
    /// <param name="scale">Pixels per canvas unit.</param>
    /// <param name="textScale">The player's text size, 1 as designed.</param>
    public unsafe void Draw(Scene scene, IReadOnlyList<CanvasRect> keepOut, CanvasSize canvas, float scale, float textScale)
    {
        foreach (var captions in sceneCaptions.In(scene))
        {
            if (!captions.Owner.IsActiveInHierarchy) continue;
            var shown = captions.Shown;
            if (!captions.Enabled || shown.Count == 0 || BoxFor(shown.Count, keepOut, canvas, textScale) is not { } box) continue;
            var opacity = 0f;
            for (var i = 0; i < shown.Count; i++) opacity = MathF.Max(opacity, shown[i].Opacity);
            DrawRectangleRec(new Rectangle(box.X * scale, box.Y * scale, box.Width * scale, box.Height * scale), ColorAlpha(Box, Box.A / 255f * opacity));
            var size = FontSize * textScale * scale;
            var spacing = font.Spacing(size);
            for (var i = 0; i < shown.Count; i++)
            {
                var line = shown[i];
                var top = (box.Y + Padding + i * LineHeight * textScale) * scale;
                var middle = top + LineHeight * textScale * scale / 2f;
                fixed (byte* text = Encoded(line.Line))
                {
                    var width = MeasureTextEx(font.Font, (sbyte*)text, size, spacing).X;
                    var x = box.X * scale + (box.Width * scale - width) / 2f;
                    DrawTextEx(font.Font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(middle - size / 2f)), size, spacing, ColorAlpha(Words, line.Opacity));
                }
                DrawSide(line.Side, box, middle, scale * textScale, scale, ColorAlpha(Side, line.Opacity));
            }
        }
    }

    private byte[] Encoded(string line)
    {
        if (encoded.TryGetValue(line, out var bytes)) return bytes;
        if (encoded.Count >= EncodingsKept) encoded.Clear();
        bytes = Encoding.UTF8.GetBytes(line + "\0");
        encoded[line] = bytes;
        return bytes;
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
        InterfaceRenderer.DrawThickLine(back + across, tip, 3f * unit, colour);
        InterfaceRenderer.DrawThickLine(back - across, tip, 3f * unit, colour);
    }
}
