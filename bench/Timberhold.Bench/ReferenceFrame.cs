using Raylib_cs;
using Timberhold.Desktop;
using static Raylib_cs.Raylib;

namespace Timberhold.Bench;

/// <summary>
/// The cheapest drawing found of a game frame's picture: the world instances the game submitted,
/// with its meshes and shading, in one instanced call per mesh, and nothing else (no simulation,
/// no gathering), with or without the frame's 2D layer as it went out (<see cref="InterfaceReference"/>).
/// The game's frame is measured against it.
/// </summary>
internal sealed class ReferenceFrame : IDisposable
{
    private readonly WorldShader shader = new();
    private readonly InterfaceReference interfaceLayer = new();
    private Material material;

    public ReferenceFrame()
    {
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
    }

    /// <param name="beforeShowing">Called once all is drawn, before the frame is shown (to read it back).</param>
    public void Draw(WorldRenderer.WorldSubmission frame, InterfaceSubmission? layer, Action? beforeShowing = null)
    {
        BeginDrawing();
        ClearBackground(WorldRenderer.ToRaylib(frame.Sky));
        Rlgl.SetClipPlanes(frame.NearPlane, frame.FarPlane);
        BeginMode3D(frame.View);
        shader.SetFrame(frame.Lighting, frame.View.Position, frame.Time);
        foreach (var batch in frame.Batches)
        {
            shader.SetFadeToRim(batch.FadeToRim);
            DrawMeshInstanced(batch.Mesh, material, batch.Transforms, batch.Transforms.Length);
        }
        EndMode3D();
        if (layer is not null) interfaceLayer.Draw(layer);
        beforeShowing?.Invoke();
        EndDrawing();
    }

    // Unloads the shader with it; the meshes belong to the game's renderer.
    public void Dispose()
    {
        interfaceLayer.Dispose();
        UnloadMaterial(material);
    }
}
