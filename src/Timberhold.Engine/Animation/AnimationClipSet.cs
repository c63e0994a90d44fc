namespace Timberhold.Engine.Animation;

/// <summary>
/// A model's clips by state name, written as a chain in the scene builder:
/// <c>new AnimationClipSet().Loop("Walk", 1f, Motion.Swing("LeftLeg", Pose.Turn(pitch: 30f)), ...).Once("Dying", 1.5f, ...)</c>.
/// </summary>
public sealed class AnimationClipSet
{
    private readonly Dictionary<string, AnimationClip> clips = new();
    private readonly Dictionary<string, float> offsetReaches = new();

    /// <summary>Adds a state whose clip repeats every <paramref name="length"/> seconds.</summary>
    public AnimationClipSet Loop(string state, float length, params MotionTrack[] tracks) =>
        Add(state, new AnimationClip(length, true, tracks));

    /// <summary>Adds a state whose clip runs once over <paramref name="length"/> seconds and holds its last pose.</summary>
    public AnimationClipSet Once(string state, float length, params MotionTrack[] tracks) =>
        Add(state, new AnimationClip(length, false, tracks));

    /// <summary>The farthest any clip of the set moves the child of that name from rest.</summary>
    public float OffsetReach(string target)
    {
        if (offsetReaches.TryGetValue(target, out var reach)) return reach;
        foreach (var clip in clips.Values)
        foreach (var track in clip.Tracks)
            if (track.Target == target) reach = MathF.Max(reach, track.OffsetReach);
        offsetReaches[target] = reach;
        return reach;
    }

    private AnimationClipSet Add(string state, AnimationClip clip)
    {
        clips[state] = clip;
        offsetReaches.Clear();
        return this;
    }

    public AnimationClip? Find(string state) => clips.TryGetValue(state, out var clip) ? clip : null;
}
