using System.Numerics;

namespace Timberhold.Engine;

/// <summary>Random numbers from a seed: the same seed gives the same draws every run.</summary>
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
