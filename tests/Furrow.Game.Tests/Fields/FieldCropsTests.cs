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

    [Fact]
    public void A_ripe_field_stands_at_wheat_height_in_yellow_and_a_cut_tile_rewrites_only_its_own_vertices()
    {
        var m = Field(16, 16);
        m.FullyGrownField();
        Host.Frame(0.02f);
        var (tops, sides) = ChunkMeshes(m, 1, 1);
        // Every top vertex of a standing tile sits within the height jitter of 0.9 m, coloured ripe.
        Assert.All(tops.Positions.ToArray(), p => Assert.InRange(p.Y, 0.9f * 0.9f, 0.9f * 1.1f));
        Assert.All(tops.Colors.ToArray(), c => Assert.Equal((Color32)MainTile.RipeYellow, (Color32)c));
        MarkAllUploaded(m);

        // Tile (9, 10) is slot (1, 2) of chunk (1, 1).
        var tile = Tiles(m)[10 * 16 + 9];
        tile.Harvesting();
        Assert.True(tile.isHarvested);
        Host.Frame(0.02f);
        int slot = 2 * FieldCrops.ChunkSide + 1;
        Assert.True(tops.TryGetPositionDirtyRange(out int first, out int last));
        Assert.Equal((slot * 4, slot * 4 + 3), (first, last));
        Assert.True(sides.TryGetPositionDirtyRange(out first, out last));
        Assert.Equal((slot * 16, slot * 16 + 15), (first, last));
        Assert.All(tops.Positions.Slice(slot * 4, 4).ToArray(), p => Assert.Equal(0f, p.Y));
        // The other chunks were not touched.
        var (otherTops, otherSides) = ChunkMeshes(m, 0, 0);
        Assert.Equal(MeshChanges.None, otherTops.PendingChanges);
        Assert.Equal(MeshChanges.None, otherSides.PendingChanges);

        // A second later the stubble shows on that tile only, a hand high.
        MarkAllUploaded(m);
        for (int i = 0; i < 70; i++) Host.Frame(1f / 60f);
        Assert.Contains("stubble", tile.Temp!.Name);
        Assert.True(tops.TryGetPositionDirtyRange(out first, out last));
        Assert.Equal((slot * 4, slot * 4 + 3), (first, last));
        Assert.All(tops.Positions.Slice(slot * 4, 4).ToArray(), p => Assert.InRange(p.Y, 0.08f, 0.12f));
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
        Assert.InRange(tops.Positions[0].Y, 2f * 0.9f, 2f * 1.1f);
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
