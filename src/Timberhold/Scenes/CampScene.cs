
namespace Timberhold.Scenes;

/// <summary>
/// The forest camp: every object, placement and value of the game's one scene. Each concern builds
/// its part in its own file; later parts find earlier ones by object name, so the order below matters.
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
