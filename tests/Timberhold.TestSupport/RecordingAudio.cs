namespace Timberhold.TestSupport;

/// <summary>Hears every playback started and stopped, in order.</summary>
public sealed class RecordingAudio : IAudioOutput
{
    /// <summary>The playbacks started, as the sound device was given them.</summary>
    public List<SoundPlayback> Playbacks { get; } = new();

    /// <summary>The clips started, by name.</summary>
    public List<string> Played { get; } = new();

    /// <summary>The clips stopped, by name.</summary>
    public List<string> Stopped { get; } = new();

    /// <summary>"play" with the clip, volume and loop, or "stop" with the clip, one line each.</summary>
    public List<string> Events { get; } = new();

    public void Play(SoundPlayback playback)
    {
        Playbacks.Add(playback);
        Played.Add(playback.ClipName);
        Events.Add($"play {playback.ClipName} {playback.Volume} {playback.Loop}");
    }

    public void Stop(SoundPlayback playback)
    {
        Stopped.Add(playback.ClipName);
        Events.Add($"stop {playback.ClipName}");
    }
}
