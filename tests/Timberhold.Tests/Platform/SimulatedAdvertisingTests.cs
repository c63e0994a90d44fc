using System.Collections.Concurrent;

namespace Timberhold.Tests.Platform;

public sealed class SimulatedAdvertisingTests
{
    private static readonly TimeSpan Shortest = TimeSpan.FromMilliseconds(5);
    private static readonly TimeSpan Longest = TimeSpan.FromMilliseconds(30);
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private static readonly AdRequest Request = new(new[] { "survival" });

    private readonly ScriptedDevice device = new();
    private readonly BlockingCollection<string> heard = new();

    private SimulatedAdvertising Service(double fillRate) => new(device, fillRate, Shortest, Longest);

    private string Next()
    {
        Assert.True(heard.TryTake(out var item, Patience), "no event arrived");
        return item;
    }

    private void Listen(IInterstitialAd advert)
    {
        var caller = Environment.CurrentManagedThreadId;
        advert.Loaded += () => heard.Add($"loaded elsewhere {Environment.CurrentManagedThreadId != caller}");
        advert.FailedToLoad += error => heard.Add($"failed {error.Message}");
        advert.Opening += () => heard.Add("opening");
        advert.Closed += () => heard.Add("closed");
    }

    [Fact]
    public void An_interstitial_loads_in_the_background_holds_the_game_while_open_and_closes_when_the_host_says()
    {
        var service = Service(fillRate: 1);
        service.SetPausesGameDuringFullScreenAdverts(true);
        var advert = service.CreateInterstitial("unit");
        Listen(advert);
        advert.Show();

        advert.Load(Request);
        Assert.False(advert.IsLoaded());
        Assert.Equal("loaded elsewhere True", Next());
        Assert.True(advert.IsLoaded());

        advert.Show();
        Assert.Equal("opening", Next());
        Assert.Equal(new SimulatedAdvert(AdvertKind.Interstitial, "unit"), service.FullScreen);
        Assert.True(service.HoldsGameStill);
        Assert.False(advert.IsLoaded());

        service.CloseFullScreen();
        Assert.Equal("closed", Next());
        Assert.Null(service.FullScreen);
        Assert.False(service.HoldsGameStill);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 1.0, "failed No network connection", "No network connection")]
    [InlineData(NetworkReachability.ViaLocalNetwork, 0.0, "failed No fill", "No fill")]
    [InlineData(NetworkReachability.ViaMobileData, 1.0, "loaded elsewhere True", "rewarded")]
    public void Loads_fail_without_a_network_or_when_the_fill_rate_says_so(NetworkReachability network, double fillRate, string interstitial, string rewarded)
    {
        device.Reachability = network;
        var service = Service(fillRate);
        var advert = service.CreateInterstitial("unit");
        Listen(advert);
        service.LoadRewardedInterstitial("rewarded", Request, (loaded, error) => heard.Add(error?.Message ?? "rewarded"));

        advert.Load(Request);

        Assert.Equal(new[] { interstitial, rewarded }.Order(), new[] { Next(), Next() }.Order());
    }

    [Fact]
    public void A_loaded_banner_shows_until_destroyed_and_one_destroyed_while_loading_never_shows()
    {
        var service = Service(fillRate: 1);
        var early = service.CreateBanner("early", AdSize.Banner, AdPosition.Bottom);
        early.Loaded += () => heard.Add("early loaded");
        early.Load(Request);
        early.Destroy();
        var banner = service.CreateBanner("banner", AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += () => heard.Add("loaded");

        banner.Load(Request);
        Assert.Equal("loaded", Next());
        Assert.Equal(new SimulatedAdvert(AdvertKind.Banner, "banner"), service.Banner);
        banner.Destroy();

        Assert.Null(service.Banner);
        Thread.Sleep(Longest * 2);
        Assert.Empty(heard);
    }

    [Fact]
    public void A_rewarded_advert_records_its_impression_on_showing_rewards_on_closing_and_shows_only_once()
    {
        var service = Service(fillRate: 1);
        IRewardedInterstitialAd? advert = null;
        service.LoadRewardedInterstitial("rewarded", Request, (loaded, _) =>
        {
            advert = loaded;
            heard.Add("ready");
        });
        Assert.Equal("ready", Next());
        advert!.ImpressionRecorded += () => heard.Add("impression");
        advert.Dismissed += () => heard.Add("dismissed");
        advert.FailedToPresent += error => heard.Add($"failed {error.Message}");

        advert.Show(_ => heard.Add("reward"));
        Assert.Equal("impression", Next());
        Assert.Equal(AdvertKind.RewardedInterstitial, service.FullScreen!.Kind);
        Assert.False(service.HoldsGameStill);
        service.CloseFullScreen();
        Assert.Equal("reward", Next());
        Assert.Equal("dismissed", Next());

        advert.Show(_ => heard.Add("reward"));
        Assert.Equal("failed Already shown", Next());
        Assert.Null(service.FullScreen);
    }
}
