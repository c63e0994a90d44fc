/*
 * Measures what one simulation tick costs in time and bytes as zombies are added, with the
 * survivors standing and then working. Run first ticks a separate chase camp whose timings are not
 * reported, then builds a fresh camp for each pairing of zombie count and survivor state and
 * prints one table row for it. BuildCamp sets up the survivors and zombies through the static
 * UB_Object_Manager, so camps are built and measured one after another.
 */
using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>
/// The horde measurement again, with the six survivors out at work: each on its own loop while the
/// released zombies walk in from the spawn points. Simulation time and bytes per 1/30 s frame.
/// </summary>
public sealed class SurvivorsAtWorkBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 30f;

    public string Name => "Horde with the six survivors at work, camp scene";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var counts = size.Pick(new[] { 0, 100, 1_000 }, [0, 10]);
        var (chaseZombies, chaseFrames, warmUp, samples) = CampFrameSizes.For(size);
        output.WriteLine("| zombies | survivors | median ms | p95 ms | bytes per frame |");
        output.WriteLine("|---|---|---|---|---|");
        var chase = BuildCamp(chaseZombies, working: true);
        for (var i = 0; i < chaseFrames; i++) chase.Tick(FrameTime);

        foreach (var count in counts)
        {
            foreach (var working in new[] { false, true })
            {
                // A new camp per row keeps the ticks of one measurement from moving the zombies of
                // the next.
                var game = BuildCamp(count, working);
                // Two seconds to settle, then eight: the survivors are on their loops, no zombie has reached the fence.
                var result = Measure.PerCall(() => game.Tick(FrameTime), warmUp, samples);
                output.WriteLine($"| {count:N0} | {(working ? "at work" : "standing")} | {result.MedianMilliseconds:F3} | {result.P95Milliseconds:F3} | {result.BytesPerCall:F1} |");
            }
        }
        output.WriteLine();
        output.WriteLine("Goal (the horde benchmark's): 1,000 zombies in at most 4 ms per frame on one core.");
    }

    private static Game BuildCamp(int zombies, bool working)
    {
        var game = CampHarness.Create(seed: 7);
        game.Tick(FrameTime);
        UB_Object_Manager.IsTimerRunning = true;

        if (working)
        {
            var ui = UB_Object_Manager.MyUI!;
            // The order handlers take no argument, so each survivor must be activated just before
            // its button's handler is called.
            foreach (var (name, order) in new (string, Action)[]
            {
                ("Aisa", ui.BtnWoodClicked), ("Bob", ui.BtnArrowClicked), ("Joe", ui.BtnVegetableClicked),
                ("Kumiko", ui.BtnFoodClicked), ("Mona", ui.BtnScrapClicked), ("Tina", ui.BtnPotionClicked),
            })
            {
                ui.ActivateMe(game.Scene.FindObject(name)!.Find<NewBehaviourScript>()!);
                order();
            }
        }

        var spawnPoints = UB_Object_Manager.SpawnPoints;
        // The fixed seed gives the standing and working rows of one count the same zombie offsets.
        var layout = new Random(3);
        for (var i = 0; i < zombies; i++)
        {
            var zombie = game.Scene.Spawn(CampScene.ZombieTemplate);
            // Spawn points are used in turn: with four points, zombie 5 goes to index 1.
            var around = spawnPoints[i % spawnPoints.Count].Placement.Position;
            // Each horizontal offset runs from -2.5 up to just under 2.5; height stays the spawn
            // point's.
            var offset = new Vector3((float)layout.NextDouble() - 0.5f, 0f, (float)layout.NextDouble() - 0.5f) * 5f;
            zombie.Placement.Position = around + offset;
            zombie.Placement.Rotation = Quaternion.Identity;
        }
        return game;
    }
}
