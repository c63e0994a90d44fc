using System.Globalization;

namespace Timberhold;

/// <summary>
/// The player's character: its hit points, and the game clock with the checks that change the
/// course of the game while a horde is played (lost network, the player's death, the horde's
/// last kill), then the market button.
/// </summary>
public sealed class UB_Player : UB_Character
{
    private const int TargetFrameRate = 30;
    private const int StartingHitPoints = 5;
    private const int ArrowsAfterHorde = 20;

    private int Hp;

    /// <summary>Game seconds that have passed while the clock ran, over every horde of this game.</summary>
    public float timePassed;

    public SoundClip? endSound;

    private SoundSource? source;

    public Camera? cam;

    /// <summary>Opens the market panel; shown while a rewarded advert is ready.</summary>
    public Button? btnMarket;

    /// <summary>Shown in place of <see cref="btnMarket"/> while no rewarded advert is ready.</summary>
    public Button? btnMarketX;

    private int shownMinutes = -1;
    private int shownSeconds = -1;
    private string? shownClock;

    public override int GetHP() => Hp;

    /// <summary>Posts to the HP board on every call, also when the value does not change.</summary>
    public override void SetHP(int _val)
    {
        Hp = _val;
        UB_Object_Manager.UpdateHP("Player#" + _val.ToString(CultureInfo.InvariantCulture));
    }

    protected override void OnFirstActive()
    {
        Clock.TargetFrameRate = TargetFrameRate;
        source = Owner.Find<SoundSource>();
        SetHP(StartingHitPoints);
        UB_Object_Manager.GoodGuysList.Add(Owner);
        UB_Object_Manager.IsTimerRunning = false;
        Clock.TimeScale = 1f;
    }

    protected override void OnFrame()
    {
        if (!UB_Object_Manager.IsTimerRunning) return;

        if (Scene.Game.Services.Device.Reachability == NetworkReachability.NotReachable)
        {
            // While the notice is open (time already stopped) nothing starts again.
            if (Clock.TimeScale != 0f)
            {
                if (UB_Object_Manager.MyUI is { } ui) ui.StartRoutine(ui.WaitToInternetVeLoad());
                Clock.TimeScale = 0f;
            }
            return;
        }

        if (GetHP() < 1)
        {
            UB_Object_Manager.IsTimerRunning = false;
            if (source is not null)
            {
                source.Clip = endSound;
                source.Play();
            }
            UB_Object_Manager.MyUI?.EndGame("Player");
            return;
        }

        if (UB_Object_Manager.MyEnemyGenerator is { } generator && UB_Object_Manager.KilledZombiesInHorde >= generator.HordeSize)
        {
            EndHorde(generator);
            return;
        }

        timePassed += Clock.Delta;
        UB_Object_Manager.TimeMainScreen = DisplayTimeSimple(timePassed);

        KeepMarketButtonInStep();
    }

    /// <summary>The market button is offered only while a rewarded advert is ready; when it goes, a new one is asked for.</summary>
    private void KeepMarketButtonInStep()
    {
        if (btnMarket is null || btnMarketX is null) return;
        var ads = UB_Object_Manager.MyAdsManager;
        var ready = ads is not null && ads.IsRewardedAdReady();
        var shown = btnMarket.Owner.IsActive;
        if (!shown && ready)
        {
            btnMarket.Owner.SetActive(true);
            btnMarketX.Owner.SetActive(false);
        }
        else if (shown && !ready)
        {
            btnMarket.Owner.SetActive(false);
            btnMarketX.Owner.SetActive(true);
            ads?.RequestAndLoadRewardedInterstitialAd();
        }
    }

    /// <summary>
    /// The clock text mm:ss of the current second counted from 1, so that it reads 00:01 during
    /// the first second of play. Minutes take as many digits as they need beyond two.
    /// </summary>
    public string DisplayTimeSimple(float timeToDisplay)
    {
        var t = timeToDisplay + 1f;
        var minutes = (int)MathF.Floor(t / 60f);
        var seconds = (int)MathF.Floor(t % 60f);
        // The clock is read every frame but changes once a second: keep the text until it does.
        if (minutes != shownMinutes || seconds != shownSeconds || shownClock is null)
        {
            shownMinutes = minutes;
            shownSeconds = seconds;
            // Written on the stack: one new string a second, not one for each part.
            Span<char> text = stackalloc char[24];
            minutes.TryFormat(text, out var length, "00", CultureInfo.InvariantCulture);
            text[length++] = ':';
            seconds.TryFormat(text[length..], out var secondsLength, "00", CultureInfo.InvariantCulture);
            shownClock = new string(text[..(length + secondsLength)]);
        }
        return shownClock;
    }

    private void EndHorde(EnemyGenerator generator)
    {
        UB_Object_Manager.IsTimerRunning = false;
        UB_Object_Manager.KilledZombiesInHorde = 0;
        // The report and the records that follow already see the coming horde.
        generator.SetNewHorde();
        var camp = UB_Object_Manager.CampValues;
        if (camp.Arrow < ArrowsAfterHorde) camp.Arrow = ArrowsAfterHorde;
        var ui = UB_Object_Manager.MyUI;
        ui?.SaveBest();
        ui?.DisplayHordeInfo();
        Clock.TimeScale = 0f;
        UB_Object_Manager.MyAdsManager?.ShowInterstitialAd();
    }
}
