using System.Numerics;

namespace Furrow.Engine;

/// <summary>What changed in a mesh since the renderer last uploaded it.</summary>
[Flags]
public enum MeshChanges
{
    None = 0,
    Positions = 1,
    Normals = 2,
    UV = 4,
    Colors = 8,
    Indices = 16,
    Extra = 32,
    /// <summary>Vertex or index count changed: the GPU copy must be rebuilt.</summary>
    Layout = 64,
}

/// <summary>
/// Triangle mesh data: positions, normals, texture coordinates, per-vertex colours, an extra
/// per-vertex stream and triangle indices (three per triangle, front faces clockwise seen from
/// the front, so a face's normal is Cross(b - a, c - a)). The mesh records what changed and, for
/// colours, the smallest range of vertices that changed, so the renderer uploads only that.
/// Ground painting rewrites a whole colour array each step; <see cref="SetColors(ReadOnlySpan{Color})"/>
/// compares it with the current colours and marks only the vertices that really differ.
/// </summary>
[SharedAsset]
public sealed class Mesh
{
    public string Name { get; set; }

    Vector3[] positions = Array.Empty<Vector3>();
    Vector3[] normals = Array.Empty<Vector3>();
    Vector2[] uv = Array.Empty<Vector2>();
    Color[] colors = Array.Empty<Color>();
    Vector4[] extra = Array.Empty<Vector4>();
    int[] indices = Array.Empty<int>();
    Bounds bounds;

    int colorDirtyMin = int.MaxValue, colorDirtyMax = -1;
    int positionDirtyMin = int.MaxValue, positionDirtyMax = -1;

    public Mesh(string name = "Mesh") => Name = name;

    /// <summary>Grows on every change of any kind.</summary>
    public int Version { get; private set; }

    /// <summary>Changes not yet taken by the renderer.</summary>
    public MeshChanges PendingChanges { get; private set; } = MeshChanges.Layout;

    /// <summary>Marked when the mesh is no longer needed; the renderer frees its GPU copy.</summary>
    public bool Released { get; private set; }

    public int VertexCount => positions.Length;
    public int IndexCount => indices.Length;
    public int TriangleCount => indices.Length / 3;

    public ReadOnlySpan<Vector3> Positions => positions;
    public ReadOnlySpan<Vector3> Normals => normals;
    public ReadOnlySpan<Vector2> UV => uv;
    public ReadOnlySpan<Color> Colors => colors;
    public ReadOnlySpan<Vector4> Extra => extra;
    public ReadOnlySpan<int> Indices => indices;
    public bool HasColors => colors.Length == positions.Length && colors.Length > 0;
    public bool HasExtra => extra.Length == positions.Length && extra.Length > 0;
    public Bounds Bounds => bounds;

    /// <summary>The first and last vertex whose colour changed since the last upload; false when none did.</summary>
    /// <summary>
    /// The smallest range of vertices whose positions changed through <see cref="SetVertices(int, ReadOnlySpan{Vector3})"/>;
    /// false when the whole position stream changed or none did.
    /// </summary>
    public bool TryGetPositionDirtyRange(out int first, out int last)
    {
        first = positionDirtyMin;
        last = positionDirtyMax;
        return positionDirtyMax >= positionDirtyMin;
    }

    public bool TryGetColorDirtyRange(out int first, out int last)
    {
        first = colorDirtyMin;
        last = colorDirtyMax;
        return colorDirtyMax >= colorDirtyMin;
    }

    // ---- copies in the shape game code expects -----------------------------------------

    public Vector3[] GetVertices() => (Vector3[])positions.Clone();
    public Color[] GetColors() => (Color[])colors.Clone();
    public int[] GetTriangles() => (int[])indices.Clone();

    // ---- writing ---------------------------------------------------------------------------

    /// <summary>Sets the vertex positions. A different count drops normals, uv, colours and extra data of the old size.</summary>
    public void SetVertices(ReadOnlySpan<Vector3> values)
    {
        if (values.Length != positions.Length)
        {
            positions = values.ToArray();
            if (normals.Length != positions.Length) normals = Array.Empty<Vector3>();
            if (uv.Length != positions.Length) uv = Array.Empty<Vector2>();
            if (colors.Length != positions.Length) colors = Array.Empty<Color>();
            if (extra.Length != positions.Length) extra = Array.Empty<Vector4>();
            Change(MeshChanges.Layout | MeshChanges.Positions);
        }
        else
        {
            values.CopyTo(positions);
            Change(MeshChanges.Positions);
        }
        // The whole stream goes up: a pending sub-range says nothing any more.
        positionDirtyMin = 0;
        positionDirtyMax = positions.Length - 1;
        RecalculateBounds();
    }

    /// <summary>
    /// Writes positions from vertex <paramref name="start"/> on and marks only that range for upload.
    /// The bounds grow to take the new positions in; they never shrink here (a chunk of crops keeps the
    /// bounds of its tallest stage).
    /// </summary>
    public void SetVertices(int start, ReadOnlySpan<Vector3> values)
    {
        if (start < 0 || start + values.Length > positions.Length)
            throw new ArgumentOutOfRangeException(nameof(start), $"Positions {start}..{start + values.Length - 1} are outside the mesh's {positions.Length} vertices.");
        if (values.Length == 0) return;
        values.CopyTo(positions.AsSpan(start));
        if (start < positionDirtyMin) positionDirtyMin = start;
        if (start + values.Length - 1 > positionDirtyMax) positionDirtyMax = start + values.Length - 1;
        Vector3 min = bounds.Min, max = bounds.Max;
        foreach (var p in values) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        bounds = Bounds.FromMinMax(min, max);
        Change(MeshChanges.Positions);
    }

    public void SetNormals(ReadOnlySpan<Vector3> values)
    {
        RequireVertexCount(values.Length, "normals");
        normals = values.ToArray();
        Change(MeshChanges.Normals);
    }

    public void SetUV(ReadOnlySpan<Vector2> values)
    {
        RequireVertexCount(values.Length, "texture coordinates");
        uv = values.ToArray();
        Change(MeshChanges.UV);
    }

    public void SetExtra(ReadOnlySpan<Vector4> values)
    {
        RequireVertexCount(values.Length, "extra stream values");
        extra = values.ToArray();
        Change(MeshChanges.Extra);
    }

    /// <summary>Writes all vertex colours; only vertices whose colour differs are marked for upload.</summary>
    public void SetColors(ReadOnlySpan<Color> values)
    {
        RequireVertexCount(values.Length, "colours");
        if (colors.Length != values.Length)
        {
            colors = values.ToArray();
            MarkColors(0, colors.Length - 1);
            return;
        }
        SetColors(0, values);
    }

    /// <summary>Writes colours from vertex <paramref name="start"/> on, marking the changed sub-range.</summary>
    public void SetColors(int start, ReadOnlySpan<Color> values)
    {
        EnsureColors();
        if (start < 0 || start + values.Length > colors.Length)
            throw new ArgumentOutOfRangeException(nameof(start), $"Colours {start}..{start + values.Length - 1} are outside the mesh's {colors.Length} vertices.");
        int first = -1, last = -1;
        for (int i = 0; i < values.Length; i++)
        {
            ref var c = ref colors[start + i];
            if (c == values[i]) continue;
            c = values[i];
            if (first < 0) first = start + i;
            last = start + i;
        }
        if (first >= 0) MarkColors(first, last);
    }

    public void SetColor(int vertex, Color value)
    {
        EnsureColors();
        if ((uint)vertex >= (uint)colors.Length) throw new ArgumentOutOfRangeException(nameof(vertex));
        if (colors[vertex] == value) return;
        colors[vertex] = value;
        MarkColors(vertex, vertex);
    }

    /// <summary>Sets every vertex to one colour.</summary>
    public void SetAllColors(Color value)
    {
        EnsureColors();
        int first = -1, last = -1;
        for (int i = 0; i < colors.Length; i++)
        {
            if (colors[i] == value) continue;
            colors[i] = value;
            if (first < 0) first = i;
            last = i;
        }
        if (first >= 0) MarkColors(first, last);
    }

    public void SetTriangles(ReadOnlySpan<int> values)
    {
        if (values.Length % 3 != 0) throw new ArgumentException($"Triangle indices come in threes; got {values.Length}.", nameof(values));
        foreach (var i in values)
            if ((uint)i >= (uint)positions.Length)
                throw new ArgumentException($"Index {i} is outside the mesh's {positions.Length} vertices.", nameof(values));
        bool sameCount = values.Length == indices.Length;
        indices = values.ToArray();
        Change(sameCount ? MeshChanges.Indices : MeshChanges.Indices | MeshChanges.Layout);
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted average of the faces that use it.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[positions.Length];
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            var face = Vector3.Cross(positions[b] - positions[a], positions[c] - positions[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 0 ? Vector3.Normalize(n[i]) : Mathx.Up;
        normals = n;
        Change(MeshChanges.Normals);
    }

    public void RecalculateBounds()
    {
        if (positions.Length == 0) { bounds = default; return; }
        Vector3 min = positions[0], max = positions[0];
        foreach (var p in positions) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Removes everything; the GPU copy is rebuilt on its next use.</summary>
    public void Clear()
    {
        positions = Array.Empty<Vector3>();
        normals = Array.Empty<Vector3>();
        uv = Array.Empty<Vector2>();
        colors = Array.Empty<Color>();
        extra = Array.Empty<Vector4>();
        indices = Array.Empty<int>();
        bounds = default;
        Change(MeshChanges.Layout);
    }

    /// <summary>A deep copy that shares nothing with this mesh.</summary>
    public Mesh Copy(string? name = null)
    {
        var m = new Mesh(name ?? Name)
        {
            positions = (Vector3[])positions.Clone(),
            normals = (Vector3[])normals.Clone(),
            uv = (Vector2[])uv.Clone(),
            colors = (Color[])colors.Clone(),
            extra = (Vector4[])extra.Clone(),
            indices = (int[])indices.Clone(),
            bounds = bounds,
        };
        return m;
    }

    /// <summary>Tells the renderer to free the GPU copy; the mesh data stays usable.</summary>
    public void Release() { Released = true; Version++; }

    /// <summary>Called by the renderer once it has uploaded the pending changes.</summary>
    public void MarkUploaded()
    {
        PendingChanges = MeshChanges.None;
        colorDirtyMin = int.MaxValue;
        colorDirtyMax = -1;
        positionDirtyMin = int.MaxValue;
        positionDirtyMax = -1;
        Released = false;
    }

    void EnsureColors()
    {
        if (colors.Length == positions.Length) return;
        colors = new Color[positions.Length];
        Array.Fill(colors, Color.White);
        MarkColors(0, colors.Length - 1);
    }

    void MarkColors(int first, int last)
    {
        if (last < first) return;
        if (first < colorDirtyMin) colorDirtyMin = first;
        if (last > colorDirtyMax) colorDirtyMax = last;
        Change(MeshChanges.Colors);
    }

    void Change(MeshChanges what)
    {
        PendingChanges |= what;
        Version++;
    }

    void RequireVertexCount(int count, string what)
    {
        if (count != positions.Length)
            throw new ArgumentException($"The mesh '{Name}' has {positions.Length} vertices but {count} {what} were given.");
    }

    public override string ToString() => $"Mesh '{Name}' ({VertexCount} vertices, {TriangleCount} triangles)";
}
