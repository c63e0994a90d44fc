using System.Diagnostics;
using Xunit.Abstractions;
using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

/// <summary>A test that needs a display and a sound server it can start: skipped where either cannot be had.</summary>
public sealed class SoundServerFactAttribute : FactAttribute
{
    public SoundServerFactAttribute()
    {
        if (WindowFactAttribute.Problem() is { } problem) Skip = $"No window here: {problem}. Run the tests under xvfb-run.";
        else if (RecordedSound.MissingTool() is { } tool) Skip = $"No {tool} here to start a sound server with (apt-get install pulseaudio pulseaudio-utils).";
    }
}

/// <summary>
/// The camp played through the real window and sound device into a private sound server whose only
/// output is a silent virtual sink, recorded and cut into the moments the player hears.
/// </summary>
public sealed class RecordedSoundTests(ITestOutputHelper output, RecordedSoundTests.OneRecording shared) : IClassFixture<RecordedSoundTests.OneRecording>
{
    /// <summary>One run of the sound check serves every test here: a run takes some twenty seconds.</summary>
    public sealed class OneRecording : IDisposable
    {
        private readonly Lazy<RecordedSound> recording = new(RecordedSound.Record);

        public RecordedSound Recording => recording.Value;

        public void Dispose()
        {
            if (recording.IsValueCreated) recording.Value.Dispose();
        }
    }

    /// <summary>RMS below this is silence.</summary>
    public const float Silence = RecordedSound.Silence;

    /// <summary>
    /// Each of the camp's sounds for what matters is heard alone (the ambience volume at 0), the death at
    /// half the effects volume at about half the loudness, and a zombie's strike band-limited and not
    /// much louder than the forest.
    /// </summary>
    [SoundServerFact]
    public void The_sounds_that_tell_a_fight_are_heard_at_their_level_and_a_strike_is_not_harsh()
    {
        var recording = shared.Recording;
        output.WriteLine("Loudness a second (RMS): " + recording.Table);
        var horde = recording.Loudness("horde").Rms;
        output.WriteLine($"horde's ambience {horde:F4}");
        foreach (var moment in new[] { "attack", "death", "revival", "start", "end" })
        {
            var (peak, _) = recording.Transient(moment);
            output.WriteLine($"{moment}: peak {peak:F4}, whole {recording.Loudness(moment).Rms:F4}, above 4 kHz {recording.ShareAbove(moment, 4000f):P1}");
            Assert.True(peak > 4f * Silence, $"{moment} was not heard: peak {peak:F4}; {recording.Table}");
        }
        var death = recording.Transient("death").Peak;
        var half = recording.Transient("death-half").Peak;
        Assert.InRange(half / death, 0.35f, 0.7f);
        var attack = recording.Loudness("attack").Rms;
        Assert.True(attack < 2.5f * horde, $"a strike at {attack:F4} is far above the forest at {horde:F4}");
        Assert.True(recording.ShareAbove("attack", 4000f) < 0.05f, $"a strike has {recording.ShareAbove("attack", 4000f):P1} of its power above 4 kHz");
    }

    [SoundServerFact]
    public void The_camp_sounds_as_it_plays_ambience_in_a_horde_a_shot_as_a_transient_a_zombie_on_its_side_and_nothing_at_volume_0()
    {
        var recording = shared.Recording;
        output.WriteLine("Loudness a second (RMS): " + recording.Table);
        var quiet = recording.Quiet;
        var horde = recording.Loudness("horde");
        var left = recording.Channels("left");

        Assert.True(quiet.Seconds > 0.5f, $"no silence between the mark and the music: {recording.Table}");
        Assert.True(quiet.Rms < Silence, $"the intro's music was heard with the ambience volume at 0: {recording.Table}");
        var music = recording.Loudness("music");
        Assert.True(music.Rms > 4f * Silence, $"no music under the intro: {music.Rms:F4}; {recording.Table}");
        Assert.True(horde.Rms > 4f * Silence, $"no ambience in the horde: {recording.Table}");
        var (shotPeak, before) = recording.Transient("shot");
        Assert.True(shotPeak > 3f * before, $"the shot did not stand out: peak {shotPeak:F4} over {before:F4}; {recording.Table}");
        Assert.True(left.Left > 1.5f * left.Right, $"the zombie on the left was not louder on the left: {left.Left:F4} against {left.Right:F4}; {recording.Table}");
        var muted = recording.Muted;
        Assert.True(muted.Seconds > 0.5f && muted.Rms < Silence, $"volume 0 was not silence: {muted.Seconds:F2} s at {muted.Rms:F4}; {recording.Table}");
        Assert.True(muted.HeardAfter, $"nothing was heard once the volume was back: {recording.Table}");
    }
}

/// <summary>
/// A recording of the sound-check program through a private sound server, with its moments' times.
/// The program's window opens on a private display, so it neither takes nor loses the focus to the
/// window tests running meanwhile.
/// </summary>
public sealed class RecordedSound : IDisposable
{
    private const int WindowMilliseconds = 20;

    /// <summary>Moments' edges are trimmed by this much, for the sound path's latency.</summary>
    private const long Margin = 250;

    /// <summary>The first short window this loud is the mark's beep.</summary>
    private const float MarkLoudness = 0.02f;

    public const float Silence = 0.002f;

    private readonly string directory;
    private readonly int rate;
    private readonly float[][] channels;
    private readonly Dictionary<string, (long Start, long End)> moments = new();

    /// <summary>Where the horde's ambience set in, and when the program started the horde.</summary>
    private readonly (int Sample, long Played) anchor;

    private RecordedSound(string directory, string wav, IEnumerable<string> output)
    {
        this.directory = directory;
        (rate, channels) = ReadWave(File.ReadAllBytes(wav));
        foreach (var line in output)
            if (line.Split(' ') is ["moment", var name, var start, var end]) moments[name] = (long.Parse(start), long.Parse(end));
        // Neither the recorder's start nor the silence it records keeps the program's time (a sink
        // with nothing to play records less than the time that passed), so the recording is cut by
        // what it holds: the beep, the silence after it, and the intro's music setting in with the
        // ambience volume, from which on the program's times hold.
        var beep = Next(0, rms => rms >= MarkLoudness, 1);
        // The beep's two tones have a breath between them: silence is a tenth of a second and more.
        var afterBeep = Next(beep, rms => rms < Silence, 5);
        var ambience = Next(afterBeep, rms => rms >= 2f * Silence, 5);
        if (ambience >= Length || !moments.TryGetValue("music", out var music)) throw new InvalidOperationException("The recording never heard the music begin: " + Table);
        Quiet = (Rms(afterBeep, ambience, channels), (ambience - afterBeep) / (float)rate);
        anchor = (ambience, music.Start);
        // The groan and the ambience play on under the muted volume, and the beep follows it.
        var mutedFrom = Next(Range("left").From, rms => rms < Silence, 10);
        var heardAgain = Next(mutedFrom, rms => rms >= MarkLoudness, 1);
        Muted = (Rms(mutedFrom, heardAgain, channels), (heardAgain - mutedFrom) / (float)rate, heardAgain < Length);
        Table = string.Join("; ", PerSecond().Select((rms, second) => $"{second}s {rms:F4}"));
    }

    /// <summary>Between the mark's beep and the music: the intro at ambience volume 0, where nothing is heard.</summary>
    public (float Rms, float Seconds) Quiet { get; }

    /// <summary>From the master volume's fall to 0 until the sound comes back.</summary>
    public (float Rms, float Seconds, bool HeardAfter) Muted { get; }

    /// <summary>Each second's loudness (RMS of both channels, 0 is silence) over the whole recording.</summary>
    public string Table { get; }

    public static string? MissingTool() =>
        new[] { "pulseaudio", "parec", "pactl", "Xvfb" }.FirstOrDefault(tool => !OnPath(tool));

    public static RecordedSound Record()
    {
        var directory = Directory.CreateTempSubdirectory("timberhold-sound-").FullName;
        var runtime = Path.Combine(directory, "runtime");
        Directory.CreateDirectory(runtime);
        File.SetUnixFileMode(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        var environment = new Dictionary<string, string> { ["XDG_RUNTIME_DIR"] = runtime };
        Run("pulseaudio", environment, "--daemonize=yes", "--exit-idle-time=-1", "-n",
            "--load=module-null-sink sink_name=capture", "--load=module-native-protocol-unix",
            "--log-target=file:" + Path.Combine(directory, "server.log"));
        try
        {
            if (!WaitFor(() => Run("pactl", environment, "info") == 0))
                throw new InvalidOperationException("The sound server did not answer: " + Path.Combine(directory, "server.log"));
            Run("pactl", environment, "set-default-sink", "capture");
            // The display server picks a free display itself and says which on its output.
            using var display = Start("Xvfb", environment, "-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp");
            var displayErrors = display.StandardError.ReadToEndAsync();
            try
            {
                var number = display.StandardOutput.ReadLine() ?? throw new InvalidOperationException("The display server did not start: " + displayErrors.Result);
                return Record(directory, new Dictionary<string, string>(environment) { ["DISPLAY"] = ":" + number.Trim() });
            }
            finally
            {
                display.Kill();
                display.WaitForExit();
            }
        }
        finally
        {
            Run("pactl", environment, "exit");
        }
    }

    private static RecordedSound Record(string directory, Dictionary<string, string> environment)
    {
        var wav = Path.Combine(directory, "recording.wav");
        using var recorder = Start("parec", environment, "-d", "capture.monitor", "--file-format=wav", wav);
        using var program = Start("dotnet", environment, SoundCheckProgram());
        var output = new List<string>();
        program.OutputDataReceived += (_, line) => { if (line.Data is { } data) lock (output) output.Add(data); };
        program.BeginOutputReadLine();
        var error = program.StandardError.ReadToEndAsync();
        if (!program.WaitForExit(60_000)) program.Kill(entireProcessTree: true);
        program.WaitForExit();
        recorder.Kill();
        recorder.WaitForExit();
        if (program.ExitCode != 0) throw new InvalidOperationException($"The sound check ended with {program.ExitCode}: {error.Result}");
        return new RecordedSound(directory, wav, output);
    }

    /// <summary>RMS over the moment, both channels together.</summary>
    public (float Rms, int Samples) Loudness(string moment)
    {
        var (from, to) = Range(moment);
        var rms = Rms(from, to, channels);
        return (rms, to - from);
    }

    /// <summary>The share of the moment's power above the frequency, from the spectra of its 2048-sample windows (Hann-weighted).</summary>
    public float ShareAbove(string moment, float hertz)
    {
        const int size = 2048;
        var (from, to) = Range(moment);
        var window = new double[size];
        for (var i = 0; i < size; i++) window[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (size - 1));
        var cut = (int)(hertz * size / rate);
        double above = 0, total = 0;
        var samples = new double[size];
        for (var start = from; start + size <= to; start += size)
        {
            for (var i = 0; i < size; i++) samples[i] = channels[0][start + i] * window[i];
            for (var bin = 1; bin < size / 2; bin++)
            {
                // One bin of the discrete transform, by a rotating phasor.
                double re = 0, im = 0, c = 1, s = 0;
                var (cs, sn) = (Math.Cos(2 * Math.PI * bin / size), -Math.Sin(2 * Math.PI * bin / size));
                for (var i = 0; i < size; i++)
                {
                    re += samples[i] * c;
                    im += samples[i] * s;
                    (c, s) = (c * cs - s * sn, c * sn + s * cs);
                }
                var power = re * re + im * im;
                total += power;
                if (bin >= cut) above += power;
            }
        }
        return total == 0 ? 0f : (float)(above / total);
    }

    public (float Left, float Right) Channels(string moment)
    {
        var (from, to) = Range(moment);
        return (Rms(from, to, [channels[0]]), Rms(from, to, [channels[^1]]));
    }

    /// <summary>The loudest short window just after the moment began, against the typical one just before.</summary>
    public (float Peak, float Before) Transient(string moment)
    {
        var (start, _) = moments[moment];
        var window = rate * WindowMilliseconds / 1000;
        var at = SampleAt(start);
        var peak = 0f;
        for (var from = at; from < Math.Min(Length, at + rate / 2); from += window) peak = MathF.Max(peak, Rms(from, Math.Min(Length, from + window), channels));
        var before = new List<float>();
        for (var from = Math.Max(0, at - rate * 6 / 10); from + window <= at - rate / 10; from += window) before.Add(Rms(from, from + window, channels));
        before.Sort();
        return (peak, before.Count == 0 ? 0f : before[before.Count / 2]);
    }

    public void Dispose() => Directory.Delete(directory, recursive: true);

    private int Length => channels[0].Length;

    private (int From, int To) Range(string moment)
    {
        var (start, end) = moments.TryGetValue(moment, out var times) ? times : throw new InvalidOperationException($"The sound check never reached '{moment}'");
        var from = SampleAt(start + Margin);
        var to = SampleAt(end - Margin);
        if (to <= from) throw new InvalidOperationException($"'{moment}' lies outside the recording");
        return (from, to);
    }

    private int SampleAt(long unixMilliseconds) => (int)Math.Clamp(anchor.Sample + (unixMilliseconds - anchor.Played) * rate / 1000, 0, Length);

    /// <summary>The start of the first run of that many short windows from <paramref name="from"/> whose loudness passes the test; the length if none does.</summary>
    private int Next(int from, Func<float, bool> test, int run)
    {
        var window = rate * WindowMilliseconds / 1000;
        var passed = 0;
        for (var at = from; at + window <= Length; at += window)
        {
            passed = test(Rms(at, at + window, channels)) ? passed + 1 : 0;
            if (passed == run) return at - (run - 1) * window;
        }
        return Length;
    }

    private IEnumerable<float> PerSecond()
    {
        for (var from = 0; from + rate <= Length; from += rate) yield return Rms(from, from + rate, channels);
    }

    private static float Rms(int from, int to, float[][] of)
    {
        var sum = 0.0;
        var count = 0;
        foreach (var channel in of)
            for (var i = from; i < to; i++)
            {
                sum += channel[i] * channel[i];
                count++;
            }
        return count == 0 ? 0f : (float)Math.Sqrt(sum / count);
    }

    /// <summary>16-bit PCM, any channel count; a data chunk cut short by the recorder's end runs to the file's end.</summary>
    private static (int Rate, float[][] Channels) ReadWave(byte[] bytes)
    {
        var rate = 0;
        var count = 0;
        for (var at = 12; at + 8 <= bytes.Length;)
        {
            var id = System.Text.Encoding.ASCII.GetString(bytes, at, 4);
            var size = BitConverter.ToInt32(bytes, at + 4);
            if (id == "fmt ")
            {
                count = BitConverter.ToInt16(bytes, at + 10);
                rate = BitConverter.ToInt32(bytes, at + 12);
                if (BitConverter.ToInt16(bytes, at + 22) != 16) throw new InvalidDataException("Not 16-bit samples");
            }
            else if (id == "data")
            {
                var start = at + 8;
                var frames = (bytes.Length - start) / (2 * count);
                var channels = new float[count][];
                for (var c = 0; c < count; c++) channels[c] = new float[frames];
                for (var f = 0; f < frames; f++)
                    for (var c = 0; c < count; c++)
                        channels[c][f] = BitConverter.ToInt16(bytes, start + 2 * (f * count + c)) / 32768f;
                return (rate, channels);
            }
            at += 8 + Math.Max(0, size);
        }
        throw new InvalidDataException("No sound data in the recording");
    }

    /// <summary>The sound-check program, built beside the tests.</summary>
    private static string SoundCheckProgram()
    {
        var tests = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        // tests/Timberhold.Tests/bin/<configuration>/<framework>/
        var framework = tests.Name;
        var configuration = tests.Parent!.Name;
        return Path.Combine(tests.Parent.Parent!.Parent!.Parent!.FullName, "Timberhold.SoundCheck", "bin", configuration, framework, "Timberhold.SoundCheck.dll");
    }

    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Any(folder => File.Exists(Path.Combine(folder, tool)));

    private static bool WaitFor(Func<bool> condition)
    {
        for (var i = 0; i < 50; i++)
        {
            if (condition()) return true;
            Thread.Sleep(100);
        }
        return false;
    }

    private static Process Start(string program, Dictionary<string, string> environment, params string[] arguments)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        foreach (var (key, value) in environment) start.Environment[key] = value;
        return Process.Start(start) ?? throw new InvalidOperationException("Could not start " + program);
    }

    private static int Run(string program, Dictionary<string, string> environment, params string[] arguments)
    {
        using var process = Start(program, environment, arguments);
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return process.ExitCode;
    }
}
