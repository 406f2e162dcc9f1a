using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.AI;
using Furrow.Game.Content;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.AI;

/// <summary>Level eleven's combine driven into the ripe field and handed to the auto-drive with its button.</summary>
[Collection("Engine")]
public class AutoDriveLevelTests : GameplayTest
{
    static readonly float West = FarmLayout.FieldCenter.X - FarmLayout.FieldSize / 2;
    static readonly float SouthEdge = FarmLayout.FieldCenter.Z - FarmLayout.FieldSize / 2;
    static readonly float NorthEdge = SouthEdge + FarmLayout.FieldSize;
    static readonly Vector3 FieldGate = new(West + 11f, FarmLayout.SpawnHeight, SouthEdge - 11f);

    sealed record Run(GameManager Gm, SceneObject Combine, HarvesterController Harvester, FieldAutoDrive Ai, VehicleController Vehicle, MainTile[] Tiles);

    /// <summary>Level eleven, the combine at the lane south of the field, driven north with the pedal until the auto-drive is offered.</summary>
    Run DriveIn()
    {
        var gm = Start(11);
        RunSeconds(1.5f); // the ripe-field preset
        Tap("BriefingOkButton");
        var combine = gm.Player!;
        combine.Transform.SetPositionAndRotation(FieldGate, Quaternion.Identity);
        combine.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
        RunSeconds(1f);
        Assert.False(Shown(gm.autoDriveButton), "no auto-drive button before the field");

        Press("AccelerateButton");
        bool offered = Host.RunUntil(() => Shown(gm.autoDriveButton), 60 * 20, Frame);
        Release();
        Assert.True(offered, "driving into the ripe field shows the auto-drive button");
        var tiles = gm.fieldManager!.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();
        return new Run(gm, combine, combine.GetComponent<HarvesterController>()!, combine.GetComponent<FieldAutoDrive>()!, combine.GetComponent<VehicleController>()!, tiles);
    }

    static string Caption(SceneObject? button) => button!.Transform.Find("Caption")!.SceneObject.GetComponent<Label>()!.Text;

    static int CutInColumn(MainTile[] tiles, float x) => tiles.Count(t => t.isHarvested && MathF.Abs(t.Transform.Position.X - x) < 1.5f);

    [Fact]
    public void The_button_starts_the_auto_drive_which_cuts_the_field_row_by_row_with_the_pedals_held_fills_the_tank_and_the_button_stops_it()
    {
        var r = DriveIn();
        // A small tank, so it fills within a few rows.
        r.Harvester.MaxUnitStorage = 720f;
        Assert.False(r.Harvester.isCultivating);
        Assert.Equal("AUTO", Caption(r.Gm.autoDriveButton));
        var notes = new List<string>();
        Furrow.Game.Core.Notification.NoteShown += notes.Add;

        Tap("AutoDriveButton");
        Assert.True(r.Ai.IsDriving && r.Vehicle.IsAIActive, "the auto-drive drives");
        Assert.True(r.Harvester.isCultivating, "it switched the cutting on");
        Assert.Equal("STOP", Caption(r.Gm.autoDriveButton));
        var run = r.Ai.wayPoints;
        Assert.True(run.Length >= 20, $"{run.Length} waypoints over the field");
        var parent = run[0].Parent!.SceneObject;

        // The player holds the brake pedal all along: the auto-drive's inputs win.
        Press("BrakeButton");
        int reached = 0;
        bool rows = Host.RunUntil(() => { reached = Math.Max(reached, r.Ai.currentWayPoint); return r.Harvester.isFilled; }, 60 * 200, Frame);
        Release();
        Assert.True(rows && reached >= 7, $"two row ends turned and the tank filled (waypoint {reached}, tank {r.Harvester.AmountStorage})");

        // The rows run north and south one gap apart: the first from the entry point, the next ones along the edge.
        float first = run[1].Position.X;
        Assert.Equal(first + r.Ai.gap, run[2].Position.X, 3);
        // The first three rows and the start of the fourth cut the columns they cross nearly end to end;
        // the part of the field west of the entry point is left for later.
        var columns = Enumerable.Range(0, FarmLayout.FieldTilesPerSide).Select(c => West + 1 + 2 * c).ToArray();
        string counts = string.Join(", ", columns.Select(x => $"{x}: {CutInColumn(r.Tiles, x)}"));
        Assert.All(columns.Where(x => x >= first - 2.5f && x <= first + 3 * r.Ai.gap), x => Assert.True(CutInColumn(r.Tiles, x) >= 24, $"column {x} cut along the rows ({counts})"));
        Assert.All(columns.Where(x => x < first - 3f), x => Assert.True(CutInColumn(r.Tiles, x) == 0, $"column {x} untouched ({counts})"));
        Assert.Equal(r.Harvester.MaxUnitStorage, r.Harvester.AmountStorage);
        int harvested = r.Tiles.Count(t => t.isHarvested);
        Assert.True(harvested >= r.Harvester.MaxUnitStorage / r.Harvester.UnitsPerTile, $"{harvested} tiles cut");
        Assert.Contains(RunReport.Capture(Host, Array.Empty<string>()).Harvesters, h => !h.AutoDriving && h.Full);

        // The full tank handed the combine back by itself and said so: cutting off, waypoints gone, the pedal drives again.
        Furrow.Game.Core.Notification.NoteShown -= notes.Add;
        Assert.Contains(HarvesterController.FullMessage, notes);
        Assert.False(r.Ai.IsDriving || r.Vehicle.IsAIActive);
        Assert.False(r.Harvester.isCultivating, "stopping switched the cutting off");
        Assert.Equal("AUTO", Caption(r.Gm.autoDriveButton));
        RunSeconds(1.5f);
        Assert.True(EngineObject.IsGone(parent), "the run's waypoints were removed");
        var at = r.Combine.Transform.Position;
        Press("AccelerateButton");
        RunSeconds(3f);
        Release();
        Assert.True(Vector3.Distance(at, r.Combine.Transform.Position) > 2f, "the pedal drives the combine again");

        // A full tank does not start the auto-drive again, and the player is told why.
        notes.Clear();
        Furrow.Game.Core.Notification.NoteShown += notes.Add;
        Tap("AutoDriveButton");
        Furrow.Game.Core.Notification.NoteShown -= notes.Add;
        Assert.False(r.Ai.IsDriving || r.Vehicle.IsAIActive, "a full combine stays with the player");
        Assert.Contains(HarvesterController.FullMessage, notes);
    }

    [Fact]
    public void Something_on_the_hurdles_layer_touching_the_combine_holds_it_and_it_drives_on_once_it_is_gone()
    {
        var r = DriveIn();
        Tap("AutoDriveButton");
        Assert.True(Host.RunUntil(() => r.Combine.Transform.Position.Z > SouthEdge + 15f, 60 * 20, Frame), "the auto-drive drives into the field");
        int waypoint = r.Ai.currentWayPoint;

        // A cow steps in front of the header.
        var cow = new SceneObject("Cow") { Layer = Layers.NameToLayer(HurdleLayer.Name) };
        cow.Transform.Position = r.Combine.Transform.TransformPoint(new Vector3(0f, 2.5f, 6f));
        cow.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.5f, 1f);
        RunSeconds(1f);
        Assert.True(r.Ai.isPaused, "the cow holds the combine");
        var held = r.Combine.Transform.Position;
        int cutHeld = r.Tiles.Count(t => t.isHarvested);
        RunSeconds(3f);
        Assert.True(Vector3.Distance(held, r.Combine.Transform.Position) < 0.2f, "the combine stands while the cow is there");
        Assert.Equal(waypoint, r.Ai.currentWayPoint);
        Assert.Equal(cutHeld, r.Tiles.Count(t => t.isHarvested));
        Assert.True(r.Ai.IsDriving);

        // Something that is not a hurdle does not hold it.
        EngineObject.Destroy(cow);
        RunSeconds(1f);
        Assert.False(r.Ai.isPaused);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = r.Combine.Transform.TransformPoint(new Vector3(2.5f, 3f, 4.8f));
        crate.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 0.3f, 0.3f);
        RunSeconds(0.3f);
        Assert.False(r.Ai.isPaused, "a crate on the default layer is no hurdle");
        RunSeconds(3f);
        Assert.True(Vector3.Distance(held, r.Combine.Transform.Position) > 5f, "the combine drove on");

        // Stopped and started again, the new run begins at the combine's own position, reached at once.
        Tap("AutoDriveButton");
        Assert.False(r.Ai.IsDriving);
        RunSeconds(2f);
        Tap("AutoDriveButton");
        Assert.True(r.Ai.IsDriving);
        RunSeconds(0.05f); // the new run's first fixed steps
        Assert.Equal(1, r.Ai.currentWayPoint);
        Assert.True(Vector3.Distance(r.Ai.wayPoints[0].Position, r.Combine.Transform.Position) < 1f, "the run starts where the combine stands");
    }

    [Fact]
    public void Stopped_and_started_again_while_a_hurdle_still_touches_the_combine_it_stays_held_until_the_hurdle_is_gone()
    {
        var r = DriveIn();
        Tap("AutoDriveButton");
        Assert.True(Host.RunUntil(() => r.Combine.Transform.Position.Z > SouthEdge + 15f, 60 * 20, Frame), "the auto-drive drives into the field");

        var cow = new SceneObject("Cow") { Layer = Layers.NameToLayer(HurdleLayer.Name) };
        cow.Transform.Position = r.Combine.Transform.TransformPoint(new Vector3(0f, 2.5f, 6f));
        cow.AddComponent<BoxCollider>().Size = new Vector3(1f, 1.5f, 1f);
        RunSeconds(1f);
        Assert.True(r.Ai.isPaused, "the cow holds the combine");

        // The player stops the auto-drive and starts it again with the cow still in front of the header.
        Tap("AutoDriveButton");
        RunSeconds(2f);
        Tap("AutoDriveButton");
        Assert.True(r.Ai.IsDriving);
        var held = r.Combine.Transform.Position;
        RunSeconds(3f);
        Assert.True(r.Ai.isPaused, "the cow still holds the combine");
        Assert.True(Vector3.Distance(held, r.Combine.Transform.Position) < 0.3f, $"the combine stands while the cow is there (moved from {held} to {r.Combine.Transform.Position})");

        EngineObject.Destroy(cow);
        RunSeconds(4f);
        Assert.False(r.Ai.isPaused);
        Assert.True(Vector3.Distance(held, r.Combine.Transform.Position) > 2f, "the combine drove on once the cow was gone");
    }

    [Fact]
    public void Started_again_within_a_second_of_a_stop_the_combine_drives_on()
    {
        var r = DriveIn();
        Tap("AutoDriveButton");
        Assert.True(Host.RunUntil(() => r.Combine.Transform.Position.Z > SouthEdge + 15f, 60 * 20, Frame), "the auto-drive drives into the field");

        // Stopped and, before the stop's brake is let go, started again.
        Tap("AutoDriveButton");
        Assert.False(r.Ai.IsDriving);
        RunSeconds(0.5f);
        Tap("AutoDriveButton");
        Assert.True(r.Ai.IsDriving);
        var at = r.Combine.Transform.Position;
        RunSeconds(4f);
        Assert.True(r.Ai.IsDriving, "still driving its new run");
        Assert.False(r.Ai.isBrake, "the stop's brake was let go");
        Assert.True(Vector3.Distance(at, r.Combine.Transform.Position) > 2f, $"the combine drove on from {at} (now at {r.Combine.Transform.Position})");
    }

    [Fact]
    public void With_no_row_gap_the_run_goes_to_the_facing_edge_and_stops_there()
    {
        var r = DriveIn();
        r.Ai.gap = 0;
        Tap("AutoDriveButton");
        Assert.Equal(2, r.Ai.wayPoints.Length);
        var edge = r.Ai.wayPoints[1].Position;
        Assert.True(MathF.Abs(edge.Z - NorthEdge) < 1e-3f || MathF.Abs(edge.Z - SouthEdge) < 1e-3f, $"the edge ahead, at z = {edge.Z}");
        Assert.True(Host.RunUntil(() => !r.Ai.IsDriving, 60 * 60, Frame), "the auto-drive stopped by itself");
        var at = r.Combine.Transform.Position;
        Assert.True(Vector2.Distance(new(at.X, at.Z), new(edge.X, edge.Z)) < r.Ai.waypointMaxDistance + 1f, $"stopped at the edge point {edge}, at {at}");
        Assert.False(r.Vehicle.IsAIActive || r.Harvester.isCultivating);
        Assert.Equal("AUTO", Caption(r.Gm.autoDriveButton));
    }
}
