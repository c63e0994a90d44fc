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

    /// <summary>The moving colliders of this one's root object, while this one is among them.</summary>
    internal MovingRoot? MovingRoot;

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
