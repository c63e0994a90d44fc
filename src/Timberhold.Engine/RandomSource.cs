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

public sealed class SeededRandom : IRandomSource
{
    private readonly Random random;

    public SeededRandom(int seed) => random = new Random(seed);

    public SeededRandom() => random = new Random();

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
