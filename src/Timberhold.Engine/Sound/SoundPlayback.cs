namespace Timberhold.Engine.Sound;

/// <summary>
/// One start of a clip on a source, as the output hears of it: each start is told apart from every
/// other by its own number, so two starts alike in every setting are still two. A value, so that a
/// horde's calls make no garbage.
/// </summary>
public readonly struct SoundPlayback : IEquatable<SoundPlayback>
{
    private static long started;

    public SoundPlayback(string clipName, float length, float volume, bool loop, float pan = 0f)
    {
        Start = Interlocked.Increment(ref started);
        ClipName = clipName;
        Length = length;
        Volume = volume;
        Loop = loop;
        Pan = pan;
    }

    /// <summary>Which start this is, unique in the process.</summary>
    public long Start { get; }

    public string ClipName { get; }

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; }

    /// <summary>In [0, 1].</summary>
    public float Volume { get; }

    public bool Loop { get; }

    /// <summary>In [-1 left, 1 right]; 0 plays in the middle.</summary>
    public float Pan { get; }

    public bool Equals(SoundPlayback other) => Start == other.Start;

    public override bool Equals(object? obj) => obj is SoundPlayback other && Equals(other);

    public override int GetHashCode() => Start.GetHashCode();

    public static bool operator ==(SoundPlayback left, SoundPlayback right) => left.Equals(right);

    public static bool operator !=(SoundPlayback left, SoundPlayback right) => !left.Equals(right);
}
