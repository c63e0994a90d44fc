/*
 * Pins down the conventions of object placement: +Z is forward, +Y is up, angles are in degrees,
 * and a child's world transform follows from its parents'. The tests set rotations and positions
 * through one property and read them back through others, so that the separate views of a
 * transform must agree. The last test checks a chain of objects against matrices multiplied
 * independently.
 */
using System.Numerics;

namespace Timberhold.Tests.Platform;

public sealed class CorePlacementTests
{
    private static SceneObject Make(out Scene scene)
    {
        var game = TestGame.Create(_ => { });
        scene = game.Scene;
        return scene.CreateObject("thing");
    }

    /// <summary>
    /// Compares by distance, since composed rotations leave small rounding errors that exact
    /// equality would reject.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A yaw of 90 turns forward from +Z to -X, which is the right-hand side here, and a pitch of
    /// 90 points it straight down.
    /// </summary>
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
        // Forward is now -X and Right is -Z, hence the negated Right equals +Z.
        body.Placement.TurnAboutLocalUp(90f);
        Near(body.Placement.Right * -1f, new Vector3(0, 0, 1) * 1f);
        Assert.Equal(90f, body.Placement.Yaw, 3);

        var eye = scene.CreateObject("eye", body);
        // Half a unit ahead of a body at (1, 0, 1) that faces -X is x = 1 - 0.5 = 0.5, with z
        // unchanged.
        eye.Placement.LocalPosition = new Vector3(0, 1.6f, 0.5f);
        Near(new Vector3(0.5f, 1.6f, 1f), eye.Placement.Position);

        // The target is straight ahead along +Z, so the eye's half unit now adds to z: 1 + 0.5 =
        // 1.5.
        body.Placement.FaceTowards(new Vector3(1, 0, 11));
        Near(Vector3.UnitZ, body.Placement.Forward);
        Near(new Vector3(1f, 1.6f, 1.5f), eye.Placement.Position);

        eye.Placement.Position = new Vector3(5, 5, 5);
        Near(new Vector3(5, 5, 5), eye.Placement.Position);
    }

    [Fact]
    public void A_deep_chain_places_its_last_child_as_the_product_of_every_local_transform()
    {
        var root = Make(out var scene);
        root.Placement.Position = new Vector3(3f, 0.5f, -2f);
        root.Placement.Rotation = Placement.Euler(10f, 35f, 5f);
        var parts = new List<SceneObject> { root };
        var expected = Matrix4x4.CreateFromQuaternion(root.Placement.LocalRotation) * Matrix4x4.CreateTranslation(root.Placement.LocalPosition);
        for (var level = 1; level <= 5; level++)
        {
            var part = scene.CreateObject("part" + level, parts[^1]);
            part.Placement.LocalPosition = new Vector3(0.1f * level, 0.4f, -0.2f * level);
            part.Placement.LocalRotation = Placement.Euler(-20f * level, 15f * level, 7f);
            // System.Numerics uses row vectors, so the local transform stands on the left and the
            // parent's product on the right; rotation comes before translation for the same
            // reason. Swapping either order would give a different tip.
            expected = Matrix4x4.CreateFromQuaternion(part.Placement.LocalRotation) * Matrix4x4.CreateTranslation(part.Placement.LocalPosition) * expected;
            parts.Add(part);
        }
        var tip = parts[^1].Placement;

        Near(expected.Translation, tip.Position);
        // TransformNormal leaves out the translation, as a direction needs.
        Near(Vector3.TransformNormal(Vector3.UnitZ, expected), tip.Forward);
        var local = new Vector3(0.3f, -0.7f, 1.1f);
        Near(Vector3.Transform(local, expected), tip.ToWorldPoint(local));
        Near(local, tip.ToLocalPoint(tip.ToWorldPoint(local)));
        Near(Vector3.Transform(local, expected), Vector3.Transform(local, tip.WorldMatrix));

        // Setting the tip's world position moves the tip alone.
        var parentBefore = parts[^2].Placement.Position;
        tip.Position = new Vector3(-4f, 2f, 6f);
        Near(new Vector3(-4f, 2f, 6f), tip.Position);
        Near(parentBefore, parts[^2].Placement.Position);
    }
}
