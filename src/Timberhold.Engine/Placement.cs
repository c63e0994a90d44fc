using System.Numerics;

namespace Timberhold.Engine;

/// <summary>
/// Where an object stands: a local position and rotation relative to its parent, and the world
/// values derived from them. Forward is +Z, up is +Y and right is -X, so the world is right-handed
/// and a positive turn about the up axis turns towards the right, as seen from above.
/// </summary>
public sealed class Placement
{
    private readonly SceneObject owner;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private StepPoses? steps;

    internal Placement(SceneObject owner) => this.owner = owner;

    public Vector3 LocalPosition
    {
        get => localPosition;
        set => localPosition = value;
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set => localRotation = Quaternion.Normalize(value);
    }

    public Vector3 Position
    {
        get
        {
            var parent = owner.Parent;
            if (parent is null) return localPosition;
            var (position, rotation) = parent.Placement.World;
            return position + Vector3.Transform(localPosition, rotation);
        }
        set
        {
            var parent = owner.Parent;
            localPosition = parent is null ? value : parent.Placement.ToLocalPoint(value);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = owner.Parent;
            return parent is null ? localRotation : Quaternion.Concatenate(localRotation, parent.Placement.Rotation);
        }
        set
        {
            var parent = owner.Parent;
            localRotation = Quaternion.Normalize(parent is null
                ? value
                : Quaternion.Concatenate(value, Quaternion.Inverse(parent.Placement.Rotation)));
        }
    }

    /// <summary>
    /// World position and rotation from one walk up the parents. The position needs every parent's
    /// rotation too: asked for separately, each level would walk the rest of the way again.
    /// </summary>
    internal (Vector3 Position, Quaternion Rotation) World
    {
        get
        {
            var parent = owner.Parent;
            if (parent is null) return (localPosition, localRotation);
            var (position, rotation) = parent.Placement.World;
            return (position + Vector3.Transform(localPosition, rotation), Quaternion.Concatenate(localRotation, rotation));
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(-Vector3.UnitX, Rotation);

    public Vector3 ToWorldDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    public Vector3 ToWorldPoint(Vector3 localPoint)
    {
        var (position, rotation) = World;
        return position + Vector3.Transform(localPoint, rotation);
    }

    public Vector3 ToLocalPoint(Vector3 worldPoint)
    {
        var (position, rotation) = World;
        return Vector3.Transform(worldPoint - position, Quaternion.Inverse(rotation));
    }

    /// <summary>World transform for drawing: rotation then translation.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            var (position, rotation) = World;
            var matrix = Matrix4x4.CreateFromQuaternion(rotation);
            matrix.Translation = position;
            return matrix;
        }
    }

    /// <summary>
    /// The world transform to draw with. An object moved in physics steps is drawn between its pose
    /// before the last step and its pose after it, by the share of the next step already elapsed, so
    /// it moves evenly at any frame rate; whatever moved it since (a look, a teleport) is drawn as it
    /// now stands. The rest of the hierarchy is drawn where it stands.
    /// </summary>
    public Matrix4x4 DrawnMatrix
    {
        get
        {
            var (position, rotation) = Drawn;
            var matrix = Matrix4x4.CreateFromQuaternion(rotation);
            matrix.Translation = position;
            return matrix;
        }
    }

    /// <summary>Local position and rotation to draw with; see <see cref="DrawnMatrix"/>.</summary>
    private (Vector3 Position, Quaternion Rotation) DrawnLocal
    {
        get
        {
            if (steps is not { } poses) return (localPosition, localRotation);
            var fraction = owner.Scene.Clock.StepFraction;
            var position = localPosition == poses.AfterPosition
                ? Vector3.Lerp(poses.BeforePosition, poses.AfterPosition, fraction)
                : localPosition;
            var rotation = localRotation == poses.AfterRotation
                ? Quaternion.Slerp(poses.BeforeRotation, poses.AfterRotation, fraction)
                : localRotation;
            return (position, rotation);
        }
    }

    private (Vector3 Position, Quaternion Rotation) Drawn
    {
        get
        {
            var local = DrawnLocal;
            var parent = owner.Parent;
            if (parent is null) return local;
            var (position, rotation) = parent.Placement.Drawn;
            return (position + Vector3.Transform(local.Position, rotation), Quaternion.Concatenate(local.Rotation, rotation));
        }
    }

    internal bool KeepsStepPoses => steps is not null;

    /// <summary>From now on the object is drawn between its physics-step poses.</summary>
    internal void KeepStepPoses()
    {
        steps = new StepPoses();
        steps.Before(localPosition, localRotation);
        steps.After(localPosition, localRotation);
    }

    internal void BeforePhysicsStep() => steps?.Before(localPosition, localRotation);

    internal void AfterPhysicsSteps() => steps?.After(localPosition, localRotation);

    /// <summary>Turns so that forward points at the point; a point straight above or below keeps the heading.</summary>
    public void FaceTowards(Vector3 point)
    {
        var direction = point - Position;
        if (direction.LengthSquared() < 1e-12f) return;
        Rotation = LookRotation(direction);
    }

    /// <summary>Turns about the object's own up axis; positive degrees turn right.</summary>
    public void TurnAboutLocalUp(float degrees) =>
        localRotation = Quaternion.Normalize(Quaternion.Concatenate(Quaternion.CreateFromAxisAngle(Vector3.UnitY, -ToRadians(degrees)), localRotation));

    /// <summary>
    /// A rotation from angles in degrees, applied roll, then pitch, then yaw: positive pitch looks
    /// down, positive yaw turns right.
    /// </summary>
    public static Quaternion Euler(float pitch, float yaw, float roll = 0f)
    {
        var rollRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, ToRadians(roll));
        var pitchRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, ToRadians(pitch));
        var yawRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -ToRadians(yaw));
        return Quaternion.Concatenate(Quaternion.Concatenate(rollRotation, pitchRotation), yawRotation);
    }

    /// <summary>The rotation whose forward is the direction, with no roll.</summary>
    public static Quaternion LookRotation(Vector3 direction)
    {
        var horizontal = MathF.Sqrt(direction.X * direction.X + direction.Z * direction.Z);
        var yaw = horizontal < 1e-6f ? 0f : -MathF.Atan2(direction.X, direction.Z);
        var pitch = MathF.Atan2(-direction.Y, horizontal);
        return Quaternion.Concatenate(
            Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitch),
            Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw));
    }

    /// <summary>Heading in degrees about the vertical axis, positive to the right of +Z.</summary>
    public float Yaw
    {
        get
        {
            var forward = Forward;
            return -MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
        }
    }

    private static float ToRadians(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>The local pose before and after the last physics step.</summary>
    private sealed class StepPoses
    {
        /// <summary>A step that carries the object farther than this is a jump, drawn without blending.</summary>
        private const float LongestStepMove = 2f;

        public Vector3 BeforePosition;
        public Quaternion BeforeRotation;
        public Vector3 AfterPosition;
        public Quaternion AfterRotation;

        public void Before(Vector3 position, Quaternion rotation)
        {
            BeforePosition = position;
            BeforeRotation = rotation;
        }

        public void After(Vector3 position, Quaternion rotation)
        {
            if (Vector3.DistanceSquared(BeforePosition, position) > LongestStepMove * LongestStepMove) BeforePosition = position;
            AfterPosition = position;
            AfterRotation = rotation;
        }
    }
}
