/*
 * Exercises a zombie's controller, EnemyBehaviourScript: choosing a target, walking, taking hits,
 * crediting the kill, and dying. Each test builds an empty scene through ZombieFixtures, puts a
 * zombie in it and mostly calls the controller directly, running frames only where time matters.
 * Outcomes are read from the zombie's animator, agent and shapes, and from the static counters of
 * UB_Object_Manager. Where chance decides, a ScriptedRandom gets its draw queued before the call
 * that uses it.
 */
using System.Numerics;

namespace Timberhold.Tests.Zombies;

[Collection("Registry")]
public sealed class ZombieControllerTests
{
    /// <summary>
    /// A zombie whose draw is not scripted may walk with any of these, so tests check membership
    /// rather than one name.
    /// </summary>
    private static readonly string[] Gaits = ["Walk", "Walk2", "Injured"];

    /// <summary>
    /// The controller does not sit on the zombie's root, so the animator and the agent are looked
    /// up through its parents.
    /// </summary>
    private static Animator AnimatorOf(EnemyBehaviourScript zombie) => zombie.Owner.FindInParent<Animator>()!;

    private static NavigationAgent AgentOf(EnemyBehaviourScript zombie) => zombie.Owner.FindInParent<NavigationAgent>()!;

    /// <summary>
    /// Both rows hold the same two good guys, a dead one at 5 and a living one at 8; only the list
    /// order differs. A dead one met first is passed over, but a nearer dead one met after the
    /// living one clears the choice, and the search returns null.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_dead_good_guy_is_never_chosen_but_hides_a_living_one_behind_it_in_the_list(bool deadFirst, bool livingFound)
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        TargetDummy living;
        if (deadFirst)
        {
            ZombieFixtures.GoodGuy(game, "Dead", new Vector3(5f, 0f, 0f), dead: true);
            living = ZombieFixtures.GoodGuy(game, "Living", new Vector3(0f, 0f, 8f));
        }
        else
        {
            living = ZombieFixtures.GoodGuy(game, "Living", new Vector3(0f, 0f, 8f));
            ZombieFixtures.GoodGuy(game, "Dead", new Vector3(5f, 0f, 0f), dead: true);
        }

        var found = zombie.FindClosestEnemy(0f, 20f);

        Assert.Equal(livingFound ? living.Owner : null, found);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(20.01f, false)]
    [InlineData(0f, true)]
    public void The_search_bounds_are_inclusive(float distance, bool found)
    {
        // The zombie stands away from the origin, so the distance has to be measured from the
        // zombie itself.
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, new Vector3(1f, 0f, 2f));
        var goodGuy = ZombieFixtures.GoodGuy(game, "Joe", new Vector3(1f, 0f, 2f + distance));

        Assert.Equal(found ? goodGuy.Owner : null, zombie.FindClosestEnemy(0f, 20f));
    }

    [Fact]
    public void The_nearest_wins_and_a_tie_keeps_the_earlier_entry()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        // Far is listed first and must give way to a nearer one. First and Second are both 6 away,
        // so an entry replaces the choice only when it is strictly nearer.
        ZombieFixtures.GoodGuy(game, "Far", new Vector3(0f, 0f, 9f));
        var first = ZombieFixtures.GoodGuy(game, "First", new Vector3(6f, 0f, 0f));
        ZombieFixtures.GoodGuy(game, "Second", new Vector3(-6f, 0f, 0f));

        Assert.Equal(first.Owner, zombie.FindClosestEnemy(0f, 100f));
    }

    [Theory]
    [InlineData(0, "Walk")]
    [InlineData(1, "Walk2")]
    [InlineData(2, "Injured")]
    public void A_zombie_walks_with_the_gait_drawn_at_creation_and_limps_after_a_leg_hit(int draw, string gait)
    {
        var gaits = ScriptedRandom.ThenSeeded(1);
        // The draw is queued before the zombie exists, because the gait is taken at creation.
        gaits.Whole.Enqueue(draw);
        var game = ZombieFixtures.EmptyScene(random: gaits);
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        ZombieFixtures.GoodGuy(game, "Player", new Vector3(0f, 0f, 30f));

        game.Tick(TestGame.FrameTime);
        Assert.Equal(gait, AnimatorOf(zombie).CurrentState);

        // Move is called directly so that the new gait shows without running a frame.
        zombie.GotHurt();
        zombie.Move();
        Assert.Equal("Injured", AnimatorOf(zombie).CurrentState);
    }

    [Fact]
    public void The_players_first_four_body_hits_make_it_scream_and_the_fifth_kills_it()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        ZombieFixtures.GoodGuy(game, "Player", new Vector3(0f, 0f, 30f));
        game.Tick(TestGame.FrameTime);

        for (var hit = 1; hit <= 4; hit++)
        {
            zombie.GotHit("Player");
            Assert.False(zombie.IsDead);
            Assert.Equal("Scream", AnimatorOf(zombie).CurrentState);
            // The agent stands still for as long as the scream lasts.
            Assert.True(AgentOf(zombie).IsStopped);
            // The scream ends after four seconds and the zombie walks on.
            game.Run(4.1f);
            Assert.Contains(AnimatorOf(zombie).CurrentState, Gaits);
        }
        Assert.Equal(0, UB_Object_Manager.KilledZombiesInHorde);

        zombie.GotHit("Player");

        Assert.True(zombie.IsDead);
        Assert.Equal("Dying", AnimatorOf(zombie).CurrentState);
        // The player's kill counts both in the camp's tally and in the horde's; a survivor's kill
        // leaves the camp's tally alone.
        Assert.Equal(1, UB_Object_Manager.CampValues.KilledZombies);
        Assert.Equal(1, UB_Object_Manager.KilledZombiesInHorde);
        // The zombie leaves the registry at the killing blow, while its body stays in the scene
        // for some seconds more.
        Assert.DoesNotContain(zombie, UB_Object_Manager.Zombies);
    }

    /// <summary>
    /// The rows cover three ways to kill. With scrap, the shot kills and uses one piece, 3 to 2.
    /// Without scrap, a draw of 50 is no headshot, but after four earlier hits this is the fifth
    /// and kills. Draws of 0 and 10 are headshots, 10 being the highest that counts.
    /// </summary>
    public static TheoryData<int, int, int, string, int> SurvivorShots => new()
    {
        // scrap in the camp, earlier body hits by the player, the survivor's draw, the line, scrap left
        { 3, 0, 50, "Bob: I love these arrows!", 2 },
        { 0, 4, 50, "Bob: It's dead!", 0 },
        { 0, 0, 0, "Bob: Headshot!", 0 },
        { 0, 0, 10, "Bob: Headshot!", 0 },
    };

    [Theory]
    [MemberData(nameof(SurvivorShots))]
    public void A_survivors_killing_shot_is_credited_to_the_survivor_with_its_line(int scrap, int earlierHits, int draw, string line, int scrapLeft)
    {
        var random = ScriptedRandom.ThenSeeded(1);
        var game = ZombieFixtures.EmptyScene(random);
        var message = ZombieFixtures.MessageLine(game);
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        UB_Object_Manager.CampValues.Scrap = scrap;
        UB_Object_Manager.TimeMainScreen = "02:07";
        // The earlier hits come before the draw is queued, so that they cannot use it up.
        for (var i = 0; i < earlierHits; i++) zombie.GotHit("Player");
        random.Whole.Enqueue(draw);

        zombie.GotHit("Bob");

        Assert.True(zombie.IsDead);
        Assert.Equal("02:07 " + line, message.Value);
        Assert.Equal(scrapLeft, UB_Object_Manager.CampValues.Scrap);
        Assert.Equal(1, UB_Object_Manager.BobKilled);
        Assert.Equal(1, UB_Object_Manager.KilledZombiesInHorde);
        Assert.Equal(0, UB_Object_Manager.CampValues.KilledZombies);
    }

    [Fact]
    public void A_survivors_shot_without_scrap_or_luck_only_hurts()
    {
        var random = ScriptedRandom.ThenSeeded(1);
        var game = ZombieFixtures.EmptyScene(random);
        var message = ZombieFixtures.MessageLine(game);
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        // One above the highest headshot draw, and the camp has no scrap, so the shot counts as a
        // plain body hit.
        random.Whole.Enqueue(11);

        zombie.GotHit("Bob");

        Assert.False(zombie.IsDead);
        Assert.Equal("Scream", AnimatorOf(zombie).CurrentState);
        Assert.Equal("", message.Value);
        Assert.Equal(0, UB_Object_Manager.BobKilled);
        // Four hits are left: three more survive, the last kills.
        for (var i = 0; i < 3; i++) zombie.GotHit("Player");
        Assert.False(zombie.IsDead);
        zombie.GotHit("Player");
        Assert.True(zombie.IsDead);
    }

    [Theory]
    [InlineData("Aisa")]
    [InlineData("Bob")]
    [InlineData("Joe")]
    [InlineData("Kumiko")]
    [InlineData("Mona")]
    [InlineData("Tina")]
    [InlineData("Stranger")]
    public void Each_survivor_has_its_own_kill_counter(string shooter)
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        // One piece of scrap makes the first shot kill, whatever is drawn.
        UB_Object_Manager.CampValues.Scrap = 1;

        zombie.GotHit(shooter);

        var counters = new Dictionary<string, int>
        {
            ["Aisa"] = UB_Object_Manager.AisaKilled,
            ["Bob"] = UB_Object_Manager.BobKilled,
            ["Joe"] = UB_Object_Manager.JoeKilled,
            ["Kumiko"] = UB_Object_Manager.KumikoKilled,
            ["Mona"] = UB_Object_Manager.MonaKilled,
            ["Tina"] = UB_Object_Manager.TinaKilled,
        };
        // A shooter with no counter of its own, such as Stranger, leaves all six at 0, yet the
        // kill still counts for the horde.
        Assert.All(counters, counter => Assert.Equal(counter.Key == shooter ? 1 : 0, counter.Value));
        Assert.Equal(1, UB_Object_Manager.KilledZombiesInHorde);
    }

    [Fact]
    public void A_dead_zombie_falls_with_its_hit_zones_off_and_is_removed_five_seconds_later()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, new Vector3(3f, 0f, 3f));
        ZombieFixtures.GoodGuy(game, "Player", new Vector3(0f, 0f, 30f));
        game.Tick(TestGame.FrameTime);
        var root = zombie.Owner.Root;
        string[] zones = ["HeadAdjust", "SpineAdjust", "LeftLeg", "RightLeg"];
        Assert.All(zones, zone => Assert.True(root.FindChild(zone)!.IsActiveInHierarchy));

        zombie.Die();

        Assert.False(AgentOf(zombie).IsEnabled);
        Assert.All(zones, zone => Assert.False(root.FindChild(zone)!.IsActiveInHierarchy));
        // The body still lies there.
        Assert.True(root.FindChild("Torso")!.IsActiveInHierarchy);
        // The two runs add up to 5.1 seconds and so bracket the removal at five.
        game.Run(4.9f);
        Assert.False(root.IsDestroyed);
        game.Run(0.2f);
        Assert.True(root.IsDestroyed);
        Assert.Equal(1, UB_Object_Manager.KilledZombiesInHorde);
    }

    [Fact]
    public void The_hit_zones_carry_the_zombie_tag_and_lead_to_the_controller()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        var root = zombie.Owner.Root;

        foreach (var zone in new[] { "HeadAdjust", "SpineAdjust", "LeftLeg", "RightLeg" })
        {
            var part = root.FindChild(zone)!;
            Assert.Equal("Respawn", part.Tag);
            Assert.NotNull(part.Find<Collider>());
            Assert.Same(zombie, UB_Utilities.GetEnemyScriptInChildren(part.Root));
        }
        // GetEnemyScript looks at the given object alone, so it finds nothing on the root. Code
        // that starts from a hit zone has to go to the root and search its children, as above.
        Assert.Null(UB_Utilities.GetEnemyScript(root));
        Assert.Same(zombie, UB_Utilities.GetEnemyScript(zombie.Owner));
        // An unhurt zombie already reads 0 here, so this value is no sign of death; IsDead is.
        Assert.Equal(0, zombie.GetHP());
    }

    /// <summary>A killed zombie reads as dying in the frame of the blow: its colours have already gone part way to the dead grey.</summary>
    [Fact]
    public void A_killed_zombie_fades_from_the_frame_it_dies_to_the_dead_colour()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        game.Tick(TestGame.FrameTime);
        var shape = zombie.Owner.Parent!.FindInChildren<Shape>()!;
        var alive = shape.Colour;
        static int Distance(Colour a, Colour b) => Math.Abs(a.R - b.R) + Math.Abs(a.G - b.G) + Math.Abs(a.B - b.B);

        zombie.Die();
        // No frame has run since Die, so the call itself must have covered over a quarter of the
        // way: a distance of 200 has to be below 150 by now.
        Assert.True(Distance(shape.Colour, EnemyBehaviourScript.DeadColour) < Distance(alive, EnemyBehaviourScript.DeadColour) * 0.75f,
            $"{shape.Colour} is still nearly {alive}");

        game.Run(EnemyBehaviourScript.FadeSeconds + 0.1f);
        Assert.Equal(EnemyBehaviourScript.DeadColour, shape.Colour);
    }

    /// <summary>A zombie's eyes and skin carry a light of their own, for the night; its eyes go out when it dies.</summary>
    [Fact]
    public void A_zombies_eyes_glow_until_it_dies()
    {
        var game = ZombieFixtures.EmptyScene();
        var zombie = ZombieFixtures.Zombie(game, Vector3.Zero);
        game.Tick(TestGame.FrameTime);
        // The shapes are listed while the zombie lives, so the same ones are checked after death.
        // By then the skin's glow must be 0 as well as the eyes'.
        var shapes = Shapes(zombie.Owner.Parent!).ToList();
        Assert.Contains(shapes, shape => shape.Glow == Scenes.CampScene.EyeGlow);
        Assert.Contains(shapes, shape => shape.Glow == Scenes.CampScene.SkinGlow);

        zombie.Die();
        game.Run(EnemyBehaviourScript.FadeSeconds + 0.1f);
        Assert.All(shapes, shape => Assert.Equal(0f, shape.Glow));
    }

    /// <summary>
    /// Gives the object's own shapes first, then those of each child in turn, to any depth.
    /// </summary>
    private static IEnumerable<Shape> Shapes(SceneObject root) => root.Components.OfType<Shape>().Concat(root.Children.SelectMany(Shapes));
}
