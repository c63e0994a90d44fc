namespace Timberhold.Engine.Interface;

public sealed class Panel : Widget
{
    public Colour Colour { get; set; } = new(20, 24, 28, 200);
    public float CornerRadius { get; set; } = 12f;

    /// <summary>A panel with a visible background keeps clicks from reaching what lies under it.</summary>
    public override bool BlocksPointer => Colour.A > 0;
}
