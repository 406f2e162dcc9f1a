/*
 * Puts tractor and harvester rigs through whole drives in the physics simulation and checks how
 * they move, brake, steer, climb and run out of fuel. The driving tests lay the ground first,
 * spawn a rig standing on it, then call Drive, which sets the inputs again before each 20 ms step,
 * and read the controller's state afterwards. State carries over from one Drive call to the next,
 * so the order and length of the calls is part of each scenario. The last tests cover building:
 * templates, repeatable runs, refused designs and a controller with no body.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

[Collection("Engine")]
public class VehicleDrivingTests : VehicleTest
{
    /// <summary>
    /// Any kind other than "tractor" gives a harvester, so a misspelt name in a data row is not
    /// reported. Pass the same uphill angle as to Ground, or the rig starts tilted against the
    /// surface.
    /// </summary>
    VehicleController Spawn(string kind, float uphill = 0f)
        => kind == "tractor" ? Tractor(Vector3.Zero, uphill) : Harvester(Vector3.Zero, uphill);

    [Theory]
    [InlineData("tractor", 30f, 40f)]
    [InlineData("harvester", 22f, 27f)]
    public void Flat_out_on_the_flat_reaches_its_top_speed(string kind, float low, float high)
    {
        Ground();
        var v = Spawn(kind);
        // Thirty seconds is 1500 steps, long enough for the speed to be judged as a top speed and
        // not as part of the run-up.
        Drive(v, 1f, 0f, 0f, 30f);
        Assert.InRange(v.KmPerHour, low, high);
        Assert.True(v.Speed > 0f);
        // The signed reading must be metres per second times 3.6, so 10 m/s reads 36 km/h. The
        // third argument is a float and therefore a tolerance; an int there would mean decimal
        // places.
        Assert.Equal(v.Speed * 3.6f, v.SignedKmPerHour, 0.01f);
        // Still going straight and upright.
        Assert.InRange(MathF.Abs(v.Transform.Position.X), 0f, 0.5f);
        Assert.True(v.Transform.Up.Y > 0.99f);
        Assert.True(v.Transform.Position.Z > 100f);
    }

    [Theory]
    [InlineData("tractor")]
    [InlineData("harvester")]
    public void The_brake_stops_it_and_it_stays_stopped(string kind)
    {
        Ground();
        var v = Spawn(kind);
        Drive(v, 1f, 0f, 0f, 12f);
        // Proves there is real speed to lose; without it a rig that never moved would pass the
        // rest of the test.
        Assert.True(v.KmPerHour > 15f);
        Drive(v, 0f, 1f, 0f, 5f);
        // Sampled after five seconds of braking, so the stopping distance is left out. The next
        // two seconds may add less than 2 cm, which catches a slow creep as well as a visible
        // roll.
        var at = v.Transform.Position;
        Drive(v, 0f, 1f, 0f, 2f);
        Assert.InRange(v.KmPerHour, 0f, 0.1f);
        Assert.True(Vector3.Distance(at, v.Transform.Position) < 0.02f);
        Assert.True(v.IsHolding);
    }

    /// <summary>
    /// The row with -8 tips the ground the other way, so the tractor faces downhill and the hold
    /// has to work in both directions.
    /// </summary>
    [Theory]
    [InlineData("tractor", 8f)]
    [InlineData("harvester", 8f)]
    [InlineData("tractor", -8f)]
    public void Braked_on_a_slope_it_stands_still(string kind, float uphill)
    {
        Ground(uphill);
        var v = Spawn(kind, uphill);
        // The first three seconds let the suspension settle and the hold take over before the
        // position is sampled. After that, 3 cm in four seconds allows a creep of at most 7.5
        // mm/s.
        Drive(v, 0f, 1f, 0f, 3f);
        var at = v.Transform.Position;
        Drive(v, 0f, 1f, 0f, 4f);
        Assert.True(Vector3.Distance(at, v.Transform.Position) < 0.03f, $"crept {Vector3.Distance(at, v.Transform.Position)} m");
        Assert.InRange(v.KmPerHour, 0f, 0.1f);
    }

    [Fact]
    public void The_hold_gives_no_more_grip_than_its_tyres_have()
    {
        Ground(15f);
        var v = Spawn("tractor", 15f);
        // tan 15° ≈ 0.27: more than a tenth of the load can hold.
        v.holdGrip = 0.1f;
        // The brake is fully on throughout, so any sliding comes from the lowered grip limit and
        // not from a released pedal.
        Drive(v, 0f, 1f, 0f, 2f);
        var at = v.Transform.Position;
        Drive(v, 0f, 1f, 0f, 4f);
        // The slope rises along +Z, so sliding downhill makes Z smaller.
        Assert.True(v.Transform.Position.Z < at.Z - 0.2f, $"slid {at.Z - v.Transform.Position.Z} m");
    }

    [Fact]
    public void Without_the_brake_it_rolls_back_down_the_same_slope()
    {
        Ground(8f);
        var v = Spawn("tractor", 8f);
        // Braking first gives a settled start; the roll measured below then comes only from
        // letting go of the pedal.
        Drive(v, 0f, 1f, 0f, 2f);
        var at = v.Transform.Position;
        Drive(v, 0f, 0f, 0f, 4f);
        Assert.True(v.Transform.Position.Z < at.Z - 1f);
        Assert.True(v.Speed < -0.5f);
    }

    [Theory]
    [InlineData("tractor", 6f)]
    [InlineData("harvester", 6f)]
    public void It_climbs_a_gentle_slope_from_a_standstill(string kind, float uphill)
    {
        Ground(uphill);
        var v = Spawn(kind, uphill);
        // One braked second settles the rig on its springs, so the start height is not taken in
        // the middle of a bounce.
        Drive(v, 0f, 1f, 0f, 1f);
        float startY = v.Transform.Position.Y;
        Drive(v, 1f, 0f, 0f, 20f);
        Assert.True(v.Speed > 3f, $"speed {v.Speed}");
        // At 6 degrees the height gained is about 0.105 of the distance driven, so 3 m of climb
        // needs roughly 29 m of travel.
        Assert.True(v.Transform.Position.Y - startY > 3f, $"climbed {v.Transform.Position.Y - startY} m");
    }

    [Theory]
    [InlineData("tractor", 1f)]
    [InlineData("tractor", -1f)]
    [InlineData("harvester", 1f)]
    public void Full_lock_at_top_speed_turns_without_rolling_over(string kind, float steer)
    {
        Ground();
        var v = Spawn(kind);
        Drive(v, 1f, 0f, 0f, 25f);
        float before = v.Transform.EulerAngles.Y;
        // Starts at the upright value and keeps the worst tilt seen in any step, so a brief lean
        // that recovers still counts. The limit of 0.95 is a lean of about 18 degrees.
        float lowestUp = 1f;
        float turned = 0f;
        float heading = before;
        // Eight seconds at 50 steps a second. Each pass drives a single step, so tilt and heading
        // are sampled at every one.
        for (int i = 0; i < 8 * 50; i++)
        {
            Drive(v, 1f, 0f, steer, Step);
            lowestUp = MathF.Min(lowestUp, v.Transform.Up.Y);
            float now = v.Transform.EulerAngles.Y;
            // Small signed changes are added up because the heading wraps: going from 359 to 1
            // must count as 2 degrees. The sum can also pass 180, which a single comparison of
            // start and end headings could not show.
            turned += Mathx.DeltaAngle(heading, now);
            heading = now;
        }
        Assert.True(lowestUp > 0.95f, $"tilted to up.y = {lowestUp}");
        // Positive steering turns right: the heading angle grows.
        Assert.True(turned * steer > 180f, $"turned {turned} degrees");
        Assert.True(v.KmPerHour > 10f);
        Assert.True(v.IsGrounded);
    }

    [Fact]
    public void Steering_lock_narrows_as_it_speeds_up()
    {
        Ground();
        var v = Spawn("tractor");
        // At a standstill one second of full steering must reach the whole lock, which is the
        // baseline for the narrower angle checked later.
        Drive(v, 0f, 0f, 1f, 1f);
        Assert.Equal(v.maxSteerAngle, v.SteerAngle, 0.5f);
        Drive(v, 1f, 0f, 1f, 0.01f);
        Drive(v, 1f, 0f, 0f, 20f);
        // Full steering again, now at speed. The wheels must settle on the lock allowed at this
        // speed, and that must be under half of the standing one.
        Drive(v, 1f, 0f, 1f, 1f);
        Assert.True(v.SteerAngle < v.maxSteerAngle * 0.5f, $"angle {v.SteerAngle} at {v.KmPerHour} km/h");
        Assert.Equal(v.CurrentSteerLock, v.SteerAngle, 0.5f);
    }

    [Fact]
    public void Negative_throttle_from_rest_reverses_with_negative_speed()
    {
        Ground();
        var v = Spawn("tractor");
        Drive(v, -1f, 0f, 0f, 8f);
        Assert.Equal(-1, v.Gear);
        Assert.Equal("R", v.GearLabel);
        Assert.True(v.Speed < -1f);
        // KmPerHour carries no sign, so it stays positive in reverse while Speed is negative; 3.6
        // km/h matches the 1 m/s checked just above.
        Assert.True(v.KmPerHour > 3.6f);
        Assert.InRange(v.KmPerHour, 0f, v.maxReverseSpeed + 0.5f);
        Assert.True(v.Transform.Position.Z < -5f);
    }

    [Fact]
    public void Pedal_pushed_against_the_motion_brakes_first_then_drives_the_other_way()
    {
        Ground();
        var v = Spawn("tractor");
        Drive(v, 1f, 0f, 0f, 5f);
        Assert.True(v.Speed > 3f);
        // Only 25 steps, too short to use up the forward speed, so the gear must still be a
        // forward one. The longer call that follows gives time to stop and then pull away
        // backwards.
        Drive(v, -1f, 0f, 0f, 0.5f);
        Assert.True(v.Gear > 0, "no reverse while still rolling forward");
        Drive(v, -1f, 0f, 0f, 8f);
        Assert.True(v.Speed < -1f);
    }

    [Fact]
    public void Out_of_fuel_the_pedals_do_nothing()
    {
        Ground();
        var v = Spawn("tractor");
        v.IsFuelEnded = true;
        Drive(v, 1f, 0f, 1f, 4f);
        Assert.InRange(v.KmPerHour, 0f, 0.2f);
        // Compared exactly: the steering must not have moved at all, even with full input for four
        // seconds.
        Assert.Equal(0f, v.SteerAngle);
        // Clearing the flag must be enough to bring the same vehicle back to life, with no
        // rebuild.
        v.IsFuelEnded = false;
        Drive(v, 1f, 0f, 0f, 4f);
        Assert.True(v.KmPerHour > 5f);
    }

    [Fact]
    public void Running_out_of_fuel_while_driving_it_coasts_on_its_wheels_and_the_pedals_and_steering_are_dead()
    {
        Ground();
        var v = Spawn("tractor");
        Drive(v, 1f, 0f, 0f, 6f);
        // Taken while driving on the flat, so it is the height at which the springs carry the rig.
        // It is compared at the end to one decimal place.
        float rideHeight = v.Transform.Position.Y;
        float before = v.Speed;
        Assert.True(before > 5f);

        v.IsFuelEnded = true;
        Drive(v, 1f, 0f, 1f, 2f);
        Assert.True(v.Speed < before, "no drive: it slows");
        Assert.True(v.Speed > 1f, "no brake either: it rolls on");
        Assert.InRange(MathF.Abs(v.Transform.Position.X), 0f, 0.3f); // the wheel stays where it was
        // Both the pedal and the handbrake are fully on, so neither may work without fuel.
        Drive(v, 0f, 1f, 0f, 1f, handbrake: 1f);
        Assert.True(v.Speed > 0.5f, "the brakes are dead too");
        // The wheels still carry it: it keeps its ride height instead of dropping onto its frame.
        Assert.True(v.IsGrounded);
        Assert.Equal(rideHeight, v.Transform.Position.Y, 1);
    }

    /// <summary>
    /// NaN must become 0, because a NaN that got into the forces would spread through the
    /// simulation. Throttle and steering keep their sign in -1 to 1, while the two brakes run from
    /// 0 to 1, so -3 gives -1 for the former and 0 for the latter.
    /// </summary>
    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(-3f, -1f)]
    [InlineData(float.NaN, 0f)]
    public void Inputs_are_clamped_to_their_ranges(float value, float expectedSigned)
    {
        Ground();
        var v = Spawn("tractor");
        v.ThrottleInput = value;
        v.SteerInput = value;
        v.BrakeInput = value;
        v.HandbrakeInput = value;
        Assert.Equal(expectedSigned, v.ThrottleInput);
        Assert.Equal(expectedSigned, v.SteerInput);
        Assert.Equal(MathF.Max(0f, expectedSigned), v.BrakeInput);
        Assert.Equal(MathF.Max(0f, expectedSigned), v.HandbrakeInput);
    }

    [Fact]
    public void Rear_steered_harvester_turns_right_on_positive_steering()
    {
        Ground();
        var v = Spawn("harvester");
        Drive(v, 0.6f, 0f, 1f, 6f);
        Assert.True(v.Transform.Position.X > 1f, $"x = {v.Transform.Position.X}");
        // A negative steerFactor marks a wheel that turns against the input. With the rear wheels
        // angled left the tail swings left, and the nose goes right, towards +X.
        var rear = v.wheels.First(w => w.steerFactor < 0f).collider!;
        Assert.True(rear.SteerAngle < 0f);
    }

    [Fact]
    public void A_rig_built_as_a_template_drives_once_copied()
    {
        Ground();
        var template = SceneObject.Template("TractorTemplate");
        VehicleRigs.BuildTractorPhysics(template);
        var copy = EngineObject.Instantiate(template, new Vector3(10f, 0f, 0f), Quaternion.Identity);
        var v = copy.GetComponent<VehicleController>()!;
        Assert.Equal(4, v.wheels.Length);
        // The copy must refer to its own wheels. If it still pointed at the template's colliders,
        // its inputs would drive the wrong object.
        Assert.NotSame(template.GetComponent<VehicleController>()!.wheels[0].collider, v.wheels[0].collider);
        Drive(v, 1f, 0f, 0f, 5f);
        Assert.True(v.KmPerHour > 10f);
        Assert.True(v.Transform.Position.Z > 10f);
        // Each copied wheel made its own mount point, beside it.
        Assert.Equal(v.wheels[0].collider!.Transform.Parent, v.wheels[0].collider!.DummyWheel.Parent);
        // Exactly four: more would mean that the copy had inherited mount points besides making
        // its own.
        Assert.Equal(4, copy.Transform.Children.Count(c => c.SceneObject.Name == "DummyWheel"));
    }

    [Fact]
    public void The_same_drive_twice_ends_in_the_same_pose()
    {
        var first = ScriptedRunOn(Host);
        // The first host goes before the second is made, because Ground and Spawn create objects
        // without naming a host. The new one needs the same step length set by hand, as the base
        // constructor did that only for Host.
        Host.Dispose();
        using var again = new EngineHost();
        again.FixedDeltaTime = Step;
        var second = ScriptedRunOn(again);
        // No tolerance here: the two runs must agree to the last bit. The length check at the end
        // rules out two runs that agree because nothing moved.
        Assert.Equal(first.position, second.position);
        Assert.Equal(first.rotation, second.rotation);
        Assert.Equal(first.speed, second.speed);
        Assert.True(first.position.Length() > 10f);
    }

    /// <summary>Drives a tractor on a gentle slope through a fixed script of pedals and steering.</summary>
    (Vector3 position, Quaternion rotation, float speed) ScriptedRunOn(EngineHost host)
    {
        Ground(3f);
        var v = Spawn("tractor", 3f);
        // Does the work of Drive, but steps the host passed in; Drive would step Host, which is
        // already disposed by the second run.
        void Go(float t, float b, float s, float seconds)
        {
            for (int i = 0; i < (int)MathF.Round(seconds / Step); i++)
            {
                v.ThrottleInput = t;
                v.BrakeInput = b;
                v.SteerInput = s;
                v.HandbrakeInput = 0f;
                host.Frame(Step);
            }
        }
        // Ten seconds in all: a gentle right turn, full left lock, a stop, then reversing with
        // steering, so that both directions and the brake take part in the comparison.
        Go(1f, 0f, 0.3f, 4f);
        Go(1f, 0f, -1f, 2f);
        Go(0f, 1f, 0f, 1f);
        Go(-1f, 0f, 0.5f, 3f);
        return (v.Transform.Position, v.Transform.Rotation, v.Speed);
    }

    /// <summary>
    /// Each row changes one property of the tractor design and gives a piece of text that the error
    /// must contain. The wheel row spoils only index 2, so the message has to name that wheel.
    /// </summary>
    public static TheoryData<VehicleDesign, string> BadDesigns() => new()
    {
        { VehicleDesign.Tractor() with { GearRatios = new[] { 2f, 1f } }, "gear 1 to 2" },
        { VehicleDesign.Tractor() with { Mass = 0f }, "mass" },
        { VehicleDesign.Tractor() with { Wheels = Array.Empty<WheelDesign>() }, "at least one wheel" },
        { VehicleDesign.Tractor() with { Wheels = VehicleDesign.Tractor().Wheels.Select((w, i) => i == 2 ? w with { Radius = -1f } : w).ToArray() }, "'RearLeftWheel' needs a positive radius" },
        { VehicleDesign.Tractor() with { TorqueCurve = Array.Empty<Vector2>() }, "at least one (rpm, torque) point" },
    };

    [Theory]
    [MemberData(nameof(BadDesigns))]
    public void A_bad_design_is_refused_with_the_fault_named_and_the_object_untouched(VehicleDesign design, string named)
    {
        var root = new SceneObject("Broken");
        // ThrowsAny also accepts types derived from ArgumentException. The checks after it require
        // the design to be validated before anything is added to the object, so a refused build
        // leaves no half-made rig.
        var e = Assert.ThrowsAny<ArgumentException>(() => VehicleRigs.BuildTractorPhysics(root, design));
        Assert.Contains(named, e.Message);
        Assert.Null(root.GetComponent<Rigidbody>());
        Assert.Null(root.GetComponent<VehicleController>());
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void A_controller_without_a_body_says_so_and_does_nothing()
    {
        var root = new SceneObject("Loose");
        var v = root.AddComponent<VehicleController>();
        // Full throttle makes the zero speed below meaningful: the input is there, but there is no
        // body to push.
        v.ThrottleInput = 1f;
        RunSteps(5);
        Assert.Contains(Log.Recent(LogLevel.Error), e => e.Message.Contains("needs a Rigidbody"));
        Assert.Equal(0f, v.Speed);
        Assert.Null(v.WheelCollider);
    }
}
