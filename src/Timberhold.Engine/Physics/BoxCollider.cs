/*
 * Answers bounds, ray and nearest-point queries for a box that turns with its object. The ray and
 * point queries carry their input into the box's own axes, where it is centred on zero and reaches
 * half its size each way. Setting the size notifies the physics system while the collider is
 * attached.
 */
using System.Numerics;

namespace Timberhold.Engine.Physics;

public sealed class BoxCollider : Collider
{
    private Vector3 size = Vector3.One;

    /// <summary>Full extent along the object's own axes.</summary>
    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    internal override Bounds WorldBounds(in RigidTransform pose)
    {
        var centre = pose.ToWorld(Centre);
        var half = size * 0.5f;
        var axes = Matrix4x4.CreateFromQuaternion(pose.Rotation);
        // The matrix rows are the box's axes in world space, so each world axis sums the absolute
        // shares of the half sizes: a 2 by 2 by 2 box turned 45 degrees about Y reaches 0.707 +
        // 0.707 = 1.414 in X and Z.
        var extent = new Vector3(
            MathF.Abs(axes.M11) * half.X + MathF.Abs(axes.M21) * half.Y + MathF.Abs(axes.M31) * half.Z,
            MathF.Abs(axes.M12) * half.X + MathF.Abs(axes.M22) * half.Y + MathF.Abs(axes.M32) * half.Z,
            MathF.Abs(axes.M13) * half.X + MathF.Abs(axes.M23) * half.Y + MathF.Abs(axes.M33) * half.Z);
        return new Bounds(centre - extent, centre + extent);
    }

    internal override float Reach => size.Length() * 0.5f;

    internal override bool IntersectRay(in RigidTransform pose, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        // The conjugate undoes the rotation only for a unit quaternion; turning keeps lengths, so
        // the local distance also holds in world space.
        var inverse = Quaternion.Conjugate(pose.Rotation);
        var localOrigin = Vector3.Transform(origin - pose.ToWorld(Centre), inverse);
        var localDirection = Vector3.Transform(direction, inverse);
        return Geometry.IntersectBox(size * 0.5f, localOrigin, localDirection, maxDistance, out distance);
    }

    internal override Vector3 ClosestPoint(in RigidTransform pose, Vector3 point)
    {
        var centre = pose.ToWorld(Centre);
        var local = Vector3.Transform(point - centre, Quaternion.Conjugate(pose.Rotation));
        var half = size * 0.5f;
        var clamped = Vector3.Clamp(local, -half, half);
        return centre + Vector3.Transform(clamped, pose.Rotation);
    }
}
