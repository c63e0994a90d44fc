using System.Numerics;
using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;
using static Timberhold.Desktop.WorldRenderer;
using PlatformImage = Timberhold.Engine.Interface.Image;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the interface: the canvas scaled to fill the window, and widgets that
/// hang in the world as billboards over their objects, sized by distance. Widgets are drawn depth
/// first, later siblings over earlier ones, the order in which the pointer finds them.
/// The canvas is drawn straight onto the screen every frame: kept in a texture and copied over
/// the world, it cost the software rasteriser ten times as much as drawing its widgets.
/// </summary>
internal sealed class InterfaceRenderer
{
    private const float LineHeight = 1.18f;

    /// <summary>World widgets closer than this (in scene units) would fill the screen: they are left out.</summary>
    private const float NearestWorldWidget = 0.3f;

    /// <summary>
    /// Nearer than this (in scene units) world widgets stop growing: the icon of a survivor at the
    /// player's elbow would otherwise hide half the view.
    /// </summary>
    private const float NearestFullSizeWorldWidget = 2.5f;
    private static readonly Color Track = new(0, 0, 0, 110);
    private static readonly Color FocusRing = new(255, 255, 255, 235);
    private static readonly Color MarkRing = new(222, 140, 56, 255);

    private readonly InterfaceFont font;
    private readonly Pictures pictures;
    /// <summary>Each text's and button label's lines as last laid out, so an unchanged one is not wrapped and measured again.</summary>
    private readonly Dictionary<Widget, Layout> layouts = new();
    private readonly List<(float Depth, Widget Root)> worldRoots = new();
    private Scene? layoutScene;
    private Func<SceneObject, bool>? hidden;

    /// <summary>While the HUD is drawn: the modal panels it leaves for their own layers.</summary>
    private InterfaceLayers? modal;

    public InterfaceRenderer(InterfaceFont font, TextWriter errors)
    {
        this.font = font;
        pictures = new Pictures(font.Atlas, errors);
    }

    /// <summary>What the first frame can do without: the pictures drawn into the interface's texture, and its mipmaps.</summary>
    public void PrepareAfterFirstFrame()
    {
        pictures.Prepare();
        font.AtlasFinished();
    }

    /// <summary>
    /// The canvas but its modal panels, at <paramref name="scale"/> pixels per canvas unit, leaving
    /// out what <paramref name="isHidden"/> names.
    /// </summary>
    public void DrawHud(Game game, float scale, InterfaceLayers layers, Func<SceneObject, bool>? isHidden = null)
    {
        ForgetLayoutsOfOldScenes(game.Scene);
        hidden = isHidden;
        modal = layers;
        var mapping = new Mapping(Vector2.Zero, Vector2.Zero, scale);
        foreach (var canvas in game.Scene.System<DrawingIndex>().Canvases)
            if (!canvas.Owner.IsDestroyed) DrawTree(canvas.Owner, game.CanvasSize, mapping);
        modal = null;
        hidden = null;
    }

    /// <summary>
    /// The modal panels shown, each over its scrim, with a white ring round the widget the keyboard
    /// works and an orange one round <paramref name="marked"/> (what an open panel is about).
    /// </summary>
    public void DrawModalPanels(Game game, float scale, InterfaceLayers layers, Func<SceneObject, bool>? isHidden = null, Widget? focused = null,
        Widget? marked = null)
    {
        hidden = isHidden;
        var mapping = new Mapping(Vector2.Zero, Vector2.Zero, scale);
        for (var i = 0; i < layers.Modal.Count; i++)
        {
            var scrim = layers.ScrimUnder(i, game.CanvasSize);
            if (scrim.A > 0) DrawRectangle(0, 0, GetScreenWidth(), GetScreenHeight(), scrim);
            DrawTree(layers.Modal[i], game.CanvasSize, mapping);
        }
        hidden = null;
        if (marked is { IsVisible: true }) DrawOutline(marked.ResolveRect(game.CanvasSize), scale, MarkRing);
        if (focused is { IsVisible: true }) DrawOutline(focused.ResolveRect(game.CanvasSize), scale, FocusRing);
    }

    /// <summary>Over the canvas, around the widget.</summary>
    private static void DrawOutline(CanvasRect rect, float scale, Color colour) =>
        DrawOutline(new Rectangle(rect.X * scale, rect.Y * scale, rect.Width * scale, rect.Height * scale), scale, colour);

    /// <summary>The focus ring around an area given in pixels.</summary>
    internal static void DrawFocusRing(Rectangle area, float scale) => DrawOutline(area, scale, FocusRing);

    private static void DrawOutline(Rectangle area, float scale, Color colour)
    {
        var inset = 3f * scale;
        var ring = new Rectangle(area.X - inset, area.Y - inset, area.Width + 2f * inset, area.Height + 2f * inset);
        DrawRectangleRoundedLinesEx(ring, Math.Clamp(24f * scale / MathF.Min(ring.Width, ring.Height), 0f, 1f), 0, MathF.Max(2f, 3f * scale), colour);
    }

    /// <summary>
    /// Widgets in the world, each tree facing the camera at its object's position, far ones first;
    /// a tree that would lie under a panel or button of the canvas is left out, as the HUD hides it.
    /// </summary>
    public void DrawWorldWidgets(Game game, Camera3D view, float canvasScale, InterfaceLayers layers)
    {
        worldRoots.Clear();
        var forward = Vector3.Normalize(view.Target - view.Position);
        foreach (var widget in game.Scene.System<DrawingIndex>().Widgets)
        {
            if (!widget.IsVisible || !widget.IsInWorld || widget.Owner.Parent?.FindInParent<Widget>() is not null) continue;
            var depth = Vector3.Dot(widget.Placement.Position - view.Position, forward);
            if (depth > NearestWorldWidget) worldRoots.Add((depth, widget));
        }
        worldRoots.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        var pixelsPerUnit = GetScreenHeight() / (2f * MathF.Tan(view.FovY * MathF.PI / 360f));
        foreach (var (depth, root) in worldRoots)
        {
            // Sizes of world widgets are in hundredths of a scene unit.
            var scale = pixelsPerUnit / MathF.Max(depth, NearestFullSizeWorldWidget) / 100f;
            var rect = root.ResolveRect(game.CanvasSize);
            var centre = GetWorldToScreen(root.Placement.Position, view);
            var origin = centre - new Vector2(rect.Width, rect.Height) * scale / 2f;
            var onCanvas = new CanvasRect(origin.X / canvasScale, origin.Y / canvasScale, rect.Width * scale / canvasScale, rect.Height * scale / canvasScale);
            if (layers.IsCovered(onCanvas) || IsOffScreen(origin, new Vector2(rect.Width, rect.Height) * scale)) continue;
            DrawTree(root.Owner, game.CanvasSize, new Mapping(origin, new Vector2(rect.X, rect.Y), scale));
        }
    }

    private static bool IsOffScreen(Vector2 origin, Vector2 size) =>
        origin.X > GetScreenWidth() || origin.Y > GetScreenHeight() || origin.X + size.X < 0f || origin.Y + size.Y < 0f;

    private void DrawTree(SceneObject sceneObject, CanvasSize canvas, Mapping mapping)
    {
        if (!sceneObject.IsActiveInHierarchy || hidden?.Invoke(sceneObject) == true || modal?.IsModal(sceneObject) == true) return;
        foreach (var component in sceneObject.Components)
        {
            if (component is not Widget widget) continue;
            var area = widget.ResolveRect(canvas);
            DrawWidget(widget, area, mapping.ToScreen(area), mapping.Scale);
        }
        foreach (var child in sceneObject.Children) DrawTree(child, canvas, mapping);
    }

    /// <param name="area">The widget's rectangle in its own units (canvas units, or hundredths of a scene unit in the world), which text is laid out in.</param>
    /// <param name="rect">The same rectangle on the screen, in pixels.</param>
    private void DrawWidget(Widget widget, CanvasRect area, Rectangle rect, float scale)
    {
        switch (widget)
        {
            case Panel panel:
                DrawRounded(rect, panel.CornerRadius * scale * ScaleOf(panel), ToRaylib(panel.Colour));
                break;
            case Text text:
                DrawText(text, area, rect, scale);
                break;
            case PlatformImage image:
                pictures.Draw(image.Picture, rect, ToRaylib(image.Colour));
                break;
            case Button button:
                DrawButton(button, area, rect, scale);
                break;
            case Slider slider:
                DrawSlider(slider, rect);
                break;
            case Joystick joystick:
                DrawJoystick(joystick, rect);
                break;
        }
    }

    private void DrawButton(Button button, CanvasRect area, Rectangle rect, float scale)
    {
        var colour = ToRaylib(button.Colour);
        if (button.IsHeld) colour = ColorBrightness(colour, -0.25f);
        if (!button.Interactable) colour = ColorAlpha(ColorBrightness(colour, -0.35f), 0.6f);
        var own = ScaleOf(button);
        DrawRounded(rect, 10f * scale * own, colour);
        var labelArea = rect;
        var labelWidth = area.Width;
        if (button.Picture != "")
        {
            var side = MathF.Min(area.Height, area.Width) * 0.7f;
            var inset = (area.Height - side) / 2f;
            var iconX = button.Label == "" ? (area.Width - side) / 2f : inset;
            pictures.Draw(button.Picture, new Rectangle(rect.X + iconX * scale, rect.Y + inset * scale, side * scale, side * scale), Color.White);
            if (button.Label != "")
            {
                labelWidth = area.Width - side - inset;
                labelArea = new Rectangle(rect.X + (side + inset) * scale, rect.Y, labelWidth * scale, rect.Height);
            }
        }
        if (button.Label != "")
            DrawLines(LayoutOf(button, button.Label, button.FontSize * own, labelWidth - 8f * own, area.Height), labelArea, scale, TextAlignment.Centre, ToRaylib(button.LabelColour));
    }

    private static void DrawSlider(Slider slider, Rectangle rect)
    {
        var range = slider.MaxValue - slider.MinValue;
        var t = range == 0f ? 0f : Math.Clamp((slider.Value - slider.MinValue) / range, 0f, 1f);
        var trackHeight = MathF.Max(4f, rect.Height * 0.3f);
        var track = new Rectangle(rect.X, rect.Y + (rect.Height - trackHeight) / 2f, rect.Width, trackHeight);
        DrawRectangleRounded(track, 1f, 0, Track);
        DrawRectangleRounded(track with { Width = rect.Width * t }, 1f, 0, ToRaylib(slider.Colour));
        var knob = new Vector2(rect.X + rect.Width * t, rect.Y + rect.Height / 2f);
        DrawCircleV(knob, rect.Height * 0.45f, Color.White);
    }

    private static void DrawJoystick(Joystick joystick, Rectangle rect)
    {
        var centre = new Vector2(rect.X + rect.Width / 2f, rect.Y + rect.Height / 2f);
        var radius = MathF.Min(rect.Width, rect.Height) / 2f;
        DrawCircleV(centre, radius, new Color(255, 255, 255, 40));
        DrawRing(centre, radius - MathF.Max(2f, radius * 0.05f), radius, 0f, 360f, 0, new Color(255, 255, 255, 110));
        var knob = centre + new Vector2(joystick.Horizontal, -joystick.Vertical) * radius * 0.6f;
        DrawCircleV(knob, radius * 0.38f, new Color(255, 255, 255, 150));
    }

    private void DrawText(Text text, CanvasRect area, Rectangle rect, float scale)
    {
        // A name tag faded out with distance still has its text.
        if (text.Value.Length == 0 || text.Colour.A == 0) return;
        DrawLines(LayoutOf(text, text.Value, text.FontSize * ScaleOf(text), area.Width, area.Height), rect, scale, text.Alignment, ToRaylib(text.Colour));
    }

    /// <summary>
    /// The player's text size over the sizes the interface's scale gives a widget on the canvas;
    /// a widget in the world keeps its own.
    /// </summary>
    private float ScaleOf(Widget widget) => widget.IsInWorld ? 1f : widget.LayoutScale;

    /// <summary>The player's text size step: 1 as laid out.</summary>
    public float TextScale { get; set; } = 1f;

    /// <summary>
    /// The text's lines, laid out in the widget's own units: text measures in proportion to its size,
    /// so one layout serves at every scale, and a world widget's label is not wrapped again each frame it changes distance.
    /// </summary>
    /// <param name="size">The text's size at the interface's scale; the player's text size goes on it.</param>
    /// <param name="height">The widget's height: larger text that would overflow it steps back towards <paramref name="size"/>.</param>
    private Layout LayoutOf(Widget widget, string value, float size, float width, float height)
    {
        var wanted = widget.IsInWorld ? size : size * TextScale;
        if (layouts.TryGetValue(widget, out var layout) && layout.Value == value && layout.Wanted == wanted && layout.Width == width && layout.Height == height)
            return layout;
        var fitted = wanted;
        var lines = Wrap(value, fitted, width);
        while (fitted > size && lines.Length * fitted * LineHeight > height)
        {
            fitted = MathF.Max(size, fitted * 0.92f);
            lines = Wrap(value, fitted, width);
        }
        var spacing = font.Spacing(fitted);
        var encoded = new byte[lines.Length][];
        var widths = new float[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            encoded[i] = Encoding.UTF8.GetBytes(lines[i] + "\0");
            widths[i] = MeasureTextEx(font.Font, lines[i], fitted, spacing).X;
        }
        layout = new Layout(value, wanted, fitted, width, height, encoded, widths);
        layouts[widget] = layout;
        return layout;
    }

    private unsafe void DrawLines(Layout layout, Rectangle rect, float scale, TextAlignment alignment, Color colour)
    {
        var size = layout.Size * scale;
        var spacing = font.Spacing(size);
        var lineHeight = size * LineHeight;
        var y = rect.Y + (rect.Height - lineHeight * layout.Lines.Length) / 2f + (lineHeight - size) / 2f;
        for (var i = 0; i < layout.Lines.Length; i++)
        {
            var width = layout.LineWidths[i] * scale;
            var x = alignment switch
            {
                TextAlignment.Left => rect.X,
                TextAlignment.Right => rect.X + rect.Width - width,
                _ => rect.X + (rect.Width - width) / 2f,
            };
            fixed (byte* line = layout.Lines[i]) DrawTextEx(font.Font, (sbyte*)line, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, colour);
            y += lineHeight;
        }
    }

    /// <summary>Breaks text into lines that fit the width, at spaces and at line breaks.</summary>
    private string[] Wrap(string value, float size, float width)
    {
        var spacing = font.Spacing(size);
        var lines = new List<string>();
        foreach (var paragraph in value.Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (line.Length > 0 && MeasureTextEx(font.Font, candidate, size, spacing).X > width)
                {
                    lines.Add(line);
                    line = word;
                }
                else
                {
                    line = candidate;
                }
            }
            lines.Add(line);
        }
        return lines.ToArray();
    }

    private void ForgetLayoutsOfOldScenes(Scene scene)
    {
        if (layoutScene == scene) return;
        layouts.Clear();
        layoutScene = scene;
    }

    internal static void DrawRounded(Rectangle rect, float radius, Color colour)
    {
        if (colour.A == 0 || rect.Width <= 0f || rect.Height <= 0f) return;
        var shortSide = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f) DrawRectangleRec(rect, colour);
        // Segments 0: raylib gives each corner as many as its radius needs for an edge within half a pixel.
        else DrawRectangleRounded(rect, Math.Clamp(2f * radius / shortSide, 0f, 1f), 0, colour);
    }

    /// <summary>
    /// A line as one rotated rectangle: raylib's own thick lines are drawn as triangles, a mode of
    /// their own that would split the interface's one batch in three.
    /// </summary>
    internal static void DrawThickLine(Vector2 from, Vector2 to, float thickness, Color colour)
    {
        var along = to - from;
        var length = along.Length();
        if (length <= 0f || thickness <= 0f) return;
        var degrees = MathF.Atan2(along.Y, along.X) * 180f / MathF.PI;
        DrawRectanglePro(new Rectangle(from.X, from.Y, length, thickness), new Vector2(0f, thickness / 2f), degrees, colour);
    }

    /// <summary>Lines as raylib takes them (UTF-8, ending in a zero) with their widths, at the widget's own size.</summary>
    /// <param name="Wanted">The size asked for, the player's text size on it.</param>
    /// <param name="Size">The size laid out: the one asked for, or smaller where that would overflow the widget.</param>
    private sealed record Layout(string Value, float Wanted, float Size, float Width, float Height, byte[][] Lines, float[] LineWidths);

    /// <summary>From canvas units to pixels: pixel = origin + (point - from) × scale.</summary>
    private readonly record struct Mapping(Vector2 Origin, Vector2 From, float Scale)
    {
        public Rectangle ToScreen(CanvasRect rect) =>
            new(Origin.X + (rect.X - From.X) * Scale, Origin.Y + (rect.Y - From.Y) * Scale, rect.Width * Scale, rect.Height * Scale);
    }
}
