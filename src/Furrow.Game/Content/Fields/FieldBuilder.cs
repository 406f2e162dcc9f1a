using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Fields;

namespace Furrow.Game.Content.Fields;

/// <summary>How one field is laid out: a rectangle of square tiles with its corner at <see cref="Corner"/>, rows along +X.</summary>
public sealed record FieldLayout(string Name, Vector3 Corner, int Columns, int Rows, float TileSize = 2f)
{
    public int TileCount => Columns * Rows;
    public float Width => Columns * TileSize;
    public float Depth => Rows * TileSize;

    /// <summary>The largest field of the game, the farm's first field: 32 × 32 tiles of 2 m (1,024 tiles, 64 m square).</summary>
    public static FieldLayout Largest(Vector3 corner)
        => new("Big field", corner, FarmLayout.FieldTilesPerSide, FarmLayout.FieldTilesPerSide, FarmLayout.FieldSize / FarmLayout.FieldTilesPerSide);

    /// <summary>A square field of <paramref name="side"/> metres centred on <paramref name="centre"/>, cut into <paramref name="tilesPerSide"/>² tiles.</summary>
    public static FieldLayout Centered(string name, Vector3 centre, float side, int tilesPerSide)
    {
        if (tilesPerSide < 1) throw new ArgumentOutOfRangeException(nameof(tilesPerSide), $"Field '{name}' needs at least one tile each way; got {tilesPerSide}.");
        if (!(side > 0) || !float.IsFinite(side)) throw new ArgumentOutOfRangeException(nameof(side), $"Field '{name}' needs a positive side; got {side}.");
        return new FieldLayout(name, centre - new Vector3(side / 2, 0, side / 2), tilesPerSide, tilesPerSide, side / tilesPerSide);
    }
}

/// <summary>
/// Builds the fields of a level scene: one <see cref="FieldsManager"/>, and per field a root object
/// tagged "FieldTag" with a trigger volume over the field and its <see cref="CreateField"/>, square
/// tiles tagged "FieldPatch" with trigger colliders, and the painted ground split into surface pieces.
/// </summary>
public static class FieldBuilder
{
    public const string FieldTag = "FieldTag";

    /// <summary>The name every painted ground piece carries; wheels leave tracks only on ground of this name.</summary>
    public const string GroundName = "Fields";

    /// <summary>Side of one surface piece in metres; a brush touches only the piece under it.</summary>
    public const float PieceSize = 16f;

    /// <summary>Paint samples (mask texels) per metre of a surface piece: the paint is this fine.</summary>
    public const int PaintTexelsPerMetre = 4;

    /// <summary>Metres between the vertices of a surface piece's mesh; the mask carries the detail.</summary>
    /// <remarks>The ground is flat and lit and fogged per pixel, so a coarse mesh looks the same as a fine one
    /// and costs the rasteriser almost nothing (a full piece is 8 triangles).</remarks>
    public const float GroundVertexSpacing = 8f;

    /// <summary>How high the painted ground lies over the level's own ground, so it is what a brush's ray meets.</summary>
    public const float GroundLift = 0.02f;

    /// <summary>Seconds a crop takes from showing to full height.</summary>
    public const float DefaultGrowthTime = 60f;

    /// <summary>The crop templates every tile of a level shares.</summary>
    public sealed class Templates
    {
        public SceneObject[] Plants = Array.Empty<SceneObject>();
        public SceneObject[] Stubble = Array.Empty<SceneObject>();
        public Material Ground = null!;
        public Material CropTops = null!, CropSides = null!;

        public static Templates For(float tileSize) => new()
        {
            Plants = CropArt.PlantTemplates(),
            Stubble = CropArt.StubbleTemplates(),
            Ground = CropArt.GroundMaterial(),
            CropTops = CropArt.CropTopMaterial(),
            CropSides = CropArt.CropSideMaterial(),
        };
    }

    /// <summary>Builds the manager object "FieldsManager" and every field of <paramref name="layouts"/>, in order.</summary>
    public static FieldsManager BuildFields(IReadOnlyList<FieldLayout> layouts, Templates? templates = null, float growthTime = DefaultGrowthTime)
    {
        if (layouts.Count == 0) throw new ArgumentException("A level needs at least one field layout.", nameof(layouts));
        var managerObj = new SceneObject("FieldsManager");
        var manager = managerObj.AddComponent<FieldsManager>();
        templates ??= Templates.For(layouts[0].TileSize);
        foreach (var layout in layouts) CreateField(manager, layout, templates, growthTime);
        return manager;
    }

    /// <summary>Builds one field, adds it (and its ground root) to the manager and returns its <see cref="CreateField"/>.</summary>
    public static CreateField CreateField(FieldsManager manager, FieldLayout layout, Templates templates, float growthTime = DefaultGrowthTime)
    {
        Validate(layout);
        int fieldIndex = manager.ActiveFields.Length;

        var root = new SceneObject(layout.Name) { Tag = FieldTag };
        root.Transform.Position = layout.Corner;
        var volume = root.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(layout.Width, 3f, layout.Depth);
        volume.Center = new Vector3(layout.Width / 2, 1.5f, layout.Depth / 2);
        var field = root.AddComponent<CreateField>();

        var tilesRoot = root.CreateChild("Tiles");
        var tiles = new List<MainTile?>(layout.TileCount);
        for (int row = 0; row < layout.Rows; row++)
            for (int col = 0; col < layout.Columns; col++)
            {
                var centre = new Vector3((col + 0.5f) * layout.TileSize, GroundLift, (row + 0.5f) * layout.TileSize);
                var tileObj = tilesRoot.CreateChild($"Tile {col},{row}", centre);
                tileObj.Tag = MainTile.PatchTag;
                var box = tileObj.AddComponent<BoxCollider>();
                box.IsTrigger = true;
                box.Size = new Vector3(layout.TileSize * 0.9f, 0.5f, layout.TileSize * 0.9f);
                box.Center = new Vector3(0, 0.25f, 0);
                var tile = tileObj.AddComponent<MainTile>();
                tile.Tile_ID = $"{layout.Name} {col},{row}";
                tile.PlantsType = templates.Plants;
                tile.thrashObjects = templates.Stubble;
                tile.ParentID = fieldIndex;
                tile.GrowthTim = growthTime;
                tile.Manager = manager;
                field.allTiles.Add(tileObj);
                tiles.Add(tile);
            }
        var ground = new SceneObject(layout.Name + " ground");
        ground.Transform.Position = layout.Corner + new Vector3(0, GroundLift, 0);
        BuildGround(ground, layout.Width, layout.Depth, templates.Ground);

        if (templates.CropTops is not null && templates.CropSides is not null)
        {
            var crops = root.CreateChild("Crops", new Vector3(0, GroundLift, 0)).AddComponent<FieldCrops>();
            crops.Build(layout.Columns, layout.Rows, layout.TileSize, tiles, templates.CropTops, templates.CropSides);
            // Harvested tiles show their stubble in the ground's paint.
            crops.AttachGround(ground.GetComponentsInChildren<PaintedSurface>());
        }

        manager.ActiveFields = Append(manager.ActiveFields, root);
        manager.ActiveFieldsPlanes = Append(manager.ActiveFieldsPlanes, ground);
        return field;
    }

    /// <summary>Covers <paramref name="width"/> × <paramref name="depth"/> metres with surface pieces under <paramref name="ground"/>.</summary>
    public static void BuildGround(SceneObject ground, float width, float depth, Material material)
    {
        int piecesX = (int)MathF.Ceiling(width / PieceSize - 1e-4f), piecesZ = (int)MathF.Ceiling(depth / PieceSize - 1e-4f);
        for (int pz = 0; pz < piecesZ; pz++)
            for (int px = 0; px < piecesX; px++)
            {
                float w = MathF.Min(PieceSize, width - px * PieceSize), d = MathF.Min(PieceSize, depth - pz * PieceSize);
                var piece = ground.CreateChild(GroundName, new Vector3(px * PieceSize, 0, pz * PieceSize));
                MaskedSurfacePiece(piece, w, d, material, $"{ground.Name} {px},{pz}");
            }
    }

    /// <summary>
    /// Makes <paramref name="piece"/> a painted surface piece of <paramref name="width"/> × <paramref name="depth"/>
    /// metres whose paint lives in a mask of <see cref="PaintTexelsPerMetre"/> texels a metre over a mesh with a
    /// vertex every <see cref="GroundVertexSpacing"/> metres, with a solid slab for the brushes' rays. The
    /// mesh's texture coordinates put each texel's centre on its sample, so the ground shows the paint as
    /// finely as a mesh with a vertex per sample would.
    /// </summary>
    public static PaintedSurface MaskedSurfacePiece(SceneObject piece, float width, float depth, Material material, string? id = null)
    {
        id ??= piece.Name;
        int tx = Math.Max(2, (int)MathF.Round(width * PaintTexelsPerMetre) + 1), tz = Math.Max(2, (int)MathF.Round(depth * PaintTexelsPerMetre) + 1);
        float spacing = 1f / PaintTexelsPerMetre;
        float w = (tx - 1) * spacing, d = (tz - 1) * spacing;
        int vx = Math.Max(2, (int)MathF.Ceiling(w / GroundVertexSpacing - 1e-4f) + 1), vz = Math.Max(2, (int)MathF.Ceiling(d / GroundVertexSpacing - 1e-4f) + 1);
        var mesh = GroundMesh.Grid(vx, vz, 1f, id);
        // Stretch the unit grid over the piece and map it onto the texel centres.
        var pos = mesh.GetVertices();
        var uv = new Vector2[pos.Length];
        for (int k = 0; k < pos.Length; k++)
        {
            float x = pos[k].X / (vx - 1) * w, z = pos[k].Z / (vz - 1) * d;
            pos[k] = new Vector3(x, 0, z);
            uv[k] = new Vector2((x / spacing + 0.5f) / tx, (z / spacing + 0.5f) / tz);
        }
        mesh.SetVertices(pos);
        mesh.SetUV(uv);
        var mask = new Texture2D(tx, tz, "Paint " + id) { FilterMode = FilterMode.Bilinear, WrapMode = WrapMode.Clamp };
        var own = material.Copy(material.Name);
        own.VertexColors = VertexColorMode.TextureMask;
        own.MaskTexture = mask;
        piece.AddComponent<MeshFilter>().Mesh = mesh;
        piece.AddComponent<MeshRenderer>().Material = own;
        var slab = piece.AddComponent<BoxCollider>();
        slab.Size = new Vector3(w, 0.1f, d);
        slab.Center = new Vector3(w / 2, -0.05f, d / 2);
        var surface = piece.AddComponent<PaintedSurface>();
        surface.Tile_ID = "KT " + id;
        surface.mesh = mesh;
        surface.mask = mask;
        surface.maskSpacing = spacing;
        surface.ChangeWholeColor(PaintedSurface.Bare);
        return surface;
    }

    static void Validate(FieldLayout layout)
    {
        if (layout.Columns < 1 || layout.Rows < 1)
            throw new ArgumentException($"Field '{layout.Name}' needs at least one tile each way; got {layout.Columns} × {layout.Rows}.", nameof(layout));
        if (!(layout.TileSize > 0) || !float.IsFinite(layout.TileSize))
            throw new ArgumentException($"Field '{layout.Name}' needs a positive tile size; got {layout.TileSize}.", nameof(layout));
        var c = layout.Corner;
        if (!float.IsFinite(c.X) || !float.IsFinite(c.Y) || !float.IsFinite(c.Z))
            throw new ArgumentException($"Field '{layout.Name}' has a corner that is not a number: {c}.", nameof(layout));
    }

    static SceneObject?[] Append(SceneObject?[] items, SceneObject item)
    {
        var list = new SceneObject?[items.Length + 1];
        items.CopyTo(list, 0);
        list[^1] = item;
        return list;
    }
}
