/*
 * Draws a captured InterfaceSubmission through vertex buffers of its own instead of raylib's
 * batch. The constructor allocates the buffers at full size and fills the index buffer once; Draw
 * then uploads only vertex data and makes one indexed call per run of quads. Creating, drawing and
 * disposing all need raylib's graphics context, so an instance must be made after the window opens
 * and disposed before it closes.
 */
using System.Numerics;
using Raylib_cs;
using Timberhold.Desktop;

namespace Timberhold.Bench;

/// <summary>
/// The cheapest drawing found of a frame's 2D layer: the quads the game's layer sent out, gathered by
/// texture, uploaded as they are each frame into buffers of their own and drawn with raylib's
/// default shader in one call per texture. No widgets walked, no text laid out, no shapes tessellated.
/// </summary>
internal sealed unsafe class InterfaceReference : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    /// <summary>
    /// The ShaderLoc constants index the table from GetShaderLocsDefault, which holds the actual
    /// uniform locations.
    /// </summary>
    private const int ShaderLocMvp = 6;
    private const int ShaderLocColourDiffuse = 14;
    private const int ShaderLocTexture = 15;
    // raylib draws elements with 16-bit indices.
    private const int MaxQuads = 16000;

    private readonly uint vertexArray;
    private readonly uint positions;
    private readonly uint texCoords;
    private readonly uint colours;
    private readonly uint indices;

    public InterfaceReference()
    {
        vertexArray = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vertexArray);
        // The vertex array must be bound from here until the indices are loaded, as it records the
        // attribute layouts and the index buffer. Slots 0, 1 and 3 are raylib's defaults for
        // position, texture coordinate and colour.
        positions = Buffer(0, 3, GlFloat, normalised: false, MaxQuads * 4 * 3 * sizeof(float));
        texCoords = Buffer(1, 2, GlFloat, normalised: false, MaxQuads * 4 * 2 * sizeof(float));
        colours = Buffer(3, 4, GlUnsignedByte, normalised: true, MaxQuads * 4 * 4);
        var quadIndices = new ushort[MaxQuads * 6];
        for (var q = 0; q < MaxQuads; q++)
        {
            // Two triangles share each quad's first and third corners: quad 2 gets 8, 9, 10 and 8,
            // 10, 11. The last quad's highest index is 63,999, within a ushort.
            var (i, v) = (q * 6, (ushort)(q * 4));
            (quadIndices[i], quadIndices[i + 1], quadIndices[i + 2]) = (v, (ushort)(v + 1), (ushort)(v + 2));
            (quadIndices[i + 3], quadIndices[i + 4], quadIndices[i + 5]) = (v, (ushort)(v + 2), (ushort)(v + 3));
        }
        fixed (ushort* data = quadIndices) indices = Rlgl.LoadVertexBufferElement(data, quadIndices.Length * sizeof(ushort), false);
        Rlgl.DisableVertexArray();
    }

    /// <summary>Draws the layer over what the frame holds so far; call between BeginDrawing and EndDrawing.</summary>
    public void Draw(InterfaceSubmission layer)
    {
        if (layer.QuadCount == 0) return;
        if (layer.QuadCount > MaxQuads) throw new InvalidOperationException($"The layer's {layer.QuadCount} quads do not fit the reference's {MaxQuads}");
        // Flushes what raylib has batched so far; otherwise it would be drawn later, over the
        // layer.
        Rlgl.DrawRenderBatchActive();
        var shader = Rlgl.GetShaderIdDefault();
        var locations = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Rlgl.SetUniformMatrix(locations[ShaderLocMvp], Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection()));
        var white = Vector4.One;
        Rlgl.SetUniform(locations[ShaderLocColourDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        var slot = 0;
        Rlgl.SetUniform(locations[ShaderLocTexture], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.EnableVertexArray(vertexArray);
        // Only the part in use is uploaded, from the buffer's start.
        fixed (float* data = layer.Positions) Rlgl.UpdateVertexBuffer(positions, data, layer.Positions.Length * sizeof(float), 0);
        fixed (float* data = layer.TexCoords) Rlgl.UpdateVertexBuffer(texCoords, data, layer.TexCoords.Length * sizeof(float), 0);
        fixed (byte* data = layer.Colours) Rlgl.UpdateVertexBuffer(colours, data, layer.Colours.Length, 0);
        Rlgl.ActiveTextureSlot(0);
        foreach (var (texture, firstQuad, quads) in layer.Runs)
        {
            Rlgl.EnableTexture(texture);
            // Six indices per quad: a run of 2 quads from quad 3 starts at index 18 and draws 12.
            Rlgl.DrawVertexArrayElements(firstQuad * 6, quads * 6, null);
        }
        Rlgl.DisableTexture();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    public void Dispose()
    {
        Rlgl.UnloadVertexBuffer(positions);
        Rlgl.UnloadVertexBuffer(texCoords);
        Rlgl.UnloadVertexBuffer(colours);
        Rlgl.UnloadVertexBuffer(indices);
        Rlgl.UnloadVertexArray(vertexArray);
    }

    /// <summary>
    /// Leaves the new buffer bound, so that the attribute set next refers to it. Stride 0 means
    /// tightly packed values.
    /// </summary>
    private static uint Buffer(uint attribute, int components, int type, bool normalised, int bytes)
    {
        var id = Rlgl.LoadVertexBuffer(null, bytes, true);
        Rlgl.SetVertexAttribute(attribute, components, type, normalised, 0, 0);
        Rlgl.EnableVertexAttribute(attribute);
        return id;
    }
}
