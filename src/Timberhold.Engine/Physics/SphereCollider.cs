/*
 * A ball around the collider's centre, which places that centre in the world and leaves the ray
 * and closest-point maths to Geometry.
 */
using System.Numerics;

namespace Timberhold.Engine.Physics;

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            // Marks the physics system's grid stale while attached, so the next ray cast sees the
            // new radius.
            ShapeChanged();
        }
    }

    internal override Bounds WorldBounds(in RigidTransform pose)
    {
        var centre = pose.ToWorld(Centre);
        // Rotation can shift an offset centre but not the ball's extent.
        var extent = new Vector3(radius);
        return new Bounds(centre - extent, centre + extent);
    }

    internal override float Reach => radius;

    internal override bool IntersectRay(in RigidTransform pose, Vector3 origin, Vector3 direction, float maxDistance, out float distance) =>
        Geometry.IntersectSphere(pose.ToWorld(Centre), radius, origin, direction, maxDistance, out distance);

    internal override Vector3 ClosestPoint(in RigidTransform pose, Vector3 point) => Geometry.ClosestOnSphere(pose.ToWorld(Centre), radius, point);
}
