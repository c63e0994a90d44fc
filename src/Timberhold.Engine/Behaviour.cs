namespace Timberhold.Engine;

/// <summary>
/// Base of the game's logic. The scene calls the hooks in this order inside a frame: first-active
/// hooks that are due, physics steps, frame hooks, timed routines, after-frame hooks.
/// </summary>
public abstract class Behaviour : Component
{
    internal bool created;
    internal bool firstActiveDone;
    internal int creationIndex;
    internal List<Routine>? routines;

    public GameClock Clock => Scene.Clock;

    /// <summary>The object was created, or first became active if it was created inactive.</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Before the first frame in which the object is active.</summary>
    protected internal virtual void OnFirstActive() { }

    /// <summary>Each time the object becomes active, the first time included.</summary>
    protected internal virtual void OnEnabled() { }

    protected internal virtual void OnFrame() { }

    protected internal virtual void OnAfterFrame() { }

    protected internal virtual void OnPhysicsStep() { }

    /// <summary>Starts a timed routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        var routine = new Routine(this, body);
        (routines ??= new List<Routine>()).Add(routine);
        Scene.Routines.Add(routine);
        routine.Advance(Scene.Clock);
        return routine;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine is null || routine.Owner != this) return;
        routine.Stop();
        Forget(routine);
    }

    public void StopAllRoutines()
    {
        if (routines is null) return;
        foreach (var routine in routines) routine.Stop();
        routines.Clear();
    }

    internal void Forget(Routine routine) => routines?.Remove(routine);
}
