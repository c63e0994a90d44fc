
namespace Timberhold;

/// <summary>
/// The game's one contact with the advertising service: a banner from the first horde on, an
/// interstitial between hordes and at the end, and a rewarded advert worth 20 arrows. The service
/// may call back on any thread; every effect is applied on the main thread, and only while this
/// manager's scene is still loaded.
/// </summary>
public sealed class UB_AdsManager : Behaviour
{
    private const int RewardArrows = 20;

    // A "no fill" is common: after a failed rewarded load the next request waits this long in game
    // seconds, twice as long after each further failure, up to the longest wait.
    private const float FirstRetryWait = 15f;
    private const float LongestRetryWait = 120f;

    private IAdvertisingService service = NoAdvertising.Instance;
    private IBannerAd? bannerView;
    private IInterstitialAd? interstitialAd;
    private IRewardedInterstitialAd? rewardedInterstitialAd;
    private bool isRewardedLoading;
    private float? rewardedRetryIn;
    private float nextRetryWait = FirstRetryWait;

    /// <summary>A banner or an interstitial has loaded.</summary>
    public event Action? OnAdLoadedEvent;

    /// <summary>A banner or an interstitial failed to load.</summary>
    public event Action? OnAdFailedToLoadEvent;

    /// <summary>A banner or an interstitial opened.</summary>
    public event Action? OnAdOpeningEvent;

    /// <summary>A banner or an interstitial closed.</summary>
    public event Action? OnAdClosedEvent;

    protected override void OnFirstActive()
    {
        UB_Object_Manager.MyAdsManager = this;
        service = Scene.Game.Services.Advertising;
        service.SetPausesGameDuringFullScreenAdverts(true);
        service.SetRequestConfiguration(new AdRequestConfiguration(AdSettings.TestDeviceIds, TagForChildDirectedTreatment: null));
        service.Initialize(HandleInitCompleteAction);
    }

    /// <summary>
    /// Asks again for a rewarded advert after a failed load: only while the game clock runs and no
    /// rewarded advert is held or loading, so that one failure does not close the market for the scene.
    /// </summary>
    protected override void OnFrame()
    {
        if (rewardedRetryIn is not { } wait || isRewardedLoading || rewardedInterstitialAd is not null || !UB_Object_Manager.IsTimerRunning) return;
        wait -= Clock.Delta;
        rewardedRetryIn = wait;
        if (wait <= 0f) RequestAndLoadRewardedInterstitialAd();
    }

    public void RequestBannerAd()
    {
        bannerView?.Destroy();
        var banner = service.CreateBanner(AdSettings.BannerUnitId, AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        banner.Loaded += () => OnMainThread(() => OnAdLoadedEvent?.Invoke());
        banner.FailedToLoad += _ => OnMainThread(() => OnAdFailedToLoadEvent?.Invoke());
        banner.Opening += () => OnMainThread(() => OnAdOpeningEvent?.Invoke());
        banner.Closed += () => OnMainThread(() => OnAdClosedEvent?.Invoke());
        banner.Load(CreateAdRequest());
    }

    public void DestroyBannerAd()
    {
        bannerView?.Destroy();
        bannerView = null;
    }

    public void RequestAndLoadInterstitialAd()
    {
        interstitialAd?.Destroy();
        var interstitial = service.CreateInterstitial(AdSettings.InterstitialUnitId);
        interstitialAd = interstitial;
        interstitial.Loaded += () => OnMainThread(() => OnAdLoadedEvent?.Invoke());
        interstitial.FailedToLoad += _ => OnMainThread(() => OnAdFailedToLoadEvent?.Invoke());
        interstitial.Opening += () => OnMainThread(() => OnAdOpeningEvent?.Invoke());
        interstitial.Closed += () => OnMainThread(() => OnAdClosedEvent?.Invoke());
        interstitial.Load(CreateAdRequest());
    }

    public void ShowInterstitialAd()
    {
        if (IsInterAdsReady()) interstitialAd!.Show();
    }

    /// <summary>An interstitial exists and reports itself loaded.</summary>
    public bool IsInterAdsReady() => interstitialAd is not null && interstitialAd.IsLoaded();

    public void DestroyInterstitialAd()
    {
        interstitialAd?.Destroy();
        interstitialAd = null;
    }

    public void RequestAndLoadRewardedInterstitialAd()
    {
        isRewardedLoading = true;
        rewardedRetryIn = null;
        service.LoadRewardedInterstitial(AdSettings.RewardedInterstitialUnitId, CreateAdRequest(), (advert, error) =>
            OnMainThread(() =>
            {
                isRewardedLoading = false;
                if (error is not null || advert is null)
                {
                    // Nothing is held: the frame check asks again after the back-off.
                    rewardedRetryIn = nextRetryWait;
                    nextRetryWait = MathF.Min(nextRetryWait * 2f, LongestRetryWait);
                    return;
                }
                nextRetryWait = FirstRetryWait;
                rewardedInterstitialAd = advert;
                advert.Dismissed += () => OnMainThread(() => rewardedInterstitialAd = null);
                advert.FailedToPresent += _ => OnMainThread(() => rewardedInterstitialAd = null);
                advert.ImpressionRecorded += () => OnMainThread(() => UB_Object_Manager.CampValues.Arrow += RewardArrows);
            }));
    }

    /// <summary>Shows the held rewarded advert; the arrows come with its impression, not with the reward.</summary>
    public void ShowRewardedInterstitialAd() => rewardedInterstitialAd?.Show(static _ => { });

    /// <summary>Game seconds until a failed rewarded load is asked for again; null while one is loading or held.</summary>
    public float? RewardedRetryIn => rewardedRetryIn;

    /// <summary>A rewarded advert is held, ready to be shown.</summary>
    public bool IsRewardedAdReady() => rewardedInterstitialAd is not null;

    private static AdRequest CreateAdRequest() => new(new[] { AdSettings.TargetingKeyword });

    // Requests do not wait for the service to be ready, so its readiness changes nothing here.
    private static void HandleInitCompleteAction() { }

    /// <summary>
    /// Hands a callback's effect to the main thread. By the time it runs the scene may have been
    /// reloaded (play again); the old manager's callbacks then change nothing.
    /// </summary>
    private void OnMainThread(Action effect)
    {
        var scene = Scene;
        scene.Game.MainThread.Post(() =>
        {
            if (!scene.IsUnloaded && !Owner.IsDestroyed) effect();
        });
    }
}
