namespace Timberhold.Desktop;

/// <summary>
/// Makes the game's sounds from nothing, so the program ships no audio files: each clip the game
/// names has its recipe in one table, looked up by the exact name. Samples are 16-bit mono.
/// </summary>
internal static class SoundSynthesis
{
    public const int SampleRate = 22050;

    /// <summary>For a clip whose length the scene left at 0.</summary>
    private const float DefaultLength = 0.6f;

    /// <summary>
    /// Seconds by which a looping clip's next pass overlaps the end of the one before: loops fade in
    /// and out over this span, so two passes laid this far over each other sum to an even level.
    /// </summary>
    public const float LoopOverlap = 0.5f;

    private delegate float Voice(float t, float length, Random noise);

    // Each recipe makes a fresh voice: some keep filter state from sample to sample.
    private static readonly Dictionary<string, Func<Voice>> Recipes = new(StringComparer.Ordinal)
    {
        ["forest-ambience"] = Forest,
        ["survivor-alarm"] = () => Alarm,
        ["syrup-revival"] = () => Chime,
        ["HordeClearedJingle"] = () => Jingle,
        ["hit-marker"] = () => Thock,
        ["kill-marker"] = () => KillTick,
        ["bow-fill"] = () => Reload,
        ["bow-shot"] = () => Twang,
        ["survivor-fire"] = () => Twang,
        ["camp-music"] = CampMusic,
        ["horde-start"] = () => Horn,
        ["zombie_attack"] = Growl,
        ["zombie_hurt"] = () => Grunt,
        ["zombie_die"] = () => Fall,
        ["zombie-emerges"] = () => Moan,
        ["survivor-death"] = () => Toll,
        ["player-death"] = () => Fall,
    };

    public static bool Has(string name) => Recipes.ContainsKey(name);

    /// <summary>The clip's samples; false for a name without a recipe.</summary>
    public static bool TryMake(string name, float length, out short[] samples)
    {
        samples = [];
        if (!Recipes.TryGetValue(name, out var recipe)) return false;
        if (!(length > 0f)) length = DefaultLength;
        var voice = recipe();
        var count = Math.Max(1, (int)(length * SampleRate));
        samples = new short[count];
        // The same name always sounds the same.
        var noise = new Random(StableHash(name));
        for (var i = 0; i < count; i++)
        {
            var value = voice((float)i / SampleRate, length, noise);
            samples[i] = (short)(Math.Clamp(value, -1f, 1f) * 0.8f * short.MaxValue);
        }
        return true;
    }

    private static float Twang(float t, float length, Random noise)
    {
        var pluck = Sine(190f * t) * MathF.Exp(-t * 9f) + 0.5f * Sine(380f * t) * MathF.Exp(-t * 14f);
        var whoosh = (float)(noise.NextDouble() * 2 - 1) * MathF.Exp(-t * 22f) * 0.35f;
        return (pluck + whoosh) * Envelope(t, length, 0.002f, 0.05f);
    }

    /// <summary>A short dull knock: the arrow went in.</summary>
    private static float Thock(float t, float length, Random noise)
    {
        var knock = Sine(420f * t) * 0.7f + Sine(640f * t) * 0.3f;
        return knock * MathF.Exp(-t * 45f) * Envelope(t, length, 0.001f, 0.03f);
    }

    /// <summary>The knock and a bright tick after it: that one is down.</summary>
    private static float KillTick(float t, float length, Random noise)
    {
        var knock = Sine(420f * t) * MathF.Exp(-t * 45f) * 0.6f;
        const float second = 0.07f;
        var tick = t >= second ? Sine(1560f * t) * MathF.Exp(-(t - second) * 30f) * 0.5f : 0f;
        return (knock + tick) * Envelope(t, length, 0.001f, 0.04f);
    }

    private static float Reload(float t, float length, Random noise)
    {
        var click = (float)(noise.NextDouble() * 2 - 1);
        var first = MathF.Exp(-t * 120f);
        var second = t > length * 0.55f ? MathF.Exp(-(t - length * 0.55f) * 120f) : 0f;
        return click * (first + second) * 0.7f + Sine(900f * t) * (first + second) * 0.3f;
    }

    /// <summary>
    /// A low throaty snarl, its rasp and its buzz both low-passed: it carries a fight without the hiss
    /// of broadband noise, and sits not far above the forest's ambience.
    /// </summary>
    private static Voice Growl()
    {
        var rasp = 0f;
        var rumble = 0f;
        return (t, length, noise) =>
        {
            // One-pole low-passes at about 900 Hz (rasp) and 600 Hz (buzz) at this sample rate.
            rasp += 0.23f * ((float)(noise.NextDouble() * 2 - 1) - rasp);
            rumble += 0.16f * (Saw(70f * t) * (0.6f + 0.4f * Sine(28f * t)) - rumble);
            return (rumble * 0.55f + rasp * 0.35f) * Envelope(t, length, 0.03f, 0.2f) * 0.6f;
        };
    }

    /// <summary>A long low moan over snapping twigs: something has come out of the trees.</summary>
    private static float Moan(float t, float length, Random noise)
    {
        var pitch = 95f + 25f * Sine(0.35f * t / length);
        var voice = Saw(pitch * t) * (0.55f + 0.45f * Sine(3.1f * t));
        var twigs = noise.NextDouble() < 0.004 ? (float)(noise.NextDouble() * 2 - 1) : 0f;
        return (voice * 0.45f + twigs * 0.6f) * Envelope(t, length, 0.15f, 0.5f);
    }

    private static float Grunt(float t, float length, Random noise)
    {
        var pitch = 210f - 90f * t / length;
        var body = Saw(pitch * t) * 0.45f + (float)(noise.NextDouble() * 2 - 1) * 0.2f;
        return body * Envelope(t, length, 0.005f, 0.5f);
    }

    private static float Fall(float t, float length, Random noise)
    {
        var pitch = 320f * MathF.Pow(0.25f, t / length);
        var body = Saw(pitch * t) * 0.4f + Sine(pitch * 0.5f * t) * 0.3f;
        var breath = (float)(noise.NextDouble() * 2 - 1) * 0.12f;
        return (body + breath) * Envelope(t, length, 0.02f, 0.4f);
    }

    /// <summary>High and low beeps in turn, 0.18 s each, for as long as the clip lasts.</summary>
    private static float Alarm(float t, float length, Random noise)
    {
        const float beep = 0.18f;
        var local = t % beep;
        var pitch = (int)(t / beep) % 2 == 0 ? 1320f : 990f;
        var tone = Sine(pitch * t) * 0.7f + 0.2f * Sine(pitch * 2f * t);
        return tone * Envelope(local, beep * 0.8f, 0.005f, 0.04f) * 0.7f;
    }

    /// <summary>Three soft rising bell notes: something was saved.</summary>
    private static float Chime(float t, float length, Random noise)
    {
        float[] notes = [659.25f, 880f, 1318.5f];
        var step = length / (notes.Length + 1);
        var index = Math.Min(notes.Length - 1, (int)(t / step));
        var local = t - index * step;
        var bell = Sine(notes[index] * t) + 0.25f * Sine(notes[index] * 3f * t);
        return bell * MathF.Exp(-local * 5f) * 0.5f * Envelope(t, length, 0.005f, 0.15f);
    }

    /// <summary>A low bell struck once, its partials out of tune with each other: someone of the camp is gone.</summary>
    private static float Toll(float t, float length, Random noise)
    {
        var bell = Sine(196f * t) + 0.5f * Sine(196f * 2.41f * t) * MathF.Exp(-t * 3f) + 0.3f * Sine(196f * 3.9f * t) * MathF.Exp(-t * 5f);
        return bell * MathF.Exp(-t * 2.2f) * 0.45f * Envelope(t, length, 0.004f, 0.2f);
    }

    /// <summary>Two horn calls, the second a fourth higher: a horde comes out of the forest.</summary>
    private static float Horn(float t, float length, Random noise)
    {
        var half = length / 2f;
        var pitch = t < half ? 146.8f : 196f;
        var local = t < half ? t : t - half;
        var tone = Saw(pitch * t) * 0.25f + Sine(pitch * t) * 0.5f + Sine(pitch * 2f * t) * 0.15f;
        return tone * Envelope(local, half, 0.06f, 0.12f) * 0.6f;
    }

    /// <summary>
    /// A soft bed of slow chords under the intro and the reports: four chords of four seconds, each
    /// swelling and fading into the next, quieter than the forest.
    /// </summary>
    private static Voice CampMusic()
    {
        float[][] chords = [[220f, 261.6f, 329.6f], [174.6f, 220f, 261.6f], [130.8f, 196f, 261.6f], [196f, 246.9f, 293.7f]];
        return (t, length, noise) =>
        {
            var step = length / chords.Length;
            var index = Math.Min(chords.Length - 1, (int)(t / step));
            var local = t - index * step;
            // Never quite silent between chords: a bed, not a tune.
            var swell = 0.55f + 0.45f * MathF.Sin(MathF.PI * Math.Clamp(local / step, 0f, 1f));
            var pad = 0f;
            foreach (var note in chords[index]) pad += Sine(note * t) + 0.2f * Sine(note * 2f * t + 0.3f);
            return pad * swell * 0.12f * Envelope(t, length, LoopOverlap, LoopOverlap);
        };
    }

    private static float Jingle(float t, float length, Random noise)
    {
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        var step = length / notes.Length;
        var index = Math.Min(notes.Length - 1, (int)(t / step));
        var local = t - index * step;
        var bell = Sine(notes[index] * t) + 0.3f * Sine(notes[index] * 2f * t);
        return bell * MathF.Exp(-local * 6f) * 0.6f * Envelope(t, length, 0.005f, 0.1f);
    }

    /// <summary>Wind in the trees and now and then a bird; fades in and out over the loop overlap, so passes cross-fade.</summary>
    private static Voice Forest()
    {
        var wind = 0f;
        return (t, length, noise) =>
        {
            // Low-passed noise rises and falls like gusts.
            wind = wind * 0.985f + (float)(noise.NextDouble() * 2 - 1) * 0.015f;
            var gusts = wind * (3f + 1.5f * Sine(0.23f * t));
            var chirpPhase = t % 3.7f;
            var chirp = chirpPhase < 0.18f ? Sine((2600f + 900f * Sine(22f * chirpPhase)) * t) * MathF.Exp(-chirpPhase * 18f) * 0.25f : 0f;
            return (gusts + chirp) * Envelope(t, length, LoopOverlap, LoopOverlap);
        };
    }

    private static float Envelope(float t, float length, float attack, float release)
    {
        var rise = attack <= 0f ? 1f : Math.Clamp(t / attack, 0f, 1f);
        var fall = release <= 0f ? 1f : Math.Clamp((length - t) / release, 0f, 1f);
        return rise * fall;
    }

    private static float Sine(float cycles) => MathF.Sin(2f * MathF.PI * cycles);

    private static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles + 0.5f));

    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text) hash = unchecked(hash * 31 + c);
        return hash & 0x7fffffff;
    }
}
