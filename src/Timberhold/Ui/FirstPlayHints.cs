namespace Timberhold;

/// <summary>
/// Short hints for a first game, each shown once per install: the store remembers every hint that
/// was shown under a key of its own. A hint waits for its moment in play (a zombie near the camp,
/// a survivor under attack, ...), shows in a card at the top right, clear of the crosshair and of
/// every button, and goes when dismissed or after a while; hints whose moments come together queue.
/// </summary>
public sealed class FirstPlayHints : Behaviour
{
    public enum Hint
    {
        Orders,
        ZombieNear,
        SurvivorAttacked,
        SyrupRevives,
        ArrowsLow,
    }

    /// <summary>Seconds of play before the first hint, so the player has looked round once.</summary>
    public const float OrdersAfter = 4f;

    /// <summary>A hint not dismissed goes by itself after this many seconds of play.</summary>
    public const float ShownFor = 12f;

    /// <summary>Arrows at or below this count are low.</summary>
    public const int LowArrows = 10;

    public PlayerCues? cues;
    public SceneObject? pnlHint;
    public Text? txtHint;
    public Button? btnHintOK;

    // Room for every hint from the start: a hint's moment in play allocates nothing but its text.
    private static readonly int HintCount = Enum.GetValues<Hint>().Length;
    private readonly Queue<(Hint Hint, string Text)> waiting = new(HintCount);
    private readonly HashSet<Hint> queued = new(HintCount);
    private float playedFor;
    private float shownLeft;

    /// <summary>The key under which the store remembers that the hint was shown.</summary>
    public static string StoredKey(Hint hint) => hint switch
    {
        Hint.Orders => "hint.orders",
        Hint.ZombieNear => "hint.zombieNear",
        Hint.SurvivorAttacked => "hint.survivorAttacked",
        Hint.SyrupRevives => "hint.syrupRevives",
        Hint.ArrowsLow => "hint.arrowsLow",
        _ => throw new ArgumentOutOfRangeException(nameof(hint)),
    };

    /// <summary>The hint on show, if any.</summary>
    public Hint? Shown { get; private set; }

    protected override void OnFirstActive()
    {
        if (btnHintOK is not null) btnHintOK.Clicked += Dismiss;
    }

    protected override void OnFrame()
    {
        var playing = UB_Object_Manager.IsTimerRunning && Clock.TimeScale != 0f;
        // Only in play: a report, a notice or the end speaks for itself.
        pnlHint?.SetActive(playing && Shown is not null);
        if (!playing) return;
        playedFor += Clock.Delta;
        WatchForMoments();
        if (Shown is not null)
        {
            shownLeft -= Clock.Delta;
            if (shownLeft <= 0f) Dismiss();
        }
        if (Shown is null && waiting.Count > 0) ShowNext();
    }

    /// <summary>Closes the hint on show; the next waiting one follows at the next frame.</summary>
    public void Dismiss()
    {
        Shown = null;
        pnlHint?.SetActive(false);
    }

    private void WatchForMoments()
    {
        if (playedFor >= OrdersAfter)
            Offer(Hint.Orders, "Give your survivors orders: press 1 to 6 (or a name on the left), then pick a job.");
        if (cues is not null && cues.Threats.Count > 0)
            Offer(Hint.ZombieNear, "A zombie is near the camp: the arrows at the screen's edge point to it.");
        if (cues is not null && cues.SurvivorsUnderAttack.FirstOrDefault() is { } name)
            Offer(Hint.SurvivorAttacked, name + " is under attack! The red arrow points to the zombie; the name on the left flashes.");
        if (AnySurvivorHurt())
            Offer(Hint.SyrupRevives, "A hurt survivor rests to heal. Syrup brings a dying survivor back: keep some in the camp.");
        if (UB_Object_Manager.CampValues.Arrow <= LowArrows)
            Offer(Hint.ArrowsLow, "Arrows are running low. The Market button at the top gives more for a short advert.");
    }

    private static bool AnySurvivorHurt()
    {
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy.Find<NewBehaviourScript>() is { } survivor && survivor.GetHP() < UB_NPC_Values.Full) return true;
        return false;
    }

    private void Offer(Hint hint, string text)
    {
        if (queued.Contains(hint)) return;
        queued.Add(hint);
        if (Scene.Game.Services.Preferences.GetString(StoredKey(hint)) == "1") return;
        waiting.Enqueue((hint, text));
    }

    private void ShowNext()
    {
        var (hint, text) = waiting.Dequeue();
        Shown = hint;
        shownLeft = ShownFor;
        if (txtHint is not null) txtHint.Value = text;
        pnlHint?.SetActive(true);
        var store = Scene.Game.Services.Preferences;
        store.SetString(StoredKey(hint), "1");
        store.Save();
    }
}
