using System.Numerics;
using Timberhold.Platform;

namespace Timberhold.Tests.Platform;

public sealed class CorePlacementTests
{
    private static SceneObject Make(out Scene scene)
    {
        var game = TestGame.Create(_ => { });
        scene = game.Scene;
        return scene.CreateObject("thing");
    }

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 90f, -1f, 0f, 0f)]
    [InlineData(0f, -90f, 1f, 0f, 0f)]
    [InlineData(90f, 0f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 0f, 1f, 0f)]
    public void Yaw_turns_right_and_pitch_looks_down(float pitch, float yaw, float x, float y, float z)
    {
        var thing = Make(out _);
        thing.Placement.Rotation = Placement.Euler(pitch, yaw);
        Near(new Vector3(x, y, z), thing.Placement.Forward);
    }

    [Fact]
    public void Turning_facing_and_children_agree()
    {
        var body = Make(out var scene);
        body.Placement.Position = new Vector3(1, 0, 1);
        body.Placement.TurnAboutLocalUp(90f);
        Near(body.Placement.Right * -1f, new Vector3(0, 0, 1) * 1f);
        Assert.Equal(90f, body.Placement.Yaw, 3);

        var eye = scene.CreateObject("eye", body);
        eye.Placement.LocalPosition = new Vector3(0, 1.6f, 0.5f);
        Near(new Vector3(0.5f, 1.6f, 1f), eye.Placement.Position);

        body.Placement.FaceTowards(new Vector3(1, 0, 11));
        Near(Vector3.UnitZ, body.Placement.Forward);
        Near(new Vector3(1f, 1.6f, 1.5f), eye.Placement.Position);

        eye.Placement.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), eye.Placement.Position);
    }
}
