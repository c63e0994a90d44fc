using System.Numerics;

namespace Timberhold.Engine.Physics;

/// <summary>A solid volume on an object, hit by ray casts; static ones are obstacles for walking.</summary>
public abstract class Collider : Component
{
    private Vector3 centre;
    private bool isStatic;

    /// <summary>Centre in the object's own space.</summary>
    public Vector3 Centre
    {
        get => centre;
        set
        {
            centre = value;
            ShapeChanged();
        }
    }

    /// <summary>Never moves: an obstacle for navigation and character bodies.</summary>
    public bool IsStatic
    {
        get => isStatic;
        set
        {
            if (isStatic == value) return;
            if (IsAttached) Scene.System<PhysicsSystem>().Remove(this);
            isStatic = value;
            if (IsAttached && !Owner.IsDestroyed) Scene.System<PhysicsSystem>().Add(this);
        }
    }

    /// <summary>Index in the physics system's list of its kind; -1 while not registered.</summary>
    internal int SystemIndex = -1;

    internal RigidTransform WorldTransform
    {
        get
        {
            var (position, rotation) = Placement.World;
            return new(position, rotation);
        }
    }

    internal abstract Bounds WorldBounds(in RigidTransform pose);

    /// <summary>How far the volume reaches from its centre, however it is turned.</summary>
    internal abstract float Reach { get; }

    /// <summary>
    /// A box that holds the volume whatever the rotations of the objects between it and its root:
    /// turns keep lengths, so below the root's own child the local offsets add up to a reach. Only the
    /// root's placement is read, never a walk of rotations down the chain.
    /// </summary>
    internal Bounds BoundsAboutRoot(out SceneObject root)
    {
        var reach = Reach;
        var offset = Centre;
        var current = Owner;
        while (current.Parent is { } parent)
        {
            reach += offset.Length();
            offset = current.Placement.LocalPosition;
            current = parent;
        }
        root = current;
        var centre = root.Placement.LocalPosition + Vector3.Transform(offset, root.Placement.LocalRotation);
        return new Bounds(centre - new Vector3(reach), centre + new Vector3(reach));
    }

    /// <summary>Distance along a unit direction to where the ray enters; false when it misses or starts inside.</summary>
    internal abstract bool IntersectRay(in RigidTransform pose, Vector3 origin, Vector3 direction, float maxDistance, out float distance);

    /// <summary>The point of the volume nearest to <paramref name="point"/>; the point itself when inside.</summary>
    internal abstract Vector3 ClosestPoint(in RigidTransform pose, Vector3 point);

    protected void ShapeChanged()
    {
        if (IsAttached) Scene.System<PhysicsSystem>().ShapeChanged(this);
    }

    internal protected override void OnAttached() => Scene.System<PhysicsSystem>().Add(this);

    internal protected override void OnDetached() => Scene.System<PhysicsSystem>().Remove(this);

    internal protected override void OnActivityChanged(bool active) => Scene.System<PhysicsSystem>().ShapeChanged(this);
}

public sealed class SphereCollider : Collider
{
    private float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    internal override Bounds WorldBounds(in RigidTransform pose)
    {
        var centre = pose.ToWorld(Centre);
        var extent = new Vector3(radius);
        return new Bounds(centre - extent, centre + extent);
    }

    internal override float Reach => radius;

    internal override bool IntersectRay(in RigidTransform pose, Vector3 origin, Vector3 direction, float maxDistance, out float distance) =>
        Geometry.IntersectSphere(pose.ToWorld(Centre), radius, origin, direction, maxDistance, out distance);

    internal override Vector3 ClosestPoint(in RigidTransform pose, Vector3 point) => Geometry.ClosestOnSphere(pose.ToWorld(Centre), radius, point);
}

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
        var extent = new Vector3(
            MathF.Abs(axes.M11) * half.X + MathF.Abs(axes.M21) * half.Y + MathF.Abs(axes.M31) * half.Z,
            MathF.Abs(axes.M12) * half.X + MathF.Abs(axes.M22) * half.Y + MathF.Abs(axes.M32) * half.Z,
            MathF.Abs(axes.M13) * half.X + MathF.Abs(axes.M23) * half.Y + MathF.Abs(axes.M33) * half.Z);
        return new Bounds(centre - extent, centre + extent);
    }

    internal override float Reach => size.Length() * 0.5f;

    internal override bool IntersectRay(in RigidTransform pose, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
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
        return new Bounds(Vector3.Min(bottom, top) - extent, Vector3.Max(bottom, top) + extent);
    }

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
        var half = Vector3.Transform(Vector3.UnitY, pose.Rotation) * MathF.Max(0f, height * 0.5f - radius);
        return (centre - half, centre + half);
    }
}

/// <summary>The nearest thing a ray met.</summary>
public readonly record struct RayHit(Collider Collider, float Distance, Vector3 Point)
{
    public SceneObject Object => Collider.Owner;
    public string Name => Collider.Owner.Name;
    public string Tag => Collider.Owner.Tag;
    public SceneObject Root => Collider.Owner.Root;
}
