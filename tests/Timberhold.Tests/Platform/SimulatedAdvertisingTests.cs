
/*
 * Tests of the simulated advertising service, which answers load requests after a random delay and
 * lets the host close full-screen adverts. Nothing here waits for real time: the tests move a
 * SteppedScheduler forward, and callbacks add short words to one shared list, which Next takes
 * from the front. The order of events is thus checked by reading the list step by step. The
 * network state comes from a scripted device, and delays and fills come from a seeded random
 * source.
 */
namespace Timberhold.Tests.Platform;

public sealed class SimulatedAdvertisingTests
{
    private const float Shortest = 0.4f;
    private const float Longest = 1.6f;
    /// <summary>
    /// Steps of a thirtieth of a second. An answer is noticed at the end of the frame it falls in,
    /// so measured delays can exceed the true one by up to this much.
    /// </summary>
    private const float Frame = 1f / 30f;
    private static readonly AdRequest Request = new(new[] { "survival" });

    private readonly ScriptedDevice device = new();
    private readonly SteppedScheduler scheduler = new();
    private readonly List<string> heard = new();

    /// <summary>
    /// A fill rate of 1 fills each load that has a network and 0 fills none, so tests that need a
    /// certain outcome use these ends of the range.
    /// </summary>
    private SimulatedAdvertising Service(double fillRate, int seed = 1) => new(device, scheduler, new SeededRandom(seed), fillRate, Shortest, Longest);

    /// <summary>Host frames pass until something is heard; the host seconds that took.</summary>
    private float FramesUntilHeard(float most = 5f)
    {
        var waited = 0f;
        while (heard.Count == 0 && waited < most)
        {
            scheduler.Advance(Frame);
            waited += Frame;
        }
        return waited;
    }

    /// <summary>
    /// Takes the oldest event off the list and moves time only when the list is empty. An
    /// unexpected earlier event is therefore returned first and fails the caller's comparison.
    /// </summary>
    private string Next()
    {
        if (heard.Count == 0) FramesUntilHeard();
        Assert.NotEmpty(heard);
        var first = heard[0];
        heard.RemoveAt(0);
        return first;
    }

    private void Listen(IInterstitialAd advert)
    {
        advert.Loaded += () => heard.Add("loaded");
        advert.FailedToLoad += error => heard.Add($"failed {error.Message}");
        advert.Opening += () => heard.Add("opening");
        advert.Closed += () => heard.Add("closed");
    }

    [Fact]
    public void An_interstitial_loads_after_a_delay_holds_the_game_while_open_and_closes_when_the_host_says()
    {
        var service = Service(fillRate: 1);
        service.SetPausesGameDuringFullScreenAdverts(true);
        var advert = service.CreateInterstitial("unit");
        Listen(advert);
        // Showing before anything is loaded must do nothing. Any event from it would already be in
        // the list, and the wait measured below would be 0, under the shortest delay.
        advert.Show();

        advert.Load(Request);
        Assert.False(advert.IsLoaded());
        // Time moves in whole frames, so an answer due at 1.6 seconds may be seen up to one frame
        // later, hence the extra Frame.
        Assert.InRange(FramesUntilHeard(), Shortest, Longest + Frame);
        Assert.Equal("loaded", Next());
        Assert.True(advert.IsLoaded());

        advert.Show();
        Assert.Equal("opening", Next());
        Assert.Equal(new SimulatedAdvert(AdvertKind.Interstitial, "unit"), service.FullScreen);
        Assert.True(service.HoldsGameStill);
        // Showing uses up the loaded advert; another Load is needed before it could be shown
        // again.
        Assert.False(advert.IsLoaded());

        service.CloseFullScreen();
        Assert.Equal("closed", Next());
        Assert.Null(service.FullScreen);
        Assert.False(service.HoldsGameStill);
        Assert.Equal((1, 1, 1), (service.Loads, service.Fills, service.FullScreenShown));
        // Lets the longest delay pass, to show that closing does not start another load or repeat
        // an event.
        scheduler.Advance(Longest);
        Assert.Empty(heard);
    }

    [Theory]
    [InlineData(NetworkReachability.NotReachable, 1.0, "failed No network connection", "No network connection")]
    [InlineData(NetworkReachability.ViaLocalNetwork, 0.0, "failed No fill", "No fill")]
    [InlineData(NetworkReachability.ViaMobileData, 1.0, "loaded", "rewarded")]
    public void Loads_fail_without_a_network_or_when_the_fill_rate_says_so(NetworkReachability network, double fillRate, string interstitial, string rewarded)
    {
        device.Reachability = network;
        var service = Service(fillRate);
        var advert = service.CreateInterstitial("unit");
        Listen(advert);
        // A null error means that the load was filled, so the word "rewarded" in the list stands
        // for success.
        service.LoadRewardedInterstitial("rewarded", Request, (loaded, error) => heard.Add(error?.Message ?? "rewarded"));

        advert.Load(Request);
        // One step as long as the longest delay is enough for both answers, whatever delays were
        // drawn.
        scheduler.Advance(Longest);

        // Both sides are sorted because each load has its own random delay and either may answer
        // first.
        Assert.Equal(new[] { interstitial, rewarded }.Order(), heard.Order());
    }

    [Fact]
    public void The_network_is_asked_when_the_answer_comes_not_when_the_load_was_asked()
    {
        var service = Service(fillRate: 1);
        var advert = service.CreateInterstitial("unit");
        Listen(advert);
        advert.Load(Request);

        // Changed between the request and its answer, so the load fails even though a network was
        // there when it was asked for.
        device.Reachability = NetworkReachability.NotReachable;
        scheduler.Advance(Longest);

        Assert.Equal(new[] { "failed No network connection" }, heard);
    }

    [Fact]
    public void A_seed_gives_the_same_delays_and_fills_every_time_and_another_seed_others()
    {
        List<(string, int)> Answers(int seed)
        {
            // Each run gets a scheduler and random source of its own, so nothing carries over from
            // an earlier run into the comparison.
            var local = new SteppedScheduler();
            var service = new SimulatedAdvertising(device, local, new SeededRandom(seed), fillRate: 0.5, Shortest, Longest);
            var answers = new List<(string, int)>();
            var frame = 0;
            // The callback reads frame when it runs, not when it is created, so each answer is
            // stored with the frame in which it came. The list thus records delays and order as
            // well as outcomes.
            for (var i = 0; i < 20; i++)
                service.LoadRewardedInterstitial("unit", Request, (loaded, error) => answers.Add((error?.Message ?? "filled", frame)));
            // Sixty frames make two seconds, more than the longest delay of 1.6, so all twenty
            // loads have answered by the end.
            for (; frame < 60; frame++) local.Advance(Frame);
            return answers;
        }

        var first = Answers(5);
        Assert.Equal(20, first.Count);
        Assert.Equal(first, Answers(5));
        Assert.NotEqual(first, Answers(6));
        Assert.Contains(first, answer => answer.Item1 == "filled");
        Assert.Contains(first, answer => answer.Item1 == "No fill");
    }

    [Fact]
    public void A_loaded_banner_shows_until_destroyed_and_one_destroyed_while_loading_never_shows()
    {
        var service = Service(fillRate: 1);
        var early = service.CreateBanner("early", AdSize.Banner, AdPosition.Bottom);
        early.Loaded += () => heard.Add("early loaded");
        early.Load(Request);
        // Destroyed while its answer is still pending. If that answer came after all, "early
        // loaded" would turn up in Next or be left in the list at the end.
        early.Destroy();
        var banner = service.CreateBanner("banner", AdSize.Banner, AdPosition.Bottom);
        banner.Loaded += () => heard.Add("loaded");

        banner.Load(Request);
        Assert.Equal("loaded", Next());
        Assert.Equal(new SimulatedAdvert(AdvertKind.Banner, "banner"), service.Banner);
        banner.Destroy();

        Assert.Null(service.Banner);
        scheduler.Advance(Longest);
        Assert.Empty(heard);
        // Nothing may remain scheduled, neither for the destroyed banner nor as a later refresh of
        // the shown one.
        Assert.Equal(0, scheduler.Pending);
    }

    [Fact]
    public void A_rewarded_advert_records_its_impression_on_showing_rewards_on_closing_and_shows_only_once()
    {
        var service = Service(fillRate: 1);
        IRewardedInterstitialAd? advert = null;
        // The advert exists only once the callback has run, so Next must bring "ready" before the
        // handlers can be attached.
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
        // This test did not switch on pausing during full-screen adverts, so the game is not held
        // although one is open.
        Assert.False(service.HoldsGameStill);
        service.CloseFullScreen();
        // The reward must come before the dismissal, so that a game resuming on Dismissed already
        // has it.
        Assert.Equal("reward", Next());
        Assert.Equal("dismissed", Next());

        // The advert is used up; a second Show reports a failure, opens nothing and leaves the
        // impression count at 1.
        advert.Show(_ => heard.Add("reward"));
        Assert.Equal("failed Already shown", Next());
        Assert.Null(service.FullScreen);
        Assert.Equal(1, service.Impressions);
    }

    [Fact]
    public void Start_up_completes_on_the_schedulers_clock()
    {
        var service = Service(fillRate: 1);
        service.Initialize(() => heard.Add("started"));
        // The callback must not run inside Initialize itself, only when the scheduler's time moves
        // on.
        Assert.Empty(heard);
        Assert.InRange(FramesUntilHeard(), Shortest, Longest + Frame);
        Assert.Equal(new[] { "started" }, heard);
    }
}
