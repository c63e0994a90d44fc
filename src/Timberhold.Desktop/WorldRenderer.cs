using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using PlatformCamera = Timberhold.Engine.Drawing.Camera;

namespace Timberhold.Desktop;

/// <summary>
/// Draws the scene's shapes from its camera in at most three instanced calls per mesh (what stands
/// still, what moves, what is translucent): each instance carries its own colour, so a forest of a
/// thousand trees of many colours costs as many calls as one tree. Static shapes are gathered once, again only
/// when one of them changes; moving ones are drawn at their placement blended between physics
/// steps. What lies outside the view is not submitted, and far round shapes use coarser meshes.
/// </summary>
internal sealed unsafe class WorldRenderer : IDisposable
{
    private static readonly Colour DaySky = new(178, 205, 222);
    private static readonly Colour NightSky = new(52, 64, 96);
    private static readonly Vector3 DayAmbient = new(0.40f, 0.42f, 0.48f);

    /// <summary>
    /// Night keeps the camp readable: a blue ambient and a moon opposite the sun light the ground
    /// enough that a zombie's dark clothes stand out against it, while the whole stays dim and cold.
    /// </summary>
    private static readonly Vector3 NightAmbient = new(0.30f, 0.33f, 0.46f);
    private static readonly Vector3 MoonLight = new(0.32f, 0.38f, 0.55f);
    private static readonly Vector3 DefaultSunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    private static readonly Colour ArrowShaft = new(196, 160, 104);
    private static readonly Colour ArrowHead = new(120, 124, 130);
    private static readonly Colour ArrowFletching = new(186, 52, 44);
    private static readonly Colour LandingFlash = new(255, 238, 190);
    private static readonly Colour LandingDust = new(150, 132, 104);
    private const float FogStart = 14f;
    private const float FogEnd = 60f;

    /// <summary>
    /// Beyond this distance round shapes are drawn with fewer sides: there the fog has begun and a
    /// zombie's head is a few pixels, so the facets cannot be told apart.
    /// </summary>
    private const float CoarseDistance = 30f;

    /// <summary>How long an arrow's landing flashes, of the seconds its dust hangs in the air.</summary>
    private const float FlashSeconds = 0.12f;

    /// <summary>Where the dust puffs go from a landing, about the way back along the arrow.</summary>
    private static readonly Vector3[] DustSpread =
    [
        new(0.5f, 0.6f, 0f), new(-0.5f, 0.5f, 0.2f), new(0.1f, 0.7f, -0.5f), new(-0.2f, 0.3f, 0.6f), new(0.3f, 0.9f, 0.3f),
    ];

    private WorldShader shader = null!;
    private Material material;

    /// <summary>The shader and the meshes are on the GPU: made at the first drawing, so that a renderer can gather its statics before the window opens.</summary>
    private bool loaded;
    private readonly Mesh[] meshes = new Mesh[MeshKinds];
    private readonly Batch[] opaque = new Batch[MeshKinds];
    private readonly Batch[] translucent = new Batch[MeshKinds];

    /// <summary>The moving shapes' instances, gathered beside the main thread while what stands still goes out.</summary>
    private readonly Batch[] movingOpaque = new Batch[MeshKinds];
    private readonly Batch[] movingTranslucent = new Batch[MeshKinds];
    private readonly FrameWorker gathering;
    private Scene? gatheringScene;
    private readonly List<Instance> statics = new();
    private readonly StillCulling stillCulling = new();
    private readonly Plane[] frustum = new Plane[6];
    private Scene? gatheredScene;
    private int gatheredVersion = -1;
    private Vector3 eye;
    private Lighting lastLighting;
    private float lastTime;
    private (float Near, float Far) lastClip;

    public WorldRenderer()
    {
        for (var i = 0; i < MeshKinds; i++)
        {
            opaque[i] = new Batch();
            translucent[i] = new Batch();
            movingOpaque[i] = new Batch();
            movingTranslucent[i] = new Batch();
        }
        gathering = new FrameWorker("Moving shapes", GatherMoving);
    }

    /// <summary>
    /// Places what stands still in <paramref name="scene"/> for its first drawing: work on the scene
    /// alone, which needs no window (a start does it while the window is still being asked for).
    /// </summary>
    public void Prepare(Scene scene) => GatherStatics(scene, scene.System<DrawingIndex>());

    private void Load()
    {
        loaded = true;
        shader = new WorldShader();
        material = LoadMaterialDefault();
        material.Shader = shader.Shader;
        meshes[(int)MeshKind.Box] = LowPolyMeshes.Box();
        meshes[(int)MeshKind.Sphere] = LowPolyMeshes.Sphere(rings: 6, sides: 10);
        meshes[(int)MeshKind.Cylinder] = LowPolyMeshes.Cylinder(sides: 10);
        meshes[(int)MeshKind.Cone] = LowPolyMeshes.Cone(sides: 8);
        meshes[(int)MeshKind.Shadow] = LowPolyMeshes.Disc(sides: 12);
        meshes[(int)MeshKind.CoarseSphere] = LowPolyMeshes.Sphere(rings: 4, sides: 6);
        meshes[(int)MeshKind.CoarseCylinder] = LowPolyMeshes.Cylinder(sides: 6);
        meshes[(int)MeshKind.CoarseCone] = LowPolyMeshes.Cone(sides: 5);
    }

    private const int MeshKinds = 8;

    private enum MeshKind
    {
        Box,
        Sphere,
        Cylinder,
        Cone,
        Shadow,
        CoarseSphere,
        CoarseCylinder,
        CoarseCone,
    }

    /// <summary>Instanced draw calls of the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Instances submitted in the last frame, after culling.</summary>
    public int Instances { get; private set; }

    /// <summary>Bytes the last frame's gathering of the moving shapes allocated on its worker.</summary>
    public long GatheringBytes { get; private set; }

    /// <summary>The view of the last frame; null when the scene has no active camera.</summary>
    public Camera3D? View { get; private set; }

    /// <summary>The sky's colour for the scene's daylight; the fog fades into it.</summary>
    public Colour SkyColour { get; private set; } = DaySky;

    public void Draw(Scene scene)
    {
        if (!loaded) Load();
        DrawCalls = 0;
        Instances = 0;
        GatheringBytes = 0;
        var index = scene.System<DrawingIndex>();
        var lighting = LightingOf(index);
        ClearBackground(ToRaylib(SkyColour));
        var camera = ActiveCamera(index);
        if (camera is null)
        {
            View = null;
            return;
        }
        var (eyePosition, look) = (camera.Placement.Position, camera.Placement.Rotation);
        eye = eyePosition;
        var forward = Vector3.Transform(Vector3.UnitZ, look);
        var up = Vector3.Transform(Vector3.UnitY, look);
        var view = new Camera3D(eye, eye + forward, up, camera.FieldOfView, CameraProjection.Perspective);
        View = view;
        SetFrustum(camera, forward, up);

        if (gatheredScene != scene || gatheredVersion != index.StaticVersion) GatherStatics(scene, index);
        foreach (var batch in opaque) batch.Count = 0;
        foreach (var batch in translucent) batch.Count = 0;
        foreach (var batch in movingOpaque) batch.Count = 0;
        foreach (var batch in movingTranslucent) batch.Count = 0;
        foreach (var i in stillCulling.Cull(frustum)) SubmitSeen(statics[i], opaque, translucent);
        var now = scene.Clock.Now;
        (lastLighting, lastTime, lastClip) = (lighting, (float)now, (camera.NearPlane, camera.FarPlane));
        Rlgl.SetClipPlanes(camera.NearPlane, camera.FarPlane);
        BeginMode3D(view);
        shader.SetFrame(lighting, eye, (float)now);
        shader.SetFadeToRim(false);
        // The moving shapes are posed and gathered on the worker while what stands still and is
        // opaque goes out, and the rasteriser draws that while the moving ones are sent; depth keeps
        // the picture the same whichever opaque instance comes first.
        gatheringScene = scene;
        gathering.Start();
        try
        {
            for (var i = 0; i < MeshKinds; i++) DrawBatch((MeshKind)i, opaque[i]);
            GLFlush.Now();
        }
        finally
        {
            gathering.Finish();
            GatheringBytes = gathering.BytesLastRun;
        }
        for (var i = 0; i < MeshKinds; i++)
        {
            DrawBatch((MeshKind)i, movingOpaque[i]);
            translucent[i].Append(movingTranslucent[i]);
        }
        // Translucent batches after every opaque one, so they blend over what stands behind them.
        for (var i = 0; i < MeshKinds; i++)
        {
            if (i == (int)MeshKind.Shadow) shader.SetFadeToRim(true);
            DrawBatch((MeshKind)i, translucent[i]);
            if (i == (int)MeshKind.Shadow) shader.SetFadeToRim(false);
        }
        EndMode3D();
    }

    /// <summary>
    /// A copy of what the last frame submitted, for measurements against the cheapest drawing of
    /// the same picture; null when it drew no world.
    /// </summary>
    internal WorldSubmission? CopyLastSubmission()
    {
        if (View is not { } view) return null;
        var batches = new List<SubmittedBatch>();
        for (var i = 0; i < MeshKinds; i++)
            if (opaque[i].Count + movingOpaque[i].Count > 0)
                batches.Add(new SubmittedBatch(meshes[i], [.. opaque[i].Transforms.AsSpan(0, opaque[i].Count), .. movingOpaque[i].Transforms.AsSpan(0, movingOpaque[i].Count)], false, opaque[i].Count));
        for (var i = 0; i < MeshKinds; i++)
            if (translucent[i].Count > 0) batches.Add(new SubmittedBatch(meshes[i], translucent[i].Transforms[..translucent[i].Count], i == (int)MeshKind.Shadow, 0));
        return new WorldSubmission(view, SkyColour, lastLighting, lastTime, lastClip.Near, lastClip.Far, batches);
    }

    public void Dispose()
    {
        gathering.Dispose();
        if (!loaded) return;
        foreach (var mesh in meshes) UnloadMesh(mesh);
        // Unloads the world shader with it.
        UnloadMaterial(material);
    }

    private void DrawBatch(MeshKind mesh, Batch batch)
    {
        if (batch.Count == 0) return;
        fixed (Matrix4x4* transforms = batch.Transforms)
            DrawMeshInstanced(meshes[(int)mesh], material, transforms, batch.Count);
        DrawCalls++;
        Instances += batch.Count;
    }

    private void GatherStatics(Scene scene, DrawingIndex index)
    {
        gatheredScene = scene;
        gatheredVersion = index.StaticVersion;
        statics.Clear();
        foreach (var shape in index.Statics)
        {
            var owner = shape.Owner;
            if (!owner.IsActiveInHierarchy || owner.IsDestroyed) continue;
            AddShape(shape, owner.Placement.WorldMatrix, statics);
        }
        var spheres = new (Vector3, float)[statics.Count];
        for (var i = 0; i < statics.Count; i++) spheres[i] = (statics[i].Centre, statics[i].Radius);
        stillCulling.Build(spheres);
    }

    /// <summary>What stands still, gathered by <see cref="Prepare"/> or the last drawing, for culling.</summary>
    internal StillCulling StillCulling => stillCulling;

    /// <summary>On the worker: the moving shapes posed for this moment and their instances submitted, the arrows' with them.</summary>
    private void GatherMoving()
    {
        var scene = gatheringScene!;
        scene.System<AnimationSystem>().PoseAll();
        var index = scene.System<DrawingIndex>();
        SceneObject? owner = null;
        var world = Matrix4x4.Identity;
        foreach (var shape in index.Moving)
        {
            var shapeOwner = shape.Owner;
            if (!shapeOwner.IsActiveInHierarchy || shapeOwner.IsDestroyed) continue;
            // A part's shapes sit side by side in the index: place the part once for all of them.
            if (shapeOwner != owner)
            {
                owner = shapeOwner;
                world = owner.Placement.DrawnMatrix;
            }
            AddShape(shape, world, null);
        }
        var arrows = scene.System<ArrowFlights>();
        var now = scene.Clock.Now;
        foreach (var flight in arrows.InFlight) AddArrow(flight, now);
        foreach (var landing in arrows.Landings) AddLanding(landing, (float)(now - landing.LandedAt));
    }

    /// <summary>The shape's instances, kept in the list or, without one, submitted at once with the moving ones.</summary>
    private void AddShape(Shape shape, Matrix4x4 world, List<Instance>? into)
    {
        var placed = Matrix4x4.CreateTranslation(shape.Offset) * world;
        var size = shape.Size;
        var (colour, sway, glow) = (shape.Colour, shape.Sway, shape.Glow);
        switch (shape.Kind)
        {
            case ShapeKind.Box:
                Add(into, MeshKind.Box, Matrix4x4.CreateScale(size) * placed, colour, sway, glow);
                break;
            case ShapeKind.Sphere:
                Add(into, MeshKind.Sphere, Matrix4x4.CreateScale(size) * placed, colour, sway, glow);
                break;
            case ShapeKind.Cylinder:
                Add(into, MeshKind.Cylinder, Matrix4x4.CreateScale(size) * placed, colour, sway, glow);
                break;
            case ShapeKind.Cone:
                Add(into, MeshKind.Cone, Matrix4x4.CreateScale(size) * placed, colour, sway, glow);
                break;
            case ShapeKind.Capsule:
                // A cylinder between two spheres: the ends stay round however tall the capsule is.
                var diameter = MathF.Min(size.X, size.Z);
                var shaft = MathF.Max(0f, size.Y - diameter);
                Add(into, MeshKind.Cylinder, Matrix4x4.CreateScale(size.X, shaft, size.Z) * placed, colour, sway, glow);
                var cap = Matrix4x4.CreateScale(size.X, diameter, size.Z);
                Add(into, MeshKind.Sphere, cap * Matrix4x4.CreateTranslation(0f, shaft / 2f, 0f) * placed, colour, sway, glow);
                Add(into, MeshKind.Sphere, cap * Matrix4x4.CreateTranslation(0f, -shaft / 2f, 0f) * placed, colour, sway, glow);
                break;
            case ShapeKind.Shadow:
                // Flat on the ground however its object leans or falls.
                Add(into, MeshKind.Shadow, Matrix4x4.CreateScale(size.X, 1f, size.Z) * Matrix4x4.CreateTranslation(placed.Translation), colour, 0f);
                break;
        }
    }

    private void Add(List<Instance>? into, MeshKind mesh, Matrix4x4 transform, Colour colour, float sway, float glow = 0f)
    {
        var instance = new Instance(WorldShader.Instance(transform, colour, sway, glow), transform.Translation, BoundingRadius(transform, sway), mesh, colour.A < 255);
        if (into is null) Submit(instance, movingOpaque, movingTranslucent);
        else into.Add(instance);
    }

    /// <summary>Into its batch if any of it can be seen, with fewer sides when far away.</summary>
    private void Submit(in Instance instance, Batch[] opaqueBatches, Batch[] translucentBatches)
    {
        if (StillCulling.IsVisible(frustum, instance.Centre, instance.Radius)) SubmitSeen(instance, opaqueBatches, translucentBatches);
    }

    private void SubmitSeen(in Instance instance, Batch[] opaqueBatches, Batch[] translucentBatches)
    {
        var mesh = instance.Mesh;
        if (Vector3.DistanceSquared(instance.Centre, eye) > CoarseDistance * CoarseDistance) mesh = Coarse(mesh);
        (instance.IsTranslucent ? translucentBatches : opaqueBatches)[(int)mesh].Append(instance.Transform);
    }

    private static MeshKind Coarse(MeshKind mesh) => mesh switch
    {
        MeshKind.Sphere => MeshKind.CoarseSphere,
        MeshKind.Cylinder => MeshKind.CoarseCylinder,
        MeshKind.Cone => MeshKind.CoarseCone,
        _ => mesh,
    };

    /// <summary>
    /// Half the diagonal of the unit box the transform stretches, which holds every unit mesh
    /// here; swaying shapes get the wind's reach on top.
    /// </summary>
    private static float BoundingRadius(Matrix4x4 transform, float sway)
    {
        var axes = new Vector3(transform.M11, transform.M12, transform.M13).LengthSquared()
            + new Vector3(transform.M21, transform.M22, transform.M23).LengthSquared()
            + new Vector3(transform.M31, transform.M32, transform.M33).LengthSquared();
        return 0.5f * MathF.Sqrt(axes) + sway;
    }

    private void SetFrustum(PlatformCamera camera, Vector3 forward, Vector3 up)
    {
        var aspect = GetScreenHeight() > 0 ? (float)GetScreenWidth() / GetScreenHeight() : 16f / 9f;
        FrustumOf(eye, forward, up, camera.FieldOfView, aspect, camera.NearPlane, camera.FarPlane, frustum);
    }

    /// <summary>The six planes of a perspective view, facing in.</summary>
    internal static void FrustumOf(Vector3 eye, Vector3 forward, Vector3 up, float fieldOfView, float aspect, float near, float far, Span<Plane> frustum)
    {
        var m = Matrix4x4.CreateLookAt(eye, eye + forward, up)
            * Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, near, far);
        // The clip-space planes read off the matrix's columns (x, y within w; z within 0 and w).
        frustum[0] = Plane.Normalize(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41));
        frustum[1] = Plane.Normalize(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41));
        frustum[2] = Plane.Normalize(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42));
        frustum[3] = Plane.Normalize(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42));
        frustum[4] = Plane.Normalize(new Plane(m.M13, m.M23, m.M33, m.M43));
        frustum[5] = Plane.Normalize(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43));
    }

    /// <summary>An arrow in the air: a shaft behind its tip, laid along its flight.</summary>
    private void AddArrow(ArrowFlight flight, double now)
    {
        var direction = flight.Direction;
        var tip = flight.PositionAt(now);
        var rotation = Matrix4x4.CreateFromQuaternion(AlongY(direction));
        Add(null, MeshKind.Cylinder, Matrix4x4.CreateScale(0.025f, 0.75f, 0.025f) * rotation * Matrix4x4.CreateTranslation(tip - direction * 0.4f), ArrowShaft, 0f);
        Add(null, MeshKind.Cone, Matrix4x4.CreateScale(0.06f, 0.1f, 0.06f) * rotation * Matrix4x4.CreateTranslation(tip - direction * 0.03f), ArrowHead, 0f);
        Add(null, MeshKind.Box, Matrix4x4.CreateScale(0.07f, 0.12f, 0.01f) * rotation * Matrix4x4.CreateTranslation(tip - direction * 0.7f), ArrowFletching, 0f);
    }

    /// <summary>Where an arrow landed: a brief flash, then puffs of dust that rise, spread and fade.</summary>
    private void AddLanding(ArrowLanding landing, float age)
    {
        if (age < FlashSeconds)
        {
            var flash = 1f - age / FlashSeconds;
            Add(null, MeshKind.Sphere, Matrix4x4.CreateScale(0.1f + 0.25f * flash) * Matrix4x4.CreateTranslation(landing.At),
                LandingFlash.WithAlpha((byte)(230f * flash)), 0f);
        }
        var spread = age / ArrowFlights.LandingSeconds;
        var back = -landing.Direction;
        foreach (var puff in DustSpread)
        {
            var way = Vector3.Normalize(back + puff);
            var at = landing.At + way * (0.08f + 0.45f * spread) + new Vector3(0f, 0.25f * spread, 0f);
            Add(null, MeshKind.Sphere, Matrix4x4.CreateScale(0.07f + 0.2f * spread) * Matrix4x4.CreateTranslation(at),
                LandingDust.WithAlpha((byte)(170f * (1f - spread))), 0f);
        }
    }

    private static Quaternion AlongY(Vector3 direction)
    {
        var axis = Vector3.Cross(Vector3.UnitY, direction);
        return axis.LengthSquared() < 1e-8f
            ? (direction.Y > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI))
            : Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(direction.Y, -1f, 1f)));
    }

    private Lighting LightingOf(DrawingIndex index)
    {
        Light? sun = null;
        foreach (var light in index.Lights)
        {
            if (!light.Owner.IsActiveInHierarchy) continue;
            sun = light;
            break;
        }
        var direction = sun is null ? DefaultSunDirection : Vector3.Normalize(sun.Placement.Forward);
        var brightness = sun?.Intensity ?? 1f;
        var daylight = Math.Clamp(brightness, 0f, 1f);
        SkyColour = Colour.Lerp(NightSky, DaySky, daylight);
        var sunColour = ToVector(sun?.Colour ?? Colour.White) * Math.Clamp(brightness, 0f, 1.5f) * 0.75f;
        var ambient = Vector3.Lerp(NightAmbient, DayAmbient, daylight);
        // The moon stands opposite the sun: once the sun is down it rises and takes over the one light.
        var moonHeight = Math.Clamp(direction.Y, 0f, 1f);
        if (moonHeight > 0f)
        {
            direction = -direction;
            sunColour = MoonLight * MathF.Sqrt(moonHeight);
        }
        return new Lighting(direction, sunColour, ambient, ToVector(SkyColour), FogStart, FogEnd, 1f - daylight);
    }

    private static PlatformCamera? ActiveCamera(DrawingIndex index)
    {
        PlatformCamera? best = null;
        foreach (var camera in index.Cameras)
            if (camera.Owner.IsActiveInHierarchy && (best is null || camera.Priority > best.Priority)) best = camera;
        return best;
    }

    internal static Color ToRaylib(Colour colour) => new(colour.R, colour.G, colour.B, colour.A);

    private static Vector3 ToVector(Colour colour) => new(colour.R / 255f, colour.G / 255f, colour.B / 255f);

    /// <summary>
    /// One mesh's instances of a frame, as one instanced call would draw them: the mesh and the
    /// instances' packed transforms, of which the first <paramref name="StillCount"/> (opaque, standing
    /// still) went out while the moving shapes were gathered. The frame drew the batches' first parts,
    /// flushed, then the rest in the same order.
    /// </summary>
    internal sealed record SubmittedBatch(Mesh Mesh, Matrix4x4[] Transforms, bool FadeToRim, int StillCount);

    /// <summary>Everything a frame's world needed: its view, light, the wind's time and its calls.</summary>
    internal sealed record WorldSubmission(
        Camera3D View, Colour Sky, Lighting Lighting, float Time, float NearPlane, float FarPlane, IReadOnlyList<SubmittedBatch> Batches);

    /// <summary>One mesh's instance: its packed transform and the sphere that holds it, for culling.</summary>
    private readonly record struct Instance(Matrix4x4 Transform, Vector3 Centre, float Radius, MeshKind Mesh, bool IsTranslucent);

    private sealed class Batch
    {
        public Matrix4x4[] Transforms { get; private set; } = new Matrix4x4[64];
        public int Count { get; set; }

        public void Append(in Matrix4x4 transform)
        {
            if (Count == Transforms.Length)
            {
                var grown = new Matrix4x4[Count * 2];
                Array.Copy(Transforms, grown, Count);
                Transforms = grown;
            }
            Transforms[Count++] = transform;
        }

        public void Append(Batch other)
        {
            for (var i = 0; i < other.Count; i++) Append(other.Transforms[i]);
        }
    }
}
