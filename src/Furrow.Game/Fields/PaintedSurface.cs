using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// One painted piece of field ground. Its paint samples pick, in the field material, which ground
/// layer shows at each sample ((1,0,0,0) ploughed, (0,1,0,0) seeded, (0,0,0,1) harvested: stubble,
/// (0,0,0,0) bare).
/// The samples are the texels of a paint <see cref="mask"/> laid over a coarse mesh when the piece has
/// one (the field ground does: the look stays as fine as the paint while the mesh stays light), else
/// the vertices of its mesh. Brushes stamp it every physics step; a stamp visits only the samples near
/// it and marks only the samples it really changed for upload (a rectangle of texels, or a range of
/// vertex colours).
/// </summary>
public class PaintedSurface : Behaviour
{
    public string Tile_ID = "KT";

    /// <summary>The piece's own mesh, whose vertex colours are written.</summary>
    public Mesh? mesh;

    /// <summary>Cached vertex positions in the piece's local space; null until the cache is built.</summary>
    public List<Vector3>? vertices;

    /// <summary>One colour per cached vertex, in the same order.</summary>
    public Color[] colors = Array.Empty<Color>();

    /// <summary>The paint mask, texel (i, j) at local (i, 0, j) × <see cref="maskSpacing"/>; null paints the mesh's vertex colours.</summary>
    public Texture2D? mask;

    /// <summary>Local distance between neighbouring mask texels.</summary>
    public float maskSpacing = 1f;

    [NonSerialized] VertexGrid? grid;

    public static readonly Color Ploughed = new(1, 0, 0, 0);
    public static readonly Color Seeded = new(0, 1, 0, 0);
    public static readonly Color Bare = new(0, 0, 0, 0);
    public static readonly Color Harvested = new(0, 0, 0, 1);

    /// <summary>Sets every sample of the piece to one colour and (re)builds the sample cache.</summary>
    public void ChangeWholeColor(Color color)
    {
        if (mask is not null)
        {
            int w = mask.Width, h = mask.Height;
            vertices = new List<Vector3>(w * h);
            for (int j = 0; j < h; j++)
                for (int i = 0; i < w; i++) vertices.Add(new Vector3(i * maskSpacing, 0, j * maskSpacing));
            colors = new Color[w * h];
            Array.Fill(colors, color);
            grid = new VertexGrid(vertices);
            mask.Fill(color);
            mask.Apply();
            return;
        }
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
    /// Sets the cached samples strictly closer than the radius to a world point (measured in the
    /// piece's local units) to a colour. Returns how many samples changed. A piece without a sample
    /// cache paints nothing.
    /// </summary>
    public int ColorModification(Vector3 worldPoint, float sqrRadius, Color color)
    {
        if (vertices == null) return 0;
        if (grid == null || grid.VertexCount != vertices.Count) grid = new VertexGrid(vertices);
        if (colors.Length != vertices.Count) Array.Resize(ref colors, vertices.Count);
        var local = Transform.InverseTransformPoint(worldPoint);
        if (mask is not null && mask.Width * mask.Height == colors.Length)
        {
            var texels = new MaskSink(mask, colors);
            int painted = grid.Paint(local, sqrRadius, color, colors, ref texels, out _, out _);
            if (painted > 0) mask.Apply();
            return painted;
        }
        var m = OwnMesh();
        if (m != null && m.VertexCount == colors.Length)
        {
            var sink = new MeshSink(m, colors);
            return grid.Paint(local, sqrRadius, color, colors, ref sink, out _, out _);
        }
        return grid.Paint(local, sqrRadius, color, colors, out _, out _);
    }

    /// <summary>
    /// Sets every mask texel whose sample lies in the rectangle from <paramref name="localMin"/> to
    /// <paramref name="localMax"/> (X and Z in the piece's local units, edges included) to a colour, writing and
    /// marking for upload only the texels that change. Returns how many changed. Only a piece with a paint
    /// mask paints this way (a tile's worth of texels is a small block of it); others return 0.
    /// </summary>
    public int PaintRect(Vector2 localMin, Vector2 localMax, Color color)
    {
        if (mask is null || vertices == null || colors.Length != mask.Width * mask.Height || !(maskSpacing > 0f)) return 0;
        const float edge = 1e-3f;
        int i0 = Math.Max(0, (int)MathF.Ceiling(localMin.X / maskSpacing - edge)), i1 = Math.Min(mask.Width - 1, (int)MathF.Floor(localMax.X / maskSpacing + edge));
        int j0 = Math.Max(0, (int)MathF.Ceiling(localMin.Y / maskSpacing - edge)), j1 = Math.Min(mask.Height - 1, (int)MathF.Floor(localMax.Y / maskSpacing + edge));
        int painted = 0;
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                int k = j * mask.Width + i;
                if (colors[k] == color) continue;
                colors[k] = color;
                mask.SetPixel(i, j, color);
                painted++;
            }
        if (painted > 0) mask.Apply();
        return painted;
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

    /// <summary>Writes a changed sample into its texel; the mask remembers the rectangle to upload.</summary>
    readonly struct MaskSink(Texture2D mask, Color[] colors) : VertexGrid.IChangeSink
    {
        public void Changed(int sample) => mask.SetPixel(sample % mask.Width, sample / mask.Width, colors[sample]);
    }
}
