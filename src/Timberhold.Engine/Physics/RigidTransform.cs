using System.Numerics;

namespace Timberhold.Engine.Physics;

/// <summary>An object's world position and rotation, read once and shared by the shape tests.</summary>
internal readonly struct RigidTransform
{
    public readonly Vector3 Position;
    public readonly Quaternion Rotation;

    public RigidTransform(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 ToWorld(Vector3 local) => local == Vector3.Zero ? Position : Position + Vector3.Transform(local, Rotation);
}
