namespace Timberhold.Engine.Drawing;

/// <summary>The eye the scene is drawn from: the active camera with the highest priority.</summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public float NearPlane { get; set; } = 0.1f;
    public float FarPlane { get; set; } = 200f;
    public int Priority { get; set; }

    internal protected override void OnAttached() => Scene.System<DrawingIndex>().Add(this);

    internal protected override void OnDetached() => Scene.System<DrawingIndex>().Remove(this);
}
