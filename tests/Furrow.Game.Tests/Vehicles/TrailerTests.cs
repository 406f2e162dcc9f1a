/*
 * Tests the trailer's wheel torques, its speed cap, its standstill and its anti-roll bar in a
 * small physics world built by each test. Where the towing vehicle matters, a FakeVehicle is
 * assigned as the Attacher, so speed and pedal inputs are fixed numbers and not the outcome of
 * driving. Inputs have to be set before RunSteps, and torques are read after it. The anti-roll
 * tests hold the trailer body kinematic, so wheel travel depends on the ground alone and the
 * applied force cannot disturb it.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Tests.Controls;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

[Collection("Engine")]
public class TrailerTests : VehicleTest
{
    /// <summary>A stand-in for the towing vehicle: its inputs and speed are what the test says.</summary>
    static FakeVehicle Tow(float speed, float throttle = 0f, float brake = 0f)
    {
        var tow = new SceneObject("Tow").AddComponent<FakeVehicle>();
        tow.Speed = speed;
        tow.ThrottleInput = throttle;
        tow.BrakeInput = brake;
        return tow;
    }

    TrailerChassis HitchedToFake(FakeVehicle tow, out Rigidbody body)
    {
        // The ground goes in before the trailer, so the wheels have something to stand on from the
        // first step.
        Ground();
        var trailer = Trailer(Vector3.Zero);
        trailer.Attacher = tow;
        body = trailer.GetComponent<Rigidbody>()!;
        return trailer;
    }

    /// <summary>
    /// A tow counts as standing at 0.1 or -0.15 m/s, but brakes the trailer there only with the
    /// throttle at zero. At 5 m/s it is the brake input that decides, and 0.1 is already enough.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f, 0f)]    // towing vehicle standing with the pedal up: brakes
    [InlineData(-0.15f, 0f, 0f)]
    [InlineData(5f, 1f, 0.1f)]    // a brake input of exactly 0.1 brakes
    [InlineData(5f, 0f, 1f)]
    public void Trailer_wheels_brake_with_zero_spin_when_the_tow_stands_or_brakes(float speed, float throttle, float brake)
    {
        var tow = Tow(speed, throttle, brake);
        var trailer = HitchedToFake(tow, out _);
        // Gives the wheels spin first, so that its removal can be seen.
        foreach (var w in trailer.wheels) w.wheelCollider!.RPM = 300f;
        RunSteps(1);
        foreach (var w in trailer.wheels)
        {
            Assert.Equal(4000f, w.wheelCollider!.BrakeTorque);
            Assert.Equal(0f, w.wheelCollider.MotorTorque);
        }
        // The trailer zeroes the spin after its wheels stepped, so it reads zero until they step again.
        RunSteps(1);
        foreach (var w in trailer.wheels) Assert.InRange(MathF.Abs(w.wheelCollider!.RPM), 0f, 50f);
    }

    /// <summary>
    /// Two of these speeds brake the wheels when the pedal is up. Throttle in either direction
    /// releases them, even from a complete standstill.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(-0.15f, -1f)]
    [InlineData(0f, -1f)]
    public void A_standing_tow_that_drives_off_lets_the_trailer_wheels_roll(float speed, float throttle)
    {
        // Braked until the tow had passed 0.2 m/s, a loaded trailer on a climb held the tow below it for good.
        var tow = Tow(speed, throttle);
        var trailer = HitchedToFake(tow, out _);
        RunSteps(1);
        foreach (var w in trailer.wheels) Assert.Equal(0f, w.wheelCollider!.BrakeTorque);
    }

    /// <summary>
    /// The rows fit 2400 times the throttle: 0.5 gives 1200, and -1 while reversing gives -2400.
    /// </summary>
    [Theory]
    [InlineData(3f, 0.5f, 1200f)]
    [InlineData(-3f, -1f, -2400f)]  // a reversing tow pushes the wheels backwards
    [InlineData(2f, 0f, 0f)]
    public void Motor_torque_follows_the_tows_throttle_and_speed(float speed, float throttle, float torque)
    {
        // A brake input of 0.05 stays under the 0.1 threshold, so motor torque is not replaced by
        // braking.
        var tow = Tow(speed, throttle, brake: 0.05f);
        var trailer = HitchedToFake(tow, out _);
        RunSteps(1);
        foreach (var w in trailer.wheels)
        {
            Assert.Equal(torque, w.wheelCollider!.MotorTorque, 0.01f);
            Assert.Equal(0f, w.wheelCollider.BrakeTorque);
        }
    }

    [Fact]
    public void Pulled_at_6_metres_a_second_it_leaves_the_step_at_the_4_metre_cap()
    {
        var tow = Tow(6f, throttle: 0.2f);
        var trailer = HitchedToFake(tow, out var body);
        RunSteps(5);
        // Setting the velocity by hand gives the step a known start of 6 m/s, whatever the earlier
        // steps did.
        body.Velocity = new Vector3(0f, 0f, 6f);
        RunSteps(1);
        Assert.InRange(body.Velocity.Length(), 3.8f, 4.2f);
        // The cap shortens the velocity but keeps its direction.
        Assert.True(body.Velocity.Z > 3.8f);

        // Below the cap nothing is scaled.
        body.Velocity = new Vector3(0f, 0f, 3f);
        RunSteps(1);
        Assert.InRange(body.Velocity.Length(), 2.7f, 3.5f);
        // The body moves at about 3 m/s here, so Speed is not the body's measured velocity.
        Assert.Equal(4f, trailer.Speed);
    }

    [Fact]
    public void An_unhitched_trailer_never_moves_by_itself_even_on_a_slope()
    {
        Ground(8f);
        var trailer = Trailer(Vector3.Zero, 8f);
        // Lets the trailer sink onto its springs first, so that settling is not mistaken for
        // rolling away.
        RunSteps(25);
        var at = trailer.Transform.Position;
        RunSteps(150);
        Assert.False(trailer.IsHitched);
        Assert.True(Vector3.Distance(at, trailer.Transform.Position) < 0.02f, $"moved {Vector3.Distance(at, trailer.Transform.Position)} m");
    }

    [Fact]
    public void Wheels_are_split_into_sides_by_their_local_x()
    {
        Ground();
        var trailer = Trailer(Vector3.Zero);
        RunSteps(1);
        Assert.Equal(2, trailer.leftWheelColliders.Count);
        Assert.Equal(2, trailer.rightWheelColliders.Count);
        // A wheel at exactly zero would belong to the right side, so the two tests leave no gap
        // between the lists.
        Assert.All(trailer.leftWheelColliders, w => Assert.True(w.Transform.LocalPosition.X < 0f));
        Assert.All(trailer.rightWheelColliders, w => Assert.True(w.Transform.LocalPosition.X >= 0f));
    }

    /// <summary>A kinematic trailer 0.1 m lower on its left wheels' ground than on its right wheels' ground.</summary>
    (TrailerChassis trailer, Rigidbody body) StepRig(bool leftGround)
    {
        var right = new SceneObject("RightGround");
        var rb = right.AddComponent<BoxCollider>();
        rb.Size = new Vector3(10f, 2f, 40f);
        // The box is 2 m high and centred at -0.9, so its top is at 0.1 m. It spans x from 0 to
        // 10, under the right wheels only.
        rb.Center = new Vector3(5f, -1f + 0.1f, 0f);
        if (leftGround)
        {
            var left = new SceneObject("LeftGround");
            var lb = left.AddComponent<BoxCollider>();
            lb.Size = new Vector3(10f, 2f, 40f);
            // The top of this box is at height 0. Without it the left wheels hang over nothing.
            lb.Center = new Vector3(-5f, -1f, 0f);
        }
        var trailer = Trailer(new Vector3(0f, 0.05f, 0f));
        var body = trailer.GetComponent<Rigidbody>()!;
        // Keeps the body level, because a free one would roll towards the lower side and even out
        // the travel that the tests compare.
        body.IsKinematic = true;
        trailer.Attacher = Tow(0f);
        // The wheels need to step before their compression and contact can be read.
        RunSteps(3);
        return (trailer, body);
    }

    [Fact]
    public void The_anti_roll_bar_pushes_in_proportion_to_the_travel_difference()
    {
        var (trailer, body) = StepRig(leftGround: true);
        var l = trailer.leftWheelColliders[0];
        var r = trailer.rightWheelColliders[0];
        float tl = AntiRollBar.Travel(l);
        float tr = AntiRollBar.Travel(r);
        // Right ground is 0.1 m higher: a third of the 0.3 m travel more compressed.
        Assert.Equal(1f / 3f, tl - tr, 2);
        // Travel runs from 0 when fully compressed to 1 when fully extended, so the wheel on lower
        // ground has the larger value.
        Assert.Equal(1f - l.Compression / l.SuspensionDistance, tl, 3);
        // The difference of a third times a stiffness of 50000 gives a force of about 16667.
        Assert.Equal((tl - tr) * 50000f, AntiRollBar.Apply(body, l, r, trailer.antiRoll), 1f);

        // Spin does not change what the bar measures.
        l.RPM = 5000f;
        r.RPM = -3000f;
        // If spin leaked into the measurement, these steps with the wheels turning opposite ways
        // would shift the two travels.
        RunSteps(7);
        Assert.Equal(tl, AntiRollBar.Travel(l), 3);
        Assert.Equal(tr, AntiRollBar.Travel(r), 3);
    }

    [Fact]
    public void With_one_wheel_airborne_the_other_gets_the_force_of_a_full_extension()
    {
        var (trailer, body) = StepRig(leftGround: false);
        var l = trailer.leftWheelColliders[0];
        var r = trailer.rightWheelColliders[0];
        Assert.False(l.IsGrounded);
        Assert.True(r.IsGrounded);
        // A wheel without contact counts as fully extended, which gives the bar a defined value to
        // compare with the loaded side.
        Assert.Equal(1f, AntiRollBar.Travel(l));
        Assert.Equal((1f - AntiRollBar.Travel(r)) * 50000f, AntiRollBar.Apply(body, l, r, 50000f), 1f);
    }

    [Fact]
    public void With_both_wheels_airborne_no_force_is_applied()
    {
        // There is no ground in this test, and the kinematic body stays at 20 m while the wheels
        // step.
        var trailer = Trailer(new Vector3(0f, 20f, 0f));
        var body = trailer.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        RunSteps(2);
        var l = trailer.leftWheelColliders[0];
        var r = trailer.rightWheelColliders[0];
        // Both travels would be 1 and cancel out, so the result must be exactly zero.
        Assert.Equal(0f, AntiRollBar.Apply(body, l, r, 50000f));
    }
}
