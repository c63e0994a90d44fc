namespace Timberhold.Tests.Ui;

/// <summary>The HUD and the panels say what holds them: the market's wait, a passing status line, where a new game's arrows came from.</summary>
[Collection("Registry")]
public sealed class HonestPanelsTests
{
    private static string DarkMarket(CampRun run) => run.Game.Scene.FindObject("btnMarketX")!.Find<Button>()!.Label;

    [Fact]
    public void The_dark_market_says_its_advert_is_loading_or_how_long_until_the_next_try()
    {
        var service = new ScriptedAdvertising();
        var run = new CampRun(service);
        run.StartNewGame();
        run.Tick();

        Assert.True(run.IsShown("btnMarketX"));
        Assert.False(run.IsShown("btnMarket"));
        Assert.Equal("Market\nad loading", DarkMarket(run));

        service.RewardedLoads[^1].Fail();
        run.Tick();
        Assert.Equal("Market\nad in 15 s", DarkMarket(run));
        run.Game.Run(5.5f);
        Assert.Equal("Market\nad in 10 s", DarkMarket(run));
        run.Game.Run(10f);
        Assert.Equal(2, service.RewardedLoads.Count);
        Assert.Equal("Market\nad loading", DarkMarket(run));

        run.DeliverRewardedAdvert();
        run.Tick();
        Assert.True(run.IsShown("btnMarket"));
        Assert.False(run.IsShown("btnMarketX"));
    }

    /// <summary>A status line about the game goes once read; what a survivor said stays, as the log it is.</summary>
    [Fact]
    public void A_status_line_clears_after_a_few_seconds_and_a_survivors_line_stays()
    {
        var run = new CampRun();
        run.StartNewGame();
        run.Click("btnPause");
        run.Click("btnPause");
        Assert.Equal("Game is resumed", run.Text("txtDisplay"));
        run.Game.Run(UB_UICanvas.StatusShownFor - 1f);
        Assert.Equal("Game is resumed", run.Text("txtDisplay"));
        run.Game.Run(1.5f);
        Assert.Equal("", run.Text("txtDisplay"));

        run.Click("btnAisa");
        var answer = run.Text("txtDisplay");
        Assert.Contains("Aisa: ", answer);
        run.Game.Run(UB_UICanvas.StatusShownFor + 2f);
        Assert.Equal(answer, run.Text("txtDisplay"));
    }

    /// <summary>A new game keeps the highest horde's arrows, as designed; the first report says so, and says nothing when there was none.</summary>
    [Theory]
    [InlineData(true, "\nThe camp keeps the 26 arrows it held at your highest horde.")]
    [InlineData(false, "")]
    public void A_new_games_report_says_where_its_arrows_came_from(bool stored, string note)
    {
        var run = stored
            ? new CampRun((StoredKeys.HighestHorde, "3"), (StoredKeys.HighestHordeResources, "4#0#1#2#1#26"))
            : new CampRun();
        run.Click("btnIntro");
        run.Click("btnIntro");
        run.Click("btnIntro");

        Assert.True(run.IsShown("pnlHorde"));
        Assert.Equal(stored ? 26 : 50, UB_Object_Manager.CampValues.Arrow);
        Assert.Equal(run.Generator.HordeSize + " zombies are approaching. Get ready." + note, run.Text("txtZombies"));
    }
}
