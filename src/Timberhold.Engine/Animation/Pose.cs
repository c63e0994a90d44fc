using System.Numerics;

namespace Timberhold.Engine.Animation;

/// <summary>
/// A child's displacement from its rest placement: turned by angles in degrees (as
/// <see cref="Placement.Euler"/>: positive pitch tips forward and down, positive yaw turns right)
/// about its own axes, and moved by an offset in its parent's space.
/// </summary>
public readonly record struct Pose(Vector3 Angles, Vector3 Offset)
{
    public static readonly Pose Rest = default;

    public static Pose Turn(float pitch = 0f, float yaw = 0f, float roll = 0f) => new(new Vector3(pitch, yaw, roll), Vector3.Zero);

    public static Pose Move(float x = 0f, float y = 0f, float z = 0f) => new(Vector3.Zero, new Vector3(x, y, z));

    /// <summary>This pose, also moved by the offset.</summary>
    public Pose Moved(float x = 0f, float y = 0f, float z = 0f) => this with { Offset = Offset + new Vector3(x, y, z) };

    /// <summary>This pose, also turned by the angles.</summary>
    public Pose Turned(float pitch = 0f, float yaw = 0f, float roll = 0f) => this with { Angles = Angles + new Vector3(pitch, yaw, roll) };

    public Quaternion Rotation => Placement.Euler(Angles.X, Angles.Y, Angles.Z);

    public static Pose Lerp(Pose from, Pose to, float t) =>
        new(Vector3.Lerp(from.Angles, to.Angles, t), Vector3.Lerp(from.Offset, to.Offset, t));

    public static Pose operator *(Pose pose, float factor) => new(pose.Angles * factor, pose.Offset * factor);
}
