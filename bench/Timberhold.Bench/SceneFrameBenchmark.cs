
/*
 * Fills a scene with objects that each carry one empty behaviour and times whole game ticks, so
 * what is left to measure is the engine's own work per object. Measure.PerCall runs the unmeasured
 * ticks first, which keeps the costs of starting up out of the samples.
 */
namespace Timberhold.Bench;

/// <summary>The cost of the frame loop itself: 10,000 objects whose behaviours do nothing in every hook.</summary>
public sealed class SceneFrameBenchmark : IBenchmark
{
    /// <summary>
    /// The bodies must stay empty: any work in a hook would be multiplied by 10,000 objects and
    /// hide the loop's cost.
    /// </summary>
    private sealed class Idle : Behaviour
    {
        protected internal override void OnCreate() { }
        protected internal override void OnFirstActive() { }
        protected internal override void OnEnabled() { }
        protected internal override void OnFrame() { }
        protected internal override void OnAfterFrame() { }
        protected internal override void OnPhysicsStep() { }
    }

    public string Name => "Scene frame, 10,000 idle objects";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var objects = size.Pick(10_000, 100);
        var game = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = RandomStreams.Seeded(1),
            Device = new ScriptedDevice(),
        }, scene =>
        {
            for (var i = 0; i < objects; i++) scene.CreateObject("idle" + i).Add<Idle>();
        });
        output.WriteLine("| frame | median ms | p95 ms | bytes per frame |");
        output.WriteLine("|---|---|---|---|");
        // 1/30 s frames alternate between one and two physics steps.
        var result = Measure.PerCall(() => game.Tick(1f / 30f), warmUp: size.Pick(300, 3), samples: size.Pick(3_000, 10));
        // Bytes are a mean over the samples, so a single stray allocation of 3,000 bytes in 3,000
        // frames shows as 1.0.
        output.WriteLine($"| 1/30 s | {result.MedianMilliseconds:F3} | {result.P95Milliseconds:F3} | {result.BytesPerCall:F1} |");
        output.WriteLine();
        output.WriteLine("Goal: under 1 ms per frame on one core, no bytes allocated per steady-state frame.");
    }
}
