namespace Timberhold.Platform;

/// <summary>Where sound goes: the host's speakers, or nowhere.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a playback; one that does not loop ends by itself after its clip's length.</summary>
    void Play(SoundPlayback playback);

    /// <summary>Cuts off a playback that is still sounding.</summary>
    void Stop(SoundPlayback playback);
}

/// <summary>One start of a clip on a source, as the output hears of it: each start is a new instance, told apart by reference.</summary>
public sealed class SoundPlayback(string clipName, float length, float volume, bool loop)
{
    public string ClipName { get; } = clipName;

    /// <summary>Seconds the clip lasts.</summary>
    public float Length { get; } = length;

    /// <summary>In [0, 1].</summary>
    public float Volume { get; } = volume;

    public bool Loop { get; } = loop;
}

public sealed class SilentAudio : IAudioOutput
{
    public static readonly SilentAudio Instance = new();

    public void Play(SoundPlayback playback) { }

    public void Stop(SoundPlayback playback) { }
}
