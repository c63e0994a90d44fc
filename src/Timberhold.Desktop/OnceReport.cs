namespace Timberhold.Desktop;

/// <summary>Tells each problem in one line on the error stream, once, however often it comes up.</summary>
internal sealed class OnceReport(TextWriter errors)
{
    private readonly HashSet<string> told = new(StringComparer.Ordinal);

    public void Tell(string line)
    {
        if (told.Add(line)) errors.WriteLine(line);
    }
}
