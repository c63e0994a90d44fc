namespace Timberhold.Engine.Navigation;

/// <summary>
/// Plans and moves a scene's navigation agents. Each physics step, after the behaviours' hooks: agents
/// whose objects were put elsewhere walk on from there, the planner serves new destinations and runs
/// queued searches within the frame's budget, the steering pass works out where each agent wants to
/// go, and the integrator moves it and writes its object's placement.
/// </summary>
public sealed class NavigationSystem : SceneSystem
{
    private readonly List<NavigationAgent> agents = new();
    private readonly Dictionary<int, NavigationGrid> grids = new();
    private readonly PathPlanner planner;
    private readonly SteeringPass steering;
    private PhysicsSystem? physics;
    private NavigationGrid? lastGrid;
    private int lastGridKey;

    public NavigationSystem()
    {
        planner = new PathPlanner(this);
        steering = new SteeringPass(this, planner);
    }

    public override int Order => SystemOrder.Navigation;

    /// <summary>The scene's navigation settings; the scene builder sets them.</summary>
    public NavigationSettings Settings { get; } = new();

    /// <summary>Search iterations spent since the current frame began.</summary>
    public int PathIterationsThisFrame => planner.PathIterationsThisFrame;

    /// <summary>Destinations planned since the current frame began, by any means.</summary>
    public int RequestsServedThisFrame => planner.RequestsServedThisFrame;

    /// <summary>Of those, the ones that needed a search.</summary>
    public int SearchesThisFrame => planner.SearchesThisFrame;

    /// <summary>How far the last step's agents looked for neighbours to keep clear of.</summary>
    internal float LookAroundRange => steering.LookAroundRange;

    /// <summary>Requests waiting for a search, the running one included.</summary>
    public int PendingSearches => planner.PendingSearches;

    internal void Add(NavigationAgent agent)
    {
        agents.Add(agent);
        if (agent.HasDestination) planner.DestinationChanged(agent);
    }

    internal void Remove(NavigationAgent agent)
    {
        agents.Remove(agent);
        planner.Remove(agent);
    }

    internal void DestinationChanged(NavigationAgent agent) => planner.DestinationChanged(agent);

    internal void EnabledChanged(NavigationAgent agent)
    {
        // It may have been put somewhere else while it was off.
        if (agent.CanMove) WalkOnFromPlacement(agent);
        else
        {
            agent.Velocity = Vector3.Zero;
            if (planner.Cancel(agent)) agent.PathPending = true;
        }
    }

    internal protected override void OnFrameStart() => planner.BeginFrame(Settings.PathfindingIterationsPerFrame);

    internal protected override void OnPhysicsStep(float step)
    {
        steering.BeginStep();
        foreach (var agent in agents)
        {
            if (!agent.CanMove) continue;
            // Something else put the object somewhere: the agent walks on from there.
            if (agent.Placement.Position != agent.LastWrittenPosition) WalkOnFromPlacement(agent);
            steering.Add(agent);
        }
        RefreshGrids();
        planner.Step();
        MoveAgents(step);
    }

    internal protected override void OnUnload()
    {
        agents.Clear();
        planner.Clear();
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

    private PhysicsSystem Physics => physics ??= Scene.System<PhysicsSystem>();

    /// <summary>Drops the path and any search made from where the agent was, and plans again from where its object stands.</summary>
    private void WalkOnFromPlacement(NavigationAgent agent)
    {
        agent.NextPosition = agent.Placement.Position;
        agent.LastWrittenPosition = agent.NextPosition;
        if (!agent.HasDestination) return;
        planner.Cancel(agent);
        agent.CornerCount = 0;
        agent.CornerIndex = 0;
        agent.PathPending = true;
        planner.Request(agent);
    }

    private void RefreshGrids()
    {
        var physics = Physics;
        foreach (var grid in grids.Values)
        {
            if (grid.Version == physics.StaticVersion) continue;
            grid.Build(physics.Statics, physics.StaticVersion);
            planner.GridRebuilt(grid);
            // Paths made on the old cells may run through what was added.
            foreach (var agent in agents)
                if (agent.IsWalking && grids.TryGetValue(GridKey(agent.Radius), out var own) && own == grid) planner.Plan(agent, replan: true);
        }
    }

    private void MoveAgents(float step)
    {
        steering.Run(Settings.AvoidancePredictionTime);
        var moved = false;
        for (var i = 0; i < steering.Count; i++)
        {
            var agent = steering.AgentAt(i);
            var wanted = steering.SteeredAt(i);
            if (!agent.IsWalking || agent.IsStopped)
            {
                agent.Velocity = Vector3.Zero;
                agent.LastWrittenPosition = agent.Placement.Position;
                continue;
            }
            moved |= AgentIntegrator.Step(agent, wanted, GridFor(agent.Radius), step);
        }
        if (moved) Physics.CollidersMoved();
    }
}
