using System.Numerics;

namespace Timberhold.Tests.Zombies;

/// <summary>A walking zombie is posed only when something looks at it: a ray posed it first, and meets it as where it would be drawn.</summary>
[Collection("Registry")]
public sealed class ZombieHitZoneRayTests
{
    [Fact]
    public void A_ray_meets_a_walking_zombies_head_as_when_it_is_posed_every_frame()
    {
        var (drawn, drawnZombie) = WalkingZombie();
        var drawnHits = new List<(string?, float)>();
        for (var frame = 0; frame < 17; frame++)
        {
            drawn.Tick(TestGame.FrameTime);
            // What the window does before it draws a frame.
            drawn.Scene.System<AnimationSystem>().PoseAll();
        }
        var at = drawnZombie.Placement.Position;
        drawnHits.AddRange(Fan(drawn, at));

        var (unseen, unseenZombie) = WalkingZombie();
        unseen.Run(17 * TestGame.FrameTime, TestGame.FrameTime);
        var head = unseenZombie.FindChild("HeadAdjust")!;
        var unposedHead = head.Placement.Position;
        Assert.Equal(at, unseenZombie.Placement.Position);

        var unseenHits = Fan(unseen, at);

        Assert.NotEqual(unposedHead, head.Placement.Position);
        Assert.Contains(unseenHits, hit => hit.Zone == "HeadAdjust");
        Assert.Equal(drawnHits, unseenHits);
    }

    /// <summary>A zombie walking towards a survivor across the camp, its cosmetic gait from the same seed in every game.</summary>
    private static (Game Game, SceneObject Zombie) WalkingZombie()
    {
        var game = ZombieFixtures.EmptyScene();
        ZombieFixtures.GoodGuy(game, "Bob", new Vector3(0f, 0f, -20f));
        var zombie = ZombieFixtures.Zombie(game, new Vector3(0f, 0f, 5f)).Owner.Root;
        return (game, zombie);
    }

    /// <summary>Rays across the zombie from its side, over the height of its head and shoulders: the zone each meets and how far.</summary>
    private static List<(string? Zone, float Distance)> Fan(Game game, Vector3 at)
    {
        var hits = new List<(string?, float)>();
        for (var y = 1.3f; y <= 2f; y += 0.02f)
        for (var z = -0.3f; z <= 0.3f; z += 0.05f)
        {
            var hit = Physics.CastRay(game.Scene, new Vector3(at.X + 3f, y, at.Z + z), -Vector3.UnitX, 6f);
            hits.Add((hit?.Name, hit?.Distance ?? -1f));
        }
        return hits;
    }
}
