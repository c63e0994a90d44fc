namespace Timberhold.Engine.Navigation;

/// <summary>
/// Agent positions bucketed in a uniform grid over the ground they stand on, rebuilt each step by a
/// counting sort, so neighbours are found without comparing every pair. Cells are sorted row by row
/// and positions are copied in that order, so a query reads a few contiguous runs of memory.
/// </summary>
internal sealed class AgentGrid
{
    private struct Entry
    {
        public int Agent;
        public float X;
        public float Z;
    }

    /// <summary>Cells are half the search range wide.</summary>
    private const float CellsPerRange = 2f;

    /// <summary>The most cells a step may clear and sum for each agent, and at least, however few the agents.</summary>
    private const int CellsPerAgent = 8;
    private const int FewestCells = 256;

    private int[] cellStart = new int[65];
    private int[] cellOf = new int[32];
    private Entry[] entries = new Entry[32];
    private float cellSize = 1f;

    public int Count { get; private set; }

    /// <summary>The agent at a place in cell order: visiting agents so keeps neighbouring queries in cache.</summary>
    public int AgentAt(int slot) => entries[slot].Agent;

    private float range = 2f;
    private float minX;
    private float minZ;
    private int columns;
    private int rows;

    public void Build(ReadOnlySpan<float> x, ReadOnlySpan<float> z, float searchRange)
    {
        var count = x.Length;
        Count = count;
        range = searchRange;
        minX = minZ = float.MaxValue;
        var maxX = float.MinValue;
        var maxZ = float.MinValue;
        for (var i = 0; i < count; i++)
        {
            minX = MathF.Min(minX, x[i]);
            maxX = MathF.Max(maxX, x[i]);
            minZ = MathF.Min(minZ, z[i]);
            maxZ = MathF.Max(maxZ, z[i]);
        }
        cellSize = searchRange / CellsPerRange;
        // Agents spread far apart would need too many cells: widen them instead. Every step clears and
        // sums all cells, so a few agents spread over the map get a few hundred, not thousands.
        var cellLimit = Math.Max(CellsPerAgent * count, FewestCells);
        var area = (maxX - minX + cellSize) * (maxZ - minZ + cellSize);
        if (area / (cellSize * cellSize) > cellLimit) cellSize = MathF.Sqrt(area / cellLimit) * 1.01f;
        columns = (int)((maxX - minX) / cellSize) + 1;
        rows = (int)((maxZ - minZ) / cellSize) + 1;
        var cells = columns * rows;
        // Room for any spread of this many agents at once, so agents walking about never make it grow.
        if (cellStart.Length < cells + 1) cellStart = new int[Math.Max(cells + 1, 2 * cellLimit)];
        if (entries.Length < count)
        {
            var capacity = Math.Max(count, entries.Length * 2);
            entries = new Entry[capacity];
            cellOf = new int[capacity];
        }
        Array.Clear(cellStart, 0, cells + 1);
        for (var i = 0; i < count; i++)
        {
            var cell = (int)((z[i] - minZ) / cellSize) * columns + (int)((x[i] - minX) / cellSize);
            cellOf[i] = cell;
            cellStart[cell + 1]++;
        }
        for (var cell = 0; cell < cells; cell++) cellStart[cell + 1] += cellStart[cell];
        // Filling each cell from its end backwards leaves cellStart[c + 1] at the start of cell c.
        for (var i = count - 1; i >= 0; i--)
        {
            ref var entry = ref entries[--cellStart[cellOf[i] + 1]];
            entry.Agent = i;
            entry.X = x[i];
            entry.Z = z[i];
        }
        for (var cell = 0; cell < cells; cell++) cellStart[cell] = cellStart[cell + 1];
        cellStart[cells] = count;
    }

    /// <summary>
    /// Writes the agents within the search range of the point, with their squared distances, into the
    /// buffers; returns how many (at most the buffers' length).
    /// </summary>
    public int Gather(float x, float z, Span<int> agents, Span<float> distances)
    {
        var firstColumn = Math.Max(0, (int)MathF.Floor((x - range - minX) / cellSize));
        var lastColumn = Math.Min(columns - 1, (int)MathF.Floor((x + range - minX) / cellSize));
        var firstRow = Math.Max(0, (int)MathF.Floor((z - range - minZ) / cellSize));
        var lastRow = Math.Min(rows - 1, (int)MathF.Floor((z + range - minZ) / cellSize));
        var rangeSquared = range * range;
        var count = 0;
        for (var row = firstRow; row <= lastRow; row++)
        {
            var start = cellStart[row * columns + firstColumn];
            var end = Math.Min(cellStart[row * columns + lastColumn + 1], start + agents.Length - count);
            for (var i = start; i < end; i++)
            {
                ref readonly var entry = ref entries[i];
                var dx = entry.X - x;
                var dz = entry.Z - z;
                var distance = dx * dx + dz * dz;
                // Written always, kept only when in range: no branch to mispredict in a crowd.
                agents[count] = entry.Agent;
                distances[count] = distance;
                count += distance <= rangeSquared ? 1 : 0;
            }
            if (count == agents.Length) return count;
        }
        return count;
    }
}
