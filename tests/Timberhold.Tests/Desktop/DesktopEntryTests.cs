/*
 * Writes a Linux desktop entry with its icons into a scratch folder and checks the lines a desktop
 * reads to start the game and match its window.
 */
using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

public sealed class DesktopEntryTests : IDisposable
{
    private readonly string folder = ScratchFolder.Create("timberhold-entry-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact]
    public void The_desktop_entry_starts_the_executable_it_names_and_matches_the_window()
    {
        // The space, apostrophe and dollar sign in the path put the quoting of the Exec line to
        // work.
        var executable = Path.Combine(folder, "Tim's games $1", "Timberhold");

        var entry = DesktopEntry.Write(Path.Combine(folder, "share"), executable, size => WindowIcon.PathOf(size));

        var lines = File.ReadAllLines(entry);
        Assert.Equal("[Desktop Entry]", lines[0]);
        // The file holds two backslashes before the dollar: quoting adds one, and the entry's own
        // string escapes double it.
        Assert.Contains($"Exec=\"{Path.Combine(folder, "Tim's games \\\\$1", "Timberhold")}\"", lines);
        Assert.Contains($"StartupWMClass={DesktopHost.Title}", lines);
        Assert.Contains("Icon=timberhold", lines);
        foreach (var size in WindowIcon.Sizes)
            Assert.True(File.Exists(Path.Combine(folder, "share", "icons", "hicolor", $"{size}x{size}", "apps", "timberhold.png")), $"no {size} icon");
    }
}
