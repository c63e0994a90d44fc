using System.Diagnostics;
using Timberhold.Bench;
using Timberhold.Desktop;
using Timberhold.Tests.Desktop;

namespace Timberhold.Tests.Bench;

/// <summary>
/// Every benchmark runs once at a tiny size, in a process of its own as the report runs them, so
/// that none can rot; those that open the window run only where a display can be had.
/// </summary>
public sealed class BenchmarkSmokeTests
{
    [Fact]
    public void Every_headless_benchmark_runs_at_a_tiny_size_and_prints_its_table() =>
        RunsAndPrintsTables(Benchmarks.All().Where(benchmark => !benchmark.NeedsWindow).Select(benchmark => benchmark.Name).ToList(), ownDisplay: false);

    /// <summary>
    /// On a virtual display of its own where one can be started: the benchmarks' windows and processes
    /// then neither cover the tests' window nor, by closing, make a shared virtual display reset.
    /// </summary>
    [Collection("Window")]
    public sealed class Windowed
    {
        [WindowFact]
        public void Every_window_benchmark_runs_at_a_tiny_size_and_prints_its_table() =>
            RunsAndPrintsTables(Benchmarks.All().Where(benchmark => benchmark.NeedsWindow).Select(benchmark => benchmark.Name).ToList(), ownDisplay: true);
    }

    private static void RunsAndPrintsTables(List<string> names, bool ownDisplay)
    {
        Assert.NotEmpty(names);
        var output = RunBench(["--tiny", .. names], ownDisplay);
        var sections = output.Split("## ", StringSplitOptions.RemoveEmptyEntries);
        foreach (var name in names)
        {
            var section = Assert.Single(sections, section => section.StartsWith(name + "\n", StringComparison.Ordinal));
            // A header, its rule and at least one row that holds a measured number.
            var rows = section.Split('\n').Where(line => line.StartsWith('|')).Skip(2).ToList();
            Assert.True(rows.Any(row => row.Split('|').Any(cell => double.TryParse(cell.Trim(), out _))), $"'{name}' printed no measured row:\n{section}");
            Assert.DoesNotContain("skipped", section, StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>The benchmark program built beside the tests, in a process of its own; fails on a non-zero exit.</summary>
    private static string RunBench(string[] arguments, bool ownDisplay)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var virtualDisplay = ownDisplay ? OnPath("xvfb-run") : null;
        var start = new ProcessStartInfo(virtualDisplay ?? dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (virtualDisplay is not null)
        {
            foreach (var argument in new[] { "-a", "-s", "-screen 0 1920x1080x24", dotnet }) start.ArgumentList.Add(argument);
        }
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Timberhold.Bench.dll"));
        foreach (var argument in arguments) start.ArgumentList.Add(argument);
        using var process = Process.Start(start)!;
        var errors = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The benchmarks did not finish within three minutes");
        }
        Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {errors.Result}");
        return output.Result.Replace("\r", "");
    }

    private static string? OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(folder => Path.Combine(folder, program))
            .FirstOrDefault(File.Exists);
}
