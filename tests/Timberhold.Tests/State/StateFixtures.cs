using System.Numerics;

namespace Timberhold.Tests.State;

/// <summary>Enters its object into the survivor table when created, as a survivor does.</summary>
internal sealed class SurvivorStandIn : UB_Character
{
    protected internal override void OnCreate() => UB_Object_Manager.AddNPC(Owner);
}

/// <summary>A character that keeps every base operation.</summary>
internal sealed class PlainCharacter : UB_Character
{
}

internal static class StateFixtures
{
    public static Game GameWith(IRandomSource random, IPreferences? preferences = null, SceneBuilder? builder = null) =>
        new(new GameServices
        {
            Preferences = preferences ?? new MemoryPreferences(),
            Random = new RandomStreams(random, new SeededRandom(1)),
            Device = new ScriptedDevice(),
        }, scene =>
        {
            builder?.Invoke(scene);
        });

    /// <summary>A scene of survivors that register in the order of their names.</summary>
    public static SceneBuilder Survivors(params string[] names) => scene =>
    {
        foreach (var name in names) scene.CreateObject(name).Add<SurvivorStandIn>();
    };

    public static string?[] SurvivorTableNames() =>
        UB_Object_Manager.GetNPCList()?.Select(slot => slot?.Name).ToArray() ?? [];
}
