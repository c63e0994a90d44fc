using System.Numerics;

namespace Timberhold.Platform;

/// <summary>
/// A uniform grid over the ground plane holding a snapshot of colliders' bounds, so a ray or an
/// overlap test visits only the colliders in the cells it crosses. Rebuilt in place; it keeps its
/// arrays between rebuilds.
/// </summary>
internal sealed class ColliderGrid
{
    private const int MaxCellsPerAxis = 256;

    private Collider[] entries = new Collider[16];
    private Bounds[] bounds = new Bounds[16];
    private int[] cellStart = new int[2];
    private int[] cellItems = new int[16];
    private int count;
    private float cellSize = 1f;
    private float minX;
    private float minZ;
    private int columns;
    private int rows;
    private Bounds total;

    /// <summary>Snapshots the active colliders of the list, with bounds widened by the margin.</summary>
    public void Build(List<Collider> colliders, float margin)
    {
        count = 0;
        if (entries.Length < colliders.Count)
        {
            var size = Math.Max(colliders.Count, entries.Length * 2);
            entries = new Collider[size];
            bounds = new Bounds[size];
        }
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var collider in colliders)
        {
            if (!collider.Owner.IsActiveInHierarchy) continue;
            var box = collider.WorldBounds(collider.WorldTransform).Expanded(margin);
            entries[count] = collider;
            bounds[count] = box;
            min = Vector3.Min(min, box.Min);
            max = Vector3.Max(max, box.Max);
            count++;
        }
        Array.Clear(entries, count, entries.Length - count);
        if (count == 0)
        {
            columns = rows = 0;
            return;
        }
        total = new Bounds(min, max);
        var width = max.X - min.X;
        var depth = max.Z - min.Z;
        // About two colliders a cell, never so many cells that the rebuild costs more than the casts.
        cellSize = MathF.Max(1f, MathF.Sqrt(MathF.Max(width * depth, 1f) * 2f / count));
        cellSize = MathF.Max(cellSize, MathF.Max(width, depth) / MaxCellsPerAxis);
        minX = min.X;
        minZ = min.Z;
        columns = Math.Max(1, (int)(width / cellSize) + 1);
        rows = Math.Max(1, (int)(depth / cellSize) + 1);
        Fill();
    }

    /// <summary>Tests the colliders along the ray, nearest first; <paramref name="best"/> shrinks to the nearest hit.</summary>
    public void CastRay(Vector3 origin, Vector3 direction, int stamp, ref float best, ref Collider? hit)
    {
        if (count == 0) return;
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

    /// <summary>Adds the colliders whose bounds overlap the box to the list, once each.</summary>
    public void Overlap(in Bounds box, int stamp, List<Collider> results)
    {
        if (count == 0 || !total.Overlaps(box)) return;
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
                var index = cellItems[i];
                var collider = entries[index];
                if (collider.CastStamp == stamp) continue;
                collider.CastStamp = stamp;
                if (bounds[index].Overlaps(box)) results.Add(collider);
            }
        }
    }

    private void TestCell(int cell, Vector3 origin, Vector3 direction, Vector3 inverse, int stamp, ref float best, ref Collider? hit)
    {
        for (var i = cellStart[cell]; i < cellStart[cell + 1]; i++)
        {
            var index = cellItems[i];
            var collider = entries[index];
            if (collider.CastStamp == stamp) continue;
            collider.CastStamp = stamp;
            if (!bounds[index].IntersectRay(origin, inverse, best, out _)) continue;
            // Active now, not only when the snapshot was taken.
            if (!collider.Owner.IsActiveInHierarchy) continue;
            if (collider.IntersectRay(collider.WorldTransform, origin, direction, best, out var distance) && distance < best)
            {
                best = distance;
                hit = collider;
            }
        }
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
        // Build's cell size keeps the cells to half the colliders plus a row and a column (each at most
        // MaxCellsPerAxis long): room for any spread of this many, so colliders walking about never make it grow.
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
        // A collider no wider than a cell lies in at most four.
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
