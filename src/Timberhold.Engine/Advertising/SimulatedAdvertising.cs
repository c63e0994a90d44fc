namespace Timberhold.Engine.Advertising;

public enum AdvertKind
{
    Banner,
    Interstitial,
    RewardedInterstitial,
}

/// <summary>An advert the host draws: a strip at the bottom for a banner, a full-screen card with a close button otherwise.</summary>
public sealed record SimulatedAdvert(AdvertKind Kind, string UnitId);

/// <summary>
/// Stands in for a mobile advertising network on the desktop. Each load (and the start-up) completes
/// after a delay drawn from the random source, on the scheduler's clock; it fails without a network,
/// and otherwise succeeds at the fill rate. Completions and events run on the thread that advances
/// the scheduler. The host draws <see cref="Banner"/> and <see cref="FullScreen"/>, closes the
/// full-screen advert through <see cref="CloseFullScreen"/> and does not run the game while
/// <see cref="HoldsGameStill"/>.
/// </summary>
public sealed class SimulatedAdvertising : IAdvertisingService
{
    public const double DefaultFillRate = 0.9;
    public const float DefaultShortestDelay = 0.4f;
    public const float DefaultLongestDelay = 1.6f;

    private static readonly AdReward WatchedReward = new("reward", 1);

    private readonly IDevice device;
    private readonly SteppedScheduler scheduler;
    private readonly IRandomSource random;
    private readonly double fillRate;
    private readonly float shortestDelay;
    private readonly float longestDelay;
    private bool pausesGame;
    private SimulatedBanner? shownBanner;
    private FullScreenAdvert? open;

    /// <param name="fillRate">Share of loads that succeed while the network is reachable, in [0, 1].</param>
    /// <param name="shortestDelay">Seconds on the scheduler's clock that a load takes at least; <paramref name="longestDelay"/> at most.</param>
    public SimulatedAdvertising(IDevice device, SteppedScheduler scheduler, IRandomSource random, double fillRate = DefaultFillRate,
        float shortestDelay = DefaultShortestDelay, float longestDelay = DefaultLongestDelay)
    {
        this.device = device;
        this.scheduler = scheduler;
        this.random = random;
        this.fillRate = Math.Clamp(fillRate, 0.0, 1.0);
        this.shortestDelay = shortestDelay;
        this.longestDelay = Math.Max(shortestDelay, longestDelay);
    }

    /// <summary>The banner on screen, if one has loaded and not been destroyed.</summary>
    public SimulatedAdvert? Banner => shownBanner?.Advert;

    /// <summary>The full-screen advert that is open, if any.</summary>
    public SimulatedAdvert? FullScreen => open?.Advert;

    /// <summary>A full-screen advert is open and the game asked to stand still meanwhile.</summary>
    public bool HoldsGameStill => pausesGame && open is not null;

    /// <summary>Loads asked for, the start-up's included.</summary>
    public int Loads { get; private set; }

    /// <summary>Loads that came back with an advert.</summary>
    public int Fills { get; private set; }

    /// <summary>Full-screen adverts opened.</summary>
    public int FullScreenShown { get; private set; }

    /// <summary>Rewarded adverts that recorded an impression.</summary>
    public int Impressions { get; private set; }

    /// <summary>The viewer closed the full-screen advert (the host's close button).</summary>
    public void CloseFullScreen()
    {
        var closing = open;
        open = null;
        closing?.OnClosed();
    }

    public void SetPausesGameDuringFullScreenAdverts(bool pauses) => pausesGame = pauses;

    /// <summary>The simulation serves test adverts only, so the configuration changes nothing.</summary>
    public void SetRequestConfiguration(AdRequestConfiguration configuration) { }

    public void Initialize(Action onComplete) => LoadLater(_ => onComplete());

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new SimulatedBanner(this, unitId);

    public IInterstitialAd CreateInterstitial(string unitId) => new SimulatedInterstitial(this, unitId);

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onComplete) =>
        LoadLater(error =>
        {
            if (error is null) onComplete(new SimulatedRewarded(this, unitId), null);
            else onComplete(null, error);
        });

    /// <summary>After the drawn delay: null for a fill, or why nothing came.</summary>
    private void LoadLater(Action<AdError?> complete)
    {
        Loads++;
        scheduler.After(random.Range(shortestDelay, longestDelay), () =>
        {
            if (device.Reachability == NetworkReachability.NotReachable) complete(new AdError("No network connection"));
            else if (random.Range(0f, 1f) >= fillRate) complete(new AdError("No fill"));
            else
            {
                Fills++;
                complete(null);
            }
        });
    }

    /// <summary>Opens the advert unless another one is open; false if it could not.</summary>
    private bool TryOpen(FullScreenAdvert advert)
    {
        if (open is not null) return false;
        open = advert;
        FullScreenShown++;
        return true;
    }

    private abstract class FullScreenAdvert(SimulatedAdvert advert)
    {
        public SimulatedAdvert Advert { get; } = advert;

        public abstract void OnClosed();
    }

    private sealed class SimulatedBanner(SimulatedAdvertising service, string unitId) : IBannerAd
    {
        private bool destroyed;

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;

        // A simulated strip cannot be clicked through, so it never opens a page.
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }

        public SimulatedAdvert Advert { get; } = new(AdvertKind.Banner, unitId);

        public void Load(AdRequest request) => service.LoadLater(error =>
        {
            if (destroyed) return;
            if (error is not null)
            {
                FailedToLoad?.Invoke(error);
                return;
            }
            service.shownBanner = this;
            Loaded?.Invoke();
        });

        public void Destroy()
        {
            destroyed = true;
            if (service.shownBanner == this) service.shownBanner = null;
        }
    }

    private sealed class SimulatedInterstitial(SimulatedAdvertising service, string unitId)
        : FullScreenAdvert(new SimulatedAdvert(AdvertKind.Interstitial, unitId)), IInterstitialAd
    {
        private bool loaded;
        private bool destroyed;

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;

        public void Load(AdRequest request) => service.LoadLater(error =>
        {
            if (destroyed) return;
            loaded = error is null;
            if (error is null) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error);
        });

        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded || destroyed || !service.TryOpen(this)) return;
            loaded = false;
            Opening?.Invoke();
        }

        public void Destroy()
        {
            destroyed = true;
            loaded = false;
            if (service.open == this) service.open = null;
        }

        public override void OnClosed() => Closed?.Invoke();
    }

    private sealed class SimulatedRewarded(SimulatedAdvertising service, string unitId)
        : FullScreenAdvert(new SimulatedAdvert(AdvertKind.RewardedInterstitial, unitId)), IRewardedInterstitialAd
    {
        private Action<AdReward>? onReward;
        private bool shown;

        public event Action? Dismissed;
        public event Action<AdError>? FailedToPresent;
        public event Action? ImpressionRecorded;

        public void Show(Action<AdReward> reward)
        {
            // An advert is good for one showing, like a real network's.
            var presentable = !shown && service.TryOpen(this);
            if (!presentable)
            {
                FailedToPresent?.Invoke(new AdError(shown ? "Already shown" : "Another advert is open"));
                return;
            }
            shown = true;
            onReward = reward;
            service.Impressions++;
            ImpressionRecorded?.Invoke();
        }

        public override void OnClosed()
        {
            onReward?.Invoke(WatchedReward);
            Dismissed?.Invoke();
        }
    }
}
