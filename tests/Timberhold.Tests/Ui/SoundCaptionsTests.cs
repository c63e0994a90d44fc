using System.Numerics;
using Timberhold.Scenes;
using Timberhold.Tests.Zombies;

namespace Timberhold.Tests.Ui;

/// <summary>
/// The captions of the camp in its first horde, switched on: the player stands at the camp's
/// centre facing +Z (its right is -X); each sound is played by the real source that plays it in a game.
/// </summary>
[Collection("Registry")]
public sealed class SoundCaptionsTests
{
    private readonly Game game;
    private readonly SoundCaptions captions;

    public SoundCaptionsTests()
    {
        UB_Object_Manager.ResetForProgramStart();
        game = TestGame.Create(CampScene.Build, seed: 3);
        game.Tick(TestGame.FrameTime);
        var player = game.Scene.FindObject("Player")!;
        captions = player.Find<SoundCaptions>()!;
        captions.Enabled = true;
        game.StartHorde();
        player.Placement.Position = Vector3.Zero;
        player.Placement.Rotation = Placement.Euler(0f, 0f);
        game.Run(SoundCaptions.Seconds + 0.1f);
        // A zombie put near the fire goes for a survivor and sounds the alarm, and groans as it is
        // first seen out of the forest: both silent but where a case plays them.
        game.Scene.FindObject("SurvivorAlarm")!.SetActive(false);
        player.Find<PlayerCues>()!.emergeCall = null;
    }

    [Theory]
    [InlineData("zombie-emerges", 0f, 14f, "Zombie groans")]
    [InlineData("zombie_attack", 0f, 6f, "Zombie groans and strikes")]
    [InlineData("zombie_attack", -6f, 1f, "Zombie groans and strikes (right)")]
    [InlineData("zombie_hurt", 6f, 1f, "Zombie screams (left)")]
    [InlineData("zombie_die", 1f, -6f, "Zombie falls (behind)")]
    [InlineData("survivor-fire", -6f, 0f, "Bob shoots (right)")]
    [InlineData("survivor-death", 0f, -6f, "Bell: Bob falls (behind)")]
    [InlineData("survivor-alarm", 6f, 0f, "Alarm: a survivor is attacked")]
    [InlineData("syrup-revival", 6f, 0f, "Chime: syrup revives a survivor")]
    [InlineData("horde-start", 6f, 0f, "Horn: a horde is coming")]
    [InlineData("HordeClearedJingle", 6f, 0f, "Jingle: horde cleared")]
    public void Each_sound_of_meaning_is_captioned_with_the_side_it_came_from(string clip, float x, float z, string line)
    {
        Play(clip, new Vector3(x, 0f, z));
        game.Tick(TestGame.FrameTime);

        Assert.Equal(line, Assert.Single(captions.Shown).Line);
    }

    [Fact]
    public void Nothing_is_captioned_while_the_option_is_off_nor_sounds_that_tell_nothing()
    {
        captions.Enabled = false;
        Play("zombie_attack", new Vector3(0f, 0f, 6f));
        captions.Enabled = true;
        game.Scene.FindObject("Player")!.FindInChildren<Weapon_Raycast>()!.FireClick();
        game.Tick(TestGame.FrameTime);

        Assert.Empty(captions.Shown);
    }

    [Fact]
    public void Repeats_merge_and_a_line_stands_its_time_after_the_last_then_fades()
    {
        Play("zombie_attack", new Vector3(-14f, 0f, 1f));
        game.Run(1f);
        Play("zombie_attack", new Vector3(-13f, 0f, 2f));
        game.Tick(TestGame.FrameTime);
        var caption = Assert.Single(captions.Shown);
        Assert.Equal("Zombie groans and strikes (right) ×2", caption.Line);

        game.Run(SoundCaptions.Seconds - SoundCaptions.FadeSeconds - 0.1f);
        Assert.Equal(1f, caption.Opacity);
        game.Run(SoundCaptions.FadeSeconds / 2f);
        Assert.InRange(caption.Opacity, 0.1f, 0.9f);
        game.Run(SoundCaptions.FadeSeconds);
        Assert.Empty(captions.Shown);
    }

    [Fact]
    public void Lines_stand_nearest_first_and_one_waiting_for_room_comes_on_for_its_full_time()
    {
        Play("zombie_attack", new Vector3(-18f, 0f, 0f));
        Play("zombie_hurt", new Vector3(12f, 0f, 0f));
        Play("zombie_die", new Vector3(0f, 0f, -15f));
        Play("syrup-revival", Vector3.Zero);
        Play("survivor-fire", new Vector3(0f, 0f, 13f));
        game.Tick(TestGame.FrameTime);

        Assert.Equal(SoundCaptions.MaxShown, captions.Shown.Count);
        Assert.Equal(
            ["Chime: syrup revives a survivor", "Zombie screams (left)", "Bob shoots", "Zombie falls (behind)"],
            captions.Shown.Select(line => line.Line));

        // The farthest waited for room; it comes on as the first lines go and stands at least its minimum.
        game.Run(SoundCaptions.Seconds + 0.05f);
        Assert.Equal("Zombie groans and strikes (right)", Assert.Single(captions.Shown).Line);
        game.Run(SoundCaptions.MinimumSeconds - 0.2f);
        Assert.Single(captions.Shown);
    }

    /// <summary>Through the object that plays it in a game, moved to the spot: a zombie, Bob, the player's alarm and chime, the canvas's horn and jingle.</summary>
    private void Play(string clip, Vector3 at)
    {
        SoundSource source;
        switch (clip)
        {
            case "zombie-emerges" or "zombie_attack" or "zombie_hurt" or "zombie_die":
                var zombie = ZombieFixtures.Zombie(game, at);
                zombie.Stop();
                source = zombie.Owner.FindInParent<SoundSource>()!;
                source.Clip = clip switch
                {
                    "zombie-emerges" => CampScene.ZombieEmergesSound,
                    "zombie_attack" => CampScene.ZombieAttackSound,
                    "zombie_hurt" => CampScene.ZombieHurtSound,
                    _ => CampScene.ZombieDieSound,
                };
                break;
            case "survivor-fire" or "survivor-death":
                var bob = game.Scene.FindObject("Bob")!;
                bob.Placement.Position = at;
                source = bob.Find<SoundSource>()!;
                source.Clip = clip == "survivor-fire" ? CampScene.SurvivorParts.FireSound : CampScene.SurvivorParts.EndSound;
                break;
            case "survivor-alarm":
                game.Scene.FindObject("SurvivorAlarm")!.SetActive(true);
                source = game.Scene.FindObject("SurvivorAlarm")!.Find<SoundSource>()!;
                break;
            case "syrup-revival":
                source = game.Scene.FindObject("RevivalChime")!.Find<SoundSource>()!;
                break;
            default:
                var canvas = game.Scene.FindObject("Canvas")!;
                source = canvas.Find<SoundSource>()!;
                source.Clip = clip == "horde-start" ? canvas.Find<UB_UICanvas>()!.auStartHorde : canvas.Find<UB_UICanvas>()!.auEndHorde;
                break;
        }
        source.Play();
    }
}
