using System.Numerics;

namespace Furrow.Game.Fields;

/// <summary>
/// A bucket grid over the cached vertex positions of a surface piece, laid over the piece's local
/// X–Z plane. A brush stamp visits only the cells its circle overlaps, so its cost follows the number
/// of vertices under the brush rather than the size of the piece. Culling in X–Z is conservative (the
/// exact test is the full 3-D distance), so pieces that are not flat still paint correctly.
/// Built once per vertex cache; painting allocates nothing.
/// </summary>
internal sealed class VertexGrid
{
    readonly float minX, minZ, invCell;
    readonly int cellsX, cellsZ;
    readonly int[] cellStart;      // cellsX * cellsZ + 1 offsets into the two arrays below
    readonly int[] vertexOfSlot;   // vertex index, grouped by cell and ascending within a cell
    readonly Vector3[] slotPosition; // the vertex position at the same slot, for cache-friendly tests

    public int VertexCount => vertexOfSlot.Length;
    public int CellsX => cellsX;
    public int CellsZ => cellsZ;

    public VertexGrid(IReadOnlyList<Vector3> positions)
    {
        int n = positions.Count;
        float maxX = float.MinValue, maxZ = float.MinValue;
        minX = float.MaxValue; minZ = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var p = positions[i];
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z))
                throw new ArgumentException($"Vertex {i} has a position that is not a finite number: {p}.", nameof(positions));
            if (p.X < minX) minX = p.X;
            if (p.X > maxX) maxX = p.X;
            if (p.Z < minZ) minZ = p.Z;
            if (p.Z > maxZ) maxZ = p.Z;
        }
        if (n == 0) { minX = minZ = 0; maxX = maxZ = 0; }

        // About one vertex per cell on an evenly spread piece.
        float width = MathF.Max(maxX - minX, 1e-6f), depth = MathF.Max(maxZ - minZ, 1e-6f);
        float cell = MathF.Sqrt(width * depth / Math.Max(n, 1));
        cell = MathF.Max(cell, MathF.Max(width, depth) / 4096f);
        cellsX = Math.Clamp((int)(width / cell) + 1, 1, 4096);
        cellsZ = Math.Clamp((int)(depth / cell) + 1, 1, 4096);
        invCell = 1f / cell;

        cellStart = new int[cellsX * cellsZ + 1];
        var cellOf = new int[n];
        for (int i = 0; i < n; i++)
        {
            int c = CellIndex(positions[i]);
            cellOf[i] = c;
            cellStart[c + 1]++;
        }
        for (int c = 0; c < cellsX * cellsZ; c++) cellStart[c + 1] += cellStart[c];
        var fill = new int[cellsX * cellsZ];
        vertexOfSlot = new int[n];
        slotPosition = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            int c = cellOf[i];
            int slot = cellStart[c] + fill[c]++;
            vertexOfSlot[slot] = i;
            slotPosition[slot] = positions[i];
        }
    }

    int CellIndex(Vector3 p)
    {
        int cx = Math.Clamp((int)((p.X - minX) * invCell), 0, cellsX - 1);
        int cz = Math.Clamp((int)((p.Z - minZ) * invCell), 0, cellsZ - 1);
        return cz * cellsX + cx;
    }

    /// <summary>Told about each vertex whose colour a stamp changed.</summary>
    public interface IChangeSink
    {
        void Changed(int vertex);
    }

    public struct NoSink : IChangeSink
    {
        public readonly void Changed(int vertex) { }
    }

    /// <summary>
    /// Sets every vertex strictly closer than the radius to <paramref name="color"/>. Returns how many
    /// entries actually changed, with the lowest and highest changed vertex index (both -1 when none).
    /// </summary>
    public int Paint<TColor>(Vector3 localPoint, float sqrRadius, TColor color, TColor[] colors, out int firstChanged, out int lastChanged)
        where TColor : struct, IEquatable<TColor>
    {
        var sink = default(NoSink);
        return Paint(localPoint, sqrRadius, color, colors, ref sink, out firstChanged, out lastChanged);
    }

    public int Paint<TColor, TSink>(Vector3 localPoint, float sqrRadius, TColor color, TColor[] colors, ref TSink sink, out int firstChanged, out int lastChanged)
        where TColor : struct, IEquatable<TColor>
        where TSink : struct, IChangeSink
    {
        firstChanged = -1;
        lastChanged = -1;
        if (!(sqrRadius > 0) || VertexCount == 0 || !float.IsFinite(localPoint.X) || !float.IsFinite(localPoint.Z)) return 0;
        float r = MathF.Sqrt(sqrRadius);
        float gx0 = (localPoint.X - r - minX) * invCell, gx1 = (localPoint.X + r - minX) * invCell;
        float gz0 = (localPoint.Z - r - minZ) * invCell, gz1 = (localPoint.Z + r - minZ) * invCell;
        if (gx1 < 0 || gz1 < 0 || gx0 >= cellsX || gz0 >= cellsZ) return 0;
        int x0 = Math.Max((int)gx0, 0), x1 = Math.Min((int)gx1, cellsX - 1);
        int z0 = Math.Max((int)gz0, 0), z1 = Math.Min((int)gz1, cellsZ - 1);

        int changed = 0, first = int.MaxValue, last = -1;
        for (int cz = z0; cz <= z1; cz++)
        {
            int row = cz * cellsX;
            int from = cellStart[row + x0], to = cellStart[row + x1 + 1];
            for (int s = from; s < to; s++)
            {
                if (!(sqrRadius > Vector3.DistanceSquared(slotPosition[s], localPoint))) continue;
                int k = vertexOfSlot[s];
                if (colors[k].Equals(color)) continue;
                colors[k] = color;
                sink.Changed(k);
                changed++;
                if (k < first) first = k;
                if (k > last) last = k;
            }
        }
        if (changed > 0) { firstChanged = first; lastChanged = last; }
        return changed;
    }
}
