/*
 * Covers the account of a finished run: the end panel's sentences, the bars of the run picture,
 * the names CampSides gives to directions and the history lines of RunRecord. The panel tests
 * start a seeded horde with StartHorde, let it end by play or through EndGame, and read the panel
 * with TextOf. Expected texts are put together from the game's own values, so those that change
 * during play are read before it goes on.
 */
using System.Numerics;

namespace Timberhold.Tests.Ui;

/// <summary>How the end panel tells the camp's fall, and the run history's lines.</summary>
[Collection("Registry")]
public sealed class EndAccountTests
{
    private static Game StartHorde(int seed)
    {
        var game = CampHarness.Create(seed);
        game.StartHorde();
        return game;
    }

    private static string TextOf(Game game, string name) => game.Scene.FindObject(name)!.Find<Text>()!.Value;

    [Fact]
    public void A_survivor_left_without_orders_falls_to_the_first_zombie_and_the_end_panel_says_who_what_from_where_and_when()
    {
        var game = StartHorde(seed: 4);
        var ui = UB_Object_Manager.MyUI!;
        RunRecord? told = null;
        ui.RunEnded += run => told = run;
        // Where the first zombie came out, taken now because later releases may replace it before
        // the camp falls.
        var firstOut = UB_Object_Manager.MyEnemyGenerator!.LastRelease!.Value;
        var camp = UB_Object_Manager.CampValues;
        var stock = camp.Wood + camp.Vegetable + camp.Scrap + camp.Potion + camp.Food + camp.Arrow;

        Assert.True(game.RunUntil(() => game.Scene.FindObject("pnlEnd")!.IsActiveInHierarchy, 180f), "nobody fell");

        // The name is cut out of the panel's own text, so the test does not fix which survivor
        // falls, only that it is not the player.
        var dead = TextOf(game, "txtEnd").Replace(" is dead", "");
        Assert.NotEqual("Player", dead);
        Assert.Equal($"{dead} was killed by a zombie that came out of the forest beyond {CampSides.Of(firstOut)} at {UB_Object_Manager.TimeMainScreen}, with no syrup left to bring them back.",
            TextOf(game, "txtEndWhy"));
        Assert.Equal("Standard level", TextOf(game, "txtEndLevel"));
        Assert.StartsWith("Last before the end:\n", TextOf(game, "txtEndRecap"));
        Assert.Contains(dead + ": ", TextOf(game, "txtEndRecap"));
        Assert.Equal("Stock at each horde's start: #1 " + stock, TextOf(game, "txtRunStock"));
        Assert.NotNull(told);
        Assert.Equal(("Standard", dead, 1), (told!.Level, told.Dead, told.Horde));
        // The player and the six survivors have an entry each, with or without kills.
        Assert.Equal(7, told.Kills.Count);
    }

    [Fact]
    public void The_bars_of_the_run_picture_are_as_long_as_the_kills_against_the_most()
    {
        var game = StartHorde(seed: 2);
        UB_Object_Manager.BobKilled = 4;
        UB_Object_Manager.TinaKilled = 1;
        UB_Object_Manager.CampValues.KilledZombies = 2;
        UB_Object_Manager.MyUI!.EndGame("Player");
        float Bar(string name) => game.Scene.FindObject("barRun" + name)!.Find<Panel>()!.Size.X;

        // Bob's 4 kills are the most, so Tina's 1 gives a quarter of his bar and the player's 2
        // give half. Comparing bars with each other keeps the panel's width out of the test.
        Assert.Equal(4f * Bar("Tina"), Bar("Bob"), 3);
        Assert.Equal(2f * Bar("Tina"), Bar("Player"), 3);
        Assert.Equal(0f, Bar("Aisa"));
        Assert.Equal("4", TextOf(game, "txtRunKillsBob"));
        Assert.StartsWith("You were killed", TextOf(game, "txtEndWhy"));
    }

    [Fact]
    public void Each_side_is_named_by_the_station_that_stands_that_way_from_the_fire()
    {
        StartHorde(seed: 1);
        foreach (var station in UB_Object_Manager.WorkList.Where(s => s.Name is "WoodT1" or "FarmT1" or "ScrapT1" or "PotionT1" or "FenceT1" or "KitchenT3"))
        {
            // Keeps the direction and changes the distance: a station at (3, 1, 4) becomes (0.6,
            // 0, 0.8) and then (24, 0, 32). Both points must get the same name, so the name may
            // depend on the bearing alone.
            var outThere = Vector3.Normalize(station.Placement.Position with { Y = 0f }) * 40f;
            var named = CampSides.Of(outThere);
            Assert.NotEqual("", named);
            Assert.Equal(named, CampSides.Of(station.Placement.Position));
        }
    }

    [Fact]
    public void A_run_history_line_reads_back_and_a_damaged_one_is_skipped()
    {
        var run = new RunRecord("Gentle", "04:12", 2, "Kumiko", "the maple", new Dictionary<string, int> { ["Player"] = 7, ["Bob"] = 2 }, "1#2#3#4#5#20");
        var folder = ScratchFolder.Create("runs");
        var file = Path.Combine(folder.FullName, "records", RunRecord.FileName);

        // The records folder has not been made here, so AppendTo must create it, and the second
        // call must add a line rather than replace the first.
        Assert.True(run.AppendTo(file, out _));
        Assert.True(run.AppendTo(file, out _));
        var lines = File.ReadAllLines(file);

        Assert.Equal(2, lines.Length);
        var back = RunRecord.FromJsonLine(lines[0])!;
        Assert.Equal((run.Level, run.Time, run.Horde, run.Dead, run.Side, run.Stock), (back.Level, back.Time, back.Horde, back.Dead, back.Side, back.Stock));
        Assert.Equal(7, back.Kills["Player"]);
        // The first twenty characters are no complete JSON, and the next line is valid JSON
        // without a run's fields. Both must give null and not throw, so that one bad line cannot
        // stop the history from being read.
        Assert.Null(RunRecord.FromJsonLine(lines[0][..20]));
        Assert.Null(RunRecord.FromJsonLine("{\"other\":1}"));
        folder.Delete(recursive: true);
    }
}
