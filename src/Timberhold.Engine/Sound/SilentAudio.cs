/*
 * Drops every playback, so sources run unchanged when no output is set.
 */
namespace Timberhold.Engine.Sound;

public sealed class SilentAudio : IAudioOutput
{
    public static readonly SilentAudio Instance = new();

    public void Play(SoundPlayback playback) { }

    public void Stop(SoundPlayback playback) { }
}
