/*
 * Tests the level of a game: the keys its records go under, how it scales horde size, zombie speed
 * and release wait, and the text that counts the forest down. StartHorde makes a game on a fresh
 * store and starts a horde at the level whose button it is given, with null leaving the choice
 * unmade. The tests then read the generator and the zombies from the static UB_Object_Manager. The
 * last two work through the options screen instead, once during a run and once before it.
 */
using Raylib_cs;
using Timberhold.Tests.Desktop;

namespace Timberhold.Tests.Ui;

/// <summary>The level chosen on the intro's first page: what it scales, and the records it keeps apart.</summary>
[Collection("Registry")]
public sealed class DifficultyTests
{
    private static (Game Game, MemoryPreferences Store) StartHorde(string? levelButton, int seed = 4)
    {
        var store = new MemoryPreferences();
        var game = CampHarness.Create(seed, store);
        game.StartHorde(levelButton);
        return (game, store);
    }

    [Theory]
    [InlineData(null, "Standard", "bestTime")]
    [InlineData("btnStandard", "Standard", "bestTime")]
    [InlineData("btnGentle", "Gentle", "Gentle.bestTime")]
    [InlineData("btnHard", "Hard", "Hard.bestTime")]
    public void Each_level_keeps_its_records_under_keys_of_its_own_and_Standard_under_the_games_own(string? button, string level, string timeKey)
    {
        var (game, store) = StartHorde(button);
        // The condition never holds, so this plays the full three seconds and the clock has left
        // 00:00 when the run is ended and recorded.
        game.RunUntil(() => false, 3f);
        UB_Object_Manager.MyUI!.EndGame("Player");

        Assert.Equal(level == "Standard" && button is null ? "" : level, store.GetString(Difficulty.StoredKey));
        Assert.Equal(UB_Object_Manager.TimeMainScreen, store.GetString(timeKey));
        Assert.NotEqual("00:00", store.GetString(timeKey));
        // The store was new, so a time written under another level's key would show up here.
        foreach (var other in new[] { "bestTime", "Gentle.bestTime", "Hard.bestTime" })
            if (other != timeKey) Assert.Equal("", store.GetString(other));
        Assert.Contains(level, game.Scene.FindObject("txtHordeComing")!.Find<Text>()!.Value);
    }

    [Fact]
    public void The_gentle_level_makes_smaller_hordes_of_slower_zombies_with_longer_waits_and_Standard_is_as_designed()
    {
        for (var seed = 1; seed <= 12; seed++)
        {
            // Both games of a pass use the same seed and so draw the same designed horde, which
            // lets the gentle values be checked as multiples of the standard ones: a horde of 12
            // becomes round(7.2) = 7.
            StartHorde("btnGentle", seed);
            var gentle = UB_Object_Manager.MyEnemyGenerator!;
            // Speed and wait are copied before the second StartHorde, after which
            // UB_Object_Manager holds the other game's zombies and generator.
            var gentleSpeed = UB_Object_Manager.Zombies[0].Owner.FindInParent<NavigationAgent>()!.Speed;
            var gentleWait = gentle.NextReleaseIn;
            StartHorde(null, seed);
            var standard = UB_Object_Manager.MyEnemyGenerator!;
            var standardSpeed = UB_Object_Manager.Zombies[0].Owner.FindInParent<NavigationAgent>()!.Speed;

            Assert.InRange(standard.HordeSize, 8, 17);
            Assert.Equal((int)MathF.Round(standard.HordeSize * 0.6f), gentle.HordeSize);
            Assert.Equal(standardSpeed * 0.8f, gentleSpeed, 4);
            // Within a frame: the two games took their first frames apart.
            Assert.Equal(standard.NextReleaseIn * 1.5, gentleWait, 0.1);
        }
    }

    [Theory]
    [InlineData(57.38404083251953f)]
    [InlineData(50.21218490600586f)]
    [InlineData(60f)]
    public void Standard_gives_back_the_designed_speed_and_wait_to_the_last_bit(float designed)
    {
        // Compared without a tolerance: a calculation for Standard that moved even the last bit of
        // the float would fail.
        Assert.Equal(designed, Difficulty.Standard.ZombieSpeed(designed));
        Assert.Equal(designed, Difficulty.Standard.ReleaseWait(designed));
    }

    [Fact]
    public void The_hud_tells_the_zombies_still_in_the_forest_and_when_the_next_may_come_out()
    {
        var (game, _) = StartHorde(null);
        var forest = game.Scene.FindObject("txtForest")!.Find<Text>()!;
        var generator = UB_Object_Manager.MyEnemyGenerator!;

        // One zombie is out as play starts, hence HordeSize - 1, and the next is a minute away.
        // After 20 seconds the count is the same and the wait reads 00:40.
        Assert.Equal($"{generator.HordeSize - 1} in the forest, next in 01:00", forest.Value);
        game.RunUntil(() => false, 20f);
        Assert.Equal($"{generator.HordeSize - 1} in the forest, next in 00:40", forest.Value);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("btnGentle")]
    public void The_time_to_the_next_release_counts_the_rest_after_an_emptied_forest(string? levelButton)
    {
        var (game, _) = StartHorde(levelButton);
        var generator = UB_Object_Manager.MyEnemyGenerator!;
        // Every zombie of the horde out (and off the field, so nobody dies): the next pass finds the forest empty and rests.
        UB_Object_Manager.ZombiePool.Clear();
        TakeReleasedOffTheField();
        // Half a second past the due release, so that pass has met the empty forest and the rest
        // is running before a new horde is made.
        game.RunUntil(() => false, generator.NextReleaseIn + 0.5f);
        generator.SetNewHorde();
        TakeReleasedOffTheField();

        // Taken while the rest is still running, so NextReleaseIn must include what is left of it.
        // The time measured until InForest drops, which marks a release, has to agree within 0.1
        // seconds.
        var predicted = generator.NextReleaseIn;
        var inForest = generator.InForest;
        var from = game.Clock.Now;
        Assert.True(game.RunUntil(() => generator.InForest < inForest, predicted + 5f));
        Assert.Equal(predicted, game.Clock.Now - from, 0.1);

        static void TakeReleasedOffTheField()
        {
            // The zombie's script sits below the object that carries its agent, so the parent is
            // switched off to take the whole zombie away.
            foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Parent!.SetActive(false);
        }
    }

    [Fact]
    public void The_level_row_of_the_options_is_kept_for_the_next_game_and_the_run_under_way_stays_at_its_level()
    {
        var play = DesktopInputTests.Reach("options");
        // The generator and its size are taken before the click, to show afterwards that the
        // running horde kept both its level and its size.
        var generator = UB_Object_Manager.MyEnemyGenerator!;
        var size = generator.HordeSize;

        play.Click("btnOptionsTabGame");
        play.Click("btnDifficulty");

        Assert.Equal("Hard", play.Game.Scene.FindObject("btnDifficulty")!.Find<Button>()!.Label);
        Assert.Equal("Hard", play.Run.Stored(Difficulty.StoredKey));
        Assert.Equal(Difficulty.Standard, generator.Difficulty);
        Assert.Equal(size, generator.HordeSize);
        play.Click("btnOptionsReset");
        Assert.Equal("Standard", play.Run.Stored(Difficulty.StoredKey));
        play.Key(KeyboardKey.Escape);
        Assert.True(play.IsShown("pnlPauseMenu"));
    }

    [Fact]
    public void The_level_row_before_a_game_applies_at_once_as_the_intros_buttons_do()
    {
        var play = DesktopInputTests.Reach("intro");
        play.Run.Canvas.BtnSettingsClicked();
        play.Frame();
        play.Input.Menus.OpenPauseMenu();
        play.Frame();
        play.Click("btnOptions");
        play.Click("btnOptionsTabGame");
        play.Click("btnDifficulty");
        // The row goes round: the first click leads from Standard to Hard, as in the test above,
        // and the second on to Gentle.
        play.Click("btnDifficulty");

        // No run is under way, so the generator takes the level at once, where in the test above
        // it stayed at Standard.
        Assert.Equal(Difficulty.Gentle, UB_Object_Manager.MyEnemyGenerator!.Difficulty);
        Assert.Equal(Difficulty.Gentle.Changes, play.Run.Text("txtLevelChanges"));
    }
}
