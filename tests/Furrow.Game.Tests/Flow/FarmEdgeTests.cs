/*
 * Takes vehicles to the edge of the ground in the real level scene and past it, to check that the
 * hedge holds a driven one and that FallGuard returns a fallen one. Each test starts a level, taps
 * the briefing away, lets the bodies settle, then moves them with Teleport and steps frames. The
 * settling has to come before the move, because the pose read then is what the returned vehicle is
 * compared with. Notes are collected from a static event for the length of one test.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Flow;

/// <summary>The edge of the farm: a hedge the player meets, and anything below the ground put back.</summary>
[Collection("Engine")]
public class FarmEdgeTests : GameplayTest
{
    readonly List<string> notes = new();

    /// <summary>
    /// xUnit builds a new instance for each case, so the list starts empty and is listening before
    /// a level is loaded.
    /// </summary>
    public FarmEdgeTests() => Notification.NoteShown += notes.Add;

    public override void Dispose()
    {
        // The event is static and would otherwise hold this instance and go on filling its list
        // during later tests. A second `notes.Add` delegate equals the first, so this removes it.
        Notification.NoteShown -= notes.Add;
        base.Dispose();
    }

    SceneObject Harvester()
    {
        var gm = Start(11);
        RunSeconds(1f);
        Tap("BriefingOkButton");
        return gm.Player!;
    }

    [Theory]
    [InlineData(0f, 0f)]    // north, up the main road's line
    [InlineData(90f, 30f)]  // east, past the big field
    [InlineData(180f, 0f)]  // south, behind the yard
    [InlineData(270f, -20f)] // west
    public void The_harvester_driven_away_from_the_farm_meets_the_hedge_at_its_edge(float heading, float offset)
    {
        // Heading 90 gives outward (1, 0, 0) and side (0, 0, -1), so an offset of 30 starts the
        // run at z = -30, 25 m inside the edge.
        var harvester = Harvester();
        var guard = SceneObject.FindObjectsOfType<FallGuard>().Single();
        var outward = new Vector3(MathF.Sin(heading * MathF.PI / 180f), 0f, MathF.Cos(heading * MathF.PI / 180f));
        var side = new Vector3(outward.Z, 0f, -outward.X);
        float edge = FarmLayout.GroundSize * 0.5f;
        Teleport(harvester, outward * (edge - 25f) + side * offset + new Vector3(0f, 0.3f, 0f), Mathx.Euler(0f, heading, 0f));
        RunSeconds(0.5f);
        Press("AccelerateButton");
        RunSeconds(20f);
        Release();

        // The dot product is the distance from the centre towards the tested side. The lower bound
        // keeps a harvester that stalled on the way from passing as one stopped by the hedge.
        float reach = Vector3.Dot(harvester.Transform.Position, outward);
        Assert.True(reach > edge - 12f, $"the harvester got to {reach:0.0} m of {edge} m: it should have driven up to the hedge");
        Assert.True(reach < edge - FarmLayout.HedgeThickness, $"the harvester is at {reach:0.0} m, through the hedge");
        Assert.True(harvester.Transform.Position.Y > -0.5f, $"the harvester is at y = {harvester.Transform.Position.Y:0.00}");
        // No resets means the hedge alone kept it in, not a fall that was undone.
        Assert.Equal(0, guard.Resets);
    }

    [Fact]
    public void A_vehicle_below_the_ground_is_put_back_where_it_last_stood_with_a_note()
    {
        var harvester = Harvester();
        var guard = SceneObject.FindObjectsOfType<FallGuard>().Single();
        RunSeconds(1f);
        var stood = harvester.Transform.Position;

        // Past the edge, where there is no ground: it falls.
        Teleport(harvester, new Vector3(FarmLayout.GroundSize, 5f, 0f), Quaternion.Identity);
        RunSeconds(3f);

        Assert.True(guard.Resets >= 1, "the fall was caught");
        var back = harvester.Transform.Position;
        // Height is dropped from both points so that only sideways drift counts; the next check
        // bounds the height.
        Assert.True(Vector3.Distance(stood with { Y = 0 }, back with { Y = 0 }) < 1f, $"put back at {back}, it stood at {stood}");
        Assert.InRange(back.Y, -0.5f, 2f);
        Assert.True(harvester.GetComponent<Rigidbody>()!.Velocity.Length() < 3f);
        Assert.Contains(notes, n => n.Contains(FallGuard.NoteText));
        Assert.Equal("playing", RunReport.Capture(Host, Array.Empty<string>()).Outcome);
    }

    [Fact]
    public void A_tractor_and_its_towed_machine_below_the_ground_come_back_together_still_hitched()
    {
        var gm = Start(15);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var machine = gm.extraVehicle!;
        var towed = machine.GetComponent<IJointAble>()!;
        RunSeconds(3f);
        // Being hitched is not enough: the wait also lasts until attaching has ended, so the poses
        // read later belong to a finished coupling.
        BackOnto(tractor, machine, () => towed.IsHitched && !towed.IsAttaching);
        RunSeconds(3f);
        Assert.True(towed.IsHitched);
        var guard = SceneObject.FindObjectsOfType<FallGuard>().Single();
        var tractorStood = tractor.Transform.Position;
        var machineStood = machine.Transform.Position;

        // Both carried past the edge together, as a pair driven off it would be.
        var away = new Vector3(FarmLayout.GroundSize, 5f, 0f);
        // Both bodies get the same offset and keep their rotations, so the move itself does not
        // pull the hitch apart.
        Teleport(tractor, tractorStood + away, tractor.Transform.Rotation);
        Teleport(machine, machineStood + away, machine.Transform.Rotation);
        RunSeconds(3f);

        Assert.True(guard.Resets >= 2, $"{guard.Resets} bodies were put back");
        Assert.True(Vector3.Distance(tractorStood, tractor.Transform.Position) < 1.5f, $"the tractor is at {tractor.Transform.Position}, it stood at {tractorStood}");
        Assert.True(Vector3.Distance(machineStood, machine.Transform.Position) < 1.5f, $"the machine is at {machine.Transform.Position}, it stood at {machineStood}");
        Assert.True(towed.IsHitched, "the machine is still on its hitch");
        Assert.True(towed.AnchorError < 0.05f, $"hitch open by {towed.AnchorError:0.000} m");
        Assert.Contains(notes, n => n.Contains(FallGuard.NoteText));
    }
}
