namespace Timberhold.Engine.Drawing;

/// <summary>A directional light shining along its object's forward; the host shades the scene with the active ones.</summary>
public sealed class Light : Component
{
    /// <summary>Brightness: 0 is dark, 1 full daylight; higher values overexpose.</summary>
    public float Intensity { get; set; } = 1f;

    public Colour Colour { get; set; } = Colour.White;

    /// <summary>The direction the light travels in the world.</summary>
    public System.Numerics.Vector3 Forward => Placement.Forward;

    internal protected override void OnAttached() => Scene.System<DrawingIndex>().Add(this);

    internal protected override void OnDetached() => Scene.System<DrawingIndex>().Remove(this);
}
