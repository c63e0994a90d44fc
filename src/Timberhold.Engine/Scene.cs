namespace Timberhold.Engine;

/// <summary>
/// The objects of one loaded scene and their frame. Objects made while the scene is being built
/// (by its builder or by <see cref="Spawn"/>) get their creation hooks once the whole tree is made,
/// so a behaviour sees the fields its builder set.
/// </summary>
public sealed class Scene
{
    private readonly List<SceneObject> objects = new();
    private readonly List<Behaviour> behaviours = new();
    private readonly List<Behaviour> pendingCreation = new();
    private readonly List<Behaviour> pendingFirstActive = new();
    private readonly List<SceneObject> pendingDestruction = new();
    private readonly List<(SceneObject Target, double At)> timedDestruction = new();
    private SceneSystem[] systems = [];
    private readonly List<SceneObject> steppedObjects = new();
    private readonly Dictionary<Type, SceneSystem> systemsByType = new();
    private HashSet<string>? unheardMessages;
    private int buildDepth;
    private int nextCreationIndex;
    private double physicsAccumulator;

    internal readonly List<Routine> Routines = new();

    public Scene(Game game, int index)
    {
        Game = game;
        Index = index;
    }

    public Game Game { get; }

    public GameClock Clock => Game.Clock;

    /// <summary>The scene's number in the game's list of scenes.</summary>
    public int Index { get; }

    public IReadOnlyList<SceneObject> Objects => objects;

    /// <summary>Every behaviour in the order each frame runs them: the order they were added in.</summary>
    public IReadOnlyList<Behaviour> Behaviours => behaviours;

    public bool IsUnloaded { get; private set; }

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var created = new SceneObject(this, name, parent);
        objects.Add(created);
        return created;
    }

    /// <summary>Runs <paramref name="build"/> and then the creation hooks of what it made.</summary>
    public T Build<T>(Func<T> build)
    {
        buildDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            buildDepth--;
        }
        if (buildDepth == 0) FlushCreation();
        return result;
    }

    public void Build(Action build) => Build(() =>
    {
        build();
        return true;
    });

    /// <summary>Makes a copy of the template in this scene.</summary>
    public SceneObject Spawn(Template template) => Build(() => template.Build(this));

    /// <summary>Removes the object and its children at the end of the frame.</summary>
    public void Destroy(SceneObject target)
    {
        if (target.IsDestroyed || pendingDestruction.Contains(target)) return;
        pendingDestruction.Add(target);
    }

    /// <summary>Removes the object after that many game seconds.</summary>
    public void Destroy(SceneObject target, float seconds) => timedDestruction.Add((target, Clock.Now + seconds));

    /// <summary>
    /// Every clip the scene's behaviours may play, those of objects made later from templates too:
    /// its builder declares them (the clips of its sound sources are added once it is built), so the
    /// host can make them all before the first frame.
    /// </summary>
    public HashSet<SoundClip> SoundClips { get; } = new();

    /// <summary>
    /// The scene's system of that kind, made on first use and stepping in its stated order. One made
    /// during a pass over the systems joins from the next pass: a pass walks the systems as they were
    /// when it began.
    /// </summary>
    public T System<T>() where T : SceneSystem, new()
    {
        if (systemsByType.TryGetValue(typeof(T), out var existing)) return (T)existing;
        var system = new T { Scene = this };
        systemsByType[typeof(T)] = system;
        var at = systems.Length;
        while (at > 0 && systems[at - 1].Order > system.Order) at--;
        systems = [.. systems.AsSpan(0, at), system, .. systems.AsSpan(at)];
        return system;
    }

    /// <summary>One line on standard error for each message name that found no receiver in this scene.</summary>
    internal void ReportUnheard(SceneObject target, string message)
    {
        if ((unheardMessages ??= new HashSet<string>()).Add(message))
            Console.Error.WriteLine($"Timberhold: no behaviour of '{target.Name}' takes the message '{message}'");
    }

    public SceneObject? FindObject(string name)
    {
        foreach (var candidate in objects)
            if (candidate.Name == name && !candidate.IsDestroyed) return candidate;
        return null;
    }

    /// <summary>Every component of the kind on active objects, in creation order.</summary>
    public IEnumerable<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        foreach (var candidate in objects)
        {
            if (candidate.IsDestroyed || (!includeInactive && !candidate.IsActiveInHierarchy)) continue;
            foreach (var component in candidate.Components)
                if (component is T found) yield return found;
        }
    }

    /// <summary>One frame: posted actions, first-active hooks, physics steps, frame hooks,
    /// timed routines, after-frame hooks, then destruction. How many physics steps a frame runs,
    /// and what happens when frames fall behind, is the clock's policy (see <see cref="GameClock"/>).</summary>
    internal void RunFrame()
    {
        Game.MainThread.RunPending();
        RunFirstActive();

        foreach (var system in systems) system.OnFrameStart();
        physicsAccumulator += Clock.Delta;
        var steps = 0;
        var step = Clock.PhysicsStep;
        while (physicsAccumulator >= step - 1e-7)
        {
            physicsAccumulator -= step;
            steps++;
            foreach (var stepped in steppedObjects) stepped.Placement.BeforePhysicsStep();
            var count = behaviours.Count;
            for (var i = 0; i < count; i++)
            {
                var behaviour = behaviours[i];
                if (IsRunnable(behaviour)) behaviour.OnPhysicsStep();
            }
            foreach (var system in systems) system.OnPhysicsStep(step);
        }
        if (steps > 0)
            foreach (var stepped in steppedObjects) stepped.Placement.AfterPhysicsSteps();
        Clock.StepFraction = (float)Math.Clamp(physicsAccumulator / step, 0.0, 1.0);

        var frameCount = behaviours.Count;
        for (var i = 0; i < frameCount; i++)
        {
            var behaviour = behaviours[i];
            if (IsRunnable(behaviour)) behaviour.OnFrame();
        }

        var routineCount = Routines.Count;
        for (var i = 0; i < routineCount; i++) Routines[i].Update(Clock);
        Routines.RemoveAll(static routine => !routine.IsRunning);

        var afterCount = behaviours.Count;
        for (var i = 0; i < afterCount; i++)
        {
            var behaviour = behaviours[i];
            if (IsRunnable(behaviour)) behaviour.OnAfterFrame();
        }

        DestroyDue();
    }

    /// <summary>Destroys every object; nothing of this scene runs again.</summary>
    internal void Unload()
    {
        if (IsUnloaded) return;
        IsUnloaded = true;
        foreach (var routine in Routines) routine.Stop();
        Routines.Clear();
        foreach (var sceneObject in objects)
        {
            sceneObject.IsDestroyed = true;
            foreach (var component in sceneObject.Components) component.OnDetached();
        }
        foreach (var system in systems) system.OnUnload();
        objects.Clear();
        steppedObjects.Clear();
        behaviours.Clear();
        pendingCreation.Clear();
        pendingFirstActive.Clear();
        pendingDestruction.Clear();
        timedDestruction.Clear();
    }

    /// <summary>The object moves in physics steps: keep its poses around each step for drawing.</summary>
    internal void KeepStepPoses(SceneObject moved)
    {
        if (moved.IsDestroyed || moved.Placement.KeepsStepPoses) return;
        moved.Placement.KeepStepPoses();
        steppedObjects.Add(moved);
    }

    internal void Register(Component component)
    {
        component.OnAttached();
        if (component is not Behaviour behaviour) return;
        behaviour.creationIndex = nextCreationIndex++;
        behaviours.Add(behaviour);
        if (buildDepth > 0) pendingCreation.Add(behaviour);
        else if (behaviour.Owner.IsActiveInHierarchy) Create(behaviour);
    }

    internal void ActivityChanged(SceneObject sceneObject, bool active)
    {
        foreach (var component in sceneObject.Components)
        {
            if (component is not Behaviour behaviour) continue;
            if (active)
            {
                if (!behaviour.created)
                {
                    // Still being built: the flush at the end of the build creates it.
                    if (buildDepth == 0 || !pendingCreation.Contains(behaviour)) Create(behaviour);
                }
                else
                {
                    behaviour.OnEnabled();
                }
            }
            else
            {
                // Like switching a machine off: its timed routines end with it.
                behaviour.StopAllRoutines();
            }
        }
    }

    private void FlushCreation()
    {
        // Hooks may build more objects; those join the list and are created in turn.
        for (var i = 0; i < pendingCreation.Count; i++)
        {
            var behaviour = pendingCreation[i];
            if (!behaviour.created && behaviour.Owner.IsActiveInHierarchy && !behaviour.Owner.IsDestroyed) Create(behaviour);
        }
        pendingCreation.Clear();
    }

    private void Create(Behaviour behaviour)
    {
        behaviour.created = true;
        behaviour.OnCreate();
        if (behaviour.Owner.IsActiveInHierarchy) behaviour.OnEnabled();
        pendingFirstActive.Add(behaviour);
    }

    private void RunFirstActive()
    {
        if (pendingFirstActive.Count == 0) return;
        // Objects switched off before their first frame wait until they are active again.
        for (var i = 0; i < pendingFirstActive.Count; i++)
        {
            var behaviour = pendingFirstActive[i];
            if (behaviour.firstActiveDone || behaviour.Owner.IsDestroyed) continue;
            if (!behaviour.Owner.IsActiveInHierarchy) continue;
            behaviour.firstActiveDone = true;
            behaviour.OnFirstActive();
        }
        pendingFirstActive.RemoveAll(static behaviour => behaviour.firstActiveDone || behaviour.Owner.IsDestroyed);
    }

    private static bool IsRunnable(Behaviour behaviour) =>
        behaviour.firstActiveDone && behaviour.Owner.IsActiveInHierarchy && !behaviour.Owner.IsDestroyed;

    private void DestroyDue()
    {
        if (timedDestruction.Count > 0)
        {
            for (var i = timedDestruction.Count - 1; i >= 0; i--)
            {
                if (timedDestruction[i].At > Clock.Now) continue;
                Destroy(timedDestruction[i].Target);
                timedDestruction.RemoveAt(i);
            }
        }
        if (pendingDestruction.Count == 0) return;
        foreach (var target in pendingDestruction) DestroyTree(target);
        pendingDestruction.Clear();
        objects.RemoveAll(static sceneObject => sceneObject.IsDestroyed);
        steppedObjects.RemoveAll(static sceneObject => sceneObject.IsDestroyed);
        behaviours.RemoveAll(static behaviour => behaviour.Owner.IsDestroyed);
    }

    private void DestroyTree(SceneObject target)
    {
        if (target.IsDestroyed) return;
        target.IsDestroyed = true;
        foreach (var child in target.Children) DestroyTree(child);
        foreach (var component in target.Components)
        {
            if (component is Behaviour behaviour) behaviour.StopAllRoutines();
            component.OnDetached();
        }
        target.RefreshActivity();
        if (target.Parent is { IsDestroyed: false }) target.DetachFromParent();
    }
}
