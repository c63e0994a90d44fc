namespace Timberhold.Engine.Animation;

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

        public override float OffsetReach => extreme.Offset.Length();
    }

    private sealed class KeyTrack : MotionTrack
    {
        private readonly (float At, Pose Pose)[] keys;

        public KeyTrack(string target, (float At, Pose Pose)[] keys) : base(target)
        {
            if (keys.Length == 0) throw new ArgumentException("A key track needs at least one key", nameof(keys));
            this.keys = keys.OrderBy(key => key.At).ToArray();
            // Eased between keys, an offset never lies farther out than the longer of the two.
            OffsetReach = keys.Max(key => key.Pose.Offset.Length());
        }

        public override float OffsetReach { get; }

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
