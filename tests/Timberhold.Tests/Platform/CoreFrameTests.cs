
/*
 * Checks what one frame of the game loop does and in what order, along with scene building,
 * routines, messages, delayed destruction and reloads. A test builds a game through
 * TestGame.Create, drives it with Tick or Run, and then compares a list of strings with the
 * expected sequence. Recorder supplies that list for hooks on objects, and the LoggingSystem
 * classes supply it for systems. Since the lists hold whatever happened since they were made,
 * tests clear them just before the part they measure.
 */
namespace Timberhold.Tests.Platform;

/// <summary>Writes down every hook and routine step it sees, in order.</summary>
internal sealed class Recorder : Behaviour
{
    /// <summary>
    /// Settable so that a test can hand in its own list before the component is added. The create
    /// and enabled entries then land in that list too, and several recorders can share it, told
    /// apart by Label.
    /// </summary>
    public List<string> Log { get; set; } = new();
    public string Label { get; set; } = "";

    protected internal override void OnCreate() => Log.Add($"{Label}create");
    protected internal override void OnFirstActive() => Log.Add($"{Label}first");
    protected internal override void OnEnabled() => Log.Add($"{Label}enabled");
    protected internal override void OnPhysicsStep() => Log.Add($"{Label}physics");
    protected internal override void OnFrame() => Log.Add($"{Label}frame");
    protected internal override void OnAfterFrame() => Log.Add($"{Label}after");

    /// <summary>
    /// Endless by design: it ends only when it is stopped. The entry is written before the yield,
    /// so one resumption gives exactly one "routine" entry.
    /// </summary>
    public IEnumerator<Wait> EveryFrame()
    {
        while (true)
        {
            Log.Add($"{Label}routine");
            yield return Wait.NextFrame;
        }
    }

    public void Ping() => Log.Add($"{Label}ping");

    /// <summary>
    /// The argument goes through string interpolation, so 7 is logged as "echo:7" and null would be
    /// logged as "echo:".
    /// </summary>
    public void Echo(object? argument) => Log.Add($"{Label}echo:{argument}");
}

public sealed class CoreFrameTests
{
    /// <summary>
    /// The recorder is assigned inside the build callback, so this relies on Create running that
    /// callback before it returns. The default Log and empty Label are kept, which gives bare
    /// entries such as "create".
    /// </summary>
    private static (Game Game, Recorder Recorder) GameWithRecorder()
    {
        Recorder? recorder = null;
        var game = TestGame.Create(scene => recorder = scene.CreateObject("probe").Add<Recorder>());
        return (game, recorder!);
    }

    [Fact]
    public void A_frame_runs_its_hooks_in_order_and_destroys_at_its_end()
    {
        var (game, recorder) = GameWithRecorder();
        // Both hooks have run while the scene was built, before any tick; "first" is held back
        // until the first frame.
        Assert.Equal(new[] { "create", "enabled" }, recorder.Log);
        recorder.StartRoutine(recorder.EveryFrame());
        // Drops the two building entries, so the list below holds one tick alone. That tick of
        // 0.02 seconds has room for one physics step, hence a single "physics".
        recorder.Log.Clear();

        game.Tick(0.02f);

        Assert.Equal(new[] { "first", "physics", "frame", "routine", "after" }, recorder.Log);

        var target = game.Scene.CreateObject("doomed");
        // Destroy only requests the removal. The object still reads as alive on the next line and
        // is gone, also from lookup by name, after the following tick.
        game.Scene.Destroy(target);
        Assert.False(target.IsDestroyed);
        game.Tick(0.02f);
        Assert.True(target.IsDestroyed);
        Assert.Null(game.Scene.FindObject("doomed"));
    }

    /// <summary>
    /// The loop's policy: frames of a sixtieth and a thirtieth of a second run the physics steps
    /// their time holds, the remainder carried on; a hitch is cut to a quarter of a second, counted,
    /// and never made up.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f / 60f, 1f / 60f, 1f / 60f }, 2, 0.05, 0)]
    [InlineData(new[] { 1f / 30f, 1f / 30f, 1f / 30f }, 5, 0.1, 0)]
    [InlineData(new[] { 0.25f }, 12, 0.25, 0)]
    [InlineData(new[] { 1f, 0.01f }, 13, 0.26, 1)]
    [InlineData(new[] { 3f, 3f }, 25, 0.5, 2)]
    public void Frames_run_the_steps_their_time_holds_and_a_hitch_is_cut_to_a_quarter_second(float[] frames, int steps, double gameSeconds, int cut)
    {
        var (game, recorder) = GameWithRecorder();
        // A frame of no length gets the first-frame work done without moving the clock, so the
        // sums below start from zero.
        game.Tick(0f);
        recorder.Log.Clear();

        // With steps of 0.02 seconds, three frames of 1/60 make 0.05 seconds: two steps, with 0.01
        // left over. In the row of 1 and 0.01 seconds, the first frame is cut to 0.25 and runs 12
        // steps, and its leftover 0.01 joins the next frame's 0.01 to make the 13th.
        foreach (var seconds in frames) game.Tick(seconds);

        Assert.Equal(steps, recorder.Log.Count(entry => entry == "physics"));
        Assert.Equal(gameSeconds, game.Clock.Now, 5);
        Assert.Equal(cut, game.Clock.CutFrames);
    }

    [Theory]
    [InlineData(1f / 30f, 30, 50)]
    [InlineData(1f / 60f, 60, 50)]
    [InlineData(0.02f, 10, 10)]
    // A 2-second hitch is cut to a quarter of a second: 12 steps, not 100.
    [InlineData(2f, 1, 12)]
    public void Physics_steps_follow_scaled_time_at_a_fixed_length(float frameTime, int frames, int expectedSteps)
    {
        var (game, recorder) = GameWithRecorder();
        // Thirty frames of 1/30 and sixty of 1/60 both add up to one second, so both expect 50
        // steps: the count follows time and not the frame rate.
        for (var i = 0; i < frames; i++) game.Tick(frameTime);
        Assert.Equal(expectedSteps, recorder.Log.Count(entry => entry == "physics"));
    }

    [Fact]
    public void At_time_scale_zero_nothing_advances_but_frames_and_wait_until()
    {
        var (game, recorder) = GameWithRecorder();
        var gate = false;
        var log = new List<string>();
        recorder.StartRoutine(Timed(log, () => gate));
        // Set before the first tick, so the routine's whole wait at the gate takes place while
        // game time stands still.
        game.Clock.TimeScale = 0f;
        recorder.Log.Clear();

        // Ninety frames of 1/30 are three seconds of real time, well beyond the routine's
        // one-second wait.
        for (var i = 0; i < 90; i++) game.Tick(1f / 30f);
        Assert.DoesNotContain("physics", recorder.Log);
        Assert.Equal(90, recorder.Log.Count(entry => entry == "frame"));
        Assert.Equal(0f, game.Clock.Delta);
        Assert.Equal(new[] { "started" }, log);

        // The lambda given to the routine captured this variable, so the change is seen the next
        // time the condition is tested, with time still stopped.
        gate = true;
        game.Tick(1f / 30f);
        Assert.Equal(new[] { "started", "gate open" }, log);

        // The routine is now in its one-second wait. Three more real seconds do not end it,
        // because that wait counts scaled time.
        for (var i = 0; i < 90; i++) game.Tick(1f / 30f);
        Assert.Equal(new[] { "started", "gate open" }, log);

        game.Clock.TimeScale = 1f;
        // Slightly more than the second waited for, so rounding in the summed frame times cannot
        // leave the wait just short.
        game.Run(1.05f);
        Assert.Equal(new[] { "started", "gate open", "one second" }, log);
    }

    /// <summary>
    /// Each entry after a yield shows that the wait before it has ended, so the log tells how far
    /// the routine has come.
    /// </summary>
    private static IEnumerator<Wait> Timed(List<string> log, Func<bool> gate)
    {
        log.Add("started");
        yield return Wait.Until(gate);
        log.Add("gate open");
        yield return Wait.Seconds(1f);
        log.Add("one second");
    }

    [Fact]
    public void An_object_made_inactive_is_created_when_first_activated()
    {
        var log = new List<string>();
        SceneObject? sleeper = null;
        var game = TestGame.Create(scene =>
        {
            sleeper = scene.CreateObject("sleeper");
            sleeper.Add(new Recorder { Log = log });
            // Switched off within the build callback, before the scene is finished, so no hook has
            // had its turn yet.
            sleeper.SetActive(false);
        });
        game.Run(0.1f);
        Assert.Empty(log);

        sleeper!.SetActive(true);
        // Activation runs these two hooks at once, without a tick; the rest wait for the frame
        // below.
        Assert.Equal(new[] { "create", "enabled" }, log);
        game.Tick(0.02f);
        Assert.Equal(new[] { "create", "enabled", "first", "physics", "frame", "after" }, log);

        // Going off and on again repeats "enabled" alone: two in total, against one "create" and
        // one "first".
        sleeper.SetActive(false);
        sleeper.SetActive(true);
        Assert.Equal(2, log.Count(entry => entry == "enabled"));
        Assert.Equal(1, log.Count(entry => entry == "create"));
        Assert.Equal(1, log.Count(entry => entry == "first"));
    }

    [Fact]
    public void Spawned_templates_see_their_fields_when_created_and_children_follow_parents()
    {
        var log = new List<string>();
        var template = new Template("enemy", scene =>
        {
            var root = scene.CreateObject("enemy");
            var child = scene.CreateObject("brain", root);
            child.Add(new Recorder { Log = log, Label = "brain." });
            return root;
        });
        var game = TestGame.Create(_ => { });

        var first = game.Scene.Spawn(template);
        first.SetActive(false);
        Assert.Equal(new[] { "brain.create", "brain.enabled" }, log);
        // Switching off the parent changes the child's state in the hierarchy but leaves the
        // child's own flag set, so the two properties differ here.
        Assert.False(first.Children[0].IsActiveInHierarchy);
        Assert.True(first.Children[0].IsActive);

        var second = game.Scene.Spawn(template);
        Assert.NotSame(first, second);
        // Two entries from each spawn. Both recorders write into the one captured list, and
        // switching off the first figure added nothing.
        Assert.Equal(4, log.Count);
    }

    [Fact]
    public void Messages_reach_public_methods_by_name_with_or_without_an_argument_and_one_nobody_takes_fails_unless_optional()
    {
        var (_, recorder) = GameWithRecorder();
        recorder.Log.Clear();
        recorder.Owner.Send("Ping");
        recorder.Owner.Send("Echo", 7);
        Assert.True(recorder.Owner.TrySend("Ping"));
        Assert.False(recorder.Owner.TrySend("NoSuchMethod", 1));
        var unheard = Assert.Throws<InvalidOperationException>(() => recorder.Owner.Send("NoSuchMethod", 1));
        Assert.Contains("'NoSuchMethod'", unheard.Message);
        // The two attempts at the missing method leave no entry, and the successful TrySend has
        // really called Ping.
        Assert.Equal(new[] { "ping", "echo:7", "ping" }, recorder.Log);
    }

    [Fact]
    public void Stopping_routines_one_by_one_all_at_once_or_by_switching_off()
    {
        var (game, recorder) = GameWithRecorder();
        var a = recorder.StartRoutine(recorder.EveryFrame());
        recorder.StopRoutine(a);
        Assert.False(a.IsRunning);

        var b = recorder.StartRoutine(recorder.EveryFrame());
        var c = recorder.StartRoutine(recorder.EveryFrame());
        recorder.StopAllRoutines();
        Assert.False(b.IsRunning || c.IsRunning);

        var d = recorder.StartRoutine(recorder.EveryFrame());
        // Switching off the owner ends the routine without a StopRoutine call. The empty log after
        // the tick then covers the hooks as well as all four routines.
        recorder.Owner.SetActive(false);
        Assert.False(d.IsRunning);

        recorder.Log.Clear();
        game.Tick(0.02f);
        Assert.Empty(recorder.Log);
    }

    [Fact]
    public void Actions_posted_from_another_thread_run_at_the_start_of_the_next_frame()
    {
        var (game, recorder) = GameWithRecorder();
        game.Tick(0.02f);
        recorder.Log.Clear();
        var worker = new Thread(() => game.MainThread.Post(() => recorder.Log.Add("posted")));
        worker.Start();
        // Joining makes sure the post is complete before the log is checked, so an empty log means
        // the action is waiting for a frame and not that the thread was slow.
        worker.Join();
        Assert.Empty(recorder.Log);

        game.Tick(0.02f);
        Assert.Equal("posted", recorder.Log[0]);
    }

    [Fact]
    public void A_scene_reload_rebuilds_the_scene_and_marks_the_old_objects_destroyed()
    {
        // Counts runs of the build callback: one from Create and a second from the reload.
        var builds = 0;
        var game = TestGame.Create(scene =>
        {
            builds++;
            scene.CreateObject("marker");
        });
        var old = game.Scene.FindObject("marker")!;
        // Stopped time shows two things at once: the load completes without game time passing, and
        // the reload leaves the time scale as it was.
        game.Clock.TimeScale = 0f;

        var load = game.LoadSceneAsync(0);
        Assert.False(load.IsDone);
        game.Tick(1f / 30f);

        Assert.True(load.IsDone);
        Assert.Equal(2, builds);
        Assert.True(old.IsDestroyed);
        Assert.NotSame(old, game.Scene.FindObject("marker"));
        Assert.Equal(0f, game.Clock.TimeScale);
    }

    [Fact]
    public void Destruction_after_a_delay_counts_game_time()
    {
        var game = TestGame.Create(_ => { });
        var body = game.Scene.CreateObject("body");
        game.Scene.Destroy(body, 5f);
        game.Run(4.9f);
        Assert.False(body.IsDestroyed);
        game.Clock.TimeScale = 0f;
        // These ten seconds pass at time scale zero and add nothing to the delay. Only 4.9 and 0.2
        // count, and the object goes once their sum, 5.1, has passed the 5 asked for.
        game.Run(10f);
        Assert.False(body.IsDestroyed);
        game.Clock.TimeScale = 1f;
        game.Run(0.2f);
        Assert.True(body.IsDestroyed);
    }

    /// <summary>Systems that write their steps into one log; the late one is made in the early one's first frame.</summary>
    private abstract class LoggingSystem : SceneSystem
    {
        public List<string> Log { get; set; } = new();

        protected abstract string Label { get; }

        internal protected override void OnFrameStart() => Log.Add($"{Label} frame");

        internal protected override void OnPhysicsStep(float step) => Log.Add($"{Label} step");
    }

    private sealed class LateSystem : LoggingSystem
    {
        public override int Order => SystemOrder.Effects;
        protected override string Label => "late";
    }

    private sealed class MiddleSystem : LoggingSystem
    {
        public override int Order => SystemOrder.Physics;
        protected override string Label => "middle";
    }

    private sealed class EarlySystem : LoggingSystem
    {
        public override int Order => SystemOrder.Animation;
        protected override string Label => "early";

        internal protected override void OnFrameStart()
        {
            base.OnFrameStart();
            // The first call brings the middle system into being while the frame-start pass is
            // running. Later frames call it again and merely set the same list once more.
            Scene.System<MiddleSystem>().Log = Log;
        }
    }

    [Fact]
    public void Systems_step_in_their_stated_order_and_one_made_during_a_pass_joins_from_the_next()
    {
        var game = TestGame.Create(_ => { });
        var log = new List<string>();
        // Made latest first, so the order of making cannot be what orders them.
        game.Scene.System<LateSystem>().Log = log;
        game.Scene.System<EarlySystem>().Log = log;

        // A tick of exactly one physics step, so each pass runs once and each system can appear at
        // most once per pass.
        game.Tick(game.Clock.PhysicsStep);
        // The middle system misses the frame pass it was made in, but the step pass starts later
        // in the same tick and already includes it, in its place by Order.
        Assert.Equal(new[] { "early frame", "late frame", "early step", "middle step", "late step" }, log);

        log.Clear();
        game.Tick(game.Clock.PhysicsStep);
        Assert.Equal(new[] { "early frame", "middle frame", "late frame", "early step", "middle step", "late step" }, log);
    }
}
