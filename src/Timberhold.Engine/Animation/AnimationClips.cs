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

/// <summary>The motion of one named child over a clip, as a function of the clip's phase in [0, 1].</summary>
public abstract class MotionTrack
{
    protected MotionTrack(string target) => Target = target;

    /// <summary>Name of the child (anywhere below the animator's object) that this track moves.</summary>
    public string Target { get; }

    public abstract Pose PoseAt(float phase);
}

/// <summary>The ways a clip moves a child; each makes one track.</summary>
public static class Motion
{
    /// <summary>
    /// Swings from rest to <paramref name="extreme"/>, back through rest to its opposite and home
    /// again, <paramref name="cycles"/> times over the clip. <paramref name="phase"/> (a fraction of
    /// one swing) shifts it: 0.5 swings opposite to 0, as one leg against the other.
    /// </summary>
    public static MotionTrack Swing(string target, Pose extreme, float phase = 0f, int cycles = 1) =>
        new SwingTrack(target, extreme, phase, cycles);

    /// <summary>
    /// Passes through poses at fractions of the clip, easing in and out of each; before the first
    /// key it holds the first pose, after the last the last one.
    /// </summary>
    public static MotionTrack Keys(string target, params (float At, Pose Pose)[] keys) => new KeyTrack(target, keys);

    private sealed class SwingTrack(string target, Pose extreme, float phase, int cycles) : MotionTrack(target)
    {
        public override Pose PoseAt(float clipPhase) =>
            extreme * MathF.Sin(2f * MathF.PI * (clipPhase * cycles + phase));
    }

    private sealed class KeyTrack : MotionTrack
    {
        private readonly (float At, Pose Pose)[] keys;

        public KeyTrack(string target, (float At, Pose Pose)[] keys) : base(target)
        {
            if (keys.Length == 0) throw new ArgumentException("A key track needs at least one key", nameof(keys));
            this.keys = keys.OrderBy(key => key.At).ToArray();
        }

        public override Pose PoseAt(float phase)
        {
            if (phase <= keys[0].At) return keys[0].Pose;
            for (var i = 1; i < keys.Length; i++)
            {
                if (phase > keys[i].At) continue;
                var (fromAt, from) = keys[i - 1];
                var (toAt, to) = keys[i];
                var t = (phase - fromAt) / (toAt - fromAt);
                return Pose.Lerp(from, to, t * t * (3f - 2f * t));
            }
            return keys[^1].Pose;
        }
    }
}

/// <summary>One state's motion: tracks over a length of game seconds, looping or played once.</summary>
public sealed class AnimationClip
{
    public AnimationClip(float length, bool loop, IReadOnlyList<MotionTrack> tracks)
    {
        if (!(length > 0f)) throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts longer than 0 seconds");
        Length = length;
        Loop = loop;
        Tracks = tracks;
    }

    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<MotionTrack> Tracks { get; }

    /// <summary>Where in the clip a time falls: wrapped for loops, held at 1 once a one-shot has run.</summary>
    public float PhaseAt(float time)
    {
        var phase = time / Length;
        return Loop ? phase - MathF.Floor(phase) : Math.Min(phase, 1f);
    }
}

/// <summary>
/// A model's clips by state name, written as a chain in the scene builder:
/// <c>new AnimationClipSet().Loop("Walk", 1f, Motion.Swing("LeftLeg", Pose.Turn(pitch: 30f)), ...).Once("Dying", 1.5f, ...)</c>.
/// </summary>
public sealed class AnimationClipSet
{
    private readonly Dictionary<string, AnimationClip> clips = new();

    /// <summary>Adds a state whose clip repeats every <paramref name="length"/> seconds.</summary>
    public AnimationClipSet Loop(string state, float length, params MotionTrack[] tracks) =>
        Add(state, new AnimationClip(length, true, tracks));

    /// <summary>Adds a state whose clip runs once over <paramref name="length"/> seconds and holds its last pose.</summary>
    public AnimationClipSet Once(string state, float length, params MotionTrack[] tracks) =>
        Add(state, new AnimationClip(length, false, tracks));

    private AnimationClipSet Add(string state, AnimationClip clip)
    {
        clips[state] = clip;
        return this;
    }

    public AnimationClip? Find(string state) => clips.TryGetValue(state, out var clip) ? clip : null;
}
