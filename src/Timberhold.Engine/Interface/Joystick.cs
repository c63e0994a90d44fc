using System.Numerics;

namespace Timberhold.Engine.Interface;

/// <summary>An on-screen stick: dragging from its centre gives two values in [-1, 1] (up is +1).</summary>
public sealed class Joystick : Widget
{
    private Vector2 dragged;
    private Vector2 held;

    public float Horizontal => Math.Clamp(dragged.X + held.X, -1f, 1f);
    public float Vertical => Math.Clamp(dragged.Y + held.Y, -1f, 1f);

    /// <summary>Set by the host from keys or a gamepad stick; adds to what the pointer drags.</summary>
    public void Hold(float horizontal, float vertical) =>
        held = new Vector2(Math.Clamp(horizontal, -1f, 1f), Math.Clamp(vertical, -1f, 1f));

    public override bool BlocksPointer => true;

    internal override void PointerDown(Pointer pointer, Vector2 point, CanvasRect rect) => Drag(point, rect);

    internal override void PointerDrag(Pointer pointer, Vector2 point, CanvasRect rect) => Drag(point, rect);

    internal override void PointerUp(Pointer pointer, Vector2 point, CanvasRect rect, bool over) => dragged = Vector2.Zero;

    private void Drag(Vector2 point, CanvasRect rect)
    {
        var radius = MathF.Max(1f, MathF.Min(rect.Width, rect.Height) / 2f);
        var offset = (point - rect.Centre) / radius;
        if (offset.LengthSquared() > 1f) offset = Vector2.Normalize(offset);
        dragged = new Vector2(offset.X, -offset.Y);
    }
}
