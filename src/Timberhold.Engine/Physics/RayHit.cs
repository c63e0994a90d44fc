/*
 * Holds the collider, distance and point of a hit; the other properties read the collider's owner
 * at each access.
 */
using System.Numerics;

namespace Timberhold.Engine.Physics;

/// <summary>The nearest thing a ray met.</summary>
public readonly record struct RayHit(Collider Collider, float Distance, Vector3 Point)
{
    public SceneObject Object => Collider.Owner;
    public string Name => Collider.Owner.Name;
    public string Tag => Collider.Owner.Tag;
    public SceneObject Root => Collider.Owner.Root;
}
