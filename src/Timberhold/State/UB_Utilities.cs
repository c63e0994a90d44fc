
namespace Timberhold;

/// <summary>Typed lookups of the game's behaviours on a scene object, and small shared rules.</summary>
public static class UB_Utilities
{
    /// <summary>The character behaviour on the object itself, of whichever kind.</summary>
    public static UB_Character? GetGoodGuysScript(SceneObject o) => o.Find<UB_Character>();

    /// <summary>The zombie behaviour on the object itself.</summary>
    public static EnemyBehaviourScript? GetEnemyScript(SceneObject o) => o.Find<EnemyBehaviourScript>();

    /// <summary>The first zombie behaviour on the object or below it, depth first, skipping inactive objects.</summary>
    public static EnemyBehaviourScript? GetEnemyScriptInChildren(SceneObject o) => o.FindInChildren<EnemyBehaviourScript>();

    /// <summary>The work station of any kind on the object itself.</summary>
    public static ActionArrived? GetActionArrived(SceneObject o) => o.Find<ActionArrived>();

    /// <summary>The same lookup as <see cref="GetActionArrived"/>, for the survivor's arrival.</summary>
    public static ActionArrived? GetAction(SceneObject o) => o.Find<ActionArrived>();

    /// <summary>The work type of the timed station on the object; Nothing when it has none.</summary>
    public static UB_Object_Manager.WorkType GetTargetWorkType(SceneObject o) =>
        o.Find<ActionWork>()?.workType ?? UB_Object_Manager.WorkType.Nothing;

    public static NewBehaviourScript? GetNPCScript(SceneObject o) => o.Find<NewBehaviourScript>();

    /// <summary>The survivors' walking speed. The range holds one whole number, so the speed is always 1.</summary>
    public static float GetRandomSpeed(Game game) => game.Services.Random.Gameplay.Range(1, 2);

    /// <summary>A fresh array each call, so a caller may change its copy.</summary>
    public static string[] GetWorkTargetList() => ["Farm", "Hunt", "Cook", "Guard", "Wood", "Eat", "Rest"];

    /// <summary>On-screen action buttons react only while the world runs and a horde is being played.</summary>
    public static bool IsButtonsAvailable(Game game) => game.Clock.TimeScale != 0f && UB_Object_Manager.IsTimerRunning;
}
