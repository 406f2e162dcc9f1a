using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Tracks on the ground as strips of quads, all in one mesh drawn with one draw call: a bounded ring
/// of <see cref="MaxMarks"/> marks in which the oldest mark is reused for the newest. A mark continues
/// the strip that ends at a given mark, so a wheel (or anything else laying a track) keeps the index
/// of its last mark and passes it with the next one. The mesh is made once; adding a mark rewrites
/// four vertices and their colours in place, so laying tracks allocates nothing.
/// </summary>
public sealed class Skidmarks : Behaviour
{
    /// <summary>How many marks the ring holds (read when the object wakes).</summary>
    public int MaxMarks = 1024;
    /// <summary>Width of a strip in metres.</summary>
    public float MarkWidth = 0.45f;
    /// <summary>How far above the hit point a mark lies, so it shows over the ground it was laid on.</summary>
    public float GroundOffset = 0.03f;
    /// <summary>A mark this close to the one it continues is not laid (the wheel stands still).</summary>
    public float MinDistance = 0.1f;
    /// <summary>A mark farther than this from the one it continues starts a new strip instead.</summary>
    public float MaxDistance = 4f;
    /// <summary>The colour of a mark of intensity 1; lower intensities blend towards <see cref="FaintColor"/>.</summary>
    public Color MarkColor = new(0.22f, 0.15f, 0.08f);

    /// <summary>How much of a mark's colour covers the ground under it (0 to 1).</summary>
    public float MarkOpacity = 0.45f;
    public Color FaintColor = new(0.45f, 0.34f, 0.2f);

    [NonSerialized] Vector3[] vertices = Array.Empty<Vector3>();
    [NonSerialized] Color[] colors = Array.Empty<Color>();
    [NonSerialized] Vector3[] points = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] lefts = Array.Empty<Vector3>();
    [NonSerialized] Vector3[] rights = Array.Empty<Vector3>();
    [NonSerialized] int[] serials = Array.Empty<int>();
    [NonSerialized] int next;
    [NonSerialized] int serial;
    [NonSerialized] int added;
    [NonSerialized] bool dirty;
    [NonSerialized] int dirtyFirst = int.MaxValue, dirtyLast = -1;
    [NonSerialized] Mesh? mesh;

    /// <summary>Marks laid since the ring was made (not bounded by the ring's size).</summary>
    public int MarksLaid => added;

    /// <summary>Marks currently in the ring.</summary>
    public int LiveMarks => Math.Min(added, vertices.Length / 4);

    public Mesh? Mesh => mesh;

    protected override void Awake() => EnsureRing();

    void EnsureRing()
    {
        if (mesh != null) return;
        int n = Math.Max(2, MaxMarks);
        vertices = new Vector3[n * 4];
        colors = new Color[n * 4];
        points = new Vector3[n];
        lefts = new Vector3[n];
        rights = new Vector3[n];
        serials = new int[n];
        var normals = new Vector3[n * 4];
        Array.Fill(normals, Mathx.Up);
        var uv = new Vector2[n * 4];
        var triangles = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            uv[i * 4] = new Vector2(0, 0); uv[i * 4 + 1] = new Vector2(1, 0);
            uv[i * 4 + 2] = new Vector2(0, 1); uv[i * 4 + 3] = new Vector2(1, 1);
            int v = i * 4, t = i * 6;
            triangles[t] = v; triangles[t + 1] = v + 2; triangles[t + 2] = v + 1;
            triangles[t + 3] = v + 1; triangles[t + 4] = v + 2; triangles[t + 5] = v + 3;
        }
        Array.Fill(colors, MarkColor);
        mesh = new Mesh("Skidmarks");
        mesh.SetVertices(vertices);
        mesh.SetNormals(normals);
        mesh.SetUV(uv);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);

        var filter = GetComponent<MeshFilter>();
        if (filter == null) filter = SceneObject.AddComponent<MeshFilter>();
        filter!.Mesh = mesh;
        var renderer = GetComponent<MeshRenderer>();
        if (renderer == null) renderer = SceneObject.AddComponent<MeshRenderer>();
        // Half see-through: a track darkens whatever it was laid on (stubble, grass, soil) instead of
        // covering it with a brown band.
        renderer!.Material ??= new Material("Skidmarks", new Color(1f, 1f, 1f, MarkOpacity)) { VertexColors = VertexColorMode.Multiply, DoubleSided = true, Transparent = true };
        renderer.CastShadows = false;
    }

    /// <summary>
    /// Lays a mark at <paramref name="position"/> on ground facing <paramref name="normal"/>, continuing the
    /// strip that ends at mark <paramref name="lastIndex"/> (−1 starts a new strip), and returns the new
    /// mark's index to continue from. A mark too close to the last one is not laid and the last index is
    /// returned; a mark too far from it (a mark the ring has since reused lies elsewhere) starts a new strip.
    /// </summary>
    public int AddSkidMark(Vector3 position, Vector3 normal, float intensity, int lastIndex)
    {
        EnsureRing();
        intensity = Mathx.Clamp01(intensity);
        if (!Mathx.IsFinite(position) || intensity <= 0f) return -1;
        var up = Mathx.NormalizedOrZero(normal);
        if (up == Vector3.Zero) up = Mathx.Up;
        int ring = points.Length;
        // A mark about to be reused (the ring came round) is no longer the end of the caller's strip.
        bool continues = lastIndex >= 0 && lastIndex < ring && serials[lastIndex] != 0 && lastIndex != next;
        if (continues)
        {
            float d = Vector3.Distance(points[lastIndex], position);
            if (d < MinDistance) return lastIndex;
            if (d > MaxDistance) continues = false;
        }

        int i = next;
        next = (next + 1) % ring;
        serial++;
        serials[i] = serial;
        var at = position + up * GroundOffset;
        points[i] = position;
        int v = i * 4;
        if (continues)
        {
            var along = Mathx.NormalizedOrZero(at - (points[lastIndex] + up * GroundOffset));
            var side = Mathx.NormalizedOrZero(Vector3.Cross(up, along)) * (MarkWidth * 0.5f);
            lefts[i] = at - side;
            rights[i] = at + side;
            vertices[v] = lefts[lastIndex];
            vertices[v + 1] = rights[lastIndex];
            vertices[v + 2] = lefts[i];
            vertices[v + 3] = rights[i];
            // The strip's first mark has no direction of its own: give it this one's.
            if (lefts[lastIndex] == rights[lastIndex])
            {
                vertices[v] = points[lastIndex] + up * GroundOffset - side;
                vertices[v + 1] = points[lastIndex] + up * GroundOffset + side;
                lefts[lastIndex] = vertices[v];
                rights[lastIndex] = vertices[v + 1];
            }
        }
        else
        {
            lefts[i] = at;
            rights[i] = at;
            vertices[v] = vertices[v + 1] = vertices[v + 2] = vertices[v + 3] = at;
        }
        var c = Color.Lerp(FaintColor, MarkColor, intensity);
        colors[v] = colors[v + 1] = colors[v + 2] = colors[v + 3] = c;
        added++;
        dirty = true;
        if (v < dirtyFirst) dirtyFirst = v;
        if (v + 3 > dirtyLast) dirtyLast = v + 3;
        return i;
    }

    protected override void LateUpdate() => Flush();

    /// <summary>Hands the marks laid since the last call to the mesh (done every frame by itself).</summary>
    public void Flush()
    {
        if (!dirty || mesh == null) return;
        dirty = false;
        if (dirtyLast >= dirtyFirst)
        {
            // Only the marks laid since the last call: four vertices each.
            int count = dirtyLast - dirtyFirst + 1;
            mesh.SetVertices(dirtyFirst, vertices.AsSpan(dirtyFirst, count));
            mesh.SetColors(dirtyFirst, colors.AsSpan(dirtyFirst, count));
        }
        else
        {
            mesh.SetVertices(vertices);
            mesh.SetColors(colors);
        }
        dirtyFirst = int.MaxValue;
        dirtyLast = -1;
    }

    /// <summary>Removes every mark.</summary>
    public void Clear()
    {
        EnsureRing();
        Array.Clear(vertices);
        Array.Clear(serials);
        dirtyFirst = int.MaxValue;
        dirtyLast = -1;
        next = 0;
        added = 0;
        dirty = true;
    }
}
