using System.Numerics;

namespace Timberhold.Engine.Navigation;

/// <summary>
/// Plans and moves a scene's navigation agents. Each physics step, after the behaviours' hooks: new
/// destinations are planned (a clear straight line or a small move of the destination needs no
/// search), queued searches run in request order within the frame's iteration budget, then every
/// agent steers along its path, avoids its neighbours and writes its object's placement.
/// </summary>
public sealed class NavigationSystem : SceneSystem
{
    /// <summary>A destination moved less than this keeps the path if the last leg stays clear.</summary>
    private const float ReuseDistance = 2f;

    /// <summary>Setting a destination this close to the planned one asks for nothing.</summary>
    private const float SameDestination = 1e-3f;

    /// <summary>Steps between checks that an agent still sees its next corner (agents are spread over them).</summary>
    private const int RecheckInterval = 16;

    private const int MaxNeighbours = 4;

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

    /// <summary>Neighbours farther than this are not considered, however long the prediction time.</summary>
    private const float NeighbourRange = 3f;

    private readonly List<NavigationAgent> agents = new();
    private readonly List<NavigationAgent> toPlan = new();
    private readonly Dictionary<int, NavigationGrid> grids = new();
    private readonly PathSearch search = new();
    private readonly AgentGrid neighbours = new();
    private PhysicsSystem? physics;
    private NavigationGrid? lastGrid;
    private int lastGridKey;
    private Waiting[] queue = new Waiting[64];
    private int queueHead;
    private int queueCount;
    private NavigationAgent? searching;
    private NavigationGrid? searchGrid;
    private Vector3 searchStart;
    private Vector3 searchGoal;
    private Vector3 searchDestination;
    private int budget;
    private long stepCount;

    // Per-step snapshot of the agents that move, indexed by NavigationAgent.StepIndex.
    private NavigationAgent[] stepping = new NavigationAgent[32];
    private float[] positionX = new float[32];
    private float[] positionZ = new float[32];
    private float[] velocityX = new float[32];
    private float[] velocityZ = new float[32];
    private float[] wantedX = new float[32];
    private float[] wantedZ = new float[32];
    private float[] radii = new float[32];
    private readonly int[] neighbourBuffer = new int[64];
    private Vector3[] detour = new Vector3[32];
    private readonly float[] neighbourDistances = new float[64];

    /// <summary>Search iterations spent since the current frame began.</summary>
    public int PathIterationsThisFrame { get; private set; }

    /// <summary>Destinations planned since the current frame began, by any means.</summary>
    public int RequestsServedThisFrame { get; private set; }

    /// <summary>Of those, the ones that needed a search.</summary>
    public int SearchesThisFrame { get; private set; }

    /// <summary>Requests waiting for a search, the running one included.</summary>
    public int PendingSearches
    {
        get
        {
            var waiting = searching is null ? 0 : 1;
            for (var i = 0; i < queueCount; i++)
                if (queue[(queueHead + i) % queue.Length].IsCurrent) waiting++;
            return waiting;
        }
    }

    /// <summary>A place in the queue; one the agent has since left (or left and rejoined) is skipped.</summary>
    private readonly record struct Waiting(NavigationAgent Agent, int Ticket)
    {
        public bool IsCurrent => Agent.IsQueued && Agent.QueueTicket == Ticket;
    }

    internal void Add(NavigationAgent agent)
    {
        // Made now, not in the middle of the scene's pass over its systems.
        physics ??= Scene.System<PhysicsSystem>();
        agents.Add(agent);
        if (agent.HasDestination) DestinationChanged(agent);
    }

    internal void Remove(NavigationAgent agent)
    {
        agents.Remove(agent);
        if (agent.IsPlanRequested) toPlan.Remove(agent);
        agent.IsPlanRequested = false;
        Cancel(agent);
    }

    internal void DestinationChanged(NavigationAgent agent)
    {
        if (agent.IsPlanRequested) return;
        if (agent.CornerCount > 0 && !agent.PathPending && DistanceXZ(agent.Destination, agent.PlannedDestination) < SameDestination) return;
        agent.PathPending = true;
        RequestPlan(agent);
    }

    internal void EnabledChanged(NavigationAgent agent)
    {
        // It may have been put somewhere else while it was off.
        if (IsMoving(agent)) WalkOnFromPlacement(agent);
        else
        {
            agent.Velocity = Vector3.Zero;
            if (Cancel(agent)) agent.PathPending = true;
        }
    }

    internal protected override void OnFrameStart()
    {
        budget = Math.Max(0, NavigationSettings.PathfindingIterationsPerFrame);
        PathIterationsThisFrame = 0;
        RequestsServedThisFrame = 0;
        SearchesThisFrame = 0;
    }

    internal protected override void OnPhysicsStep(float step)
    {
        stepCount++;
        foreach (var agent in agents)
        {
            // Something else put the object somewhere: the agent walks on from there.
            if (IsMoving(agent) && agent.Placement.Position != agent.LastWrittenPosition) WalkOnFromPlacement(agent);
        }
        RefreshGrids();
        for (var i = 0; i < toPlan.Count; i++)
        {
            toPlan[i].IsPlanRequested = false;
            Plan(toPlan[i], replan: false);
        }
        toPlan.Clear();
        RunSearches();
        MoveAgents(step);
    }

    internal protected override void OnUnload()
    {
        agents.Clear();
        toPlan.Clear();
        searching = null;
        queueCount = 0;
    }

    /// <summary>Drops the path and any search made from where the agent was, and plans again from where its object stands.</summary>
    private void WalkOnFromPlacement(NavigationAgent agent)
    {
        agent.NextPosition = agent.Placement.Position;
        agent.LastWrittenPosition = agent.NextPosition;
        if (!agent.HasDestination) return;
        Cancel(agent);
        agent.CornerCount = 0;
        agent.CornerIndex = 0;
        agent.PathPending = true;
        RequestPlan(agent);
    }

    private void RequestPlan(NavigationAgent agent)
    {
        if (agent.IsPlanRequested) return;
        agent.IsPlanRequested = true;
        toPlan.Add(agent);
    }

    /// <summary>The grid for agents of that radius, built on first use.</summary>
    internal NavigationGrid GridFor(float radius)
    {
        var key = GridKey(radius);
        // Most agents share a radius: skip the lookup when it is the last one asked for.
        if (key == lastGridKey && lastGrid is not null) return lastGrid;
        if (!grids.TryGetValue(key, out var grid))
        {
            grid = new NavigationGrid(key / 100f);
            var statics = Physics;
            grid.Build(statics.Statics, statics.StaticVersion);
            grids[key] = grid;
        }
        lastGridKey = key;
        lastGrid = grid;
        return grid;
    }

    /// <summary>Radii are grouped by the centimetre.</summary>
    private static int GridKey(float radius) => (int)MathF.Round(radius * 100f);

    private static bool IsMoving(NavigationAgent agent) =>
        agent.IsEnabled && agent.IsAttached && agent.Owner.IsActiveInHierarchy && !agent.Owner.IsDestroyed;

    private PhysicsSystem Physics => physics ??= Scene.System<PhysicsSystem>();

    private void RefreshGrids()
    {
        var physics = Physics;
        foreach (var grid in grids.Values)
        {
            if (grid.Version == physics.StaticVersion) continue;
            grid.Build(physics.Statics, physics.StaticVersion);
            if (searchGrid == grid && searching is not null)
            {
                var interrupted = searching;
                searching = null;
                EnqueueFront(interrupted);
            }
            // Paths made on the old cells may run through what was added.
            foreach (var agent in agents)
                if (agent.IsWalking && grids.TryGetValue(GridKey(agent.Radius), out var own) && own == grid) Plan(agent, replan: true);
        }
    }

    private void Plan(NavigationAgent agent, bool replan)
    {
        if (!IsMoving(agent)) return;
        var destination = agent.Destination;
        // Waiting in line already: the search takes the latest destination when its turn comes.
        if (agent.IsQueued && agent.RepairCorner < 0 && DistanceXZ(destination, agent.QueuedDestination) <= ReuseDistance) return;
        var grid = GridFor(agent.Radius);
        var start = agent.NextPosition;
        var goal = ReachableGoal(grid, start, destination);
        if (grid.IsLineClear(start, goal))
        {
            Cancel(agent);
            SetStraight(agent, goal, destination);
            return;
        }
        if (!replan && agent.IsWalking && DistanceXZ(destination, agent.PlannedDestination) <= ReuseDistance)
        {
            var last = agent.CornerCount - 1;
            if (last - 1 >= agent.CornerIndex && grid.IsLineClear(agent.Corners[last - 1], goal))
            {
                Cancel(agent);
                agent.Corners[last] = goal;
                Served(agent, destination);
                return;
            }
        }
        agent.PathPending = true;
        agent.RepairCorner = -1;
        if (!agent.IsQueued && searching != agent) Enqueue(agent);
        agent.QueuedDestination = destination;
    }

    /// <summary>The destination, or the nearest point to it that can be reached from the start.</summary>
    private static Vector3 ReachableGoal(NavigationGrid grid, Vector3 start, Vector3 destination)
    {
        var region = grid.RegionOf(grid.NearestWalkableCell(start));
        return grid.NearestInRegion(new Vector3(destination.X, start.Y, destination.Z), region);
    }

    private void RunSearches()
    {
        while (budget > 0)
        {
            if (searching is null && !BeginNextSearch()) return;
            var before = budget;
            search.Advance(ref budget);
            PathIterationsThisFrame += before - budget;
            if (search.State == SearchState.Running) return;
            var agent = searching!;
            searching = null;
            if (search.State == SearchState.Found && agent.RepairCorner >= 0 && agent.RepairCorner != agent.CornerIndex)
            {
                // It walked on past the corner meanwhile: the detour would lead it back.
                agent.RepairCorner = -1;
                agent.PathPending = false;
            }
            else if (search.State == SearchState.Found)
            {
                SetSmoothedPath(agent, searchGrid!, search.Cells);
                SearchesThisFrame++;
            }
            else if (agent.RepairCorner >= 0)
            {
                agent.RepairCorner = -1;
                Plan(agent, replan: true);
                continue;
            }
            else
            {
                // Unreachable after all: walk as far as the straight line allows.
                SetStraight(agent, searchGoal, searchDestination);
            }
            if (DistanceXZ(agent.Destination, searchDestination) >= SameDestination) Plan(agent, replan: false);
        }
    }

    private bool BeginNextSearch()
    {
        while (queueCount > 0)
        {
            var waiting = queue[queueHead];
            queue[queueHead] = default;
            queueHead = (queueHead + 1) % queue.Length;
            queueCount--;
            if (!waiting.IsCurrent) continue;
            var agent = waiting.Agent;
            agent.IsQueued = false;
            if (!IsMoving(agent)) continue;
            var grid = GridFor(agent.Radius);
            var start = agent.NextPosition;
            var destination = agent.Destination;
            Vector3 goal;
            if (agent.RepairCorner >= 0)
            {
                // Only the way back to the corner it lost sight of; the rest of the path stands.
                if (!agent.IsWalking)
                {
                    agent.RepairCorner = -1;
                    agent.PathPending = false;
                    continue;
                }
                agent.RepairCorner = agent.CornerIndex;
                goal = agent.Corners[agent.CornerIndex];
                if (grid.IsLineClear(start, goal))
                {
                    agent.RepairCorner = -1;
                    agent.PathPending = false;
                    continue;
                }
                if (grid.RegionOf(grid.NearestWalkableCell(start)) != grid.RegionOf(grid.CellAt(goal)))
                {
                    agent.RepairCorner = -1;
                    Plan(agent, replan: true);
                    continue;
                }
            }
            else
            {
                goal = ReachableGoal(grid, start, destination);
                if (grid.IsLineClear(start, goal))
                {
                    SetStraight(agent, goal, destination);
                    continue;
                }
            }
            searching = agent;
            searchGrid = grid;
            searchStart = start;
            searchGoal = goal;
            searchDestination = destination;
            search.Begin(grid, grid.NearestWalkableCell(start), grid.CellAt(goal));
            return true;
        }
        return false;
    }

    /// <summary>Corners of the cell path pulled tight: from each corner, the farthest point in plain sight.</summary>
    private void SetSmoothedPath(NavigationAgent agent, NavigationGrid grid, ReadOnlySpan<int> cells)
    {
        var last = cells.Length - 1;
        var count = 0;
        var anchor = searchStart;
        var next = 1;
        while (next <= last)
        {
            var farthest = next;
            while (farthest < last && grid.IsLineClear(anchor, PathPoint(grid, cells, farthest + 1))) farthest++;
            anchor = PathPoint(grid, cells, farthest);
            if (count == detour.Length) Array.Resize(ref detour, count * 2);
            detour[count++] = anchor;
            next = farthest + 1;
        }
        if (count == 0) detour[count++] = searchGoal;

        // A repair keeps the corners after the one it leads back to (the detour ends on it).
        var repairing = agent.RepairCorner >= 0;
        var kept = repairing ? agent.CornerCount - agent.RepairCorner - 1 : 0;
        agent.RepairCorner = -1;
        if (agent.Corners.Length < count + kept) Array.Resize(ref agent.Corners, Math.Max(count + kept, agent.Corners.Length * 2));
        Array.Copy(agent.Corners, agent.CornerCount - kept, agent.Corners, count, kept);
        Array.Copy(detour, agent.Corners, count);
        agent.CornerCount = count + kept;
        agent.CornerIndex = 0;
        agent.LastCorner = searchStart;
        Served(agent, repairing ? agent.PlannedDestination : searchDestination);
    }

    private Vector3 PathPoint(NavigationGrid grid, ReadOnlySpan<int> cells, int index)
    {
        if (index == cells.Length - 1) return searchGoal;
        var centre = grid.CellCentre(cells[index]);
        return new Vector3(centre.X, searchStart.Y, centre.Z);
    }

    private void SetStraight(NavigationAgent agent, Vector3 goal, Vector3 destination)
    {
        agent.Corners[0] = goal;
        agent.CornerCount = 1;
        agent.CornerIndex = 0;
        agent.LastCorner = agent.NextPosition;
        Served(agent, destination);
    }

    private void Served(NavigationAgent agent, Vector3 destination)
    {
        agent.PlannedDestination = destination;
        agent.PathPending = agent.IsQueued || searching == agent;
        RequestsServedThisFrame++;
    }

    private void Enqueue(NavigationAgent agent)
    {
        GrowQueue();
        queue[(queueHead + queueCount) % queue.Length] = new Waiting(agent, ++agent.QueueTicket);
        queueCount++;
        agent.IsQueued = true;
        agent.QueuedDestination = agent.Destination;
    }

    private void EnqueueFront(NavigationAgent agent)
    {
        GrowQueue();
        queueHead = (queueHead - 1 + queue.Length) % queue.Length;
        queue[queueHead] = new Waiting(agent, ++agent.QueueTicket);
        queueCount++;
        agent.IsQueued = true;
        agent.QueuedDestination = agent.Destination;
    }

    private void GrowQueue()
    {
        if (queueCount < queue.Length) return;
        var larger = new Waiting[queue.Length * 2];
        for (var i = 0; i < queueCount; i++) larger[i] = queue[(queueHead + i) % queue.Length];
        queue = larger;
        queueHead = 0;
    }

    /// <summary>Takes the agent out of the queue and the running search; true if it was waiting.</summary>
    private bool Cancel(NavigationAgent agent)
    {
        var waiting = agent.IsQueued || searching == agent;
        agent.IsQueued = false;
        agent.RepairCorner = -1;
        if (searching == agent) searching = null;
        return waiting;
    }

    private void MoveAgents(float step)
    {
        var count = 0;
        foreach (var agent in agents)
        {
            if (!IsMoving(agent)) continue;
            if (count == stepping.Length) GrowSnapshot();
            agent.StepIndex = count;
            stepping[count++] = agent;
        }
        if (count == 0) return;

        var widest = 0f;
        var fastest = 0f;
        for (var i = 0; i < count; i++)
        {
            var agent = stepping[i];
            var position = agent.NextPosition;
            positionX[i] = position.X;
            positionZ[i] = position.Z;
            velocityX[i] = agent.Velocity.X;
            velocityZ[i] = agent.Velocity.Z;
            radii[i] = agent.Radius;
            widest = MathF.Max(widest, agent.Radius);
            fastest = MathF.Max(fastest, agent.Speed);
            var wanted = WantedVelocity(agent, position);
            wantedX[i] = wanted.X;
            wantedZ[i] = wanted.Y;
        }

        // Two agents closing at full speed meet within the prediction time only if this near.
        var prediction = MathF.Max(0f, NavigationSettings.AvoidancePredictionTime);
        var range = MathF.Max(widest * 2f + 0.1f, MathF.Min(fastest * 2f * prediction + widest * 2f, NeighbourRange));
        if (prediction > 0f)
        {
            neighbours.Build(positionX.AsSpan(0, count), positionZ.AsSpan(0, count), range);
            // In the grid's order, so that one agent's neighbours are still in cache for the next.
            for (var slot = 0; slot < count; slot++)
            {
                var i = neighbours.AgentAt(slot);
                var agent = stepping[i];
                if (!agent.IsWalking || agent.IsStopped)
                {
                    agent.Swerve = Vector2.Zero;
                    continue;
                }
                var wanted = new Vector2(wantedX[i], wantedZ[i]);
                // A share of the agents look around each step; the others keep their last swerve.
                if ((stepCount + i) % AvoidanceInterval == 0) agent.Swerve = Avoid(i, wanted, prediction);
                var avoiding = wanted + agent.Swerve;
                var length = avoiding.Length();
                if (length > agent.Speed) avoiding *= agent.Speed / length;
                wantedX[i] = avoiding.X;
                wantedZ[i] = avoiding.Y;
            }
        }

        var moved = false;
        for (var i = 0; i < count; i++)
        {
            var agent = stepping[i];
            if (!agent.IsWalking || agent.IsStopped)
            {
                agent.Velocity = Vector3.Zero;
                agent.LastWrittenPosition = agent.Placement.Position;
                continue;
            }
            moved |= Integrate(agent, new Vector2(wantedX[i], wantedZ[i]), step);
        }
        if (moved) Physics.CollidersMoved();
    }

    /// <summary>Towards the next corner at full speed, slowing on the last leg so as to stop on the destination.</summary>
    private Vector2 WantedVelocity(NavigationAgent agent, Vector3 position)
    {
        if (!agent.IsWalking || agent.IsStopped) return Vector2.Zero;
        var grid = GridFor(agent.Radius);
        var reach = Math.Clamp(agent.Speed * agent.Speed / (2f * MathF.Max(agent.Acceleration, 1e-3f)), 0.1f, NavigationGrid.CellSize);
        while (agent.CornerIndex < agent.CornerCount - 1)
        {
            // Near a corner, go on as soon as the one after it is in sight: neighbours may stand on it.
            var toCorner = DistanceXZ(position, agent.Corners[agent.CornerIndex]);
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
        agent.PathPending = true;
        if (agent.IsQueued || searching == agent) return;
        agent.RepairCorner = agent.CornerIndex;
        Enqueue(agent);
    }

    /// <summary>
    /// Predictive avoidance: for each of the nearest neighbours that would come closer than the two
    /// radii within the prediction time, steer away from where the two would meet, the sooner the harder.
    /// </summary>
    private Vector2 Avoid(int self, Vector2 wanted, float prediction)
    {
        var found = neighbours.Gather(positionX[self], positionZ[self], neighbourBuffer, neighbourDistances);
        Span<int> nearest = stackalloc int[MaxNeighbours];
        Span<float> nearestDistance = stackalloc float[MaxNeighbours];
        var kept = 0;
        for (var n = 0; n < found; n++)
        {
            var other = neighbourBuffer[n];
            if (other == self) continue;
            var distance = neighbourDistances[n];
            if (kept == MaxNeighbours && distance >= nearestDistance[kept - 1]) continue;
            var slot = kept < MaxNeighbours ? kept++ : kept - 1;
            while (slot > 0 && nearestDistance[slot - 1] > distance)
            {
                nearest[slot] = nearest[slot - 1];
                nearestDistance[slot] = nearestDistance[slot - 1];
                slot--;
            }
            nearest[slot] = other;
            nearestDistance[slot] = distance;
        }
        if (kept == 0) return Vector2.Zero;

        var steer = Vector2.Zero;
        var heading = wanted.LengthSquared() > 1e-8f ? Vector2.Normalize(wanted) : Vector2.Zero;
        var right = new Vector2(-heading.Y, heading.X);
        for (var n = 0; n < kept; n++)
        {
            var other = nearest[n];
            var offset = new Vector2(positionX[other] - positionX[self], positionZ[other] - positionZ[self]);
            var reach = radii[self] + radii[other] + Clearance;
            var distance = MathF.Sqrt(nearestDistance[n]);
            if (distance < reach)
            {
                // Already too close: step apart within a few steps.
                var away = distance > 1e-4f ? -offset / distance : right;
                steer += away * ((reach - distance) / SeparationTime);
                continue;
            }
            var relative = new Vector2(velocityX[other], velocityZ[other]) - wanted;
            var closing = relative.LengthSquared();
            if (closing < 1e-8f) continue;
            var time = -Vector2.Dot(offset, relative) / closing;
            if (time <= 0f || time > prediction) continue;
            var miss = offset + relative * time;
            var missDistance = miss.Length();
            if (missDistance >= reach) continue;
            // Head-on, with nothing to choose a side by: both keep to their right.
            var dodge = missDistance > 1e-3f ? -miss / missDistance : right;
            // The sideways speed that opens the gap by the time the two would meet.
            steer += dodge * ((reach - missDistance) / MathF.Max(time, SeparationTime));
        }
        return steer;
    }

    /// <summary>Accelerates towards the wanted velocity, moves, stays off blocked cells and turns; true if it moved.</summary>
    private bool Integrate(NavigationAgent agent, Vector2 wanted, float step)
    {
        var position = agent.NextPosition;
        var velocity = new Vector2(agent.Velocity.X, agent.Velocity.Z);
        var change = wanted - velocity;
        var maxChange = agent.Acceleration * step;
        var changeLength = change.Length();
        velocity += changeLength > maxChange ? change * (maxChange / changeLength) : change;
        var speed = velocity.Length();
        if (speed > agent.Speed) velocity *= agent.Speed / speed;

        var goal = agent.Corners[agent.CornerCount - 1];
        var onLastLeg = agent.CornerIndex == agent.CornerCount - 1;
        var toGoal = DistanceXZ(position, goal);
        Vector3 next;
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
            var grid = GridFor(agent.Radius);
            if (!grid.IsWalkable(next) && grid.IsWalkable(position))
            {
                var alongX = new Vector3(next.X, position.Y, position.Z);
                var alongZ = new Vector3(position.X, position.Y, next.Z);
                if (grid.IsWalkable(alongX))
                {
                    next = alongX;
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
        agent.LastWrittenPosition = agent.Placement.Position;
        return moved;
    }

    private static void Turn(NavigationAgent agent, Vector2 velocity, float step)
    {
        var current = agent.Placement.Yaw;
        var target = -MathF.Atan2(velocity.X, velocity.Y) * 180f / MathF.PI;
        var delta = target - current;
        delta -= 360f * MathF.Floor((delta + 180f) / 360f);
        var maxTurn = agent.AngularSpeed * step;
        if (MathF.Abs(delta) < 1e-3f) return;
        var yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
        agent.Placement.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -yaw * MathF.PI / 180f);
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
    }

    private static float DistanceXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
