using System.Numerics;

namespace Timberhold.Engine.Navigation;

/// <summary>
/// Walkable cells of the flat ground for agents of one radius: a cell is blocked when its centre lies
/// within that radius of a static collider that stands in the agents' height band. The grid covers
/// the obstacles with a wide margin of open ground; beyond it everything is walkable. Cells carry the
/// number of their connected region, so an unreachable destination is known before any search.
/// </summary>
internal sealed class NavigationGrid
{
    public const float CellSize = 0.5f;

    /// <summary>Open ground kept around the obstacles, so that the border cells are all walkable and connected.</summary>
    private const float Margin = 8f;

    /// <summary>Colliders wholly above this height (or wholly below the ground) are not in an agent's way.</summary>
    private const float AgentHeight = 2f;

    /// <summary>Asks <see cref="NearestCell"/> for a walkable cell of any region.</summary>
    private const int AnyRegion = int.MinValue;

    private bool[] blocked = Array.Empty<bool>();
    private int[] region = Array.Empty<int>();
    private float minX;
    private float minZ;

    public NavigationGrid(float radius) => Radius = radius;

    public float Radius { get; }

    /// <summary>The static-collider version the cells were made from.</summary>
    public int Version { get; private set; } = -1;

    public int Columns { get; private set; }

    public int Rows { get; private set; }

    public int CellCount => Columns * Rows;

    public void Build(IReadOnlyList<Collider> statics, int version)
    {
        Version = version;
        var min = new Vector2(-Margin);
        var max = new Vector2(Margin);
        var footprint = new List<(Collider Collider, RigidTransform RigidTransform, Bounds Bounds)>();
        foreach (var collider in statics)
        {
            if (!collider.Owner.IsActiveInHierarchy) continue;
            var pose = collider.WorldTransform;
            var bounds = collider.WorldBounds(pose);
            if (bounds.Max.Y <= 0f || bounds.Min.Y >= AgentHeight) continue;
            footprint.Add((collider, pose, bounds));
            min = Vector2.Min(min, new Vector2(bounds.Min.X, bounds.Min.Z));
            max = Vector2.Max(max, new Vector2(bounds.Max.X, bounds.Max.Z));
        }
        minX = MathF.Floor((min.X - Margin) / CellSize) * CellSize;
        minZ = MathF.Floor((min.Y - Margin) / CellSize) * CellSize;
        Columns = (int)MathF.Ceiling((max.X + Margin - minX) / CellSize);
        Rows = (int)MathF.Ceiling((max.Y + Margin - minZ) / CellSize);
        blocked = new bool[CellCount];
        region = new int[CellCount];

        foreach (var (collider, pose, bounds) in footprint)
        {
            var c0 = Math.Max(0, (int)((bounds.Min.X - Radius - minX) / CellSize));
            var c1 = Math.Min(Columns - 1, (int)((bounds.Max.X + Radius - minX) / CellSize));
            var r0 = Math.Max(0, (int)((bounds.Min.Z - Radius - minZ) / CellSize));
            var r1 = Math.Min(Rows - 1, (int)((bounds.Max.Z + Radius - minZ) / CellSize));
            // Measure at the height in the band nearest the collider, so a tall post blocks by its girth.
            var height = Math.Clamp((bounds.Min.Y + bounds.Max.Y) * 0.5f, 0f, AgentHeight);
            var radiusSquared = Radius * Radius;
            for (var row = r0; row <= r1; row++)
            for (var column = c0; column <= c1; column++)
            {
                var index = row * Columns + column;
                if (blocked[index]) continue;
                var centre = CellCentre(index);
                var point = new Vector3(centre.X, height, centre.Z);
                if (Vector3.DistanceSquared(collider.ClosestPoint(pose, point), point) < radiusSquared) blocked[index] = true;
            }
        }
        LabelRegions();
    }

    public Vector3 CellCentre(int index) =>
        new(minX + (index % Columns + 0.5f) * CellSize, 0f, minZ + (index / Columns + 0.5f) * CellSize);

    /// <summary>The cell under the point, or the nearest border cell when the point is off the grid.</summary>
    public int CellAt(Vector3 point)
    {
        var column = Math.Clamp((int)MathF.Floor((point.X - minX) / CellSize), 0, Columns - 1);
        var row = Math.Clamp((int)MathF.Floor((point.Z - minZ) / CellSize), 0, Rows - 1);
        return row * Columns + column;
    }

    public bool IsBlocked(int cell) => blocked[cell];

    public bool IsWalkable(Vector3 point) => !blocked[CellAt(point)];

    /// <summary>The connected walkable region of the cell; -1 for a blocked cell.</summary>
    public int RegionOf(int cell) => region[cell];

    /// <summary>
    /// Whether the straight line from a to b crosses only walkable cells. The cell of a itself is not
    /// tested, so an agent pushed into the edge of an obstacle's margin can still walk out.
    /// </summary>
    public bool IsLineClear(Vector3 a, Vector3 b)
    {
        // Off the grid is open ground: clip the segment to the grid's rectangle.
        var dx = b.X - a.X;
        var dz = b.Z - a.Z;
        var enter = 0f;
        var leave = 1f;
        var maxX = minX + Columns * CellSize;
        var maxZ = minZ + Rows * CellSize;
        if (!Clip(a.X, dx, minX, maxX, ref enter, ref leave) || !Clip(a.Z, dz, minZ, maxZ, ref enter, ref leave)) return true;

        var startX = (a.X + dx * enter - minX) / CellSize;
        var startZ = (a.Z + dz * enter - minZ) / CellSize;
        var endX = (a.X + dx * leave - minX) / CellSize;
        var endZ = (a.Z + dz * leave - minZ) / CellSize;
        var column = Math.Clamp((int)MathF.Floor(startX), 0, Columns - 1);
        var row = Math.Clamp((int)MathF.Floor(startZ), 0, Rows - 1);
        var lastColumn = Math.Clamp((int)MathF.Floor(endX), 0, Columns - 1);
        var lastRow = Math.Clamp((int)MathF.Floor(endZ), 0, Rows - 1);
        var stepColumn = dx > 0f ? 1 : -1;
        var stepRow = dz > 0f ? 1 : -1;
        var spanX = endX - startX;
        var spanZ = endZ - startZ;
        var strideX = MathF.Abs(spanX) < 1e-9f ? float.PositiveInfinity : MathF.Abs(1f / spanX);
        var strideZ = MathF.Abs(spanZ) < 1e-9f ? float.PositiveInfinity : MathF.Abs(1f / spanZ);
        var nextX = float.IsPositiveInfinity(strideX) ? float.PositiveInfinity : (stepColumn > 0 ? column + 1 - startX : startX - column) * strideX;
        var nextZ = float.IsPositiveInfinity(strideZ) ? float.PositiveInfinity : (stepRow > 0 ? row + 1 - startZ : startZ - row) * strideZ;
        var skipFirst = enter == 0f;
        var steps = Math.Abs(lastColumn - column) + Math.Abs(lastRow - row);
        for (var i = 0; i <= steps; i++)
        {
            if (!(skipFirst && i == 0) && blocked[row * Columns + column]) return false;
            if (nextX < nextZ)
            {
                column += stepColumn;
                nextX += strideX;
            }
            else
            {
                row += stepRow;
                nextZ += strideZ;
            }
            if (column < 0 || column >= Columns || row < 0 || row >= Rows) return true;
        }
        return true;
    }

    /// <summary>The walkable point of the region nearest to the point (the point itself when it is in the region).</summary>
    public Vector3 NearestInRegion(Vector3 point, int wanted)
    {
        var cell = NearestCell(point, wanted);
        // Its own cell: the point is in the region, or no cell is.
        if (cell == CellAt(point)) return point;
        var centre = CellCentre(cell);
        return new Vector3(centre.X, point.Y, centre.Z);
    }

    /// <summary>The nearest walkable cell to the point, in any region.</summary>
    public int NearestWalkableCell(Vector3 point) => NearestCell(point, AnyRegion);

    /// <summary>
    /// The cell nearest to the point whose region is the wanted one (any walkable one for
    /// <see cref="AnyRegion"/>), searched ring by ring around the point's cell; the point's own cell
    /// when none is.
    /// </summary>
    private int NearestCell(Vector3 point, int wanted)
    {
        var cell = CellAt(point);
        if (IsInRegion(cell, wanted)) return cell;
        var column = cell % Columns;
        var row = cell / Columns;
        var best = -1;
        var bestDistance = float.MaxValue;
        var limit = Math.Max(Columns, Rows);
        for (var ring = 1; ring < limit; ring++)
        {
            // Cells of ring k are at least (k - 1) cells away; nothing nearer can come after that.
            var ringDistance = (ring - 1) * CellSize;
            if (best >= 0 && ringDistance * ringDistance > bestDistance) break;
            for (var r = row - ring; r <= row + ring; r++)
            {
                if (r < 0 || r >= Rows) continue;
                var edge = r == row - ring || r == row + ring;
                for (var c = column - ring; c <= column + ring; c += edge ? 1 : 2 * ring)
                {
                    if (c < 0 || c >= Columns) continue;
                    var index = r * Columns + c;
                    if (!IsInRegion(index, wanted)) continue;
                    var distance = DistanceSquaredXZ(CellCentre(index), point);
                    if (distance < bestDistance)
                    {
                        bestDistance = distance;
                        best = index;
                    }
                }
            }
        }
        return best < 0 ? cell : best;
    }

    private bool IsInRegion(int cell, int wanted) => wanted == AnyRegion ? !blocked[cell] : region[cell] == wanted;

    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceSquaredXZ(a, b));

    private static float DistanceSquaredXZ(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    private static bool Clip(float start, float delta, float min, float max, ref float enter, ref float leave)
    {
        if (MathF.Abs(delta) < 1e-12f) return start >= min && start < max;
        var t0 = (min - start) / delta;
        var t1 = (max - start) / delta;
        if (t0 > t1) (t0, t1) = (t1, t0);
        enter = MathF.Max(enter, t0);
        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }

    private void LabelRegions()
    {
        Array.Fill(region, -1);
        var stack = new int[CellCount];
        var next = 0;
        for (var seed = 0; seed < CellCount; seed++)
        {
            if (blocked[seed] || region[seed] >= 0) continue;
            var top = 0;
            stack[top++] = seed;
            region[seed] = next;
            while (top > 0)
            {
                var cell = stack[--top];
                var column = cell % Columns;
                var row = cell / Columns;
                if (column > 0) Visit(cell - 1);
                if (column < Columns - 1) Visit(cell + 1);
                if (row > 0) Visit(cell - Columns);
                if (row < Rows - 1) Visit(cell + Columns);
            }
            next++;

            void Visit(int neighbour)
            {
                if (blocked[neighbour] || region[neighbour] >= 0) return;
                region[neighbour] = next;
                stack[top++] = neighbour;
            }
        }
    }
}
