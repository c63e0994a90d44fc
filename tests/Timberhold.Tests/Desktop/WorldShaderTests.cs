using System.Numerics;
using Timberhold.Desktop;

namespace Timberhold.Tests.Desktop;

public sealed class WorldShaderTests
{
    /// <summary>The instance's colour, alpha and own light come back out of its matrix as the shader reads them.</summary>
    [Theory]
    [InlineData(255, 0f)]
    [InlineData(255, 1f)]
    [InlineData(128, 0.6f)]
    [InlineData(0, 0.33f)]
    public void Alpha_and_glow_share_one_matrix_slot_without_spoiling_each_other(byte alpha, float glow)
    {
        var colour = new Colour(236, 52, 36, alpha);
        // Transposed as raylib reads it: the shader's placement[1][3] is this slot.
        var packed = Matrix4x4.Transpose(WorldShader.Instance(Matrix4x4.CreateTranslation(1f, 2f, 3f), colour, 0.25f, glow)).M24;

        var steps = MathF.Floor(packed / 2f);
        Assert.Equal(glow, steps / 100f, 0.005f);
        Assert.Equal(alpha / 255f, packed - 2f * steps, 0.001f);
    }
}
