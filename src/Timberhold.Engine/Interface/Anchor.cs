namespace Timberhold.Engine.Interface;

/// <summary>Where a widget hangs in its parent's rectangle.</summary>
public enum Anchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Centre,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    /// <summary>Fills the parent, inset by <see cref="Widget.Margin"/>.</summary>
    Stretch,
}
