/*
 * Checks the timing and conditions of a zombie's attack on a TargetDummy, which counts attacks in
 * Fights and holds its hit points in Hp. Each test puts one zombie in an empty scene, adds its
 * targets and advances the game in frames. An attack begins with a target in reach, and its blow
 * lands two seconds later if the target is still near enough. The registry is shared static state,
 * so the class is in the Registry collection.
 */
using System.Numerics;

namespace Timberhold.Tests.Zombies;

[Collection("Registry")]
public sealed class ZombieAttackTests
{
    private const float Step = TestGame.FrameTime;
    /// <summary>Routines resume at frame boundaries, so each timed step may land a frame late.</summary>
    private const double FrameSlack = 2 * TestGame.FrameTime + 1e-3;

    [Fact]
    public void A_target_that_stays_put_loses_a_hit_point_two_seconds_into_each_attack_one_attack_every_four_seconds()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        var player = ZombieFixtures.GoodGuy(game, "Player", new Vector3(1.5f, 0.8f, 0f));
        var animator = zombie.Owner.FindInParent<Animator>()!;

        var attacks = new List<double>();
        var blows = new List<double>();
        var (fights, hp) = (0, player.Hp);
        // Attacks begin near 0, 4, 8 and 12 seconds and their blows land near 2, 6, 10 and 14.
        // Stopping at 14.5 takes in the fourth blow and leaves out the fifth attack, so the player
        // goes from 5 hit points to 1.
        while (game.Clock.Now < 14.5)
        {
            game.Tick(Step);
            if (player.Fights != fights) attacks.Add(game.Clock.Now);
            if (player.Hp != hp) blows.Add(game.Clock.Now);
            (fights, hp) = (player.Fights, player.Hp);
        }

        Assert.True(attacks.Count == 4, string.Join(", ", attacks) + " / " + string.Join(", ", blows));
        Assert.Equal(4, blows.Count);
        Assert.Equal(1, player.Hp);
        Assert.Equal(Enumerable.Repeat(": I got hurt, need to rest", 4), player.RestLines);
        for (var i = 0; i < attacks.Count; i++)
        {
            Assert.Equal(2.0, blows[i] - attacks[i], FrameSlack);
            if (i > 0) Assert.Equal(4.0, attacks[i] - attacks[i - 1], FrameSlack);
        }
        Assert.Equal("Attack", animator.CurrentState);
        Assert.True(zombie.Owner.FindInParent<NavigationAgent>()!.IsStopped);
        // The whole zombie faces its target, turned about the vertical only.
        var facing = zombie.Owner.Root.Placement.Forward;
        // The target stands 0.8 higher than the zombie, so a zombie that tilted towards it would
        // give a dot product below 1.
        Assert.Equal(1f, Vector3.Dot(facing, Vector3.UnitX), 3);
    }

    [Fact]
    public void A_target_at_one_hit_point_is_struck_to_zero_and_never_below()
    {
        var game = ZombieFixtures.EmptyScene();
        ZombieFixtures.Zombie(game, Vector3.Zero);
        var player = ZombieFixtures.GoodGuy(game, "Player", new Vector3(1f, 0f, 1f));
        player.Hp = 1;

        // Twelve seconds leave time for three attacks, of which only the first can take the last
        // hit point.
        game.Run(12f);

        Assert.Equal(0, player.Hp);
        Assert.Single(player.RestLines);
        // Attacks go on (the target is alive as far as IsDead says) but no blow lands.
        Assert.True(player.Fights >= 3);
    }

    [Fact]
    public void A_target_that_steps_beyond_three_units_before_the_blow_loses_nothing()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        var player = ZombieFixtures.GoodGuy(game, "Player", new Vector3(0f, 0f, 1.5f));
        game.RunUntil(() => player.Fights == 1, 1f);

        game.Run(1f);
        // One second into the attack the blow is still a second away. The new distance of 3.2 is
        // just over the limit of three units, which is checked when the blow falls.
        player.Owner.Placement.Position = new Vector3(0f, 0f, 3.2f);
        game.Run(1.5f);

        Assert.Equal(5, player.Hp);
        Assert.Empty(player.RestLines);
        Assert.Equal(1, player.Fights);

        // Once the attack and the four-second pause are over it follows and strikes again.
        Assert.True(game.RunUntil(() => player.Fights == 2, 8f));
        Assert.True(game.RunUntil(() => player.Hp == 4, 2.5f));
    }

    [Fact]
    public void A_dead_target_is_not_attacked()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        var survivor = ZombieFixtures.GoodGuy(game, "Joe", new Vector3(0f, 0f, 1.5f), dead: true);
        // The target is set by hand because the search does not pick the dead; this way the
        // attack's own check is tested.
        zombie.Target = survivor.Owner;

        game.Run(6f);

        Assert.Equal(0, survivor.Fights);
        Assert.Equal(5, survivor.Hp);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_ten_second_search_picks_up_a_nearby_good_guy_only_while_the_clock_runs(bool clockRunning)
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        var far = ZombieFixtures.GoodGuy(game, "Far", new Vector3(0f, 0f, 60f));
        UB_Object_Manager.IsTimerRunning = clockRunning;
        game.Tick(Step);
        Assert.Same(far.Owner, zombie.Target);

        // Someone comes near; only the search would turn the zombie towards it.
        var near = ZombieFixtures.GoodGuy(game, "Near", Vector3.Zero);
        // The newcomer is placed relative to where the zombie has walked to, about 8.5 units away,
        // much nearer than Far.
        near.Owner.Placement.Position = zombie.Placement.Position + new Vector3(6f, 0f, 6f);
        // The runs of 9.8 and 0.4 seconds enclose the ten-second search, so the target may change
        // only in the second one.
        game.Run(9.8f);
        Assert.Same(far.Owner, zombie.Target);
        game.Run(0.4f);

        Assert.Same(clockRunning ? near.Owner : far.Owner, zombie.Target);
    }
}
