/*
 * Records the game's advert requests as text in Calls and keeps each created object or pending
 * callback, so a test can decide the outcome. Nothing answers by itself: the game calls a Create,
 * Load or Show method, the test picks the object from the matching list and then calls one of its
 * Raise methods, Complete or Fail. Handlers run directly on the thread that makes that call, which
 * lets a test imitate callbacks from a background thread. The nested adverts write to the same
 * Calls list, so it shows the order across different kinds of advert.
 */
namespace Timberhold.TestSupport;

/// <summary>
/// An advertising service that tests drive: it records what the game asked for, and a test raises
/// each outcome when it wants, on whatever thread it wants.
/// </summary>
public sealed class ScriptedAdvertising : IAdvertisingService
{
    /// <summary>Every call the game made, in order, in a short readable form.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>
    /// Banners are added in creation order, so after a second request index 0 is still the first
    /// one, even if destroyed.
    /// </summary>
    public List<ScriptedBanner> Banners { get; } = new();

    public List<ScriptedInterstitial> Interstitials { get; } = new();

    public List<PendingRewardedLoad> RewardedLoads { get; } = new();

    /// <summary>
    /// Null until Initialize is called, then the callback that a test must invoke itself to report
    /// readiness.
    /// </summary>
    public Action? InitializationCompletion { get; private set; }

    public void SetPausesGameDuringFullScreenAdverts(bool pauses) => Calls.Add($"pause during full screen {pauses}");

    /// <summary>
    /// A null child-directed tag is written as "unspecified", which keeps it distinct from an
    /// explicit False.
    /// </summary>
    public void SetRequestConfiguration(AdRequestConfiguration configuration) =>
        Calls.Add($"configure test devices {string.Join(",", configuration.TestDeviceIds)} child-directed {configuration.TagForChildDirectedTreatment?.ToString() ?? "unspecified"}");

    public void Initialize(Action onComplete)
    {
        Calls.Add("initialize");
        InitializationCompletion = onComplete;
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        Calls.Add($"banner {unitId} {size} {position}");
        var banner = new ScriptedBanner(this, unitId);
        Banners.Add(banner);
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId)
    {
        Calls.Add($"interstitial {unitId}");
        var interstitial = new ScriptedInterstitial(this, unitId);
        Interstitials.Add(interstitial);
        return interstitial;
    }

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onComplete)
    {
        Calls.Add($"rewarded load {unitId} {string.Join(",", request.Keywords)}");
        RewardedLoads.Add(new PendingRewardedLoad(this, onComplete));
    }

    public sealed class ScriptedBanner(ScriptedAdvertising service, string unitId) : IBannerAd
    {
        public string UnitId { get; } = unitId;
        public bool IsDestroyed { get; private set; }

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;

        public void Load(AdRequest request) => service.Calls.Add($"banner load {string.Join(",", request.Keywords)}");

        /// <summary>
        /// Only marks the banner and logs the call; the Raise methods still work afterwards, so a
        /// test can send late events.
        /// </summary>
        public void Destroy()
        {
            service.Calls.Add("banner destroy");
            IsDestroyed = true;
        }

        public void RaiseLoaded() => Loaded?.Invoke();
        public void RaiseFailedToLoad() => FailedToLoad?.Invoke(new AdError("No fill"));
        public void RaiseOpening() => Opening?.Invoke();
        public void RaiseClosed() => Closed?.Invoke();
    }

    public sealed class ScriptedInterstitial(ScriptedAdvertising service, string unitId) : IInterstitialAd
    {
        /// <summary>
        /// Volatile because a test may raise the load on a worker thread while the game polls
        /// IsLoaded on its own.
        /// </summary>
        private volatile bool loaded;

        public string UnitId { get; } = unitId;
        public bool IsDestroyed { get; private set; }
        public int ShowCount { get; private set; }

        public event Action? Loaded;
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening;
        public event Action? Closed;

        public void Load(AdRequest request) => service.Calls.Add($"interstitial load {string.Join(",", request.Keywords)}");

        public bool IsLoaded() => loaded;

        /// <summary>
        /// Show counts the call even when nothing is loaded, so ShowCount reveals a caller that
        /// skipped the readiness check. Clearing loaded makes one load good for one showing, and no
        /// opening or closing event follows unless the test raises it.
        /// </summary>
        public void Show()
        {
            service.Calls.Add("interstitial show");
            ShowCount++;
            loaded = false;
        }

        public void Destroy()
        {
            service.Calls.Add("interstitial destroy");
            IsDestroyed = true;
            loaded = false;
        }

        /// <summary>As a network does: the advert reports itself loaded, then says so.</summary>
        public void RaiseLoaded()
        {
            loaded = true;
            Loaded?.Invoke();
        }

        /// <summary>
        /// Leaves loaded as it was, which is false unless RaiseLoaded came earlier without a Show
        /// or Destroy after it.
        /// </summary>
        public void RaiseFailedToLoad() => FailedToLoad?.Invoke(new AdError("No fill"));
        public void RaiseOpening() => Opening?.Invoke();
        public void RaiseClosed() => Closed?.Invoke();
    }

    /// <summary>
    /// Holds one rewarded request until the test answers it. The game's callback gets either an
    /// advert with a null error or a null advert with an error.
    /// </summary>
    public sealed class PendingRewardedLoad(ScriptedAdvertising service, Action<IRewardedInterstitialAd?, AdError?> onComplete)
    {
        /// <summary>The load succeeds with a new advert, which is returned for the test to steer.</summary>
        public ScriptedRewarded Complete()
        {
            // The callback has already run by the time the advert is returned, so whatever the
            // game does directly in it is done before the test continues.
            var advert = new ScriptedRewarded(service);
            onComplete(advert, null);
            return advert;
        }

        public void Fail() => onComplete(null, new AdError("No fill"));
    }

    public sealed class ScriptedRewarded(ScriptedAdvertising service) : IRewardedInterstitialAd
    {
        public int ShowCount { get; private set; }

        public event Action? Dismissed;
        public event Action<AdError>? FailedToPresent;
        public event Action? ImpressionRecorded;

        /// <summary>
        /// The reward callback is not kept, so no Raise method here triggers it; a test reaches the
        /// game through the three events instead.
        /// </summary>
        public void Show(Action<AdReward> onReward)
        {
            service.Calls.Add("rewarded show");
            ShowCount++;
        }

        public void RaiseImpression() => ImpressionRecorded?.Invoke();
        public void RaiseDismissed() => Dismissed?.Invoke();
        public void RaiseFailedToPresent() => FailedToPresent?.Invoke(new AdError("Could not present"));
    }
}
