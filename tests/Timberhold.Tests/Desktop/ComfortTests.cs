/*
 * Checks two comfort settings, camera shake and crosshair size with opacity, by running the game
 * itself. Both tests take a world already in play from DesktopInputTests.Reach, change the
 * options, run a frame and read the scene objects that result.
 */
using System.Numerics;
using Timberhold.Tests.Zombies;

namespace Timberhold.Tests.Desktop;

[Collection("Registry")]
public sealed class ComfortTests
{
    /// <summary>A zombie strikes the player standing at the camp's centre; the camera is watched until the shake has run out.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(50, true)]
    [InlineData(100, true)]
    public void A_blow_shakes_the_camera_by_the_comfort_setting_and_not_at_all_at_zero(int shake, bool moves)
    {
        var play = DesktopInputTests.Reach("playing");
        play.Options.CameraShake = shake;
        play.Frame();
        var player = play.Game.Scene.FindObject("Player")!;
        player.Placement.Position = Vector3.Zero;
        var camera = play.Game.Scene.FindObject("PlayerCamera")!;
        var shaker = camera.Find<UB_ShakeCamera>()!;
        // Read before the zombie exists, so it is the camera's unshaken place and the zero point
        // for the distances measured below.
        var rest = camera.Placement.LocalPosition;
        var hitPoints = player.Find<UB_Player>()!.GetHP();
        ZombieFixtures.Zombie(play.Game, new Vector3(-1.5f, 0f, 0f)).Target = player;

        var body = player.Find<UB_Player>()!;
        Assert.True(play.Game.RunUntil(() => body.GetHP() < hitPoints, maxSeconds: 6f), "the zombie never struck");
        var furthest = 0f;
        // A shake of 1.5 runs out in 0.3 s.
        for (var frame = 0; frame < 30; frame++)
        {
            play.Frame();
            furthest = MathF.Max(furthest, Vector3.Distance(rest, camera.Placement.LocalPosition));
        }

        // Zero here shows that the loop watched the whole shake, so the furthest distance is its
        // real peak.
        Assert.Equal(0f, shaker.shakeDuration);
        // The reach grows with the setting: at 50 the limit is 0.2 * 50 / 100 = 0.1, plus a little
        // for rounding.
        if (moves) Assert.InRange(furthest, 0.01f, 0.2f * shake / 100f + 1e-4f);
        else Assert.Equal(0f, furthest);
    }

    [Theory]
    [InlineData(100, 100, 48f, 255)]
    [InlineData(150, 50, 72f, 128)]
    [InlineData(50, 20, 24f, 51)]
    public void The_crosshair_takes_the_size_and_opacity_set(int size, int opacity, float pixels, int alpha)
    {
        var play = DesktopInputTests.Reach("playing");
        play.Options.CrosshairSize = size;
        play.Options.CrosshairOpacity = opacity;
        play.Frame();

        var crosshair = play.Game.Scene.FindObject("jumpImageIcon")!.Find<Image>()!;
        // Size scales a 48 pixel base, so 150 gives 72; opacity scales 255, so 50 gives 127.5,
        // rounded to 128.
        Assert.Equal(new Vector2(pixels), crosshair.Size);
        Assert.Equal(alpha, crosshair.Colour.A);
    }
}
