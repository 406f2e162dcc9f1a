/*
 * Drives the tractor and the combine through real levels by pressing on-screen buttons, then
 * measures how the bodies move. Each test starts a level, dismisses the briefing, brings the
 * vehicle into position, and then advances frame by frame while sampling speed, heading or tilt.
 * The trailer tests first back the tractor onto the trailer and wait for the hitch to finish
 * before they press a pedal. Loop counts are written as 60 frames to the second. The limits are
 * bands around geometry or the vehicle's own settings, so a change in physics tuning may move the
 * results without breaking the code.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Vehicles;

/// <summary>The vehicles' handling in the real level scene, driven with the on-screen pedals and steering buttons.</summary>
[Collection("Engine")]
public class HandlingLevelTests : GameplayTest
{
    /// <summary>
    /// Pedals and steering use separate pointers so that both buttons can be held at once; sharing
    /// one id would mix up their presses and releases.
    /// </summary>
    const int Pedal = UiEventSystem.VirtualPointerBase, Wheel = UiEventSystem.VirtualPointerBase + 1;
    readonly ITestOutputHelper log;

    public HandlingLevelTests(ITestOutputHelper log) => this.log = log;

    /// <summary>
    /// Drops the height, so distances and headings are measured on the ground plane.
    /// </summary>
    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Backed_straight_the_level_three_rig_reverses_no_faster_than_the_tractor_alone_and_holds_its_line()
    {
        var gm = Start(3);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var trailer = gm.extraVehicle!.GetComponent<IJointAble>()!;
        var vehicle = tractor.GetComponent<VehicleController>()!;
        RunSeconds(3f); // the trailer's hook volume comes on
        BackOnto(tractor, trailer.SceneObject, () => trailer.IsHitched);
        RunSeconds(3.5f); // the first hitch's fade
        Assert.True(trailer.IsHitched);
        // Backing can be measured only when physics moves the tractor; a kinematic body would not
        // respond to forces.
        Assert.False(tractor.GetComponent<Rigidbody>()!.IsKinematic);

        var start = tractor.Transform.Position;
        // Taken before the pedal goes down, this fixes the line that the whole run is judged
        // against, even if the tractor turns later.
        var heading = Vector3.Normalize(Flat(tractor.Transform.Forward));
        float fastest = 0f, trailerFastest = 0f, widestFold = 0f;
        // From a standstill the brake button works as reverse.
        Press("BrakeButton", Pedal);
        for (int i = 0; i < 60 * 7; i++)
        {
            Host.Frame(Frame);
            // Speed is negative in reverse, so it is negated to keep the largest backward value.
            fastest = MathF.Max(fastest, -vehicle.Speed);
            trailerFastest = MathF.Max(trailerFastest, -Vector3.Dot(trailer.GetComponent<Rigidbody>()!.Velocity, heading));
            widestFold = MathF.Max(widestFold, MathF.Abs(HitchLevel.HitchAngle(tractor.Transform, trailer.Transform)));
        }
        Release(Pedal);
        float backed = -Along(tractor, start, heading);
        // Compares the real displacement with a point the same distance straight back, which
        // leaves the sideways drift.
        float aside = Vector3.Distance(Flat(tractor.Transform.Position - start), -heading * backed);
        log.WriteLine($"rig reverse: tractor {fastest:0.00} m/s, trailer {trailerFastest:0.00} m/s, widest fold {widestFold:0.0}°, backed {backed:0.0} m, {aside:0.00} m off the line");

        // The setting is in km/h while the measured speeds are in m/s.
        float alone = vehicle.maxReverseSpeed / 3.6f;
        Assert.True(backed > 12f, $"the rig backed {backed:0.0} m in 7 s");
        // The lower bound catches a rig that can hardly push its trailer; the upper one catches a
        // trailer that drives the tractor beyond its own reverse speed.
        Assert.InRange(fastest, 0.8f * alone, alone * 1.03f);
        Assert.InRange(trailerFastest, 0f, alone * 1.03f);
        Assert.InRange(widestFold, 0f, 12f);
        Assert.InRange(aside, 0f, 2f);
    }

    [Fact]
    public void At_full_lock_the_creeping_harvester_circles_within_a_tenth_of_its_geometric_radius()
    {
        var gm = Start(11);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var combine = gm.Player!;
        var vehicle = combine.GetComponent<VehicleController>()!;
        // Dropped from 0.3 m above the spawn height, so the second that follows lets the
        // suspension settle before steering begins.
        Teleport(combine, FarmLayout.FieldCenter with { Y = FarmLayout.SpawnHeight + 0.3f }, Quaternion.Identity);
        RunSeconds(1f);

        Press("SteerRightButton", Wheel);
        var points = new List<Vector3>();
        var expected = new List<float>();
        // Remembers whether the pedal is held, so between 0.8 and 1.1 m/s the last choice stands
        // and the pedal is not toggled at each frame.
        bool pedal = false;
        float turned = 0f, last = combine.Transform.EulerAngles.Y;
        // The fixed (front) axle: the turn's centre lies on its line.
        float axle = combine.Transform.InverseTransformPoint(vehicle.wheels.Where(w => w.steerFactor == 0f).Select(w => w.collider!.DummyWheel.Position).First()).Z;
        for (int i = 0; i < 60 * 90 && turned < 720f; i++)
        {
            // Creep: the pedal pressed below 0.8 m/s and let go above 1.1 m/s, as a careful driver does.
            if (!pedal && vehicle.Speed < 0.8f) { Assert.True(Ui.PressWidget("AccelerateButton", Pedal)); pedal = true; }
            else if (pedal && vehicle.Speed > 1.1f) { Ui.ReleasePointer(Pedal); pedal = false; }
            Host.Frame(Frame);
            float now = combine.Transform.EulerAngles.Y;
            // The first eight seconds are left out so that the steering can reach full lock and
            // the path can become a steady circle.
            if (i > 60 * 8)
            {
                // DeltaAngle copes with the wrap at 360°, so going from 359° to 1° adds 2° and not
                // -358°.
                turned += Mathx.DeltaAngle(last, now);
                points.Add(combine.Transform.Position);
                float r = SteeringGeometry.TurnRadius(vehicle.SteerAngle, vehicle.Wheelbase);
                // Pythagoras from the turning centre to the origin: the radius at the fixed axle
                // is one side and the axle's offset the other.
                expected.Add(MathF.Sqrt(r * r + axle * axle));
            }
            last = now;
        }
        // The loop can end in either phase of the creep, so the pointer is released only if it is
        // still down.
        if (pedal) Ui.ReleasePointer(Pedal);
        Release(Wheel);
        Assert.True(turned >= 720f, $"turned {turned:0}° at full lock");

        // Averaging positions gives the centre only when the path covers whole turns evenly, which
        // is why the loop runs to 720°. Stopping part-way round would pull the mean towards the
        // travelled side.
        var centre = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        float radius = points.Average(p => Vector3.Distance(Flat(p), Flat(centre)));
        float geometric = expected.Average();
        log.WriteLine($"harvester circle: {radius:0.00} m at the reported point, geometry {geometric:0.00} m (wheelbase {vehicle.Wheelbase:0.00} m, lock {vehicle.SteerAngle:0.0}°)");
        Assert.InRange(radius, 0.9f * geometric, 1.1f * geometric);
    }

    [Fact]
    public void Cornering_hard_the_tractor_leans_out_of_the_turn()
    {
        var gm = Start(1);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var vehicle = tractor.GetComponent<VehicleController>()!;
        Teleport(tractor, FarmLayout.FieldCenter with { X = FarmLayout.FieldCenter.X - 12f, Y = FarmLayout.SpawnHeight + 0.3f }, Quaternion.Identity);
        RunSeconds(1f);

        // Flat out with the wheel held right: the lock narrows with speed and it circles at its top speed.
        Press("AccelerateButton", Pedal);
        Press("SteerRightButton", Wheel);
        float lean = 0f, g = 0f;
        for (int i = 0; i < 60 * 25; i++)
        {
            Host.Frame(Frame);
            // Fifteen seconds of run-up are skipped, leaving ten seconds of samples.
            if (i < 60 * 15) continue;
            var body = tractor.GetComponent<Rigidbody>()!;
            // Sideways acceleration in a steady turn is yaw rate times speed; dividing by 9.81
            // expresses it in g. At 8 m/s and 0.86 rad/s that is about 0.7 g.
            float lateral = Vector3.Dot(body.AngularVelocity, Vector3.UnitY) * vehicle.Speed / 9.81f;
            // Turning right the body leans left: its right side rises.
            float roll = MathF.Asin(Math.Clamp(tractor.Transform.Right.Y, -1f, 1f)) * Mathx.Rad2Deg;
            lean += roll;
            g += lateral;
        }
        Release(Wheel);
        Release(Pedal);
        // The divisor must match the number of frames kept above, 25 s less 15 s at 60 a second.
        lean /= 60 * 10;
        g /= 60 * 10;
        log.WriteLine($"tractor lean: {lean:0.00}° at {g:0.00} g, {vehicle.KmPerHour:0.0} km/h");
        // Without this check a tractor that was barely turning could pass or fail the lean limits
        // for the wrong reason.
        Assert.InRange(g, 0.5f, 0.9f);
        // A positive lean is outward, so the lower bound also rejects a body that tilts into the
        // turn.
        Assert.InRange(lean, 1.5f, 8f);
        Assert.True(tractor.Transform.Up.Y > 0.98f, "still on its wheels");
    }

    [Theory]
    [InlineData(13, 2f, false)]
    [InlineData(13, 3f, true)]
    [InlineData(19, 2f, false)]
    [InlineData(19, 3f, true)]
    public void With_its_loaded_trailer_the_tractor_held_on_brake_through_a_stop_then_reverses(int level, float seconds, bool steer)
    {
        var gm = Start(level);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        var trailer = gm.extraVehicle!.GetComponent<IJointAble>()!;
        var vehicle = tractor.GetComponent<VehicleController>()!;
        RunSeconds(3f);
        BackOnto(tractor, trailer.SceneObject, () => trailer.IsHitched);
        RunSeconds(3.5f);
        Assert.True(trailer.IsHitched);

        Press("AccelerateButton", Pedal);
        if (steer) Press("SteerLeftButton", Wheel);
        RunSeconds(seconds);
        Release(Pedal);
        // The pedal now stays down until reverse shows, so one press has to cover both braking and
        // backing.
        Press("BrakeButton", Pedal);
        // NaN stands for not reached yet, and the loop ends as soon as the reversing time is set.
        float stoppedAt = float.NaN, reversingAt = float.NaN;
        for (int i = 0; i < 60 * 15 && float.IsNaN(reversingAt); i++)
        {
            Host.Frame(Frame);
            // Anything below 0.1 counts, including negative speeds. A frame that reaches -0.5 m/s
            // therefore has a stop time as well, and the subtraction at the end is sound once
            // reversing has been seen.
            if (float.IsNaN(stoppedAt) && vehicle.Speed < 0.1f) stoppedAt = i / 60f;
            if (vehicle.Speed < -0.5f) reversingAt = i / 60f;
        }
        Release(Pedal);
        if (steer) Release(Wheel);
        log.WriteLine($"level {level}: stopped at {stoppedAt:0.00} s, reversing at {reversingAt:0.00} s, at {tractor.Transform.Position}");
        Assert.False(float.IsNaN(reversingAt), $"still at {vehicle.Speed:0.00} m/s 15 s after the brake went down (stopped at {stoppedAt:0.0} s)");
        Assert.InRange(reversingAt - stoppedAt, 0f, 3f);
    }
}
