using System.Globalization;

namespace Timberhold;

/// <summary>
/// The game's whole interface: HUD, horde report, end panel with the records, and the game flow
/// through the intro, settings, pause, market and no-network panels. One per scene, registered as
/// <see cref="UB_Object_Manager.MyUI"/> when it first becomes active.
/// </summary>
public sealed partial class UB_UICanvas : Behaviour
{
    public const float StartingSensitivity = 10f;
    private const int ArrowsAtTheEnd = 20;

    // HUD
    public Text? txtTime;
    public Text? txtWood;
    public Text? txtVegetable;
    public Text? txtScrap;
    public Text? txtSyrup;
    public Text? txtFood;
    public Text? txtArrow;
    public Text? txtKilled;
    public Text? txtPlayer;
    public Text? txtHordeKill;
    public Text? txtKTina;
    public Text? txtKMona;
    public Text? txtKKumiko;
    public Text? txtKAisa;
    public Text? txtKBob;
    public Text? txtKJoe;
    public SceneObject? pnlTop;
    public SceneObject? pnlHordeInfo;
    public Text? txtHordeInfo;

    /// <summary>Under the horde's label: zombies still in the forest and the time to the next release.</summary>
    public Text? txtForest;

    // Horde report and end of game
    public SceneObject? pnlHorde;
    public Text? txtHorde;
    public Text? txtZombies;

    /// <summary>On the report after a cleared horde: how long it took and who killed its zombies.</summary>
    public Text? txtHordeCleared;

    /// <summary>On the horde report: the level, and the side the horde's first zombie comes from.</summary>
    public Text? txtHordeComing;
    public SoundClip? auEndHorde;

    /// <summary>Sounds as a horde is started from its report.</summary>
    public SoundClip? auStartHorde;
    public SceneObject? pnlEnd;
    public Text? txtEnd;
    public Text? txtBest;

    /// <summary>The end panel's account of the run: the level, how the camp fell, the last messages before it, and its picture.</summary>
    public Text? txtEndLevel;
    public Text? txtEndWhy;
    public Text? txtEndRecap;
    public readonly Dictionary<string, (Panel Bar, Text Count)> runBars = new(StringComparer.Ordinal);
    public Text? txtRunStock;

    // Intro
    public SceneObject? pnlIntro;
    public Text? txtIntro1;
    public Text? txtIntro1_1;
    public SceneObject? pnlIntro2;
    public SceneObject? pnlIntro3;
    public Button? btnIntro;
    public Text? txtBtnIntro;
    public Button? btnContinue;
    public Text? txtContinue;

    /// <summary>The intro's first page's level row: a button a level, and what the chosen level changes.</summary>
    public SceneObject? pnlLevel;
    public readonly Dictionary<Difficulty, Button> levelButtons = new();
    public Text? txtLevelChanges;

    // Listed panels (with pnlSpeech of the order panel), hidden together by HideAllPnl
    public SceneObject? pnlSettings;
    public Slider? sldLook;
    public Text? txtLook;
    public SceneObject? pnlInternet;
    public SceneObject? pnlSpeech;
    public SceneObject? pnlAds;

    /// <summary>The card of the survivor selected for orders, on the order panel.</summary>
    public Text? txtCard;

    private readonly List<SceneObject> pnlList = new();
    private SoundSource? source;
    private bool isContinue;
    private string bestTime = "";
    private string bestKill = "";
    private string maxHorde = "";
    private string maxHordeResources = "";

    // The run's figures as the horde on play started, so that its report tells this horde's share.
    private double hordeStartedAt;
    private int playerKillsAtHordeStart;
    private readonly int[] survivorKillsAtHordeStart = new int[UB_Object_Manager.SurvivorNames.Length];
    private bool hordeReportClosedUp;
    private float? clearedLineRoom;

    // The HUD is refreshed every frame; a number is formatted again only when it changed, so that
    // a quiet frame allocates nothing.
    private readonly Dictionary<Text, int> shownNumbers = new();
    private (int Kills, int Size)? shownHordeProgress;
    private (int InForest, int NextIn)? shownForest;

    protected override void OnCreate() => source = Owner.Find<SoundSource>();

    /// <summary>The level being played, as the horde generator applies it.</summary>
    public Difficulty Level => UB_Object_Manager.MyEnemyGenerator?.Difficulty ?? Difficulty.Standard;

    protected override void OnFirstActive()
    {
        if (UB_Object_Manager.MyEnemyGenerator is { } generator) generator.Difficulty = ChosenLevel;
        ShowLevelChoice();
        ReadRecords();

        LoadSavedResources();
        ShowIntroRecords();

        UB_Object_Manager.MyUI = this;

        foreach (var panel in new[] { pnlSettings, pnlInternet, pnlEnd, pnlSpeech, pnlAds })
            if (panel is not null) pnlList.Add(panel);

        SetText(txtBest, "");
        SetText(txtHordeInfo, "Horde #1");
    }

    /// <summary>The level the store holds: the one the next game is played at.</summary>
    public Difficulty ChosenLevel => Difficulty.Stored(Scene.Game.Services.Preferences.GetString(Difficulty.StoredKey));

    /// <summary>
    /// The intro's level buttons and the Options row: the level is kept in the store. Before a game
    /// starts it applies at once, and the first page shows its records and what it changes (each
    /// level has records of its own); during a game it applies from the next, so a run is played
    /// and recorded at one level.
    /// </summary>
    public void ChooseLevel(Difficulty level)
    {
        var store = Scene.Game.Services.Preferences;
        store.SetString(Difficulty.StoredKey, level.Name);
        store.Save();
        if (!IsShown(pnlIntro)) return;
        if (UB_Object_Manager.MyEnemyGenerator is { } generator) generator.Difficulty = level;
        ShowLevelChoice();
        ReadRecords();
        LoadSavedResources();
        ShowIntroRecords();
    }

    private void ShowLevelChoice()
    {
        foreach (var (level, button) in levelButtons) button.Colour = level == Level ? LevelChosen : LevelOther;
        SetText(txtLevelChanges, Level.Changes);
    }

    private static readonly Colour LevelChosen = new(222, 140, 56);
    private static readonly Colour LevelOther = new(70, 78, 86, 230);

    /// <summary>The first page's line of records and the continue button, for the level chosen.</summary>
    private void ShowIntroRecords()
    {
        SetText(txtIntro1_1, bestTime == ""
            ? "Can you beat the clock and lead your team to safety?"
            : "Best Time: " + bestTime + " Best Kill: " + (bestKill == "" ? "0" : bestKill) + " Max Horde: " + (maxHorde == "" ? "0" : maxHorde));

        var offersContinue = maxHorde != "" && maxHorde != "1";
        Show(btnContinue, offersContinue);
        if (offersContinue)
        {
            SetText(txtContinue, "Horde #" + maxHorde);
            SetText(txtBtnIntro, "New Game");
        }
        else
        {
            SetText(txtBtnIntro, "Next");
        }
    }

    // After the frame's behaviours, so the HUD shows the clock and the camp of the frame being drawn.
    protected override void OnAfterFrame()
    {
        ShowStoreTrouble();
        ClearStatusWhenRead();
        if (UB_Object_Manager.IsTimerRunning) SetText(txtTime, UB_Object_Manager.TimeMainScreen);

        if (txtArrow is not null)
        {
            var camp = UB_Object_Manager.CampValues;
            ShowNumber(txtWood, camp.Wood);
            ShowNumber(txtVegetable, camp.Vegetable);
            ShowNumber(txtScrap, camp.Scrap);
            ShowNumber(txtSyrup, camp.Potion);
            ShowNumber(txtFood, camp.Food);
            ShowNumber(txtArrow, camp.Arrow);
            ShowNumber(txtKilled, camp.KilledZombies);
            SetText(txtPlayer, UB_Object_Manager.PlayerHP ?? "");
            ShowHordeProgress();
            ShowForest();
            foreach (var name in UB_Object_Manager.SurvivorNames) ShowNumber(KillCounter(name), UB_Object_Manager.KillsOf(name));
        }

        RefreshCard();
    }

    /// <summary>The HUD's kill counter of the named survivor.</summary>
    private Text? KillCounter(string name) => name switch
    {
        "Aisa" => txtKAisa,
        "Bob" => txtKBob,
        "Joe" => txtKJoe,
        "Kumiko" => txtKKumiko,
        "Mona" => txtKMona,
        "Tina" => txtKTina,
        _ => null,
    };

    /// <summary>Fills and shows the horde report for the generator's current horde.</summary>
    public void DisplayHordeInfo()
    {
        if (UB_Object_Manager.MyEnemyGenerator is not { } generator) return;
        var title = "Horde #" + Whole(generator.HordeNum);
        SetText(txtHordeInfo, title);
        SetText(txtHorde, title);
        // The header speaks of the coming horde at once: an advert may hold the frames that would.
        ShowHordeProgress();
        if (generator.HordeNum == 1 || isContinue)
        {
            // A new game keeps the arrows of the highest horde's camp: the report says where they came from.
            var keptArrows = generator.HordeNum == 1 && !isContinue && maxHordeResources != ""
                ? "\nThe camp keeps the " + Whole(UB_Object_Manager.CampValues.Arrow) + " arrows it held at your highest horde."
                : "";
            SetText(txtZombies, Whole(generator.HordeSize) + " zombies are approaching. Get ready." + keptArrows);
        }
        else
        {
            if (source is not null)
            {
                source.Clip = auEndHorde;
                source.Play();
            }
            SetText(txtZombies, "Congrats, nice work. Another horde is on the way.\n" + Whole(generator.HordeSize) + " zombies are approaching.");
        }
        var cleared = generator.HordeNum == 1 || isContinue ? "" : HordeCleared(generator.HordeNum - 1);
        SetText(txtHordeCleared, cleared);
        CloseUpHordeReport(cleared == "");
        SetText(txtHordeComing, HordeComing(generator));
        var camp = UB_Object_Manager.CampValues;
        stockAtHordes.Add("#" + Whole(generator.HordeNum) + " " + Whole(camp.Wood + camp.Vegetable + camp.Scrap + camp.Potion + camp.Food + camp.Arrow));
        Show(pnlHorde, true);
    }

    /// <summary>"Horde #1 cleared in 05:12. You killed 9; the survivors 3 (Aisa 1, Joe 2).", the survivors in the list's order.</summary>
    private string HordeCleared(int horde)
    {
        var seconds = (int)Math.Max(0.0, Clock.Now - hordeStartedAt);
        var took = (seconds / 60).ToString("00", CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);
        var survivors = 0;
        var who = new List<string>();
        for (var i = 0; i < UB_Object_Manager.SurvivorNames.Length; i++)
        {
            var name = UB_Object_Manager.SurvivorNames[i];
            var kills = UB_Object_Manager.KillsOf(name) - survivorKillsAtHordeStart[i];
            if (kills <= 0) continue;
            survivors += kills;
            who.Add(name + " " + Whole(kills));
        }
        var player = UB_Object_Manager.CampValues.KilledZombies - playerKillsAtHordeStart;
        return "Horde #" + Whole(horde) + " cleared in " + took + ". You killed " + KillCount(player) + "; the survivors "
            + KillCount(survivors) + (who.Count > 0 ? " (" + string.Join(", ", who) + ")." : ".");
    }

    private static string KillCount(int kills) => kills > 0 ? Whole(kills) : "none";

    /// <summary>
    /// A report with no cleared horde to tell closes up over that line's room (the panel shrinks
    /// about its centre, the start button with its bottom), so it reads without a gap.
    /// </summary>
    private void CloseUpHordeReport(bool closed)
    {
        if (closed == hordeReportClosedUp || txtHordeCleared is null || txtHordeComing is null || pnlHorde?.Find<Panel>() is not { } panel) return;
        clearedLineRoom ??= txtHordeComing.Offset.Y - txtHordeCleared.Offset.Y;
        var shift = new Vector2(0f, closed ? -clearedLineRoom.Value : clearedLineRoom.Value);
        txtHordeComing.Offset += shift;
        panel.Size += shift;
        hordeReportClosedUp = closed;
    }

    /// <summary>The level, and where the horde's first zombie, already released, comes out of the forest.</summary>
    private string HordeComing(EnemyGenerator generator)
    {
        var side = generator.LastRelease is { } at ? CampSides.Of(at) : "";
        var first = side == "" ? "" : " The first is already out, beyond " + side + "; the rest follow one at a time from any side.";
        return Level.Name + " level." + first;
    }

    /// <summary>While a horde runs: its zombies still in the forest, and the seconds until the next may come out.</summary>
    private void ShowForest()
    {
        if (txtForest is null || UB_Object_Manager.MyEnemyGenerator is not { } generator) return;
        var forest = (generator.InForest, (int)MathF.Ceiling(generator.NextReleaseIn));
        if (shownForest == forest) return;
        shownForest = forest;
        txtForest.Value = forest.Item1 == 0
            ? "None left in the forest"
            : Whole(forest.Item1) + " in the forest, next in " + StoredNumbers.WriteClock(forest.Item2 / 60 * 100 + forest.Item2 % 60);
    }

    /// <summary>
    /// Compares the run with the records read when the scene loaded and writes the three-line
    /// summary. Each record the run beats is stored only if it also beats the store as it stands
    /// when the save writes it (another copy of the game may have beaten it since), all of them in
    /// one save, the highest horde together with its camp.
    /// </summary>
    public void SaveBest()
    {
        var cur = UB_Object_Manager.TimeMainScreen;
        var kills = Whole(UB_Object_Manager.CampValues.KilledZombies);
        var horde = Whole(UB_Object_Manager.MyEnemyGenerator?.HordeNum ?? 1);
        var stock = UB_Object_Manager.CampValues.GetSaveString();

        var newTime = Beats(bestTime, cur, StoredNumbers.TryReadBestTime);
        var newKill = Beats(bestKill, kills, StoredNumbers.TryReadCount);
        var newHorde = Beats(maxHorde, horde, StoredNumbers.TryReadHorde);

        var summary = (newTime ? "New Best Time: " : "Time: ") + cur;
        summary += (newKill ? " \nNew Best Kill: " : " \nKill: ") + kills;
        summary += (newHorde ? " \nNew Max Horde: " : " \nHorde: ") + horde;

        if (newTime || newKill || newHorde)
        {
            var level = Level;
            Scene.Game.Services.Preferences.Save(store =>
            {
                if (newTime && BeatsStored(store, level.RecordKey(StoredKeys.BestTime), cur, StoredNumbers.TryReadBestTime))
                    store.SetString(level.RecordKey(StoredKeys.BestTime), cur);
                if (newKill && BeatsStored(store, level.RecordKey(StoredKeys.BestKill), kills, StoredNumbers.TryReadCount))
                    store.SetString(level.RecordKey(StoredKeys.BestKill), kills);
                if (!newHorde || !BeatsStored(store, level.RecordKey(StoredKeys.HighestHorde), horde, StoredNumbers.TryReadHorde)) return;
                store.SetString(level.RecordKey(StoredKeys.HighestHorde), horde);
                store.SetString(level.RecordKey(StoredKeys.HighestHordeResources), stock);
            });
        }
        SetText(txtBest, summary);
    }

    /// <summary>
    /// The player or a survivor died: time stops, the records are kept and the end panel names who died,
    /// as does the message line with what killed them. The end's advert, if one is loaded, waits until
    /// that has been on screen long enough to be read, so the player learns why the game ended first.
    /// </summary>
    public void EndGame(string _name)
    {
        var ads = UB_Object_Manager.MyAdsManager;
        Clock.TimeScale = 0f;
        ads?.DestroyBannerAd();
        var camp = UB_Object_Manager.CampValues;
        if (camp.Arrow < ArrowsAtTheEnd) camp.Arrow = ArrowsAtTheEnd;
        SaveBest();
        SetText(txtEnd, _name + " is dead");
        // The end is the only panel left: nothing of an order, the market or the settings shows through it.
        foreach (var panel in new[] { pnlSpeech, pnlSettings, pnlAds, pnlHorde, pnlInternet })
            Show(panel, false);
        TellHowTheCampFell(_name);
        ShowLinks();
        Show(pnlEnd, true);
        DisplayTextMessage(_name == "Player"
            ? "You were killed by a zombie."
            : _name + " was killed by a zombie, with no syrup left to bring them back.");
        StartRoutine(ShowEndAdvert());
    }

    /// <summary>Real seconds the end panel and its message are on screen before the end's advert.</summary>
    public const float DeathReadFor = 3f;

    private IEnumerator<Wait> ShowEndAdvert()
    {
        var at = Clock.UnscaledNow + DeathReadFor;
        // Real time: the world is stopped.
        yield return Wait.Until(() => Clock.UnscaledNow >= at);
        UB_Object_Manager.MyAdsManager?.ShowInterstitialAd();
    }

    /// <summary>Bars of the run's picture are this wide at the most kills.</summary>
    private const float LongestBar = 220f;

    /// <summary>Messages the end panel recalls, the last first.</summary>
    private const int RecapLines = 5;

    private readonly List<string> recentMessages = new(RecapLines + 1);
    private readonly List<string> stockAtHordes = new();

    /// <summary>The run as the end panel told it; empty until the game ends.</summary>
    public RunRecord? EndedRun { get; private set; }

    /// <summary>The game ended and its run was told: for the run history beside the records.</summary>
    public event Action<RunRecord>? RunEnded;

    /// <summary>
    /// The end panel's account: the level, who died, what killed them and from which side it came out
    /// of the forest, at what time; the last messages before it; each survivor's and the player's
    /// kills as bars; the camp's stock at the start of each horde.
    /// </summary>
    private void TellHowTheCampFell(string dead)
    {
        var time = UB_Object_Manager.TimeMainScreen;
        var killer = KillerOf(dead);
        var side = killer?.ReleasedFrom is { } from ? CampSides.Of(from) : "";
        var who = dead == "Player" ? "You were" : dead + " was";
        var by = killer is null ? "killed" : side == "" ? "killed by a zombie" : "killed by a zombie that came out of the forest beyond " + side;
        var why = who + " " + by + " at " + time + (dead == "Player" ? "." : ", with no syrup left to bring them back.");
        SetText(txtEndLevel, Level.Name + " level");
        SetText(txtEndWhy, why);
        var recap = new List<string>(recentMessages);
        recap.Reverse();
        SetText(txtEndRecap, recap.Count == 0 ? "" : "Last before the end:\n" + string.Join("\n", recap));

        var kills = UB_Object_Manager.SurvivorNames.ToDictionary(name => name, UB_Object_Manager.KillsOf, StringComparer.Ordinal);
        kills["Player"] = UB_Object_Manager.CampValues.KilledZombies;
        var most = Math.Max(1, kills.Values.Max());
        foreach (var (name, (bar, count)) in runBars)
        {
            var n = kills.GetValueOrDefault(name);
            bar.Size = bar.Size with { X = LongestBar * n / most };
            count.Value = Whole(n);
        }
        SetText(txtRunStock, "Stock at each horde's start: " + string.Join(", ", stockAtHordes));

        EndedRun = new RunRecord(Level.Name, time, UB_Object_Manager.MyEnemyGenerator?.HordeNum ?? 1, dead, side, kills, UB_Object_Manager.CampValues.GetSaveString());
        RunEnded?.Invoke(EndedRun);
    }

    /// <summary>The zombie that dealt the blow: one striking the dead, else the nearest going for them.</summary>
    private static EnemyBehaviourScript? KillerOf(string dead)
    {
        EnemyBehaviourScript? killer = null;
        var best = float.PositiveInfinity;
        foreach (var zombie in UB_Object_Manager.Zombies)
        {
            if (zombie.IsDead || zombie.Target is not { } target || target.Name != dead) continue;
            var distance = System.Numerics.Vector3.Distance(zombie.Placement.Position, target.Placement.Position) - (zombie.IsAttacking ? 1000f : 0f);
            if (distance >= best) continue;
            best = distance;
            killer = zombie;
        }
        return killer;
    }

    /// <summary>Puts the camp as it stood at the highest horde back; the intro decides whether it is kept.</summary>
    public void LoadSavedResources() => UB_Object_Manager.CampValues.LoadSaveString(maxHordeResources);

    /// <summary>One press per intro page; the last one starts a new game at horde 1.</summary>
    public void BtnIntroClicked()
    {
        if (IsShown(txtIntro1))
        {
            Show(txtIntro1, false);
            Show(txtIntro1_1, false);
            Show(pnlLevel, false);
            Show(pnlIntro2, true);
            Show(btnContinue, false);
            UB_Object_Manager.CampValues.ResetButArrows();
            SetText(txtBtnIntro, "Next");
        }
        else if (IsShown(pnlIntro2))
        {
            Show(pnlIntro2, false);
            Show(pnlIntro3, true);
        }
        else
        {
            Show(pnlIntro, false);
            UB_Object_Manager.MyEnemyGenerator?.CalculateHordeNum();
            DisplayHordeInfo();
        }
    }

    /// <summary>Goes on from the highest horde stored, with the camp as it stood then.</summary>
    public void BtnContinueClicked()
    {
        var generator = UB_Object_Manager.MyEnemyGenerator;
        if (generator is not null && StoredNumbers.TryReadHorde(maxHorde, out var horde)) generator.HordeNum = horde;
        generator?.CalculateHordeNum();
        Show(pnlIntro, false);
        isContinue = true;
        DisplayHordeInfo();
    }

    /// <summary>The report's start button: the clock and the world run.</summary>
    public void BtnHordeClicked()
    {
        if (UB_Object_Manager.MyEnemyGenerator?.HordeNum == 1 || isContinue) PrepareFirstHorde();
        source?.Stop();
        if (source is not null && auStartHorde is not null)
        {
            source.Clip = auStartHorde;
            source.Play();
        }
        Show(pnlHorde, false);
        Show(pnlHordeInfo, true);
        hordeStartedAt = Clock.Now;
        playerKillsAtHordeStart = UB_Object_Manager.CampValues.KilledZombies;
        for (var i = 0; i < survivorKillsAtHordeStart.Length; i++) survivorKillsAtHordeStart[i] = UB_Object_Manager.KillsOf(UB_Object_Manager.SurvivorNames[i]);
        UB_Object_Manager.IsTimerRunning = true;
        Clock.TimeScale = 1f;
        isContinue = false;
    }

    public void BtnSettingsClicked()
    {
        HideAllPnl();
        Show(pnlSettings, true);
    }

    public void BtnSettingsOKClicked()
    {
        Show(pnlSettings, false);
        StoreSensitivity();
    }

    /// <summary>Keeps the look sensitivity under both of its keys, as confirming the settings does.</summary>
    public void StoreSensitivity()
    {
        var text = StoredNumbers.WriteSensitivity(UB_Object_Manager.Sensitivity);
        UB_Object_Manager.SavePrefsStrings(Scene.Game, [(StoredKeys.LookSensitivity, text), (StoredKeys.MoveSensitivity, text)]);
    }

    public void OnLookBoolChangedEvent()
    {
        if (sldLook is null) return;
        UB_Object_Manager.Sensitivity = sldLook.Value;
        SetText(txtLook, SensitivityText(sldLook.Value));
    }

    /// <summary>Toggles on the time scale alone, so it also resumes time held by a report or a panel.</summary>
    public void BtnPauseClicked()
    {
        // After a survivor's death the clock still runs: resuming the world behind the end panel
        // would let the game go on, and end a second time.
        if (IsShown(pnlEnd)) return;
        if (Clock.TimeScale != 0f)
        {
            DisplayStatus("Game is paused");
            Clock.TimeScale = 0f;
        }
        else
        {
            DisplayStatus("Game is resumed");
            Clock.TimeScale = 1f;
        }
    }

    /// <summary>
    /// Empties what the registry holds of this scene and loads the same scene again; the new scene's
    /// objects register themselves as they are made.
    /// </summary>
    public void BtnPlayAgainClicked()
    {
        UB_Object_Manager.WorkList.Clear();
        UB_Object_Manager.RestTargets.Clear();
        UB_Object_Manager.GoodGuysList.Clear();
        UB_Object_Manager.CampValues.Reset();
        UB_Object_Manager.SpawnPoints.Clear();
        UB_Object_Manager.Zombies.Clear();
        UB_Object_Manager.ZombiePool.Clear();
        UB_Object_Manager.KilledZombiesInHorde = 0;
        UB_Object_Manager.ResetNPCKills();
        StartRoutine(ReloadScene());
    }

    /// <summary>Starts the no-network wait; the player's frame check starts the same routine itself.</summary>
    public void ActivateNoInternet() => StartRoutine(WaitToInternetVeLoad());

    /// <summary>Shows the no-network panel over the listed panels, once the panel exists.</summary>
    public IEnumerator<Wait> WaitToInternetVeLoad()
    {
        yield return Wait.Until(() => pnlInternet is not null);
        HideAllPnl();
        UB_Object_Manager.ActivateObject(pnlInternet!, true);
    }

    /// <summary>Resumes time; with the network still gone the next frame stops it and shows the panel again.</summary>
    public void BtnInternetContinuePressed()
    {
        Clock.TimeScale = 1f;
        HideAllPnl();
        Show(pnlInternet, false);
    }

    /// <summary>The market panel: time stops, and unless the game is over the panel offers arrows for an advert.</summary>
    public void DisplayAds()
    {
        Clock.TimeScale = 0f;
        if (IsShown(pnlEnd)) return;
        HideAllPnl();
        Show(pnlAds, true);
    }

    /// <summary>Play resumes; a rewarded advert, if one is loaded, shows and its impression brings the arrows.</summary>
    public void BtnWatchAdsClicked()
    {
        HideAllPnl();
        Clock.TimeScale = 1f;
        UB_Object_Manager.MyAdsManager?.ShowRewardedInterstitialAd();
    }

    public void BtnAdsCancelClicked()
    {
        HideAllPnl();
        Show(pnlAds, false);
        Clock.TimeScale = 1f;
    }

    /// <summary>The pages the end panel's link buttons open; a button without one is hidden.</summary>
    public StoreLinks links = StoreLinks.ForThisBuild;

    public Button? btnRate;
    public Button? btnSocial;
    public Button? btnAppOne;
    public Button? btnAppTwo;

    public void BtnRateClicked() => OpenLink(links.Rate);

    public void BtnSocialClicked() => OpenLink(links.Social);

    public void BtnAppOneClicked() => OpenLink(links.AppOne);

    public void BtnAppTwoClicked() => OpenLink(links.AppTwo);

    /// <summary>Each link button shows only with a page to open.</summary>
    private void ShowLinks()
    {
        Show(btnRate, links.Rate != "");
        Show(btnSocial, links.Social != "");
        Show(btnAppOne, links.AppOne != "");
        Show(btnAppTwo, links.AppTwo != "");
    }

    /// <summary>Says on the message line what became of the link, with its address where no browser took it.</summary>
    private void OpenLink(string url)
    {
        if (url == "") return;
        DisplayStatus(Scene.Game.Services.Device.OpenLink(url) ? "Opened in your browser" : "No browser opened. The page is " + url);
    }

    /// <summary>Hides every listed panel, unless the game is over: then the end panel stays alone.</summary>
    private void HideAllPnl()
    {
        if (IsShown(pnlEnd)) return;
        foreach (var panel in pnlList) UB_Object_Manager.ActivateObject(panel, false);
    }

    /// <summary>
    /// The first horde of a run asks for the banner and sets the look sensitivity. A sensitivity stored before is skipped once,
    /// at the first start that finds it, and used from the next run on.
    /// </summary>
    private void PrepareFirstHorde()
    {
        UB_Object_Manager.MyAdsManager?.RequestBannerAd();
        var lookSen = UB_Object_Manager.LoadPrefsString(Scene.Game, StoredKeys.LookSensitivity);
        var first = UB_Object_Manager.LoadPrefsString(Scene.Game, StoredKeys.First);
        Show(pnlTop, true);
        if (lookSen == "")
        {
            SetSlider(StartingSensitivity);
            SetText(txtLook, SensitivityText(StartingSensitivity));
        }
        else if (first == "")
        {
            SetSlider(StartingSensitivity);
            SetText(txtLook, SensitivityText(StartingSensitivity));
            UB_Object_Manager.SavePrefsString(Scene.Game, StoredKeys.First, "1");
        }
        else
        {
            // A stored text that is not a number (an edited store) plays with the starting sensitivity.
            SetSlider(StoredNumbers.TryReadSensitivity(lookSen, out var stored) ? stored : StartingSensitivity);
            if (sldLook is not null) SetText(txtLook, SensitivityText(sldLook.Value));
            HideAllPnl();
        }
        if (sldLook is not null) UB_Object_Manager.Sensitivity = sldLook.Value;
    }

    private IEnumerator<Wait> ReloadScene()
    {
        var game = Scene.Game;
        var loading = game.LoadSceneAsync(game.ActiveSceneIndex);
        while (!loading.IsDone) yield return Wait.NextFrame;
    }

    private void SetSlider(float value)
    {
        if (sldLook is not null) sldLook.Value = value;
    }

    private void ShowNumber(Text? widget, int number)
    {
        if (widget is null) return;
        if (shownNumbers.TryGetValue(widget, out var shown) && shown == number) return;
        shownNumbers[widget] = number;
        widget.Value = Whole(number);
    }

    private void ShowHordeProgress()
    {
        if (txtHordeKill is null) return;
        var progress = (UB_Object_Manager.KilledZombiesInHorde, UB_Object_Manager.MyEnemyGenerator?.HordeSize ?? 0);
        if (shownHordeProgress == progress) return;
        shownHordeProgress = progress;
        txtHordeKill.Value = Whole(progress.Item1) + "/" + Whole(progress.Item2);
    }

    /// <summary>
    /// The records as the store holds them, each in the text it is shown in. A record outside its
    /// bounds (an edited or damaged store) counts as never stored; the camp of the highest horde goes
    /// with its horde.
    /// </summary>
    private void ReadRecords()
    {
        var level = Level;
        bestTime = StoredNumbers.TryReadBestTime(UB_Object_Manager.LoadPrefsString(Scene.Game, level.RecordKey(StoredKeys.BestTime)), out var time) ? StoredNumbers.WriteClock(time) : "";
        bestKill = StoredNumbers.TryReadCount(UB_Object_Manager.LoadPrefsString(Scene.Game, level.RecordKey(StoredKeys.BestKill)), out var kill) ? Whole(kill) : "";
        maxHorde = StoredNumbers.TryReadHorde(UB_Object_Manager.LoadPrefsString(Scene.Game, level.RecordKey(StoredKeys.HighestHorde)), out var horde) ? Whole(horde) : "";
        maxHordeResources = maxHorde == "" ? "" : UB_Object_Manager.LoadPrefsString(Scene.Game, level.RecordKey(StoredKeys.HighestHordeResources));
    }

    /// <summary>Whether the run's value beats the record: a record never stored is beaten by any value within the bounds.</summary>
    private static bool Beats(string record, string current, TryRead read) =>
        read(current, out var value) && (record == "" || (read(record, out var stored) && stored < value));

    /// <summary>Whether the run's value beats the record in the store now; a stored record outside its bounds counts as never stored.</summary>
    private static bool BeatsStored(IPreferences store, string key, string current, TryRead read)
    {
        var stored = store.GetString(key);
        return Beats(read(stored, out _) ? stored : "", current, read);
    }

    private delegate bool TryRead(string text, out int value);

    private const string SaveFailedLine = "Records could not be saved; the game tries again at the next save.";

    /// <summary>Real seconds each notice stands on the message line (two lines deep) before the next one waiting takes its place.</summary>
    private const double NoticeSeconds = 4.0;

    /// <summary>The store's troubles and the host's notices not yet shown, oldest first.</summary>
    private readonly List<string> notices = new();

    /// <summary>The message line as the last notice left it, and until when that notice holds the line.</summary>
    private string? shownNotice;

    private double noticeShownUntil;

    /// <summary>A line for the message line, told in turn with the store's troubles so that none hides another.</summary>
    public void Notify(string line) => notices.Add(line);

    /// <summary>
    /// Tells the player, on the message line, when the records store stops keeping the records or had
    /// to repair them, and the host's notices: one at a time, each for a few seconds unless something
    /// else is said over it. The failure line goes once a save works again.
    /// </summary>
    private void ShowStoreTrouble()
    {
        var store = Scene.Game.Services.Preferences;
        for (var trouble = store.TakeTrouble(); trouble is not null; trouble = store.TakeTrouble())
        {
            var line = trouble switch
            {
                PreferencesTrouble.SaveFailed => SaveFailedLine,
                PreferencesTrouble.NotKept => "Records file unreadable: left as it is, and this run keeps no records.",
                PreferencesTrouble.Repaired => "Records file was damaged: what could be read is kept.",
                PreferencesTrouble.TooLarge => "Records file too large: its first part is kept, the file set aside.",
                PreferencesTrouble.NoFolder => "No folder to keep records in: this run keeps none.",
                _ => null,
            };
            if (line is not null)
            {
                notices.Add(line);
                continue;
            }
            // Saves work again: the failure is over, told or not.
            notices.Remove(SaveFailedLine);
            if (txtDisplay is not null && txtDisplay.Value.EndsWith(SaveFailedLine, StringComparison.Ordinal)) txtDisplay.Value = "";
        }
        if (notices.Count == 0 || txtDisplay is null) return;
        if (txtDisplay.Value == shownNotice && Clock.UnscaledNow < noticeShownUntil) return;
        DisplayTextMessage(notices[0]);
        notices.RemoveAt(0);
        shownNotice = txtDisplay.Value;
        noticeShownUntil = Clock.UnscaledNow + NoticeSeconds;
    }

    private static string Whole(int number) => number.ToString(CultureInfo.InvariantCulture);

    /// <summary>A whole number, or one decimal for a stored value between the slider's steps.</summary>
    private static string SensitivityText(float value) => value.ToString("0.#", CultureInfo.InvariantCulture);

    private static void SetText(Text? widget, string value)
    {
        if (widget is not null) widget.Value = value;
    }

    private static void Show(SceneObject? panel, bool shown)
    {
        if (panel is not null) UB_Object_Manager.ActivateObject(panel, shown);
    }

    private static void Show(Widget? widget, bool shown) => Show(widget?.Owner, shown);

    private static bool IsShown(SceneObject? panel) => panel is not null && UB_Object_Manager.IsActivate(panel);

    private static bool IsShown(Widget? widget) => IsShown(widget?.Owner);
}
