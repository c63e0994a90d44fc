namespace Timberhold.Engine;

/// <summary>Anything attached to a scene object: behaviours, colliders, agents, widgets, shapes.</summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject Owner => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    public bool IsAttached => owner is not null;

    public Scene Scene => Owner.Scene;

    public string Name => Owner.Name;

    public Placement Placement => Owner.Placement;

    internal void Attach(SceneObject sceneObject) => owner = sceneObject;

    /// <summary>Called when the component joins the scene (before any behaviour hook sees it).</summary>
    internal protected virtual void OnAttached() { }

    /// <summary>Called when its object is destroyed.</summary>
    internal protected virtual void OnDetached() { }

    /// <summary>Called when its object's effective activity changes.</summary>
    internal protected virtual void OnActivityChanged(bool active) { }
}
