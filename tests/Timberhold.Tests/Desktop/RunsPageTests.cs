/*
 * Opens the Runs page from the pause menu with scripted clicks and compares its text with a
 * history file on disk. Each test points the menus at its own file before clicking btnRuns, so the
 * list cannot come from another run's history.
 */
using Raylib_cs;

namespace Timberhold.Tests.Desktop;

/// <summary>The pause menu's Runs page: the best runs of the history beside the records.</summary>
[Collection("Registry")]
public sealed class RunsPageTests
{
    /// <summary>
    /// Bob's fixed 3 kills make the total differ from the player's own: 9 yours reads as 12 kills.
    /// </summary>
    private static RunRecord Run(string level, string time, int horde, string dead, int yours) =>
        new(level, time, horde, dead, "the maple", new Dictionary<string, int> { ["Player"] = yours, ["Bob"] = 3 }, "0#0#0#0#0#20");

    [Fact]
    public void The_runs_page_lists_the_highest_hordes_first_then_the_longest_and_passes_over_a_damaged_line()
    {
        var folder = ScratchFolder.Create("runs-page");
        var file = Path.Combine(folder.FullName, RunRecord.FileName);
        Assert.True(Run("Standard", "03:10", 1, "Joe", 2).AppendTo(file, out _));
        Assert.True(Run("Gentle", "09:59", 3, "Player", 12).AppendTo(file, out _));
        // JSON cut off inside a key, with a good run appended after it: four lines in the file,
        // three on the page.
        File.AppendAllText(file, "{\"Level\":\"Standard\",\"Ti\n");
        Assert.True(Run("Standard", "12:01", 3, "Mona", 9).AppendTo(file, out _));
        var play = DesktopInputTests.Reach("pause menu");
        play.Input.Menus.RunHistoryFile = file;

        play.Click("btnRuns");

        Assert.True(play.IsShown("pnlRuns"));
        var lines = play.Run.Text("txtRuns").Split('\n');
        Assert.Equal(3, lines.Length);
        // Both reached horde 3, so 12:01 goes before 09:59 despite fewer kills and a later place
        // in the file.
        Assert.Equal("1.  Horde 3  12:01  Standard  12 kills (9 yours)  Mona fell, beyond the maple", lines[0]);
        Assert.StartsWith("2.  Horde 3  09:59  Gentle  15 kills (12 yours)  you fell", lines[1]);
        Assert.StartsWith("3.  Horde 1  03:10", lines[2]);
        play.Key(KeyboardKey.Escape);
        Assert.True(play.IsShown("pnlPauseMenu"));
        Assert.False(play.IsShown("pnlRuns"));
        folder.Delete(recursive: true);
    }

    [Fact]
    public void Without_a_history_the_page_says_that_finished_games_are_kept_there()
    {
        var play = DesktopInputTests.Reach("pause menu");
        // The random folder name ensures neither folder nor file exists.
        play.Input.Menus.RunHistoryFile = Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), RunRecord.FileName);

        play.Click("btnRuns");

        Assert.Equal("No runs yet: each finished game is kept here.", play.Run.Text("txtRuns"));
    }
}
