using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

/// <summary>A test that opens the real window: skipped where no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (Display.Problem() is { } problem) Skip = $"No window here: {problem}. Run the tests under xvfb-run.";
    }
}

/// <summary>raylib has one window per process: window tests run alone.</summary>
[CollectionDefinition("Window", DisableParallelization = true)]
public sealed class WindowCollection
{
}
