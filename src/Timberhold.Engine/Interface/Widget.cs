using System.Numerics;

namespace Timberhold.Engine.Interface;

/// <summary>
/// Base of the interface widgets. Under a <see cref="Canvas"/> it is laid out on the 1280x720
/// reference canvas; anywhere else it hangs in the world at its object's position (Size in
/// hundredths of a unit).
/// </summary>
public abstract class Widget : Component
{
    public Anchor Anchor { get; set; } = Anchor.Centre;

    /// <summary>From the anchor point to the same point of the widget, in canvas units.</summary>
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100f, 40f);

    /// <summary>Inset from the parent's edges when stretched.</summary>
    public float Margin { get; set; }

    /// <summary>
    /// How much larger than laid out the widget and everything under it are drawn: its size, its
    /// offset from its anchor point, its children's and their text. The interface's scale sets it on
    /// the widgets that hang straight off the canvas; 1 draws as laid out.
    /// </summary>
    public float Scale { get; set; } = 1f;

    /// <summary>The scales from the canvas down to this widget, multiplied: what its text sizes are drawn at.</summary>
    public float LayoutScale
    {
        get
        {
            var scale = Scale;
            for (var parent = ParentWidget; parent is not null && parent.IsInWorld == IsInWorld; parent = parent.ParentWidget) scale *= parent.Scale;
            return scale;
        }
    }

    private Widget? ParentWidget => Owner.Parent?.FindInParent<Widget>();

    /// <summary>Whether the widget takes the pointer (and so hides what lies under it from the pointer).</summary>
    public virtual bool BlocksPointer => false;

    public bool IsVisible => Owner.IsActiveInHierarchy && !Owner.IsDestroyed;

    public bool IsInWorld => Owner.FindInParent<Canvas>() is null;

    internal protected override void OnAttached() => Scene.System<Drawing.DrawingIndex>().Add(this);

    internal protected override void OnDetached() => Scene.System<Drawing.DrawingIndex>().Remove(this);

    public CanvasRect ResolveRect(CanvasSize canvas) => Resolve(canvas, out _);

    /// <summary>The widget's rectangle as it would lie at that scale of its own, its parent's as they are.</summary>
    public CanvasRect ResolveRectAt(CanvasSize canvas, float scale)
    {
        var kept = Scale;
        Scale = scale;
        var rect = Resolve(canvas, out _);
        Scale = kept;
        return rect;
    }

    private CanvasRect Resolve(CanvasSize canvas, out float layoutScale)
    {
        var parentWidget = ParentWidget;
        var parentScale = 1f;
        var parent = parentWidget is null || parentWidget.IsInWorld != IsInWorld
            ? new CanvasRect(0f, 0f, canvas.Width, canvas.Height)
            : parentWidget.Resolve(canvas, out parentScale);
        layoutScale = parentScale * Scale;
        if (Anchor == Anchor.Stretch)
        {
            var margin = Margin * layoutScale;
            return new CanvasRect(parent.X + margin, parent.Y + margin, parent.Width - 2 * margin, parent.Height - 2 * margin);
        }
        var (fx, fy) = AnchorFractions(Anchor);
        var size = Size * layoutScale;
        var offset = Offset * layoutScale;
        var x = parent.X + fx * parent.Width - fx * size.X + offset.X;
        var y = parent.Y + fy * parent.Height - fy * size.Y + offset.Y;
        return new CanvasRect(x, y, size.X, size.Y);
    }

    internal virtual void PointerDown(Pointer pointer, Vector2 point, CanvasRect rect) { }

    internal virtual void PointerDrag(Pointer pointer, Vector2 point, CanvasRect rect) { }

    internal virtual void PointerUp(Pointer pointer, Vector2 point, CanvasRect rect, bool over) { }

    private static (float, float) AnchorFractions(Anchor anchor) => anchor switch
    {
        Anchor.TopLeft => (0f, 0f),
        Anchor.Top => (0.5f, 0f),
        Anchor.TopRight => (1f, 0f),
        Anchor.Left => (0f, 0.5f),
        Anchor.Centre => (0.5f, 0.5f),
        Anchor.Right => (1f, 0.5f),
        Anchor.BottomLeft => (0f, 1f),
        Anchor.Bottom => (0.5f, 1f),
        Anchor.BottomRight => (1f, 1f),
        _ => (0f, 0f),
    };
}
