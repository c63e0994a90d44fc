using System.Numerics;

namespace Timberhold.Engine.Physics;

/// <summary>Ray casts and overlap queries against the colliders of one scene.</summary>
public static class Physics
{
    /// <summary>
    /// The nearest collider the ray enters within <paramref name="maxDistance"/>, or none. Colliders of
    /// inactive objects are not hit, nor is a collider that contains the origin.
    /// </summary>
    public static RayHit? CastRay(Scene scene, Vector3 origin, Vector3 direction, float maxDistance) =>
        scene.System<PhysicsSystem>().CastRay(origin, direction, maxDistance);
}
