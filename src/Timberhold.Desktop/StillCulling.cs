using System.Numerics;

namespace Timberhold.Desktop;

/// <summary>
/// Finds which of the instances that stand still can be seen, by cells of the ground: a cell wholly
/// outside the view is skipped and one wholly inside is taken without testing its instances, so a
/// frame tests only the instances of the cells the view's sides cross. The visible ones come out in
/// the order they were given, as testing each instance would give them, so the drawing is the same.
/// </summary>
internal sealed class StillCulling
{
    /// <summary>A cell's side in world units: some hundred instances a cell in the camp's forest.</summary>
    private const float CellSize = 16f;

    /// <summary>
    /// How far a cell's box must lie beyond a side to count as wholly outside or inside it: more than
    /// rounding moves a distance in a world this size, so a cell's verdict is always its instances'.
    /// </summary>
    private const float Margin = 0.01f;

    private Vector3[] centres = [];
    private float[] radii = [];
    private Cell[] cells = [];

    /// <summary>The instances of every cell, a cell's in ascending order, side by side.</summary>
    private int[] members = [];

    /// <summary>One bit an instance: visible in this frame's culling, read back in order and cleared.</summary>
    private ulong[] marks = [];

    private int[] visible = [];

    public int Count { get; private set; }

    public Vector3 Centre(int instance) => centres[instance];

    public float Radius(int instance) => radii[instance];

    /// <summary>Groups the instances, each given by the sphere that holds it, into cells of the ground.</summary>
    public void Build(IReadOnlyList<(Vector3 Centre, float Radius)> spheres)
    {
        Count = spheres.Count;
        centres = new Vector3[Count];
        radii = new float[Count];
        marks = new ulong[(Count + 63) / 64];
        visible = new int[Count];
        var byCell = new Dictionary<(int X, int Z), List<int>>();
        for (var i = 0; i < Count; i++)
        {
            (centres[i], radii[i]) = spheres[i];
            var key = ((int)MathF.Floor(centres[i].X / CellSize), (int)MathF.Floor(centres[i].Z / CellSize));
            if (!byCell.TryGetValue(key, out var list)) byCell[key] = list = new List<int>();
            list.Add(i);
        }
        cells = new Cell[byCell.Count];
        members = new int[Count];
        var (c, next) = (0, 0);
        foreach (var list in byCell.Values)
        {
            var (min, max) = (new Vector3(float.MaxValue), new Vector3(float.MinValue));
            foreach (var i in list)
            {
                min = Vector3.Min(min, centres[i] - new Vector3(radii[i]));
                max = Vector3.Max(max, centres[i] + new Vector3(radii[i]));
                members[next++] = i;
            }
            cells[c++] = new Cell(min, max, next - list.Count, list.Count);
        }
    }

    /// <summary>The instances any of which can be seen within <paramref name="frustum"/>'s planes (facing in), in the order given.</summary>
    public ReadOnlySpan<int> Cull(ReadOnlySpan<Plane> frustum)
    {
        foreach (var cell in cells)
        {
            var inside = true;
            var outside = false;
            foreach (var plane in frustum)
            {
                // The box's corners nearest and farthest along the plane's normal.
                var n = plane.Normal;
                var far = new Vector3(n.X >= 0f ? cell.Max.X : cell.Min.X, n.Y >= 0f ? cell.Max.Y : cell.Min.Y, n.Z >= 0f ? cell.Max.Z : cell.Min.Z);
                if (Plane.DotCoordinate(plane, far) < -Margin)
                {
                    outside = true;
                    break;
                }
                var near = new Vector3(n.X >= 0f ? cell.Min.X : cell.Max.X, n.Y >= 0f ? cell.Min.Y : cell.Max.Y, n.Z >= 0f ? cell.Min.Z : cell.Max.Z);
                if (Plane.DotCoordinate(plane, near) < Margin) inside = false;
            }
            if (outside) continue;
            var cellMembers = members.AsSpan(cell.First, cell.Count);
            foreach (var i in cellMembers)
                if (inside || IsVisible(frustum, centres[i], radii[i]))
                    marks[i >> 6] |= 1UL << (i & 63);
        }
        var count = 0;
        for (var word = 0; word < marks.Length; word++)
        {
            var bits = marks[word];
            marks[word] = 0;
            while (bits != 0)
            {
                visible[count++] = (word << 6) + BitOperations.TrailingZeroCount(bits);
                bits &= bits - 1;
            }
        }
        return visible.AsSpan(0, count);
    }

    /// <summary>Whether any of the sphere lies within the planes.</summary>
    public static bool IsVisible(ReadOnlySpan<Plane> frustum, Vector3 centre, float radius)
    {
        foreach (var plane in frustum)
            if (Plane.DotCoordinate(plane, centre) < -radius) return false;
        return true;
    }

    /// <summary>A cell's box round its instances' spheres and where its instances are in the members.</summary>
    private readonly record struct Cell(Vector3 Min, Vector3 Max, int First, int Count);
}
