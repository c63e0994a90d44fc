namespace Timberhold.Engine;

/// <summary>
/// Work that runs once a delay has passed on a clock its owner moves on: the desktop host by each
/// frame's real time, a test by fixed frames. Due work runs inside <see cref="Advance"/>, on the
/// caller's thread, in the order it fell due (and in the order it was scheduled when due together).
/// </summary>
public sealed class SteppedScheduler
{
    private readonly List<(double Due, long Order, Action Work)> pending = new();
    private double now;
    private long scheduled;

    /// <summary>Work scheduled and not yet run.</summary>
    public int Pending => pending.Count;

    /// <summary>Runs <paramref name="work"/> in the first <see cref="Advance"/> that reaches <paramref name="seconds"/> from now.</summary>
    public void After(float seconds, Action work) => pending.Add((now + Math.Max(0f, seconds), scheduled++, work));

    /// <summary>The clock moves on; work that fell due runs now. Work it schedules runs no earlier than the next advance.</summary>
    public void Advance(float seconds)
    {
        now += seconds;
        if (pending.Count == 0) return;
        pending.Sort(static (a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        var count = 0;
        while (count < pending.Count && pending[count].Due <= now) count++;
        if (count == 0) return;
        var due = pending.GetRange(0, count);
        pending.RemoveRange(0, count);
        foreach (var (_, _, work) in due) work();
    }
}
