/*
 * Checks a worker that runs one piece of work on a thread of its own for each frame. Start hands
 * the work over, and Finish waits for it and throws whatever it failed with, so the two must be
 * called in pairs.
 */
using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

public sealed class FrameWorkerTests
{
    [Fact]
    public void The_work_runs_on_its_own_thread_which_counts_what_it_allocates()
    {
        var mainThread = Environment.CurrentManagedThreadId;
        // Starts out equal to the main thread, so the check below also fails if the work never
        // runs.
        var workThread = mainThread;
        byte[]? kept = null;
        using var worker = new FrameWorker("test", () =>
        {
            workThread = Environment.CurrentManagedThreadId;
            kept = new byte[1000];
        });
        worker.Start();
        worker.Finish();

        Assert.NotEqual(mainThread, workThread);
        Assert.NotNull(kept);
        // The array's 1000 bytes plus its header and little else.
        Assert.InRange(worker.BytesLastRun, 1000, 2000);
    }

    /// <summary>Waited for at once or a little later, as frames do.</summary>
    [Fact]
    public void Each_start_runs_the_work_exactly_once_and_the_frames_make_no_garbage()
    {
        var runs = 0;
        using var worker = new FrameWorker("test", () => Interlocked.Increment(ref runs));
        // One run before measuring keeps first-call allocations out of the count. It is also why
        // the expected total is one ahead of the frame number.
        worker.Start();
        worker.Finish();
        var miscounted = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 1; frame <= 2000; frame++)
        {
            worker.Start();
            if (frame % 2 == 0) Thread.SpinWait(frame % 7 * 50);
            worker.Finish();
            if (Volatile.Read(ref runs) != frame + 1) miscounted++;
        }
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, miscounted);
        Assert.Equal(2001, runs);
        Assert.Equal(0, bytes);
        Assert.Equal(0, worker.BytesLastRun);
    }

    [Fact]
    public void What_the_work_fails_with_is_thrown_where_it_is_waited_for_and_the_next_frame_runs()
    {
        var fail = true;
        using var worker = new FrameWorker("test", () =>
        {
            if (fail) throw new InvalidDataException("broken pose");
        });
        worker.Start();
        var failure = Assert.Throws<InvalidDataException>(worker.Finish);
        Assert.Equal("broken pose", failure.Message);
        // The throwing lambda carries this test's name within its own, so the trace must still
        // reach back to the work.
        Assert.Contains(nameof(What_the_work_fails_with_is_thrown_where_it_is_waited_for_and_the_next_frame_runs), failure.StackTrace);

        fail = false;
        worker.Start();
        worker.Finish();
        worker.Start();
        // A second Start before Finish is refused, and the run already begun can still be
        // finished.
        Assert.Throws<InvalidOperationException>(worker.Start);
        worker.Finish();
    }
}
