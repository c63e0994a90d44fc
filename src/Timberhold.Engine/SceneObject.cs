using System.Collections.Concurrent;
using System.Reflection;

namespace Timberhold.Engine;

/// <summary>One object of a scene: a name, a tag, an active flag, a place in the hierarchy,
/// a placement and the components attached to it.</summary>
public sealed class SceneObject
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageTargets = new();

    private readonly List<SceneObject> children = new();
    private readonly List<Component> components = new();
    private bool isActive = true;
    private bool activeInHierarchy;

    internal SceneObject(Scene scene, string name, SceneObject? parent)
    {
        Scene = scene;
        Name = name;
        Placement = new Placement(this);
        if (parent is not null)
        {
            Parent = parent;
            parent.children.Add(this);
        }
        activeInHierarchy = parent?.activeInHierarchy ?? true;
    }

    public Scene Scene { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public SceneObject? Parent { get; private set; }

    public ListView<SceneObject> Children => new(children);

    public ListView<Component> Components => new(components);

    public Placement Placement { get; }

    /// <summary>The object's own flag, whatever its parents are.</summary>
    public bool IsActive => isActive;

    /// <summary>Active and every parent active: only such objects run, draw and collide.</summary>
    public bool IsActiveInHierarchy => activeInHierarchy;

    /// <summary>Set at the end of the frame in which the object was destroyed, or when its scene unloads.</summary>
    public bool IsDestroyed { get; internal set; }

    public SceneObject Root
    {
        get
        {
            var current = this;
            while (current.Parent is not null) current = current.Parent;
            return current;
        }
    }

    public T Add<T>() where T : Component, new() => Add(new T());

    public T Add<T>(T component) where T : Component
    {
        if (component.IsAttached) throw new InvalidOperationException($"{component.GetType().Name} is already attached");
        component.Attach(this);
        components.Add(component);
        Scene.Register(component);
        return component;
    }

    public void SetActive(bool active)
    {
        if (isActive == active || IsDestroyed) return;
        isActive = active;
        RefreshActivity();
    }

    /// <summary>Moves the object under another parent (or to the root), keeping its world placement.</summary>
    public void SetParent(SceneObject? parent)
    {
        var position = Placement.Position;
        var rotation = Placement.Rotation;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Placement.Position = position;
        Placement.Rotation = rotation;
        RefreshActivity();
        Scene.System<Physics.PhysicsSystem>().HierarchyChanged();
    }

    /// <summary>The first component of the kind on this object itself.</summary>
    public T? Find<T>() where T : class
    {
        foreach (var component in components)
            if (component is T found) return found;
        return null;
    }

    /// <summary>The first component of the kind on this object or the nearest parent that has one.</summary>
    public T? FindInParent<T>() where T : class
    {
        for (var current = this; current is not null; current = current.Parent)
        {
            var found = current.Find<T>();
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Depth first, this object first; inactive objects are skipped unless asked for.</summary>
    public T? FindInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var found = Find<T>();
        if (found is not null) return found;
        foreach (var child in children)
        {
            found = child.FindInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>The descendant (or this object) with the name, depth first.</summary>
    public SceneObject? FindChild(string name)
    {
        if (Name == name) return this;
        foreach (var child in children)
        {
            var found = child.FindChild(name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the public method of that name, with no argument or the one given, on each behaviour.
    /// A message that no behaviour takes is a mistake in the caller: it throws in debug builds and is
    /// reported once a scene on standard error otherwise. Use <see cref="TrySend"/> where a receiver may be missing.
    /// </summary>
    public void Send(string message, object? argument = null)
    {
        if (TrySend(message, argument)) return;
#if DEBUG
        throw new InvalidOperationException($"No behaviour of '{Name}' takes the message '{message}'");
#else
        Scene.ReportUnheard(this, message);
#endif
    }

    /// <summary>As <see cref="Send"/>, for a receiver that may be missing; whether any behaviour took the message.</summary>
    public bool TrySend(string message, object? argument = null)
    {
        var heard = false;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is not Behaviour behaviour) continue;
            var method = MessageTargets.GetOrAdd((behaviour.GetType(), message), static key => ResolveMessage(key.Item1, key.Item2));
            if (method is null) continue;
            method.Invoke(behaviour, method.GetParameters().Length == 0 ? null : new[] { argument });
            heard = true;
        }
        return heard;
    }

    private static MethodInfo? ResolveMessage(Type type, string message)
    {
        foreach (var method in type.GetMethods(BindingFlags.Public | BindingFlags.Instance))
            if (method.Name == message && method.GetParameters().Length <= 1) return method;
        return null;
    }

    internal void RefreshActivity()
    {
        var now = isActive && (Parent?.activeInHierarchy ?? true) && !IsDestroyed;
        if (now == activeInHierarchy)
        {
            return;
        }
        activeInHierarchy = now;
        foreach (var component in components) component.OnActivityChanged(now);
        Scene.ActivityChanged(this, now);
        foreach (var child in children) child.RefreshActivity();
    }

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
    }

    public override string ToString() => Name;
}
