namespace Timberhold;

/// <summary>The build's advertising settings: the one place they are written down.</summary>
public static class AdSettings
{
    public const string BannerUnitId = "timberhold-desktop-banner-1";
    public const string InterstitialUnitId = "timberhold-desktop-interstitial-1";
    public const string RewardedInterstitialUnitId = "timberhold-desktop-rewarded-interstitial-1";

    /// <summary>Devices that get test adverts: the simulator and the team's test machine.</summary>
    public static readonly IReadOnlyList<string> TestDeviceIds = new[] { "SIMULATOR", "timberhold-test-device-1" };

    /// <summary>Sent with every request.</summary>
    public const string TargetingKeyword = "survival";
}
