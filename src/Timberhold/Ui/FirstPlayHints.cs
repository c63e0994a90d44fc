namespace Timberhold;

/// <summary>
/// Short hints for a first game, each shown once per install: the store remembers a hint under a key
/// of its own once it was dismissed or acted on. A hint waits for its moment in play (a zombie near
/// the camp, a survivor under attack, ...) and shows in a card at the top right, clear of the
/// crosshair and of every button. A hint that asks for something stays until it is done (an order
/// given, the player turned to the attacker) or dismissed; one that only tells goes by itself once it had
/// time to be read. A survivor under attack comes before any calmer hint, which waits until no survivor
/// is under attack. That warning is not once per install: every new attack brings it back, naming
/// the survivors whose names flash in the list; only its teaching half is shown once.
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
        NoOrders,
    }

    /// <summary>A hint that asks for nothing goes by itself after this long on screen: read by then.</summary>
    public const float ReadFor = 12f;

    /// <summary>A hint whose moment passes at once still stays this long, so it never flickers by.</summary>
    public const float ShownAtLeast = 3f;

    /// <summary>Degrees either side of straight ahead within which the player faces an attacker.</summary>
    public const float FacedWithin = 20f;

    /// <summary>Arrows at or below this count are low.</summary>
    public const int LowArrows = 10;

    /// <summary>
    /// Seconds of play after which survivors still without an order are named: by then the orders
    /// hint has been read, or closed, or has stood so long that it is no longer read.
    /// </summary>
    public const float NoOrdersAfter = 60f;

    public PlayerCues? cues;
    public UB_UICanvas? ui;
    public SceneObject? pnlHint;
    public Text? txtHint;
    public Button? btnHintOK;

    // Every hint, and room for all of them from the start: watching for their moments allocates nothing.
    private static readonly Hint[] Hints = Enum.GetValues<Hint>();
    private readonly List<Hint> waiting = new(Hints.Length);
    private readonly HashSet<Hint> offered = new(Hints.Length);
    private float playedFor;
    private float shownFor;
    private bool orderGiven;
    private bool survivorHurt;
    private bool marketOpened;
    private readonly HashSet<string> attackedLastFrame = new(StringComparer.Ordinal);
    private readonly List<string> attacked = new();
    private readonly List<string> withoutOrder = new();

    /// <summary>The key under which the store remembers that the hint was dismissed or acted on.</summary>
    public static string StoredKey(Hint hint) => hint switch
    {
        Hint.Orders => "hint.orders",
        Hint.ZombieNear => "hint.zombieNear",
        Hint.SurvivorAttacked => "hint.survivorAttacked",
        Hint.SyrupRevives => "hint.syrupRevives",
        Hint.ArrowsLow => "hint.arrowsLow",
        Hint.NoOrders => "hint.noOrders",
        _ => throw new ArgumentOutOfRangeException(nameof(hint)),
    };

    /// <summary>The hint on show, if any.</summary>
    public Hint? Shown { get; private set; }

    protected override void OnFirstActive()
    {
        if (btnHintOK is not null) btnHintOK.Clicked += Dismiss;
        if (cues is not null) cues.SurvivorRevived += OnSurvivorRevived;
        foreach (var button in Scene.FindAll<Button>(includeInactive: true))
            if (ui?.pnlSpeech is { } orders && button.Owner.Parent == orders && button.Owner.Name != "btnCancel")
                button.Clicked += () => orderGiven = true;
    }

    protected override void OnFrame()
    {
        var playing = IsPlaying;
        // The market stops the world, so it is seen open only from here.
        marketOpened |= Shown == Hint.ArrowsLow && ui?.pnlAds is { IsActiveInHierarchy: true };
        if (!playing) return;
        playedFor += Clock.Delta;
        survivorHurt |= AnySurvivorHurt();
        WatchForNewAttacks();
        foreach (var hint in Hints)
            if (IsMoment(hint)) Offer(hint);
        // Named survivors still idle take the place of the orders hint that did not get them to work.
        if (Shown == Hint.Orders && waiting.Remove(Hint.NoOrders))
        {
            Shown = null;
            waiting.Insert(0, Hint.NoOrders);
        }
        // A waiting hint whose moment went is offered again when it comes back.
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            if (IsMoment(waiting[i])) continue;
            offered.Remove(waiting[i]);
            waiting.RemoveAt(i);
        }
        if (Shown is { } shown)
        {
            shownFor += Clock.Delta;
            if ((shownFor >= ShownAtLeast && IsDone(shown)) || (shown == Hint.SyrupRevives && shownFor >= ReadFor)) Dismiss();
        }
        // While a survivor is under attack nothing calmer takes the card, even once the warning is answered.
        if (Shown is null && waiting.Count > 0 && (waiting[0] == Hint.SurvivorAttacked || !IsMoment(Hint.SurvivorAttacked))) ShowNext();
    }

    // After the frame's behaviours, so a death or a report in this frame hides the card in the frame it
    // shows, and the warning names the attacks the cues found in this frame.
    protected override void OnAfterFrame()
    {
        if (IsPlaying && Shown == Hint.SurvivorAttacked)
        {
            // A warning about a zombie that died or turned away would be false the moment it stayed.
            if (!IsMoment(Hint.SurvivorAttacked)) Withdraw();
            else NameTheAttacked();
        }
        if (IsPlaying && Shown == Hint.NoOrders) NameTheIdle();
        pnlHint?.SetActive(IsPlaying && Shown is not null);
    }

    private bool IsPlaying => UB_Object_Manager.IsTimerRunning && Clock.TimeScale != 0f;

    /// <summary>Closes the hint on show, which is not shown again (but for a new attack's warning); the next waiting one follows.</summary>
    public void Dismiss()
    {
        if (Shown is not { } hint) return;
        Shown = null;
        pnlHint?.SetActive(false);
        var store = Scene.Game.Services.Preferences;
        store.SetString(StoredKey(hint), "1");
        store.Save();
    }

    /// <summary>Closes the warning whose attack is over; remembered only if it was up long enough to be read.</summary>
    private void Withdraw()
    {
        if (shownFor >= ShownAtLeast)
        {
            Dismiss();
            return;
        }
        Shown = null;
        pnlHint?.SetActive(false);
    }

    private bool IsMoment(Hint hint) => hint switch
    {
        // From the first frame of play: the first zombie is then still deep in the forest.
        Hint.Orders => !orderGiven,
        Hint.ZombieNear => cues is not null && cues.Threats.Count > 0,
        Hint.SurvivorAttacked => cues is not null && cues.SurvivorsUnderAttack.Count > 0,
        Hint.SyrupRevives => survivorHurt,
        Hint.NoOrders => playedFor >= NoOrdersAfter && AnySurvivorWithoutOrder(),
        _ => UB_Object_Manager.CampValues.Arrow <= LowArrows,
    };

    /// <summary>What the hint asked for has happened, or its moment is over.</summary>
    private bool IsDone(Hint hint) => !IsMoment(hint) || hint switch
    {
        Hint.SurvivorAttacked => IsAttackerFaced(),
        Hint.ArrowsLow => marketOpened,
        _ => false,
    };

    /// <summary>
    /// The player has turned to the fight: a zombie going for the attacked survivor is near the middle
    /// of the view, not just across its edge.
    /// </summary>
    private bool IsAttackerFaced()
    {
        if (cues?.cam is not { } eye) return false;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.IsDead || zombie.Target is not { } target || !cues.SurvivorsUnderAttack.Contains(target.Name)) continue;
            var root = zombie.Owner.Parent ?? zombie.Owner;
            var bearing = PlayerCues.BearingOf(eye.Placement, root.Placement.Position);
            if (MathF.Min(bearing, 360f - bearing) <= FacedWithin) return true;
        }
        return false;
    }

    private static bool AnySurvivorWithoutOrder()
    {
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy.Find<NewBehaviourScript>() is { Activity: SurvivorActivity.NoOrder }) return true;
        return false;
    }

    private static bool AnySurvivorHurt()
    {
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy.Find<NewBehaviourScript>() is { } survivor && survivor.GetHP() < UB_NPC_Values.Full) return true;
        return false;
    }

    /// <summary>A survivor who was not under attack a frame ago is: the warning comes back, even once remembered.</summary>
    private void WatchForNewAttacks()
    {
        if (cues is null) return;
        var fresh = !cues.SurvivorsUnderAttack.IsSubsetOf(attackedLastFrame);
        cues.CopySurvivorsUnderAttack(attackedLastFrame);
        if (!fresh || Shown == Hint.SurvivorAttacked) return;
        offered.Add(Hint.SurvivorAttacked);
        ComeFirst(Hint.SurvivorAttacked);
    }

    private void Offer(Hint hint)
    {
        if (hint == Hint.SurvivorAttacked) return;
        if (!offered.Add(hint) || IsRemembered(hint)) return;
        waiting.Add(hint);
    }

    /// <summary>A revival is the moment to learn what syrup does: next after an attack, before anything calmer.</summary>
    private void OnSurvivorRevived(string name)
    {
        survivorHurt = true;
        if (Shown == Hint.SyrupRevives || IsRemembered(Hint.SyrupRevives)) return;
        offered.Add(Hint.SyrupRevives);
        ComeFirst(Hint.SyrupRevives);
    }

    /// <summary>Puts the hint at the head of the queue; one on show that is not at least as urgent steps back behind it.</summary>
    private void ComeFirst(Hint hint)
    {
        waiting.Remove(hint);
        if (Shown is { } shown && shown != Hint.SurvivorAttacked)
        {
            waiting.Insert(0, shown);
            Shown = null;
            pnlHint?.SetActive(false);
        }
        waiting.Insert(0, hint);
    }

    private bool IsRemembered(Hint hint) => Scene.Game.Services.Preferences.GetString(StoredKey(hint)) == "1";

    private void ShowNext()
    {
        var hint = waiting[0];
        waiting.RemoveAt(0);
        Shown = hint;
        shownFor = 0f;
        attacked.Clear();
        withoutOrder.Clear();
        if (hint == Hint.SurvivorAttacked) NameTheAttacked();
        else if (hint == Hint.NoOrders) NameTheIdle();
        else if (txtHint is not null) txtHint.Value = TextOf(hint);
        pnlHint?.SetActive(true);
    }

    /// <summary>The warning names exactly the survivors whose list entries flash, in the list's order.</summary>
    private void NameTheAttacked()
    {
        var underAttack = cues!.SurvivorsUnderAttack;
        if (underAttack.Count == 0 || IsNamed(underAttack)) return;
        attacked.Clear();
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (underAttack.Contains(goodGuy.Name)) attacked.Add(goodGuy.Name);
        if (txtHint is not null) txtHint.Value = TextOf(Hint.SurvivorAttacked);
    }

    /// <summary>The hint names the survivors without an order, in the list's order, as each is given one.</summary>
    private void NameTheIdle()
    {
        var idle = 0;
        var named = true;
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
        {
            if (goodGuy.Find<NewBehaviourScript>() is not { Activity: SurvivorActivity.NoOrder }) continue;
            named &= idle < withoutOrder.Count && withoutOrder[idle] == goodGuy.Name;
            idle++;
        }
        if (idle == 0 || (named && idle == withoutOrder.Count)) return;
        withoutOrder.Clear();
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy.Find<NewBehaviourScript>() is { Activity: SurvivorActivity.NoOrder }) withoutOrder.Add(goodGuy.Name);
        if (txtHint is not null) txtHint.Value = TextOf(Hint.NoOrders);
    }

    /// <summary>The warning already names exactly these survivors; checked every frame, so without allocating.</summary>
    private bool IsNamed(IReadOnlySet<string> underAttack)
    {
        if (attacked.Count != underAttack.Count) return false;
        foreach (var name in attacked)
            if (!underAttack.Contains(name)) return false;
        return true;
    }

    /// <summary>"Aisa", "Aisa and Bob", "Aisa, Bob and Joe".</summary>
    private static string NamesOf(List<string> names) => names.Count switch
    {
        0 => "a survivor",
        1 => names[0],
        _ => string.Join(", ", names.Take(names.Count - 1)) + " and " + names[^1],
    };

    /// <summary>Once the player has learnt what to do, a new attack gets only its warning.</summary>
    private string AttackWarning()
    {
        var warning = (attacked.Count > 1 ? "Zombies are going for " : "A zombie is going for ") + NamesOf(attacked) + "!";
        return IsRemembered(Hint.SurvivorAttacked) ? warning : warning + " Turn to the big arrow marked ! and shoot; the name on the left flashes with a !.";
    }

    private string TextOf(Hint hint) => hint switch
    {
        Hint.Orders => "Zombies come soon: press 1 to 6 and send all six to work (wood, vegetables, scrap, syrup, arrows, cook). Workers shoot zombies near them; a guard stands still, no work.",
        Hint.ZombieNear => "Zombies near! A small arrow at the screen's edge points to one out of sight, a big one marked ! to one going for a survivor.",
        Hint.SurvivorAttacked => AttackWarning(),
        Hint.NoOrders => NamesOf(withoutOrder) + (withoutOrder.Count > 1 ? " have" : " has")
            + " no order yet: no work for the camp, no shots at zombies. Press their number keys, 1 to 6 down the list, and click an order.",
        Hint.SyrupRevives => "Syrup brings a dying survivor back, one syrup each time: watch its counter at the top and keep some in the camp.",
        _ => "Arrows are running low. The Market button at the top gives more for a short advert.",
    };
}
