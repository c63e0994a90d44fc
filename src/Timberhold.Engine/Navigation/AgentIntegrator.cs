/*
 * Advances one agent by one physics step, working on the ground plane and keeping its height. Step
 * limits the velocity change, then either lands on the final corner or moves and slides along
 * blocked cells, and lastly writes velocity, heading and position back to the agent. It needs at
 * least one corner in the path.
 */
namespace Timberhold.Engine.Navigation;

/// <summary>Moves an agent one step by the velocity it wants: within its acceleration, off blocked cells, turning as it goes.</summary>
internal static class AgentIntegrator
{
    /// <summary>Accelerates towards the wanted velocity, moves, stays off blocked cells and turns; true if it moved.</summary>
    public static bool Step(NavigationAgent agent, Vector2 wanted, NavigationGrid grid, float step)
    {
        var position = agent.NextPosition;
        var velocity = new Vector2(agent.Velocity.X, agent.Velocity.Z);
        var change = wanted - velocity;
        var maxChange = agent.Acceleration * step;
        var changeLength = change.Length();
        // At acceleration 8 and a 0.02 s step, velocity changes by at most 0.16.
        velocity += changeLength > maxChange ? change * (maxChange / changeLength) : change;
        var speed = velocity.Length();
        if (speed > agent.Speed) velocity *= agent.Speed / speed;

        var goal = agent.Corners[agent.CornerCount - 1];
        var onLastLeg = agent.CornerIndex == agent.CornerCount - 1;
        var toGoal = NavigationGrid.DistanceXZ(position, goal);
        Vector3 next;
        // Arrives when this step would reach or pass the goal, so the agent cannot overshoot and
        // circle back.
        if (onLastLeg && (toGoal <= velocity.Length() * step || toGoal < 1e-4f))
        {
            // Arrived: on the destination, standing still.
            next = new Vector3(goal.X, position.Y, goal.Z);
            velocity = Vector2.Zero;
            agent.CornerIndex = agent.CornerCount;
        }
        else
        {
            next = position + new Vector3(velocity.X, 0f, velocity.Y) * step;
            // An agent already on a blocked cell skips this check, so it can walk out.
            if (!grid.IsWalkable(next) && grid.IsWalkable(position))
            {
                var alongX = new Vector3(next.X, position.Y, position.Z);
                var alongZ = new Vector3(position.X, position.Y, next.Z);
                if (grid.IsWalkable(alongX))
                {
                    next = alongX;
                    // The vector's Y holds world Z, the direction that was blocked.
                    velocity.Y = 0f;
                }
                else if (grid.IsWalkable(alongZ))
                {
                    next = alongZ;
                    velocity.X = 0f;
                }
                else
                {
                    next = position;
                    velocity = Vector2.Zero;
                }
            }
        }

        agent.Velocity = new Vector3(velocity.X, 0f, velocity.Y);
        if (agent.UpdateRotation && velocity.LengthSquared() > 1e-8f) Turn(agent, velocity, step);
        var moved = next != position;
        if (moved) agent.Placement.Position = next;
        agent.NextPosition = next;
        // Read back from the placement, so a later difference means something else moved the
        // object.
        agent.LastWrittenPosition = agent.Placement.Position;
        return moved;
    }

    private static void Turn(NavigationAgent agent, Vector2 velocity, float step)
    {
        var current = agent.Placement.Yaw;
        // Yaw runs opposite to the angle about +Y, hence the minus here and in the quaternion
        // below.
        var target = -MathF.Atan2(velocity.X, velocity.Y) * 180f / MathF.PI;
        var delta = target - current;
        // Wraps to [-180, 180) for the shorter turn: from 170 to -170, -340 becomes 20.
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        var maxTurn = agent.AngularSpeed * step;
        if (MathF.Abs(delta) < 1e-3f) return;
        var yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
        agent.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathF.PI / 180f);
    }
}
