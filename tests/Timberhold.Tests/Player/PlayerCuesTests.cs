using System.Numerics;
using Timberhold.Scenes;
using Timberhold.Tests.Zombies;

namespace Timberhold.Tests.Player;

/// <summary>
/// The cues of the camp scene in the first horde: the player stands at the camp's centre facing +Z,
/// zombies are put where each case needs them.
/// </summary>
[Collection("Registry")]
public sealed class PlayerCuesTests
{
    private readonly Game game;
    private readonly SceneObject player;
    private readonly UB_PlayerLook look;
    private readonly PlayerCues cues;

    public PlayerCuesTests()
    {
        UB_Object_Manager.ResetForProgramStart();
        game = TestGame.Create(CampScene.Build, seed: 3);
        game.StartHorde();
        player = game.Scene.FindObject("Player")!;
        look = player.Find<UB_PlayerLook>()!;
        cues = player.Find<PlayerCues>()!;
        player.Placement.Position = Vector3.Zero;
        player.Placement.Rotation = Placement.Euler(0f, 0f);
        game.Tick(TestGame.FrameTime);
    }

    private static float BearingApart(float a, float b) => MathF.Abs(((a - b) % 360f + 540f) % 360f - 180f);

    [Theory]
    // Outside the fence, further than a zombie closing in on a survivor round the fire.
    [InlineData(0f, -14f, 180f)] // behind
    [InlineData(-14f, 0f, 90f)] // right (the placement's right is -X)
    [InlineData(14f, 0f, 270f)] // left
    [InlineData(-10f, -10f, 135f)] // behind and to the right
    [InlineData(14f, 7f, 296.6f)] // ahead but beyond the left edge of the view
    public void A_zombie_near_the_camp_and_out_of_view_gets_a_marker_pointing_at_it(float x, float z, float bearing)
    {
        ZombieFixtures.Zombie(game, new Vector3(x, 0f, z));
        game.Tick(TestGame.FrameTime);

        var marker = Assert.Single(cues.Threats);
        Assert.True(BearingApart(bearing, marker.Bearing) < 2f, $"pointed at {marker.Bearing}, not {bearing}");
        Assert.False(marker.IsAttacking);
    }

    [Theory]
    [InlineData(0f, 10f)] // in plain view ahead
    [InlineData(0f, -40f)] // behind, but out in the forest
    public void A_zombie_in_view_or_far_from_the_camp_gets_none(float x, float z)
    {
        ZombieFixtures.Zombie(game, new Vector3(x, 0f, z));
        game.Tick(TestGame.FrameTime);

        Assert.Empty(cues.Threats);
    }

    [Fact]
    public void A_survivor_a_zombie_closes_in_on_is_flagged_before_the_first_blow_its_entry_flashes_and_its_marker_is_the_strong_one()
    {
        var aisa = game.Scene.FindObject("Aisa")!;
        var entry = game.Scene.FindObject("btnAisa")!.Find<Button>()!;
        var alarm = game.Scene.FindObject("SurvivorAlarm")!.Find<SoundSource>()!;
        var resting = entry.Colour;
        // Behind the player, so the attacker is out of view, and still some steps from her.
        aisa.Placement.Position = new Vector3(0f, 0f, -6f);
        var zombie = ZombieFixtures.Zombie(game, new Vector3(0.5f, 0f, -6f - PlayerCues.ClosingInDistance + 1.5f));
        zombie.Target = aisa;
        game.Tick(TestGame.FrameTime);

        Assert.False(zombie.IsAttacking);
        Assert.Equal(new[] { "Aisa" }, cues.SurvivorsUnderAttack);
        Assert.Contains(cues.Threats, marker => marker.IsAttacking);
        Assert.True(alarm.IsPlaying);

        var colours = new HashSet<Colour>();
        Assert.True(game.RunUntil(() =>
        {
            colours.Add(entry.Colour);
            return zombie.IsAttacking;
        }, maxSeconds: 8f), "the zombie never struck");
        Assert.True(colours.Count > 1, "the entry never flashed");
        Assert.Equal(new[] { "Aisa" }, cues.SurvivorsUnderAttack);

        zombie.Die();
        game.Tick(TestGame.FrameTime);
        Assert.Empty(cues.SurvivorsUnderAttack);
        Assert.Equal(resting, entry.Colour);
    }

    [Fact]
    public void A_blow_on_the_player_marks_where_it_came_from_and_shakes_the_camera()
    {
        var shake = game.Scene.FindObject("PlayerCamera")!.Find<UB_ShakeCamera>()!;
        var hitPoints = UB_Object_Manager.PlayerHP;
        ZombieFixtures.Zombie(game, new Vector3(-1.5f, 0f, 0f)).Target = player;

        Assert.True(game.RunUntil(() => UB_Object_Manager.PlayerHP != hitPoints, maxSeconds: 6f));
        game.Tick(TestGame.FrameTime);

        Assert.True(cues.IsHurtShown);
        Assert.True(BearingApart(90f, cues.HurtBearing) < 10f, $"the blow was marked at {cues.HurtBearing}");
        Assert.True(shake.shakeDuration > 0f);
        game.Run(PlayerCues.HurtMarkerSeconds);
        Assert.False(cues.IsHurtShown);
    }

    [Theory]
    [InlineData("SpineAdjust", HitMarker.Body)]
    [InlineData("HeadAdjust", HitMarker.Head)]
    public void A_shot_that_strikes_shows_its_marker_and_flashes_the_part_it_struck(string zoneName, HitMarker marker)
    {
        // Towards +X, between two survivors standing round the fire.
        var zombie = ZombieFixtures.Zombie(game, new Vector3(5f, 0f, 0f));
        zombie.Stop();
        game.Tick(TestGame.FrameTime);
        var zone = FindDeep(zombie.Owner.Parent!, zoneName);
        // Aimed where the zombie is drawn: posed as the window poses it before each frame.
        zombie.Owner.Parent!.Find<Animator>()!.PoseParts();
        AimAt(zone.Placement.ToWorldPoint(zone.Find<Collider>()!.Centre));
        var part = zone.Parent!;
        var colour = part.Find<Shape>()!.Colour;

        player.FindInChildren<Weapon_Raycast>()!.FireClick();

        Assert.Equal(marker, cues.Hit);
        Assert.True(cues.IsHitShown);
        Assert.Equal(marker == HitMarker.Body ? CampScene.BodyHitSound : CampScene.KillSound, game.Scene.FindObject("HitSound")!.Find<SoundSource>()!.Clip);
        Assert.True(game.Scene.FindObject("HitSound")!.Find<SoundSource>()!.IsPlaying);
        Assert.NotEqual(colour, part.Find<Shape>()!.Colour);
        game.Run(MathF.Max(PlayerCues.HitMarkerSeconds, EnemyBehaviourScript.FadeSeconds));
        Assert.False(cues.IsHitShown);
        // A wound flashes and heals; a kill leaves the body the dead colour.
        Assert.Equal(marker == HitMarker.Body ? colour : EnemyBehaviourScript.DeadColour, part.Find<Shape>()!.Colour);
    }

    [Fact]
    public void With_reduced_flashing_an_attacked_survivors_entry_stays_lit_and_a_struck_part_keeps_its_colour()
    {
        cues.ReducedFlashing = true;
        var aisa = game.Scene.FindObject("Aisa")!;
        var entry = game.Scene.FindObject("btnAisa")!.Find<Button>()!;
        aisa.Placement.Position = new Vector3(0f, 0f, -6f);
        ZombieFixtures.Zombie(game, new Vector3(0.5f, 0f, -6f - PlayerCues.ClosingInDistance + 1.5f)).Target = aisa;
        var colours = new HashSet<Colour>();
        // Long enough for several flashes at their pace.
        for (var frame = 0; frame < 45; frame++)
        {
            game.Tick(TestGame.FrameTime);
            if (cues.SurvivorsUnderAttack.Contains("Aisa")) colours.Add(entry.Colour);
        }
        Assert.Equal([cues.EntryAlarmColour], colours);

        var struck = ZombieFixtures.Zombie(game, new Vector3(5f, 0f, 0f));
        struck.Stop();
        game.Tick(TestGame.FrameTime);
        var zone = FindDeep(struck.Owner.Parent!, "SpineAdjust");
        AimAt(zone.Placement.ToWorldPoint(zone.Find<Collider>()!.Centre));
        var colour = zone.Parent!.Find<Shape>()!.Colour;
        player.FindInChildren<Weapon_Raycast>()!.FireClick();

        Assert.Equal(HitMarker.Body, cues.Hit);
        Assert.Equal(colour, zone.Parent!.Find<Shape>()!.Colour);
    }

    private static SceneObject FindDeep(SceneObject root, string name) =>
        root.Name == name ? root : root.Children.Select(child => FindDeep(child, name)).FirstOrDefault(found => found is not null)!;

    /// <summary>Turns the body and tilts the camera so the crosshair sits on the point.</summary>
    private void AimAt(Vector3 point)
    {
        var eye = game.Scene.FindObject("PlayerCamera")!.Placement.Position;
        var offset = point - eye;
        var flat = new Vector3(offset.X, 0f, offset.Z);
        player.Placement.Rotation = Placement.LookRotation(flat);
        look.xRotation = -MathF.Atan2(offset.Y, flat.Length()) * 180f / MathF.PI;
        // A step too short for anything to move, so the look applies the tilt.
        game.Tick(0.0001f);
    }
}
