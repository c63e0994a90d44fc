using System.Numerics;
using Timberhold.Desktop;
using Timberhold.Scenes;

namespace Timberhold.Tests.Desktop;

/// <summary>
/// Culling what stands still by cells of the ground gives the very instances, in the very order,
/// that testing each instance against the view gives: on the camp's own statics, from the player's
/// eye and from views that put a cell's edge or corner under the eye or look straight up or down.
/// </summary>
[Collection("Registry")]
public sealed class StillCullingTests
{
    [Theory]
    [InlineData(0f, 1.7f, 0f, 0f, 0f, 1f)]
    [InlineData(16f, 1.7f, 16f, 1f, 0f, 0f)]
    [InlineData(16f, 1.7f, 8f, -1f, -0.2f, 0f)]
    [InlineData(31.999f, 1.7f, -16f, 0f, 0f, -1f)]
    [InlineData(8f, 1.7f, 8f, 0f, 1f, 0f)]
    [InlineData(8f, 30f, 8f, 0f, -1f, 0f)]
    [InlineData(-80f, 25f, -80f, 1f, -0.3f, 0.2f)]
    [InlineData(5f, 1.7f, -3f, -0.3f, -0.05f, -1f)]
    public void The_cells_give_the_instances_that_testing_each_gives(float x, float y, float z, float lookX, float lookY, float lookZ)
    {
        using var renderer = new WorldRenderer();
        renderer.Prepare(TestGame.Create(CampScene.Build, seed: 3).Scene);
        var culling = renderer.StillCulling;
        Assert.True(culling.Count > 500, $"the camp has {culling.Count} still instances");
        var forward = Vector3.Normalize(new Vector3(lookX, lookY, lookZ));
        // Looking straight up or down, the view's up is along the ground.
        var up = MathF.Abs(forward.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        foreach (var aspect in (float[])[16f / 9f, 4f / 3f])
        {
            var frustum = new Plane[6];
            WorldRenderer.FrustumOf(new Vector3(x, y, z), forward, up, 70f, aspect, 0.05f, 200f, frustum);
            var expected = new List<int>();
            for (var i = 0; i < culling.Count; i++)
                if (StillCulling.IsVisible(frustum, culling.Centre(i), culling.Radius(i))) expected.Add(i);
            var cells = culling.Cull(frustum).ToArray();
            Assert.InRange(expected.Count, 1, culling.Count - 1);
            Assert.Equal(expected, cells);
            // The marks are cleared by the reading: a second culling gives the same.
            Assert.Equal(expected, culling.Cull(frustum).ToArray());
        }
    }
}
