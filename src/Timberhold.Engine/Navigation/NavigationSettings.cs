namespace Timberhold.Engine.Navigation;

/// <summary>Navigation settings shared by every agent of the program.</summary>
public static class NavigationSettings
{
    /// <summary>Seconds ahead that agents look when they avoid each other.</summary>
    public static float AvoidancePredictionTime { get; set; } = 2f;

    /// <summary>Path-search iterations spent per frame across all agents.</summary>
    public static int PathfindingIterationsPerFrame { get; set; } = 100;
}
