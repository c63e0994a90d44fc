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
        var zombie = ZombieFixtures.Zombie(game, new Vector3(0.5f, 0f, -12.5f));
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

    [Theory]
    [InlineData(100)] // Standard
    [InlineData(80)] // Gentle's speed
    public void A_survivor_is_named_the_warning_time_before_her_zombie_arrives_at_its_speed_and_stays_named_once_through_a_halting_hit(int speedPercent)
    {
        var aisa = game.Scene.FindObject("Aisa")!;
        aisa.Placement.Position = new Vector3(0f, 0f, -6f);
        UB_Object_Manager.CampValues.Arrow = 0; // so she cannot shoot it first
        var zombie = ZombieFixtures.Zombie(game, new Vector3(0.5f, 0f, -24f));
        var agent = zombie.Owner.FindInParent<NavigationAgent>()!;
        agent.Speed = agent.Speed * speedPercent / 100f;
        zombie.Target = aisa;
        game.Tick(TestGame.FrameTime);
        Assert.Empty(cues.SurvivorsUnderAttack);

        Assert.True(game.RunUntil(() => cues.SurvivorsUnderAttack.Contains("Aisa"), maxSeconds: 20f), "she was never named");
        var warnedAt = game.Scene.Clock.Now;
        Assert.InRange(zombie.SecondsToReach(aisa), PlayerCues.WarningSeconds - 0.25f, PlayerCues.WarningSeconds);

        // A hit halts it for a while; she stays named, without a second alarm.
        zombie.GotHit("Player");
        var namings = 0;
        var wasNamed = true;
        Assert.True(game.RunUntil(() =>
        {
            var named = cues.SurvivorsUnderAttack.Contains("Aisa");
            if (named && !wasNamed) namings++;
            wasNamed = named;
            return zombie.IsAttacking;
        }, maxSeconds: 20f), "the zombie never struck");
        Assert.Equal(0, namings);
        Assert.True(wasNamed);
        // Turning round, aiming and a first hit fit between the warning and the strike.
        Assert.True(game.Scene.Clock.Now - warnedAt >= PlayerCues.WarningSeconds - 0.5f);
    }

    [Fact]
    public void A_zombie_is_named_for_the_survivor_its_next_look_turns_it_to_not_the_one_it_set_out_for()
    {
        var aisa = game.Scene.FindObject("Aisa")!;
        var bob = game.Scene.FindObject("Bob")!;
        // Everyone else well away from where it walks.
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList)
            if (goodGuy != aisa) goodGuy.Placement.Position = new Vector3(40f, 0f, 40f);
        player.Placement.Position = new Vector3(-40f, 0f, 40f);
        bob.Placement.Position = new Vector3(30f, 0f, -10f);
        aisa.Placement.Position = new Vector3(0f, 0f, -6f);
        UB_Object_Manager.CampValues.Arrow = 0;
        var zombie = ZombieFixtures.Zombie(game, new Vector3(0.5f, 0f, -14f));
        zombie.Target = bob;
        game.Tick(TestGame.FrameTime);

        // Bob is far beyond its next look, which finds Aisa the nearest: it is her it will strike.
        Assert.Equal(["Aisa"], cues.SurvivorsUnderAttack);
        Assert.True(game.RunUntil(() => zombie.IsAttacking, maxSeconds: 20f), "the zombie never struck");
        Assert.Same(aisa, zombie.Target);
        Assert.Equal(["Aisa"], cues.SurvivorsUnderAttack);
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
        ZombieFixtures.Zombie(game, new Vector3(0.5f, 0f, -12.5f)).Target = aisa;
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
