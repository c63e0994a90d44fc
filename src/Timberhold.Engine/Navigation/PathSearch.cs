/*
 * Finds a cell path for the planner in slices: Begin seeds the heap with the start cell, and
 * repeated Advance calls expand cells until State leaves Running. Relax records cheaper ways into
 * a cell and pushes it; Reconstruct follows the parents back from the goal once it is popped. The
 * arrays are indexed by cell number and carry over between searches, with a stamp telling this
 * search's entries from older ones. Begin must come before Advance, and it discards whatever
 * search was under way.
 */
namespace Timberhold.Engine.Navigation;

/// <summary>
/// A* over a navigation grid's cells, eight ways without cutting corners, that can stop after any
/// number of expansions and go on later. One search runs at a time; its buffers are kept between searches.
/// </summary>
internal sealed class PathSearch
{
    private const float DiagonalCost = 1.41421356f;

    /// <summary>
    /// Weights the estimate above the true distance: open ground and scattered trees are crossed with
    /// a few expansions per cell of the path instead of fanning out, for paths at most this factor longer
    /// before smoothing (smoothing straightens most of that again).
    /// </summary>
    private const float HeuristicWeight = 1.2f;

    private float[] cost = Array.Empty<float>();
    private int[] parent = Array.Empty<int>();
    /// <summary>
    /// A cell's cost and parent mean something only where seen equals the current stamp; closed
    /// uses the same stamp for expanded cells.
    /// </summary>
    private int[] seen = Array.Empty<int>();
    private int[] closed = Array.Empty<int>();
    private int[] heapNodes = new int[256];
    private float[] heapKeys = new float[256];
    private int[] cells = new int[256];
    private int heapCount;
    private int stamp;
    private NavigationGrid grid = null!;
    private int goal;

    public SearchState State { get; private set; }

    /// <summary>The cells of the last path found, from start to goal.</summary>
    public ReadOnlySpan<int> Cells => cells.AsSpan(0, CellCount);

    /// <summary>
    /// Zero from Begin until the goal is reached, so a failed or running search exposes no cells.
    /// </summary>
    public int CellCount { get; private set; }

    /// <summary>
    /// Neither cell is tested for being blocked. The grid must keep its cells while the search
    /// runs; the planner restarts the search when they are rebuilt.
    /// </summary>
    public void Begin(NavigationGrid searchGrid, int start, int goalCell)
    {
        grid = searchGrid;
        goal = goalCell;
        var size = grid.CellCount;
        if (cost.Length < size)
        {
            cost = new float[size];
            parent = new int[size];
            seen = new int[size];
            closed = new int[size];
            // Sized for the grid up front, so later searches never allocate.
            heapNodes = new int[size];
            heapKeys = new float[size];
            cells = new int[size];
            stamp = 0;
        }
        // Raising the stamp forgets the last search without clearing arrays. Before it can
        // overflow, both are wiped and counting restarts at 1, since 0 marks untouched cells.
        if (++stamp == int.MaxValue)
        {
            Array.Clear(seen);
            Array.Clear(closed);
            stamp = 1;
        }
        heapCount = 0;
        CellCount = 0;
        cost[start] = 0f;
        parent[start] = -1;
        seen[start] = stamp;
        Push(start, Estimate(start));
        State = SearchState.Running;
    }

    /// <summary>Expands nodes while the budget lasts; each expansion spends one.</summary>
    public void Advance(ref int budget)
    {
        var columns = grid.Columns;
        var rows = grid.Rows;
        // Running out of budget leaves State at Running and the heap intact, so the next call
        // carries on from here.
        while (budget > 0)
        {
            if (heapCount == 0)
            {
                State = SearchState.Failed;
                return;
            }
            var node = Pop();
            // A cell pushed again at a lower cost leaves its older entry in the heap; skipping
            // that costs no budget.
            if (closed[node] == stamp) continue;
            if (node == goal)
            {
                Reconstruct();
                State = SearchState.Found;
                return;
            }
            closed[node] = stamp;
            budget--;
            var column = node % columns;
            var row = node / columns;
            // The column test stops node - 1 wrapping onto the end of the previous row.
            var west = column > 0 && !grid.IsBlocked(node - 1);
            var east = column < columns - 1 && !grid.IsBlocked(node + 1);
            var south = row > 0 && !grid.IsBlocked(node - columns);
            var north = row < rows - 1 && !grid.IsBlocked(node + columns);
            var here = cost[node];
            if (west) Relax(node, node - 1, here + 1f);
            if (east) Relax(node, node + 1, here + 1f);
            if (south) Relax(node, node - columns, here + 1f);
            if (north) Relax(node, node + columns, here + 1f);
            // Both sides must be open, which prevents cutting a corner and also keeps the diagonal
            // index inside the grid.
            if (west && south && !grid.IsBlocked(node - columns - 1)) Relax(node, node - columns - 1, here + DiagonalCost);
            if (east && south && !grid.IsBlocked(node - columns + 1)) Relax(node, node - columns + 1, here + DiagonalCost);
            if (west && north && !grid.IsBlocked(node + columns - 1)) Relax(node, node + columns - 1, here + DiagonalCost);
            if (east && north && !grid.IsBlocked(node + columns + 1)) Relax(node, node + columns + 1, here + DiagonalCost);
        }
    }

    private void Relax(int from, int to, float newCost)
    {
        if (closed[to] == stamp) return;
        // An equal cost is dropped too, which avoids pushing duplicates for no gain.
        if (seen[to] == stamp && cost[to] <= newCost) return;
        seen[to] = stamp;
        cost[to] = newCost;
        parent[to] = from;
        Push(to, newCost + Estimate(to));
    }

    /// <summary>
    /// For dx 5 and dz 2: 3 straight plus 2 diagonal steps is about 5.83, weighted to about 6.99.
    /// </summary>
    private float Estimate(int cell)
    {
        var columns = grid.Columns;
        var dx = Math.Abs(cell % columns - goal % columns);
        var dz = Math.Abs(cell / columns - goal / columns);
        var straight = Math.Abs(dx - dz);
        var diagonal = Math.Min(dx, dz);
        return (straight + diagonal * DiagonalCost) * HeuristicWeight;
    }

    private void Reconstruct()
    {
        var length = 0;
        // The start's parent of -1 ends the walk. The first pass counts, the second fills from the
        // back so the cells run start to goal.
        for (var cell = goal; cell >= 0; cell = parent[cell]) length++;
        if (cells.Length < length) cells = new int[Math.Max(length, cells.Length * 2)];
        var index = length;
        for (var cell = goal; cell >= 0; cell = parent[cell]) cells[--index] = cell;
        CellCount = length;
    }

    private void Push(int node, float key)
    {
        // Repeated entries can outnumber the grid's cells, so the heap may still have to grow.
        if (heapCount == heapNodes.Length)
        {
            Array.Resize(ref heapNodes, heapCount * 2);
            Array.Resize(ref heapKeys, heapCount * 2);
        }
        var index = heapCount++;
        while (index > 0)
        {
            var up = (index - 1) >> 1;
            if (heapKeys[up] <= key) break;
            heapNodes[index] = heapNodes[up];
            heapKeys[index] = heapKeys[up];
            index = up;
        }
        heapNodes[index] = node;
        heapKeys[index] = key;
    }

    /// <summary>
    /// Needs a non-empty heap. The last entry fills the gap at the root, and smaller children move
    /// up until it fits.
    /// </summary>
    private int Pop()
    {
        var top = heapNodes[0];
        var lastNode = heapNodes[--heapCount];
        var lastKey = heapKeys[heapCount];
        var index = 0;
        while (true)
        {
            var child = index * 2 + 1;
            if (child >= heapCount) break;
            if (child + 1 < heapCount && heapKeys[child + 1] < heapKeys[child]) child++;
            if (heapKeys[child] >= lastKey) break;
            heapNodes[index] = heapNodes[child];
            heapKeys[index] = heapKeys[child];
            index = child;
        }
        heapNodes[index] = lastNode;
        heapKeys[index] = lastKey;
        return top;
    }
}
