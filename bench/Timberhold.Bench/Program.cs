using System.Reflection;
using Timberhold.Bench;

// Runs every benchmark, or those whose name contains one of the arguments.
var benchmarks = typeof(IBenchmark).Assembly.GetTypes()
    .Where(type => typeof(IBenchmark).IsAssignableFrom(type) && type is { IsAbstract: false, IsInterface: false })
    .Select(type => (IBenchmark)Activator.CreateInstance(type)!)
    .Where(benchmark => args.Length == 0 || args.Any(arg => benchmark.Name.Contains(arg, StringComparison.OrdinalIgnoreCase)))
    .OrderBy(benchmark => benchmark.Name)
    .ToList();
if (benchmarks.Count == 0)
{
    Console.Error.WriteLine("No benchmark matches: " + string.Join(' ', args));
    return 1;
}
foreach (var benchmark in benchmarks)
{
    Console.WriteLine($"## {benchmark.Name}");
    Console.WriteLine();
    benchmark.Run(Console.Out);
    Console.WriteLine();
}
return 0;
