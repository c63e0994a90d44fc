namespace Timberhold;

/// <summary>
/// The player's footprint among the walkers: a navigation agent that never walks, kept where the
/// player stands, so survivors (and zombies) steer round the player as they do round each other
/// instead of walking through the eye. It sits on an object of its own, not on the player's body:
/// an agent's object is drawn blended between physics steps, and the camera must not be.
/// </summary>
public sealed class PlayerObstacle : Behaviour
{
    public SceneObject? player;

    // Before the navigation system's step, so the agents avoid where the player stands now.
    protected override void OnPhysicsStep()
    {
        if (player is not null) Placement.Position = player.Placement.Position;
    }
}
