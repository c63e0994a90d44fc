namespace Timberhold.Engine.Navigation;

/// <summary>
/// Works out the velocity each moving agent wants this step: towards its next corner along its path,
/// then swerved to keep clear of its nearest neighbours. Works on a per-step snapshot of the agents,
/// kept in flat arrays indexed by <see cref="NavigationAgent.StepIndex"/>.
/// </summary>
internal sealed class SteeringPass(NavigationSystem navigation, PathPlanner planner)
{
    /// <summary>Steps between checks that an agent still sees its next corner (agents are spread over them).</summary>
    private const int RecheckInterval = 16;

    /// <summary>Steps between an agent's looks at its neighbours (about 17 a second).</summary>
    private const int AvoidanceInterval = 3;

    /// <summary>How far ahead along its leg a pushed agent aims to rejoin it.</summary>
    private const float RejoinAhead = 1f;

    /// <summary>Within this distance of a corner an agent looks past it for the next one.</summary>
    private const float CornerSight = 1.5f;

    /// <summary>Room kept between two agents' radii when they pass.</summary>
    private const float Clearance = 0.05f;

    /// <summary>Overlapping agents part within about this many seconds.</summary>
    private const float SeparationTime = 0.1f;

    /// <summary>A square beyond a reach's square times this has a root beyond the reach, however both were rounded.</summary>
    private const float RoundingRoom = 1.0001f;

    /// <summary>Neighbours farther than this are not considered, however long the prediction time.</summary>
    private const float NeighbourRange = 3f;

    private readonly AgentGrid neighbours = new();
    private NavigationAgent[] stepping = new NavigationAgent[32];
    private float[] positionX = new float[32];
    private float[] positionZ = new float[32];
    private float[] velocityX = new float[32];
    private float[] velocityZ = new float[32];
    private float[] wantedX = new float[32];
    private float[] wantedZ = new float[32];
    private float[] radii = new float[32];
    private bool[] walking = new bool[32];
    private Vector2[] swerves = new Vector2[32];
    private long stepCount;

    /// <summary>Whether this step's swerves were worked out (not when agents look no time ahead).</summary>
    private bool avoided;

    /// <summary>How far this step's agents looked for neighbours.</summary>
    public float LookAroundRange { get; private set; }

    /// <summary>Agents in this step's snapshot.</summary>
    public int Count { get; private set; }

    public NavigationAgent AgentAt(int index) => stepping[index];

    /// <summary>A new step's snapshot, empty until the agents that can move are added.</summary>
    public void BeginStep() => Count = 0;

    public void Add(NavigationAgent agent)
    {
        if (Count == stepping.Length) GrowSnapshot();
        agent.StepIndex = Count;
        stepping[Count++] = agent;
    }

    /// <summary>Works out the velocity each agent of the snapshot wants before avoidance, and the swerves due this step.</summary>
    public void Run(float predictionTime)
    {
        stepCount++;
        avoided = false;
        var count = Count;
        if (count == 0) return;

        var widest = 0f;
        // How fast any agent may close on another this step: a walking agent wants at most its speed,
        // and each is seen at its velocity; one that stands (the player's footprint, a survivor at
        // work) closes at none, however fast it could walk.
        var fastestWalking = 0f;
        var fastestMovingSquared = 0f;
        for (var i = 0; i < count; i++)
        {
            var agent = stepping[i];
            var position = agent.NextPosition;
            positionX[i] = position.X;
            positionZ[i] = position.Z;
            var velocity = agent.Velocity;
            velocityX[i] = velocity.X;
            velocityZ[i] = velocity.Z;
            fastestMovingSquared = MathF.Max(fastestMovingSquared, velocity.X * velocity.X + velocity.Z * velocity.Z);
            radii[i] = agent.Radius;
            widest = MathF.Max(widest, agent.Radius);
            var wanted = WantedVelocity(agent, position);
            wantedX[i] = wanted.X;
            wantedZ[i] = wanted.Y;
            walking[i] = agent.IsWalking && !agent.IsStopped;
            if (walking[i]) fastestWalking = MathF.Max(fastestWalking, agent.Speed);
        }

        // Two agents closing at full speed come within reach inside the prediction time only if this
        // near: a neighbour any farther could never be steered from.
        var prediction = MathF.Max(0f, predictionTime);
        var fastest = MathF.Max(fastestWalking, MathF.Sqrt(fastestMovingSquared));
        var range = MathF.Max(widest * 2f + 0.1f, MathF.Min(fastest * 2f * prediction + widest * 2f + Clearance, NeighbourRange));
        LookAroundRange = range;
        if (prediction <= 0f) return;
        neighbours.Build(positionX.AsSpan(0, count), positionZ.AsSpan(0, count), range);
        // A share of the agents look around each step; the others keep their last swerve. They look in
        // the grid's order, so that one agent's neighbours are still in cache for the next, and from the
        // snapshot alone: the agents themselves are visited in their own order.
        for (var slot = 0; slot < count; slot++)
        {
            var i = neighbours.AgentAt(slot);
            if (walking[i] && (stepCount + i) % AvoidanceInterval == 0) swerves[i] = Avoid(i, slot, new Vector2(wantedX[i], wantedZ[i]), prediction);
        }
        avoided = true;
    }

    /// <summary>
    /// The velocity the agent at that place in the snapshot wants: its path's, with its swerve (renewed
    /// on the steps it looked around) added and the sum held to its speed. Visited in the agents' own
    /// order, as they are moved.
    /// </summary>
    public Vector2 SteeredAt(int index)
    {
        var wanted = new Vector2(wantedX[index], wantedZ[index]);
        if (!avoided) return wanted;
        var agent = stepping[index];
        if (!walking[index])
        {
            agent.Swerve = Vector2.Zero;
            return wanted;
        }
        if ((stepCount + index) % AvoidanceInterval == 0) agent.Swerve = swerves[index];
        var avoiding = wanted + agent.Swerve;
        var length = avoiding.Length();
        if (length > agent.Speed) avoiding *= agent.Speed / length;
        return avoiding;
    }

    /// <summary>Towards the next corner at full speed, slowing on the last leg so as to stop on the destination.</summary>
    private Vector2 WantedVelocity(NavigationAgent agent, Vector3 position)
    {
        if (!agent.IsWalking || agent.IsStopped) return Vector2.Zero;
        var grid = navigation.GridFor(agent.Radius);
        var reach = Math.Clamp(agent.Speed * agent.Speed / (2f * MathF.Max(agent.Acceleration, 1e-3f)), 0.1f, NavigationGrid.CellSize);
        while (agent.CornerIndex < agent.CornerCount - 1)
        {
            // Near a corner, go on as soon as the one after it is in sight: neighbours may stand on it.
            var toCorner = NavigationGrid.DistanceXZ(position, agent.Corners[agent.CornerIndex]);
            if (toCorner > reach && (toCorner > CornerSight || !grid.IsLineClear(position, agent.Corners[agent.CornerIndex + 1]))) break;
            agent.LastCorner = agent.Corners[agent.CornerIndex];
            agent.CornerIndex++;
        }
        if ((stepCount + agent.StepIndex) % RecheckInterval == 0 && !agent.PathPending && !grid.IsLineClear(position, agent.Corners[agent.CornerIndex]))
            Rejoin(agent, grid, position);
        var corner = agent.Corners[agent.CornerIndex];
        var heading = new Vector2(corner.X - position.X, corner.Z - position.Z);
        var distance = heading.Length();
        if (distance < 1e-6f) return Vector2.Zero;
        var speed = agent.Speed;
        if (agent.CornerIndex == agent.CornerCount - 1) speed = MathF.Min(speed, MathF.Sqrt(2f * agent.Acceleration * distance));
        return heading * (speed / distance);
    }

    /// <summary>
    /// Pushed off the path (by neighbours) out of sight of the next corner: head back to the leg it was
    /// on, which is clear, a little ahead of the nearest point if that can be seen; failing both, search
    /// the way back to the corner and walk on meanwhile.
    /// </summary>
    private void Rejoin(NavigationAgent agent, NavigationGrid grid, Vector3 position)
    {
        var from = agent.LastCorner;
        var to = agent.Corners[agent.CornerIndex];
        var leg = new Vector2(to.X - from.X, to.Z - from.Z);
        var length = leg.Length();
        var along = length < 1e-6f ? 0f : Vector2.Dot(new Vector2(position.X - from.X, position.Z - from.Z), leg) / length;
        for (var ahead = RejoinAhead; ahead >= 0f; ahead -= RejoinAhead)
        {
            var t = length < 1e-6f ? 0f : Math.Clamp((along + ahead) / length, 0f, 1f);
            var point = new Vector3(from.X + leg.X * t, position.Y, from.Z + leg.Y * t);
            if (!grid.IsLineClear(position, point)) continue;
            if (agent.CornerIndex > 0)
            {
                // The slot of a corner already passed takes it, so rejoining never grows the path.
                agent.CornerIndex--;
            }
            else
            {
                if (agent.CornerCount == agent.Corners.Length) Array.Resize(ref agent.Corners, agent.Corners.Length * 2);
                Array.Copy(agent.Corners, 0, agent.Corners, 1, agent.CornerCount);
                agent.CornerCount++;
            }
            agent.Corners[agent.CornerIndex] = point;
            return;
        }
        planner.RequestRepair(agent);
    }

    /// <summary>
    /// Predictive avoidance: for each of the nearest neighbours that would come closer than the two
    /// radii within the prediction time, steer away from where the two would meet, the sooner the harder.
    /// </summary>
    private Vector2 Avoid(int self, int slot, Vector2 wanted, float prediction)
    {
        Span<int> nearest = stackalloc int[AgentGrid.NearestCount];
        Span<float> nearestDistance = stackalloc float[AgentGrid.NearestCount];
        var kept = neighbours.NearestTo(slot, nearest, nearestDistance);
        if (kept == 0) return Vector2.Zero;

        var steer = Vector2.Zero;
        for (var n = 0; n < kept; n++)
        {
            var other = nearest[n];
            var offset = new Vector2(positionX[other] - positionX[self], positionZ[other] - positionZ[self]);
            var reach = radii[self] + radii[other] + Clearance;
            // Squares compared first, with room for their rounding, spare the roots of what is clearly out of reach.
            var reachSquared = reach * reach * RoundingRoom;
            if (nearestDistance[n] < reachSquared)
            {
                var distance = MathF.Sqrt(nearestDistance[n]);
                if (distance < reach)
                {
                    // Already too close: step apart within a few steps.
                    var away = distance > 1e-4f ? -offset / distance : KeepRight(wanted);
                    steer += away * ((reach - distance) / SeparationTime);
                    continue;
                }
            }
            var relative = new Vector2(velocityX[other], velocityZ[other]) - wanted;
            var closing = relative.LengthSquared();
            if (closing < 1e-8f) continue;
            var approach = Vector2.Dot(offset, relative);
            // Drawing apart: they met, if ever, in the past.
            if (approach >= 0f) continue;
            var time = -approach / closing;
            if (time <= 0f || time > prediction) continue;
            var miss = offset + relative * time;
            if (miss.LengthSquared() >= reachSquared) continue;
            var missDistance = miss.Length();
            if (missDistance >= reach) continue;
            // Head-on, with nothing to choose a side by: both keep to their right.
            var dodge = missDistance > 1e-3f ? -miss / missDistance : KeepRight(wanted);
            // The sideways speed that opens the gap by the time the two would meet.
            steer += dodge * ((reach - missDistance) / MathF.Max(time, SeparationTime));
        }
        return steer;
    }

    /// <summary>To the right of the wanted heading; none when standing.</summary>
    private static Vector2 KeepRight(Vector2 wanted)
    {
        var heading = wanted.LengthSquared() > 1e-8f ? Vector2.Normalize(wanted) : Vector2.Zero;
        return new Vector2(-heading.Y, heading.X);
    }

    private void GrowSnapshot()
    {
        var size = stepping.Length * 2;
        Array.Resize(ref stepping, size);
        Array.Resize(ref positionX, size);
        Array.Resize(ref positionZ, size);
        Array.Resize(ref velocityX, size);
        Array.Resize(ref velocityZ, size);
        Array.Resize(ref wantedX, size);
        Array.Resize(ref wantedZ, size);
        Array.Resize(ref radii, size);
        Array.Resize(ref walking, size);
        Array.Resize(ref swerves, size);
    }
}
