namespace Timberhold.Engine;

/// <summary>A running timed routine of one behaviour.</summary>
public sealed class Routine
{
    private readonly IEnumerator<Wait> body;
    private Wait current;
    private double resumeAt;
    private long startedFrame;
    private bool advancing;

    internal Routine(Behaviour owner, IEnumerator<Wait> body)
    {
        Owner = owner;
        this.body = body;
    }

    public Behaviour Owner { get; }

    public bool IsRunning { get; private set; } = true;

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        // A routine that stops itself is disposed once its body has returned.
        if (!advancing) body.Dispose();
    }

    /// <summary>Runs the body up to its next wait.</summary>
    internal void Advance(GameClock clock)
    {
        if (!IsRunning) return;
        bool more;
        advancing = true;
        try
        {
            more = body.MoveNext();
        }
        catch
        {
            advancing = false;
            Finish();
            throw;
        }
        advancing = false;
        if (!more || !IsRunning)
        {
            Finish();
            return;
        }
        current = body.Current;
        resumeAt = clock.Now + current.Duration;
        startedFrame = clock.FrameCount;
    }

    /// <summary>Resumes the routine when its wait is over; called once a frame.</summary>
    internal void Update(GameClock clock)
    {
        if (!IsRunning) return;
        var due = current.Kind switch
        {
            WaitKind.NextFrame => clock.FrameCount > startedFrame,
            WaitKind.Seconds => clock.Now >= resumeAt && clock.FrameCount > startedFrame,
            _ => current.Condition!(),
        };
        if (due) Advance(clock);
    }

    private void Finish()
    {
        IsRunning = false;
        body.Dispose();
        Owner.Forget(this);
    }
}
