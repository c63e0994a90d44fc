using Timberhold.Engine.Advertising;

namespace Timberhold.Desktop;

/// <summary>
/// When an open advert's card comes up. An interstitial opens at a moment the player has earned (a
/// horde cleared, the end of a run): its card waits <see cref="InterstitialBeat"/> seconds, so the
/// report or the end panel under it is seen and heard first. The game stands still and takes no input
/// meanwhile, as under the card, so the report cannot be started past the advert. A rewarded advert,
/// which the player asked for, comes up at once.
/// </summary>
internal sealed class AdvertEntrance
{
    public const float InterstitialBeat = 2f;

    private bool isOpen;
    private double openedAt;

    /// <summary>Whether the card of the advert open now (if any) is up, at <paramref name="now"/> real seconds.</summary>
    public bool IsUp(SimulatedAdvert? open, double now)
    {
        if (open is null)
        {
            isOpen = false;
            return false;
        }
        if (!isOpen)
        {
            isOpen = true;
            openedAt = now;
        }
        return open.Kind != AdvertKind.Interstitial || now - openedAt >= InterstitialBeat;
    }
}
