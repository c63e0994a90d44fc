using System.Numerics;

namespace Timberhold.Engine.Physics;

/// <summary>
/// A uniform grid over the ground plane holding a snapshot of bounds around groups of colliders, so a
/// ray or an overlap test visits only the groups in the cells it crosses. Rebuilt in place; it keeps
/// its arrays between rebuilds.
/// </summary>
internal sealed class ColliderGrid
{
    private const int MaxCellsPerAxis = 256;

    private Collider[] members = new Collider[16];
    // Group g holds members[groupStart[g]] up to, not including, members[groupStart[g + 1]].
    private int[] groupStart = new int[17];
    private Bounds[] bounds = new Bounds[16];
    // Built by root: the roots, and which of them group g stands for (its members are the root's,
    // posed before a ray tests them); null when each group is one collider of members.
    private List<MovingRoot>? roots;
    private int[] rootOf = new int[16];
    // The last query that visited each group, so a group in several cells is visited once.
    private int[] visited = new int[16];
    private int stamp;
    private int[] cellStart = new int[2];
    private int[] cellItems = new int[16];
    private int count;
    private int memberCount;
    private float cellSize = 1f;
    private float minX;
    private float minZ;
    private int columns;
    private int rows;
    private Bounds total;

    /// <summary>Snapshots the active colliders of the list, each alone with its own bounds.</summary>
    public void Build(List<Collider> colliders)
    {
        Begin(colliders.Count);
        roots = null;
        foreach (var collider in colliders)
        {
            if (!collider.Owner.IsActiveInHierarchy) continue;
            members[memberCount++] = collider;
            EndGroup(collider.WorldBounds(collider.WorldTransform));
        }
        Finish(0f);
    }

    /// <summary>
    /// Snapshots the roots with an active member, each in one box about its root's position widened
    /// by the margin. The members stay in their roots: a snapshot copies no references.
    /// </summary>
    public void BuildByRoot(List<MovingRoot> movingRoots, float margin)
    {
        Begin(movingRoots.Count);
        roots = movingRoots;
        for (var i = 0; i < movingRoots.Count; i++)
        {
            var root = movingRoots[i];
            if (!root.HasActiveMember) continue;
            rootOf[count] = i;
            EndGroup(root.Snapshot(margin));
        }
        var widest = 0f;
        for (var i = 0; i < count; i++) widest = MathF.Max(widest, bounds[i].Max.X - bounds[i].Min.X);
        // Cells as wide as the widest box keep each in at most four, so the grid need not regrow as they walk about.
        Finish(widest);
    }

    private void Begin(int colliders)
    {
        count = 0;
        memberCount = 0;
        if (members.Length < colliders)
        {
            var size = Math.Max(colliders, members.Length * 2);
            members = new Collider[size];
            groupStart = new int[size + 1];
            bounds = new Bounds[size];
            rootOf = new int[size];
            visited = new int[size];
        }
    }

    private void EndGroup(in Bounds box)
    {
        bounds[count] = box;
        groupStart[++count] = memberCount;
    }

    private void Finish(float minCellSize)
    {
        Array.Clear(members, memberCount, members.Length - memberCount);
        if (count == 0)
        {
            columns = rows = 0;
            return;
        }
        var min = bounds[0].Min;
        var max = bounds[0].Max;
        for (var i = 1; i < count; i++)
        {
            min = Vector3.Min(min, bounds[i].Min);
            max = Vector3.Max(max, bounds[i].Max);
        }
        total = new Bounds(min, max);
        var width = max.X - min.X;
        var depth = max.Z - min.Z;
        // About two groups a cell, never so many cells that the rebuild costs more than the casts.
        cellSize = MathF.Max(1f, MathF.Sqrt(MathF.Max(width * depth, 1f) * 2f / count));
        cellSize = MathF.Max(cellSize, MathF.Max(MathF.Max(width, depth) / MaxCellsPerAxis, minCellSize));
        minX = min.X;
        minZ = min.Z;
        columns = Math.Max(1, (int)(width / cellSize) + 1);
        rows = Math.Max(1, (int)(depth / cellSize) + 1);
        Fill();
    }

    /// <summary>Tests the colliders along the ray, nearest first; <paramref name="best"/> shrinks to the nearest hit.</summary>
    public void CastRay(Vector3 origin, Vector3 direction, ref float best, ref Collider? hit)
    {
        if (count == 0) return;
        var stamp = NextStamp();
        var inverse = Geometry.Inverse(direction);
        if (!total.IntersectRay(origin, inverse, best, out var entry)) return;

        var start = origin + direction * entry;
        var column = Math.Clamp((int)((start.X - minX) / cellSize), 0, columns - 1);
        var row = Math.Clamp((int)((start.Z - minZ) / cellSize), 0, rows - 1);
        var stepColumn = direction.X > 0f ? 1 : -1;
        var stepRow = direction.Z > 0f ? 1 : -1;
        var nextColumnAt = NextBoundary(origin.X, direction.X, minX, column, stepColumn);
        var nextRowAt = NextBoundary(origin.Z, direction.Z, minZ, row, stepRow);
        var columnStride = MathF.Abs(cellSize * inverse.X);
        var rowStride = MathF.Abs(cellSize * inverse.Z);

        while (true)
        {
            TestCell(row * columns + column, origin, direction, inverse, stamp, ref best, ref hit);
            var cellExit = MathF.Min(nextColumnAt, nextRowAt);
            if (cellExit >= best) return;
            if (nextColumnAt < nextRowAt)
            {
                column += stepColumn;
                if (column < 0 || column >= columns) return;
                nextColumnAt += columnStride;
            }
            else
            {
                row += stepRow;
                if (row < 0 || row >= rows) return;
                nextRowAt += rowStride;
            }
        }
    }

    /// <summary>Adds the colliders of the groups whose bounds overlap the box to the list, once each.</summary>
    public void Overlap(in Bounds box, List<Collider> results)
    {
        if (count == 0 || !total.Overlaps(box)) return;
        var stamp = NextStamp();
        var firstColumn = Math.Clamp((int)((box.Min.X - minX) / cellSize), 0, columns - 1);
        var lastColumn = Math.Clamp((int)((box.Max.X - minX) / cellSize), 0, columns - 1);
        var firstRow = Math.Clamp((int)((box.Min.Z - minZ) / cellSize), 0, rows - 1);
        var lastRow = Math.Clamp((int)((box.Max.Z - minZ) / cellSize), 0, rows - 1);
        for (var row = firstRow; row <= lastRow; row++)
        for (var column = firstColumn; column <= lastColumn; column++)
        {
            var cell = row * columns + column;
            for (var i = cellStart[cell]; i < cellStart[cell + 1]; i++)
            {
                var group = cellItems[i];
                if (visited[group] == stamp) continue;
                visited[group] = stamp;
                if (!bounds[group].Overlaps(box)) continue;
                if (roots is null)
                {
                    for (var m = groupStart[group]; m < groupStart[group + 1]; m++) results.Add(members[m]);
                    continue;
                }
                var root = roots[rootOf[group]];
                root.PoseParts();
                results.AddRange(root.Members);
            }
        }
    }

    private void TestCell(int cell, Vector3 origin, Vector3 direction, Vector3 inverse, int stamp, ref float best, ref Collider? hit)
    {
        for (var i = cellStart[cell]; i < cellStart[cell + 1]; i++)
        {
            var group = cellItems[i];
            if (visited[group] == stamp) continue;
            visited[group] = stamp;
            if (!bounds[group].IntersectRay(origin, inverse, best, out _)) continue;
            if (roots is null)
            {
                for (var m = groupStart[group]; m < groupStart[group + 1]; m++) TestCollider(members[m], origin, direction, ref best, ref hit);
                continue;
            }
            var root = roots[rootOf[group]];
            root.PoseParts();
            foreach (var member in root.Members) TestCollider(member, origin, direction, ref best, ref hit);
        }
    }

    private static void TestCollider(Collider collider, Vector3 origin, Vector3 direction, ref float best, ref Collider? hit)
    {
        // Active now, not only when the snapshot was taken.
        if (!collider.Owner.IsActiveInHierarchy) return;
        if (collider.IntersectRay(collider.WorldTransform, origin, direction, best, out var distance) && distance < best)
        {
            best = distance;
            hit = collider;
        }
    }

    private int NextStamp()
    {
        if (++stamp == int.MaxValue)
        {
            Array.Clear(visited);
            stamp = 1;
        }
        return stamp;
    }

    private float NextBoundary(float origin, float direction, float gridMin, int cell, int step)
    {
        if (MathF.Abs(direction) < 1e-12f) return float.PositiveInfinity;
        var boundary = gridMin + (cell + (step > 0 ? 1 : 0)) * cellSize;
        return (boundary - origin) / direction;
    }

    private void Fill()
    {
        var cells = columns * rows;
        // Finish's cell size keeps the cells to half the groups plus a row and a column (each at most
        // MaxCellsPerAxis long): room for any spread of this many, so groups walking about never make it grow.
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, (count + 1) / 2 + 2 * MaxCellsPerAxis + 2)];
        Array.Clear(cellStart, 0, cells + 1);
        var itemCount = 0;
        for (var i = 0; i < count; i++)
        {
            CellRange(bounds[i], out var c0, out var c1, out var r0, out var r1);
            for (var row = r0; row <= r1; row++)
            for (var column = c0; column <= c1; column++)
                cellStart[row * columns + column + 1]++;
            itemCount += (c1 - c0 + 1) * (r1 - r0 + 1);
        }
        for (var cell = 0; cell < cells; cell++) cellStart[cell + 1] += cellStart[cell];
        // A group no wider than a cell lies in at most four.
        var itemRoom = Math.Max(itemCount, 4 * count);
        if (cellItems.Length < itemRoom) cellItems = new int[Math.Max(itemRoom, cellItems.Length * 2)];
        // Filling each cell from its end backwards leaves cellStart[c + 1] at the start of cell c.
        for (var i = count - 1; i >= 0; i--)
        {
            CellRange(bounds[i], out var c0, out var c1, out var r0, out var r1);
            for (var row = r0; row <= r1; row++)
            for (var column = c0; column <= c1; column++)
                cellItems[--cellStart[row * columns + column + 1]] = i;
        }
        for (var cell = 0; cell < cells; cell++) cellStart[cell] = cellStart[cell + 1];
        cellStart[cells] = itemCount;
    }

    private void CellRange(in Bounds box, out int firstColumn, out int lastColumn, out int firstRow, out int lastRow)
    {
        firstColumn = Math.Clamp((int)((box.Min.X - minX) / cellSize), 0, columns - 1);
        lastColumn = Math.Clamp((int)((box.Max.X - minX) / cellSize), 0, columns - 1);
        firstRow = Math.Clamp((int)((box.Min.Z - minZ) / cellSize), 0, rows - 1);
        lastRow = Math.Clamp((int)((box.Max.Z - minZ) / cellSize), 0, rows - 1);
    }
}
