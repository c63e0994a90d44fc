using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the interface's named pictures. The code ships no image files: a picture without a
/// drawing of its own is a tile in the widget's colour with the picture's initial on it, and an
/// image with no picture is a plain block of its colour (a bar, a backdrop).
/// </summary>
internal sealed class Pictures(InterfaceFont font)
{
    public void Draw(string picture, Rectangle rect, Color colour)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || colour.A == 0) return;
        if (picture.Length == 0)
        {
            DrawRectangleRec(rect, colour);
            return;
        }
        DrawInitialTile(picture, rect, colour);
    }

    private void DrawInitialTile(string picture, Rectangle rect, Color colour)
    {
        var side = MathF.Min(rect.Width, rect.Height);
        var tile = new Rectangle(rect.X + (rect.Width - side) / 2f, rect.Y + (rect.Height - side) / 2f, side, side);
        InterfaceRenderer.DrawRounded(tile, side * 0.2f, colour);
        var initial = char.ToUpperInvariant(picture[0]).ToString();
        var size = side * 0.7f;
        var spacing = font.Spacing(size);
        var measured = MeasureTextEx(font.Font, initial, size, spacing);
        var luminance = 0.299f * colour.R + 0.587f * colour.G + 0.114f * colour.B;
        var ink = luminance > 150f ? new Color(30, 30, 30, (int)colour.A) : new Color(255, 255, 255, (int)colour.A);
        DrawTextEx(font.Font, initial, new Vector2(tile.X + (side - measured.X) / 2f, tile.Y + (side - measured.Y) / 2f), size, spacing, ink);
    }
}
