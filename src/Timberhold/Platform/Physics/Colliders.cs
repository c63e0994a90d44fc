using System.Numerics;

namespace Timberhold.Platform;

/// <summary>A solid volume on an object, hit by ray casts; static ones are obstacles for walking.</summary>
public abstract class Collider : Component
{
    /// <summary>Centre in the object's own space.</summary>
    public Vector3 Centre { get; set; }

    /// <summary>Never moves: an obstacle for navigation and character bodies.</summary>
    public bool IsStatic { get; set; }
}

public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}

public sealed class BoxCollider : Collider
{
    /// <summary>Full extent along the object's own axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}

/// <summary>Upright along the object's own up axis.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
    public float Height { get; set; } = 2f;
}

/// <summary>The nearest thing a ray met.</summary>
public readonly record struct RayHit(Collider Collider, float Distance, Vector3 Point)
{
    public SceneObject Object => Collider.Owner;
    public string Name => Collider.Owner.Name;
    public string Tag => Collider.Owner.Tag;
    public SceneObject Root => Collider.Owner.Root;
}
