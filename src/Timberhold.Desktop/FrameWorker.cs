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
    // Semaphores keep their lock from the start; an event would make its lock at its first blocking
    // wait, inside a frame.
    private readonly SemaphoreSlim go = new(0);
    private readonly SemaphoreSlim done = new(0);
    private ExceptionDispatchInfo? failure;
    private volatile bool stopping;
    private bool started;

    /// <summary>Bytes the last run of the work allocated on the worker's thread.</summary>
    public long BytesLastRun { get; private set; }

    public FrameWorker(string name, Action work)
    {
        this.work = work;
        thread = new Thread(Run) { Name = name, IsBackground = true };
        thread.Start();
    }

    /// <summary>Starts the work; <see cref="Finish"/> must be called before the next start.</summary>
    public void Start()
    {
        if (started) throw new InvalidOperationException("The work was started again before it was waited for");
        started = true;
        go.Release();
    }

    /// <summary>Waits for the work, and throws what it failed with.</summary>
    public void Finish()
    {
        if (!started) return;
        done.Wait();
        started = false;
        if (failure is not { } failed) return;
        failure = null;
        failed.Throw();
    }

    public void Dispose()
    {
        if (started) done.Wait();
        stopping = true;
        go.Release();
        thread.Join();
        go.Dispose();
        done.Dispose();
    }

    private void Run()
    {
        while (true)
        {
            go.Wait();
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
            done.Release();
        }
    }
}
