/*
 * Checks what a hitch and a drop leave behind on both sides, for implements mounted on the tractor
 * (FixedAttach) and trailers on a joint (IJointAble). Each test spawns a tractor, puts a machine
 * behind it, and reverses until the hitch volume couples them. It then works through the hooks
 * published on TractorController, where detaching is the one that drops the machine. The hooks,
 * the AttachmentPoint and the machine's own state have to change together, so they are checked
 * side by side.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Hitching;

/// <summary>
/// Classes in one xUnit collection don't run in parallel with each other, which keeps tests that
/// use the engine's shared scene from overlapping.
/// </summary>
[Collection("Engine")]
public class HitchStyleTests : HitchYard
{
    [Fact]
    public void A_mounted_implement_rides_on_the_seat_publishes_its_hooks_and_drops_stopped()
    {
        var tractor = SpawnTractor(Vector3.Zero);
        var machines = tractor.GetComponent<TractorController>()!;
        var point = tractor.GetComponent<AttachmentPoint>()!;
        var implement = SpawnBehind(tractor, MountedImplementPrefabs.Cultivator(), 0.8f).GetComponent<FixedAttach>()!;
        bool working = false;
        // The delegate is a toggle, set before hitching so that the hitch has something to
        // publish. It flips the local flag and returns the new value, which lets the test see both
        // the call from the tractor and the one made by the drop.
        implement.TaskDelegate = () => working = !working;
        RunSeconds(1f);

        Assert.True(ReverseUntil(tractor, () => implement.IsMounted), "the cultivator mounts when the tractor backs onto it");
        // Hitching holds the tractor's body kinematic for a while. Driving has to wait until it is
        // released, here for at most 100 steps.
        Assert.True(Host.RunUntil(() => tractor.Body != null && !tractor.Body!.IsKinematic, 100, Step));
        Assert.Same(point.attachmentPoint, implement.Transform.Parent);
        // While mounted, the implement has no Rigidbody of its own; it moves as a child of the
        // attachment point. The drop gives it a body again.
        Assert.Null(implement.GetComponent<Rigidbody>());
        Assert.True(point.isAttached);
        var coupling = implement.Transform.Find(HitchLevel.CouplingName)!;
        Assert.True(Vector3.Distance(coupling.Position, point.Seat!.Position) < 1e-3f, "the coupling sits on the seat");
        Assert.NotNull(machines.detaching);
        Assert.Same(implement.TaskDelegate, machines.taskCheckDelegate);

        // It goes where the tractor goes.
        var offset = tractor.Transform.InverseTransformPoint(implement.Transform.Position);
        DriveFor(tractor, 1f, 0.5f, 3f);
        Assert.True(Vector3.Distance(offset, tractor.Transform.InverseTransformPoint(implement.Transform.Position)) < 1e-3f);

        Assert.True(machines.taskCheckDelegate!());
        Assert.True(working);
        StopTractor(tractor);
        var dropAt = implement.Transform.Position;
        machines.detaching!();
        // The drop has to call the toggle once more, taking it from true to false. A drop that
        // skipped it would leave the implement working with no hook left to stop it.
        Assert.False(working);
        Assert.Null(implement.Transform.Parent);
        var body = implement.GetComponent<Rigidbody>()!;
        Assert.True(body.IsKinematic);
        Assert.Equal(FixedAttach.DroppedMass, body.Mass);
        Assert.False(point.isAttached);
        Assert.Null(machines.detaching);
        Assert.Null(machines.taskCheckDelegate);
        Assert.Null(machines.seedChangerDelegate);

        // Parked after 2 s: frozen and level where it was dropped.
        RunSeconds(2.2f);
        Assert.Equal(RigidbodyConstraints.FreezeAll, body.Constraints);
        Assert.True(Vector3.Distance(dropAt, implement.Transform.Position) < 0.05f);
        Assert.True(Vector3.Dot(implement.Transform.Up, Vector3.UnitY) > 0.9999f);
    }

    [Fact]
    public void A_jointed_trailer_unhitches_with_its_hooks_cleared_and_hitches_again_at_once_after_the_tractor_comes_back()
    {
        var (tractor, trailer) = HitchedTrolley(Vector3.Zero);
        var machines = tractor.GetComponent<TractorController>()!;
        var point = tractor.GetComponent<AttachmentPoint>()!;
        Assert.False(trailer.is_first_time);
        Assert.NotNull(machines.detaching);
        // The task hook stays null for a trolley, so callers must check it before use even when a
        // machine is hitched.
        Assert.Null(machines.taskCheckDelegate);      // a trolley has no work to switch
        Assert.Null(machines.storageAmountDelegate);

        DriveFor(tractor, 1f, 0f, 3f);
        StopTractor(tractor);
        machines.detaching!();
        RunSteps(1);
        Assert.Null(trailer._joint);
        Assert.Null(trailer.GetComponent<ConfigurableJoint>());
        Assert.Null(trailer.Attacher);
        Assert.False(point.isAttached);
        Assert.Null(machines.detaching);
        Assert.Null(machines.aIDelegate);

        // Drive off; the trailer stays where it was left.
        var left = trailer.Transform.Position;
        // Driving away does two jobs: it shows that the trailer no longer follows, and it takes
        // the hitch out of the hook volume so that a new hitch can begin.
        DriveFor(tractor, 1f, 0f, 3f);
        StopTractor(tractor);
        Assert.True(Vector3.Distance(left, trailer.Transform.Position) < 0.05f, "the unhitched trailer stays put");
        Assert.True(trailer.GetComponent<Rigidbody>()!.IsKinematic);
        Assert.True(trailer.hookCollider!.Enabled);
        Assert.False(trailer.isAttached);

        // Back onto it again: the second hitch is at once, with no pause.
        Assert.True(ReverseUntil(tractor, () => trailer.Attacher != null, 20f));
        Assert.False(tractor.Body!.IsKinematic);
        Assert.NotNull(machines.detaching);
        RunSeconds(2f);
        Assert.True(trailer.AnchorError < 0.01f);
    }

    [Fact]
    public void Touching_a_second_machine_while_hitched_changes_nothing()
    {
        var tractor = SpawnTractor(Vector3.Zero);
        var machines = tractor.GetComponent<TractorController>()!;
        var cultivator = SpawnBehind(tractor, MountedImplementPrefabs.Cultivator(), 0.8f).GetComponent<FixedAttach>()!;
        RunSeconds(0.5f);
        Assert.True(ReverseUntil(tractor, () => cultivator.IsMounted));
        RunSeconds(1.5f);
        // The delegate instance is kept so the end of the test can prove that the hook was left
        // alone, not merely replaced by an equivalent one.
        var hook = machines.detaching;
        Assert.NotNull(hook);

        // A trolley pulled up side-on with its eye at the hitch.
        var hitch = tractor.Transform.Find(HitchLevel.CouplingName)!.Position;
        var trolleyTemplate = TowedMachinePrefabs.Trolley();
        var eye = trolleyTemplate.Transform.Find(HitchLevel.CouplingName)!.LocalPosition;
        var rotation = Mathx.Euler(0f, 90f, 0f);
        // Subtracting the rotated eye position puts the eye, not the trolley's origin, 0.3 m to
        // the side of the hitch. The height is then overwritten so that the trolley stands just
        // above the ground.
        var at = hitch + new Vector3(-0.3f, 0f, 0f) - Vector3.Transform(eye, rotation);
        at.Y = 0.02f;
        var trolley = EngineObject.Instantiate(trolleyTemplate, at, rotation).GetComponent<IJointAble>()!;
        RunSeconds(3.5f); // its hook volume comes on and meets the occupied hitch

        Assert.False(trolley.isAttached);
        Assert.Null(trolley._joint);
        Assert.Null(trolley.Attacher);
        Assert.False(trolley.hookCollider!.Enabled);  // it gave up until its next activation
        Assert.True(cultivator.IsMounted);
        Assert.Same(hook, machines.detaching);
    }

    [Fact]
    public void A_dropped_implement_hitches_again_only_after_the_hitch_has_left_it()
    {
        var tractor = SpawnTractor(Vector3.Zero);
        var machines = tractor.GetComponent<TractorController>()!;
        var implement = SpawnBehind(tractor, MountedImplementPrefabs.Sprayer(), 0.8f).GetComponent<FixedAttach>()!;
        RunSeconds(0.5f);
        Assert.True(ReverseUntil(tractor, () => implement.IsMounted));
        RunSeconds(1.5f);
        StopTractor(tractor);
        machines.detaching!();
        // Without this rule the implement would mount again straight after each drop, since the
        // hitch is still touching it. Three seconds show that waiting alone doesn't lift the
        // block.
        RunSeconds(3f); // the hitch is still in its hook volume: it stays dropped
        Assert.False(implement.IsMounted);
        Assert.Null(machines.detaching);

        DriveFor(tractor, 1f, 0f, 2f);
        StopTractor(tractor);
        // Leaving the hook volume clears isAttached, and that makes the implement ready for the
        // next approach.
        Assert.False(implement.isAttached);
        Assert.True(ReverseUntil(tractor, () => implement.IsMounted, 20f), "backing onto it again mounts it");
        Assert.NotNull(machines.detaching);
    }

    /// <summary>
    /// Inputs are written again before each step, as a player's axis input would do, so the
    /// throttle and steering hold for the whole drive. The step count is cut down to a whole
    /// number.
    /// </summary>
    void DriveFor(VehicleController tractor, float throttle, float steer, float seconds)
    {
        for (int i = 0; i < (int)(seconds / Step); i++)
        {
            tractor.ThrottleInput = throttle;
            tractor.BrakeInput = 0f;
            tractor.SteerInput = steer;
            RunSteps(1);
        }
    }

    /// <summary>
    /// The condition itself applies the brake before reading the speed, so the brake is held on
    /// every check. It fails the test if the tractor is still moving after 500 steps.
    /// </summary>
    void StopTractor(VehicleController tractor)
        => Assert.True(Host.RunUntil(() => { Hold(tractor); return MathF.Abs(tractor.Speed) < 0.05f; }, 500, Step), "the tractor stops");
}
