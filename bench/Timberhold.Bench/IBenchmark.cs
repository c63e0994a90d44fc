namespace Timberhold.Bench;

/// <summary>One benchmark: prints a markdown table of its measurements.</summary>
public interface IBenchmark
{
    string Name { get; }

    /// <summary>Opens the game's window (or starts processes that do): runs only where a display can be had.</summary>
    bool NeedsWindow => false;

    void Run(TextWriter output, BenchmarkSize size);
}
