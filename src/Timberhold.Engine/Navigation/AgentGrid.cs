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

    /// <summary>How many neighbours a query finds at most.</summary>
    public const int NearestCount = 4;

    /// <summary>The most agents in range a query considers, itself among them.</summary>
    public const int MostConsidered = 64;

    /// <summary>A square with no more agents than this is read in one pass: the cells next to the agent rarely settle it.</summary>
    private const int FewToSettle = 16;

    /// <summary>The most cells a step may clear and sum for each agent, and at least, however few the agents.</summary>
    private const int CellsPerAgent = 8;
    private const int FewestCells = 256;

    private int[] cellStart = new int[65];
    private int[] cellOf = new int[32];
    private Entry[] entries = new Entry[32];
    private float cellSize = 1f;
    private readonly int[] foundSlots = new int[MostConsidered];
    private readonly float[] foundDistances = new float[MostConsidered];

    /// <summary>More than rounding can move a position against the cells' edges, anywhere on this step's grid.</summary>
    private float edgeSlack;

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
        edgeSlack = 1e-5f * (MathF.Abs(minX) + MathF.Abs(maxX) + MathF.Abs(minZ) + MathF.Abs(maxZ) + cellSize);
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
    /// Writes the agents nearest the one at that place in the grid, within the search range, into the
    /// buffers (of <see cref="NearestCount"/>), nearest first with their squared distances; returns how
    /// many. Of agents as far, the one met first in the grid's row order comes first. A query
    /// considers at most <see cref="MostConsidered"/> agents in range (itself among them): where more
    /// could stand within the range's square, each row is read only as far as that leaves room for.
    /// </summary>
    public int NearestTo(int slot, Span<int> nearest, Span<float> distances)
    {
        var x = entries[slot].X;
        var z = entries[slot].Z;
        var firstColumn = Math.Max(0, (int)MathF.Floor((x - range - minX) / cellSize));
        var lastColumn = Math.Min(columns - 1, (int)MathF.Floor((x + range - minX) / cellSize));
        var firstRow = Math.Max(0, (int)MathF.Floor((z - range - minZ) / cellSize));
        var lastRow = Math.Min(rows - 1, (int)MathF.Floor((z + range - minZ) / cellSize));
        var within = 0;
        for (var row = firstRow; row <= lastRow; row++) within += cellStart[row * columns + lastColumn + 1] - cellStart[row * columns + firstColumn];
        var found = 0;
        if (within > MostConsidered || within <= FewToSettle)
        {
            // The whole square in one pass; in a crowd each row only as far as room is left.
            for (var row = firstRow; row <= lastRow && found < MostConsidered; row++)
            {
                var start = cellStart[row * columns + firstColumn];
                found = GatherSlots(x, z, start, Math.Min(cellStart[row * columns + lastColumn + 1], start + MostConsidered - found), found);
            }
            return Finish(Select(slot, 0, found, nearest, distances, kept: 0), nearest);
        }

        // The cells next to the agent's first: when they already hold enough agents nearer than any
        // cell beyond them can, the rest of the square is not read. The margin is kept short of the
        // cells' edges by more than rounding could move an agent across one.
        var column = Math.Clamp((int)MathF.Floor((x - minX) / cellSize), firstColumn, lastColumn);
        var middleRow = Math.Clamp((int)MathF.Floor((z - minZ) / cellSize), firstRow, lastRow);
        var nearFirstColumn = Math.Max(firstColumn, column - 1);
        var nearLastColumn = Math.Min(lastColumn, column + 1);
        var nearFirstRow = Math.Max(firstRow, middleRow - 1);
        var nearLastRow = Math.Min(lastRow, middleRow + 1);
        var margin = float.MaxValue;
        if (nearFirstColumn > firstColumn) margin = MathF.Min(margin, x - (minX + nearFirstColumn * cellSize));
        if (nearLastColumn < lastColumn) margin = MathF.Min(margin, minX + (nearLastColumn + 1) * cellSize - x);
        if (nearFirstRow > firstRow) margin = MathF.Min(margin, z - (minZ + nearFirstRow * cellSize));
        if (nearLastRow < lastRow) margin = MathF.Min(margin, minZ + (nearLastRow + 1) * cellSize - z);
        margin -= edgeSlack;

        for (var row = nearFirstRow; row <= nearLastRow; row++)
            found = GatherSlots(x, z, cellStart[row * columns + nearFirstColumn], cellStart[row * columns + nearLastColumn + 1], found);
        var kept = Select(slot, 0, found, nearest, distances, kept: 0);
        if (margin > 0f && kept == NearestCount && distances[kept - 1] < margin * margin) return Finish(kept, nearest);
        var nearFound = found;
        for (var row = firstRow; row <= lastRow; row++)
        {
            var rowStart = row * columns;
            if (row < nearFirstRow || row > nearLastRow)
            {
                found = GatherSlots(x, z, cellStart[rowStart + firstColumn], cellStart[rowStart + lastColumn + 1], found);
                continue;
            }
            found = GatherSlots(x, z, cellStart[rowStart + firstColumn], cellStart[rowStart + nearFirstColumn], found);
            found = GatherSlots(x, z, cellStart[rowStart + nearLastColumn + 1], cellStart[rowStart + lastColumn + 1], found);
        }
        return Finish(Select(slot, nearFound, found, nearest, distances, kept), nearest);
    }

    /// <summary>Appends the places of the agents in range among those from <paramref name="start"/> to <paramref name="end"/>, with their squared distances; returns the new count.</summary>
    private int GatherSlots(float x, float z, int start, int end, int count)
    {
        var rangeSquared = range * range;
        var entries = this.entries;
        var slots = foundSlots;
        var squared = foundDistances;
        for (var i = start; i < end; i++)
        {
            var dx = entries[i].X - x;
            var dz = entries[i].Z - z;
            var distance = dx * dx + dz * dz;
            // Written always, kept only when in range: no branch to mispredict in a crowd.
            slots[count] = i;
            squared[count] = distance;
            count += distance <= rangeSquared ? 1 : 0;
        }
        return count;
    }

    /// <summary>
    /// Adds the gathered agents from <paramref name="from"/> to <paramref name="to"/> to the nearest kept
    /// so far (places in the grid, for now), ordered by distance and then by place; returns how many are
    /// kept. Each is one key, its squared distance's bits (which order as the distances do, none being
    /// negative) above its place, and is kept without a branch: in a crowd, which neighbour comes
    /// nearer than those kept is past a processor's guessing.
    /// </summary>
    private int Select(int selfSlot, int from, int to, Span<int> nearest, Span<float> distances, int kept)
    {
        var first = kept > 0 ? Key(nearest[0], distances[0]) : None;
        var second = kept > 1 ? Key(nearest[1], distances[1]) : None;
        var third = kept > 2 ? Key(nearest[2], distances[2]) : None;
        var fourth = kept > 3 ? Key(nearest[3], distances[3]) : None;
        var slots = foundSlots;
        var squared = foundDistances;
        for (var n = from; n < to; n++)
        {
            var slot = slots[n];
            var key = Key(slot, squared[n]) | (0UL - (ulong)(slot == selfSlot ? 1 : 0));
            var carried = Max(first, key);
            first = Min(first, key);
            key = carried;
            carried = Max(second, key);
            second = Min(second, key);
            key = carried;
            carried = Max(third, key);
            third = Min(third, key);
            fourth = Min(fourth, carried);
        }
        kept = 0;
        foreach (var key in (ReadOnlySpan<ulong>)[first, second, third, fourth])
        {
            if (key == None) break;
            nearest[kept] = (int)(uint)key;
            distances[kept++] = BitConverter.UInt32BitsToSingle((uint)(key >> 32));
        }
        return kept;
    }

    private const ulong None = ulong.MaxValue;

    private static ulong Key(int slot, float distance) => (ulong)BitConverter.SingleToUInt32Bits(distance) << 32 | (uint)slot;

    private static ulong Min(ulong a, ulong b) => b ^ ((a ^ b) & (0UL - (ulong)(a < b ? 1 : 0)));

    private static ulong Max(ulong a, ulong b) => a ^ ((a ^ b) & (0UL - (ulong)(a < b ? 1 : 0)));

    /// <summary>Turns the places kept into the agents at them.</summary>
    private int Finish(int kept, Span<int> nearest)
    {
        for (var n = 0; n < kept; n++) nearest[n] = entries[nearest[n]].Agent;
        return kept;
    }
}
