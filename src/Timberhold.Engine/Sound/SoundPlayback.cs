namespace Timberhold.Engine.Sound;

/// <summary>One start of a clip on a source, as the output hears of it: each start is a new instance, told apart by reference.</summary>
public sealed class SoundPlayback(string clipName, float length, float volume, bool loop, float pan = 0f)
{
    public string ClipName { get; } = clipName;

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; } = length;

    /// <summary>In [0, 1].</summary>
    public float Volume { get; } = volume;

    public bool Loop { get; } = loop;

    /// <summary>In [-1 left, 1 right]; 0 plays in the middle.</summary>
    public float Pan { get; } = pan;
}
