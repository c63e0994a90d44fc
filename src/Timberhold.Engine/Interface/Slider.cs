/*
 * Turns a press or drag into a number: the pointer's horizontal place in the rectangle becomes a
 * fraction of the range, is snapped to Step, and goes through the Value setter, which clamps it
 * and raises ValueChanged only on a change.
 */
using System.Numerics;

namespace Timberhold.Engine.Interface;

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
            // Ordering the bounds keeps Math.Clamp from throwing when MinValue exceeds MaxValue.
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
        // Steps count from MinValue: over 0 to 1 with Step 0.25, a fraction of 0.4 rounds to two
        // steps, 0.5.
        if (Step > 0f) value = MathF.Round(value / Step) * Step;
        Value = MinValue + value;
    }
}
