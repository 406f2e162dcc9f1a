/*
 * Checks how a level guides the player and reports on itself: waypoints shown in turn, the arrow
 * that follows them to the finish point, field entries that switch a hitched machine on, and the
 * run report. Each test starts a level through StartWith with its own steps, moves a vehicle or a
 * bare probe into trigger volumes, and lets time run so that the entry is noticed. Level numbers
 * count from 1 while levelProperties is indexed from 0, so level 4 is read at index 3.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Fields;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Goals;

/// <summary>Guidance waypoints, the arrow over the vehicle, field entry volumes and what the run report tells.</summary>
[Collection("Engine")]
public class GoalGuidanceTests : GoalTest
{
    static readonly List<string> Route = new() { "Waypoint1", "Waypoint2", "Waypoint3" };

    [Fact]
    public void Waypoints_lead_one_at_a_time_and_the_last_turns_the_arrow_to_the_finish_point()
    {
        // The level gets a copy of Route because the static list is shared by the tests; a change
        // made to it during one run would otherwise carry over into another.
        var gm = StartWith(4, new[] { Step(At(60f, -80f), active: true), Step(At(60f, -60f)) }, waypoints: new List<string>(Route));
        Tap("BriefingOkButton");
        var arrow = gm.Arrow!;
        Assert.NotNull(arrow);
        Assert.True(Node("Waypoint1").ActiveSelf);
        Assert.False(Node("Waypoint2").ActiveSelf);
        Assert.Same(Node("Waypoint1").Transform, arrow.target);

        // Drive up the road through each shown waypoint in turn.
        var tractor = gm.Player!;
        for (int i = 0; i < Route.Count; i++)
        {
            DriveThrough(tractor, Node(Route[i]));
            // current_waypoint counts from 0: driving through Waypoint1 (i = 0) makes it 1 and
            // shows Waypoint2, while those further on stay hidden. The last waypoint has no
            // successor and is checked after the loop.
            if (i + 1 < Route.Count)
            {
                Assert.Equal(i + 1, gm.levelProperties[3].current_waypoint);
                Assert.True(Node(Route[i + 1]).ActiveSelf, $"{Route[i + 1]} shows next");
                Assert.Same(Node(Route[i + 1]).Transform, arrow.target);
                for (int j = i + 2; j < Route.Count; j++) Assert.False(Node(Route[j]).ActiveSelf);
            }
        }
        // The index stays at 2 for three waypoints and does not run past the list, so the end of
        // the route is told by the arrow's target and not by the index.
        Assert.Equal(Route.Count - 1, gm.levelProperties[3].current_waypoint);
        Assert.Same(gm.finishPoint!.Transform, arrow.target);
        // The arrow turns level with the ground towards the marker.
        RunSeconds(0.1f);
        var toMarker = gm.finishPoint.Transform.Position - arrow.Transform.Position;
        // Height is dropped because the arrow turns level with the ground. A dot product above
        // 0.99 between unit vectors allows about 8 degrees of error.
        toMarker.Y = 0;
        Assert.True(Vector3.Dot(Vector3.Normalize(toMarker), arrow.Transform.Forward) > 0.99f);
        Assert.Equal(1, gm.incr); // waypoints never finish a step
    }

    [Fact]
    public void A_waypoint_that_is_not_shown_now_does_not_move_the_guidance_on()
    {
        var gm = StartWith(4, new[] { Step(At(60f, -80f)) }, waypoints: new List<string>(Route));
        var second = Node("Waypoint2");
        second.SetActive(true); // shown by something else: still not the current one
        Teleport(gm.Player!, second.Transform.Position);
        RunSeconds(0.5f);
        Assert.Equal(0, gm.levelProperties[3].current_waypoint);
        Assert.True(Node("Waypoint1").ActiveSelf);
    }

    [Fact]
    public void A_hitch_entering_a_field_switches_each_machine_on_once_and_a_hitch_with_none_leaves_the_entry_waiting()
    {
        var gm = StartWith(1, new[] { Step(At(60f, -80f)) });
        var machines = gm.Player!.GetComponent<TractorController>()!;
        // A bare kinematic trigger box with the hitch tag takes the place of a real implement, so
        // the entry is tested without driving or mounting. The machine's side is played by
        // taskCheckDelegate.
        var hitch = new SceneObject("HitchProbe") { Tag = "Huk" };
        var box = hitch.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Vector3.One;
        hitch.AddComponent<Rigidbody>().IsKinematic = true;
        var fieldCentre = gm.fieldManager!.ActiveFields[2]!.Transform.Position + new Vector3(12f, 0.5f, 12f);
        void DriveIn()
        {
            // Moves the probe 30 units away before putting it back in the field. Without that, a
            // second call would find it already inside and cause no new entry. The pause after
            // each move gives the physics time to see both positions.
            hitch.Transform.Position = fieldCentre + new Vector3(0f, 0f, -30f);
            RunSeconds(0.2f);
            hitch.Transform.Position = fieldCentre;
            RunSeconds(0.2f);
        }

        // Nothing to switch (a trailer, or no machine): the entry waits for one.
        DriveIn();
        Assert.False(gm.isTask);

        int first = 0;
        machines.taskCheckDelegate = () => { first++; return true; };
        gm.CheckTaskStatus();
        DriveIn();
        Assert.Equal(1, first);
        Assert.True(gm.isTask);

        // Out and in again with the same machine: it is left as the player set it.
        DriveIn();
        Assert.Equal(1, first);

        // Another machine in its place is switched on at the entry like the first.
        int second = 0;
        // A new delegate acts as another machine. After CheckTaskStatus isTask is false again, so
        // the next entry calls this delegate, while the first one's count stays at 1.
        machines.taskCheckDelegate = () => { second++; return true; };
        gm.CheckTaskStatus();
        Assert.False(gm.isTask);
        DriveIn();
        Assert.Equal((1, 1), (first, second));
        Assert.True(gm.isTask);
    }

    [Fact]
    public void A_trailer_entering_a_field_without_a_hitch_changes_nothing()
    {
        var gm = StartWith(1, new[] { Step(At(60f, -80f)) });
        var entry = gm.fieldManager!.ActiveFields[2]!.Transform.Find(GoalProps.FieldEntryName)!.SceneObject.GetComponent<FieldTrigger>()!;
        var tipper = SpawnTippingTrailer(gm, gm.fieldManager.ActiveFields[2]!.Transform.Position + new Vector3(12f, 0.1f, -20f));
        RunSeconds(0.2f);
        Teleport(tipper.SceneObject, gm.fieldManager.ActiveFields[2]!.Transform.Position + new Vector3(12f, 0.1f, 12f));
        RunSeconds(0.3f);
        Assert.False(gm.isTask);
        // The box is still enabled, so the trailer has not used up the entry and a machine with a
        // hitch can set it off later.
        Assert.True(entry.box!.Enabled);
    }

    [Fact]
    public void The_run_report_tells_fields_hitched_machines_lost_pieces_and_time_left()
    {
        var gm = StartWith(6, new[] { Step(LevelPose.Named("ImplementPoint1"), pick: true, vehicle: FarmVehicles.Cultivator), Step(At(60f, -80f)) }, time: 90);
        var report = RunReport.Capture(Host, Array.Empty<string>());
        // The briefing is still open and the countdown has not begun, so the report gives null and
        // not the full 90 seconds.
        Assert.Null(report.Remaining);
        Assert.Empty(report.Hitched);
        Assert.Equal(new[] { "Field1", "Field2", "Field3" }, report.Fields.Select(f => f.Name));
        Assert.Equal(new[] { 1024, 225, 144 }, report.Fields.Select(f => f.Tiles));

        Tap("BriefingOkButton");
        RunSeconds(10f);
        var cultivator = gm.extraVehicle!.GetComponent<FixedAttach>()!;
        // The tractor is set 4.5 units from the implement along Z, and holding the brake from a
        // standstill brings it onto the hitch. The wait is limited to 900 frames.
        Teleport(gm.Player!, cultivator.Transform.Position + new Vector3(0f, 0f, 4.5f));
        RunSeconds(0.5f);
        Press("BrakeButton");
        Assert.True(Host.RunUntil(() => cultivator.IsMounted, 900, Frame));
        Release();
        // Ploughs ten tiles of the second field by direct calls, so the report must count 10 there
        // and 0 in the third field. MaterialCounter then adds the single lost piece.
        for (int i = 0; i < 10; i++) gm.fieldManager!.ActiveFields[1]!.GetComponent<CreateField>()!.allTiles[i]!.GetComponent<MainTile>()!.Ploughing();
        gm.MaterialCounter();

        report = RunReport.Capture(Host, Array.Empty<string>());
        Assert.Equal(new[] { "Cultivator" }, report.Hitched);
        Assert.Equal(1, report.LostPieces);
        // At least 10 of the 90 seconds have run, which leaves about 80 at most. The lower bound
        // of 70 leaves room for the time spent hitching, which is not fixed.
        Assert.InRange(report.Remaining!.Value, 70f, 80.5f);
        Assert.Equal(10, report.Fields[1].Stages["ploughed"]);
        Assert.Equal(0, report.Fields[2].Stages["ploughed"]);
        var json = report.ToJson();
        Assert.Contains("\"hitched\"", json);
        Assert.Contains("\"lostPieces\": 1", json);
        Assert.Contains("\"remaining\"", json);
        Assert.Contains("\"stages\"", json);
    }
}
