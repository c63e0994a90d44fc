using System.Numerics;

namespace Timberhold.Engine.Advertising;

/// <summary>
/// An advertising network as the game sees it. Every request returns at once; outcomes arrive later
/// as events and completions, possibly on another thread, so handlers must hand their work to the
/// main thread (<see cref="MainThreadQueue"/>).
/// </summary>
public interface IAdvertisingService
{
    /// <summary>Whether the game should stand still while a full-screen advert is open.</summary>
    void SetPausesGameDuringFullScreenAdverts(bool pauses);

    void SetRequestConfiguration(AdRequestConfiguration configuration);

    /// <summary>Starts the service; <paramref name="onComplete"/> may run on any thread. Requests need not wait for it.</summary>
    void Initialize(Action onComplete);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);

    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>Loads a rewarded interstitial; the completion gets the advert, or the error when none could be had.</summary>
    void LoadRewardedInterstitial(string unitId, AdRequest request, Action<IRewardedInterstitialAd?, AdError?> onComplete);
}

/// <summary>
/// What every request of this program is configured with. <paramref name="TagForChildDirectedTreatment"/>
/// null leaves the treatment unspecified.
/// </summary>
public sealed record AdRequestConfiguration(IReadOnlyList<string> TestDeviceIds, bool? TagForChildDirectedTreatment);

/// <summary>One load's request: the targeting keywords sent with it.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords);

public sealed record AdError(string Message);

public enum AdSize
{
    /// <summary>The network's standard strip, 320x50.</summary>
    Banner,
}

/// <summary>
/// Where a bottom banner covers the 1280x720 canvas: a strip of this size centred on the bottom
/// edge. Layouts keep what must stay readable out of it; the host draws the banner in it.
/// </summary>
public static class BannerStrip
{
    public static readonly Vector2 Size = new(640f, 56f);
}

public enum AdPosition
{
    Top,
    Bottom,
}

/// <summary>A strip advert; once loaded the service shows it by itself until it is destroyed.</summary>
public interface IBannerAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;

    void Load(AdRequest request);

    void Destroy();
}

/// <summary>A full-screen advert shown between hordes.</summary>
public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;

    void Load(AdRequest request);

    /// <summary>True once the loaded event has been raised, false again once it has been shown.</summary>
    bool IsLoaded();

    void Show();

    void Destroy();
}

/// <summary>A loaded full-screen advert that rewards watching it.</summary>
public interface IRewardedInterstitialAd
{
    event Action? Dismissed;
    event Action<AdError>? FailedToPresent;
    event Action? ImpressionRecorded;

    /// <summary>Shows it; <paramref name="onReward"/> runs when the viewer has earned the reward.</summary>
    void Show(Action<AdReward> onReward);
}

public sealed record AdReward(string Type, double Amount);
