/*
 * Checks how a brush stamp recolours the vertices of a ground piece: which ones lie within the
 * radius, how many are reported as changed and which index range waits for upload. Piece makes a
 * flat grid; ChangeWholeColor then has to run before ColorModification, because it fills the
 * vertex cache that stamping needs. ColorModification takes a world position and a squared radius
 * in local units. VertexGrid, the bucket search, is also tested directly against a plain scan.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Fields;

[Collection("Engine")]
public sealed class SurfacePaintTests : FieldTest
{
    /// <summary>
    /// Returns the piece without a vertex cache, so a test that wants paint calls ChangeWholeColor
    /// first. Vertices run along X first: on an 11-wide grid, column 4 of row 4 has index 4 × 11 +
    /// 4 = 48.
    /// </summary>
    static PaintedSurface Piece(int verts, float spacing, Vector3 position = default, float scale = 1f)
    {
        var o = new SceneObject("Ground");
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
        var s = o.AddComponent<PaintedSurface>();
        s.mesh = GroundMesh.Grid(verts, verts, spacing);
        return s;
    }

    static int CountOf(PaintedSurface s, Color c) => s.colors.Count(x => x == c);

    /// <summary>
    /// Counts follow from distances in grid steps, where the radius is 2. On a vertex, offsets with
    /// a squared length below 4 are the centre, four at 1 and four at 2, making 9. One step off the
    /// edge, the first column is reached at offsets -1, 0 and 1, making 3.
    /// </summary>
    [Theory]
    // A 17 × 17 grid 0.125 apart (exact binary numbers); the brush near vertex (8, 8) with radius 0.25.
    [InlineData(0f, 0f, 9)]            // the four vertices at exactly 0.25 keep their colour
    [InlineData(0.001f, 0f, 10)]       // nudged: (10, 8) comes within, (6, 8) stays out
    [InlineData(0.0625f, 0.0625f, 12)] // the middle of a cell
    [InlineData(-1.25f, 0f, 0)]        // off the piece, more than a radius away
    [InlineData(-1.125f, 0f, 3)]       // off the piece, reaching its first column
    public void A_brush_paints_only_vertices_strictly_inside_its_radius(float dx, float dz, int expected)
    {
        var s = Piece(17, 0.125f);
        s.ChangeWholeColor(PaintedSurface.Ploughed);
        var centre = new Vector3(1f + dx, 0, 1f + dz);
        int changed = s.ColorModification(centre, 0.25f * 0.25f, PaintedSurface.Bare);
        Assert.Equal(expected, changed);
        Assert.Equal(expected, CountOf(s, PaintedSurface.Bare));
        for (int k = 0; k < s.vertices!.Count; k++)
        {
            bool inside = 0.0625f > Vector3.DistanceSquared(s.vertices[k], centre);
            Assert.Equal(inside ? PaintedSurface.Bare : PaintedSurface.Ploughed, s.colors[k]);
            // The piece's list and the mesh's colours must agree after a stamp, since both hold
            // the paint.
            Assert.Equal(s.colors[k], s.mesh!.Colors[k]);
        }
    }

    [Fact]
    public void A_vertex_exactly_one_radius_of_0_1_away_keeps_its_colour()
    {
        var s = Piece(17, 0.125f);
        s.ChangeWholeColor(PaintedSurface.Ploughed);
        // Both the squared radius and the squared distance to vertex 0 are 0.1f × 0.1f, so they
        // are equal and the strict comparison leaves the vertex out.
        const float radius = 0.1f;
        // Vertex 0 sits at the origin, exactly 0.1 from the hit point; vertex 1 is 0.025 away.
        int changed = s.ColorModification(new Vector3(radius, 0, 0), radius * radius, PaintedSurface.Bare);
        Assert.Equal(1, changed);
        Assert.Equal(PaintedSurface.Ploughed, s.colors[0]);
        Assert.Equal(PaintedSurface.Bare, s.colors[1]);
    }

    [Fact]
    public void The_radius_is_in_local_units_so_a_scaled_piece_paints_a_larger_circle()
    {
        var s = Piece(17, 0.125f, new Vector3(10, 0, 10), scale: 2f);
        s.ChangeWholeColor(PaintedSurface.Bare);
        // World (12, 0, 12) is local (1, 0, 1); a local radius of 0.25 is 0.5 m in the world.
        Assert.Equal(9, s.ColorModification(new Vector3(12, 0, 12), 0.0625f, PaintedSurface.Seeded));
        // Half a metre further along X is two local spacings: the circles share three vertices.
        Assert.Equal(6, s.ColorModification(new Vector3(12.5f, 0, 12), 0.0625f, PaintedSurface.Seeded));
    }

    [Fact]
    public void A_piece_without_a_vertex_cache_paints_nothing()
    {
        // ChangeWholeColor is left out on purpose. The stamp would reach the whole grid, whose
        // corners are 0.71 from the centre, so zero changes can come from the missing cache alone.
        var s = Piece(11, 0.1f);
        Assert.Equal(0, s.ColorModification(new Vector3(0.5f, 0, 0.5f), 1f, PaintedSurface.Ploughed));
        Assert.Null(s.vertices);
        Assert.All(s.mesh!.Colors.ToArray(), c => Assert.Equal(PaintedSurface.Bare, c));
    }

    [Fact]
    public void Whole_colour_then_a_base_stroke_returns_the_touched_vertices_to_bare()
    {
        var s = Piece(11, 0.1f);
        s.ChangeWholeColor(PaintedSurface.Ploughed);
        Assert.Equal(121, CountOf(s, PaintedSurface.Ploughed));
        // Clears the dirty range left by ChangeWholeColor, so that the range read below belongs to
        // the stroke.
        s.mesh!.MarkUploaded();
        s.ColorModification(new Vector3(0.5f, 0, 0.5f), 0.15f * 0.15f, PaintedSurface.Bare);
        Assert.Equal(9, CountOf(s, PaintedSurface.Bare));
        // Only the three changed rows, from the first to the last changed vertex, wait for upload.
        Assert.True(s.mesh.TryGetColorDirtyRange(out int first, out int last));
        // The stroke is centred on column 5, row 5, and changes columns and rows 4 to 6, so the
        // range runs from index 48 to 72. Untouched vertices between those rows fall inside it
        // too.
        Assert.Equal((4 * 11 + 4, 6 * 11 + 6), (first, last));
    }

    [Fact]
    public void Painting_the_same_place_again_changes_and_marks_nothing()
    {
        var s = Piece(11, 0.1f);
        s.ChangeWholeColor(PaintedSurface.Bare);
        s.ColorModification(new Vector3(0.3f, 0, 0.3f), 0.04f, PaintedSurface.Ploughed);
        s.mesh!.MarkUploaded();
        Assert.Equal(0, s.ColorModification(new Vector3(0.3f, 0, 0.3f), 0.04f, PaintedSurface.Ploughed));
        Assert.False(s.mesh.TryGetColorDirtyRange(out _, out _));
    }

    [Fact]
    public void The_bucket_grid_paints_exactly_what_a_scan_of_every_vertex_would()
    {
        // A fixed seed repeats the same points and stamps on each run, so a failure can be
        // reproduced.
        var rng = new Random(7);
        // An uneven piece: jittered, with some height, so vertices do not sit on cell edges.
        var pts = new List<Vector3>();
        for (int i = 0; i < 3000; i++) pts.Add(new Vector3((float)rng.NextDouble() * 8 - 2, (float)rng.NextDouble() * 0.3f, (float)rng.NextDouble() * 5));
        var grid = new VertexGrid(pts);
        var viaGrid = new Color[pts.Count];
        var viaScan = new Color[pts.Count];
        for (int stamp = 0; stamp < 300; stamp++)
        {
            // Stamps spread about a metre beyond the points on each side, so some hit the border
            // buckets or nothing at all.
            var p = new Vector3((float)rng.NextDouble() * 10 - 3, (float)rng.NextDouble() * 0.5f - 0.1f, (float)rng.NextDouble() * 7 - 1);
            float r = (float)rng.NextDouble() * 0.8f;
            var c = new Color(stamp % 2, (stamp / 2) % 2, 0, 0);
            int changedByGrid = grid.Paint(p, r * r, c, viaGrid, out int first, out int last);
            int changedByScan = 0, scanFirst = -1, scanLast = -1;
            for (int k = 0; k < pts.Count; k++)
            {
                // The reference rule: strictly inside the radius and not yet of that colour. It is
                // written as a negated comparison, just as the grid must decide it.
                if (!(r * r > Vector3.DistanceSquared(pts[k], p)) || viaScan[k] == c) continue;
                viaScan[k] = c;
                changedByScan++;
                // Indices rise in this scan, so these are the lowest and highest changed vertex.
                // The grid visits buckets in another order yet must report the same pair, or -1
                // and -1 when nothing changed.
                if (scanFirst < 0) scanFirst = k;
                scanLast = k;
            }
            Assert.Equal(changedByScan, changedByGrid);
            Assert.Equal((scanFirst, scanLast), (first, last));
        }
        Assert.Equal(viaScan, viaGrid);
    }

    [Fact]
    public void SaveData_stores_the_colour_list_under_the_piece_key()
    {
        var s = Piece(3, 1f);
        s.Tile_ID = "KT test piece";
        s.ChangeWholeColor(PaintedSurface.Seeded);
        // With vertices 1 m apart, a radius of 0.5 reaches vertex 0 alone, so the stored list
        // starts with one ploughed entry followed by seeded ones.
        s.ColorModification(Vector3.Zero, 0.25f, PaintedSurface.Ploughed);
        s.SaveData();
        string json = Prefs.GetString("KT test piece");
        Assert.StartsWith("{\"_list\":[{\"r\":1,\"g\":0,\"b\":0,\"a\":0},{\"r\":0,\"g\":1,", json);
        // GetArray takes no key and reads the one held in this static field, so it must be set
        // first.
        Furrow.Game.Core.DataHandler.dataName = "KT test piece";
        Assert.Equal(s.colors, Furrow.Game.Core.DataHandler.GetArray<Color>());
    }

    [Fact]
    public void A_grid_refuses_positions_that_are_not_numbers()
    {
        var e = Assert.Throws<ArgumentException>(() => new VertexGrid(new[] { Vector3.Zero, new Vector3(float.NaN, 0, 0) }));
        Assert.Contains("Vertex 1", e.Message);
    }
}
