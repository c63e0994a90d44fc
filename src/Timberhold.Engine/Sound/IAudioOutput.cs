namespace Timberhold.Engine.Sound;

/// <summary>Where sound goes: the host's speakers, or nowhere.</summary>
public interface IAudioOutput
{
    /// <summary>Starts a playback; one that does not loop ends by itself after its clip's length.</summary>
    void Play(SoundPlayback playback);

    /// <summary>Cuts off a playback that is still sounding.</summary>
    void Stop(SoundPlayback playback);

    /// <summary>Makes ready every clip a newly built scene holds, before its first frame, so that playing one costs nothing.</summary>
    void Prepare(IReadOnlyCollection<SoundClip> clips) { }
}
