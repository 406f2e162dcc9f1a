using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Builds low-poly meshes in code: boxes, cylinders, quads, coloured ground grids, and other meshes
/// merged in with a transform. Faces are flat-shaded (own vertices per face) except the ground grid,
/// whose vertices are shared so that painting a vertex colours every face around it.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> positions = new();
    readonly List<Vector3> normals = new();
    readonly List<Vector2> uvs = new();
    readonly List<Color> colors = new();
    readonly List<int> indices = new();

    public int VertexCount => positions.Count;

    /// <summary>A transform applied to everything added from now on (row-vector convention).</summary>
    public Matrix4x4 Transform { get; set; } = Matrix4x4.Identity;

    int AddVertex(Vector3 p, Vector3 n, Vector2 uv, Color c)
    {
        positions.Add(Vector3.Transform(p, Transform));
        var tn = Vector3.TransformNormal(n, Transform);
        normals.Add(tn.LengthSquared() > 0 ? Vector3.Normalize(tn) : Mathx.Up);
        uvs.Add(uv);
        colors.Add(c);
        return positions.Count - 1;
    }

    /// <summary>A triangle whose front faces <paramref name="outward"/> (the vertex order is fixed up to match).</summary>
    public void AddTriangle(Vector3 a, Vector3 b, Vector3 c, Color color, Vector3? outward = null)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (outward is { } o && Vector3.Dot(n, o) < 0) { (b, c) = (c, b); n = -n; }
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Mathx.Up;
        int i = AddVertex(a, n, new Vector2(0, 0), color);
        AddVertex(b, n, new Vector2(0, 1), color);
        AddVertex(c, n, new Vector2(1, 1), color);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
    }

    /// <summary>A flat quad a-b-c-d (going round its edge) facing <paramref name="outward"/>.</summary>
    public void AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color color, Vector3 outward)
    {
        var n = Vector3.Cross(b - a, c - a);
        if (Vector3.Dot(n, outward) < 0) { (b, d) = (d, b); n = -n; }
        n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.Normalize(outward);
        int i = AddVertex(a, n, new Vector2(0, 0), color);
        AddVertex(b, n, new Vector2(0, 1), color);
        AddVertex(c, n, new Vector2(1, 1), color);
        AddVertex(d, n, new Vector2(1, 0), color);
        indices.Add(i); indices.Add(i + 1); indices.Add(i + 2);
        indices.Add(i); indices.Add(i + 2); indices.Add(i + 3);
    }

    /// <summary>A box around <paramref name="center"/>, optionally turned by <paramref name="rotation"/>.</summary>
    public MeshBuilder AddBox(Vector3 center, Vector3 size, Color color, Quaternion? rotation = null)
    {
        var q = rotation ?? Quaternion.Identity;
        var h = size * 0.5f;
        Span<Vector3> faces = stackalloc Vector3[] { Mathx.Right, Mathx.Left, Mathx.Up, Mathx.Down, Mathx.Forward, Mathx.Back };
        foreach (var n in faces)
        {
            var v = MathF.Abs(n.Y) > 0.5f ? Mathx.Forward : Mathx.Up;
            var u = Vector3.Cross(n, v);
            var nc = n * h; var uc = u * h; var vc = v * h;
            Vector3 P(Vector3 local) => center + Vector3.Transform(local, q);
            AddQuad(P(nc - uc - vc), P(nc - uc + vc), P(nc + uc + vc), P(nc + uc - vc), color, Vector3.Transform(n, q));
        }
        return this;
    }

    /// <summary>
    /// A cylinder of <paramref name="segments"/> sides along the Y axis (turned by
    /// <paramref name="rotation"/>), centred on <paramref name="center"/>, with caps.
    /// </summary>
    public MeshBuilder AddCylinder(Vector3 center, float radius, float height, int segments, Color color, Quaternion? rotation = null, bool caps = true)
    {
        if (segments < 3) throw new ArgumentOutOfRangeException(nameof(segments), "A cylinder needs at least 3 sides.");
        var q = rotation ?? Quaternion.Identity;
        Vector3 P(Vector3 local) => center + Vector3.Transform(local, q);
        float hh = height * 0.5f;
        for (int s = 0; s < segments; s++)
        {
            float a0 = MathF.Tau * s / segments, a1 = MathF.Tau * (s + 1) / segments;
            var r0 = new Vector3(MathF.Cos(a0) * radius, 0, MathF.Sin(a0) * radius);
            var r1 = new Vector3(MathF.Cos(a1) * radius, 0, MathF.Sin(a1) * radius);
            var mid = Vector3.Transform(Vector3.Normalize(r0 + r1), q);
            AddQuad(P(r0 - new Vector3(0, hh, 0)), P(r0 + new Vector3(0, hh, 0)), P(r1 + new Vector3(0, hh, 0)), P(r1 - new Vector3(0, hh, 0)), color, mid);
            if (!caps) continue;
            var up = Vector3.Transform(Mathx.Up, q);
            AddTriangle(P(new Vector3(0, hh, 0)), P(r0 + new Vector3(0, hh, 0)), P(r1 + new Vector3(0, hh, 0)), color, up);
            AddTriangle(P(new Vector3(0, -hh, 0)), P(r0 - new Vector3(0, hh, 0)), P(r1 - new Vector3(0, hh, 0)), color, -up);
        }
        return this;
    }

    /// <summary>
    /// A flat grid in the XZ plane centred on <paramref name="center"/>, facing up, with
    /// <paramref name="verticesX"/> × <paramref name="verticesZ"/> shared vertices, uv 0..1 across it.
    /// Vertex (ix, iz) is number iz × verticesX + ix. <paramref name="colorAt"/> picks each vertex's colour.
    /// </summary>
    public MeshBuilder AddPlaneGrid(Vector3 center, float sizeX, float sizeZ, int verticesX, int verticesZ, Color color, Func<int, int, Color>? colorAt = null)
    {
        if (verticesX < 2 || verticesZ < 2) throw new ArgumentOutOfRangeException(nameof(verticesX), "A grid needs at least 2 vertices each way.");
        int first = positions.Count;
        for (int iz = 0; iz < verticesZ; iz++)
            for (int ix = 0; ix < verticesX; ix++)
            {
                float u = ix / (float)(verticesX - 1), v = iz / (float)(verticesZ - 1);
                var p = center + new Vector3((u - 0.5f) * sizeX, 0, (v - 0.5f) * sizeZ);
                AddVertex(p, Mathx.Up, new Vector2(u, v), colorAt is null ? color : colorAt(ix, iz));
            }
        for (int iz = 0; iz < verticesZ - 1; iz++)
            for (int ix = 0; ix < verticesX - 1; ix++)
            {
                int a = first + iz * verticesX + ix;    // (x, z)
                int b = a + verticesX;                   // (x, z + 1)
                int c = b + 1;                           // (x + 1, z + 1)
                int d = a + 1;                           // (x + 1, z)
                // Seen from above, a → b → c runs clockwise, so the grid faces +Y.
                indices.Add(a); indices.Add(b); indices.Add(c);
                indices.Add(a); indices.Add(c); indices.Add(d);
            }
        return this;
    }

    /// <summary>Adds every triangle of <paramref name="mesh"/>, moved by <paramref name="transform"/> and optionally tinted.</summary>
    public MeshBuilder Merge(Mesh mesh, Matrix4x4 transform, Color? tint = null)
    {
        var saved = Transform;
        Transform = transform * saved;
        int first = positions.Count;
        var p = mesh.Positions; var n = mesh.Normals; var uv = mesh.UV; var c = mesh.Colors;
        bool hasN = n.Length == p.Length, hasUV = uv.Length == p.Length, hasC = c.Length == p.Length;
        for (int i = 0; i < p.Length; i++)
        {
            var color = hasC ? c[i] : Color.White;
            if (tint is { } t) color *= t;
            AddVertex(p[i], hasN ? n[i] : Mathx.Up, hasUV ? uv[i] : default, color);
        }
        foreach (var i in mesh.Indices) indices.Add(first + i);
        Transform = saved;
        return this;
    }

    public MeshBuilder Merge(MeshBuilder other, Matrix4x4 transform, Color? tint = null) => Merge(other.Build(), transform, tint);

    public Mesh Build(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.SetVertices(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(positions));
        mesh.SetNormals(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(normals));
        mesh.SetUV(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(uvs));
        mesh.SetColors(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(colors));
        mesh.SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(indices));
        return mesh;
    }

    public static Mesh Box(Vector3 size, Color color, string name = "Box") => new MeshBuilder().AddBox(Vector3.Zero, size, color).Build(name);

    public static Mesh Cylinder(float radius, float height, int segments, Color color, string name = "Cylinder")
        => new MeshBuilder().AddCylinder(Vector3.Zero, radius, height, segments, color).Build(name);

    public static Mesh Grid(float sizeX, float sizeZ, int verticesX, int verticesZ, Color color, string name = "Ground")
        => new MeshBuilder().AddPlaneGrid(Vector3.Zero, sizeX, sizeZ, verticesX, verticesZ, color).Build(name);
}
