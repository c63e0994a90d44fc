namespace Timberhold.Engine.Navigation;

/// <summary>
/// Turns destinations into paths. Requests made during a step are planned at the next: a clear
/// straight line or a small move of the destination needs no search; the rest wait in a queue and
/// are searched for in request order, one search at a time, within the frame's iteration budget.
/// </summary>
internal sealed class PathPlanner(NavigationSystem navigation)
{
    /// <summary>A destination moved less than this keeps the path if the last leg stays clear.</summary>
    private const float ReuseDistance = 2f;

    /// <summary>Setting a destination this close to the planned one asks for nothing.</summary>
    private const float SameDestination = 1e-3f;

    private readonly List<NavigationAgent> toPlan = new();
    private readonly PathSearch search = new();
    private Waiting[] queue = new Waiting[64];
    private int queueHead;
    private int queueCount;
    private NavigationAgent? searching;
    private NavigationGrid? searchGrid;
    private Vector3 searchStart;
    private Vector3 searchGoal;
    private Vector3 searchDestination;
    private int budget;
    private Vector3[] detour = new Vector3[32];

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

    /// <summary>A new frame: its search budget, and the counts start again.</summary>
    public void BeginFrame(int iterations)
    {
        budget = Math.Max(0, iterations);
        PathIterationsThisFrame = 0;
        RequestsServedThisFrame = 0;
        SearchesThisFrame = 0;
    }

    /// <summary>Plans the requests made since the last step, then searches while the budget lasts.</summary>
    public void Step()
    {
        for (var i = 0; i < toPlan.Count; i++)
        {
            toPlan[i].IsPlanRequested = false;
            Plan(toPlan[i], replan: false);
        }
        toPlan.Clear();
        RunSearches();
    }

    public void DestinationChanged(NavigationAgent agent)
    {
        if (agent.IsPlanRequested) return;
        if (agent.CornerCount > 0 && !agent.PathPending && NavigationGrid.DistanceXZ(agent.Destination, agent.PlannedDestination) < SameDestination) return;
        agent.PathPending = true;
        Request(agent);
    }

    public void Request(NavigationAgent agent)
    {
        if (agent.IsPlanRequested) return;
        agent.IsPlanRequested = true;
        toPlan.Add(agent);
    }

    public void Remove(NavigationAgent agent)
    {
        if (agent.IsPlanRequested) toPlan.Remove(agent);
        agent.IsPlanRequested = false;
        Cancel(agent);
    }

    public void Clear()
    {
        toPlan.Clear();
        searching = null;
        queueCount = 0;
    }

    /// <summary>The grid's cells were made again: a search running on the old ones starts over, first in line.</summary>
    public void GridRebuilt(NavigationGrid grid)
    {
        if (searchGrid != grid || searching is null) return;
        var interrupted = searching;
        searching = null;
        EnqueueFront(interrupted);
    }

    /// <summary>Off its path and out of sight of the corner: search the way back to that corner, walking on meanwhile.</summary>
    public void RequestRepair(NavigationAgent agent)
    {
        agent.PathPending = true;
        if (agent.IsQueued || searching == agent) return;
        agent.RepairCorner = agent.CornerIndex;
        Enqueue(agent);
    }

    public void Plan(NavigationAgent agent, bool replan)
    {
        if (!agent.CanMove) return;
        var destination = agent.Destination;
        // Waiting in line already: the search takes the latest destination when its turn comes.
        if (agent.IsQueued && agent.RepairCorner < 0 && NavigationGrid.DistanceXZ(destination, agent.QueuedDestination) <= ReuseDistance) return;
        var grid = navigation.GridFor(agent.Radius);
        var start = agent.NextPosition;
        var goal = ReachableGoal(grid, start, destination);
        if (grid.IsLineClear(start, goal))
        {
            Cancel(agent);
            SetStraight(agent, goal, destination);
            return;
        }
        if (!replan && agent.IsWalking && NavigationGrid.DistanceXZ(destination, agent.PlannedDestination) <= ReuseDistance)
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
            if (NavigationGrid.DistanceXZ(agent.Destination, searchDestination) >= SameDestination) Plan(agent, replan: false);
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
            if (!agent.CanMove) continue;
            var grid = navigation.GridFor(agent.Radius);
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
    public bool Cancel(NavigationAgent agent)
    {
        var waiting = agent.IsQueued || searching == agent;
        agent.IsQueued = false;
        agent.RepairCorner = -1;
        if (searching == agent) searching = null;
        return waiting;
    }
}
