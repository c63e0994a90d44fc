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

    /// <summary>Whether the widget takes the pointer (and so hides what lies under it from the pointer).</summary>
    public virtual bool BlocksPointer => false;

    public bool IsVisible => Owner.IsActiveInHierarchy && !Owner.IsDestroyed;

    public bool IsInWorld => Owner.FindInParent<Canvas>() is null;

    internal protected override void OnAttached() => Scene.System<Drawing.DrawingIndex>().Add(this);

    internal protected override void OnDetached() => Scene.System<Drawing.DrawingIndex>().Remove(this);

    public CanvasRect ResolveRect(CanvasSize canvas)
    {
        var parentWidget = Owner.Parent?.FindInParent<Widget>();
        var parent = parentWidget is null || parentWidget.IsInWorld != IsInWorld
            ? new CanvasRect(0f, 0f, canvas.Width, canvas.Height)
            : parentWidget.ResolveRect(canvas);
        if (Anchor == Anchor.Stretch)
            return new CanvasRect(parent.X + Margin, parent.Y + Margin, parent.Width - 2 * Margin, parent.Height - 2 * Margin);
        var (fx, fy) = AnchorFractions(Anchor);
        var x = parent.X + fx * parent.Width - fx * Size.X + Offset.X;
        var y = parent.Y + fy * parent.Height - fy * Size.Y + Offset.Y;
        return new CanvasRect(x, y, Size.X, Size.Y);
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
