/*
 * Drives a combine straight through a small wheat field, once with cutting on and once with it
 * off. Rig builds the ground, the combine and the field, and swaps the real auto-drive for a fake
 * that records the field it is offered. Drive then holds a slow speed until a position is reached,
 * brakes and lets a second pass. The tests read the outcome from the tiles, the tank, the stage
 * events, the painted ground and the run report.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Content.Fields;
using Furrow.Game.Controls;
using Furrow.Game.Fields;
using Furrow.Game.Tests.Implements;
using Furrow.Game.Tests.Vehicles;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Harvester;

/// <summary>The level's combine driven through a ripe field in the real loop.</summary>
[Collection("Engine")]
public class HarvesterLoopTests : VehicleTest
{
    /// <summary>
    /// Tiles are 2 m wide, so the field is 12 m by 20 m and holds 60 of them.
    /// </summary>
    const int Columns = 6, Rows = 10;

    CombineRig Rig(float capacity)
    {
        Ground();
        var template = HarvesterPrefab.Build();
        // Set on the template before it is instantiated, so the combine starts out with this
        // capacity.
        template.GetComponent<HarvesterController>()!.MaxUnitStorage = capacity;
        var obj = EngineObject.Instantiate(template, new Vector3(0f, FarmLayout.SpawnHeight, 0f), Quaternion.Identity);
        var axes = obj.GetComponent<VehicleAxisInput>();
        // With the axis input off, the throttle, brake and steering that Drive sets are not
        // overwritten.
        if (axes != null) axes.Enabled = false;
        // Removed at once, not at the end of the frame, so that the fake is the only auto-drive
        // left when the combine looks for one.
        EngineObject.DestroyImmediate(obj.GetComponent<Furrow.Game.AI.FieldAutoDrive>());
        var ai = obj.AddComponent<FakeAutoDrive>();
        // Starting at x = -6, the field is centred on the combine's line at x = 0 and runs from z
        // = 10 to z = 30.
        var manager = FieldBuilder.BuildFields(new[] { new FieldLayout("Wheat", new Vector3(-Columns, 0f, 10f), Columns, Rows) }, null, growthTime: 5f);
        RunSeconds(1.5f);
        manager.FullyGrownField();
        return new CombineRig(obj.GetComponent<HarvesterController>()!, obj.GetComponent<VehicleController>()!, ai, manager);
    }

    void Drive(VehicleController v, Func<bool> until, float seconds = 20f)
    {
        // The inputs are set again on each step, with throttle only below 2.5, and the run gives
        // up after seconds / Step steps.
        bool done = Host.RunUntil(() =>
        {
            v.ThrottleInput = v.Speed < 2.5f ? 0.7f : 0f;
            v.BrakeInput = 0f;
            v.SteerInput = 0f;
            return until();
        }, (int)(seconds / Step), Step);
        v.ThrottleInput = 0f;
        v.BrakeInput = 1f;
        Assert.True(done, "the harvester got there");
        RunSeconds(1f);
    }

    static MainTile[] Tiles(FieldsManager m) => m.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();

    /// <summary>
    /// Takes the number between the first space and the comma, so a name shaped like "Tile 3,7"
    /// gives 3; a name of another shape throws.
    /// </summary>
    static int Column(MainTile t) => int.Parse(t.Name.Split(' ')[1].Split(',')[0]);

    [Fact]
    public void Cutting_through_a_ripe_field_harvests_the_headers_swath_fills_the_tank_to_full_and_offers_the_auto_drive_on_the_way_in()
    {
        var rig = Rig(capacity: 80f);
        var (h, v, ai, manager) = (rig.Harvester, rig.Vehicle, rig.AutoDrive, rig.Manager);
        int completions = 0;
        manager.StageCompleted += (_, s) => { if (s == FieldStage.Harvesting) completions++; };
        // Calling the delegate is what switches cutting on; the other test leaves it alone and
        // harvests nothing.
        Assert.True(h.TaskCheckDelegate!(), "cutting on");
        Assert.Null(h.AIDelegate);

        // Z = 31, a metre past the field's far edge.
        Drive(v, () => h.Transform.Position.Z > 10f + Rows * 2f + 1f);

        var tiles = Tiles(manager);
        var cut = tiles.Where(t => t.isHarvested).Select(Column).Distinct().OrderBy(c => c).ToArray();
        // Four columns of 2 m make an 8 m swath around x = 0, leaving one column standing on each
        // side.
        Assert.Equal(new[] { 1, 2, 3, 4 }, cut);
        Assert.All(tiles.Where(t => Column(t) is >= 1 and <= 4), t => Assert.True(t.isHarvested, $"{t.Name} was cut"));
        Assert.All(tiles.Where(t => Column(t) is 0 or 5), t => Assert.True(t.isRiped));
        // 60 tiles: the 30th cut completes the stage; 40 were cut.
        Assert.Equal(1, completions);
        // The count starts again when the stage completes, so 40 cuts less the first 30 leave 10.
        Assert.Equal(10, manager.Counted(0, FieldStage.Harvesting));

        // 40 tiles at 2 units each fill an 80-unit tank: it is full and says so.
        Assert.Equal(80f, h.AmountStorage);
        Assert.True(h.isFilled);
        Assert.True(h.anim!.GetBool(HarvesterController.DropFlag));

        // The field had ripe tiles when the combine drove in: the auto-drive was offered that field.
        Assert.Same(manager.ActiveFields[0]!.Transform, ai.Field);
        Assert.NotNull(h.AIDelegate);

        // The run report tells the same.
        var row = Assert.Single(RunReport.Capture(Host, Array.Empty<string>()).Harvesters);
        Assert.Equal((true, 80f, 80f, true, true), (row.Cutting, row.Amount, row.Capacity, row.Full, row.AutoDriveOffered));

        // Stubble shows on the cut tiles a second later, and the cut ground is painted harvested.
        Assert.All(tiles.Where(t => t.isHarvested), t => Assert.Contains("stubble", t.Temp!.Name));
        var harvested = new Color(0, 0, 0, 1);
        int painted = manager.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>().Sum(p => p.colors.Count(c => c == harvested));
        // Sixteen colour samples cover a square metre. The cut strip is 8 m by 20 m, or 160 m²,
        // and at least 96 of them must be painted.
        Assert.True(painted / 16f > 4 * 2 * Rows * 2 * 0.6f, $"{painted / 16f:0} m² painted harvested");
    }

    [Fact]
    public void Driving_through_with_cutting_off_harvests_nothing_and_an_unripe_field_offers_no_auto_drive()
    {
        var rig = Rig(capacity: 500f);
        var (h, v, ai, manager) = (rig.Harvester, rig.Vehicle, rig.AutoDrive, rig.Manager);
        // Rig hands over a ripe field, so the tiles are reset to make it unripe before the combine
        // enters.
        foreach (var t in Tiles(manager)) t.Reset();
        Drive(v, () => h.Transform.Position.Z > 20f);
        Assert.Null(h.AIDelegate);
        Assert.Null(ai.Field);

        // The combine now stands about halfway in, so the second drive takes it through ripe tiles
        // with cutting still off.
        manager.FullyGrownField();
        Drive(v, () => h.Transform.Position.Z > 10f + Rows * 2f + 1f);
        Assert.All(Tiles(manager), t => Assert.False(t.isHarvested));
        Assert.Equal(0f, h.AmountStorage);
    }
}

internal sealed record CombineRig(HarvesterController Harvester, VehicleController Vehicle, FakeAutoDrive AutoDrive, FieldsManager Manager);
