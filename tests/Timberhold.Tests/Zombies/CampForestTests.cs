using System.Numerics;
using Timberhold.Platform;
using Timberhold.Scenes;

namespace Timberhold.Tests.Zombies;

[Collection("Registry")]
public sealed class CampForestTests
{
    private static Game Camp()
    {
        UB_Object_Manager.ResetForProgramStart();
        var game = TestGame.Create(CampScene.Build);
        game.Tick(TestGame.FrameTime);
        return game;
    }

    [Fact]
    public void The_forest_is_the_same_every_run_with_spawn_points_on_open_ground_at_its_edge()
    {
        var first = Camp();
        var trees = first.Scene.Objects.Where(o => o.Name == "Tree").Select(o => o.Placement.Position).ToList();
        var spawns = UB_Object_Manager.SpawnPoints.Select(o => o.Placement.Position).ToList();
        Assert.Equal(trees, Camp().Scene.Objects.Where(o => o.Name == "Tree").Select(o => o.Placement.Position));

        Assert.InRange(trees.Count, 300, 1000);
        Assert.All(trees, tree => Assert.InRange(Flat(tree).Length(), CampScene.ForestInnerRadius, CampScene.ForestOuterRadius));
        Assert.True(spawns.Count >= 8);
        Assert.All(spawns, spawn =>
        {
            Assert.InRange(Flat(spawn).Length(), CampScene.SpawnInnerRadius, CampScene.SpawnOuterRadius);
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
        var standing = ZombieFixtures.GoodGuy(game, "Player", new Vector3(0f, 0f, -2f));
        var zombies = UB_Object_Manager.SpawnPoints.Select(point => ZombieFixtures.Zombie(game, point.Placement.Position)).ToList();

        var target = standing.Owner.Placement.Position;
        // The first to come crowd round the target; the last may wait just behind them.
        IEnumerable<EnemyBehaviourScript> Out() => zombies.Where(zombie => Vector3.Distance(zombie.Placement.Position, target) > 4f);

        // The fence keeps them out but for its gates: nobody passes the ring close to a rail.
        var rails = game.Scene.Objects.Where(o => o.Name == "FenceRails").Select(o => Flat(o.Placement.Position)).ToList();
        var throughRails = 0;
        var arrived = game.RunUntil(() =>
        {
            foreach (var zombie in zombies)
            {
                var at = Flat(zombie.Placement.Position);
                if (MathF.Abs(at.Length() - CampScene.FenceRadius) < 0.15f && rails.Min(rail => Vector2.Distance(rail, at)) < 0.7f) throughRails++;
            }
            return !Out().Any();
        }, 120f);

        Assert.True(arrived, "still out: " + string.Join(", ", Out().Select(zombie => Flat(zombie.Placement.Position))));
        Assert.True(game.Clock.Now > 15.0, "they walked in too fast to have come through the forest");
        Assert.True(standing.Fights >= 1);
        Assert.Equal(0, throughRails);
    }

    private static Vector2 Flat(Vector3 point) => new(point.X, point.Z);
}
