namespace Timberhold.TestSupport;

/// <summary>
/// Whole-number draws given in advance, for tests that need to know which line, gait or shot comes
/// up; once they run out, the bottom of each range, or a seeded source's draws for <see cref="ThenSeeded"/>.
/// </summary>
public sealed class ScriptedRandom : IRandomSource
{
    private readonly SeededRandom? fallback;

    public ScriptedRandom(params int[] draws) : this(null, draws)
    {
    }

    private ScriptedRandom(SeededRandom? fallback, int[] draws)
    {
        this.fallback = fallback;
        Whole = new Queue<int>(draws);
    }

    /// <summary>The whole numbers still to come; a test may add more as it goes.</summary>
    public Queue<int> Whole { get; }

    /// <summary>Whole numbers drawn so far, scripted or not.</summary>
    public int Draws { get; private set; }

    /// <summary>After the scripted draws, every draw from a source seeded with the seed.</summary>
    public static ScriptedRandom ThenSeeded(int seed, params int[] draws) => new(new SeededRandom(seed), draws);

    public int Range(int min, int max)
    {
        Draws++;
        if (Whole.Count > 0) return Whole.Dequeue();
        return fallback?.Range(min, max) ?? min;
    }

    public float Range(float min, float max) => fallback?.Range(min, max) ?? min;

    public Vector3 InsideUnitSphere() => fallback?.InsideUnitSphere() ?? Vector3.Zero;
}
