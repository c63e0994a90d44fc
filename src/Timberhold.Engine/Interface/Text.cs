/*
 * Carries a string and its style; presses pass through to widgets beneath it.
 */
namespace Timberhold.Engine.Interface;

public sealed class Text : Widget
{
    public string Value { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Colour Colour { get; set; } = Colour.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Centre;
}
