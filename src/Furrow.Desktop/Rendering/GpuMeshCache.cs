/*
 * Keeps one Entry of GPU buffers per engine mesh, created by the first TryGet that accepts the
 * mesh. TryGet picks UploadWhole or UploadChanges, then has UploadColorsFrom correct the colour
 * stream if its source differs. Each Entry is held twice: the weak table finds it by mesh, and the
 * list lets Sweep and Dispose reach it once the mesh is gone. Sweep has to be called now and then,
 * as a collected mesh does not free its own buffers.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Furrow.Engine;
using RMesh = Raylib_cs.Mesh;
using Raylib_cs;
using Mesh = Furrow.Engine.Mesh;
using Color32 = Furrow.Engine.Color32;

namespace Furrow.Desktop.Rendering;

/// <summary>
/// GPU copies of engine meshes. A mesh is uploaded whole the first time and whenever its vertex or
/// index count changes; after that only the streams the engine marked dirty are sent, and vertex
/// colours only over the changed range (buffer 3, the colour stream).
/// </summary>
public sealed unsafe class GpuMeshCache : IDisposable
{
    const int PositionBuffer = 0, TexCoordBuffer = 1, NormalBuffer = 2, ColorBuffer = 3;
    /// <summary>
    /// Indices are sent as ushort, so the highest vertex number that fits is 65535.
    /// </summary>
    const int MaxIndexedVertices = 65536;

    sealed class Entry
    {
        public RMesh Gpu;
        public bool Uploaded;
        public int VertexCount, IndexCount;
        /// <summary>
        /// RGBA bytes, four per vertex, kept between uploads so a changed range can be converted in
        /// place and sent from here.
        /// </summary>
        public byte[] Colors = Array.Empty<byte>();
        /// <summary>A vertex-stream override source (pre-painted colours), if one was used last.</summary>
        public Mesh? ColorSource;
    }

    /// <summary>
    /// Holds its keys weakly, so caching a mesh does not keep it alive.
    /// </summary>
    readonly ConditionalWeakTable<Mesh, Entry> entries = new();
    readonly List<(WeakReference<Mesh> Mesh, Entry Entry)> all = new();
    readonly HashSet<Mesh> warned = new(ReferenceEqualityComparer.Instance);
    readonly RenderStats stats;

    public GpuMeshCache(RenderStats stats) => this.stats = stats;

    public int Count => all.Count;

    /// <summary>The GPU mesh for <paramref name="mesh"/>, uploading what changed; false when it cannot be drawn.</summary>
    public bool TryGet(Mesh mesh, Mesh? colorOverride, out RMesh gpu)
    {
        gpu = default;
        if (mesh.VertexCount == 0 || mesh.IndexCount == 0) return false;
        if (mesh.VertexCount > MaxIndexedVertices)
        {
            if (warned.Add(mesh)) Log.Warning($"Mesh '{mesh.Name}' has {mesh.VertexCount} vertices; the renderer draws meshes of up to {MaxIndexedVertices}. Split it.");
            return false;
        }
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry();
            entries.Add(mesh, e);
            all.Add((new WeakReference<Mesh>(mesh), e));
        }
        // An override must supply one colour per vertex; with another vertex count it is ignored
        // and the mesh's own colours are used.
        if (colorOverride is not null && colorOverride.VertexCount != mesh.VertexCount) colorOverride = null;
        var changes = mesh.PendingChanges;
        // UploadChanges writes into arrays sized by the last whole upload and never sends indices,
        // so a new count, layout or index list has to go through UploadWhole.
        if (!e.Uploaded || (changes & (MeshChanges.Layout | MeshChanges.Indices)) != 0 || e.VertexCount != mesh.VertexCount || e.IndexCount != mesh.IndexCount)
            UploadWhole(mesh, colorOverride, e);
        else if (changes != MeshChanges.None)
            UploadChanges(mesh, colorOverride, e, changes);
        // Dropping an override counts as a change of source too, which puts the mesh's own colours
        // back. After UploadWhole the sources already match.
        if (!ReferenceEquals(colorOverride, e.ColorSource) || (colorOverride is not null && (colorOverride.PendingChanges & MeshChanges.Colors) != 0))
            UploadColorsFrom(mesh, colorOverride, e);
        gpu = e.Gpu;
        return true;
    }

    void UploadWhole(Mesh mesh, Mesh? colorOverride, Entry e)
    {
        // The old arrays and buffers have the old sizes, so they are released before new ones are
        // made.
        if (e.Uploaded) FreeGpu(e);
        int n = mesh.VertexCount;
        var gm = new RMesh(n, mesh.TriangleCount);
        gm.AllocVertices();
        gm.AllocTexCoords();
        gm.AllocNormals();
        gm.AllocColors();
        gm.AllocIndices();
        var pos = mesh.Positions;
        var uv = mesh.UV;
        var nor = mesh.Normals;
        var verts = (float*)gm.Vertices;
        var tex = (float*)gm.TexCoords;
        var norms = (float*)gm.Normals;
        // A stream whose length does not match the vertex count is replaced: zero texture
        // coordinates, or normals pointing up.
        bool hasUV = uv.Length == n, hasN = nor.Length == n;
        for (int i = 0; i < n; i++)
        {
            verts[i * 3] = pos[i].X; verts[i * 3 + 1] = pos[i].Y; verts[i * 3 + 2] = pos[i].Z;
            var t = hasUV ? uv[i] : Vector2.Zero;
            tex[i * 2] = t.X; tex[i * 2 + 1] = t.Y;
            var nn = hasN ? nor[i] : Vector3.UnitY;
            norms[i * 3] = nn.X; norms[i * 3 + 1] = nn.Y; norms[i * 3 + 2] = nn.Z;
        }
        var idx = mesh.Indices;
        for (int i = 0; i < idx.Length; i++) gm.Indices[i] = (ushort)idx[i];
        e.Colors = new byte[n * 4];
        FillColors(colorOverride ?? mesh, e.Colors, 0, n - 1);
        fixed (byte* c = e.Colors) Buffer.MemoryCopy(c, gm.Colors, n * 4, n * 4);
        // Uploaded as dynamic because later changes rewrite these buffers. The call fills in the
        // buffer ids through the ref, so the struct is stored only afterwards.
        Raylib.UploadMesh(ref gm, true);
        e.Gpu = gm;
        e.Uploaded = true;
        e.VertexCount = n;
        e.IndexCount = idx.Length;
        e.ColorSource = colorOverride;
        // 36 bytes a vertex and 2 an index: 4 vertices and 6 indices count as 144 + 12 = 156
        // bytes.
        stats.BytesUploaded += n * (12 + 8 + 12 + 4) + idx.Length * 2L;
        stats.MeshUploads++;
        mesh.MarkUploaded();
        colorOverride?.MarkUploaded();
    }

    void UploadChanges(Mesh mesh, Mesh? colorOverride, Entry e, MeshChanges changes)
    {
        int n = mesh.VertexCount;
        if ((changes & MeshChanges.Positions) != 0)
        {
            // A mesh that rewrote only some vertices (a chunk of crops) sends just that range.
            if (!mesh.TryGetPositionDirtyRange(out int from, out int to)) { from = 0; to = n - 1; }
            // Both ends are inclusive and clamped to the mesh; a range left empty gives a count of
            // zero or less and sends nothing.
            from = Math.Max(0, from);
            to = Math.Min(n - 1, to);
            var verts = (float*)e.Gpu.Vertices;
            var pos = mesh.Positions;
            for (int i = from; i <= to; i++) { verts[i * 3] = pos[i].X; verts[i * 3 + 1] = pos[i].Y; verts[i * 3 + 2] = pos[i].Z; }
            int count = to - from + 1;
            if (count > 0)
            {
                // Size and offset are in bytes, 12 per position: vertices 10 to 14 send 60 bytes
                // at offset 120.
                Raylib.UpdateMeshBuffer(e.Gpu, PositionBuffer, verts + from * 3, count * 12, from * 12);
                stats.BytesUploaded += count * 12;
            }
        }
        // Normals of the wrong length are skipped, leaving the previous ones on the GPU; texture
        // coordinates below follow the same rule.
        if ((changes & MeshChanges.Normals) != 0 && mesh.Normals.Length == n)
        {
            var norms = (float*)e.Gpu.Normals;
            var nor = mesh.Normals;
            for (int i = 0; i < n; i++) { norms[i * 3] = nor[i].X; norms[i * 3 + 1] = nor[i].Y; norms[i * 3 + 2] = nor[i].Z; }
            Raylib.UpdateMeshBuffer(e.Gpu, NormalBuffer, norms, n * 12, 0);
            stats.BytesUploaded += n * 12;
        }
        if ((changes & MeshChanges.UV) != 0 && mesh.UV.Length == n)
        {
            var tex = (float*)e.Gpu.TexCoords;
            var uv = mesh.UV;
            for (int i = 0; i < n; i++) { tex[i * 2] = uv[i].X; tex[i * 2 + 1] = uv[i].Y; }
            Raylib.UpdateMeshBuffer(e.Gpu, TexCoordBuffer, tex, n * 8, 0);
            stats.BytesUploaded += n * 8;
        }
        // While an override is shown, the mesh's own colour changes are not sent, as they would
        // overwrite it. UploadColorsFrom sends the full set once the override goes.
        if ((changes & MeshChanges.Colors) != 0 && colorOverride is null && mesh.TryGetColorDirtyRange(out int first, out int last))
            SendColorRange(mesh, e, first, last);
        mesh.MarkUploaded();
    }

    void UploadColorsFrom(Mesh mesh, Mesh? colorOverride, Entry e)
    {
        var source = colorOverride ?? mesh;
        int first = 0, last = mesh.VertexCount - 1;
        // A new source needs the full range set above, and the short-circuit keeps it. Only an
        // override already in use is narrowed to its dirty range, or skipped when it has none.
        if (ReferenceEquals(colorOverride, e.ColorSource) && colorOverride is not null && !colorOverride.TryGetColorDirtyRange(out first, out last))
        {
            colorOverride.MarkUploaded();
            return;
        }
        SendColorRange(source, e, first, last);
        e.ColorSource = colorOverride;
        colorOverride?.MarkUploaded();
    }

    void SendColorRange(Mesh source, Entry e, int first, int last)
    {
        first = Math.Max(0, first);
        last = Math.Min(e.VertexCount - 1, last);
        if (last < first) return;
        FillColors(source, e.Colors, first, last);
        // Four bytes a vertex, ends included: vertices 8 to 11 send 16 bytes at offset 32.
        int bytes = (last - first + 1) * 4;
        fixed (byte* c = e.Colors) Raylib.UpdateMeshBuffer(e.Gpu, ColorBuffer, c + first * 4, bytes, first * 4);
        stats.BytesUploaded += bytes;
    }

    static void FillColors(Mesh source, byte[] into, int first, int last)
    {
        var colors = source.Colors;
        // Without exactly one colour per vertex the range is filled with opaque white, which
        // leaves a tint unchanged.
        bool has = colors.Length * 4 == into.Length;
        for (int i = first; i <= last; i++)
        {
            Color32 c = has ? colors[i] : new Color32(255, 255, 255, 255);
            into[i * 4] = c.R; into[i * 4 + 1] = c.G; into[i * 4 + 2] = c.B; into[i * 4 + 3] = c.A;
        }
    }

    /// <summary>Frees GPU copies of meshes that were released or collected.</summary>
    public void Sweep()
    {
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = all.Count - 1; i >= 0; i--)
        {
            var (weak, e) = all[i];
            bool alive = weak.TryGetTarget(out var m);
            if (alive && !m!.Released) continue;
            if (e.Uploaded) FreeGpu(e);
            // A released mesh that is still referenced must leave the table too; otherwise TryGet
            // would find and refill an entry the list no longer tracks.
            if (alive) entries.Remove(m!);
            all.RemoveAt(i);
        }
    }

    static void FreeGpu(Entry e)
    {
        // UnloadMesh frees the processor-side arrays along with the GPU buffers. Clearing the
        // entry afterwards prevents a second free and makes the next upload a whole one.
        Raylib.UnloadMesh(e.Gpu);
        e.Gpu = default;
        e.Uploaded = false;
    }

    public void Dispose()
    {
        foreach (var (_, e) in all)
            if (e.Uploaded) FreeGpu(e);
        all.Clear();
        entries.Clear();
    }
}
