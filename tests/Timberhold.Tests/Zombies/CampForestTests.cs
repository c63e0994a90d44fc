/*
 * Checks the camp scene as it is really built: its navigation settings, the layout of trees and
 * spawn points, and the way zombies take from the forest's edge through the fence gates. Camp
 * creates the scene and lets one frame pass, after which tests read objects from the scene or from
 * the static lists of UB_Object_Manager. Those lists are shared, so the class runs within the
 * Registry collection. The walking test simulates up to two minutes of game time.
 */
using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Tests.Zombies;

[Collection("Registry")]
public sealed class CampForestTests
{
    private static Game Camp()
    {
        var game = CampHarness.Create();
        game.Tick(TestGame.FrameTime);
        return game;
    }

    [Fact]
    public void The_camp_sets_its_own_navigation_and_survivors_or_zombies_elsewhere_leave_theirs_alone()
    {
        var camp = Camp().Scene.System<NavigationSystem>().Settings;
        Assert.Equal((0.5f, 1024), (camp.AvoidancePredictionTime, camp.PathfindingIterationsPerFrame));

        // A scene that sets nothing keeps the engine's defaults, whoever is created in it.
        var other = TestGame.Create(_ => { });
        // Spawning the zombie template and ticking gives its scripts a chance to touch the
        // settings, which must still equal a new NavigationSettings.
        other.Scene.Spawn(CampScene.ZombieTemplate);
        other.Tick(TestGame.FrameTime);
        var untouched = other.Scene.System<NavigationSystem>().Settings;
        var defaults = new NavigationSettings();
        Assert.Equal((defaults.AvoidancePredictionTime, defaults.PathfindingIterationsPerFrame), (untouched.AvoidancePredictionTime, untouched.PathfindingIterationsPerFrame));
    }

    [Fact]
    public void The_forest_is_the_same_every_run_with_spawn_points_on_open_ground_at_its_edge()
    {
        var first = Camp();
        var trees = first.Scene.Objects.Where(o => o.Name == "Tree").Select(o => o.Placement.Position).ToList();
        // The positions are copied into a list before the second camp is created below, because
        // SpawnPoints is static and not tied to the first game.
        var spawns = UB_Object_Manager.SpawnPoints.Select(o => o.Placement.Position).ToList();
        Assert.Equal(trees, Camp().Scene.Objects.Where(o => o.Name == "Tree").Select(o => o.Placement.Position));

        Assert.InRange(trees.Count, 300, 1000);
        Assert.All(trees, tree => Assert.InRange(Flat(tree).Length(), CampScene.ForestInnerRadius, CampScene.ForestOuterRadius));
        Assert.True(spawns.Count >= 8);
        Assert.All(spawns, spawn =>
        {
            Assert.InRange(Flat(spawn).Length(), CampScene.SpawnInnerRadius, CampScene.SpawnOuterRadius);
            // Trees must leave 2.5 units free around each spawn point, so that a released zombie
            // does not start inside one.
            Assert.All(trees, tree => Assert.True(Vector3.Distance(tree, spawn) >= 2.5f));
        });
        var sun = first.Scene.FindObject("Sun")!;
        Assert.Same(first.Scene.FindObject("SunPivot"), sun.Parent);
        Assert.NotNull(sun.Find<Light>());
    }

    [Fact]
    public void A_zombie_released_at_each_spawn_point_walks_through_the_trees_and_into_the_camp()
    {
        var game = Camp();
        ZombieFixtures.GoodGuy(game, "Player", new Vector3(0f, 0f, -2f));
        var zombies = UB_Object_Manager.SpawnPoints.Select(point => ZombieFixtures.Zombie(game, point.Placement.Position)).ToList();

        // Each goes for the good guy nearest to it: the player or a survivor at work, all inside the fence.
        IEnumerable<EnemyBehaviourScript> Out() => zombies.Where(zombie => Flat(zombie.Placement.Position).Length() > CampScene.FenceRadius - 1.5f);

        // The fence keeps them out but for its gates: nobody passes the ring close to a rail.
        var rails = game.Scene.Objects.Where(o => o.Name == "FenceRails").Select(o => Flat(o.Placement.Position)).ToList();
        var throughRails = 0;
        // The condition also does the counting, so it has to look at every zombie before it
        // answers whether all have arrived.
        var arrived = game.RunUntil(() =>
        {
            foreach (var zombie in zombies)
            {
                var at = Flat(zombie.Placement.Position);
                // A zombie goes through a rail if it is within 0.15 of the ring and less than 0.7
                // from the middle of some rail. In a gate it is on the ring too, but farther from
                // the rails.
                if (MathF.Abs(at.Length() - CampScene.FenceRadius) < 0.15f && rails.Min(rail => Vector2.Distance(rail, at)) < 0.7f) throughRails++;
            }
            return !Out().Any();
        }, 120f);

        Assert.True(arrived, "still out: " + string.Join(", ", Out().Select(zombie => Flat(zombie.Placement.Position))));
        Assert.True(game.Clock.Now > 15.0, "they walked in too fast to have come through the forest");
        Assert.Equal(0, throughRails);
    }

    [Fact]
    public void A_zombie_beyond_reach_of_every_good_guy_goes_for_a_living_survivor()
    {
        var game = Camp();
        Assert.Equal(6, UB_Object_Manager.GetNPCList()!.Count(slot => slot is not null));
        var dead = UB_Object_Manager.GetNPCList()!.Take(5).Select(slot => UB_Utilities.GetNPCScript(slot!)!).ToList();
        // With the first five dead, slot 5 holds the one living survivor the zombie can be given.
        foreach (var survivor in dead) survivor.IsDead = true;
        var zombie = ZombieFixtures.Zombie(game, new Vector3(0f, 0f, 120f));

        game.Tick(TestGame.FrameTime);

        Assert.Same(UB_Object_Manager.GetNPCList()![5], zombie.Target);
    }

    /// <summary>
    /// Drops the height, so lengths are distances over the ground from the camp's centre; the
    /// result's Y holds the world's Z.
    /// </summary>
    private static Vector2 Flat(Vector3 point) => new(point.X, point.Z);
}
