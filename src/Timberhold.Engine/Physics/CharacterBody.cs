using System.Numerics;

namespace Timberhold.Engine.Physics;

/// <summary>
/// An upright capsule moved by displacements, blocked by static colliders and standing on the ground
/// (y = 0). The object's position is the bottom of the capsule.
/// </summary>
public sealed class CharacterBody : Component
{
    /// <summary>Contacts whose normal points up at least this much count as standing on something.</summary>
    private const float StandingNormal = 0.7f;
    private const int ResolvePasses = 3;

    private readonly List<Collider> contacts = new();

    public float Radius { get; set; } = 0.4f;
    public float Height { get; set; } = 1.8f;

    /// <summary>Whether the body stood on the ground, or on top of a static collider, after the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>
    /// Moves by the displacement in steps no longer than half the radius, pushed out of static colliders
    /// after each, so it slides along walls and cannot pass through thin ones.
    /// </summary>
    public void Move(Vector3 displacement)
    {
        if (!Owner.IsActiveInHierarchy || !float.IsFinite(displacement.X + displacement.Y + displacement.Z)) return;
        var physics = Scene.System<PhysicsSystem>();
        var position = Placement.Position;
        var standing = false;
        var steps = Math.Max(1, (int)MathF.Ceiling(displacement.Length() / (Radius * 0.5f)));
        var step = displacement / steps;
        for (var i = 0; i < steps; i++)
        {
            position += step;
            standing = false;
            for (var pass = 0; pass < ResolvePasses; pass++)
                if (!PushOut(physics, ref position, ref standing)) break;
            if (position.Y <= 0f)
            {
                position.Y = 0f;
                standing = true;
            }
        }
        IsGrounded = standing;
        Placement.Position = position;
        physics.CollidersMoved();
    }

    /// <summary>One pass over the touching colliders; false when none touched.</summary>
    private bool PushOut(PhysicsSystem physics, ref Vector3 position, ref bool standing)
    {
        var radius = Radius;
        var bottom = position + new Vector3(0f, radius, 0f);
        var top = position + new Vector3(0f, MathF.Max(radius, Height - radius), 0f);
        contacts.Clear();
        physics.OverlapStatics(new Bounds(position - new Vector3(radius, 0f, radius), top + new Vector3(radius)), contacts);
        var touched = false;
        foreach (var collider in contacts)
        {
            var pose = collider.WorldTransform;
            var centre = pose.ToWorld(collider.Centre);
            // Alternating projections between the axis and the convex volume converge on the closest pair.
            var onAxis = Geometry.ClosestOnSegment(bottom, top, centre);
            var onShape = collider.ClosestPoint(pose, onAxis);
            for (var i = 0; i < 3; i++)
            {
                onAxis = Geometry.ClosestOnSegment(bottom, top, onShape);
                onShape = collider.ClosestPoint(pose, onAxis);
            }
            var offset = onAxis - onShape;
            var distance = offset.Length();
            if (distance >= radius) continue;
            Vector3 normal;
            if (distance > 1e-5f)
            {
                normal = offset / distance;
            }
            else
            {
                // The axis is inside the volume: leave sideways, away from its centre.
                var away = new Vector3(onAxis.X - centre.X, 0f, onAxis.Z - centre.Z);
                normal = away.LengthSquared() > 1e-10f ? Vector3.Normalize(away) : Vector3.UnitX;
            }
            var push = normal * (radius - distance);
            position += push;
            bottom += push;
            top += push;
            touched = true;
            if (normal.Y >= StandingNormal) standing = true;
        }
        return touched;
    }
}
