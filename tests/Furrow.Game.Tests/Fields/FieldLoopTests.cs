/*
 * Drives a kinematic machine with a trigger box and a child paint brush over built fields, then
 * checks which tiles were worked, what the manager counted and which ground vertices changed
 * colour. Machine assembles the vehicle, and Drive moves it frame by frame so that physics raises
 * the contacts TileWorker answers. Tile work and paint take separate paths: contacts reach
 * MainTile, while SurfaceBrush colours PaintedSurface pieces. The preset tests use no machine and
 * call the manager's whole-field methods, which set tiles and paint but leave the stage counters
 * at zero.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Fields;

/// <summary>Whole fields built by the content builder, driven through the real frame loop and physics.</summary>
[Collection("Engine")]
public sealed class FieldLoopTests : FieldTest
{
    /// <summary>Works every tile its trigger box meets, as a hitched implement does.</summary>
    sealed class TileWorker : Behaviour
    {
        /// <summary>
        /// Read at each contact, so it selects the work for contacts that follow; Machine sets it
        /// right after adding the component, before any frame runs.
        /// </summary>
        public FieldStage stage;
        /// <summary>
        /// Counts tile entries whether or not the tile needed work, so six contacts along a row of
        /// six tiles means that no tile was entered twice.
        /// </summary>
        public int contacts;

        protected override void OnTriggerEnter(Collider other)
        {
            // Colliders without the patch tag stop here, and tagged ones without a MainTile stop
            // two lines below, so neither adds to contacts.
            if (!other.CompareTag(MainTile.PatchTag)) return;
            var tile = other.SceneObject.GetComponent<MainTile>();
            if (tile == null) return;
            contacts++;
            switch (stage)
            {
                // A tile that is already ploughed is not called again, so a second pass raises
                // contacts but asks for no work. The other stages pass each contact on and leave
                // it to the tile to decide whether the work counts.
                case FieldStage.Ploughing: if (!tile!.isPlough) tile.Ploughing(); break;
                case FieldStage.Seeding: tile!.Seeding(MainTile.PlantsName.Corn); break;
                case FieldStage.Spraying: tile!.Sprayinging(); break;
                default: tile!.Harvesting(); break;
            }
        }
    }

    static FieldsManager SmallField(int columns = 6, int rows = 4) =>
        FieldBuilder.BuildFields(new[] { new FieldLayout("Test field", Vector3.Zero, columns, rows) }, null, growthTime: 5f);

    /// <summary>
    /// Builds the vehicle at the given point. The body is kinematic, so Drive moves it rather than
    /// gravity or collisions. The box is 3 m along X and 1 m along Z: at z = 1 it spans 0.5 to 1.5
    /// and stays in row 0, and at z = 3 it spans 2.5 to 3.5 and stays in row 1.
    /// </summary>
    static (SceneObject machine, TileWorker worker, SceneObject brush) Machine(Vector3 at, FieldStage stage, SurfaceBrush.ColorSelection paint, float radius = 0.6f)
    {
        var machine = new SceneObject("Machine");
        machine.Transform.Position = at;
        var body = machine.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = machine.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3f, 1f, 1f);
        var worker = machine.AddComponent<TileWorker>();
        worker.stage = stage;
        // Set up like a template: the brush reads its settings when it wakes.
        var brush = machine.CreateChild("Brush", new Vector3(0, 0.5f, 0));
        brush.SetActive(false);
        var painter = brush.AddComponent<SurfaceBrush>();
        painter.color = paint;
        painter.Radius = radius;
        brush.SetActive(true);
        return (machine, worker, brush);
    }

    /// <summary>
    /// Moves the machine in a straight line in frames of 0.02 s. At 4 m/s a step is at most 0.08 m,
    /// so the 18 m from x = -3 to x = 15 take about 225 frames. Such short steps keep the 3 m box
    /// from jumping over a tile. A zero distance gives no steps and just the closing frame.
    /// </summary>
    static void Drive(EngineHost host, SceneObject machine, Vector3 to, float speed = 4f)
    {
        var body = machine.GetComponent<Rigidbody>()!;
        var from = machine.Transform.Position;
        float distance = Vector3.Distance(from, to);
        int steps = (int)MathF.Ceiling(distance / (speed * 0.02f));
        // Counting from 1 makes the first frame move already and the last one land exactly on the
        // target, where i / steps is 1.
        for (int i = 1; i <= steps; i++)
        {
            body.MovePosition(Vector3.Lerp(from, to, i / (float)steps));
            host.Frame(0.02f);
        }
        // One more frame with no new move lets whatever the last step set off take effect before
        // the caller asserts.
        host.Frame(0.02f);
    }

    static CreateField Field(FieldsManager m, int i = 0) => m.ActiveFields[i]!.GetComponent<CreateField>()!;

    /// <summary>
    /// Lazy: each enumeration walks allTiles again and looks the components up afresh. Callers that
    /// need stable indices copy it to an array first.
    /// </summary>
    static IEnumerable<MainTile> Tiles(FieldsManager m, int i = 0) => Field(m, i).allTiles.Select(t => t!.GetComponent<MainTile>()!);

    /// <summary>
    /// Looks at the first field's ground and finds pieces on active objects; a switched-off piece
    /// is not in the result. Tests that call Single rely on the small field having one piece.
    /// </summary>
    static IEnumerable<PaintedSurface> Pieces(FieldsManager m) => m.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>();

    [Fact]
    public void A_working_machine_driven_down_a_row_ploughs_the_tiles_it_crosses_and_paints_the_ground_behind_it()
    {
        var manager = SmallField();
        Host.Frame(0.02f);
        // At x = -3 the box ends at x = -1.5, short of the field, so the contacts arise as entries
        // during the drive.
        var (machine, worker, _) = Machine(new Vector3(-3, 0.3f, 1f), FieldStage.Ploughing, SurfaceBrush.ColorSelection.Red);
        int advances = 0;
        manager.StageCompleted += (_, _) => advances++;

        Drive(Host, machine, new Vector3(15, 0.3f, 1f));

        // The 3 m box on row 0 (z 0..2) at z = 1 touches row 0 only: six tiles.
        var ploughed = Tiles(manager).Where(t => t.isPlough).Select(t => t.Name).OrderBy(n => n).ToArray();
        Assert.Equal(Enumerable.Range(0, 6).Select(c => $"Tile {c},0").OrderBy(n => n).ToArray(), ploughed);
        Assert.Equal(6, worker.contacts);
        // 24 tiles: more than half of 23 is 12, so one row is not enough.
        Assert.Equal(0, advances);
        Assert.Equal(6, manager.Counted(0, FieldStage.Ploughing));

        var piece = Pieces(manager).Single();
        int red = piece.colors.Count(c => c == PaintedSurface.Ploughed);
        Assert.InRange(red, 100, 400);
        // Each red vertex must lie within one brush radius of the path, so between z = 0.4 and
        // 1.6. Vertex positions are local, which works here because the field was built at the
        // origin.
        for (int k = 0; k < piece.vertices!.Count; k++)
            if (piece.colors[k] == PaintedSurface.Ploughed)
                Assert.InRange(piece.vertices[k].Z, 1f - 0.6f, 1f + 0.6f);
    }

    [Fact]
    public void Two_rows_more_complete_ploughing_once_and_driving_back_over_them_counts_nothing()
    {
        var manager = SmallField();
        Host.Frame(0.02f);
        int advances = 0;
        manager.StageCompleted += (_, _) => advances++;
        var (machine, _, _) = Machine(new Vector3(-3, 0.3f, 1f), FieldStage.Ploughing, SurfaceBrush.ColorSelection.Red);
        Drive(Host, machine, new Vector3(15, 0.3f, 1f));
        // Changes rows at x = 15, past the end of the field, so that the return pass runs along
        // row 1 alone.
        Drive(Host, machine, new Vector3(15, 0.3f, 3f));
        Drive(Host, machine, new Vector3(-3, 0.3f, 3f));
        Assert.Equal(1, advances); // the 13th tile
        Drive(Host, machine, new Vector3(-3, 0.3f, 1f));
        Drive(Host, machine, new Vector3(15, 0.3f, 1f));
        // Both rows have been crossed a second time by now, and their tiles are still ploughed, so
        // the stage must not complete again.
        Assert.Equal(1, advances);
    }

    [Fact]
    public void A_brush_more_than_two_metres_above_the_ground_paints_nothing()
    {
        var manager = SmallField();
        Host.Frame(0.02f);
        var (machine, _, brush) = Machine(new Vector3(-3, 0.3f, 1f), FieldStage.Spraying, SurfaceBrush.ColorSelection.Blue);
        // The machine rides at 0.3 m, so the brush is now 2.4 m above the ground instead of 0.8 m.
        // The setting is changed after the brush woke, since its position is read while it runs.
        brush.Transform.LocalPosition = new Vector3(0, 2.1f, 0);
        Drive(Host, machine, new Vector3(15, 0.3f, 1f));
        Assert.All(Pieces(manager).Single().colors, c => Assert.Equal(PaintedSurface.Bare, c));
    }

    [Fact]
    public void A_switched_off_brush_paints_nothing()
    {
        var manager = SmallField();
        Host.Frame(0.02f);
        var (machine, _, brush) = Machine(new Vector3(-3, 0.3f, 1f), FieldStage.Spraying, SurfaceBrush.ColorSelection.Green);
        brush.SetActive(false);
        Drive(Host, machine, new Vector3(15, 0.3f, 1f));
        Assert.All(Pieces(manager).Single().colors, c => Assert.Equal(PaintedSurface.Bare, c));
        // The way back with the brush on proves that this path does get painted, so the bare
        // ground before it came from the switch and not from a missed surface.
        brush.SetActive(true);
        Drive(Host, machine, new Vector3(-3, 0.3f, 1f));
        Assert.Contains(Pieces(manager).Single().colors, c => c == PaintedSurface.Seeded);
    }

    [Theory]
    [InlineData(SurfaceBrush.ColorSelection.Base, 0f, 0f, 0f, 0f)]
    [InlineData(SurfaceBrush.ColorSelection.Red, 1f, 0f, 0f, 0f)]
    [InlineData(SurfaceBrush.ColorSelection.Green, 0f, 1f, 0f, 0f)]
    [InlineData(SurfaceBrush.ColorSelection.Blue, 0f, 0f, 1f, 0f)]
    [InlineData(SurfaceBrush.ColorSelection.Alpha, 0f, 0f, 0f, 1f)]
    public void A_brush_takes_its_colour_and_squared_radius_when_created(SurfaceBrush.ColorSelection selection, float r, float g, float b, float a)
    {
        var o = new SceneObject("Brush");
        // Colour and radius are taken over when the brush wakes, so they must be set while the
        // object is inactive. A radius of 0.5 then gives a squared radius of 0.25, the form that
        // distance checks compare with.
        o.SetActive(false);
        var brush = o.AddComponent<SurfaceBrush>();
        brush.color = selection;
        brush.Radius = 0.5f;
        o.SetActive(true);
        Assert.Equal(new Color(r, g, b, a), brush._MainColor);
        Assert.Equal(0.25f, brush.sqrRadius);
    }

    // ---- presets ----------------------------------------------------------------------------

    static FieldsManager TwoFields() => FieldBuilder.BuildFields(new[]
    {
        new FieldLayout("First", Vector3.Zero, 10, 10),
        new FieldLayout("Second", new Vector3(40, 0, 0), 4, 4),
    }, null, growthTime: 5f);

    [Fact]
    public void Fully_ploughed_recolours_every_active_piece_of_the_first_field_only_and_marks_its_tiles_ploughed()
    {
        var manager = TwoFields();
        var ground = manager.ActiveFieldsPlanes[0]!;
        var hidden = ground.Transform.GetChild(0).SceneObject;
        // Switched off before the preset runs, to show that the preset passes over inactive
        // pieces: this one must still be bare afterwards.
        hidden.SetActive(false);
        Host.Frame(0.02f);

        manager.FullyPloughField();

        Assert.Equal(ground.GetComponentsInChildren<PaintedSurface>(), manager.WorkingFieldSurfaces);
        Assert.All(manager.WorkingFieldSurfaces, p => Assert.All(p.colors, c => Assert.Equal(PaintedSurface.Ploughed, c)));
        // What the renderer samples: every texel of each piece's paint mask.
        Assert.All(manager.WorkingFieldSurfaces, p => Assert.All(p.mask!.GetPixels(), c => Assert.Equal(PaintedSurface.Ploughed, c)));
        Assert.All(hidden.GetComponent<PaintedSurface>()!.colors, c => Assert.Equal(PaintedSurface.Bare, c));
        Assert.All(manager.ActiveFieldsPlanes[1]!.GetComponentsInChildren<PaintedSurface>(), p => Assert.All(p.colors, c => Assert.Equal(PaintedSurface.Bare, c)));
        Assert.All(Tiles(manager), t => Assert.True(t.isPlough));
        // The preset sets the flags without reporting work, so the counter stays at zero although
        // all the tiles are ploughed.
        Assert.Equal(0, manager.Counted(0, FieldStage.Ploughing));

        // Ploughed already: ploughing counts nothing, sowing counts as on any ploughed ground.
        var advances = new List<FieldStage>();
        manager.StageCompleted += (_, stage) => advances.Add(stage);
        // Fifty of a hundred tiles is just enough to complete a stage when the work counts, so an
        // empty list here means that none of it did. The same fifty tiles sown below do complete
        // seeding, once.
        foreach (var t in Tiles(manager).Take(50)) t.Ploughing();
        Assert.Empty(advances);
        foreach (var t in Tiles(manager).Take(50)) t.Seeding(MainTile.PlantsName.Wheat);
        Assert.Equal(new[] { FieldStage.Seeding }, advances);
    }

    [Fact]
    public void Fully_seeded_paints_the_seeded_layer_and_marks_the_tiles_sown_without_counting_work_or_planting()
    {
        var manager = TwoFields();
        // No frame has run since the field was built, so the preset must not depend on one.
        manager.FullySeededField();
        Assert.All(Pieces(manager), p => Assert.All(p.colors, c => Assert.Equal(PaintedSurface.Seeded, c)));
        Assert.All(Tiles(manager), t => Assert.True(t.isSeeded && t.isPlough));
        Assert.Equal(0, manager.Counted(0, FieldStage.Seeding));
        Host.RunSeconds(3f);
        Assert.All(Tiles(manager), t => Assert.Null(t.Temp)); // no crop comes up from a preset
    }

    [Fact]
    public void Fully_grown_makes_every_tile_of_the_first_field_ripe_and_harvesting_counts_normally()
    {
        var manager = TwoFields();
        Host.Frame(0.02f);
        Assert.False(Field(manager).HasRipeTiles());

        manager.FullyGrownField();

        Assert.True(Field(manager).HasRipeTiles());
        Assert.False(Field(manager, 1).HasRipeTiles());
        foreach (var t in Tiles(manager))
        {
            Assert.True(t.isRiped);
            Assert.False(t.isGrow);
            // The plant's height is its Y scale, compared to four decimals because it is a float.
            Assert.Equal(6.1f, t.Temp!.Transform.LocalScale.Y, 4);
            Assert.Equal(MainTile.RipeYellow, t.Temp.Transform.GetChild(0).SceneObject.GetComponent<PlantTint>()!.Color);
        }
        // Each plant ripens on its own; the template's tint stays green.
        var template = Tiles(manager).First().PlantsType[0]!;
        // Plants share a template, so tinting must touch the copy on the tile; a changed template
        // would hand its yellow to plants made later.
        Assert.NotEqual(MainTile.RipeYellow, template.Transform.GetChild(0).SceneObject.GetComponent<PlantTint>()!.Color);
        Assert.Equal(0, manager.Counted(0, FieldStage.Harvesting));

        int advances = 0;
        manager.StageCompleted += (_, _) => advances++;
        var tiles = Tiles(manager).ToArray();
        // With 100 tiles the first 49 harvests report false and the 50th reports true, which shows
        // that the preset left the counter at zero.
        for (int i = 0; i < 49; i++) Assert.False(tiles[i].Harvesting());
        Assert.True(tiles[49].Harvesting());
        Assert.Equal(1, advances);
    }

    [Fact]
    public void Fully_harvested_puts_stubble_on_at_once_bares_the_ground_and_marks_the_tiles_harvested()
    {
        var manager = TwoFields();
        // Puts paint on the ground first; without it the check for bare pieces below would pass
        // even if the preset cleared nothing.
        manager.FullyPloughField();
        manager.FullyHarvestedField();
        foreach (var t in Tiles(manager))
        {
            Assert.True(t.Temp != null);
            // No frame or second has passed since the call, whereas a tile harvested by work gets
            // its stubble a second later.
            Assert.Contains("stubble", t.Temp!.Name);
            Assert.True(t.isHarvested);
        }
        Assert.All(Pieces(manager), p => Assert.All(p.colors, c => Assert.Equal(PaintedSurface.Bare, c)));
        Assert.All(Tiles(manager, 1), t => Assert.True(t.Temp == null));
        Assert.Equal(0, manager.Counted(0, FieldStage.Harvesting));
    }

    [Fact]
    public void The_largest_field_has_over_a_thousand_tiles_tagged_for_work_and_painted_ground_over_all_of_it()
    {
        var manager = FieldBuilder.BuildFields(new[] { FieldLayout.Largest(Vector3.Zero) });
        var field = Field(manager);
        Assert.True(field.allTiles.Count >= 1000);
        Assert.All(field.allTiles, t => Assert.Equal(MainTile.PatchTag, t!.Tag));
        Assert.Equal(FieldBuilder.FieldTag, manager.ActiveFields[0]!.Tag);
        var pieces = Pieces(manager).ToArray();
        Assert.Equal(16, pieces.Length);
        // The pieces' X and Z extents must add up to 64 m × 64 m = 4096 square metres, 256 for
        // each of the 16 on average. A gap or an overlap would shift the sum; one decimal absorbs
        // float error.
        Assert.Equal(64f * 64f, pieces.Sum(p => p.mesh!.Bounds.Size.X * p.mesh.Bounds.Size.Z), 1);
    }
}
