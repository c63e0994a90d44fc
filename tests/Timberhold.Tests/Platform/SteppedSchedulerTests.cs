
/*
 * Tests the scheduler that runs delayed work only when a test advances its clock, using one log to
 * follow the order.
 */
namespace Timberhold.Tests.Platform;

public sealed class SteppedSchedulerTests
{
    [Fact]
    public void Work_runs_when_its_time_is_reached_in_due_order_and_work_it_schedules_waits_for_the_next_advance()
    {
        var scheduler = new SteppedScheduler();
        var log = new List<string>();
        scheduler.After(0.5f, () => log.Add("late"));
        scheduler.After(0.2f, () =>
        {
            log.Add("early");
            scheduler.After(0f, () => log.Add("follow-up"));
        });
        // Due at the same moment as "early" but scheduled after it, so it must also run after it.
        scheduler.After(0.2f, () => log.Add("early too"));

        scheduler.Advance(0.1f);
        Assert.Empty(log);
        // The clock reaches 0.6, which makes three pieces of work due in one step. The follow-up
        // has no delay, yet it stays pending, so work that reschedules itself cannot loop for ever
        // inside one Advance.
        scheduler.Advance(0.5f);
        Assert.Equal(new[] { "early", "early too", "late" }, log);
        Assert.Equal(1, scheduler.Pending);
        scheduler.Advance(0f);
        Assert.Equal("follow-up", log[^1]);
        Assert.Equal(0, scheduler.Pending);
    }
}
