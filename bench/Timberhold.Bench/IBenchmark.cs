namespace Timberhold.Bench;

/// <summary>One benchmark: prints a markdown table of its measurements.</summary>
public interface IBenchmark
{
    string Name { get; }

    void Run(TextWriter output);
}
