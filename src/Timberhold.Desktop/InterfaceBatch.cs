using System.Runtime.InteropServices;
using Raylib_cs;

namespace Timberhold.Desktop;

/// <summary>
/// A raylib batch of the 2D layer's own, so that its GL draw calls can be counted: raylib issues one
/// call per entry of a batch when it flushes it, and opens a new entry at every change of texture
/// or primitive. Room for this many quads a frame holds any of the game's panels in one flush.
/// </summary>
internal sealed unsafe class InterfaceBatch : IDisposable
{
    private const int Quads = 4096;
    private readonly RenderBatch* batch;

    public InterfaceBatch()
    {
        batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, Quads);
    }

    /// <summary>GL draw calls of the 2D layer in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>For measurements: the next frame's layer is copied as it goes out (<see cref="Captured"/>).</summary>
    public bool CaptureNext { get; set; }

    /// <summary>The last layer copied, its vertices gathered by texture: what the cheapest drawing of it would upload.</summary>
    public InterfaceSubmission? Captured { get; private set; }

    /// <summary>What was drawn before goes out on its own; what follows fills this batch.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetRenderBatchActive(batch);
    }

    /// <summary>Draws the layer and goes back to raylib's own batch.</summary>
    public void End()
    {
        var vertices = 0;
        for (var i = 0; i < batch->DrawCounter; i++) vertices += batch->Draws[i].VertexCount;
        DrawCalls = vertices > 0 ? batch->DrawCounter : 0;
        if (CaptureNext)
        {
            CaptureNext = false;
            Captured = InterfaceSubmission.Copy(batch);
        }
        Rlgl.SetRenderBatchActive(null);
    }

    public void Dispose()
    {
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
    }
}
