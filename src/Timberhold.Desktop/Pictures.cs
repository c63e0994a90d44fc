using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the interface's named pictures from shapes, so the code ships no image files: each
/// picture the game names has its drawing in one table, looked up by the exact name. An image with
/// no picture is a plain block of its colour (a bar, a backdrop); a name without a drawing is told
/// once and left blank. Drawn pictures keep their own colours and take the widget colour's transparency.
/// Once the first frame is shown, every picture is drawn once into the interface's texture, so that
/// each after that costs one textured quad instead of its dozens of shapes, in the same batch as the rest.
/// </summary>
/// <param name="atlas">The interface's texture to draw the pictures into; without one they are drawn from their shapes every time.</param>
internal sealed class Pictures(InterfaceAtlas? atlas, TextWriter errors)
{
    /// <summary>Pixels a side of a picture's cell in the texture, and the clear margin inside it that keeps neighbours apart in the small mipmaps.</summary>
    private const int Cell = 128;
    private const int Margin = 12;
    private const int Columns = 8;

    private static readonly Dictionary<string, Action<Frame>> Drawings = new(StringComparer.Ordinal)
    {
        ["Heart"] = Heart,
        ["Wood"] = Wood,
        ["Vegetable"] = Vegetable,
        ["Scrap"] = Scrap,
        ["Syrup"] = Syrup,
        ["Food"] = Food,
        ["Arrow"] = Arrow,
        ["Skull"] = Skull,
        // A survivor's work-status icon; the resources above stand for their work.
        ["Guard"] = Guard,
        ["Rest"] = Rest,
        ["Eat"] = Eat,
        ["Panic"] = Panic,
        ["Idle"] = Idle,
        // The aim icon: what a shot would do now.
        ["aim-none"] = AimAtNothing,
        ["aim-arrow"] = AimAtBody,
        ["aim-head"] = AimAtHead,
        ["aim-load"] = AimReloading,
        ["aim-empty"] = AimBlocked,
    };

    private readonly OnceReport report = new(errors);
    private readonly Dictionary<string, Rectangle> cells = new(StringComparer.Ordinal);

    /// <summary>Room the pictures take in the interface's texture.</summary>
    public static Vector2 AreaSize => new(Columns * Cell, (Drawings.Count + Columns - 1) / Columns * Cell);

    public static bool Has(string picture) => Drawings.ContainsKey(picture);

    public void Draw(string picture, Rectangle rect, Color colour)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || colour.A == 0) return;
        if (picture.Length == 0)
        {
            DrawRectangleRec(rect, colour);
            return;
        }
        if (!Drawings.TryGetValue(picture, out var drawing))
        {
            report.Tell($"Timberhold: the game has no picture named '{picture}'; it is left blank.");
            return;
        }
        var side = MathF.Min(rect.Width, rect.Height);
        var square = new Rectangle(rect.X + (rect.Width - side) / 2f, rect.Y + (rect.Height - side) / 2f, side, side);
        if (atlas is not null && cells.TryGetValue(picture, out var cell)) DrawTexturePro(atlas.Texture, cell, square, Vector2.Zero, 0f, new Color(255, 255, 255, (int)colour.A));
        else drawing(new Frame(square, colour.A / 255f));
    }

    /// <summary>Draws every picture into the interface's texture; called between frames, once the first has been shown.</summary>
    public void Prepare()
    {
        if (atlas is null || cells.Count > 0) return;
        var places = new List<(string Name, Rectangle Inner)>();
        atlas.DrawPictures(() =>
        {
            var index = 0;
            foreach (var (name, drawing) in Drawings)
            {
                var inner = new Rectangle(index % Columns * Cell + Margin, index / Columns * Cell + Margin, Cell - 2 * Margin, Cell - 2 * Margin);
                drawing(new Frame(inner, 1f));
                places.Add((name, inner));
                index++;
            }
        });
        foreach (var (name, inner) in places) cells[name] = new Rectangle(inner.X, atlas.Height - inner.Y - inner.Height, inner.Width, -inner.Height);
    }

    private static void Heart(Frame f)
    {
        var red = f.Ink(214, 58, 64);
        DrawCircleV(f.At(0.32f, 0.38f), f.Size(0.2f), red);
        DrawCircleV(f.At(0.68f, 0.38f), f.Size(0.2f), red);
        Triangle(f.At(0.13f, 0.45f), f.At(0.5f, 0.88f), f.At(0.87f, 0.45f), red);
    }

    private static void Wood(Frame f)
    {
        var bark = f.Ink(140, 94, 56);
        var cut = f.Ink(222, 186, 130);
        foreach (var (x, y) in new[] { (0.3f, 0.66f), (0.7f, 0.66f), (0.5f, 0.34f) })
        {
            DrawCircleV(f.At(x, y), f.Size(0.2f), bark);
            DrawCircleV(f.At(x, y), f.Size(0.13f), cut);
            DrawCircleV(f.At(x, y), f.Size(0.04f), bark);
        }
    }

    private static void Vegetable(Frame f)
    {
        var leaf = f.Ink(86, 160, 70);
        Triangle(f.At(0.5f, 0.32f), f.At(0.34f, 0.08f), f.At(0.46f, 0.3f), leaf);
        Triangle(f.At(0.52f, 0.3f), f.At(0.66f, 0.06f), f.At(0.6f, 0.32f), leaf);
        Triangle(f.At(0.3f, 0.3f), f.At(0.5f, 0.94f), f.At(0.7f, 0.3f), f.Ink(236, 128, 44));
    }

    private static void Scrap(Frame f)
    {
        var steel = f.Ink(168, 176, 184);
        var centre = f.At(0.5f, 0.5f);
        for (var tooth = 0; tooth < 8; tooth++)
        {
            var angle = tooth * MathF.PI / 4f;
            var outward = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            InterfaceRenderer.DrawThickLine(centre, centre + outward * f.Size(0.44f), f.Size(0.16f), steel);
        }
        DrawCircleV(centre, f.Size(0.3f), steel);
        DrawCircleV(centre, f.Size(0.12f), f.Ink(60, 64, 70));
    }

    private static void Syrup(Frame f)
    {
        DrawRectangleRec(f.Box(0.42f, 0.08f, 0.16f, 0.14f), f.Ink(120, 84, 50));
        DrawRectangleRounded(f.Box(0.24f, 0.24f, 0.52f, 0.68f), 0.4f, 0, f.Ink(200, 120, 36));
        DrawRectangleRounded(f.Box(0.32f, 0.44f, 0.12f, 0.32f), 1f, 0, f.Ink(244, 188, 96));
    }

    private static void Food(Frame f)
    {
        DrawCircleV(f.At(0.5f, 0.5f), f.Size(0.3f), f.Ink(236, 206, 150));
        DrawCircleSector(f.At(0.5f, 0.5f), f.Size(0.42f), 0f, 180f, 0, f.Ink(184, 96, 60));
        DrawRectangleRec(f.Box(0.08f, 0.46f, 0.84f, 0.08f), f.Ink(150, 74, 46));
    }

    private static void Arrow(Frame f)
    {
        var shaft = f.Ink(206, 170, 120);
        InterfaceRenderer.DrawThickLine(f.At(0.16f, 0.84f), f.At(0.78f, 0.22f), f.Size(0.08f), shaft);
        Triangle(f.At(0.9f, 0.1f), f.At(0.64f, 0.2f), f.At(0.8f, 0.36f), f.Ink(200, 204, 210));
        var fletch = f.Ink(214, 70, 60);
        Triangle(f.At(0.12f, 0.68f), f.At(0.3f, 0.7f), f.At(0.2f, 0.8f), fletch);
        Triangle(f.At(0.3f, 0.88f), f.At(0.2f, 0.8f), f.At(0.32f, 0.7f), fletch);
    }

    private static void Skull(Frame f)
    {
        var bone = f.Ink(232, 228, 214);
        DrawCircleV(f.At(0.5f, 0.42f), f.Size(0.34f), bone);
        DrawRectangleRec(f.Box(0.32f, 0.6f, 0.36f, 0.26f), bone);
        var hollow = f.Ink(40, 40, 44);
        DrawCircleV(f.At(0.37f, 0.45f), f.Size(0.1f), hollow);
        DrawCircleV(f.At(0.63f, 0.45f), f.Size(0.1f), hollow);
        Triangle(f.At(0.5f, 0.56f), f.At(0.45f, 0.66f), f.At(0.55f, 0.66f), hollow);
    }

    private static void Bubble(Frame f) => DrawCircleV(f.At(0.5f, 0.5f), f.Size(0.48f), f.Ink(30, 34, 40));

    private static void Guard(Frame f)
    {
        Bubble(f);
        var shield = f.Ink(90, 140, 200);
        DrawRectangleRec(f.Box(0.26f, 0.2f, 0.48f, 0.34f), shield);
        Triangle(f.At(0.26f, 0.54f), f.At(0.5f, 0.86f), f.At(0.74f, 0.54f), shield);
        DrawRectangleRec(f.Box(0.46f, 0.24f, 0.08f, 0.5f), f.Ink(230, 230, 236));
    }

    private static void Rest(Frame f)
    {
        Bubble(f);
        DrawCircleV(f.At(0.44f, 0.52f), f.Size(0.26f), f.Ink(244, 222, 140));
        DrawCircleV(f.At(0.56f, 0.44f), f.Size(0.22f), f.Ink(30, 34, 40));
        InterfaceRenderer.DrawThickLine(f.At(0.6f, 0.22f), f.At(0.76f, 0.22f), f.Size(0.05f), f.Ink(230, 230, 236));
        InterfaceRenderer.DrawThickLine(f.At(0.76f, 0.22f), f.At(0.6f, 0.36f), f.Size(0.05f), f.Ink(230, 230, 236));
        InterfaceRenderer.DrawThickLine(f.At(0.6f, 0.36f), f.At(0.76f, 0.36f), f.Size(0.05f), f.Ink(230, 230, 236));
    }

    private static void Eat(Frame f)
    {
        Bubble(f);
        var steel = f.Ink(220, 224, 230);
        InterfaceRenderer.DrawThickLine(f.At(0.38f, 0.2f), f.At(0.38f, 0.8f), f.Size(0.06f), steel);
        foreach (var x in new[] { 0.3f, 0.38f, 0.46f }) InterfaceRenderer.DrawThickLine(f.At(x, 0.2f), f.At(x, 0.4f), f.Size(0.04f), steel);
        DrawRectangleRounded(f.Box(0.56f, 0.2f, 0.12f, 0.36f), 1f, 0, steel);
        InterfaceRenderer.DrawThickLine(f.At(0.62f, 0.5f), f.At(0.62f, 0.8f), f.Size(0.06f), steel);
    }

    private static void Panic(Frame f)
    {
        Triangle(f.At(0.5f, 0.08f), f.At(0.06f, 0.88f), f.At(0.94f, 0.88f), f.Ink(226, 64, 48));
        InterfaceRenderer.DrawThickLine(f.At(0.5f, 0.34f), f.At(0.5f, 0.62f), f.Size(0.1f), f.Ink(255, 255, 255));
        DrawCircleV(f.At(0.5f, 0.75f), f.Size(0.06f), f.Ink(255, 255, 255));
    }

    private static void Idle(Frame f)
    {
        Bubble(f);
        foreach (var x in new[] { 0.3f, 0.5f, 0.7f }) DrawCircleV(f.At(x, 0.5f), f.Size(0.07f), f.Ink(230, 230, 236));
    }

    private static void Crosshair(Frame f, Color colour, float gap)
    {
        var thick = MathF.Max(2f, f.Size(0.06f));
        InterfaceRenderer.DrawThickLine(f.At(0.5f, 0.08f), f.At(0.5f, 0.5f - gap), thick, colour);
        InterfaceRenderer.DrawThickLine(f.At(0.5f, 0.5f + gap), f.At(0.5f, 0.92f), thick, colour);
        InterfaceRenderer.DrawThickLine(f.At(0.08f, 0.5f), f.At(0.5f - gap, 0.5f), thick, colour);
        InterfaceRenderer.DrawThickLine(f.At(0.5f + gap, 0.5f), f.At(0.92f, 0.5f), thick, colour);
    }

    private static void Ring(Frame f, float radius, Color colour, float from = 0f, float to = 360f)
    {
        var thick = MathF.Max(2f, f.Size(0.06f));
        DrawRing(f.At(0.5f, 0.5f), f.Size(radius) - thick / 2f, f.Size(radius) + thick / 2f, from, to, 0, colour);
    }

    private static void AimAtNothing(Frame f) => Crosshair(f, f.Ink(255, 255, 255), 0.14f);

    private static void AimAtBody(Frame f)
    {
        Crosshair(f, f.Ink(240, 160, 60), 0.14f);
        Ring(f, 0.3f, f.Ink(240, 160, 60));
    }

    private static void AimAtHead(Frame f)
    {
        Crosshair(f, f.Ink(232, 60, 52), 0.14f);
        Ring(f, 0.3f, f.Ink(232, 60, 52));
        DrawCircleV(f.At(0.5f, 0.5f), f.Size(0.07f), f.Ink(232, 60, 52));
    }

    private static void AimReloading(Frame f)
    {
        Ring(f, 0.3f, f.Ink(150, 150, 150), 0f, 360f);
        Ring(f, 0.3f, f.Ink(255, 255, 255), -90f, 90f);
    }

    private static void AimBlocked(Frame f)
    {
        var colour = f.Ink(250, 210, 80);
        Ring(f, 0.32f, colour);
        InterfaceRenderer.DrawThickLine(f.At(0.28f, 0.28f), f.At(0.72f, 0.72f), MathF.Max(2f, f.Size(0.06f)), colour);
    }

    /// <summary>raylib draws only triangles wound one way round; this takes them either way.</summary>
    private static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color colour)
    {
        var winding = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (winding > 0f) (b, c) = (c, b);
        DrawTriangle(a, b, c, colour);
    }

    /// <summary>A square to draw in, with points and sizes given as fractions of its side.</summary>
    private readonly record struct Frame(Rectangle Square, float Alpha)
    {
        public Vector2 At(float x, float y) => new(Square.X + x * Square.Width, Square.Y + y * Square.Height);

        public float Size(float fraction) => fraction * Square.Width;

        public Rectangle Box(float x, float y, float width, float height) =>
            new(Square.X + x * Square.Width, Square.Y + y * Square.Height, width * Square.Width, height * Square.Height);

        public Color Ink(int r, int g, int b) => new(r, g, b, (int)(255 * Alpha));
    }
}
