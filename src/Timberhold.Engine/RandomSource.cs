using System.Numerics;

namespace Timberhold.Engine;

/// <summary>The program's random numbers: integer ranges exclude their upper bound, real ranges include both.</summary>
public interface IRandomSource
{
    /// <summary>A whole number in [min, max); min when the range is empty.</summary>
    int Range(int min, int max);

    /// <summary>A real number in [min, max].</summary>
    float Range(float min, float max);

    /// <summary>A point inside the sphere of radius 1.</summary>
    Vector3 InsideUnitSphere();
}

public sealed class SeededRandom(int seed) : IRandomSource
{
    private readonly Random random = new(seed);

    public int Range(int min, int max) => max <= min ? min : random.Next(min, max);

    public float Range(float min, float max)
    {
        // 2^24 + 1 evenly spaced steps so that both ends can come up.
        const long steps = 1L << 24;
        var t = random.NextInt64(0, steps + 1) / (double)steps;
        return (float)(min + t * (max - min));
    }

    public Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var point = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (point.LengthSquared() <= 1f) return point;
        }
    }
}

/// <summary>
/// The game's two random streams. What the game's outcome depends on (hordes, zombies, survivors,
/// the lines the game reads back) draws from <see cref="Gameplay"/>; what only looks or sounds
/// different (camera shake, a zombie's gait, advert timing) from <see cref="Cosmetic"/>, so changing
/// an effect never shifts a seeded game.
/// </summary>
public sealed class RandomStreams(IRandomSource gameplay, IRandomSource cosmetic)
{
    public IRandomSource Gameplay { get; } = gameplay;

    public IRandomSource Cosmetic { get; } = cosmetic;

    /// <summary>Both streams from one seed: the gameplay stream from the seed itself, the cosmetic one from a seed derived from it.</summary>
    public static RandomStreams Seeded(int seed) => new(new SeededRandom(seed), new SeededRandom(CosmeticSeed(seed)));

    private static int CosmeticSeed(int seed) => unchecked(seed * -1640531535 + 0x5bd1e995);
}
