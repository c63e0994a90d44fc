
namespace Timberhold;

/// <summary>A place at the forest's edge where released zombies appear; its object's position is the spot.</summary>
public sealed class SpawnPoint : Behaviour
{
    protected override void OnFirstActive() => UB_Object_Manager.SpawnPoints.Add(Owner);
}
