using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// What a crop object (a plant or stubble template) looks like in its field: a block over the tile
/// whose height and colour follow the crop, or (<see cref="OnGround"/>) nothing above the ground, which
/// shows it in its paint.
/// </summary>
public class CropLook : Component
{
    /// <summary>Height in metres at full growth.</summary>
    public float Height = 0.9f;

    /// <summary>The colour when the crop has no <see cref="PlantTint"/> part, and the green a ripening tint starts from.</summary>
    public Color Color = Color.White;

    /// <summary>
    /// The colour the canopy shows when the crop is fully ripe. The game's ripening tint blends towards
    /// <see cref="MainTile.RipeYellow"/>; the canopy shows the same blend from <see cref="Color"/> towards
    /// this colour instead, so a ripe field reads as warm gold rather than pure yellow.
    /// </summary>
    public Color RipeColor = MainTile.RipeYellow;

    /// <summary>The height follows the object's vertical scale (0 → none, <see cref="MainTile.FullHeight"/> → full).</summary>
    public bool Grows;

    /// <summary>
    /// Too low to draw as a block (stubble): the tile shows no canopy, and the field's ground paint carries
    /// the look (a harvested tile is painted <see cref="PaintedSurface.Harvested"/>, which the ground draws as
    /// stubble rows).
    /// </summary>
    public bool OnGround;
}

/// <summary>
/// Draws every crop of a field in a few merged meshes, one pair per chunk of tiles: the canopy tops
/// (two triangles a tile, drawn at any distance) and the canopy sides (eight a tile, drawn near the
/// camera only). Neighbouring tiles of one height make one level canopy: a side stands only where the
/// neighbour is lower (a cut tile, the field's edge), so the field shows no seams between tiles or
/// chunks. A tile tells it when what stands on it changes; then only that tile's vertices and its
/// neighbours' sides facing it are rewritten, so growing, ripening and cutting send a few vertices each,
/// never a whole field. A harvested tile is painted as stubble into the field's ground mask (a tile's
/// rectangle of texels). Tiles keep their own crop objects (the game reads their stages and tints);
/// those carry no renderer.
/// </summary>
public class FieldCrops : Behaviour
{
    /// <summary>Tiles per chunk side: 8 × 8 tiles make 1,280 vertices a chunk, far under the 16-bit index limit.</summary>
    public const int ChunkSide = 8;

    /// <summary>How far from the camera (to a chunk's centre) the canopy sides are drawn; beyond, the flat tops carry the field.</summary>
    public const float SideDrawDistance = 52f;

    const int TopVertices = 4, SideVertices = 16;

    /// <summary>How far a standing crop's sides reach below the ground, so no crack shows at its foot.</summary>
    const float Foot = -0.02f;

    sealed class Chunk
    {
        public Mesh Tops = null!, Sides = null!;
    }

    sealed class Slot
    {
        public MainTile? Tile;
        public int Chunk, Index;
        public Vector3 Centre; // in the chunk's local space
        public Vector2 Min, Max; // the tile's rectangle (X, Z) in this object's space
        /// <summary>The neighbouring slots towards −Z, +X, +Z and −X (the order of the side faces); −1 at the field's edge.</summary>
        public int South = -1, East = -1, North = -1, West = -1;
        public SceneObject? Source;
        public CropLook? Look;
        public PlantTint? Tint;
        public float Height = -1f;
        public Color32 Color;
        public bool Dirty, Queued, TopQueued, WrittenEmpty;
    }

    Slot[] slots = Array.Empty<Slot>();
    Chunk[] chunks = Array.Empty<Chunk>();
    int[] dirty = Array.Empty<int>();
    int[] queued = Array.Empty<int>();
    int dirtyCount, queuedCount;
    float halfTile = 1f;
    PaintedSurface[] ground = Array.Empty<PaintedSurface>();
    Vector2[] groundOrigins = Array.Empty<Vector2>();
    readonly Vector3[] positionScratch = new Vector3[SideVertices];
    readonly Color[] colorScratch = new Color[SideVertices];

    /// <summary>Triangles of all chunks (tops and sides), drawn or not.</summary>
    public int TriangleCount
    {
        get
        {
            int n = 0;
            foreach (var c in chunks) n += c.Tops.TriangleCount + c.Sides.TriangleCount;
            return n;
        }
    }

    public int ChunkCount => chunks.Length;

    /// <summary>
    /// Lays out the chunks for a field of <paramref name="columns"/> × <paramref name="rows"/> square tiles of
    /// <paramref name="tileSize"/> metres (tile (c, r) is <paramref name="tiles"/>[r × columns + c], centred on
    /// ((c + ½) size, (r + ½) size) in this object's space) and links each tile to its slot.
    /// </summary>
    public void Build(int columns, int rows, float tileSize, IReadOnlyList<MainTile?> tiles, Material tops, Material sides)
    {
        if (tiles.Count != columns * rows) throw new ArgumentException($"A {columns} × {rows} field needs {columns * rows} tiles; got {tiles.Count}.", nameof(tiles));
        halfTile = tileSize / 2;
        int chunksX = (columns + ChunkSide - 1) / ChunkSide, chunksZ = (rows + ChunkSide - 1) / ChunkSide;
        chunks = new Chunk[chunksX * chunksZ];
        slots = new Slot[tiles.Count];
        dirty = new int[tiles.Count];
        queued = new int[tiles.Count];
        var perChunk = new int[chunks.Length];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++)
            {
                int k = r * columns + c, chunk = r / ChunkSide * chunksX + c / ChunkSide;
                var s = new Slot
                {
                    Tile = tiles[k],
                    Chunk = chunk,
                    Index = perChunk[chunk]++,
                    Centre = new Vector3((c % ChunkSide + 0.5f) * tileSize, 0, (r % ChunkSide + 0.5f) * tileSize),
                    Min = new Vector2(c * tileSize, r * tileSize),
                    Max = new Vector2((c + 1) * tileSize, (r + 1) * tileSize),
                    South = r > 0 ? k - columns : -1,
                    East = c < columns - 1 ? k + 1 : -1,
                    North = r < rows - 1 ? k + columns : -1,
                    West = c > 0 ? k - 1 : -1,
                };
                slots[k] = s;
                if (s.Tile != null)
                {
                    s.Tile.Crops = this;
                    s.Tile.CropSlot = k;
                }
            }
        for (int i = 0; i < chunks.Length; i++)
        {
            int cx = i % chunksX, cz = i / chunksX;
            var origin = new Vector3(cx * ChunkSide * tileSize, 0, cz * ChunkSide * tileSize);
            var chunk = new Chunk
            {
                Tops = EmptyMesh($"{SceneObject.Name} crop tops {cx},{cz}", perChunk[i], TopVertices),
                Sides = EmptyMesh($"{SceneObject.Name} crop sides {cx},{cz}", perChunk[i], SideVertices),
            };
            chunks[i] = chunk;
            TopTextureCoordinates(chunk.Tops, slots, i, tileSize);
            var topObj = SceneObject.CreateChild($"Crop tops {cx},{cz}", origin);
            topObj.AddComponent<MeshFilter>().Mesh = chunk.Tops;
            topObj.AddComponent<MeshRenderer>().Material = tops;
            var sideObj = SceneObject.CreateChild($"Crop sides {cx},{cz}", origin);
            sideObj.AddComponent<MeshFilter>().Mesh = chunk.Sides;
            var sr = sideObj.AddComponent<MeshRenderer>();
            sr.Material = sides;
            sr.DrawDistance = SideDrawDistance;
        }
        foreach (var s in slots)
        {
            s.Height = 0f;
            WriteSlot(s, top: true);
        }
        for (int k = 0; k < slots.Length; k++) Changed(k);
    }

    /// <summary>Tiles along each side of one repeat of the canopy-top texture (a divisor of <see cref="ChunkSide"/>).</summary>
    public const int TopRepeatTiles = 4;

    /// <summary>
    /// Lays the ear texture over a chunk's tops by position: one repeat every <see cref="TopRepeatTiles"/>
    /// tiles, so its patches of light and shade run on across tiles and chunks with no seam.
    /// </summary>
    static void TopTextureCoordinates(Mesh tops, Slot[] slots, int chunk, float tileSize)
    {
        var uv = tops.UV.ToArray();
        float span = tileSize * TopRepeatTiles, e = tileSize / 2;
        foreach (var s in slots)
        {
            if (s.Chunk != chunk) continue;
            var min = new Vector2(s.Centre.X - e, s.Centre.Z - e) / span;
            float step = tileSize / span;
            int v = s.Index * TopVertices;
            uv[v] = min; uv[v + 1] = min + new Vector2(step, 0); uv[v + 2] = min + new Vector2(0, step); uv[v + 3] = min + new Vector2(step, step);
        }
        tops.SetUV(uv);
    }

    /// <summary>
    /// The field's painted ground pieces (masked <see cref="PaintedSurface"/>s lying in this object's X–Z plane):
    /// a harvested tile is painted <see cref="PaintedSurface.Harvested"/> on whichever of them it covers.
    /// </summary>
    public void AttachGround(IReadOnlyList<PaintedSurface> pieces)
    {
        ground = new PaintedSurface[pieces.Count];
        groundOrigins = new Vector2[pieces.Count];
        for (int i = 0; i < pieces.Count; i++)
        {
            ground[i] = pieces[i];
            var o = Transform.InverseTransformPoint(pieces[i].Transform.Position);
            groundOrigins[i] = new Vector2(o.X, o.Z);
        }
        // Tiles harvested before the ground was known.
        for (int k = 0; k < slots.Length; k++) Changed(k);
    }

    /// <summary>Called by a tile whose crop object, height or tint changed; the slot is rewritten in this frame's late update.</summary>
    public void Changed(int slot)
    {
        if ((uint)slot >= (uint)slots.Length) return;
        var s = slots[slot];
        if (s.Dirty) return;
        s.Dirty = true;
        dirty[dirtyCount++] = slot;
    }

    protected override void LateUpdate() => Refresh();

    /// <summary>Rewrites the slots that changed since the last refresh (the late update does this every frame).</summary>
    public void Refresh()
    {
        // First every changed slot's new height, so a side between two changed tiles is built from both.
        for (int i = 0; i < dirtyCount; i++)
        {
            var s = slots[dirty[i]];
            s.Dirty = false;
            if (s.Tile != null && s.Tile.isHarvested) PaintGround(s, PaintedSurface.Harvested);
            Resolve(s, out float height, out var color);
            if (height == s.Height && color == s.Color) continue;
            bool heightChanged = height != s.Height;
            s.Height = height;
            s.Color = color;
            Queue(dirty[i], top: true);
            if (!heightChanged) continue;
            Queue(s.South, top: false);
            Queue(s.East, top: false);
            Queue(s.North, top: false);
            Queue(s.West, top: false);
        }
        dirtyCount = 0;
        for (int i = 0; i < queuedCount; i++)
        {
            var s = slots[queued[i]];
            s.Queued = false;
            WriteSlot(s, s.TopQueued);
            s.TopQueued = false;
        }
        queuedCount = 0;
    }

    /// <summary>Queues a slot for rewriting: its top and sides (<paramref name="top"/>), or only the sides a neighbour's change moves.</summary>
    void Queue(int slot, bool top)
    {
        if (slot < 0) return;
        var s = slots[slot];
        s.TopQueued |= top;
        if (s.Queued) return;
        s.Queued = true;
        queued[queuedCount++] = slot;
    }

    /// <summary>Paints the slot's tile rectangle on the ground pieces it covers (texels that already show the colour are left alone).</summary>
    void PaintGround(Slot s, Color color)
    {
        for (int i = 0; i < ground.Length; i++)
        {
            var piece = ground[i];
            if (EngineObject.IsGone(piece)) continue;
            var o = groundOrigins[i];
            piece.PaintRect(s.Min - o, s.Max - o, color);
        }
    }

    /// <summary>The canopy height and colour a slot shows now (height 0: nothing stands there).</summary>
    void Resolve(Slot s, out float height, out Color32 color)
    {
        height = 0f;
        color = default;
        var temp = s.Tile != null ? s.Tile.Temp : null;
        if (temp == null || !temp.ActiveSelf)
        {
            s.Source = null;
            s.Look = null;
            s.Tint = null;
            return;
        }
        if (!ReferenceEquals(temp, s.Source))
        {
            s.Source = temp;
            s.Look = temp.GetComponent<CropLook>();
            s.Tint = null;
            var kids = temp.Transform.Children;
            for (int i = 0; i < kids.Count && s.Tint == null; i++) s.Tint = kids[i].SceneObject.GetComponent<PlantTint>();
        }
        var look = s.Look;
        if (look == null || look.OnGround) return;
        float grown = look.Grows ? Math.Clamp(temp.Transform.LocalScale.Y / MainTile.FullHeight, 0f, 1f) : 1f;
        height = look.Height * grown;
        color = s.Tint != null ? CanopyColor(look, s.Tint.Color) : look.Color;
    }

    /// <summary>
    /// The canopy colour for a crop tinted <paramref name="tint"/>: how far the tint has ripened from the
    /// crop's green towards <see cref="MainTile.RipeYellow"/>, shown as that far from the green towards
    /// <see cref="CropLook.RipeColor"/>.
    /// </summary>
    public static Color CanopyColor(CropLook look, Color tint)
    {
        var green = new Vector3(look.Color.R, look.Color.G, look.Color.B);
        var way = new Vector3(MainTile.RipeYellow.R, MainTile.RipeYellow.G, MainTile.RipeYellow.B) - green;
        float length = way.LengthSquared();
        float ripe = length > 1e-6f ? Math.Clamp(Vector3.Dot(new Vector3(tint.R, tint.G, tint.B) - green, way) / length, 0f, 1f) : 1f;
        var c = look.Color;
        var r = look.RipeColor;
        return new Color(c.R + (r.R - c.R) * ripe, c.G + (r.G - c.G) * ripe, c.B + (r.B - c.B) * ripe, 1f);
    }

    float HeightOf(int slot) => slot >= 0 ? Math.Max(slots[slot].Height, 0f) : 0f;

    void WriteSlot(Slot s, bool top)
    {
        var chunk = chunks[s.Chunk];
        bool now = s.Height > 0f;
        if (!now && s.WrittenEmpty) return;
        s.WrittenEmpty = !now;
        var c = s.Centre;
        float h = now ? s.Height : 0f, e = now ? halfTile : 0f;
        Color tint = s.Color;
        var cols = colorScratch.AsSpan(0, SideVertices);
        cols.Fill(tint);
        if (top || !now)
        {
            var pos = positionScratch.AsSpan(0, TopVertices);
            pos[0] = c + new Vector3(-e, h, -e);
            pos[1] = c + new Vector3(e, h, -e);
            pos[2] = c + new Vector3(-e, h, e);
            pos[3] = c + new Vector3(e, h, e);
            chunk.Tops.SetVertices(s.Index * TopVertices, pos);
            chunk.Tops.SetColors(s.Index * TopVertices, cols[..TopVertices]);
        }
        // A side runs from the neighbour's canopy (or just under the ground) up to this one; where the
        // neighbour stands as high or higher, it has no height at all and draws nothing.
        float south = Bottom(s.South, h), east = Bottom(s.East, h), north = Bottom(s.North, h), west = Bottom(s.West, h);
        var side = positionScratch.AsSpan(0, SideVertices);
        // −Z, +X, +Z, −X faces, each bottom-left, bottom-right, top-left, top-right seen from inside (the
        // winding of the tops), so every face points outwards.
        side[0] = c + new Vector3(-e, south, -e); side[1] = c + new Vector3(e, south, -e); side[2] = c + new Vector3(-e, h, -e); side[3] = c + new Vector3(e, h, -e);
        side[4] = c + new Vector3(e, east, -e); side[5] = c + new Vector3(e, east, e); side[6] = c + new Vector3(e, h, -e); side[7] = c + new Vector3(e, h, e);
        side[8] = c + new Vector3(e, north, e); side[9] = c + new Vector3(-e, north, e); side[10] = c + new Vector3(e, h, e); side[11] = c + new Vector3(-e, h, e);
        side[12] = c + new Vector3(-e, west, e); side[13] = c + new Vector3(-e, west, -e); side[14] = c + new Vector3(-e, h, e); side[15] = c + new Vector3(-e, h, -e);
        chunk.Sides.SetVertices(s.Index * SideVertices, side);
        if (top) chunk.Sides.SetColors(s.Index * SideVertices, cols);
    }

    /// <summary>Where a side facing <paramref name="neighbour"/> starts for a canopy <paramref name="top"/> metres high.</summary>
    float Bottom(int neighbour, float top)
    {
        if (top <= 0f) return 0f;
        float n = HeightOf(neighbour);
        return n > 0f ? Math.Min(n, top) : Foot;
    }

    static Mesh EmptyMesh(string name, int tiles, int perTile)
    {
        int n = tiles * perTile;
        var mesh = new Mesh(name);
        mesh.SetVertices(new Vector3[n]);
        var normals = new Vector3[n];
        var uv = new Vector2[n];
        var indices = new int[tiles * perTile / 4 * 6];
        for (int q = 0; q < n / 4; q++)
        {
            int v = q * 4;
            // Quad corners 0 1 2 3 = (left, right) × (near, far) seen from outside; both triangles face outwards.
            indices[q * 6] = v; indices[q * 6 + 1] = v + 2; indices[q * 6 + 2] = v + 1;
            indices[q * 6 + 3] = v + 1; indices[q * 6 + 4] = v + 2; indices[q * 6 + 5] = v + 3;
            Vector3 normal = perTile == TopVertices ? Mathx.Up : (q % 4) switch
            {
                0 => -Vector3.UnitZ,
                1 => Vector3.UnitX,
                2 => Vector3.UnitZ,
                _ => -Vector3.UnitX,
            };
            for (int k = 0; k < 4; k++) normals[v + k] = normal;
            // Tops get their texture coordinates from their tiles' places (TopTextureCoordinates).
            if (perTile != TopVertices)
            {
                // Sides: the stalk texture four times along a face, its top row at the canopy top.
                uv[v] = new Vector2(0, 0); uv[v + 1] = new Vector2(4, 0); uv[v + 2] = new Vector2(0, 1); uv[v + 3] = new Vector2(4, 1);
            }
        }
        mesh.SetNormals(normals);
        mesh.SetUV(uv);
        mesh.SetTriangles(indices);
        var colors = new Color[n];
        mesh.SetColors(colors);
        return mesh;
    }
}
