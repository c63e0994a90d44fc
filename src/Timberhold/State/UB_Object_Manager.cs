using System.Diagnostics.CodeAnalysis;

namespace Timberhold;

/// <summary>
/// The world registry: where the game's parts find each other and keep what they share. Its state
/// lives for the whole run of the program and outlives the scene reload of play again.
/// </summary>
public static class UB_Object_Manager
{
    /// <summary>A camp resource, or what a survivor carries. Numbered apart from <see cref="WorkType"/>; never convert by number.</summary>
    public enum CampValue
    {
        Wood = 0,
        Scrap = 1,
        Vegetable = 2,
        Arrow = 3,
        Food = 4,
        /// <summary>Syrup, as the player knows it.</summary>
        Potion = 5,
        Nothing = 6,
    }

    /// <summary>The work of a timed station.</summary>
    public enum WorkType
    {
        Wood = 0,
        Scrap = 1,
        Vegetable = 2,
        Potion = 3,
        Food = 4,
        Patrol = 5,
        Arrow = 6,
        Nothing = 7,
        Rest = 8,
        Panic = 9,
    }

    private const int SurvivorSlots = 6;
    private const int MayDieHitPoints = 3;

    private static bool isTimerRunning;
    private static string timeMainScreen;
    private static int killedZombiesInHorde;
    private static bool isSomeoneMayDie;
    private static EnemyGenerator? myEnemyGenerator;
    private static UB_UICanvas? myUI;
    private static UB_AdsManager? myAdsManager;
    private static bool isRunning;
    private static float sensitivity;
    private static UB_Camp_Values campValues;
    private static List<ActionArrived> workList;
    private static List<ActionArrived> restTargets;
    private static ActionArrived? foodTarget;
    private static List<SceneObject> spawnPoints;
    private static List<EnemyBehaviourScript> zombies;
    private static List<SceneObject> zombiePool;
    private static List<SceneObject> goodGuysList;

    /// <summary>The six survivors, in the order they take the survivor table's slots, the rest and panic spots and the HUD's buttons.</summary>
    public static readonly string[] SurvivorNames = ["Aisa", "Bob", "Joe", "Kumiko", "Mona", "Tina"];

    // The HP board (the hit points last posted by each character, as the text of its message) and
    // the zombies each survivor's shots killed, by name: the per-character properties read these.
    private static readonly Dictionary<string, string?> hpBoard = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, int> survivorKills = new(StringComparer.Ordinal);

    private static SceneObject?[]? npcList;
    private static SceneObject? thePlayer;
    static UB_Object_Manager() => ResetForProgramStart();

    /// <summary>The game clock runs: a horde is being played.</summary>
    public static bool IsTimerRunning { get => isTimerRunning; set => isTimerRunning = value; }

    /// <summary>The game clock as text, mm:ss.</summary>
    public static string TimeMainScreen { get => timeMainScreen; set => timeMainScreen = value; }

    public static int KilledZombiesInHorde { get => killedZombiesInHorde; set => killedZombiesInHorde = value; }

    /// <summary>Some character has been down to 3 hit points or less since the program started; never cleared.</summary>
    public static bool IsSomeoneMayDie { get => isSomeoneMayDie; set => isSomeoneMayDie = value; }

    /// <summary>The scene's horde generator; it registers itself when it is created.</summary>
    public static EnemyGenerator? MyEnemyGenerator { get => myEnemyGenerator; set => myEnemyGenerator = value; }

    /// <summary>The scene's interface canvas; it registers itself when it first becomes active.</summary>
    public static UB_UICanvas? MyUI { get => myUI; set => myUI = value; }

    /// <summary>The scene's advert manager; it registers itself when it first becomes active.</summary>
    public static UB_AdsManager? MyAdsManager { get => myAdsManager; set => myAdsManager = value; }

    /// <summary>The run button is held down.</summary>
    public static bool IsRunning { get => isRunning; set => isRunning = value; }

    /// <summary>Look sensitivity of the player's camera.</summary>
    public static float Sensitivity { get => sensitivity; set => sensitivity = value; }

    public static UB_Camp_Values CampValues { get => campValues; set => campValues = value; }

    /// <summary>Every timed work station but the rest stations, in the order they were created.</summary>
    public static List<ActionArrived> WorkList { get => workList; set => workList = value; }

    /// <summary>The rest stations: survivors heading for one are not sent to rest again.</summary>
    public static List<ActionArrived> RestTargets { get => restTargets; set => restTargets = value; }

    /// <summary>Where hungry survivors eat; the last eat station created wins.</summary>
    public static ActionArrived? FoodTarget { get => foodTarget; set => foodTarget = value; }

    public static List<SceneObject> SpawnPoints { get => spawnPoints; set => spawnPoints = value; }

    /// <summary>The zombies that exist and have not died.</summary>
    public static List<EnemyBehaviourScript> Zombies { get => zombies; set => zombies = value; }

    /// <summary>The current horde's zombies not yet released, in release order.</summary>
    public static List<SceneObject> ZombiePool { get => zombiePool; set => zombiePool = value; }

    /// <summary>Whom zombies may attack: the survivors and the player.</summary>
    public static List<SceneObject> GoodGuysList { get => goodGuysList; set => goodGuysList = value; }

    public static string? PlayerHP { get => hpBoard.GetValueOrDefault("Player"); set => hpBoard["Player"] = value; }
    public static string? AisaHP { get => hpBoard.GetValueOrDefault("Aisa"); set => hpBoard["Aisa"] = value; }
    public static string? BobHP { get => hpBoard.GetValueOrDefault("Bob"); set => hpBoard["Bob"] = value; }
    public static string? JoeHP { get => hpBoard.GetValueOrDefault("Joe"); set => hpBoard["Joe"] = value; }
    public static string? KumikoHP { get => hpBoard.GetValueOrDefault("Kumiko"); set => hpBoard["Kumiko"] = value; }
    public static string? MonaHP { get => hpBoard.GetValueOrDefault("Mona"); set => hpBoard["Mona"] = value; }
    public static string? TinaHP { get => hpBoard.GetValueOrDefault("Tina"); set => hpBoard["Tina"] = value; }

    public static int AisaKilled { get => KillsOf("Aisa"); set => survivorKills["Aisa"] = value; }
    public static int BobKilled { get => KillsOf("Bob"); set => survivorKills["Bob"] = value; }
    public static int JoeKilled { get => KillsOf("Joe"); set => survivorKills["Joe"] = value; }
    public static int KumikoKilled { get => KillsOf("Kumiko"); set => survivorKills["Kumiko"] = value; }
    public static int MonaKilled { get => KillsOf("Mona"); set => survivorKills["Mona"] = value; }
    public static int TinaKilled { get => KillsOf("Tina"); set => survivorKills["Tina"] = value; }

    /// <summary>Zombies the named survivor's shots killed; 0 for a name that is not a survivor's.</summary>
    public static int KillsOf(string name) => survivorKills.GetValueOrDefault(name);

    /// <summary>A kill by the named survivor's shot; a name that is not a survivor's counts nowhere.</summary>
    public static void CountKill(string name)
    {
        if (Array.IndexOf(SurvivorNames, name) >= 0) survivorKills[name] = KillsOf(name) + 1;
    }

    /// <summary>
    /// Back to the values the program starts with. The game itself never needs this (play again
    /// resets only part of the registry); tests start from it.
    /// </summary>
    [MemberNotNull(nameof(timeMainScreen), nameof(campValues), nameof(workList), nameof(restTargets), nameof(spawnPoints), nameof(zombies), nameof(zombiePool), nameof(goodGuysList))]
    public static void ResetForProgramStart()
    {
        isTimerRunning = false;
        timeMainScreen = "00:00";
        killedZombiesInHorde = 0;
        isSomeoneMayDie = false;
        myEnemyGenerator = null;
        myUI = null;
        myAdsManager = null;
        isRunning = false;
        sensitivity = 10f;
        campValues = new UB_Camp_Values();
        workList = new List<ActionArrived>();
        restTargets = new List<ActionArrived>();
        foodTarget = null;
        spawnPoints = new List<SceneObject>();
        zombies = new List<EnemyBehaviourScript>();
        zombiePool = new List<SceneObject>();
        goodGuysList = new List<SceneObject>();
        hpBoard.Clear();
        ResetNPCKills();
        npcList = null;
        thePlayer = null;
    }

    /// <summary>Shows a finished line ("Bob: Wood ready") on the message line, with the clock in front.</summary>
    public static void DisplayMessage(string _text) => MyUI?.DisplayTextMessage(_text);

    /// <summary>
    /// Enters a survivor into the first slot that is empty or whose object was destroyed (by a scene
    /// reload, say). With six live survivors registered, another is not entered.
    /// </summary>
    public static void AddNPC(SceneObject npc)
    {
        if (npcList is null || npcList.Length == 0) npcList = new SceneObject?[SurvivorSlots];
        for (var i = 0; i < npcList.Length; i++)
        {
            if (npcList[i] is { IsDestroyed: false }) continue;
            npcList[i] = npc;
            return;
        }
    }

    /// <summary>The survivor table itself (not a copy); absent until the first survivor registers.</summary>
    public static SceneObject?[]? GetNPCList() => npcList;

    /// <summary>
    /// A random living survivor, drawing again over all six slots while the drawn one is dead. When
    /// every survivor is dead, the survivor of the first draw. The draws are the caller's game's.
    /// </summary>
    public static NewBehaviourScript? GetRandomNPC(Game game)
    {
        if (npcList is null) return null;
        var random = game.Services.Random.Gameplay;
        var npc = SurvivorInSlot(random.Range(0, SurvivorSlots));
        while (npc is { IsDead: true } && !IsEveryoneDead())
            npc = SurvivorInSlot(random.Range(0, SurvivorSlots));
        return npc;
    }

    /// <summary>Every survivor in the table is dead.</summary>
    public static bool IsEveryoneDead()
    {
        if (npcList is null) return true;
        foreach (var slot in npcList)
        {
            var npc = slot is null ? null : UB_Utilities.GetNPCScript(slot);
            if (npc is { IsDead: false }) return false;
        }
        return true;
    }

    public static void AddPlayer(SceneObject player) => thePlayer = player;

    public static SceneObject? GetThePlayer() => thePlayer;

    /// <summary>
    /// The end of the horde or of the game may be near: more than half of the horde is dead, or
    /// someone has been badly hurt. The forest ambience preloads an advert while this holds.
    /// </summary>
    public static bool IsEndApproaching() =>
        (myEnemyGenerator is not null && killedZombiesInHorde > myEnemyGenerator.HordeSize / 2) || isSomeoneMayDie;

    /// <summary>
    /// Reads a "name#hp" message into the HP board. Any message, whoever it names, can raise
    /// <see cref="IsSomeoneMayDie"/>; only the seven known names have an entry. A text without
    /// "#" carries no hit points and changes nothing.
    /// </summary>
    public static void UpdateHP(string _val)
    {
        var pieces = _val.Split('#');
        if (pieces.Length < 2) return;
        var name = pieces[0];
        var hp = pieces[1];
        if (!isSomeoneMayDie && StoredNumbers.TryReadWhole(hp, out var value) && value <= MayDieHitPoints)
            isSomeoneMayDie = true;
        if (name == "Player" || Array.IndexOf(SurvivorNames, name) >= 0) hpBoard[name] = hp;
    }

    private static NewBehaviourScript? SurvivorInSlot(int slot)
    {
        var o = npcList![slot];
        return o is null ? null : UB_Utilities.GetNPCScript(o);
    }

    public static void ResetNPCKills()
    {
        survivorKills.Clear();
    }

    /// <summary>Shows and runs the object, or hides and stops it.</summary>
    public static void ActivateObject(SceneObject o, bool _is) => o.SetActive(_is);

    /// <summary>The object's own flag, whatever its parents are.</summary>
    public static bool IsActivate(SceneObject o) => o.IsActive;

    // The stored records are the caller's game's store.
    public static void SavePrefs(Game game, string name, int value)
    {
        game.Services.Preferences.SetInt(name, value);
        game.Services.Preferences.Save();
    }

    /// <summary>Stores the text and saves the store at once, so it reaches the disk immediately.</summary>
    public static void SavePrefsString(Game game, string name, string value)
    {
        game.Services.Preferences.SetString(name, value);
        game.Services.Preferences.Save();
    }

    /// <summary>Stores the texts and saves the store once, so that they reach the disk together or not at all.</summary>
    public static void SavePrefsStrings(Game game, IEnumerable<(string Name, string Value)> values)
    {
        foreach (var (name, value) in values) game.Services.Preferences.SetString(name, value);
        game.Services.Preferences.Save();
    }

    public static int LoadPrefs(Game game, string name) => game.Services.Preferences.GetInt(name, 0);

    /// <summary>The stored text, or "" when the key was never stored.</summary>
    public static string LoadPrefsString(Game game, string name) => game.Services.Preferences.GetString(name, "");
}
