using System.Runtime.ExceptionServices;

namespace Timberhold.Desktop;

/// <summary>
/// A thread of its own that runs one piece of work a frame beside the main thread, started and
/// waited for without garbage. What the work fails with is thrown where it is waited for.
/// </summary>
internal sealed class FrameWorker : IDisposable
{
    private readonly Action work;
    private readonly Thread thread;
    private readonly ManualResetEventSlim go = new();
    private readonly ManualResetEventSlim done = new(initialState: true);
    private ExceptionDispatchInfo? failure;
    private volatile bool stopping;
    private bool started;

    /// <summary>Bytes the last run of the work allocated on the worker's thread.</summary>
    public long BytesLastRun { get; private set; }

    public FrameWorker(string name, Action work)
    {
        this.work = work;
        // An event makes its lock at its first wait that blocks: have both made now, not in a frame.
        go.Wait(1);
        done.Reset();
        done.Wait(1);
        done.Set();
        thread = new Thread(Run) { Name = name, IsBackground = true };
        thread.Start();
    }

    /// <summary>Starts the work; <see cref="Finish"/> must be called before the next start.</summary>
    public void Start()
    {
        if (started) throw new InvalidOperationException("The work was started again before it was waited for");
        started = true;
        done.Reset();
        go.Set();
    }

    /// <summary>Waits for the work, and throws what it failed with.</summary>
    public void Finish()
    {
        done.Wait();
        started = false;
        if (failure is not { } failed) return;
        failure = null;
        failed.Throw();
    }

    public void Dispose()
    {
        done.Wait();
        stopping = true;
        go.Set();
        thread.Join();
        go.Dispose();
        done.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            go.Wait();
            go.Reset();
            if (stopping) return;
            var before = GC.GetAllocatedBytesForCurrentThread();
            try
            {
                work();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            BytesLastRun = GC.GetAllocatedBytesForCurrentThread() - before;
            done.Set();
        }
    }
}
