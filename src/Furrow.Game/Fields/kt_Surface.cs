using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// One painted piece of field ground: a mesh whose vertex colours pick, in the field material, which
/// ground layer shows at each vertex ((1,0,0,0) ploughed, (0,1,0,0) seeded, (0,0,0,0) bare or harvested).
/// Brushes stamp it every physics step; a stamp visits only the vertices near it and marks only the
/// vertices it really changed for upload.
/// </summary>
public class kt_Surface : Behaviour
{
    public string Tile_ID = "KT";

    /// <summary>The piece's own mesh, whose vertex colours are written.</summary>
    public Mesh? mesh;

    /// <summary>Cached vertex positions in the piece's local space; null until the cache is built.</summary>
    public List<Vector3>? vertices;

    /// <summary>One colour per cached vertex, in the same order.</summary>
    public Color[] colors = Array.Empty<Color>();

    [NonSerialized] VertexGrid? grid;

    public static readonly Color Ploughed = new(1, 0, 0, 0);
    public static readonly Color Seeded = new(0, 1, 0, 0);
    public static readonly Color Bare = new(0, 0, 0, 0);

    /// <summary>Sets every vertex of the piece to one colour and (re)builds the vertex cache.</summary>
    public void ChangeWholeColor(Color color)
    {
        var m = OwnMesh();
        if (m == null)
        {
            Log.Warning($"{this}: the surface piece has no mesh to colour.");
            return;
        }
        var positions = m.Positions;
        vertices = new List<Vector3>(positions.Length);
        for (int i = 0; i < positions.Length; i++) vertices.Add(positions[i]);
        colors = new Color[positions.Length];
        Array.Fill(colors, color);
        grid = new VertexGrid(vertices);
        m.SetColors(colors);
    }

    /// <summary>
    /// Sets the cached vertices strictly closer than the radius to a world point (measured in the
    /// piece's local units) to a colour. Returns how many vertices changed. A piece without a vertex
    /// cache paints nothing.
    /// </summary>
    public int ColorModification(Vector3 worldPoint, float sqrRadius, Color color)
    {
        if (vertices == null) return 0;
        var m = OwnMesh();
        if (grid == null || grid.VertexCount != vertices.Count) grid = new VertexGrid(vertices);
        if (colors.Length != vertices.Count) Array.Resize(ref colors, vertices.Count);
        var local = Transform.InverseTransformPoint(worldPoint);
        if (m != null && m.VertexCount == colors.Length)
        {
            var sink = new MeshSink(m, colors);
            return grid.Paint(local, sqrRadius, color, colors, ref sink, out _, out _);
        }
        return grid.Paint(local, sqrRadius, color, colors, out _, out _);
    }

    /// <summary>Stores the colour array under <see cref="Tile_ID"/>.</summary>
    public void SaveData() => FieldLinks.SaveArray(Tile_ID, colors);

    /// <summary>The mesh this piece paints: its own field, else the mesh its object draws (taken as the piece's own copy).</summary>
    Mesh? OwnMesh()
    {
        if (mesh is not null) return mesh;
        mesh = FieldLinks.TakeOwnMesh(SceneObject);
        return mesh;
    }

    readonly struct MeshSink(Mesh mesh, Color[] colors) : VertexGrid.IChangeSink
    {
        public void Changed(int vertex) => mesh.SetColor(vertex, colors[vertex]);
    }
}
