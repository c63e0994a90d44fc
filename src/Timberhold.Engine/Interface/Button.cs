using System.Numerics;

namespace Timberhold.Engine.Interface;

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
