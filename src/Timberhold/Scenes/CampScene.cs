
namespace Timberhold.Scenes;

/// <summary>
/// The forest camp: every object, placement and value of the game's one scene. Each concern builds
/// its part in its own file; later parts find earlier ones by object name, and the order they are
/// built in is the order their behaviours run in (<see cref="RunOrder"/>).
/// </summary>
public static partial class CampScene
{
    public const int Index = 0;

    public static void Build(Scene scene)
    {
        BuildWorld(scene);
        BuildStations(scene);
        BuildCanvas(scene);
        BuildPlayer(scene);
        BuildSurvivors(scene);
        BuildHordes(scene);
        BuildServices(scene);
        SetNavigation(scene);
        scene.SoundClips.UnionWith(Sounds);
    }

    /// <summary>
    /// The camp's behaviours by kind, in the order each frame runs them: the order the builders
    /// above add them. A behaviour that reads in its frame what another wrote in the same frame sees
    /// this frame's value or the last one's by this order; a test holds the camp to it, so that
    /// moving a builder, which moves whole kinds against each other, is a decision, not an accident.
    /// </summary>
    internal static readonly Type[] RunOrder =
    [
        typeof(SpawnPoint), typeof(ActionWork), typeof(ActionPickDrop), typeof(MarketReason), typeof(UB_MarketClick), typeof(SurvivorStateLine),
        typeof(MessageLineFade), typeof(FirstPlayHints), typeof(UB_UICanvas), typeof(MusicBed), typeof(UB_ShakeCamera), typeof(UB_Run), typeof(UB_ActionClick),
        typeof(Weapon_Raycast), typeof(UB_Player), typeof(UB_PlayerMotor), typeof(UB_PlayerLook), typeof(UB_InputManager), typeof(PlayerObstacle), typeof(PlayerCues),
        typeof(SoundCaptions), typeof(UB_WorkImage), typeof(NameTag), typeof(NewBehaviourScript), typeof(UB_NPCTalk), typeof(EnemyGenerator),
        typeof(UB_AdsManager), typeof(UB_ForestSound), typeof(DayNightCycle),
    ];

    /// <summary>Every clip the camp plays, zombies' and survivors' included, so the host makes them all before the first frame.</summary>
    private static SoundClip[] Sounds =>
    [
        ForestAmbience, HordeClearedJingle, HordeStartHorn, CampMusic, SurvivorAlarm, SyrupRevival, BodyHitSound, KillSound, BowShot, BowFill, PlayerDeath,
        SurvivorParts.FireSound, SurvivorParts.EndSound, ZombieHurtSound, ZombieDieSound, ZombieAttackSound, ZombieEmergesSound,
    ];

    /// <summary>
    /// Survivors and zombies look half a second ahead when they avoid each other and share 1024
    /// search iterations a frame; smaller scenes that hold them set the same.
    /// </summary>
    public static void SetNavigation(Scene scene)
    {
        var settings = scene.System<NavigationSystem>().Settings;
        settings.AvoidancePredictionTime = 0.5f;
        settings.PathfindingIterationsPerFrame = 1024;
    }

    /// <summary>Ground, forest, sun, spawn points at the forest's edge.</summary>
    static partial void BuildWorld(Scene scene);

    /// <summary>The camp's work, rest and panic stations with their props.</summary>
    static partial void BuildStations(Scene scene);

    /// <summary>The interface canvas with every panel and widget.</summary>
    static partial void BuildCanvas(Scene scene);

    /// <summary>The player: body, camera, bow, movement and look.</summary>
    static partial void BuildPlayer(Scene scene);

    /// <summary>The six survivors with their props and icons.</summary>
    static partial void BuildSurvivors(Scene scene);

    /// <summary>The horde generator and the zombie template.</summary>
    static partial void BuildHordes(Scene scene);

    /// <summary>The advert manager and the forest ambience.</summary>
    static partial void BuildServices(Scene scene);
}
