using Timberhold.Desktop;
using Timberhold.Engine.Advertising;

namespace Timberhold.Tests.Desktop;

/// <summary>An interstitial's card waits its beat after the moment that opened it; a rewarded advert's comes at once.</summary>
public sealed class AdvertEntranceTests
{
    private static readonly SimulatedAdvert Interstitial = new(AdvertKind.Interstitial, "inter");
    private static readonly SimulatedAdvert Rewarded = new(AdvertKind.RewardedInterstitial, "rewarded");

    [Theory]
    [InlineData(AdvertKind.Interstitial, 0.0, false)]
    [InlineData(AdvertKind.Interstitial, AdvertEntrance.InterstitialBeat - 0.05, false)]
    [InlineData(AdvertKind.Interstitial, AdvertEntrance.InterstitialBeat, true)]
    [InlineData(AdvertKind.RewardedInterstitial, 0.0, true)]
    public void A_card_comes_up_after_its_beat(AdvertKind kind, double openFor, bool up)
    {
        var entrance = new AdvertEntrance();
        var advert = kind == AdvertKind.Interstitial ? Interstitial : Rewarded;
        Assert.False(entrance.IsUp(null, 100.0));

        entrance.IsUp(advert, 100.0);
        Assert.Equal(up, entrance.IsUp(advert, 100.0 + openFor));
    }

    [Fact]
    public void Each_interstitial_waits_its_own_beat_even_one_like_the_last()
    {
        var entrance = new AdvertEntrance();
        entrance.IsUp(Interstitial, 10.0);
        Assert.True(entrance.IsUp(Interstitial, 10.0 + AdvertEntrance.InterstitialBeat));

        // Closed, then the next horde's opens: equal as a record, but a new advert.
        Assert.False(entrance.IsUp(null, 200.0));
        Assert.False(entrance.IsUp(Interstitial, 300.0));
        Assert.True(entrance.IsUp(Interstitial, 300.0 + AdvertEntrance.InterstitialBeat));
    }
}
