using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PlatformCamera = Timberhold.Engine.Drawing.Camera;

namespace Timberhold.Desktop;

/// <summary>
/// Draws every active object's shapes from the scene's camera. Shapes of one mesh and one colour
/// are gathered into a batch and drawn with one instanced call, so a forest of a thousand trees
/// costs as many calls as one tree.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Colour DaySky = new(178, 205, 222);
    private static readonly Colour NightSky = new(22, 28, 46);
    private static readonly Vector3 DayAmbient = new(0.40f, 0.42f, 0.48f);
    private static readonly Vector3 NightAmbient = new(0.12f, 0.14f, 0.22f);
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    private static readonly Colour ArrowShaft = new(196, 160, 104);
    private static readonly Colour ArrowHead = new(120, 124, 130);
    private static readonly Colour ArrowFletching = new(186, 52, 44);
    private const float FogStart = 14f;
    private const float FogEnd = 60f;

    private readonly WorldShader shader;
    private Material material;
    private readonly Mesh[] meshes = new Mesh[4];
    private readonly Dictionary<(MeshKind Mesh, Colour Colour), Batch> batches = new();
    private readonly List<Batch> drawOrder = new();

    public WorldRenderer()
    {
        shader = new WorldShader();
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
        meshes[(int)MeshKind.Box] = GenMeshCube(1f, 1f, 1f);
        meshes[(int)MeshKind.Sphere] = LowPolyMeshes.Sphere(rings: 6, sides: 10);
        meshes[(int)MeshKind.Cylinder] = LowPolyMeshes.Cylinder(sides: 10);
        meshes[(int)MeshKind.Cone] = LowPolyMeshes.Cone(sides: 8);
    }

    private enum MeshKind
    {
        Box,
        Sphere,
        Cylinder,
        Cone,
    }

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>The view of the last frame; null when the scene has no active camera.</summary>
    public Camera3D? View { get; private set; }

    /// <summary>The sky's colour for the scene's daylight; the fog fades into it.</summary>
    public Colour SkyColour { get; private set; } = DaySky;

    public void Draw(Scene scene)
    {
        DrawCalls = 0;
        var lighting = LightingOf(scene);
        ClearBackground(ToRaylib(SkyColour));
        var camera = ActiveCamera(scene);
        if (camera is null)
        {
            View = null;
            return;
        }
        var eye = camera.Placement.Position;
        var view = new Camera3D(eye, eye + camera.Placement.Forward, camera.Placement.Up, camera.FieldOfView, CameraProjection.Perspective);
        View = view;

        Gather(scene);
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        BeginMode3D(view);
        shader.SetLighting(lighting, eye);
        // Opaque batches first, so translucent ones blend over what stands behind them.
        foreach (var batch in drawOrder)
            if (batch.Colour.A == 255) DrawBatch(batch);
        foreach (var batch in drawOrder)
            if (batch.Colour.A < 255) DrawBatch(batch);
        EndMode3D();
    }

    public void Dispose()
    {
        foreach (var mesh in meshes) UnloadMesh(mesh);
        // Unloads the world shader with it.
        UnloadMaterial(material);
    }

    private void DrawBatch(Batch batch)
    {
        if (batch.Count == 0) return;
        material.Maps[(int)MaterialMapIndex.Diffuse].Color = ToRaylib(batch.Colour);
        fixed (Matrix4x4* transforms = batch.Transforms)
            DrawMeshInstanced(meshes[(int)batch.Mesh], material, transforms, batch.Count);
        DrawCalls++;
    }

    private void Gather(Scene scene)
    {
        foreach (var batch in drawOrder) batch.Count = 0;
        foreach (var sceneObject in scene.Objects)
        {
            if (!sceneObject.IsActiveInHierarchy || sceneObject.IsDestroyed) continue;
            Matrix4x4? world = null;
            foreach (var component in sceneObject.Components)
            {
                if (component is not Shape shape) continue;
                world ??= sceneObject.Placement.WorldMatrix;
                Add(shape, world.Value);
            }
        }
        foreach (var flight in scene.System<ArrowFlights>().InFlight) AddArrow(flight, scene.Clock.Now);
    }

    /// <summary>An arrow in the air: a shaft behind its tip, laid along its flight.</summary>
    private void AddArrow(ArrowFlight flight, double now)
    {
        var direction = flight.Direction;
        var tip = flight.PositionAt(now);
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        var turn = axis.LengthSquared() < 1e-8f
            ? (direction.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(direction.Y, -1f, 1f)));
        var rotation = Matrix4x4.CreateFromQuaternion(turn);
        Add(MeshKind.Cylinder, ArrowShaft, Matrix4x4.CreateScale(0.025f, 0.75f, 0.025f) * rotation * Matrix4x4.CreateTranslation(tip - direction * 0.4f));
        Add(MeshKind.Cone, ArrowHead, Matrix4x4.CreateScale(0.06f, 0.1f, 0.06f) * rotation * Matrix4x4.CreateTranslation(tip - direction * 0.03f));
        Add(MeshKind.Box, ArrowFletching, Matrix4x4.CreateScale(0.07f, 0.12f, 0.01f) * rotation * Matrix4x4.CreateTranslation(tip - direction * 0.7f));
    }

    private void Add(Shape shape, Matrix4x4 world)
    {
        var placed = Matrix4x4.CreateTranslation(shape.Offset) * world;
        var size = shape.Size;
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                Add(MeshKind.Box, shape.Colour, Matrix4x4.CreateScale(size) * placed);
                break;
            case ShapeKind.Sphere:
                Add(MeshKind.Sphere, shape.Colour, Matrix4x4.CreateScale(size) * placed);
                break;
            case ShapeKind.Cylinder:
                Add(MeshKind.Cylinder, shape.Colour, Matrix4x4.CreateScale(size) * placed);
                break;
            case ShapeKind.Cone:
                Add(MeshKind.Cone, shape.Colour, Matrix4x4.CreateScale(size) * placed);
                break;
            case ShapeKind.Capsule:
                // A cylinder between two spheres: the ends stay round however tall the capsule is.
                var diameter = MathF.Min(size.X, size.Z);
                var shaft = MathF.Max(0f, size.Y - diameter);
                Add(MeshKind.Cylinder, shape.Colour, Matrix4x4.CreateScale(size.X, shaft, size.Z) * placed);
                var cap = Matrix4x4.CreateScale(size.X, diameter, size.Z);
                Add(MeshKind.Sphere, shape.Colour, cap * Matrix4x4.CreateTranslation(0f, shaft / 2f, 0f) * placed);
                Add(MeshKind.Sphere, shape.Colour, cap * Matrix4x4.CreateTranslation(0f, -shaft / 2f, 0f) * placed);
                break;
        }
    }

    private void Add(MeshKind mesh, Colour colour, Matrix4x4 transform)
    {
        if (!batches.TryGetValue((mesh, colour), out var batch))
        {
            batch = new Batch(mesh, colour);
            batches[(mesh, colour)] = batch;
            drawOrder.Add(batch);
        }
        // raylib reads matrices column by column; System.Numerics stores them row by row.
        batch.Append(Matrix4x4.Transpose(transform));
    }

    private Lighting LightingOf(Scene scene)
    {
        Light? sun = null;
        foreach (var light in scene.FindAll<Light>())
        {
            sun = light;
            break;
        }
        var direction = sun is null ? DefaultSunDirection : Vector3.Normalize(sun.Placement.Forward);
        var brightness = sun?.Intensity ?? 1f;
        var daylight = Math.Clamp(brightness, 0f, 1f);
        SkyColour = Colour.Lerp(NightSky, DaySky, daylight);
        var sunColour = ToVector(sun?.Colour ?? Colour.White) * Math.Clamp(brightness, 0f, 1.5f) * 0.75f;
        var ambient = Vector3.Lerp(NightAmbient, DayAmbient, daylight);
        return new Lighting(direction, sunColour, ambient, ToVector(SkyColour), FogStart, FogEnd);
    }

    private static PlatformCamera? ActiveCamera(Scene scene)
    {
        PlatformCamera? best = null;
        foreach (var camera in scene.FindAll<PlatformCamera>())
            if (best is null || camera.Priority > best.Priority) best = camera;
        return best;
    }

    internal static Color ToRaylib(Colour colour) => new(colour.R, colour.G, colour.B, colour.A);

    private static Vector3 ToVector(Colour colour) => new(colour.R / 255f, colour.G / 255f, colour.B / 255f);

    private sealed class Batch(MeshKind mesh, Colour colour)
    {
        public MeshKind Mesh { get; } = mesh;
        public Colour Colour { get; } = colour;
        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[16];
        public int Count { get; set; }

        public void Append(Matrix4x4 transform)
        {
            if (Count == Transforms.Length)
            {
                var grown = new Matrix4x4[Count * 2];
                Array.Copy(Transforms, grown, Count);
                Transforms = grown;
            }
            Transforms[Count++] = transform;
        }
    }
}
