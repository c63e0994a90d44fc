namespace Timberhold.Engine;

/// <summary>A per-scene service that steps with the scene: animation, physics, navigation, effects.</summary>
public abstract class SceneSystem
{
    public Scene Scene { get; internal set; } = null!;

    /// <summary>
    /// Where the system steps among the scene's systems, lowest first (<see cref="SystemOrder"/>);
    /// systems of equal order step in the order they were made.
    /// </summary>
    public virtual int Order => SystemOrder.Last;

    /// <summary>After the behaviours' physics-step hooks of each step.</summary>
    internal protected virtual void OnPhysicsStep(float step) { }

    /// <summary>Once a frame, before the behaviours' physics steps; runs at time scale 0 too.</summary>
    internal protected virtual void OnFrameStart() { }

    /// <summary>When the scene is unloaded.</summary>
    internal protected virtual void OnUnload() { }
}
