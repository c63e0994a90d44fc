namespace Timberhold.Platform;

/// <summary>A directional light shining along its object's forward.</summary>
public sealed class Light : Component
{
    public float Intensity { get; set; } = 1f;
    public Colour Colour { get; set; } = Colour.White;
}
