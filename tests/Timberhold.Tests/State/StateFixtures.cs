using System.Numerics;

namespace Timberhold.Tests.State;

/// <summary>Whole-number draws given in advance, for tests that need to know which line comes up.</summary>
internal sealed class ScriptedRandom : IRandomSource
{
    private readonly Queue<int> draws;

    public ScriptedRandom(params int[] draws) => this.draws = new Queue<int>(draws);

    public int Draws { get; private set; }

    public int Range(int min, int max)
    {
        Draws++;
        return draws.Count > 0 ? draws.Dequeue() : min;
    }

    public float Range(float min, float max) => min;

    public Vector3 InsideUnitSphere() => Vector3.Zero;
}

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
            UB_Object_Manager.UseGame(scene.Game);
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
