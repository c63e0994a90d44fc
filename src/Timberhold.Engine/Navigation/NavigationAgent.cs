using System.Numerics;

namespace Timberhold.Engine.Navigation;

/// <summary>
/// Walks its object over the scene's walkable ground towards a destination. The navigation system
/// moves it each physics step, after the behaviours' physics hooks, and writes its object's position
/// (and heading, when rotation updating is on).
/// </summary>
public sealed class NavigationAgent : Component
{
    private Vector3 destination;
    private bool isStopped;
    private bool isEnabled = true;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees a second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;

    public float Radius { get; set; } = 0.4f;

    /// <summary>Where the agent walks to; setting it asks for a path (setting the same point again does not).</summary>
    public Vector3 Destination
    {
        get => destination;
        set
        {
            destination = value;
            HasDestination = true;
            if (IsAttached) Scene.System<NavigationSystem>().DestinationChanged(this);
        }
    }

    /// <summary>A stopped agent stands at once with zero velocity; it keeps its path for when it walks on.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value) Velocity = Vector3.Zero;
        }
    }

    /// <summary>A disabled agent neither moves nor plans.</summary>
    public bool IsEnabled
    {
        get => isEnabled;
        set
        {
            if (isEnabled == value) return;
            isEnabled = value;
            if (!value) Velocity = Vector3.Zero;
            if (IsAttached) Scene.System<NavigationSystem>().EnabledChanged(this);
        }
    }

    /// <summary>Whether the agent turns its object towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    public Vector3 Velocity { get; internal set; }

    /// <summary>The agent's simulated position for the coming step.</summary>
    public Vector3 NextPosition { get; internal set; }

    /// <summary>A path to the latest destination is still being searched for.</summary>
    public bool PathPending { get; internal set; }

    internal bool HasDestination { get; private set; }

    // The navigation system's state of the agent: its path, in a buffer that is reused, ...
    internal Vector3[] Corners = new Vector3[32];
    internal int CornerCount;
    internal int CornerIndex;

    /// <summary>Where the leg to the current corner starts: the last corner passed, or where the path began.</summary>
    internal Vector3 LastCorner;

    /// <summary>The destination the current path was made for.</summary>
    internal Vector3 PlannedDestination;

    // ... its requests ...
    /// <summary>In the list of agents to plan at the next step.</summary>
    internal bool IsPlanRequested;

    internal bool IsQueued;

    /// <summary>Numbers the agent's places in the search queue; only the latest counts.</summary>
    internal int QueueTicket;

    /// <summary>The destination when the agent joined the queue.</summary>
    internal Vector3 QueuedDestination;

    /// <summary>The corner a queued repair leads back to; -1 for a search to the destination.</summary>
    internal int RepairCorner = -1;

    // ... and its motion.
    /// <summary>Where the system last put the object; anything else means the object was moved by someone else.</summary>
    internal Vector3 LastWrittenPosition;

    /// <summary>The agent's place in this step's snapshot.</summary>
    internal int StepIndex;

    /// <summary>The velocity added to the path's to keep clear of neighbours, renewed every few steps.</summary>
    internal Vector2 Swerve;

    internal bool IsWalking => CornerIndex < CornerCount;

    /// <summary>Enabled, in the scene and active: the navigation system plans and moves it.</summary>
    internal bool CanMove => IsEnabled && IsAttached && Owner.IsActiveInHierarchy && !Owner.IsDestroyed;

    internal protected override void OnAttached()
    {
        NextPosition = Placement.Position;
        LastWrittenPosition = NextPosition;
        Scene.System<NavigationSystem>().Add(this);
        // Agents move in physics steps; drawing blends between them.
        Scene.KeepStepPoses(Owner);
    }

    internal protected override void OnDetached() => Scene.System<NavigationSystem>().Remove(this);

    internal protected override void OnActivityChanged(bool active) => Scene.System<NavigationSystem>().EnabledChanged(this);
}
