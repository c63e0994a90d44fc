using Raylib_cs;
using Timberhold.Desktop;
using static Raylib_cs.Raylib;

namespace Timberhold.Bench;

/// <summary>
/// A game frame's picture drawn from what the game submitted and nothing else (no simulation, no
/// gathering): the world instances with their meshes and shading, with or without the frame's 2D
/// layer as it went out (<see cref="InterfaceReference"/>). In the game's own steps (the opaque
/// instances that stand still, a flush, the rest, a flush, the 2D layer) it is the cheapest drawing
/// found, since a software rasteriser draws each step while the next is sent; else in one unflushed
/// instanced call per mesh.
/// </summary>
internal sealed unsafe class ReferenceFrame : IDisposable
{
    private readonly WorldShader shader = new();
    private readonly InterfaceReference interfaceLayer = new();
    private Material material;

    public ReferenceFrame()
    {
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <param name="inSteps">In the game's steps, flushed where the game flushes; else in one call per mesh.</param>
    /// <param name="beforeShowing">Called once all is drawn, before the frame is shown (to read it back).</param>
    public void Draw(WorldRenderer.WorldSubmission frame, InterfaceSubmission? layer, bool inSteps = false, Action? beforeShowing = null)
    {
        BeginDrawing();
        ClearBackground(WorldRenderer.ToRaylib(frame.Sky));
        Rlgl.SetClipPlanes(frame.NearPlane, frame.FarPlane);
        BeginMode3D(frame.View);
        shader.SetFrame(frame.Lighting, frame.View.Position, frame.Time);
        if (inSteps)
        {
            foreach (var batch in frame.Batches) DrawInstances(batch, 0, batch.StillCount);
            GLFlush.Now();
            foreach (var batch in frame.Batches) DrawInstances(batch, batch.StillCount, batch.Transforms.Length);
        }
        else
        {
            foreach (var batch in frame.Batches) DrawInstances(batch, 0, batch.Transforms.Length);
        }
        EndMode3D();
        if (inSteps)
        {
            Rlgl.DrawRenderBatchActive();
            GLFlush.Now();
        }
        if (layer is not null) interfaceLayer.Draw(layer);
        beforeShowing?.Invoke();
        EndDrawing();
    }

    private void DrawInstances(WorldRenderer.SubmittedBatch batch, int first, int end)
    {
        if (end <= first) return;
        shader.SetFadeToRim(batch.FadeToRim);
        fixed (System.Numerics.Matrix4x4* transforms = batch.Transforms)
            DrawMeshInstanced(batch.Mesh, material, transforms + first, end - first);
    }

    // Unloads the shader with it; the meshes belong to the game's renderer.
    public void Dispose()
    {
        interfaceLayer.Dispose();
        UnloadMaterial(material);
    }
}
