using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// The game's sound through raylib: each clip is synthesised once, on a worker as its scene is built, and each
/// playback plays an alias of it so that the same clip can overlap itself. Without a sound device
/// everything is silent. A clip without a recipe is told once and plays silent. A loop starts its
/// next pass before the last one ends, by the clips' loop overlap, so the bed never drops out
/// between passes (a restart only after the end would leave up to a frame of silence).
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    private readonly Dictionary<string, Sound> clips = new();
    private readonly Dictionary<SoundPlayback, Sound> playing = new();
    private readonly List<SoundPlayback> finished = new();
    private readonly Dictionary<SoundPlayback, long> passStarted = new();
    private readonly List<SoundPlayback> passEnding = new();
    // A loop's previous pass, playing out its fade while the next one fades in.
    private readonly List<(SoundPlayback Playback, Sound Alias)> fadingPasses = new();
    private float effectsGain = 1f;
    private float ambienceGain = 1f;

    private readonly OnceReport report;
    private readonly Task<bool> device;
    private Task<List<(string Name, float Length, short[] Samples)>>? synthesis;

    internal RaylibAudio(bool ready, TextWriter errors)
        : this(Task.FromResult(ready), errors)
    {
    }

    private RaylibAudio(Task<bool> device, TextWriter errors)
    {
        this.device = device;
        report = new OnceReport(errors);
    }

    /// <summary>The sound device is open; waits for it while it is still being opened.</summary>
    public bool IsReady => device.GetAwaiter().GetResult();

    /// <summary>Multiplies every sound's own volume: the looping beds are the ambience, every other sound an effect.</summary>
    public void SetGains(float effects, float ambience)
    {
        if (effects == effectsGain && ambience == ambienceGain) return;
        (effectsGain, ambienceGain) = (effects, ambience);
        foreach (var (playback, alias) in playing) SetSoundVolume(alias, VolumeOf(playback));
        foreach (var (playback, alias) in fadingPasses) SetSoundVolume(alias, VolumeOf(playback));
    }

    private float VolumeOf(SoundPlayback playback) =>
        Math.Clamp(playback.Volume, 0f, 1f) * (playback.Loop ? ambienceGain : effectsGain);

    /// <summary>
    /// Opens the default sound device on a worker once <paramref name="after"/> is done: a sound server
    /// can take a while to answer, and the device needs nothing of the window, which opens meanwhile.
    /// Says so in one line on <paramref name="errors"/> when there is none.
    /// </summary>
    public static RaylibAudio Open(TextWriter errors, Task after) => new(after.ContinueWith(_ =>
    {
        // ALSA reports a missing card at length on the process's own error stream; one line of ours says it.
        if (MayHaveSoundOutput()) NativeErrorStream.Muted(InitAudioDevice);
        bool ready = IsAudioDeviceReady();
        if (!ready) errors.WriteLine("Timberhold: no sound device found; playing without sound.");
        return ready;
    }, TaskScheduler.Default), errors);

    /// <summary>
    /// Synthesises the clips on a worker (work on data alone), so that the first time one plays costs
    /// nothing and the scene's build and the window's opening need not wait for it; they are handed
    /// to the device on the main thread at the next frame, or when one is played before that.
    /// </summary>
    public void Prepare(IReadOnlyCollection<SoundClip> sceneClips)
    {
        var wanted = new Dictionary<string, float>(StringComparer.Ordinal);
        foreach (var clip in sceneClips)
            if (HasRecipe(clip.Name) && !clips.ContainsKey(clip.Name)) wanted.TryAdd(clip.Name, clip.Length);
        if (wanted.Count == 0) return;
        HandOverSynthesised();
        // The device may still be opening: the clips are made once it has, and only for a device that did.
        synthesis = device.ContinueWith(opened => opened.GetAwaiter().GetResult()
            ? wanted.Select(clip => (clip.Key, clip.Value, Synthesise(clip.Key, clip.Value))).ToList()
            : [], TaskScheduler.Default);
    }

    /// <summary>The clips synthesised on the worker go to the device; waits for the worker if it is still at them.</summary>
    private void HandOverSynthesised()
    {
        if (synthesis is not { } done) return;
        synthesis = null;
        foreach (var (name, _, samples) in done.GetAwaiter().GetResult())
            if (!clips.ContainsKey(name)) clips[name] = Upload(samples);
    }

    public void Play(SoundPlayback playback)
    {
        if (!HasRecipe(playback.ClipName) || !IsReady) return;
        if (!clips.ContainsKey(playback.ClipName)) HandOverSynthesised();
        if (!clips.ContainsKey(playback.ClipName))
            report.Tell($"Timberhold: the sound '{playback.ClipName}' is not among the clips its scene holds; it is made now, in the middle of a frame.");
        Stop(playback);
        playing[playback] = StartPass(playback);
    }

    private Sound StartPass(SoundPlayback playback)
    {
        var alias = LoadSoundAlias(Load(playback.ClipName, playback.Length));
        SetSoundVolume(alias, VolumeOf(playback));
        SetSoundPan(alias, RaylibPan(playback.Pan));
        PlaySound(alias);
        if (playback.Loop) passStarted[playback] = Stopwatch.GetTimestamp();
        return alias;
    }

    /// <summary>
    /// On Linux, whether a sound server or card is there for the device to open. Trying without one
    /// loads the sound libraries all the same (some 3 MB that stay in memory) only to fail.
    /// </summary>
    private static bool MayHaveSoundOutput()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("PULSE_SERVER") is { Length: > 0 }) return true;
        if (Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR") is { Length: > 0 } runtime
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return true;
        try
        {
            return (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
                || Directory.EnumerateFileSystemEntries("/dev/shm", "jack*").Any();
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            // A folder we may not look in might hold a device: try it.
            return true;
        }
    }

    /// <summary>raylib's pan runs from 1 (all left) through 0.5 (the middle) to 0 (all right).</summary>
    internal static float RaylibPan(float pan) => 0.5f - Math.Clamp(pan, -1f, 1f) / 2f;

    public void Stop(SoundPlayback playback)
    {
        if (!playing.Remove(playback, out var alias)) return;
        passStarted.Remove(playback);
        Release(alias);
        for (var i = fadingPasses.Count - 1; i >= 0; i--)
        {
            if (fadingPasses[i].Playback != playback) continue;
            Release(fadingPasses[i].Alias);
            fadingPasses.RemoveAt(i);
        }
    }

    /// <summary>Once a frame: loops begin their next pass, finished sounds are let go.</summary>
    public void Update()
    {
        if (synthesis is { IsCompleted: true }) HandOverSynthesised();
        foreach (var (playback, alias) in playing)
        {
            if (playback.Loop)
            {
                if (IsPassEnding(playback, alias)) passEnding.Add(playback);
            }
            else if (!IsSoundPlaying(alias)) finished.Add(playback);
        }
        foreach (var playback in passEnding)
        {
            fadingPasses.Add((playback, playing[playback]));
            playing[playback] = StartPass(playback);
        }
        passEnding.Clear();
        for (var i = fadingPasses.Count - 1; i >= 0; i--)
        {
            if (IsSoundPlaying(fadingPasses[i].Alias)) continue;
            Release(fadingPasses[i].Alias);
            fadingPasses.RemoveAt(i);
        }
        foreach (var playback in finished) Stop(playback);
        finished.Clear();
    }

    private bool IsPassEnding(SoundPlayback playback, Sound alias)
    {
        if (!IsSoundPlaying(alias)) return true;
        // A clip too short to overlap itself starts again when it ends.
        if (playback.Length <= 2f * SoundSynthesis.LoopOverlap) return false;
        var elapsed = Stopwatch.GetElapsedTime(passStarted[playback]).TotalSeconds;
        return elapsed >= playback.Length - SoundSynthesis.LoopOverlap;
    }

    private static void Release(Sound alias)
    {
        StopSound(alias);
        UnloadSoundAlias(alias);
    }

    public void Dispose()
    {
        synthesis?.Wait();
        foreach (var alias in playing.Values) Release(alias);
        playing.Clear();
        foreach (var (_, alias) in fadingPasses) Release(alias);
        fadingPasses.Clear();
        passStarted.Clear();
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

    private Sound Load(string name, float length)
    {
        if (clips.TryGetValue(name, out var sound)) return sound;
        sound = Upload(Synthesise(name, length));
        clips[name] = sound;
        return sound;
    }

    private static short[] Synthesise(string name, float length)
    {
        SoundSynthesis.TryMake(name, length, out var samples);
        return samples;
    }

    private static unsafe Sound Upload(short[] samples)
    {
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
            return LoadSoundFromWave(wave);
        }
    }
}

/// <summary>
/// Silences the process's native error stream around a call (libraries that print there directly).
/// The call may run beside other threads: while it is muted, what they write to standard error
/// waits on the stream's own lock, so no line of the game's is lost.
/// </summary>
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
        lock (Console.Error) MutedHere(action);
    }

    private static void MutedHere(Action action)
    {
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
