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

    // The last fit and what it was found for: the search runs again only when one of them changes,
    // not every frame the same captions stand over the same interface.
    private readonly List<CanvasRect> fittedKeepOut = new();
    private (int Lines, CanvasSize Canvas, float TextScale) fittedFor;
    private (int Lines, CanvasRect Box)? fitted;

    /// <summary>
    /// The captions' size for the interface scale and the text size: they grow with the interface up
    /// to half as large again, where a larger box would find no room between the HUD's pieces.
    /// </summary>
    public static float TextScaleFor(float interfaceScale, int textSizePercent) => MathF.Min(interfaceScale, 1.5f) * textSizePercent / 100f;

    /// <summary>
    /// The box for so many lines, in canvas units: the lowest place, nearest the middle, where it
    /// covers none of <paramref name="keepOut"/> (the HUD, the cards, the panels and the bow) nor the
    /// crosshair and its hit markers; null where the canvas has no such room.
    /// </summary>
    public static CanvasRect? BoxFor(int lines, IReadOnlyList<CanvasRect> keepOut, CanvasSize canvas, float textScale, float width = Width)
    {
        width = MathF.Min(width * textScale, canvas.Width - 2f * Gap);
        var height = lines * LineHeight * textScale + 2f * Padding;
        var reach = CrosshairReach * textScale;
        var crosshair = new CanvasRect(canvas.Width / 2f - reach, canvas.Height / 2f - reach, 2f * reach, 2f * reach);
        for (var y = canvas.Height - Gap - height; y >= Gap; y -= Step)
            for (var shift = 0f; shift <= canvas.Width / 2f; shift += Step)
                foreach (var sign in Sides)
                {
                    var box = new CanvasRect((canvas.Width - width) / 2f + sign * shift, y, width, height);
                    if (box.X >= Gap && box.X + box.Width <= canvas.Width - Gap && IsClear(box, keepOut) && !Meets(box, crosshair)) return box;
                    if (shift == 0f) break;
                }
        return null;
    }

    /// <summary>
    /// As many of the lines as a box finds room for, nearest first, and the box, narrower where the
    /// full width has no room: a screen full of panels leaves room for fewer. Null where none has
    /// room; the captions then wait, standing their time, for a panel to close.
    /// </summary>
    public static (int Lines, CanvasRect Box)? Fit(int lines, IReadOnlyList<CanvasRect> keepOut, CanvasSize canvas, float textScale)
    {
        for (var count = lines; count > 0; count--)
            foreach (var width in Widths)
                if (BoxFor(count, keepOut, canvas, textScale, width) is { } box) return (count, box);
        return null;
    }

    /// <summary>The box's widths, widest first; a line too long for a narrow box is drawn smaller to fit it.</summary>
    private static readonly float[] Widths = [Width, 420f, 320f];

    /// <summary>How far round the screen's centre the crosshair and its largest hit marker reach, in canvas units.</summary>
    private const float CrosshairReach = 72f;

    private static readonly float[] Sides = [-1f, 1f];

    /// <summary>The steps in which a place for the box is looked for, in canvas units.</summary>
    private const float Step = 8f;

    private static bool IsClear(CanvasRect box, IReadOnlyList<CanvasRect> keepOut)
    {
        // By index: looped through the interface, the list's enumerator was boxed at every place tried.
        for (var i = 0; i < keepOut.Count; i++)
            if (Meets(box, keepOut[i])) return false;
        return true;
    }

    /// <summary>The two lie closer than the gap kept round the box.</summary>
    private static bool Meets(CanvasRect box, CanvasRect rect) =>
        box.X - Gap < rect.X + rect.Width && rect.X < box.X + box.Width + Gap && box.Y - Gap < rect.Y + rect.Height && rect.Y < box.Y + box.Height + Gap;

    /// <param name="keepOut">What the box must not cover, in canvas units.</param>
    /// <param name="scale">Pixels per canvas unit.</param>
    /// <param name="textScale">The player's text size, 1 as designed.</param>
    public unsafe void Draw(Scene scene, IReadOnlyList<CanvasRect> keepOut, CanvasSize canvas, float scale, float textScale)
    {
        foreach (var captions in sceneCaptions.In(scene))
        {
            if (!captions.Owner.IsActiveInHierarchy) continue;
            var shown = captions.Shown;
            if (!captions.Enabled || shown.Count == 0 || FitAsBefore(shown.Count, keepOut, canvas, textScale) is not var (count, box)) continue;
            var opacity = 0f;
            for (var i = 0; i < count; i++) opacity = MathF.Max(opacity, shown[i].Opacity);
            DrawRectangleRec(new Rectangle(box.X * scale, box.Y * scale, box.Width * scale, box.Height * scale), ColorAlpha(Box, Box.A / 255f * opacity));
            var size = FontSize * textScale * scale;
            var spacing = font.Spacing(size);
            // Clear of the chevrons at both ends.
            var room = box.Width * scale - 2f * 36f * textScale * scale;
            for (var i = 0; i < count; i++)
            {
                var line = shown[i];
                var top = (box.Y + Padding + i * LineHeight * textScale) * scale;
                var middle = top + LineHeight * textScale * scale / 2f;
                fixed (byte* text = Encoded(line.Line))
                {
                    var width = MeasureTextEx(font.Font, (sbyte*)text, size, spacing).X;
                    // A line too long for a narrowed box is drawn smaller to fit it.
                    var lineSize = width > room ? size * room / width : size;
                    var lineSpacing = font.Spacing(lineSize);
                    width = MathF.Min(width, room);
                    var x = box.X * scale + (box.Width * scale - width) / 2f;
                    DrawTextEx(font.Font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(middle - lineSize / 2f)), lineSize, lineSpacing, ColorAlpha(Words, line.Opacity));
                }
                DrawSide(line.Side, box, middle, scale * textScale, scale, ColorAlpha(Side, line.Opacity));
            }
        }
    }

    private (int Lines, CanvasRect Box)? FitAsBefore(int lines, IReadOnlyList<CanvasRect> keepOut, CanvasSize canvas, float textScale)
    {
        if (fittedFor == (lines, canvas, textScale) && SameKeepOut(keepOut)) return fitted;
        fittedFor = (lines, canvas, textScale);
        fittedKeepOut.Clear();
        for (var i = 0; i < keepOut.Count; i++) fittedKeepOut.Add(keepOut[i]);
        return fitted = Fit(lines, keepOut, canvas, textScale);
    }

    private bool SameKeepOut(IReadOnlyList<CanvasRect> keepOut)
    {
        if (keepOut.Count != fittedKeepOut.Count) return false;
        for (var i = 0; i < keepOut.Count; i++)
            if (keepOut[i] != fittedKeepOut[i]) return false;
        return true;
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
