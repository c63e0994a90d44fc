/*
 * Follows one zombie as it steps over PlayerCues.ThreatRadius towards the player, comparing the
 * threat list and the zombie's own sound source on either side of that line.
 */
using System.Numerics;
using Timberhold.Scenes;
using Timberhold.Tests.Zombies;

namespace Timberhold.Tests.Player;

/// <summary>A zombie coming out of the forest: heard from its side once, and marked while it crosses the open ground.</summary>
[Collection("Registry")]
public sealed class ForestEdgeTests
{
    [Fact]
    public void A_zombie_calls_once_from_where_it_comes_out_of_the_forest_and_is_marked_from_then_on()
    {
        var game = CampHarness.Create(seed: 3);
        game.StartHorde();
        // Starting the horde may release zombies of its own; switching them off leaves the one
        // made below as the only possible threat.
        foreach (var released in UB_Object_Manager.Zombies) released.Owner.Parent!.SetActive(false);
        var player = game.Scene.FindObject("Player")!;
        player.Placement.Position = Vector3.Zero;
        // Facing +Z, so a negative z is behind the player.
        player.Placement.Rotation = Placement.Euler(0f, 0f);
        var cues = player.Find<PlayerCues>()!;
        // Behind the player, still among the trees.
        var zombie = ZombieFixtures.Zombie(game, new Vector3(0f, 0f, -(PlayerCues.ThreatRadius + 3f))).Owner.Parent!;
        var voice = zombie.Find<SoundSource>()!;
        game.Tick(TestGame.FrameTime);
        Assert.Empty(cues.Threats);
        Assert.NotEqual(CampScene.ZombieEmergesSound, voice.Clip);

        // One unit inside the radius, where the call is due in the next frame.
        zombie.Placement.Position = new Vector3(0f, 0f, -(PlayerCues.ThreatRadius - 1f));
        game.Tick(TestGame.FrameTime);

        Assert.Equal(CampScene.ZombieEmergesSound, voice.Clip);
        Assert.True(voice.IsPlaying);
        Assert.True(voice.IsPositional);
        Assert.Single(cues.Threats);
        // Silenced by hand, so that a second call on the next step inwards would show up as
        // playing again.
        voice.Stop();
        zombie.Placement.Position = new Vector3(0f, 0f, -(PlayerCues.ThreatRadius - 3f));
        game.Tick(TestGame.FrameTime);
        Assert.False(voice.IsPlaying);
    }
}
