using System.Numerics;

namespace Timberhold.Tests.Zombies;

[Collection("Registry")]
public sealed class DrawnMotionTests
{
    /// <summary>
    /// Zombies move in physics steps of 0.02 s. Drawn as they stand, a frame at 144 a second would
    /// mostly show no movement and now and then a whole step; at 30 a second, one or two steps by
    /// turns. Drawn between their step poses, every frame moves them by the same amount.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void A_walking_zombie_is_drawn_moving_by_even_steps_at_any_frame_rate(int framesPerSecond)
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        ZombieFixtures.GoodGuy(game, "Player", new Vector3(0f, 0f, 40f));
        var frame = 1f / framesPerSecond;
        // Past the path search and up to walking speed.
        game.Run(0.5f, frame);
        var root = zombie.Owner.Root;
        var agent = root.Find<NavigationAgent>()!;
        Assert.True(agent.Velocity.Length() > 0.1f, "the zombie walks");

        var moves = new List<float>();
        var drawn = root.Placement.DrawnMatrix.Translation;
        for (var i = 0; i < framesPerSecond / 2; i++)
        {
            game.Tick(frame);
            var next = root.Placement.DrawnMatrix.Translation;
            moves.Add(Vector3.Distance(drawn, next));
            drawn = next;
        }

        var even = agent.Velocity.Length() * frame;
        Assert.All(moves, move => Assert.InRange(move, even * 0.8f, even * 1.2f));
        // Drawing trails the simulation by less than a step, and never passes it.
        Assert.True(Vector3.Distance(drawn, root.Placement.Position) <= agent.Velocity.Length() * game.Clock.PhysicsStep + 1e-4f);
    }

    [Fact]
    public void A_zombie_put_elsewhere_is_drawn_there_at_once()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        ZombieFixtures.GoodGuy(game, "Player", new Vector3(0f, 0f, 40f));
        game.Run(0.5f, 1f / 144f);
        var root = zombie.Owner.Root;

        root.Placement.Position = new Vector3(10f, 0f, 5f);

        Assert.Equal(new Vector3(10f, 0f, 5f), root.Placement.DrawnMatrix.Translation);
    }
}
