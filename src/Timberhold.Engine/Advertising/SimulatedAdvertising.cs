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
/// Stands in for a mobile advertising network on the desktop. Loads complete on a background thread
/// after a short random delay; they fail without a network, and otherwise succeed at the fill rate.
/// The host draws <see cref="Banner"/> and <see cref="FullScreen"/>, closes the full-screen advert
/// through <see cref="CloseFullScreen"/> and does not run the game while <see cref="HoldsGameStill"/>.
/// </summary>
public sealed class SimulatedAdvertising : IAdvertisingService
{
    public const double DefaultFillRate = 0.9;

    private static readonly TimeSpan DefaultShortestDelay = TimeSpan.FromSeconds(0.4);
    private static readonly TimeSpan DefaultLongestDelay = TimeSpan.FromSeconds(1.6);
    private static readonly AdReward WatchedReward = new("reward", 1);

    private readonly object gate = new();
    private readonly IDevice device;
    private readonly double fillRate;
    private readonly TimeSpan shortestDelay;
    private readonly TimeSpan longestDelay;
    private bool pausesGame;
    private SimulatedBanner? shownBanner;
    private FullScreenAdvert? open;

    public SimulatedAdvertising(IDevice device) : this(device, DefaultFillRate, DefaultShortestDelay, DefaultLongestDelay)
    {
    }

    /// <param name="fillRate">Share of loads that succeed while the network is reachable, in [0, 1].</param>
    public SimulatedAdvertising(IDevice device, double fillRate, TimeSpan shortestDelay, TimeSpan longestDelay)
    {
        this.device = device;
        this.fillRate = Math.Clamp(fillRate, 0.0, 1.0);
        this.shortestDelay = shortestDelay;
        this.longestDelay = longestDelay < shortestDelay ? shortestDelay : longestDelay;
    }

    /// <summary>The banner on screen, if one has loaded and not been destroyed.</summary>
    public SimulatedAdvert? Banner
    {
        get
        {
            lock (gate) return shownBanner?.Advert;
        }
    }

    /// <summary>The full-screen advert that is open, if any.</summary>
    public SimulatedAdvert? FullScreen
    {
        get
        {
            lock (gate) return open?.Advert;
        }
    }

    /// <summary>A full-screen advert is open and the game asked to stand still meanwhile.</summary>
    public bool HoldsGameStill
    {
        get
        {
            lock (gate) return pausesGame && open is not null;
        }
    }

    /// <summary>The viewer closed the full-screen advert (the host's close button).</summary>
    public void CloseFullScreen()
    {
        FullScreenAdvert? closing;
        lock (gate)
        {
            closing = open;
            open = null;
        }
        closing?.OnClosed();
    }

    public void SetPausesGameDuringFullScreenAdverts(bool pauses)
    {
        lock (gate) pausesGame = pauses;
    }

    /// <summary>The simulation serves test adverts only, so the configuration changes nothing.</summary>
    public void SetRequestConfiguration(AdRequestConfiguration configuration) { }

    public void Initialize(Action onComplete) => Task.Run(onComplete);

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new SimulatedBanner(this, unitId);

    public IInterstitialAd CreateInterstitial(string unitId) => new SimulatedInterstitial(this, unitId);

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onComplete) =>
        LoadLater(error =>
        {
            if (error is null) onComplete(new SimulatedRewarded(this, unitId), null);
            else onComplete(null, error);
        });

    /// <summary>After the delay, on a pool thread: null for a fill, or why nothing came.</summary>
    private void LoadLater(Action<AdError?> complete)
    {
        var delay = shortestDelay + (longestDelay - shortestDelay) * Random.Shared.NextDouble();
        Task.Delay(delay).ContinueWith(_ =>
        {
            if (device.Reachability == NetworkReachability.NotReachable) complete(new AdError("No network connection"));
            else if (Random.Shared.NextDouble() >= fillRate) complete(new AdError("No fill"));
            else complete(null);
        }, TaskScheduler.Default);
    }

    /// <summary>Opens the advert unless another one is open; false if it could not.</summary>
    private bool TryOpen(FullScreenAdvert advert)
    {
        lock (gate)
        {
            if (open is not null) return false;
            open = advert;
            return true;
        }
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
            lock (service.gate)
            {
                if (destroyed) return;
                if (error is null) service.shownBanner = this;
            }
            if (error is null) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error);
        });

        public void Destroy()
        {
            lock (service.gate)
            {
                destroyed = true;
                if (service.shownBanner == this) service.shownBanner = null;
            }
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
            lock (service.gate)
            {
                if (destroyed) return;
                loaded = error is null;
            }
            if (error is null) Loaded?.Invoke();
            else FailedToLoad?.Invoke(error);
        });

        public bool IsLoaded()
        {
            lock (service.gate) return loaded;
        }

        public void Show()
        {
            lock (service.gate)
            {
                if (!loaded || destroyed || service.open is not null) return;
                loaded = false;
                service.open = this;
            }
            Opening?.Invoke();
        }

        public void Destroy()
        {
            lock (service.gate)
            {
                destroyed = true;
                loaded = false;
                if (service.open == this) service.open = null;
            }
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
            ImpressionRecorded?.Invoke();
        }

        public override void OnClosed()
        {
            onReward?.Invoke(WatchedReward);
            Dismissed?.Invoke();
        }
    }
}
