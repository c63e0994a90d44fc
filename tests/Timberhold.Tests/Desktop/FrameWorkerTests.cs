using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

public sealed class FrameWorkerTests
{
    [Fact]
    public void Each_start_runs_the_work_once_on_its_own_thread_and_the_frames_make_no_garbage()
    {
        var runs = 0;
        var mainThread = Environment.CurrentManagedThreadId;
        var workThread = mainThread;
        using var worker = new FrameWorker("test", () =>
        {
            runs++;
            workThread = Environment.CurrentManagedThreadId;
        });
        worker.Start();
        worker.Finish();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 100; frame++)
        {
            worker.Start();
            worker.Finish();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(101, runs);
        Assert.NotEqual(mainThread, workThread);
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
        Assert.Contains(nameof(What_the_work_fails_with_is_thrown_where_it_is_waited_for_and_the_next_frame_runs), failure.StackTrace);

        fail = false;
        worker.Start();
        worker.Finish();
        worker.Start();
        Assert.Throws<InvalidOperationException>(worker.Start);
        worker.Finish();
    }
}
