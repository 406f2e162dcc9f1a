/*
 * Measures how well the trailer joint holds under load: towing in a tight circle, reversing
 * straight and folded, and a tractor tipping sideways. HitchedTrolley from the base class supplies
 * a coupled rig, after which each loop sets the inputs or the pose, runs one physics step and
 * keeps the worst value seen. Limits are checked after the loop, against RollLimit and SwingLimit
 * with a small allowance for what the solver may overshoot. The loops count 50 steps to a second.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Hitching;

[Collection("Engine")]
public class HitchTowingTests : HitchYard
{
    /// <summary>
    /// The cases are names and not scene objects, so each template is built inside the running
    /// test, and the name identifies the case in the results.
    /// </summary>
    public static TheoryData<string> TowedKinds => new() { "Trolley", "GrainTrolley", "TippingTrailer", "DiskCultivator" };

    /// <summary>
    /// Each name in TowedKinds needs an arm here; one without it throws and fails its own case.
    /// </summary>
    static SceneObject Template(string kind) => kind switch
    {
        "Trolley" => TowedMachinePrefabs.Trolley(),
        "GrainTrolley" => TowedMachinePrefabs.GrainTrolley(),
        "TippingTrailer" => TowedMachinePrefabs.TippingTrailer(),
        "DiskCultivator" => TowedMachinePrefabs.DiskCultivator(),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(TowedKinds))]
    public void It_tows_round_a_full_lock_turn_at_top_speed_and_backs_up_straight_and_folded_with_the_hitch_closed(string kind)
    {
        var (tractor, trailer) = HitchedTrolley(Vector3.Zero, Template(kind));
        var joint = trailer._joint!;
        Assert.True(joint.IsActive);
        Assert.Same(tractor.GetComponent<Rigidbody>(), joint.ConnectedBody);
        Assert.Same(tractor, trailer.Attacher);

        float worst = 0f;
        float worstRoll = 0f;
        float turned = 0f;
        float lastHeading = tractor.Transform.EulerAngles.Y;
        // 50 * 25 steps make 25 seconds, long enough for more than one full circle at full lock.
        for (int i = 0; i < 50 * 25; i++)
        {
            tractor.ThrottleInput = 1f;
            tractor.BrakeInput = 0f;
            tractor.SteerInput = 1f;
            RunSteps(1);
            worst = MathF.Max(worst, trailer.AnchorError);
            worstRoll = MathF.Max(worstRoll, MathF.Abs(Roll(trailer.Transform, tractor.Transform)));
            float heading = tractor.Transform.EulerAngles.Y;
            // Heading wraps at 360°, so the turn is summed from the shortest difference per step:
            // going from 359° to 1° adds 2°, not -358°. The sum is signed, so swinging back would
            // reduce it.
            turned += Mathx.DeltaAngle(lastHeading, heading);
            lastHeading = heading;
        }
        // This guards the checks that follow: a rig that barely moved would keep its hitch closed
        // without proving anything.
        Assert.True(turned > 360f, $"the rig turned {turned:0}° in 25 s");
        Assert.True(worst < 0.05f, $"the hitch opened by {worst * 100f:0.0} cm");
        Assert.True(worstRoll <= IJointAble.RollLimit + 1f, $"the trolley rolled {worstRoll:0.0}° against the tractor");

        // Stop, then back up straight: the trolley is pushed back with no shudder.
        Assert.True(Host.RunUntil(() => { Hold(tractor); return MathF.Abs(tractor.Speed) < 0.1f; }, 500, Step));
        float maxAngular = 0f;
        var start = trailer.Transform.Position;
        for (int i = 0; i < 50 * 6; i++)
        {
            tractor.ThrottleInput = -0.6f;
            tractor.BrakeInput = 0f;
            tractor.SteerInput = 0f;
            RunSteps(1);
            // The worst opening is not reset between phases, so each later check on it covers the
            // whole run so far.
            worst = MathF.Max(worst, trailer.AnchorError);
            // The first 51 steps, about a second, are left out, because the jolt of setting off
            // backwards is not the shudder being looked for.
            if (i > 50) maxAngular = MathF.Max(maxAngular, trailer.GetComponent<Rigidbody>()!.AngularVelocity.Length());
        }
        Assert.True(tractor.Speed < -0.5f, $"reversing at {tractor.Speed:0.00} m/s");
        Assert.True(Vector3.Distance(start, trailer.Transform.Position) > 3f, "the trolley was pushed back");
        Assert.True(worst < 0.05f, $"the hitch opened by {worst * 100f:0.0} cm");
        Assert.True(maxAngular < 1.5f, $"the trolley shook at {maxAngular:0.00} rad/s");

        // Backing on half lock folds the trailer round until the swing limit stops it, without a shudder there.
        float worstKick = 0f, swing = 0f;
        var body = trailer.GetComponent<Rigidbody>()!;
        // Taken before the loop, so that the first step is compared with the motion at the end of
        // the straight reverse.
        var lastAngular = body.AngularVelocity;
        for (int i = 0; i < 50 * 8; i++)
        {
            tractor.ThrottleInput = -0.6f;
            tractor.BrakeInput = 0f;
            tractor.SteerInput = 0.5f;
            RunSteps(1);
            worst = MathF.Max(worst, trailer.AnchorError);
            // A shudder shows up as a jump in spin from one step to the next. The length of the
            // difference catches it about any axis, even while the trailer's steady turning stays
            // fast.
            worstKick = MathF.Max(worstKick, (body.AngularVelocity - lastAngular).Length());
            lastAngular = body.AngularVelocity;
            // The fold is the difference between the two headings the short way round: 350°
            // against 20° counts as 30°.
            swing = MathF.Max(swing, MathF.Abs(Mathx.DeltaAngle(tractor.Transform.EulerAngles.Y, trailer.Transform.EulerAngles.Y)));
        }
        // The lower bound proves that the rig folded far enough to make the upper bound on the
        // swing mean something.
        Assert.True(swing > 60f, $"backing on half lock folded the rig only {swing:0}°");
        Assert.True(swing <= IJointAble.SwingLimit + 2f, $"the trailer swung {swing:0.0}° against the tractor");
        Assert.True(worst < 0.05f, $"the hitch opened by {worst * 100f:0.0} cm");
        Assert.True(worstKick < 1f, $"the trailer's spin jumped by {worstKick:0.00} rad/s in one step");
    }

    /// <summary>
    /// The false case is the control. It shows that the same tip gives a large roll difference
    /// without the limit, so the true case passes because of the joint and not because the trailer
    /// happened to follow.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_towed_trailer_rolls_no_more_than_ten_degrees_against_a_tractor_tipping_onto_its_side(bool limited)
    {
        // The tractor tips 25° about its own forward axis through the hitch, as on a steep bank, while
        // the trailer stands on the flat: the hitch drags it round once it is ten degrees off.
        var (tractor, trailer) = HitchedTrolley(Vector3.Zero, TowedMachinePrefabs.TippingTrailer());
        if (!limited)
        {
            // The same tip with the roll left free shows the trailer would stay flat.
            trailer._joint!.AngularZMotion = JointMotion.Free;
            RunSteps(1);
        }
        var body = tractor.Body!;
        // A kinematic body takes the pose it is given, so the tip is the same in both cases and
        // the trailer can't pull the tractor back.
        body.IsKinematic = true;
        var hitch = tractor.Transform.Find(HitchLevel.CouplingName)!.Position;
        var hitchLocal = tractor.Transform.InverseTransformPoint(hitch);
        var upright = tractor.Transform.Rotation;
        var forward = tractor.Transform.Forward;
        float worst = 0f, settled = 0f, worstAnchor = 0f;
        for (int i = 0; i < 50 * 3; i++)
        {
            // The tip grows evenly for two seconds and then holds: step 50 gives 12.5°, step 100
            // and later give 25°.
            float roll = 25f * MathF.Min(1f, i / 100f);
            // The tip multiplies from the left, so it turns about the world-space forward axis
            // captured before the loop, on top of the starting rotation.
            var rotation = Quaternion.CreateFromAxisAngle(forward, roll * MathF.PI / 180f) * upright;
            body.MoveRotation(rotation);
            // Placing the body at the hitch minus the rotated local offset keeps the hitch point
            // fixed in the world, so the trailer is rolled but not dragged along.
            body.MovePosition(hitch - Vector3.Transform(hitchLocal, rotation));
            RunSteps(1);
            float against = MathF.Abs(Roll(trailer.Transform, tractor.Transform));
            worst = MathF.Max(worst, against);
            // From step 125, half a second after the tip stops growing, the value counts as the
            // resting roll, which is held to a tighter bound than the peak.
            if (i >= 125) settled = MathF.Max(settled, against);
            worstAnchor = MathF.Max(worstAnchor, trailer.AnchorError);
        }
        if (limited)
        {
            // Dropping back onto the stop it may pass it by what it turns in a step, then it rests there.
            Assert.True(worst <= IJointAble.RollLimit + 2.5f, $"the trailer rolled {worst:0.0}° against the tractor");
            Assert.True(settled <= IJointAble.RollLimit + 1f, $"the trailer rests {settled:0.0}° against the tractor");
            Assert.True(worstAnchor < 0.05f, $"the hitch opened by {worstAnchor * 100f:0.0} cm");
            Assert.True(trailer._joint!.IsActive);
        }
        else Assert.True(worst > 20f, $"with the roll free the trailer rolled only {worst:0.0}°");
    }

    /// <summary>Roll of <paramref name="a"/> against <paramref name="b"/> in degrees: how far its sideways axis tips out of <paramref name="b"/>'s ground plane.</summary>
    static float Roll(Transform a, Transform b)
        => MathF.Asin(Math.Clamp(b.InverseTransformDirection(a.Right).Y, -1f, 1f)) * 180f / MathF.PI;
}
