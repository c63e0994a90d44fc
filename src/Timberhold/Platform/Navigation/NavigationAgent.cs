using System.Numerics;

namespace Timberhold.Platform;

/// <summary>Walks its object over the scene's walkable ground towards a destination.</summary>
public sealed class NavigationAgent : Component
{
    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees a second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;

    public float Radius { get; set; } = 0.4f;

    /// <summary>Where the agent walks to; setting it asks for a path.</summary>
    public Vector3 Destination { get; set; }

    /// <summary>A stopped agent stands at once with zero velocity.</summary>
    public bool IsStopped { get; set; }

    /// <summary>A disabled agent neither moves nor plans.</summary>
    public bool IsEnabled { get; set; } = true;

    /// <summary>Whether the agent turns its object towards where it walks.</summary>
    public bool UpdateRotation { get; set; } = true;

    public Vector3 Velocity { get; internal set; }

    /// <summary>The agent's simulated position for the coming step.</summary>
    public Vector3 NextPosition { get; internal set; }
}
