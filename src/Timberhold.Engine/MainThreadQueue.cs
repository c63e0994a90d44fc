using System.Collections.Concurrent;

namespace Timberhold.Engine;

/// <summary>Actions posted from other threads, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> pending = new();

    public void Post(Action action) => pending.Enqueue(action);

    public int PendingCount => pending.Count;

    internal void RunPending()
    {
        // Only what was queued before this frame began: an action that posts again runs next frame.
        var count = pending.Count;
        for (var i = 0; i < count && pending.TryDequeue(out var action); i++) action();
    }
}
