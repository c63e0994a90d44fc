namespace Timberhold.Engine.Navigation;

/// <summary>How a scene's agents plan and avoid each other; each scene's navigation system holds its own.</summary>
public sealed class NavigationSettings
{
    /// <summary>Seconds ahead that agents look when they avoid each other.</summary>
    public float AvoidancePredictionTime { get; set; } = 2f;

    /// <summary>Path-search iterations spent per frame across all agents.</summary>
    public int PathfindingIterationsPerFrame { get; set; } = 100;
}
