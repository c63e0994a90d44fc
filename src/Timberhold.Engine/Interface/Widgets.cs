using System.Numerics;

namespace Timberhold.Engine.Interface;

public sealed class Panel : Widget
{
    public Colour Colour { get; set; } = new(20, 24, 28, 200);
    public float CornerRadius { get; set; } = 12f;

    /// <summary>A panel with a visible background keeps clicks from reaching what lies under it.</summary>
    public override bool BlocksPointer => Colour.A > 0;
}

public enum TextAlignment
{
    Left,
    Centre,
    Right,
}

public sealed class Text : Widget
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Colour Colour { get; set; } = Colour.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Centre;
}

/// <summary>A named picture; the host draws each name in its own way.</summary>
public sealed class Image : Widget
{
    public string Picture { get; set; } = "";
    public Colour Colour { get; set; } = Colour.White;
}

public sealed class Button : Widget
{
    public string Label { get; set; } = "";
    public float FontSize { get; set; } = 22f;
    public Colour Colour { get; set; } = new(222, 140, 56);
    public Colour LabelColour { get; set; } = Colour.White;

    /// <summary>An optional picture drawn on the button.</summary>
    public string Picture { get; set; } = "";

    public bool Interactable { get; set; } = true;

    /// <summary>Held down by the pointer.</summary>
    public bool IsHeld { get; private set; }

    /// <summary>Pressed and released over the button.</summary>
    public event Action? Clicked;

    public event Action? Pressed;

    public event Action? Released;

    public override bool BlocksPointer => true;

    /// <summary>A key or pad button that stands for this button goes down: the same press as a tap's.</summary>
    public void Hold()
    {
        if (IsVisible && !IsHeld) Press();
    }

    /// <summary>That key goes up: released over the button, so a click.</summary>
    public void LetGo() => Lift(over: true);

    internal override void PointerDown(Pointer pointer, Vector2 point, CanvasRect rect) => Press();

    internal override void PointerUp(Pointer pointer, Vector2 point, CanvasRect rect, bool over) => Lift(over);

    private void Press()
    {
        if (!Interactable) return;
        IsHeld = true;
        Pressed?.Invoke();
    }

    private void Lift(bool over)
    {
        if (!IsHeld) return;
        IsHeld = false;
        Released?.Invoke();
        if (over && Interactable && IsVisible) Clicked?.Invoke();
    }
}

public sealed class Slider : Widget
{
    private float value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public Colour Colour { get; set; } = new(222, 140, 56);

    /// <summary>What a drag snaps to and a key moves by; 0 drags freely.</summary>
    public float Step { get; set; }

    /// <summary>Kept within the range; a change raises <see cref="ValueChanged"/>.</summary>
    public float Value
    {
        get => value;
        set
        {
            var clamped = Math.Clamp(value, MathF.Min(MinValue, MaxValue), MathF.Max(MinValue, MaxValue));
            if (clamped == this.value) return;
            this.value = clamped;
            ValueChanged?.Invoke(clamped);
        }
    }

    public event Action<float>? ValueChanged;

    public override bool BlocksPointer => true;

    internal override void PointerDown(Pointer pointer, Vector2 point, CanvasRect rect) => SetFromPoint(point, rect);

    internal override void PointerDrag(Pointer pointer, Vector2 point, CanvasRect rect) => SetFromPoint(point, rect);

    private void SetFromPoint(Vector2 point, CanvasRect rect)
    {
        if (rect.Width <= 0f) return;
        var t = Math.Clamp((point.X - rect.X) / rect.Width, 0f, 1f);
        var value = t * (MaxValue - MinValue);
        if (Step > 0f) value = MathF.Round(value / Step) * Step;
        Value = MinValue + value;
    }
}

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
