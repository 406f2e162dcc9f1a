using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Fields;

/// <summary>The merged crop canopy of a field built for a level, and the painted ground's paint mask.</summary>
[Collection("Engine")]
public sealed class FieldCropsTests : FieldTest
{
    static FieldsManager Field(int columns, int rows) =>
        FieldBuilder.BuildFields(new[] { new FieldLayout("Test field", Vector3.Zero, columns, rows) }, null, growthTime: 5f);

    static FieldCrops Crops(FieldsManager m) => m.ActiveFields[0]!.GetComponentInChildren<FieldCrops>()!;

    static List<MainTile> Tiles(FieldsManager m) =>
        m.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToList();

    static (Mesh Tops, Mesh Sides) ChunkMeshes(FieldsManager m, int cx, int cz)
    {
        var crops = Crops(m).SceneObject;
        Mesh Find(string name) => crops.Transform.Children.Select(c => c.SceneObject).Single(o => o.Name == name).GetComponent<MeshFilter>()!.Mesh!;
        return (Find($"Crop tops {cx},{cz}"), Find($"Crop sides {cx},{cz}"));
    }

    static void MarkAllUploaded(FieldsManager m)
    {
        foreach (var f in Crops(m).SceneObject.GetComponentsInChildren<MeshFilter>()) f.Mesh!.MarkUploaded();
    }

    [Fact]
    public void The_largest_field_draws_its_crops_in_chunks_under_the_index_limit_with_ten_triangles_a_tile()
    {
        var m = FieldBuilder.BuildFields(new[] { FieldLayout.Largest(Vector3.Zero) });
        var crops = Crops(m);
        Assert.Equal(16, crops.ChunkCount);
        Assert.Equal(1024 * 10, crops.TriangleCount);
        Assert.All(crops.SceneObject.GetComponentsInChildren<MeshFilter>(), f => Assert.InRange(f.Mesh!.VertexCount, 1, 65535));
        // The tiles' own crop objects draw nothing: the chunks do.
        m.FullyGrownField();
        Assert.All(Tiles(m), t => Assert.Empty(t.Temp!.GetComponentsInChildren<MeshRenderer>()));
    }

    static PaintedSurface Piece(FieldsManager m, int px, int pz) =>
        m.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>().Single(p =>
            p.Transform.LocalPosition == new Vector3(px * FieldBuilder.PieceSize, 0, pz * FieldBuilder.PieceSize));

    /// <summary>The lowest and highest point of side face <paramref name="face"/> (0 −Z, 1 +X, 2 +Z, 3 −X) of a slot.</summary>
    static (float Bottom, float Top) Face(Mesh sides, int slot, int face)
    {
        var v = sides.Positions.Slice(slot * 16 + face * 4, 4).ToArray();
        return (v.Min(p => p.Y), v.Max(p => p.Y));
    }

    [Fact]
    public void A_ripe_field_is_one_level_canopy_and_a_cut_tile_rewrites_only_itself_and_the_sides_facing_it()
    {
        var m = Field(16, 16);
        m.FullyGrownField();
        Host.Frame(0.02f);
        var (tops, sides) = ChunkMeshes(m, 1, 1);
        // Every standing tile's top lies at the wheat's 0.9 m, in ripe wheat's gold (the tiles' tint is the
        // game's ripe yellow): no steps between tiles.
        Assert.All(tops.Positions.ToArray(), p => Assert.Equal(0.9f, p.Y, 4));
        Assert.All(Tiles(m), t => Assert.Equal(MainTile.RipeYellow, t.Temp!.GetComponentInChildren<PlantTint>()!.Color));
        Assert.All(tops.Colors.ToArray(), c => Assert.Equal((Color32)CropArt.WheatGold, (Color32)c));
        // Between two standing tiles no side stands (nothing to draw, no seam, also across chunks); only the
        // field's edge has its sides: in this far corner chunk, the +X faces of its last column and the +Z
        // faces of its last row.
        for (int k = 0; k < 64; k++)
            for (int face = 0; face < 4; face++)
            {
                bool edge = face == 1 && k % 8 == 7 || face == 2 && k / 8 == 7;
                Assert.Equal(edge ? (-0.02f, 0.9f) : (0.9f, 0.9f), Face(sides, k, face));
            }
        MarkAllUploaded(m);
        var ground = Piece(m, 1, 1);
        ground.mask!.MarkUploaded();

        // Tile (9, 10) is slot (1, 2) of chunk (1, 1); its neighbours are slots (0, 2), (2, 2), (1, 1) and (1, 3).
        var tile = Tiles(m)[10 * 16 + 9];
        tile.Harvesting();
        Assert.True(tile.isHarvested);
        Host.Frame(0.02f);
        int slot = 2 * FieldCrops.ChunkSide + 1;
        Assert.True(tops.TryGetPositionDirtyRange(out int first, out int last));
        Assert.Equal((slot * 4, slot * 4 + 3), (first, last));
        Assert.All(tops.Positions.Slice(slot * 4, 4).ToArray(), p => Assert.Equal(0f, p.Y));
        Assert.True(sides.TryGetPositionDirtyRange(out first, out last));
        Assert.Equal(((slot - FieldCrops.ChunkSide) * 16, (slot + FieldCrops.ChunkSide) * 16 + 15), (first, last));
        // Each neighbour now shows its side towards the cut tile, from under the ground to the canopy.
        Assert.Equal((-0.02f, 0.9f), Face(sides, slot - 1, 1));
        Assert.Equal((-0.02f, 0.9f), Face(sides, slot + 1, 3));
        Assert.Equal((-0.02f, 0.9f), Face(sides, slot - FieldCrops.ChunkSide, 2));
        Assert.Equal((-0.02f, 0.9f), Face(sides, slot + FieldCrops.ChunkSide, 0));
        Assert.Equal(0f, Face(sides, slot - 1, 3).Top - Face(sides, slot - 1, 3).Bottom, 4);
        // The other chunks were not touched.
        var (otherTops, otherSides) = ChunkMeshes(m, 0, 0);
        Assert.Equal(MeshChanges.None, otherTops.PendingChanges);
        Assert.Equal(MeshChanges.None, otherSides.PendingChanges);

        // The cut tile's ground shows stubble at once: its 2 m square of texels (x 18–20 m, z 20–22 m: texels
        // 8–16 and 16–24 of piece (1, 1)) is painted harvested, nothing else, and only that block goes up.
        Assert.True(ground.mask!.TryGetDirtyRect(out int x, out int y, out int w, out int h));
        Assert.Equal((8, 16, 9, 9), (x, y, w, h));
        int harvested = m.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>().Sum(p => p.colors.Count(c => c == PaintedSurface.Harvested));
        Assert.Equal(81, harvested);
        Assert.Equal(PaintedSurface.Harvested, ground.mask.GetPixel(12, 20));

        // A second later the stubble object stands on the tile, drawn by the ground alone: no block rises again.
        MarkAllUploaded(m);
        for (int i = 0; i < 70; i++) Host.Frame(1f / 60f);
        Assert.Contains("stubble", tile.Temp!.Name);
        Assert.All(tops.Positions.Slice(slot * 4, 4).ToArray(), p => Assert.Equal(0f, p.Y));
        Assert.Equal(81, m.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>().Sum(p => p.colors.Count(c => c == PaintedSurface.Harvested)));
    }

    [Theory]
    [InlineData(0, 0f)]
    [InlineData(0, 0.5f)]
    [InlineData(0, 1f)]
    [InlineData(1, 0.3f)]
    [InlineData(2, 1f)]
    public void A_ripening_crop_shows_its_blend_from_green_towards_its_own_ripe_colour(int plant, float ripe)
    {
        var look = CropArt.PlantTemplates()[plant].GetComponent<CropLook>()!;
        Color Lerp(Color a, Color b) => new(a.R + (b.R - a.R) * ripe, a.G + (b.G - a.G) * ripe, a.B + (b.B - a.B) * ripe, 1f);
        var shown = FieldCrops.CanopyColor(look, Lerp(look.Color, MainTile.RipeYellow));
        Assert.Equal((Color32)Lerp(look.Color, look.RipeColor), (Color32)shown);
        // Ripe, no crop shows the tint's pure yellow: its blue stays well above the yellow's.
        if (ripe == 1f) Assert.True(shown.B > 0.3f && shown.R - shown.B < 0.6f, $"{shown} is too saturated");
    }

    [Fact]
    public void The_canopy_top_keeps_its_grain_far_off_and_runs_on_across_tiles_without_a_seam()
    {
        var tex = (Texture2D)CropArt.CropTopMaterial().MainTexture!;
        // Averaged a metre a texel (what the far canopy samples), the top still shows patches of light and shade.
        int block = tex.Width / (FieldCrops.TopRepeatTiles * 2);
        var means = new List<float>();
        for (int by = 0; by < tex.Height; by += block)
            for (int bx = 0; bx < tex.Width; bx += block)
                means.Add(tex.GetPixels(bx, by, block, block).Average(c => (c.R + c.G + c.B) / 3f));
        Assert.InRange(means.Max() - means.Min(), 0.06f, 0.5f);

        // Neighbouring tiles' tops meet at the same texture coordinate, so the patches run on across them.
        var m = Field(16, 16);
        m.FullyGrownField();
        Host.Frame(0.02f);
        var tops = ChunkMeshes(m, 0, 0).Tops;
        var uv = tops.UV;
        for (int k = 0; k < 63; k++)
        {
            if (k % 8 == 7) continue;
            // Corner 1 is a tile's (+X, −Z) corner, corner 0 the (−X, −Z) corner of the tile east of it.
            float a = uv[k * 4 + 1].X, b = uv[(k + 1) * 4].X;
            Assert.Equal(0f, (a - b) - MathF.Round(a - b), 4);
        }
        // And across chunks: the east chunk's first tile starts where this chunk's last column ends.
        var east = ChunkMeshes(m, 1, 0).Tops.UV;
        float end = uv[7 * 4 + 1].X, start = east[0].X;
        Assert.Equal(0f, (end - start) - MathF.Round(end - start), 4);
    }

    [Fact]
    public void Ploughing_a_stubble_field_turns_in_the_stubble_only_where_the_brush_goes()
    {
        var m = Field(8, 8);
        m.FullyHarvestedField();
        Host.Frame(0.02f);
        var piece = Piece(m, 0, 0);
        // The whole field shows stubble, edges included.
        Assert.All(piece.colors, c => Assert.Equal(PaintedSurface.Harvested, c));
        // No stubble block stands anywhere.
        Assert.All(ChunkMeshes(m, 0, 0).Tops.Positions.ToArray(), p => Assert.Equal(0f, p.Y));

        // A cultivator ploughs tile (1, 1): the tile's stubble object goes, the brush's circle turns to soil,
        // and the rest of the tile keeps its stubble (no bare grass appears round the brush).
        var tile = Tiles(m)[1 * 8 + 1];
        Assert.True(tile.Ploughing() || tile.isPlough);
        piece.ColorModification(piece.Transform.TransformPoint(new Vector3(3f, 0, 3f)), 0.5f * 0.5f, PaintedSurface.Ploughed);
        Host.Frame(0.02f);
        Assert.Null(tile.Temp);
        Assert.Equal(PaintedSurface.Ploughed, piece.mask!.GetPixel(12, 12));
        Assert.Equal(PaintedSurface.Harvested, piece.mask.GetPixel(9, 9));
        Assert.DoesNotContain(PaintedSurface.Bare, piece.colors);
    }

    [Fact]
    public void A_sown_tile_grows_from_nothing_to_full_height_in_its_growth_time()
    {
        var m = Field(8, 8);
        var tile = Tiles(m)[0];
        tile.Seeding(MainTile.PlantsName.Corn);
        tile.Planting();
        Host.Frame(0.02f);
        var (tops, _) = ChunkMeshes(m, 0, 0);
        float start = tops.Positions[0].Y;
        Assert.InRange(start, 0.001f, 0.1f);
        for (int i = 0; i < 6 * 60; i++) Host.Frame(1f / 60f);
        // Corn stands 2 m when grown.
        Assert.Equal(2f, tops.Positions[0].Y, 3);
        Assert.All(tops.Positions.Slice(4, 4).ToArray(), p => Assert.Equal(0f, p.Y));
    }

    [Fact]
    public void A_brush_on_the_field_ground_writes_only_the_texels_under_it_and_marks_only_their_rectangle()
    {
        var m = Field(8, 8);
        var piece = m.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>().First();
        var mask = piece.mask!;
        Assert.Equal(FieldBuilder.PieceSize * FieldBuilder.PaintTexelsPerMetre + 1, mask.Width);
        mask.MarkUploaded();
        // Half a metre round (2, 3) m on the piece: texels 8 ± 2 along X and 12 ± 2 along Z.
        var world = piece.Transform.TransformPoint(new Vector3(2.01f, 0, 3.01f));
        int changed = piece.ColorModification(world, 0.5f * 0.5f, PaintedSurface.Ploughed);
        Assert.InRange(changed, 9, 16);
        Assert.True(mask.TryGetDirtyRect(out int x, out int y, out int w, out int h));
        Assert.InRange(x, 6, 8);
        Assert.InRange(y, 10, 12);
        Assert.InRange(w, 3, 5);
        Assert.InRange(h, 3, 5);
        int texels = 0;
        for (int j = 0; j < mask.Height; j++)
            for (int i = 0; i < mask.Width; i++)
            {
                bool ploughed = mask.GetPixel(i, j) == PaintedSurface.Ploughed;
                Assert.Equal(ploughed, piece.colors[j * mask.Width + i] == PaintedSurface.Ploughed);
                if (ploughed) texels++;
            }
        Assert.Equal(changed, texels);
        // The mesh under the mask is coarse: a vertex every eight metres.
        Assert.Equal(3 * 3, piece.mesh!.VertexCount);
    }
}
