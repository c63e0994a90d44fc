using System.Numerics;
using Timberhold.Platform;
using Timberhold.Scenes;

namespace Timberhold.Bench;

/// <summary>
/// The camp scene, headless, with released zombies walking in from the spawn points towards the
/// camp's centre: simulation time and bytes allocated per 1/30 s frame against the horde's size.
/// </summary>
public sealed class HordeBenchmark : IBenchmark
{
    private const float FrameTime = 1f / 30f;

    /// <summary>Stands at the camp's centre and takes no harm, so the chase never ends the game.</summary>
    private sealed class StandingTarget : UB_Character
    {
        public override int GetHP() => 5;
    }

    public string Name => "Horde, camp scene with released zombies";

    public void Run(TextWriter output)
    {
        output.WriteLine("| zombies | median ms | p95 ms | bytes per frame | median ms over the empty camp, per 100 zombies |");
        output.WriteLine("|---|---|---|---|---|");
        // One unmeasured chase first, so that every count is timed with the code compiled at its best tier.
        var warmUp = BuildCamp(1_000);
        for (var i = 0; i < 300; i++) warmUp.Tick(FrameTime);

        double? empty = null;
        foreach (var count in new[] { 0, 10, 100, 500, 1_000 })
        {
            var game = BuildCamp(count);
            // Two seconds to settle, then eight of the chase: none has reached the fence by then.
            var result = Measure.PerCall(() => game.Tick(FrameTime), warmUp: 60, samples: 240);
            empty ??= result.MedianMilliseconds;
            var perHundred = count == 0 ? "" : ((result.MedianMilliseconds - empty.Value) * 100 / count).ToString("F3");
            output.WriteLine($"| {count:N0} | {result.MedianMilliseconds:F3} | {result.P95Milliseconds:F3} | {result.BytesPerCall:F1} | {perHundred} |");
        }
        output.WriteLine();
        output.WriteLine("Goal: 1,000 zombies in at most 4 ms per frame on one core, near-linear, no bytes per frame without new messages.");
    }

    private static Game BuildCamp(int zombies)
    {
        UB_Object_Manager.ResetForProgramStart();
        var game = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = new SeededRandom(7),
            Device = new BenchDevice(),
        }, scene =>
        {
            CampScene.Build(scene);
            var target = scene.CreateObject("BenchTarget");
            target.Add<StandingTarget>();
            UB_Object_Manager.GoodGuysList.Add(target);
        });
        game.Tick(FrameTime);
        UB_Object_Manager.IsTimerRunning = true;

        var spawnPoints = UB_Object_Manager.SpawnPoints;
        var layout = new Random(3);
        for (var i = 0; i < zombies; i++)
        {
            var zombie = game.Scene.Spawn(CampScene.ZombieTemplate);
            // Spread around the spawn points so that no two start on the same spot.
            var around = spawnPoints[i % spawnPoints.Count].Placement.Position;
            var offset = new Vector3((float)layout.NextDouble() - 0.5f, 0f, (float)layout.NextDouble() - 0.5f) * 5f;
            zombie.Placement.Position = around + offset;
            zombie.Placement.Rotation = Quaternion.Identity;
        }
        return game;
    }
}
