namespace Timberhold.Engine.Interface;

/// <summary>A named picture; the host draws each name in its own way.</summary>
public sealed class Image : Widget
{
    public string Picture { get; set; } = "";
    public Colour Colour { get; set; } = Colour.White;
}
