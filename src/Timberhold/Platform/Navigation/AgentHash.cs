namespace Timberhold.Platform;

/// <summary>
/// A spatial hash of agent positions on the ground plane, rebuilt each step by a counting sort into
/// flat arrays, so neighbours are found without comparing every pair.
/// </summary>
internal sealed class AgentHash
{
    private int[] bucketStart = new int[65];
    private int[] items = new int[32];
    private int[] cellX = new int[32];
    private int[] cellZ = new int[32];
    private int mask = 63;
    private float cellSize = 1f;

    public void Build(ReadOnlySpan<float> x, ReadOnlySpan<float> z, float size)
    {
        var count = x.Length;
        cellSize = size;
        var buckets = 64;
        while (buckets < count * 2) buckets *= 2;
        mask = buckets - 1;
        if (bucketStart.Length < buckets + 1) bucketStart = new int[buckets + 1];
        if (items.Length < count)
        {
            var capacity = Math.Max(count, items.Length * 2);
            items = new int[capacity];
            cellX = new int[capacity];
            cellZ = new int[capacity];
        }
        Array.Clear(bucketStart, 0, buckets + 1);
        for (var i = 0; i < count; i++)
        {
            cellX[i] = (int)MathF.Floor(x[i] / cellSize);
            cellZ[i] = (int)MathF.Floor(z[i] / cellSize);
            bucketStart[Bucket(cellX[i], cellZ[i]) + 1]++;
        }
        for (var b = 0; b < buckets; b++) bucketStart[b + 1] += bucketStart[b];
        for (var i = count - 1; i >= 0; i--) items[--bucketStart[Bucket(cellX[i], cellZ[i]) + 1]] = i;
        for (var b = 0; b < buckets; b++) bucketStart[b] = bucketStart[b + 1];
        bucketStart[buckets] = count;
    }

    /// <summary>Writes the agents in the 3 × 3 cells around the point into the buffer; returns how many (at most its length).</summary>
    public int Gather(float x, float z, Span<int> found)
    {
        var centreX = (int)MathF.Floor(x / cellSize);
        var centreZ = (int)MathF.Floor(z / cellSize);
        var count = 0;
        for (var dz = -1; dz <= 1; dz++)
        for (var dx = -1; dx <= 1; dx++)
        {
            var cx = centreX + dx;
            var cz = centreZ + dz;
            var bucket = Bucket(cx, cz);
            for (var i = bucketStart[bucket]; i < bucketStart[bucket + 1]; i++)
            {
                var agent = items[i];
                // Other cells share buckets; keep only this cell's agents so none is counted twice.
                if (cellX[agent] != cx || cellZ[agent] != cz) continue;
                if (count == found.Length) return count;
                found[count++] = agent;
            }
        }
        return count;
    }

    private int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & mask;
}
