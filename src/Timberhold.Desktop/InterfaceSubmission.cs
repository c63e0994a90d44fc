using Raylib_cs;

namespace Timberhold.Desktop;

/// <summary>
/// A copy of one frame's 2D layer as raylib's batch held it, each texture's quads gathered
/// together, for measurements against the cheapest drawing of the same layer: one upload and one
/// draw call per texture.
/// </summary>
internal sealed class InterfaceSubmission
{

    /// <summary>Per vertex: position (3 floats), texture coordinate (2 floats), colour (4 bytes).</summary>
    public required float[] Positions { get; init; }

    public required float[] TexCoords { get; init; }

    public required byte[] Colours { get; init; }

    /// <summary>The quads of each texture, in the order they lie in the arrays.</summary>
    public required List<(uint Texture, int FirstQuad, int Quads)> Runs { get; init; }

    /// <summary>The batch's entries that were not quads (raylib's lines and triangles), which the copy leaves out.</summary>
    public required int LeftOut { get; init; }

    public int QuadCount => Positions.Length / 12;

    internal static unsafe InterfaceSubmission Copy(RenderBatch* batch)
    {
        var buffer = batch->VertexBuffer[batch->CurrentBuffer];
        var byTexture = new SortedDictionary<uint, List<(int Offset, int Count)>>();
        var offset = 0;
        var leftOut = 0;
        for (var i = 0; i < batch->DrawCounter; i++)
        {
            var draw = batch->Draws[i];
            if (draw.VertexCount > 0)
            {
                if (draw.Mode == DrawMode.Quads)
                {
                    if (!byTexture.TryGetValue(draw.TextureId, out var ranges)) byTexture[draw.TextureId] = ranges = new();
                    ranges.Add((offset, draw.VertexCount));
                }
                else
                {
                    leftOut++;
                }
            }
            offset += draw.VertexCount + draw.VertexAlignment;
        }
        var vertices = byTexture.Values.Sum(ranges => ranges.Sum(range => range.Count));
        var positions = new float[vertices * 3];
        var texCoords = new float[vertices * 2];
        var colours = new byte[vertices * 4];
        var runs = new List<(uint, int, int)>();
        var at = 0;
        foreach (var (texture, ranges) in byTexture)
        {
            var first = at;
            foreach (var (from, count) in ranges)
            {
                new ReadOnlySpan<float>(buffer.Vertices + from * 3, count * 3).CopyTo(positions.AsSpan(at * 3));
                new ReadOnlySpan<float>(buffer.TexCoords + from * 2, count * 2).CopyTo(texCoords.AsSpan(at * 2));
                new ReadOnlySpan<byte>(buffer.Colors + from * 4, count * 4).CopyTo(colours.AsSpan(at * 4));
                at += count;
            }
            runs.Add((texture, first / 4, (at - first) / 4));
        }
        return new InterfaceSubmission { Positions = positions, TexCoords = texCoords, Colours = colours, Runs = runs, LeftOut = leftOut };
    }
}
