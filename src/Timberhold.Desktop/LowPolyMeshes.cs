using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Timberhold.Desktop;

/// <summary>
/// Unit shapes centred on the origin, as few triangles as the low-poly look needs. raylib's own
/// cylinders, cones and spheres are finely subdivided and unindexed: under software rendering
/// their vertices, not the pixels, were most of a forest's frame.
/// </summary>
internal static class LowPolyMeshes
{
    /// <summary>Extent 1 along each axis: eight corners, no more than flat shading needs.</summary>
    public static Mesh Box()
    {
        var vertices = new List<Vector3>();
        for (var i = 0; i < 8; i++) vertices.Add(new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f));
        var triangles = new List<(int, int, int)>
        {
            (0, 1, 3), (0, 3, 2), (4, 6, 7), (4, 7, 5), // -z, +z
            (0, 4, 5), (0, 5, 1), (2, 3, 7), (2, 7, 6), // -y, +y
            (0, 2, 6), (0, 6, 4), (1, 5, 7), (1, 7, 3), // -x, +x
        };
        return Upload(vertices, triangles, Vector3.Zero);
    }

    /// <summary>Diameter 1 lying flat at y = 0, facing up: a fan about its centre.</summary>
    public static Mesh Disc(int sides)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<(int, int, int)>();
        var centre = Add(vertices, Vector3.Zero);
        for (var i = 0; i < sides; i++)
        {
            var (x, z) = Around(i, sides);
            vertices.Add(new Vector3(x, 0f, z));
        }
        for (var i = 0; i < sides; i++) triangles.Add((centre, 1 + i, 1 + (i + 1) % sides));
        return Upload(vertices, triangles, new Vector3(0f, -1f, 0f));
    }

    /// <summary>Extent 1 along each axis: radius 0.5, from y = -0.5 to 0.5.</summary>
    public static Mesh Cylinder(int sides)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<(int, int, int)>();
        var bottomCentre = Add(vertices, new Vector3(0f, -0.5f, 0f));
        var topCentre = Add(vertices, new Vector3(0f, 0.5f, 0f));
        var first = vertices.Count;
        for (var i = 0; i < sides; i++)
        {
            var (x, z) = Around(i, sides);
            vertices.Add(new Vector3(x, -0.5f, z));
            vertices.Add(new Vector3(x, 0.5f, z));
        }
        for (var i = 0; i < sides; i++)
        {
            int bottom = first + 2 * i, top = bottom + 1;
            int nextBottom = first + 2 * ((i + 1) % sides), nextTop = nextBottom + 1;
            triangles.Add((bottom, nextBottom, top));
            triangles.Add((top, nextBottom, nextTop));
            triangles.Add((bottomCentre, nextBottom, bottom));
            triangles.Add((topCentre, top, nextTop));
        }
        return Upload(vertices, triangles, Vector3.Zero);
    }

    /// <summary>Base of radius 0.5 at y = -0.5, tip at y = 0.5.</summary>
    public static Mesh Cone(int sides)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<(int, int, int)>();
        var baseCentre = Add(vertices, new Vector3(0f, -0.5f, 0f));
        var tip = Add(vertices, new Vector3(0f, 0.5f, 0f));
        var first = vertices.Count;
        for (var i = 0; i < sides; i++)
        {
            var (x, z) = Around(i, sides);
            vertices.Add(new Vector3(x, -0.5f, z));
        }
        for (var i = 0; i < sides; i++)
        {
            int here = first + i, next = first + (i + 1) % sides;
            triangles.Add((tip, here, next));
            triangles.Add((baseCentre, next, here));
        }
        return Upload(vertices, triangles, Vector3.Zero);
    }

    /// <summary>Radius 0.5: rings of latitude between two poles.</summary>
    public static Mesh Sphere(int rings, int sides)
    {
        var vertices = new List<Vector3>();
        var triangles = new List<(int, int, int)>();
        var south = Add(vertices, new Vector3(0f, -0.5f, 0f));
        var north = Add(vertices, new Vector3(0f, 0.5f, 0f));
        var first = vertices.Count;
        for (var ring = 1; ring < rings; ring++)
        {
            var latitude = MathF.PI * ring / rings - MathF.PI / 2f;
            var (y, radius) = (0.5f * MathF.Sin(latitude), MathF.Cos(latitude));
            for (var i = 0; i < sides; i++)
            {
                var (x, z) = Around(i, sides);
                vertices.Add(new Vector3(x * radius, y, z * radius));
            }
        }
        int At(int ring, int side) => first + (ring - 1) * sides + side % sides;
        for (var i = 0; i < sides; i++)
        {
            triangles.Add((south, At(1, i), At(1, i + 1)));
            triangles.Add((north, At(rings - 1, i), At(rings - 1, i + 1)));
            for (var ring = 1; ring < rings - 1; ring++)
            {
                triangles.Add((At(ring, i), At(ring + 1, i), At(ring, i + 1)));
                triangles.Add((At(ring, i + 1), At(ring + 1, i), At(ring + 1, i + 1)));
            }
        }
        return Upload(vertices, triangles, Vector3.Zero);
    }

    private static int Add(List<Vector3> vertices, Vector3 vertex)
    {
        vertices.Add(vertex);
        return vertices.Count - 1;
    }

    private static (float X, float Z) Around(int index, int count)
    {
        var angle = MathF.Tau * index / count;
        return (0.5f * MathF.Cos(angle), 0.5f * MathF.Sin(angle));
    }

    /// <summary>
    /// Every shape here is convex around a point inside it (behind it, for the flat disc), so each
    /// triangle is wound to face away from that point: outward faces are the front faces that
    /// raylib's culling keeps.
    /// </summary>
    private static unsafe Mesh Upload(List<Vector3> vertices, List<(int A, int B, int C)> triangles, Vector3 inside)
    {
        var mesh = new Mesh
        {
            VertexCount = vertices.Count,
            TriangleCount = triangles.Count,
            // raylib frees these with the mesh, so they come from its allocator.
            Vertices = (float*)MemAlloc((uint)(vertices.Count * 3 * sizeof(float))),
            Indices = (ushort*)MemAlloc((uint)(triangles.Count * 3 * sizeof(ushort))),
        };
        for (var i = 0; i < vertices.Count; i++)
        {
            mesh.Vertices[3 * i] = vertices[i].X;
            mesh.Vertices[3 * i + 1] = vertices[i].Y;
            mesh.Vertices[3 * i + 2] = vertices[i].Z;
        }
        for (var i = 0; i < triangles.Count; i++)
        {
            var (a, b, c) = triangles[i];
            var (pa, pb, pc) = (vertices[a], vertices[b], vertices[c]);
            var outward = Vector3.Dot(Vector3.Cross(pb - pa, pc - pa), (pa + pb + pc) / 3f - inside) > 0f;
            if (!outward) (b, c) = (c, b);
            mesh.Indices[3 * i] = (ushort)a;
            mesh.Indices[3 * i + 1] = (ushort)b;
            mesh.Indices[3 * i + 2] = (ushort)c;
        }
        UploadMesh(ref mesh, false);
        return mesh;
    }
}
