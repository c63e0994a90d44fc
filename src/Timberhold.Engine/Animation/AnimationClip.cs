namespace Timberhold.Engine.Animation;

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
