/*
 * Finds benchmarks by reflection, so a new one needs no registration, only a concrete class
 * implementing IBenchmark in that interface's assembly with a public parameterless constructor.
 */
namespace Timberhold.Bench;

public static class Benchmarks
{
    /// <summary>Every benchmark of this program, by name.</summary>
    public static List<IBenchmark> All() =>
        typeof(IBenchmark).Assembly.GetTypes()
            .Where(type => typeof(IBenchmark).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
            .Select(type => (IBenchmark)Activator.CreateInstance(type)!)
            .OrderBy(benchmark => benchmark.Name, StringComparer.Ordinal)
            .ToList();
}
