/*
 * Computes closest points and ray entry distances for spheres, boxes and capsules from plain
 * vectors, keeping no state. The ray tests return false when the origin is already inside the
 * shape, and their distance means something only when they return true. The sphere and capsule
 * formulas rely on a unit direction and don't normalise it; PhysicsSystem.CastRay does that first.
 * The capsule test builds on the segment and sphere routines.
 */
using System.Numerics;

namespace Timberhold.Engine.Physics;

internal static class Geometry
{
    /// <summary>Per-axis reciprocal of a direction; an axis of 0 gives a huge finite value, so slab tests never see 0 × ∞.</summary>
    public static Vector3 Inverse(Vector3 direction) => new(Reciprocal(direction.X), Reciprocal(direction.Y), Reciprocal(direction.Z));

    private static float Reciprocal(float value) => value == 0f ? float.MaxValue : 1f / value;

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 point)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        // A segment with almost no length counts as the point a, which avoids dividing by zero
        // below.
        if (lengthSquared < 1e-12f) return a;
        var t = Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f);
        return a + ab * t;
    }

    public static Vector3 ClosestOnSphere(Vector3 centre, float radius, Vector3 point)
    {
        var offset = point - centre;
        var distanceSquared = offset.LengthSquared();
        // Also catches a point at the centre of a zero-radius sphere, so the division below never
        // meets 0.
        if (distanceSquared <= radius * radius) return point;
        return centre + offset * (radius / MathF.Sqrt(distanceSquared));
    }

    public static bool IntersectSphere(Vector3 centre, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        var offset = origin - centre;
        var c = offset.LengthSquared() - radius * radius;
        // With c above 0 the origin is outside, so a positive b means the ray is heading away.
        if (c <= 0f) return false;
        var b = Vector3.Dot(offset, direction);
        if (b > 0f) return false;
        var discriminant = b * b - c;
        if (discriminant < 0f) return false;
        // The smaller root is the entry. Radius 1 at the origin, ray from (0, 0, -3) along +Z: c =
        // 8, b = -3, discriminant 1, distance 2.
        distance = -b - MathF.Sqrt(discriminant);
        return distance <= maxDistance;
    }

    /// <summary>A box centred at the origin of the ray's space.</summary>
    public static bool IntersectBox(Vector3 half, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        if (MathF.Abs(origin.X) <= half.X && MathF.Abs(origin.Y) <= half.Y && MathF.Abs(origin.Z) <= half.Z) return false;
        var entry = 0f;
        var exit = maxDistance;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = origin[axis];
            var d = direction[axis];
            var h = half[axis];
            // A ray parallel to this slab can't cross its faces: it misses if outside, otherwise
            // the axis sets no limit.
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < -h || o > h) return false;
                continue;
            }
            var t1 = (-h - o) / d;
            var t2 = (h - o) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The ray is in the box only while inside all three slabs, so the latest entry must
            // not pass the earliest exit.
            entry = MathF.Max(entry, t1);
            exit = MathF.Min(exit, t2);
            if (entry > exit) return false;
        }
        distance = entry;
        return true;
    }

    public static bool IntersectCapsule(Vector3 bottom, Vector3 top, float radius, Vector3 origin, Vector3 direction, float maxDistance, out float distance)
    {
        distance = 0f;
        if (Vector3.DistanceSquared(ClosestOnSegment(bottom, top, origin), origin) <= radius * radius) return false;
        var axis = top - bottom;
        var fromBottom = origin - bottom;
        var axisSquared = axis.LengthSquared();
        var axisAlongRay = Vector3.Dot(axis, direction);
        var axisAlongOrigin = Vector3.Dot(axis, fromBottom);
        var a = axisSquared - axisAlongRay * axisAlongRay;
        if (a > 1e-9f)
        {
            var b = axisSquared * Vector3.Dot(direction, fromBottom) - axisAlongOrigin * axisAlongRay;
            var c = axisSquared * fromBottom.LengthSquared() - axisAlongOrigin * axisAlongOrigin - radius * radius * axisSquared;
            var h = b * b - a * c;
            // Missing the endless cylinder around the axis rules out the caps too, as they lie
            // within it.
            if (h < 0f) return false;
            var t = (-b - MathF.Sqrt(h)) / a;
            // Position along the axis scaled by its squared length, so 0 is bottom and axisSquared
            // is top; outside that range only a cap can be hit.
            var along = axisAlongOrigin + t * axisAlongRay;
            if (along > 0f && along < axisSquared && t >= 0f)
            {
                distance = t;
                return t <= maxDistance;
            }
        }
        // The ray meets an end cap, or runs along the axis.
        var best = float.MaxValue;
        if (IntersectSphere(bottom, radius, origin, direction, maxDistance, out var toBottom)) best = toBottom;
        if (IntersectSphere(top, radius, origin, direction, maxDistance, out var toTop)) best = MathF.Min(best, toTop);
        if (best == float.MaxValue) return false;
        distance = best;
        return true;
    }
}
