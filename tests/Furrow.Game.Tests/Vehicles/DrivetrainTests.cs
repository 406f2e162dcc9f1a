/*
 * Checks the drivetrain arithmetic on plain numbers, without a scene or physics world: engine
 * torque, automatic gear choice, steering angles and wheel spin. Curve() and Box() build the same
 * engine and gearbox afresh for each caller, so gear and shift state do not leak between tests.
 * The gearbox tests feed wheel spin into Step and then read Gear and IsShifting; because the box
 * remembers its last shift, the order and number of those steps matter. The expected figures are
 * worked out by hand from the constructor arguments, so changing an argument means reworking the
 * rows that depend on it.
 */
using System.Numerics;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public class DrivetrainTests
{
    /// <summary>
    /// The governor fades torque over the last 200 rpm before 2300, that is from 2100 to 2300.
    /// TorqueAt ignores this fade, while Torque applies it together with the throttle.
    /// </summary>
    static EngineTorqueCurve Curve() => new(800f, 2300f, 200f,
        new Vector2(800f, 160f), new Vector2(1400f, 250f), new Vector2(2000f, 230f), new Vector2(2300f, 200f));

    [Theory]
    [InlineData(500f, 160f)]     // below the first point: held flat
    [InlineData(800f, 160f)]
    [InlineData(1100f, 205f)]    // half-way between 800 and 1400
    [InlineData(1400f, 250f)]
    [InlineData(1700f, 240f)]
    [InlineData(2600f, 200f)]    // past the last point: held flat
    public void Torque_curve_interpolates_between_points_and_holds_its_ends(float rpm, float torque)
        => Assert.Equal(torque, Curve().TorqueAt(rpm), 0.01f);

    /// <summary>
    /// At 2200 rpm the curve alone gives 230 - 30 × 200/300 = 210, and the governor leaves half of
    /// it, 105. From 2300 rpm upward the result is zero even at full throttle.
    /// </summary>
    [Theory]
    [InlineData(1400f, 1f, 250f)]
    [InlineData(1400f, 0.5f, 125f)]
    [InlineData(1400f, 0f, 0f)]
    [InlineData(2200f, 1f, 105f)]    // half-way into the governor band: 210 N·m halved
    [InlineData(2300f, 1f, 0f)]
    [InlineData(2500f, 1f, 0f)]
    public void Governor_and_throttle_shape_the_delivered_torque(float rpm, float throttle, float torque)
        => Assert.Equal(torque, Curve().Torque(rpm, throttle), 0.5f);

    [Fact]
    public void A_torque_curve_that_does_not_rise_in_rpm_is_refused_with_the_point_named()
    {
        // The second point falls back from 1000 to 900 rpm. Points are counted from zero, so the
        // message must say point 1. Assert.Throws wants the exact exception type, so a derived one
        // would fail here.
        var e = Assert.Throws<ArgumentException>(() => new EngineTorqueCurve(800f, 2300f, 200f, new Vector2(1000f, 100f), new Vector2(900f, 120f)));
        Assert.Contains("point 1", e.Message);
        // No points at all is refused too, since there would be nothing to interpolate.
        Assert.Throws<ArgumentException>(() => new EngineTorqueCurve(800f, 2300f, 200f));
        // Here the lower speed, 2400, lies above the upper one, 2300, which is reported as a range
        // error and not as a bad point.
        Assert.Throws<ArgumentOutOfRangeException>(() => new EngineTorqueCurve(2400f, 2300f, 200f, new Vector2(1000f, 100f)));
    }

    /// <summary>
    /// The ratios must leave a gap between the shift points: an upshift at 2100 rpm lands at 2100 ×
    /// 2.6 / 4.0 = 1365, then about 1373 and 1359, which are above the 1200 rpm downshift speed.
    /// Closer shift speeds or wider ratios would make the constructor throw.
    /// </summary>
    static AutomaticGearbox Box() => new(new[] { 4.0f, 2.6f, 1.7f, 1.1f }, 3.5f, 16.4f, 2100f, 1200f, 0.2f);

    /// <summary>
    /// Turns an engine speed back into the wheel spin in rad/s that causes it in the given gear.
    /// The absolute ratio keeps the spin positive for reverse as well.
    /// </summary>
    static float WheelSpinForRpm(AutomaticGearbox box, int gear, float rpm) => rpm * 2f * MathF.PI / 60f / MathF.Abs(box.RatioOf(gear));

    [Fact]
    public void Shifts_up_past_the_upshift_speed_and_back_down_below_the_downshift_speed()
    {
        var box = Box();
        box.Step(1f, 2f, WheelSpinForRpm(box, 1, 2200f), 0.02f);
        Assert.Equal(2, box.Gear);
        Assert.True(box.IsShifting);
        // No second shift while the first is under way.
        box.Step(1f, 4f, WheelSpinForRpm(box, 2, 2200f), 0.02f);
        Assert.Equal(2, box.Gear);
        // Ten steps of 0.02 s cover the 0.2 s shift time. 1600 rpm sits between the 1200 and 2100
        // shift speeds, so no new shift starts meanwhile.
        for (int i = 0; i < 10; i++) box.Step(1f, 4f, WheelSpinForRpm(box, 2, 1600f), 0.02f);
        Assert.Equal(2, box.Gear);
        Assert.False(box.IsShifting);
        // Lugging right after a shift does not shift back at once...
        box.Step(0f, 1f, WheelSpinForRpm(box, 2, 1000f), 0.02f);
        Assert.Equal(2, box.Gear);
        // ...only once the shift has had time to settle.
        for (int i = 0; i < 50; i++) box.Step(0f, 1f, WheelSpinForRpm(box, 2, 1000f), 0.02f);
        Assert.Equal(1, box.Gear);
    }

    [Fact]
    public void Never_shifts_past_top_or_below_first()
    {
        var box = Box();
        box.Engage(4);
        box.Step(1f, 10f, WheelSpinForRpm(box, 4, 2500f), 0.02f);
        Assert.Equal(4, box.Gear);
        box.Engage(1);
        // Zero spin means zero rpm, far below the downshift speed, yet first gear must not drop
        // into reverse.
        box.Step(0f, 0f, 0f, 0.02f);
        Assert.Equal(1, box.Gear);
    }

    [Theory]
    [InlineData(1, -1f, 0.2f, -1)]   // nearly stopped: reverse engages
    [InlineData(1, -1f, 3f, 1)]      // still rolling forward: stays in gear (the pedal brakes)
    [InlineData(-1, 1f, -0.3f, 1)]   // nearly stopped backwards: forward engages
    [InlineData(-1, 1f, -2f, -1)]    // still rolling backwards: stays in reverse
    [InlineData(-1, 0f, 0f, -1)]     // no pedal: nothing changes
    public void Direction_changes_only_near_standstill(int start, float throttle, float speed, int expected)
    {
        var box = Box();
        box.Engage(start);
        // Wheel spin is zero in these rows, so the outcome rests on throttle and road speed.
        // Changing direction while rolling at 3 or -2 m/s must be refused, and at 0.2 or -0.3 m/s
        // allowed.
        box.Step(throttle, speed, 0f, 0.02f);
        Assert.Equal(expected, box.Gear);
    }

    [Fact]
    public void Reverse_ratio_is_negative_and_coupled_rpm_follows_the_wheels()
    {
        var box = Box();
        box.Engage(-1);
        Assert.True(box.Ratio < 0f);
        // Backward spin times the negative ratio gives a positive engine speed: 3.5 × 16.4 = 57.4,
        // and 1 rad/s is 9.549 rpm, so about 548 rpm.
        Assert.Equal(3.5f * 16.4f * 60f / (2f * MathF.PI), box.CoupledRpm(-1, -1f), 0.1f);
    }

    [Fact]
    public void Ratios_that_would_hunt_between_gears_are_refused()
    {
        // 2100 rpm × 1.0 / 2.0 = 1050 rpm, below the 1200 rpm downshift point.
        var e = Assert.Throws<ArgumentException>(() => new AutomaticGearbox(new[] { 2.0f, 1.0f }, 3f, 10f, 2100f, 1200f, 0.2f));
        Assert.Contains("gear 1 to 2", e.Message);
        Assert.Throws<ArgumentException>(() => new AutomaticGearbox(new[] { 1.0f, 2.0f }, 3f, 10f, 2100f, 1200f, 0.2f));
        Assert.Throws<ArgumentException>(() => new AutomaticGearbox(Array.Empty<float>(), 3f, 10f, 2100f, 1200f, 0.2f));
    }

    /// <summary>
    /// The lock falls in a straight line from 38° at rest to 10° at 9 m/s, so 4.5 m/s gives 24°.
    /// The sign of the speed is ignored, and beyond 9 m/s the angle stays at 10°.
    /// </summary>
    [Theory]
    [InlineData(0f, 38f)]
    [InlineData(4.5f, 24f)]
    [InlineData(9f, 10f)]
    [InlineData(-9f, 10f)]
    [InlineData(30f, 10f)]
    public void Steering_lock_narrows_with_speed(float speed, float lockAngle)
        => Assert.Equal(lockAngle, SteeringGeometry.LockAngle(speed, 38f, 10f, 9f), 0.01f);

    [Fact]
    public void Ackermann_turns_the_inner_wheel_further_about_one_centre()
    {
        // With wheelbase 2.4 and track 1.7, a 20° steer puts the centre 2.4 / tan 20° = 6.59 m
        // away. The wheels sit 0.85 m either side, giving about 22.7° inside and 17.9° outside.
        float inner = SteeringGeometry.AckermannAngle(20f, 2.4f, 1.7f, +1f);
        float outer = SteeringGeometry.AckermannAngle(20f, 2.4f, 1.7f, -1f);
        Assert.True(inner > 20f && outer < 20f && outer > 0f);
        // Both wheels aim at the same turning centre on the rear axle line.
        float centre = SteeringGeometry.TurnRadius(20f, 2.4f);
        Assert.Equal(2.4f / MathF.Tan(inner * MathF.PI / 180f), centre - 0.85f, 0.01f);
        Assert.Equal(2.4f / MathF.Tan(outer * MathF.PI / 180f), centre + 0.85f, 0.01f);
        // Steering the other way swaps the inner side, so the angle is mirrored with its sign
        // reversed.
        Assert.Equal(-inner, SteeringGeometry.AckermannAngle(-20f, 2.4f, 1.7f, -1f), 0.001f);
        // Straight ahead has no finite turning centre, so zero steer must come back as exactly
        // zero.
        Assert.Equal(0f, SteeringGeometry.AckermannAngle(0f, 2.4f, 1.7f, 1f));
    }

    [Fact]
    public void Wheel_spin_settles_on_the_ground_speed_without_overshoot_even_for_a_light_wheel()
    {
        var curve = new WheelFrictionCurveSource { Stiffness = 3f };
        float rim = 10f;
        float previous = rim;
        for (int i = 0; i < 50; i++)
        {
            rim = WheelSpin.Step(rim, 4f, true, curve, 0f, 0f, 0.5f, WheelSpin.DiscInertia(10f, 0.5f), 0.02f);
            // Rim speed must fall towards the ground speed of 4 without passing below it or rising
            // again. The small margins allow for float rounding alone.
            Assert.True(rim >= 4f - 1e-3f && rim <= previous + 1e-4f, $"step {i}: {rim}");
            previous = rim;
        }
        Assert.Equal(4f, rim, 0.05f);
    }

    [Theory]
    [InlineData(3f, 100000f, 0f)]      // a brake step larger than the spin stops it dead
    [InlineData(-3f, 100000f, 0f)]
    [InlineData(3f, 100f, 2.5f)]       // a light brake slows it and never reverses it
    public void Brake_stops_an_airborne_wheel_at_zero_and_never_reverses_it(float rim, float brake, float atLeast)
    {
        var curve = new WheelFrictionCurveSource();
        // The false argument marks the wheel as off the ground, so tyre friction plays no part and
        // only the brake acts. For a solid disc of 20 kg and 0.5 m the inertia is 2.5, so a brake
        // of 100 takes 0.8 rad/s, or 0.4 m/s, per step: 3 becomes 2.6.
        float result = WheelSpin.Step(rim, 0f, false, curve, 0f, brake, 0.5f, WheelSpin.DiscInertia(20f, 0.5f), 0.02f);
        if (atLeast == 0f) Assert.Equal(0f, result);
        else Assert.InRange(MathF.Abs(result), atLeast * 0.99f, MathF.Abs(rim) - 1e-4f);
        Assert.True(result == 0f || MathF.Sign(result) == MathF.Sign(rim));
    }
}
