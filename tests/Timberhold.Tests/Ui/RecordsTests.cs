/*
 * Checks what the end of a horde or of the game does with the records: which lines txtBest shows
 * and which stored keys change. Each test builds a CampRun, which stores the given preferences
 * before it creates the scene, then sets the clock, kills or horde number and calls SaveBest or
 * EndGame on the canvas. Results are read straight from the canvas or, after one more frame, from
 * the scene's text objects. UB_Object_Manager is static state shared by the tests, so the class
 * belongs to the Registry collection, whose tests xUnit runs one after another.
 */
namespace Timberhold.Tests.Ui;

[Collection("Registry")]
public sealed class RecordsTests
{
    [Fact]
    public void First_run_ever_ends_with_three_new_records_on_three_lines_and_stores_them_all()
    {
        var run = new CampRun();
        UB_Object_Manager.TimeMainScreen = "03:10";
        run.Generator.HordeNum = 2;
        UB_Object_Manager.CampValues.KilledZombies = 7;

        run.Canvas.EndGame("Player");
        run.Tick();

        Assert.True(run.IsShown("pnlEnd"));
        Assert.Equal("Player is dead", run.Text("txtEnd"));
        // The three lines are joined by a space and a line break, so a changed separator fails
        // here even if the words are right.
        Assert.Equal("New Best Time: 03:10 \nNew Best Kill: 7 \nNew Max Horde: 2", run.Text("txtBest"));
        Assert.Equal("03:10", run.Stored("bestTime"));
        Assert.Equal("7", run.Stored("bestKill"));
        Assert.Equal("2", run.Stored("mH"));
        Assert.Equal(UB_Object_Manager.CampValues.GetSaveString(), run.Stored("mHResources"));
        Assert.Equal(0f, run.TimeScale);
    }

    /// <summary>
    /// The stored 100 kills and horde 9 are out of reach, so only the clock can set a record. The
    /// row 99:59 against 100:00 needs a comparison by length of time, since as plain text 100:00
    /// sorts first. A stored value that is no time loses even to 00:05.
    /// </summary>
    [Theory]
    [InlineData("03:10", "03:10", "Time: 03:10", "03:10")]
    [InlineData("03:10", "03:09", "Time: 03:09", "03:10")]
    [InlineData("03:10", "03:11", "New Best Time: 03:11", "03:11")]
    [InlineData("99:59", "100:00", "New Best Time: 100:00", "100:00")]
    [InlineData("not a time", "00:05", "New Best Time: 00:05", "00:05")]
    public void Only_a_strictly_longer_game_beats_the_best_time(string stored, string clock, string firstLine, string storedAfter)
    {
        var run = new CampRun(("bestTime", stored), ("bestKill", "100"), ("mH", "9"));
        UB_Object_Manager.TimeMainScreen = clock;

        run.Canvas.SaveBest();
        run.Tick();

        Assert.Equal(firstLine + " \nKill: 0 \nHorde: 1", run.Text("txtBest"));
        Assert.Equal(storedAfter, run.Stored("bestTime"));
        Assert.Equal("100", run.Stored("bestKill"));
        Assert.Equal("9", run.Stored("mH"));
    }

    /// <summary>
    /// The row 12 against 9 needs a comparison as numbers: as text, 9 would sort after 12 and count
    /// as a record.
    /// </summary>
    [Theory]
    [InlineData("7", 7, "Kill: 7", "7")]
    [InlineData("7", 8, "New Best Kill: 8", "8")]
    [InlineData("12", 9, "Kill: 9", "12")]
    public void Only_more_kills_than_the_best_are_a_new_record(string stored, int kills, string line, string storedAfter)
    {
        var run = new CampRun(("bestTime", "50:00"), ("bestKill", stored), ("mH", "9"));
        UB_Object_Manager.TimeMainScreen = "01:00";
        UB_Object_Manager.CampValues.KilledZombies = kills;

        run.Canvas.SaveBest();

        Assert.Equal("Time: 01:00 \n" + line + " \nHorde: 1", run.Canvas.txtBest!.Value);
        Assert.Equal(storedAfter, run.Stored("bestKill"));
    }

    [Fact]
    public void A_new_highest_horde_stores_the_camp_with_it_and_an_equal_one_stores_nothing()
    {
        // The saved camp is wood, vegetable, food, scrap, potion and arrows joined by #. The
        // stored string differs from the camp set below, so any write to it would show.
        var run = new CampRun(("bestTime", "50:00"), ("bestKill", "50"), ("mH", "3"), ("mHResources", "1#1#1#1#1#30"));
        var camp = UB_Object_Manager.CampValues;
        (camp.Wood, camp.Vegetable, camp.Food, camp.Scrap, camp.Potion, camp.Arrow) = (12, 3, 7, 0, 2, 41);

        run.Generator.HordeNum = 3;
        run.Canvas.SaveBest();
        Assert.EndsWith(" \nHorde: 3", run.Canvas.txtBest!.Value);
        Assert.Equal("1#1#1#1#1#30", run.Stored("mHResources"));

        run.Generator.HordeNum = 4;
        run.Canvas.SaveBest();
        Assert.EndsWith(" \nNew Max Horde: 4", run.Canvas.txtBest!.Value);
        Assert.Equal("4", run.Stored("mH"));
        Assert.Equal("12#3#7#0#2#41", run.Stored("mHResources"));
    }

    [Fact]
    public void Every_comparison_of_a_scene_is_against_the_records_as_they_stood_at_its_load()
    {
        var run = new CampRun(("bestTime", "02:00"), ("bestKill", "5"), ("mH", "2"));
        UB_Object_Manager.TimeMainScreen = "03:00";
        UB_Object_Manager.CampValues.KilledZombies = 6;
        run.Generator.HordeNum = 3;
        run.Canvas.SaveBest();

        // The stored records are now the run's own; the next horde end still reads them as beaten.
        run.Canvas.SaveBest();

        Assert.Equal("New Best Time: 03:00 \nNew Best Kill: 6 \nNew Max Horde: 3", run.Canvas.txtBest!.Value);
    }

    /// <summary>
    /// Without stored records horde 1 is already a new maximum, so EndGame writes mHResources,
    /// whose last field is the arrow count. 4 arrows become 20 there, while 35 stay 35.
    /// </summary>
    [Theory]
    [InlineData(4, 20)]
    [InlineData(19, 20)]
    [InlineData(20, 20)]
    [InlineData(35, 35)]
    public void The_end_tops_the_arrows_up_to_20_before_the_camp_is_stored(int arrows, int stored)
    {
        var run = new CampRun();
        UB_Object_Manager.CampValues.Arrow = arrows;

        run.Canvas.EndGame("Kumiko");

        Assert.Equal("Kumiko is dead", run.Canvas.txtEnd!.Value);
        Assert.Equal(stored, UB_Object_Manager.CampValues.Arrow);
        Assert.EndsWith("#" + stored, run.Stored("mHResources"));
    }

    [Fact]
    public void After_the_end_only_play_again_leaves_the_end_panel()
    {
        var run = new CampRun();
        run.StartNewGame();
        run.Canvas.EndGame("Player");
        run.Tick();

        // A request for adverts after the end must neither show their panel nor set the stopped
        // time going again.
        run.Canvas.DisplayAds();
        run.Tick();
        run.Click("btnSettings");

        Assert.Equal(0f, run.TimeScale);
        Assert.False(run.IsShown("pnlAds"));
        Assert.True(run.IsShown("pnlEnd"));
        // Settings open beside the end panel, but no panel operation closes it.
        Assert.True(run.IsShown("pnlSettings"));
        run.Click("btnSettingsOK");
        Assert.True(run.IsShown("pnlEnd"));
    }
}
