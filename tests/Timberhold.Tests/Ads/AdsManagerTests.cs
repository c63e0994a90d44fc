
/*
 * Checks how UB_AdsManager drives the advertising service, with ScriptedAdvertising in the
 * network's place. Each test starts from a reset registry and a game that has run one frame, asks
 * the manager for adverts, raises outcomes by hand and then inspects the service's call log, the
 * manager's readiness or the arrow count. Many tests need a Frame call between raising an outcome
 * and seeing its effect, because the manager applies callbacks on the game's main thread at the
 * next frame.
 */
namespace Timberhold.Tests.Ads;

/// <summary>
/// The registry is static state shared by the whole process. Tests in one xUnit collection do not
/// run in parallel with each other, so they cannot reset it under one another.
/// </summary>
[Collection("Registry")]
public sealed class AdsManagerTests
{
    private readonly ScriptedAdvertising service = new();
    private readonly Game game;

    public AdsManagerTests()
    {
        // The reset comes before the game is created, so the new manager registers into a clean
        // registry and arrows start from their initial value.
        UB_Object_Manager.ResetForProgramStart();
        game = AdvertGame.Create(service, AdvertGame.ManagerOnly);
        game.Tick(TestGame.FrameTime);
    }

    /// <summary>
    /// Looked up on each use rather than stored, because reloading the scene puts a different
    /// manager in the registry.
    /// </summary>
    private UB_AdsManager Manager => UB_Object_Manager.MyAdsManager!;

    private static int Arrows => UB_Object_Manager.CampValues.Arrow;

    private void Frame() => game.Tick(TestGame.FrameTime);

    [Fact]
    public void Creation_registers_the_manager_and_sets_the_service_up_in_order_without_waiting_for_it()
    {
        Assert.Same(game.Scene.FindObject("AdsManager")!.Find<UB_AdsManager>(), UB_Object_Manager.MyAdsManager);
        Assert.Equal(new[]
        {
            "pause during full screen True",
            "configure test devices SIMULATOR,timberhold-test-device-1 child-directed unspecified",
            "initialize",
        }, service.Calls);

        // A request before the service has reported that it is ready still goes out.
        Manager.RequestAndLoadInterstitialAd();
        Assert.Equal("interstitial load survival", service.Calls[^1]);
        // Invoking the completion late also shows that it was handed over and that running it does
        // not throw.
        service.InitializationCompletion!();
    }

    [Fact]
    public void A_second_banner_request_destroys_the_first_before_making_the_new_one_at_the_bottom()
    {
        Manager.RequestBannerAd();
        Manager.RequestBannerAd();
        Manager.DestroyBannerAd();
        Manager.DestroyBannerAd();

        // Skip(3) leaves out the three setup calls made during creation. Two requests and two
        // destroys log only two "banner destroy" lines: one from the second request and one from
        // the first DestroyBannerAd, while the last call finds nothing to destroy.
        Assert.Equal(new[]
        {
            "banner timberhold-desktop-banner-1 Banner Bottom", "banner load survival",
            "banner destroy",
            "banner timberhold-desktop-banner-1 Banner Bottom", "banner load survival",
            "banner destroy",
        }, service.Calls.Skip(3));
        Assert.All(service.Banners, banner => Assert.True(banner.IsDestroyed));
    }

    [Fact]
    public void Banner_and_interstitial_events_raise_the_notification_hooks_on_the_main_thread_at_the_next_frame()
    {
        var heard = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        // The thread is compared when the hook runs, so "loaded True" in the expected list means
        // it ran on the test's own thread.
        Manager.OnAdLoadedEvent += () => heard.Add($"loaded {Environment.CurrentManagedThreadId == mainThread}");
        Manager.OnAdFailedToLoadEvent += () => heard.Add("failed");
        Manager.OnAdOpeningEvent += () => heard.Add("opening");
        Manager.OnAdClosedEvent += () => heard.Add("closed");
        Manager.RequestBannerAd();
        Manager.RequestAndLoadInterstitialAd();
        var banner = service.Banners[0];
        var interstitial = service.Interstitials[0];

        var worker = new Thread(() =>
        {
            banner.RaiseLoaded();
            banner.RaiseOpening();
            banner.RaiseClosed();
            interstitial.RaiseFailedToLoad();
        });
        worker.Start();
        worker.Join();
        // Join guarantees that all four events have been raised by now, so an empty list proves
        // they were held back and not merely slow to arrive.
        Assert.Empty(heard);
        Frame();

        // The order matches the order of raising, even though the events come from two different
        // adverts.
        Assert.Equal(new[] { "loaded True", "opening", "closed", "failed" }, heard);
    }

    [Fact]
    public void An_interstitial_is_shown_only_once_loaded_and_a_new_request_replaces_the_old_one()
    {
        Manager.ShowInterstitialAd();
        Assert.False(Manager.IsInterAdsReady());

        Manager.RequestAndLoadInterstitialAd();
        var first = service.Interstitials[0];
        // Requested but not yet loaded, so the manager must not pass this Show on to the advert.
        Manager.ShowInterstitialAd();
        Assert.Equal(0, first.ShowCount);

        first.RaiseLoaded();
        Assert.True(Manager.IsInterAdsReady());
        Manager.ShowInterstitialAd();
        // The first Show used up the load, so this second one must not reach the advert and
        // ShowCount stays at 1.
        Manager.ShowInterstitialAd();
        Assert.Equal(1, first.ShowCount);
        Assert.False(Manager.IsInterAdsReady());

        Manager.RequestAndLoadInterstitialAd();
        Assert.True(first.IsDestroyed);
        Assert.Equal(2, service.Interstitials.Count);
        Manager.DestroyInterstitialAd();
        Assert.True(service.Interstitials[1].IsDestroyed);
        Assert.False(Manager.IsInterAdsReady());
    }

    /// <summary>
    /// The camp starts with 50 arrows, so an impression gives 50 + 20 = 70, while an advert that
    /// fails to present leaves 50.
    /// </summary>
    [Theory]
    [InlineData(true, 70)]
    [InlineData(false, 50)]
    public void A_rewarded_advert_adds_20_arrows_on_impression_and_is_dropped_when_it_ends(bool recordsImpression, int arrowsAfter)
    {
        Manager.RequestAndLoadRewardedInterstitialAd();
        Assert.Equal("rewarded load timberhold-desktop-rewarded-interstitial-1 survival", service.Calls[^1]);
        var advert = service.RewardedLoads[0].Complete();
        // The load callback has already run inside Complete, yet the advert is not ready until the
        // next frame takes it over.
        Assert.False(Manager.IsRewardedAdReady());
        Frame();
        Assert.True(Manager.IsRewardedAdReady());

        Manager.ShowRewardedInterstitialAd();
        Assert.Equal(1, advert.ShowCount);
        if (recordsImpression)
        {
            advert.RaiseImpression();
            advert.RaiseDismissed();
        }
        else
        {
            advert.RaiseFailedToPresent();
        }
        Frame();

        Assert.Equal(arrowsAfter, Arrows);
        Assert.False(Manager.IsRewardedAdReady());
        // The advert was dropped when it ended, so another Show must leave its count at 1.
        Manager.ShowRewardedInterstitialAd();
        Assert.Equal(1, advert.ShowCount);
    }

    [Fact]
    public void A_failed_rewarded_load_holds_nothing_and_is_not_retried()
    {
        Manager.RequestAndLoadRewardedInterstitialAd();
        service.RewardedLoads[0].Fail();
        // Runs the game on well past the failure to give any retry a chance to appear;
        // Assert.Single then shows that only the first request was made.
        game.Run(10f);

        Assert.False(Manager.IsRewardedAdReady());
        Manager.ShowRewardedInterstitialAd();
        Assert.Single(service.RewardedLoads);
        Assert.Equal(50, Arrows);
    }

    [Fact]
    public void Rewarded_events_from_a_background_thread_change_the_camp_only_on_the_main_thread()
    {
        Manager.RequestAndLoadRewardedInterstitialAd();
        ScriptedAdvertising.ScriptedRewarded? advert = null;
        var worker = new Thread(() => advert = service.RewardedLoads[0].Complete());
        worker.Start();
        // Join makes sure the worker has assigned advert before this thread uses it.
        worker.Join();
        Assert.False(Manager.IsRewardedAdReady());
        Frame();
        Manager.ShowRewardedInterstitialAd();

        worker = new Thread(() => advert!.RaiseImpression());
        worker.Start();
        worker.Join();
        // The impression has been raised but no frame has run since, so the 20 arrows must not be
        // there yet.
        Assert.Equal(50, Arrows);
        Frame();

        Assert.Equal(70, Arrows);
    }

    [Fact]
    public void Callbacks_that_arrive_after_the_managers_scene_was_unloaded_change_nothing()
    {
        var oldManager = Manager;
        var heard = 0;
        oldManager.OnAdLoadedEvent += () => heard++;
        oldManager.RequestAndLoadRewardedInterstitialAd();
        oldManager.RequestAndLoadInterstitialAd();
        Frame();
        var pendingReward = service.RewardedLoads[0];
        var interstitial = service.Interstitials[0];
        // The first rewarded request stays unanswered while this second one is completed and
        // shown. That leaves three kinds of late callback to try: a pending load, an impression
        // from a shown advert and an interstitial load.
        oldManager.RequestAndLoadRewardedInterstitialAd();
        var heldAdvert = service.RewardedLoads[1].Complete();
        Frame();
        oldManager.ShowRewardedInterstitialAd();

        game.LoadSceneAsync(0);
        Frame();
        // Confirms that the reload really replaced the manager; otherwise the callbacks below
        // would reach one that is still alive.
        Assert.NotSame(oldManager, Manager);

        pendingReward.Complete();
        heldAdvert.RaiseImpression();
        interstitial.RaiseLoaded();
        game.Run(1f);

        // The late impression would have made this 70 had it still counted.
        Assert.Equal(50, Arrows);
        Assert.Equal(0, heard);
        // Manager is the new one here, so this checks that the old manager's late advert did not
        // end up in its successor.
        Assert.False(Manager.IsRewardedAdReady());
    }
}
