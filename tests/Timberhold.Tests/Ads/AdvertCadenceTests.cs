/*
 * Plays the camp scene from its buttons against a scripted advertising service and checks when
 * each kind of advert is asked for, shown, rewarded or retried. Each test starts a horde, then
 * sets state in the static UB_Object_Manager or raises an event on the service, and runs frames so
 * that the game's own updates respond. The answers are read from the service's records, the
 * scene's objects and the camp's values. Because the registry is static, the class belongs to the
 * "Registry" collection, whose tests do not run in parallel with each other.
 */
using Timberhold.Scenes;

namespace Timberhold.Tests.Ads;

/// <summary>The placements over a run of the camp scene, driven through its buttons as a player would.</summary>
[Collection("Registry")]
public sealed class AdvertCadenceTests
{
    /// <summary>
    /// Held by the test as well as the game: the test raises load and show events on it, and reads
    /// back what the game asked for.
    /// </summary>
    private readonly ScriptedAdvertising service = new();
    private readonly Game game;

    public AdvertCadenceTests()
    {
        // The registry outlives a test, so what an earlier one left there is reset before the new
        // scene is built.
        UB_Object_Manager.ResetForProgramStart();
        game = AdvertGame.Create(service, CampScene.Build);
        Frame();
    }

    /// <summary>
    /// Looked up at each use, because playing again puts a different manager in the registry; a
    /// reference kept from before would be the old one.
    /// </summary>
    private UB_AdsManager Manager => UB_Object_Manager.MyAdsManager!;

    private void Frame() => game.Tick(TestGame.FrameTime);

    private void Click(string button) => game.ClickAndTick(button);

    private void StartFirstHorde() => game.StartHorde();

    [Fact]
    public void One_banner_per_run_at_its_first_horde_destroyed_at_the_end_and_asked_for_again_after_play_again()
    {
        Assert.Empty(service.Banners);
        StartFirstHorde();
        Assert.Single(service.Banners);
        Assert.Equal(AdSettings.BannerUnitId, service.Banners[0].UnitId);

        // A second horde is set up and its panel opened by hand, without killing the first;
        // starting it must leave the banner count at 1.
        UB_Object_Manager.MyEnemyGenerator!.SetNewHorde();
        UB_Object_Manager.MyUI!.DisplayHordeInfo();
        Click("btnHorde");
        Assert.Single(service.Banners);

        UB_Object_Manager.MyUI!.EndGame("Player");
        Assert.True(service.Banners[0].IsDestroyed);

        // Kept so that the wait below can tell when the new game's manager has replaced this one,
        // which takes some frames after the click.
        var firstManager = Manager;
        Click("btnPlayAgain");
        Assert.True(game.RunUntil(() => Manager != firstManager, 2f));
        StartFirstHorde();
        Assert.Equal(2, service.Banners.Count);
        Assert.False(service.Banners[1].IsDestroyed);
    }

    /// <summary>Who died and what killed them are on screen, and have been long enough to read, before the end's advert.</summary>
    [Theory]
    [InlineData(true, "Player", "Player is dead", "You were killed by a zombie.", 1)]
    [InlineData(true, "Mona", "Mona is dead", "Mona was killed by a zombie, with no syrup left to bring them back.", 1)]
    [InlineData(false, "Mona", "Mona is dead", "Mona was killed by a zombie, with no syrup left to bring them back.", 0)]
    public void The_end_of_the_game_tells_who_died_before_an_interstitial_shown_only_if_one_has_loaded(
        bool loaded, string died, string title, string message, int shown)
    {
        StartFirstHorde();
        // The advert is requested by hand, so entry 0 exists in all three cases; only the loaded
        // flag decides whether it can be shown.
        Manager.RequestAndLoadInterstitialAd();
        if (loaded) service.Interstitials[0].RaiseLoaded();
        Frame();

        UB_Object_Manager.MyUI!.EndGame(died);
        Frame();

        Assert.Equal(0, service.Interstitials[0].ShowCount);
        Assert.True(game.Scene.FindObject("pnlEnd")!.IsActiveInHierarchy);
        Assert.Equal(title, game.Scene.FindObject("txtEnd")!.Find<Text>()!.Value);
        Assert.EndsWith(message, game.Scene.FindObject("txtDisplay")!.Find<Text>()!.Value);
        // The two runs straddle the reading time: half a second short of it nothing is shown, and
        // one more second passes it by about half a second.
        game.Run(UB_UICanvas.DeathReadFor - 0.5f);
        Assert.Equal(0, service.Interstitials[0].ShowCount);
        game.Run(1f);
        Assert.Equal(shown, service.Interstitials[0].ShowCount);
    }

    [Fact]
    public void Watching_a_held_rewarded_advert_from_the_market_panel_adds_20_arrows_with_its_impression()
    {
        StartFirstHorde();
        Manager.RequestAndLoadRewardedInterstitialAd();
        // Starting the horde already asks for a rewarded advert, so the last load is taken, the
        // one that belongs to the latest request.
        var advert = service.RewardedLoads[^1].Complete();
        Frame();
        var arrows = UB_Object_Manager.CampValues.Arrow;

        UB_Object_Manager.MyUI!.DisplayAds();
        Click("btnWatchAds");
        Assert.Equal(1, advert.ShowCount);
        // The market panel holds time at 0; choosing to watch sets it back to 1 even before the
        // advert is dismissed.
        Assert.Equal(1f, game.Clock.TimeScale);
        advert.RaiseImpression();
        advert.RaiseDismissed();
        Frame();

        Assert.Equal(arrows + 20, UB_Object_Manager.CampValues.Arrow);
        Assert.False(Manager.IsRewardedAdReady());
    }

    [Fact]
    public void A_horde_cleared_before_any_interstitial_loaded_shows_none_and_the_report_as_usual()
    {
        StartFirstHorde();
        game.Run(1f);
        Manager.RequestAndLoadInterstitialAd();
        // Setting the kill count to the horde's size is enough for the next frame to treat the
        // horde as cleared; no zombie has to die. The interstitial is still loading at that point.
        UB_Object_Manager.KilledZombiesInHorde = UB_Object_Manager.MyEnemyGenerator!.HordeSize;

        Frame();

        Assert.Equal(0, service.Interstitials[0].ShowCount);
        Assert.True(game.Scene.FindObject("pnlHorde")!.IsActiveInHierarchy);
    }

    /// <summary>The market button is left as it is while the clock stands between hordes, and follows the advert again once the next horde runs.</summary>
    [Fact]
    public void Between_hordes_the_market_button_waits_for_the_clock()
    {
        StartFirstHorde();
        var market = game.Scene.FindObject("btnMarket")!;
        var shut = game.Scene.FindObject("btnMarketX")!;
        Assert.False(market.IsActive);

        UB_Object_Manager.KilledZombiesInHorde = UB_Object_Manager.MyEnemyGenerator!.HordeSize;
        Frame();
        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.True(game.Scene.FindObject("pnlHorde")!.IsActiveInHierarchy);
        // The load finishes while the clock stands. Three seconds later the advert is ready, yet
        // the buttons have not changed, so readiness alone does not open the market.
        service.RewardedLoads.Single().Complete();
        game.Run(3f);
        Assert.True(Manager.IsRewardedAdReady());
        Assert.False(market.IsActive);
        Assert.True(shut.IsActive);

        Click("btnHorde");
        Frame();
        Assert.True(market.IsActive);
        Assert.False(shut.IsActive);
    }

    /// <summary>
    /// Only the failure event is raised, with no impression, so the arrow count must stay as it
    /// was. The held advert is given up, and within a second a second load stands beside the one
    /// made at the horde's start.
    /// </summary>
    [Fact]
    public void A_rewarded_advert_that_fails_to_present_gives_no_arrows_and_a_new_one_is_asked_for()
    {
        StartFirstHorde();
        var advert = service.RewardedLoads.Single().Complete();
        Frame();
        var arrows = UB_Object_Manager.CampValues.Arrow;

        Click("btnMarket");
        Click("btnWatchAds");
        Assert.Equal(1, advert.ShowCount);
        advert.RaiseFailedToPresent();
        game.Run(1f);

        Assert.Equal(arrows, UB_Object_Manager.CampValues.Arrow);
        Assert.False(Manager.IsRewardedAdReady());
        Assert.Equal(2, service.RewardedLoads.Count);
    }

    [Fact]
    public void A_failed_rewarded_load_is_asked_again_after_a_growing_wait_that_counts_only_while_the_clock_runs()
    {
        StartFirstHorde();
        // No zombie ends the game while the minutes of waiting pass.
        UB_Object_Manager.ZombiePool.Clear();
        // Zombies already out are switched off from their root object; clearing the pool above
        // does not touch those.
        foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Root.SetActive(false);
        service.RewardedLoads.Single().Fail();
        Frame();

        // The first wait is 15 game seconds; time held still (the pause) does not count.
        game.Run(14f);
        Assert.Single(service.RewardedLoads);
        // The same button pauses and resumes. Of the 36 seconds run around it only 14 + 2 count,
        // which passes the 15-second wait; had the pause counted, the retry would have come during
        // the 20.
        Click("btnPause");
        game.Run(20f);
        Assert.Single(service.RewardedLoads);
        Click("btnPause");
        game.Run(2f);
        Assert.Equal(2, service.RewardedLoads.Count);

        // Nothing more is asked while that load is pending; its failure doubles the wait.
        game.Run(5f);
        Assert.Equal(2, service.RewardedLoads.Count);
        service.RewardedLoads[1].Fail();
        Frame();
        // The doubled wait is 30 seconds: at 29 there are still two loads, and at 31 there is a
        // third.
        game.Run(29f);
        Assert.Equal(2, service.RewardedLoads.Count);
        game.Run(2f);
        // Confirms that the horde was still running, since a stopped clock would have held the
        // wait back.
        Assert.True(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(3, service.RewardedLoads.Count);

        // A fill ends the retries and the market opens.
        service.RewardedLoads[2].Complete();
        game.Run(1f);
        Assert.True(game.Scene.FindObject("btnMarket")!.IsActive);
        // Long enough to outlast another doubling, to 60 seconds, so a retry still pending would
        // show up as a fourth load.
        game.Run(120f);
        Assert.Equal(3, service.RewardedLoads.Count);
    }

    [Fact]
    public void Watching_with_no_rewarded_advert_shows_nothing_and_play_resumes()
    {
        // The horde's start asks for a rewarded advert, but the test never completes that load, so
        // none is held when the button is clicked.
        StartFirstHorde();
        var arrows = UB_Object_Manager.CampValues.Arrow;

        UB_Object_Manager.MyUI!.DisplayAds();
        Assert.Equal(0f, game.Clock.TimeScale);
        Click("btnWatchAds");

        Assert.Equal(1f, game.Clock.TimeScale);
        Assert.DoesNotContain("rewarded show", service.Calls);
        Assert.Equal(arrows, UB_Object_Manager.CampValues.Arrow);
    }
}
