/*
 * Answers each request inside the call itself, on the caller's thread, and reports failure through
 * the same events and completion a real network would use, so callers need no special case.
 */
namespace Timberhold.Engine.Advertising;

/// <summary>A program without an advertising network: every load fails at once, so no advert is ever shown.</summary>
public sealed class NoAdvertising : IAdvertisingService
{
    public static readonly NoAdvertising Instance = new();

    private static readonly AdError Unavailable = new("No advertising service");

    public void SetPausesGameDuringFullScreenAdverts(bool pauses) { }

    public void SetRequestConfiguration(AdRequestConfiguration configuration) { }

    /// <summary>
    /// Runs the completion before returning, so whatever the callback touches must be set up before
    /// this call.
    /// </summary>
    public void Initialize(Action onComplete) => onComplete();

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position) => new Unfilled();

    public IInterstitialAd CreateInterstitial(string unitId) => new Unfilled();

    public void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onComplete) =>
        onComplete(null, Unavailable);

    /// <summary>
    /// Serves as banner and interstitial alike; the empty accessors drop handlers of events that
    /// are never raised.
    /// </summary>
    private sealed class Unfilled : IBannerAd, IInterstitialAd
    {
        public event Action? Loaded { add { } remove { } }
        public event Action<AdError>? FailedToLoad;
        public event Action? Opening { add { } remove { } }
        public event Action? Closed { add { } remove { } }

        /// <summary>
        /// Raised before Load returns, so a handler subscribed afterwards misses it.
        /// </summary>
        public void Load(AdRequest request) => FailedToLoad?.Invoke(Unavailable);

        public bool IsLoaded() => false;

        public void Show() { }

        public void Destroy() { }
    }
}
