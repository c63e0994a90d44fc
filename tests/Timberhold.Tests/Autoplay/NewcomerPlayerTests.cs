using System.Numerics;
using Timberhold.Scenes;
using Timberhold.Tests.Zombies;

namespace Timberhold.Tests.Autoplay;

/// <summary>
/// The newcomer model is held to what the screen shows and to a human's reaction: one zombie, kept
/// where each case puts it, in the first horde of the camp with the horde's own zombies held back.
/// </summary>
[Collection("Registry")]
public sealed class NewcomerPlayerTests
{
    private readonly Game game;
    private readonly SceneObject player;

    public NewcomerPlayerTests()
    {
        game = CampHarness.Create(seed: 5);
        game.StartHorde();
        foreach (var zombie in UB_Object_Manager.Zombies) zombie.Owner.Parent!.SetActive(false);
        UB_Object_Manager.ZombiePool.Clear();
        player = game.Scene.FindObject("Player")!;
    }

    /// <summary>Stands the player at the spot facing the point, and a zombie at another spot.</summary>
    private (NewcomerPlayer Newcomer, SceneObject Zombie) Stage(Vector3 standAt, Vector3 face, Vector3 zombieAt, bool cuesOn, int seed = 5)
    {
        player.Placement.Position = standAt;
        player.Placement.Rotation = Placement.Euler(0f, -MathF.Atan2(face.X - standAt.X, face.Z - standAt.Z) * 180f / MathF.PI);
        var zombie = ZombieFixtures.Zombie(game, zombieAt).Owner.Parent!;
        game.Tick(TestGame.FrameTime);
        return (new NewcomerPlayer(game, seed, cuesOn), zombie);
    }

    public static TheoryData<string, bool> HiddenZombies => new()
    {
        // The maple's trunk between the eye and the zombie, inside the view; the trunk is in view, so no marker is drawn.
        { "behind the maple's trunk", true },
        // Close behind the player: without the cues nothing on the screen tells of it.
        { "behind the player, cues off", false },
    };

    [Theory]
    [MemberData(nameof(HiddenZombies))]
    public void A_zombie_the_screen_does_not_show_draws_no_reaction(string where, bool cuesOn)
    {
        var maple = game.Scene.FindObject("Maple")!.Placement.Position with { Y = 0f };
        var outward = Vector3.Normalize(maple);
        var standAt = maple - outward * 5f;
        var zombieAt = where.StartsWith("behind the maple") ? maple + outward * 0.9f : standAt - outward * 4f;
        var (newcomer, zombie) = Stage(standAt, maple, zombieAt, cuesOn);
        var cues = player.Find<PlayerCues>()!;
        var facing = player.Placement.Rotation;

        for (var frame = 0; frame < 150; frame++)
        {
            // Both kept where they are, so that neither a look about nor the zombie's walk brings it into sight.
            zombie.Placement.Position = zombieAt;
            player.Placement.Position = standAt;
            player.Placement.Rotation = facing;
            newcomer.Step();
            Assert.Null(newcomer.Target);
            if (!cuesOn) Assert.Empty(cues.Threats);
        }
        Assert.Empty(newcomer.Shots);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_first_shot_comes_no_sooner_than_a_reaction_after_the_zombie_comes_into_view(int seed)
    {
        var standAt = new Vector3(0f, 0f, -2f);
        var ahead = new Vector3(1.5f, 0f, 9f);
        // Out of view behind the player until it steps into the open ahead.
        var (model, zombie) = Stage(standAt, ahead, new Vector3(0f, 0f, -40f), cuesOn: false, seed);
        for (var frame = 0; frame < 20; frame++) model.Step();
        Assert.Empty(model.Shots);

        zombie.Placement.Position = ahead;
        var cameAt = game.Clock.Now;
        // Up to 15 s: the crosshair shows a zombie only while the ray meets it, so a hand that misses holds its fire and aims again.
        for (var frame = 0; frame < 450 && model.Shots.Count == 0; frame++)
        {
            zombie.Placement.Position = ahead;
            model.Step();
        }

        var shot = Assert.Single(model.Shots.Take(1));
        Assert.True(shot - cameAt >= HumanLimits.ReactionMin + HumanLimits.TriggerMin - 1e-6,
            $"shot {shot - cameAt:F3} s after the zombie came into view");
    }
}
