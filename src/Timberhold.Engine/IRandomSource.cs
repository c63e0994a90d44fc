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
