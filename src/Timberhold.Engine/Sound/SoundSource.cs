namespace Timberhold.Engine.Sound;

/// <summary>
/// Plays a clip through the host's audio output. Playback runs on real time, as a speaker does:
/// a clip keeps sounding while the time scale is 0 (the forest plays on under the pause panel),
/// and a clip that does not loop stops being played once its length in real seconds has passed.
/// Loop and volume are taken when the clip starts. Switching the object off or destroying it
/// stops the sound.
/// </summary>
public sealed class SoundSource : Component
{
    private SoundPlayback? playback;
    private double startedAt;

    public SoundClip? Clip { get; set; }
    public bool Loop { get; set; }
    public float Volume { get; set; } = 1f;

    /// <summary>Heard from where the source stands: panned and quieter with distance from the scene's listener.</summary>
    public bool IsPositional { get; set; }

    public bool IsPlaying => playback is { } current && (current.Loop || Scene.Clock.UnscaledNow - startedAt < current.Length);

    /// <summary>Starts the clip from its beginning, cutting off what this source was playing; nothing without a clip.</summary>
    public void Play()
    {
        Stop();
        if (Clip is null || !Owner.IsActiveInHierarchy || Owner.IsDestroyed) return;
        var space = Scene.System<SoundSpace>();
        var (pan, gain) = IsPositional && space.Listener is { } listener ? listener.Hear(Placement.Position) : (0f, 1f);
        var started = new SoundPlayback(Clip.Name, Clip.Length, Math.Clamp(Volume, 0f, 1f) * gain, Loop, pan);
        playback = started;
        startedAt = Scene.Clock.UnscaledNow;
        Scene.Game.Services.Audio.Play(started);
        space.Tell(this);
    }

    /// <summary>Stops the clip if it is still sounding; a clip that has played out needs no stopping.</summary>
    public void Stop()
    {
        var stopped = playback;
        playback = null;
        if (stopped is { } sounding && (sounding.Loop || Scene.Clock.UnscaledNow - startedAt < sounding.Length)) Scene.Game.Services.Audio.Stop(sounding);
    }

    internal protected override void OnActivityChanged(bool active)
    {
        if (!active) Stop();
    }

    internal protected override void OnDetached() => Stop();
}
