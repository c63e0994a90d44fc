using System.Globalization;

namespace Timberhold;

/// <summary>
/// The dark market button says why it is dark: the advert that brings the arrows is still loading,
/// or the last one failed to load and the next try is that many seconds away.
/// </summary>
public sealed class MarketReason : Behaviour
{
    public const string Loading = "Market\nad loading";

    public Button? darkButton;

    private int shownWait = -1;

    protected override void OnAfterFrame()
    {
        if (darkButton is null || !darkButton.IsVisible) return;
        var wait = UB_Object_Manager.MyAdsManager?.RewardedRetryIn is { } seconds ? (int)MathF.Ceiling(MathF.Max(0f, seconds)) : 0;
        if (wait == shownWait) return;
        shownWait = wait;
        darkButton.Label = wait > 0 ? "Market\nad in " + wait.ToString(CultureInfo.InvariantCulture) + " s" : Loading;
    }
}
