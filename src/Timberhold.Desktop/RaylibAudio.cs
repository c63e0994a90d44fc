using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// The game's sound through raylib: each clip is synthesised once, when its scene is built, and each
/// playback plays an alias of it so that the same clip can overlap itself. Without a sound device
/// everything is silent. A clip without a recipe is told once and plays silent.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, Sound> clips = new();
    private readonly Dictionary<SoundPlayback, Sound> playing = new(ReferenceEqualityComparer.Instance);
    private readonly List<SoundPlayback> finished = new();
    private float effectsGain = 1f;
    private float ambienceGain = 1f;

    private readonly OnceReport report;

    internal RaylibAudio(bool ready, TextWriter errors)
    {
        IsReady = ready;
        report = new OnceReport(errors);
    }

    public bool IsReady { get; }

    /// <summary>Multiplies every sound's own volume: the looping beds are the ambience, every other sound an effect.</summary>
    public void SetGains(float effects, float ambience)
    {
        if (effects == effectsGain && ambience == ambienceGain) return;
        (effectsGain, ambienceGain) = (effects, ambience);
        foreach (var (playback, alias) in playing) SetSoundVolume(alias, VolumeOf(playback));
    }

    private float VolumeOf(SoundPlayback playback) =>
        Math.Clamp(playback.Volume, 0f, 1f) * (playback.Loop ? ambienceGain : effectsGain);

    /// <summary>Opens the default sound device; says so in one line on <paramref name="errors"/> when there is none.</summary>
    public static RaylibAudio Open(TextWriter errors)
    {
        // ALSA reports a missing card at length on the process's own error stream; one line of ours says it.
        NativeErrorStream.Muted(InitAudioDevice);
        var ready = IsAudioDeviceReady();
        if (!ready) errors.WriteLine("Timberhold: no sound device found; playing without sound.");
        return new RaylibAudio(ready, errors);
    }

    /// <summary>Synthesises the clips now, so that the first time one plays costs nothing.</summary>
    public void Prepare(IReadOnlyCollection<SoundClip> sceneClips)
    {
        foreach (var clip in sceneClips)
            if (HasRecipe(clip.Name) && IsReady) Load(clip.Name, clip.Length);
    }

    public void Play(SoundPlayback playback)
    {
        if (!HasRecipe(playback.ClipName) || !IsReady) return;
        if (!clips.ContainsKey(playback.ClipName))
            report.Tell($"Timberhold: the sound '{playback.ClipName}' is not among the clips its scene holds; it is made now, in the middle of a frame.");
        Stop(playback);
        var alias = LoadSoundAlias(Load(playback.ClipName, playback.Length));
        SetSoundVolume(alias, VolumeOf(playback));
        SetSoundPan(alias, RaylibPan(playback.Pan));
        PlaySound(alias);
        playing[playback] = alias;
    }

    /// <summary>raylib's pan runs from 1 (all left) through 0.5 (the middle) to 0 (all right).</summary>
    internal static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) / 2f;

    public void Stop(SoundPlayback playback)
    {
        if (!playing.Remove(playback, out var alias)) return;
        StopSound(alias);
        UnloadSoundAlias(alias);
    }

    /// <summary>Once a frame: loops start again, finished sounds are let go.</summary>
    public void Update()
    {
        foreach (var (playback, alias) in playing)
        {
            if (IsSoundPlaying(alias)) continue;
            if (playback.Loop) PlaySound(alias);
            else finished.Add(playback);
        }
        foreach (var playback in finished) Stop(playback);
        finished.Clear();
    }

    public void Dispose()
    {
        foreach (var alias in playing.Values)
        {
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
        playing.Clear();
        foreach (var sound in clips.Values) UnloadSound(sound);
        clips.Clear();
        if (IsReady) CloseAudioDevice();
    }

    private bool HasRecipe(string name)
    {
        if (SoundSynthesis.Has(name)) return true;
        report.Tell($"Timberhold: the game has no sound named '{name}'; it plays silent.");
        return false;
    }

    private unsafe Sound Load(string name, float length)
    {
        if (clips.TryGetValue(name, out var sound)) return sound;
        SoundSynthesis.TryMake(name, length, out var samples);
        fixed (short* data = samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)samples.Length,
                SampleRate = SoundSynthesis.SampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            // raylib copies the samples into the sound's own buffer.
            sound = LoadSoundFromWave(wave);
        }
        clips[name] = sound;
        return sound;
    }
}

/// <summary>Silences the process's native error stream around a call (libraries that print there directly).</summary>
internal static class NativeErrorStream
{
    private const int ErrorStream = 2;
    private const int WriteOnly = 1;

    public static void Muted(Action action)
    {
        if (!OperatingSystem.IsLinux())
        {
            action();
            return;
        }
        var saved = dup(ErrorStream);
        var sink = open("/dev/null", WriteOnly);
        if (saved < 0 || sink < 0)
        {
            if (saved >= 0) close(saved);
            if (sink >= 0) close(sink);
            action();
            return;
        }
        dup2(sink, ErrorStream);
        close(sink);
        try
        {
            action();
        }
        finally
        {
            dup2(saved, ErrorStream);
            close(saved);
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int dup(int fd);

    [DllImport("libc", SetLastError = true)]
    private static extern int dup2(int fd, int fd2);

    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi)]
    private static extern int open(string path, int flags);

    [DllImport("libc", SetLastError = true)]
    private static extern int close(int fd);
}
