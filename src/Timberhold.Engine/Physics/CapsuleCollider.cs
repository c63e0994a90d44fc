/*
 * Treats the capsule as a line segment thickened by the radius. Segment places its two ends in
 * world space from the pose, and the bounds, ray and nearest-point queries all start from them.
 */
using System.Numerics;

namespace Timberhold.Engine.Physics;

/// <summary>Upright along the object's own up axis.</summary>
public sealed class CapsuleCollider : Collider
{
    private float radius = 0.5f;
    private float height = 2f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full height, end caps included.</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    internal override Bounds WorldBounds(in RigidTransform pose)
    {
        var (bottom, top) = Segment(pose);
        var extent = new Vector3(radius);
        // Bottom and top are named along the object's own axis; a tilted or overturned object can
        // swap them, hence the minimum and maximum per axis.
        return new Bounds(Vector3.Min(bottom, top) - extent, Vector3.Max(bottom, top) + extent);
    }

    /// <summary>
    /// The radius wins only when the height is under twice the radius and the shape is a sphere.
    /// </summary>
    internal override float Reach => MathF.Max(radius, height * 0.5f);

    internal override bool IntersectRay(in RigidTransform pose, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        var (bottom, top) = Segment(pose);
        return Geometry.IntersectCapsule(bottom, top, radius, origin, direction, maxDistance, out distance);
    }

    internal override Vector3 ClosestPoint(in RigidTransform pose, Vector3 point)
    {
        var (bottom, top) = Segment(pose);
        return Geometry.ClosestOnSphere(Geometry.ClosestOnSegment(bottom, top, point), radius, point);
    }

    private (Vector3 Bottom, Vector3 Top) Segment(in RigidTransform pose)
    {
        var centre = pose.ToWorld(Centre);
        // The caps take one radius at each end: the default sizes give 2 * 0.5 - 0.5 = 0.5 either
        // side of the centre. The floor of zero stops the ends from crossing.
        var half = Vector3.Transform(Vector3.UnitY, pose.Rotation) * MathF.Max(0f, height * 0.5f - radius);
        return (centre - half, centre + half);
    }
}
