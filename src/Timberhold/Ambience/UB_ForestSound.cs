
namespace Timberhold;

/// <summary>
/// The forest's background sound, playing while a horde is played (whatever the time scale), and
/// every five game seconds the check that loads an interstitial when the end of a horde is near.
/// </summary>
public sealed class UB_ForestSound : Behaviour
{
    private const float AdvertCheckSeconds = 5f;

    private SoundSource? source;

    protected override void OnCreate() => source = Owner.Find<SoundSource>();

    protected override void OnFirstActive() => StartRoutine(AdvertCheck());

    protected override void OnFrame()
    {
        if (source is null) return;
        if (UB_Object_Manager.IsTimerRunning)
        {
            if (!source.IsPlaying) source.Play();
        }
        else if (source.IsPlaying)
        {
            source.Stop();
        }
    }

    private IEnumerator<Wait> AdvertCheck()
    {
        while (true)
        {
            yield return Wait.Seconds(AdvertCheckSeconds);
            var ads = UB_Object_Manager.MyAdsManager;
            // A load still under way does not report itself loaded, so a request may replace it.
            if (UB_Object_Manager.IsTimerRunning && ads is not null && !ads.IsInterAdsReady() && UB_Object_Manager.IsEndApproaching())
                ads.RequestAndLoadInterstitialAd();
        }
    }
}
