namespace Timberhold.TestSupport;

/// <summary>Every whole-number draw is the top of its range: no lucky headshot, the last speech line.</summary>
public sealed class TopRandom : IRandomSource
{
    public int Range(int min, int max) => max <= min ? min : max - 1;

    public float Range(float min, float max) => max;

    public Vector3 InsideUnitSphere() => Vector3.Zero;
}
