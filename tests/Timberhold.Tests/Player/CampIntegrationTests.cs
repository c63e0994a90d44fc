using System.Numerics;
using Timberhold.Scenes;

namespace Timberhold.Tests.Player;

/// <summary>
/// Whole hordes in the camp scene, played through the buttons and joysticks a player uses. The
/// survivors are sent away first, so the zombies have only the player to come for.
/// </summary>
[Collection("Registry")]
public sealed class CampIntegrationTests
{
    private const float FrameTime = TestGame.FrameTime;

    private readonly Game game;
    private readonly SceneObject player;

    public CampIntegrationTests()
    {
        game = CampHarness.Create(seed: 11);
        game.Tick(FrameTime);
        player = game.Scene.FindObject("Player")!;
        foreach (var goodGuy in UB_Object_Manager.GoodGuysList.ToArray())
        {
            if (goodGuy == player) continue;
            goodGuy.SetActive(false);
            UB_Object_Manager.GoodGuysList.Remove(goodGuy);
        }

        // Through the intro's three pages to the horde report, then start the horde.
        for (var page = 0; page < 3; page++) Click("btnIntro");
        Assert.Equal("Horde #1", Text("txtHorde"));
        Click("btnHorde");
        Assert.True(UB_Object_Manager.IsTimerRunning);
    }

    private void Click(string button) => game.ClickAndTick(button);

    private string Text(string name) => game.Scene.FindObject(name)!.Find<Text>()!.Value;

    private static IEnumerable<EnemyBehaviourScript> ReleasedZombies() =>
        UB_Object_Manager.Zombies.Where(zombie => zombie.Owner.IsActiveInHierarchy && !zombie.IsDead);

    private static float FlatDistance(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));

    [Fact]
    public void Zombies_walk_out_of_the_forest_to_a_player_who_stands_still_and_beat_him_to_death()
    {
        var standing = player.Placement.Position;
        var trees = game.Scene.FindObject("Forest")!.Children
            .Select(tree => (Position: tree.Placement.Position, Radius: tree.Find<CapsuleCollider>()!.Radius))
            .ToArray();
        var releasedAt = new Dictionary<EnemyBehaviourScript, Vector3>();
        var hitPoints = new List<string> { UB_Object_Manager.PlayerHP! };
        var deepestInTree = 0f;

        var ended = game.RunUntil(() =>
        {
            foreach (var zombie in ReleasedZombies())
            {
                var position = zombie.Owner.Parent!.Placement.Position;
                releasedAt.TryAdd(zombie, position);
                foreach (var (tree, radius) in trees)
                    deepestInTree = MathF.Max(deepestInTree, radius - FlatDistance(position, tree));
            }
            if (UB_Object_Manager.PlayerHP != hitPoints[^1]) hitPoints.Add(UB_Object_Manager.PlayerHP!);
            return game.Scene.FindObject("pnlEnd")!.IsActive;
        }, maxSeconds: 600f);

        Assert.True(ended);
        Assert.Equal("Player is dead", Text("txtEnd"));
        Assert.Equal(new[] { "5", "4", "3", "2", "1", "0" }, hitPoints);
        Assert.False(UB_Object_Manager.IsTimerRunning);
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.Equal(standing, player.Placement.Position);

        // They came from the spawn points beyond the trees, and walked around the trunks, not through them.
        Assert.NotEmpty(releasedAt);
        Assert.All(releasedAt.Values, start => Assert.InRange(FlatDistance(start, Vector3.Zero), 30f, 45f));
        Assert.True(deepestInTree < 0.05f, $"a zombie stood {deepestInTree} deep inside a trunk");
        Assert.Contains(ReleasedZombies(), zombie => FlatDistance(zombie.Owner.Parent!.Placement.Position, standing) <= 3f);
    }

    [Fact]
    public void A_player_who_aims_at_each_zombie_and_presses_attack_clears_the_first_horde()
    {
        var body = player.Placement;
        var camera = game.Scene.FindObject("PlayerCamera")!;
        var look = player.Find<UB_PlayerLook>()!;
        var lookStick = game.Scene.FindObject("LookJoystick")!.Find<Joystick>()!;
        var aimIcon = game.Scene.FindObject("jumpImageIcon")!.Find<Image>()!;
        var hordeSize = UB_Object_Manager.MyEnemyGenerator!.HordeSize;
        var shots = 0;

        var cleared = game.RunUntil(() =>
        {
            if (!UB_Object_Manager.IsTimerRunning) return true;
            // The icon keeps its last picture while the probe meets nothing, so it counts only once on target.
            var onTarget = AimAtNearestZombie(body, camera, look, lookStick);
            if (onTarget && aimIcon.Picture is CampScene.AimPictures.Head or CampScene.AimPictures.Arrow)
            {
                game.Pointer.Click("btnAttack");
                shots++;
            }
            return false;
        }, maxSeconds: 1500f);

        Assert.True(cleared, $"{UB_Object_Manager.KilledZombiesInHorde} of {hordeSize} killed, {UB_Object_Manager.CampValues.Arrow} arrows, clock {UB_Object_Manager.TimeMainScreen}");
        Assert.True(game.Scene.FindObject("pnlHorde")!.IsActive);
        Assert.Equal("Horde #2", Text("txtHorde"));
        var nextSize = UB_Object_Manager.MyEnemyGenerator!.HordeSize;
        Assert.Equal("Congrats, nice work. Another horde is on the way.\n" + nextSize + " zombies are approaching.", Text("txtZombies"));
        Assert.Equal(0f, game.Clock.TimeScale);
        Assert.Equal(hordeSize, UB_Object_Manager.CampValues.KilledZombies);
        Assert.True(shots >= hordeSize);
        Assert.Equal("5", UB_Object_Manager.PlayerHP);
    }

    /// <summary>
    /// Steers the look joystick towards the head of the nearest zombie on its feet, as a thumb would;
    /// true when the view already points at it.
    /// </summary>
    private static bool AimAtNearestZombie(Placement body, SceneObject camera, UB_PlayerLook look, Joystick lookStick)
    {
        var eye = camera.Placement.Position;
        var heads = ReleasedZombies()
            .Select(zombie => zombie.Owner.Parent!.FindChild("HeadAdjust")!)
            .Select(head => head.Placement.ToWorldPoint(head.Find<SphereCollider>()!.Centre))
            .OrderBy(head => Vector3.DistanceSquared(head, eye))
            .ToArray();
        if (heads.Length == 0)
        {
            lookStick.Hold(0f, 0f);
            return false;
        }
        var toHead = heads[0] - eye;
        var wantedYaw = -MathF.Atan2(toHead.X, toHead.Z) * 180f / MathF.PI;
        var wantedPitch = -MathF.Atan2(toHead.Y, new Vector2(toHead.X, toHead.Z).Length()) * 180f / MathF.PI;
        var yawError = ((wantedYaw - body.Yaw) % 360f + 540f) % 360f - 180f;
        var pitchError = wantedPitch - look.xRotation;
        // Full deflection turns xSensitivity degrees a second; ask for no more than closes the gap this frame.
        var perFrame = look.xSensitivity * FrameTime;
        lookStick.Hold(Math.Clamp(yawError / perFrame, -1f, 1f), Math.Clamp(-pitchError / perFrame, -1f, 1f));
        return MathF.Abs(yawError) < 1f && MathF.Abs(pitchError) < 1f;
    }
}
