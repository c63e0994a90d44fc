using System.Numerics;

namespace Timberhold.Scenes;

public static partial class CampScene
{
    /// <summary>The clearing's fence; the camp's stations stand well inside it.</summary>
    public const float FenceRadius = 15f;

    public const float ForestInnerRadius = 16f;
    public const float ForestOuterRadius = 55f;

    /// <summary>Spawn points lie this far from the camp's centre, among the trees.</summary>
    public const float SpawnInnerRadius = 30f;
    public const float SpawnOuterRadius = 45f;

    private const int ForestSeed = 1723;
    private const int TreeCount = 480;
    private const float TreeSpacing = 2.3f;
    private const int SpawnPointCount = 10;
    /// <summary>No trunk stands this close to a spawn point, so zombies appear on open ground.</summary>
    private const float SpawnClearance = 3f;
    /// <summary>Angles (degrees from +Z) of the fence's four gates, on the diagonals.</summary>
    private static readonly float[] GateAngles = [45f, 135f, 225f, 315f];
    private const float GateHalfWidthDegrees = 7f;

    /// <summary>Above the player's eye (1.6) with its camera shake and near plane.</summary>
    private const float LowestBough = 1.95f;

    private static readonly Colour Grass = new(96, 128, 62);
    private static readonly Colour TrampledEarth = new(146, 136, 92);
    private static readonly Colour FenceWood = new(122, 90, 58);
    private static readonly Colour Bark = new(92, 66, 44);
    private static readonly Colour[] Needles = [new(46, 92, 52), new(58, 104, 56), new(38, 80, 50)];
    private static readonly Colour[] Leaves = [new(84, 128, 58), new(104, 138, 62), new(72, 116, 54)];
    private static readonly Colour SunLight = new(255, 240, 214);

    static partial void BuildWorld(Scene scene)
    {
        var layout = new Random(ForestSeed);
        BuildGround(scene);
        BuildFence(scene);
        var spawnSpots = ChooseSpawnSpots(layout);
        BuildForest(scene, layout, spawnSpots);
        BuildSpawnPoints(scene, spawnSpots);
        BuildSun(scene);
    }

    private static void BuildGround(Scene scene)
    {
        // Walking happens on the platform's flat ground at height 0; these only draw it.
        var ground = scene.CreateObject("Ground");
        ground.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(180f, 1f, 180f), Offset = new Vector3(0f, -0.5f, 0f), Colour = Grass, IsStatic = true });
        var clearing = scene.CreateObject("Clearing");
        clearing.Add(new Shape { Kind = ShapeKind.Cylinder, Size = new Vector3(2f * FenceRadius + 1f, 0.02f, 2f * FenceRadius + 1f), Offset = new Vector3(0f, 0.01f, 0f), Colour = TrampledEarth, IsStatic = true });
    }

    /// <summary>A low rail fence around the clearing with a gate on each diagonal, where the zombies come in.</summary>
    private static void BuildFence(Scene scene)
    {
        var fence = scene.CreateObject("Fence");
        const int posts = 64;
        const float step = 360f / posts;
        var segmentLength = 2f * FenceRadius * MathF.Sin(MathF.PI / posts);
        for (var i = 0; i < posts; i++)
        {
            var from = i * step;
            var middle = from + step / 2f;
            if (IsInGate(from) || IsInGate(from + step)) continue;

            var post = scene.CreateObject("FencePost", fence);
            post.Placement.Position = OnCircle(FenceRadius, from);
            post.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.16f, 1.1f, 0.16f), Offset = new Vector3(0f, 0.55f, 0f), Colour = FenceWood, IsStatic = true });

            var rails = scene.CreateObject("FenceRails", fence);
            rails.Placement.Position = OnCircle(FenceRadius * MathF.Cos(MathF.PI / posts), middle);
            // Rails run along the circle: the segment's forward is the tangent.
            var radians = middle * MathF.PI / 180f;
            rails.Placement.Rotation = Placement.LookRotation(new Vector3(MathF.Cos(radians), 0f, -MathF.Sin(radians)));
            rails.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.08f, 0.12f, segmentLength), Offset = new Vector3(0f, 0.45f, 0f), Colour = FenceWood, IsStatic = true });
            rails.Add(new Shape { Kind = ShapeKind.Box, Size = new Vector3(0.08f, 0.12f, segmentLength), Offset = new Vector3(0f, 0.85f, 0f), Colour = FenceWood, IsStatic = true });
            rails.Add(new BoxCollider { Size = new Vector3(0.2f, 1f, segmentLength), Centre = new Vector3(0f, 0.5f, 0f), IsStatic = true });
        }
    }

    private static bool IsInGate(float angle)
    {
        foreach (var gate in GateAngles)
        {
            var apart = MathF.Abs(((angle - gate) % 360f + 540f) % 360f - 180f);
            if (apart < GateHalfWidthDegrees) return true;
        }
        return false;
    }

    /// <summary>One spot per sector of the circle, at a drawn distance, so zombies come from every side.</summary>
    private static Vector3[] ChooseSpawnSpots(Random layout)
    {
        var spots = new Vector3[SpawnPointCount];
        const float sector = 360f / SpawnPointCount;
        for (var i = 0; i < spots.Length; i++)
        {
            var angle = i * sector + (float)(layout.NextDouble() - 0.5) * sector * 0.5f;
            var radius = SpawnInnerRadius + (float)layout.NextDouble() * (SpawnOuterRadius - SpawnInnerRadius);
            spots[i] = OnCircle(radius, angle);
        }
        return spots;
    }

    private static void BuildForest(Scene scene, Random layout, Vector3[] spawnSpots)
    {
        var forest = scene.CreateObject("Forest");
        var placed = new List<Vector3>(TreeCount);
        var innerSquared = ForestInnerRadius * ForestInnerRadius;
        var outerSquared = ForestOuterRadius * ForestOuterRadius;
        for (var attempt = 0; placed.Count < TreeCount && attempt < TreeCount * 40; attempt++)
        {
            // Even over the ring's area, not its radius, so the outer forest is as dense as the inner.
            var radius = MathF.Sqrt(innerSquared + (float)layout.NextDouble() * (outerSquared - innerSquared));
            var spot = OnCircle(radius, (float)layout.NextDouble() * 360f);
            if (IsCrowded(spot, placed, TreeSpacing) || IsCrowded(spot, spawnSpots, SpawnClearance)) continue;
            placed.Add(spot);
            BuildTree(scene, forest, layout, spot);
        }
    }

    private static bool IsCrowded(Vector3 spot, IReadOnlyList<Vector3> others, float distance)
    {
        var squared = distance * distance;
        foreach (var other in others)
            if (Vector3.DistanceSquared(spot, other) < squared) return true;
        return false;
    }

    /// <summary>The soft shadow a figure casts on the ground about its feet, just above the trampled earth.</summary>
    private static Shape GroundShadow(float diameter) => new()
    {
        Kind = ShapeKind.Shadow,
        Size = new Vector3(diameter, 0f, diameter),
        Offset = new Vector3(0f, 0.035f, 0f),
        Colour = new Colour(0, 0, 0, 120),
    };

    /// <summary>A pine of stacked cones (most of the forest) or a round-crowned broadleaf.</summary>
    private static void BuildTree(Scene scene, SceneObject forest, Random layout, Vector3 spot)
    {
        var tree = scene.CreateObject("Tree", forest);
        tree.Placement.Position = spot;
        tree.Placement.Rotation = Placement.Euler(0f, (float)layout.NextDouble() * 360f);
        var scale = 0.8f + (float)layout.NextDouble() * 0.6f;
        var trunkRadius = 0.18f * scale + 0.05f;
        var isPine = layout.NextDouble() < 0.7;
        var trunkHeight = (isPine ? 2.2f : 2.6f) * scale;

        tree.Add(new Shape { Kind = ShapeKind.Cylinder, Size = new Vector3(2f * trunkRadius, trunkHeight, 2f * trunkRadius), Offset = new Vector3(0f, trunkHeight / 2f, 0f), Colour = Bark, Sway = 1f, IsStatic = true });
        tree.Add(new CapsuleCollider { Radius = trunkRadius, Height = trunkHeight, Centre = new Vector3(0f, trunkHeight / 2f, 0f), IsStatic = true });

        if (isPine)
        {
            var colour = Needles[layout.Next(Needles.Length)];
            var width = 2.6f * scale;
            var height = 2.4f * scale;
            // The lowest boughs hang above the eye, so a player at the trunk never has the camera in the needles.
            var bottom = MathF.Max(trunkHeight * 0.45f, LowestBough);
            for (var tier = 0; tier < 3; tier++)
            {
                tree.Add(new Shape { Kind = ShapeKind.Cone, Size = new Vector3(width, height, width), Offset = new Vector3(0f, bottom + height / 2f, 0f), Colour = colour, Sway = 1f, IsStatic = true });
                bottom += height * 0.55f;
                width *= 0.72f;
                height *= 0.85f;
            }
        }
        else
        {
            var colour = Leaves[layout.Next(Leaves.Length)];
            var crown = 2.8f * scale;
            tree.Add(new Shape { Kind = ShapeKind.Sphere, Size = new Vector3(crown, crown * 0.85f, crown), Offset = new Vector3(0f, trunkHeight + crown * 0.3f, 0f), Colour = colour, Sway = 1f, IsStatic = true });
            tree.Add(new Shape { Kind = ShapeKind.Sphere, Size = new Vector3(crown * 0.7f), Offset = new Vector3(crown * 0.3f, trunkHeight + crown * 0.55f, -crown * 0.15f), Colour = colour, Sway = 1f, IsStatic = true });
        }
    }

    private static void BuildSpawnPoints(Scene scene, Vector3[] spawnSpots)
    {
        var group = scene.CreateObject("SpawnPoints");
        for (var i = 0; i < spawnSpots.Length; i++)
        {
            var point = scene.CreateObject("SpawnPoint" + (i + 1), group);
            point.Placement.Position = spawnSpots[i];
            point.Add<SpawnPoint>();
        }
    }

    /// <summary>The day-night cycle turns the pivot about its own z; the sun hangs tilted off that plane so noon light falls slantwise.</summary>
    private static void BuildSun(Scene scene)
    {
        var pivot = scene.CreateObject("SunPivot");
        var sun = scene.CreateObject("Sun", pivot);
        sun.Placement.LocalRotation = Placement.LookRotation(new Vector3(-1f, 0f, 0.35f));
        sun.Add(new Light { Intensity = 1f, Colour = SunLight });
    }

    /// <summary>A point on the ground at that distance from the centre, the angle in degrees from +Z towards +X.</summary>
    private static Vector3 OnCircle(float radius, float degrees)
    {
        var radians = degrees * MathF.PI / 180f;
        return new Vector3(radius * MathF.Sin(radians), 0f, radius * MathF.Cos(radians));
    }
}
