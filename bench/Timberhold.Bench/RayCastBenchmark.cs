/*
 * Builds a scene of trees and zombies, draws a fixed set of rays, and times batches that mark the
 * colliders as moved and then cast all the rays. Run never ticks the game, so the zombies stand
 * still and each batch repeats the same work. Build borrows the forest from the navigation
 * benchmark and hangs the hit zones on each zombie through Zone.
 */
using System.Numerics;

namespace Timberhold.Bench;

/// <summary>
/// 100 ray casts a batch against 1,000 zombies (four hit-zone colliders each, as children of a root)
/// standing among the forest's 400 trees. Each batch starts with the zombies' colliders marked as
/// moved, so the broad phase's refresh is paid inside the measurement.
/// </summary>
public sealed class RayCastBenchmark : IBenchmark
{
    public string Name => "Ray casts, 100 against 1,000 zombies' colliders";

    public void Run(TextWriter output, BenchmarkSize size)
    {
        var zombies = size.Pick(1_000, 10);
        var casts = size.Pick(100, 10);
        var warmUp = size.Pick(50, 2);
        var samples = size.Pick(500, 5);
        var game = new Game(new GameServices
        {
            Preferences = new MemoryPreferences(),
            Random = RandomStreams.Seeded(5),
            Device = new ScriptedDevice(),
        }, scene => Build(scene, zombies));
        var scene = game.Scene;
        var physics = scene.System<PhysicsSystem>();
        // The rays are drawn before the clock starts, so neither the random numbers nor the arrays
        // count in the time or the bytes.
        var random = new Random(9);
        var origins = new Vector3[casts];
        var directions = new Vector3[casts];
        for (var i = 0; i < casts; i++)
        {
            origins[i] = new Vector3((float)(random.NextDouble() * 2 - 1) * 50f, 1.2f + (float)random.NextDouble() * 0.6f, (float)(random.NextDouble() * 2 - 1) * 50f);
            var angle = random.NextDouble() * Math.PI * 2;
            // The level part has length 1 and the slope stays within 0.05 either way, so a ray
            // rises or falls by about 5 units at most over its 100.
            directions[i] = new Vector3((float)Math.Sin(angle), (float)(random.NextDouble() - 0.5) * 0.1f, (float)Math.Cos(angle));
        }

        // Counts the hits of the unmeasured batches too, which is why the percentage divides by
        // (50 + 500) * 100 = 55,000 rays in a full run.
        var hits = 0;
        var result = Measure.PerCall(() =>
        {
            physics.CollidersMoved();
            for (var i = 0; i < casts; i++)
                if (Physics.CastRay(scene, origins[i], directions[i], 100f) is not null) hits++;
        }, warmUp, samples);
        output.WriteLine("| colliders | casts per batch | median ms per batch | p95 ms | bytes per batch | rays that hit |");
        output.WriteLine("|---|---|---|---|---|---|");
        // The 4 stands for the Zone calls per zombie in Build, and has to follow if a zone is
        // added or removed there.
        output.WriteLine($"| {zombies * 4:N0} moving + 400 static | {casts} | {result.MedianMilliseconds:F3} | {result.P95Milliseconds:F3} | {result.BytesPerCall:F1} | {hits * 100.0 / ((warmUp + samples) * casts):F0} % |");
        output.WriteLine();
        output.WriteLine("Goal: 100 casts in at most 1 ms, the broad phase's refresh included.");
    }

    private static void Build(Scene scene, int zombies)
    {
        NavigationBenchmark.PlantTrees(scene, new Random(3));
        // A generator apart from the trees' one, so that the zombie count cannot alter the forest.
        var layout = new Random(4);
        for (var i = 0; i < zombies; i++)
        {
            var root = scene.CreateObject("Zombie" + i);
            root.Placement.Position = new Vector3((float)(layout.NextDouble() * 2 - 1) * 50f, 0f, (float)(layout.NextDouble() * 2 - 1) * 50f);
            root.Placement.Rotation = Placement.Euler(0f, (float)layout.NextDouble() * 360f);
            // Offsets are local to the root and turn with its yaw. The head's underside, 1.7 -
            // 0.17, meets the torso's top, 1.2 + 0.33, at 1.53, so no gap lies between them.
            Zone(scene, root, "HeadAdjust", new Vector3(0f, 1.7f, 0f), new SphereCollider { Radius = 0.17f });
            Zone(scene, root, "SpineAdjust", new Vector3(0f, 1.2f, 0f), new BoxCollider { Size = new Vector3(0.46f, 0.66f, 0.3f) });
            Zone(scene, root, "LeftLeg", new Vector3(0.12f, 0.45f, 0f), new CapsuleCollider { Radius = 0.11f, Height = 0.9f });
            Zone(scene, root, "RightLeg", new Vector3(-0.12f, 0.45f, 0f), new CapsuleCollider { Radius = 0.11f, Height = 0.9f });
        }
    }

    private static void Zone(Scene scene, SceneObject root, string name, Vector3 local, Collider collider)
    {
        // Created under the root, so that the local position set next is measured from the
        // zombie's feet.
        var zone = scene.CreateObject(name, root);
        zone.Placement.LocalPosition = local;
        zone.Tag = "Respawn";
        zone.Add(collider);
    }
}
