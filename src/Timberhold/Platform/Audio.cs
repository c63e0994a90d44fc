namespace Timberhold.Platform;

/// <summary>Where sound goes: the host's speakers, or nowhere.</summary>
public interface IAudioOutput
{
    void Play(SoundPlayback playback);

    void Stop(SoundPlayback playback);
}

/// <summary>One start of a clip on a source, as the output hears of it.</summary>
public sealed record SoundPlayback(string ClipName, float Volume, bool Loop);

public sealed class SilentAudio : IAudioOutput
{
    public static readonly SilentAudio Instance = new();

    public void Play(SoundPlayback playback) { }

    public void Stop(SoundPlayback playback) { }
}
