namespace Timberhold.Engine.Animation;

/// <summary>The motion of one named child over a clip, as a function of the clip's phase in [0, 1].</summary>
public abstract class MotionTrack
{
    protected MotionTrack(string target) => Target = target;

    /// <summary>Name of the child (anywhere below the animator's object) that this track moves.</summary>
    public string Target { get; }

    public abstract Pose PoseAt(float phase);

    /// <summary>The farthest the track moves its child from rest, in the parent's units.</summary>
    public abstract float OffsetReach { get; }
}
