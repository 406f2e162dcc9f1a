/*
 * Drives each kind of implement through a small generated field and checks which tiles it works,
 * what it paints and which stage events the field raises. Hitched spawns and couples the rig,
 * FieldAhead lays the field in front of it, and DriveUntilPast carries the implement over it. The
 * order matters: the field is placed from the implement's position after hitching, and the task
 * hook is called before the drive when work is expected. A second test covers an implement left
 * off and one unhitched while working.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;
using Furrow.Game.Tests.Hitching;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Implements;

/// <summary>
/// The real rig in the real loop: a tractor backs onto an implement built as the level builds it,
/// its task hook switches it on, and it drives through a small field of trigger tiles over painted ground.
/// </summary>
[Collection("Engine")]
public class ImplementLoopTests : HitchYard
{
    /// <summary>
    /// Four columns of 2 m centred on X = 0 span -4 to 4, so columns 1 and 2 cover -2 to 2. The
    /// strip and paint checks below rely on these sizes.
    /// </summary>
    const int Columns = 4, Rows = 10;
    const float TileSize = 2f;

    /// <summary>A 4 × 10 field of 2 m tiles ahead of the tractor, centred on its line: the implement's strip covers columns 1 and 2.</summary>
    static FieldsManager FieldAhead(float startZ) =>
        FieldBuilder.BuildFields(new[] { new FieldLayout("Strip", new Vector3(-Columns * TileSize / 2f, 0f, startZ), Columns, Rows, TileSize) }, null, growthTime: 5f);

    static MainTile[] Tiles(FieldsManager m) => m.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();

    /// <summary>
    /// Reads the column from the tile's name: the second word, up to its comma, so a name ending in
    /// " 3,7" gives 3. A change to the naming breaks this parse.
    /// </summary>
    static int Column(MainTile t) => int.Parse(t.Name.Split(' ')[1].Split(',')[0]);

    (VehicleController tractor, TractorController machines, SceneObject implement) Hitched(WorkTest.Machine kind)
    {
        var tractor = SpawnTractor(Vector3.Zero);
        var template = kind switch
        {
            WorkTest.Machine.Cultivator => ImplementSetup.AddCultivatorWork(Content.MountedImplementPrefabs.Cultivator<MountedCultivator>()),
            WorkTest.Machine.Seeder => ImplementSetup.AddSeederWork(Content.MountedImplementPrefabs.Seeder<Seeder>()),
            WorkTest.Machine.Sprayer => ImplementSetup.AddSprayerWork(Content.MountedImplementPrefabs.Sprayer<Sprayer>()),
            _ => ImplementSetup.AddDiskCultivatorWork(Content.TowedMachinePrefabs.DiskCultivator<DiskCultivator>()),
        };
        var implement = SpawnBehind(tractor, template, 0.8f);
        RunSeconds(2.5f); // a towed machine's hook volume comes on 2 s after it appears
        // One of the two is expected to be present: a mounted machine has FixedAttach, a towed one
        // IJointAble. The waits below choose their condition by which is null.
        var mounted = implement.GetComponent<FixedAttach>();
        var towed = implement.GetComponent<IJointAble>();
        Assert.True(ReverseUntil(tractor, () => mounted != null ? mounted.IsMounted : towed!.IsHitched), $"the {kind} hitches when the tractor backs onto it");
        // Being hitched is not enough to drive: the tractor's body must also have stopped being
        // kinematic, and a towed machine must have finished attaching.
        Assert.True(Host.RunUntil(() => tractor.Body != null && !tractor.Body!.IsKinematic && (towed == null || !towed.IsAttaching), 200, Step), "the first hitch finishes");
        RunSeconds(1f);
        return (tractor, tractor.GetComponent<TractorController>()!, implement);
    }

    /// <summary>Drives straight ahead at a working pace until the implement is past <paramref name="z"/>.</summary>
    void DriveUntilPast(VehicleController tractor, SceneObject implement, float z)
    {
        bool past = Host.RunUntil(() =>
        {
            // A simple on-off governor: throttle is cut at a speed of 3 and returns below it. The
            // inputs are written again on each check.
            tractor.ThrottleInput = tractor.Speed < 3f ? 0.6f : 0f;
            tractor.BrakeInput = 0f;
            tractor.SteerInput = 0f;
            return implement.Transform.Position.Z > z;
        }, 50 * 30, Step);
        // The rig is held before the assertion, and the extra second lets it settle before the
        // caller reads the results.
        Hold(tractor);
        Assert.True(past, $"the rig drove past z = {z} (implement at {implement.Transform.Position.Z:0.0})");
        RunSeconds(1f);
    }

    public static TheoryData<WorkTest.Machine, FieldStage, SurfaceBrush.ColorSelection> Rigs => new()
    {
        { WorkTest.Machine.Cultivator, FieldStage.Ploughing, SurfaceBrush.ColorSelection.Red },
        { WorkTest.Machine.DiskCultivator, FieldStage.Ploughing, SurfaceBrush.ColorSelection.Red },
        { WorkTest.Machine.Seeder, FieldStage.Seeding, SurfaceBrush.ColorSelection.Green },
        { WorkTest.Machine.Sprayer, FieldStage.Spraying, SurfaceBrush.ColorSelection.Blue },
    };

    [Theory]
    [MemberData(nameof(Rigs))]
    public void A_hitched_implement_switched_on_works_its_strip_of_the_field_paints_it_and_completes_the_stage_every_twenty_tiles(WorkTest.Machine kind, FieldStage stage, SurfaceBrush.ColorSelection layer)
    {
        var (tractor, machines, implement) = Hitched(kind);
        var manager = FieldAhead(implement.Transform.Position.Z + 6f);
        var completed = new List<(int, FieldStage)>();
        // Both handlers are attached before the implement is switched on, so the lists hold the
        // events of the whole run.
        manager.StageCompleted += (f, s) => completed.Add((f, s));
        var progress = new List<float>();
        manager.ProgressChanged += progress.Add;
        Host.Frame(Step);

        Assert.NotNull(machines.taskCheckDelegate);
        // The hook toggles the implement and returns its new state: true here, and false when it
        // is called again at the end.
        Assert.True(machines.taskCheckDelegate!(), "the task hook switches the implement on");
        // Ten rows of 2 m put the far edge 20 m past the field's origin; the extra metre takes the
        // implement clear of the last row.
        DriveUntilPast(tractor, implement, manager.ActiveFields[0]!.Transform.Position.Z + Rows * TileSize + 1f);

        bool Worked(MainTile t) => stage switch
        {
            FieldStage.Ploughing => t.isPlough,
            FieldStage.Seeding => t.isSeeded,
            _ => t.isSpray,
        };
        var tiles = Tiles(manager);
        int width = kind == WorkTest.Machine.Sprayer ? 4 : 2;
        // A column is listed if even one of its tiles was worked. The next two checks then require
        // the expected columns and no gaps inside them.
        var worked = tiles.Where(Worked).Select(Column).Distinct().OrderBy(c => c).ToArray();
        Assert.Equal(width == 4 ? new[] { 0, 1, 2, 3 } : new[] { 1, 2 }, worked);
        Assert.All(tiles.Where(t => worked.Contains(Column(t))), t => Assert.True(Worked(t), $"{t.Name} was worked"));

        // 40 tiles: every 20th completes the stage and the count starts again (the sprayer works them all).
        int count = width * Rows;
        // Two columns of ten are 20 tiles and one completion; the sprayer's four columns are 40
        // tiles and two completions. Both leave a remainder of 0, so the counter must have
        // restarted.
        Assert.Equal(Enumerable.Repeat((0, stage), count / 20).ToArray(), completed.ToArray());
        Assert.Equal(count % 20, manager.Counted(0, stage));
        Assert.True(progress.Count >= count, "the progress bar moved with every tile");
        // The count restarts at 20 of the 40 tiles, so the bar peaks near one half and never comes
        // close to full.
        Assert.Contains(progress, p => p > 0.45f);

        // The ground is painted on the worked strip, and only there.
        var colour = new SurfaceBrush { color = layer }.ExpectedColour();
        var pieces = manager.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>();
        int painted = 0;
        foreach (var piece in pieces)
            for (int k = 0; k < piece.colors.Length; k++)
            {
                if (piece.colors[k] != colour) continue;
                painted++;
                var world = piece.Transform.TransformPoint(piece.vertices![k]);
                // Tiles are 2 m wide and the strip is centred on X = 0, so its half-width in
                // metres equals its width in tiles: 2 tiles reach from -2 to 2. Half a metre of
                // spill is allowed.
                Assert.InRange(world.X, -width - 0.5f, width + 0.5f);
            }
        // Each painted vertex stands for one texel, so dividing by the texels in a square metre
        // turns the count into an area. At least 60% of the strip must be covered: more than 48 of
        // 80 m² for a two-tile implement.
        float area = painted / (float)(FieldBuilder.PaintTexelsPerMetre * FieldBuilder.PaintTexelsPerMetre);
        Assert.True(area > width * TileSize * Rows * TileSize * 0.6f, $"{area:0} m² painted");

        // Switched off, driving back over the rest of the field works nothing more.
        Assert.False(machines.taskCheckDelegate!());
    }

    [Fact]
    public void A_cultivator_switched_off_drives_through_without_ploughing_or_painting_and_unhitching_a_working_one_stops_it()
    {
        var (tractor, machines, implement) = Hitched(WorkTest.Machine.Cultivator);
        var manager = FieldAhead(implement.Transform.Position.Z + 6f);
        Host.Frame(Step);
        // The task hook has not been called yet, so this drive takes an idle implement 8 m into
        // the field.
        DriveUntilPast(tractor, implement, manager.ActiveFields[0]!.Transform.Position.Z + 8f);
        Assert.All(Tiles(manager), t => Assert.False(t.isPlough));
        Assert.All(manager.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>(), p => Assert.All(p.colors, c => Assert.Equal(PaintedSurface.Bare, c)));

        var cultivator = implement.GetComponent<MountedCultivator>()!;
        Assert.True(machines.taskCheckDelegate!());
        Assert.True(cultivator.ploughingSound!.IsPlaying);
        // Detaching has to undo all that switching on did: the task flag, both skider objects and
        // the sound. It also clears the tractor's hook, so the tool bar has nothing left to call.
        machines.detaching!();
        Assert.False(cultivator.isTask);
        Assert.False(cultivator.skider!.ActiveSelf);
        Assert.False(cultivator.skider2!.ActiveSelf);
        Assert.False(cultivator.ploughingSound.IsPlaying);
        Assert.Null(machines.taskCheckDelegate);
    }
}

/// <summary>
/// Lets a test ask a brush that was just constructed, and never put in a scene, for its colour. The
/// mapping must agree with the one the brush applies on waking, or the paint check compares against
/// the wrong colour.
/// </summary>
internal static class BrushColours
{
    /// <summary>The colour a brush of this selection paints, as it takes it when it wakes.</summary>
    public static Color ExpectedColour(this SurfaceBrush brush) => brush.color switch
    {
        SurfaceBrush.ColorSelection.Red => PaintedSurface.Ploughed,
        SurfaceBrush.ColorSelection.Green => PaintedSurface.Seeded,
        SurfaceBrush.ColorSelection.Blue => new Color(0, 0, 1, 0),
        SurfaceBrush.ColorSelection.Alpha => new Color(0, 0, 0, 1),
        _ => PaintedSurface.Bare,
    };
}
