using Timberhold.Bench;

// Runs every benchmark, or those whose name contains one of the arguments.
//   --report FILE [--repeats N]  runs each benchmark N times (3 by default), each time in a fresh
//                                process, and writes the medians with their goals into FILE's generated part
//   --run NAME                   runs the benchmark of exactly that name (the report's child processes)
//   --tiny [NAME...]             runs each benchmark of exactly those names (all when none) once at a
//                                tiny size, to show that it still runs
//   --screenshots DIR WxH [OPTION=VALUE...]  saves pictures of a run of the camp in a window of that size
//                                to DIR, with the options given as stored (InterfaceScale=150 Captions=1)
//   --night-contrast [PNG]       measures a zombie against what it hides at midnight, 10 to 30 units out (and saves the 25-unit view)
//   --window-frame-shot FILE     saves the window benchmark's frame with 80 zombies at 1280x720 as a picture
var benchmarks = Benchmarks.All();

if (args is [StartupBenchmark.ProbeArgument]) return StartupBenchmark.Probe();
if (args is [StartupBenchmark.EmptyWindowProbeArgument]) return StartupBenchmark.EmptyWindowProbe();
if (args is [WindowMemoryBenchmark.ProbeArgument, var which, var frameCount] && int.TryParse(frameCount, out var probeFrames)) return WindowMemoryBenchmark.RunProbe(which, probeFrames);
if (args is [Screenshots.Argument, var directory, var size, .. var stored]) return Screenshots.Take(directory, size, stored);
if (args is [NightContrast.Argument, .. var picture]) return NightContrast.Measure(picture is [var path] ? path : null);
if (args is [WindowFrameBenchmark.ShotArgument, var shotPath]) return WindowFrameBenchmark.Shot(shotPath);
if (args is ["--run", var exactName])
{
    var only = benchmarks.SingleOrDefault(benchmark => benchmark.Name == exactName);
    if (only is null)
    {
        Console.Error.WriteLine("No benchmark is named: " + exactName);
        return 1;
    }
    only.Run(Console.Out, BenchmarkSize.Full);
    return 0;
}
if (args is ["--tiny", .. var names])
{
    var unknown = names.Where(name => benchmarks.All(benchmark => benchmark.Name != name)).ToList();
    if (unknown.Count > 0)
    {
        Console.Error.WriteLine("No benchmark is named: " + string.Join(", ", unknown));
        return 1;
    }
    foreach (var benchmark in benchmarks.Where(benchmark => names.Length == 0 || names.Contains(benchmark.Name)))
    {
        Console.WriteLine($"## {benchmark.Name}");
        Console.WriteLine();
        benchmark.Run(Console.Out, BenchmarkSize.Tiny);
        Console.WriteLine();
    }
    return 0;
}
if (args.Length >= 2 && args[0] == "--report")
{
    var repeats = args is [_, _, "--repeats", var count] && int.TryParse(count, out var n) && n > 0 ? n : 3;
    return BenchmarkReport.Write(args[1], repeats, benchmarks);
}

var chosen = benchmarks
    .Where(benchmark => args.Length == 0 || args.Any(arg => benchmark.Name.Contains(arg, StringComparison.OrdinalIgnoreCase)))
    .ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine("No benchmark matches: " + string.Join(' ', args));
    return 1;
}
foreach (var benchmark in chosen)
{
    Console.WriteLine($"## {benchmark.Name}");
    Console.WriteLine();
    benchmark.Run(Console.Out, BenchmarkSize.Full);
    Console.WriteLine();
}
return 0;
