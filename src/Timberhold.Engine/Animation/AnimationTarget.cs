/*
 * Captures a child's local placement at construction and computes each pose from it, so poses
 * never accumulate; construct it before any clip moves the child.
 */
namespace Timberhold.Engine.Animation;

/// <summary>A child moved by clips, with the placement it returns to.</summary>
internal sealed class AnimationTarget
{
    private readonly SceneObject child;
    private readonly System.Numerics.Vector3 restPosition;
    private readonly System.Numerics.Quaternion restRotation;

    public AnimationTarget(SceneObject child)
    {
        this.child = child;
        restPosition = child.Placement.LocalPosition;
        restRotation = child.Placement.LocalRotation;
    }

    public void Apply(Pose pose)
    {
        child.Placement.LocalPosition = restPosition + pose.Offset;
        // Concatenate applies its first argument first, so the pose turns about the child's own
        // axes; swapped, it would turn about the parent's.
        child.Placement.LocalRotation = System.Numerics.Quaternion.Concatenate(pose.Rotation, restRotation);
    }

    public void Rest()
    {
        child.Placement.LocalPosition = restPosition;
        child.Placement.LocalRotation = restRotation;
    }
}
