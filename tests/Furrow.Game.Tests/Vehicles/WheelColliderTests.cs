/*
 * Pins down the numbers of the wheel model: suspension force, tyre slip, spin and braking, and
 * what happens in the air or without a body. Rig hangs one wheel under a body, kinematic unless
 * asked otherwise, so a test sets the height by hand and reads exact forces. Compression is 0.8 m
 * of ray minus the height of the mount above the ground. The damper and the slip compare a step
 * with the one before, so the number of steps run before an assertion matters.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

[Collection("Engine")]
public class WheelColliderTests : VehicleTest
{
    /// <summary>A body at <paramref name="height"/> carrying one default wheel at its origin.</summary>
    static (Rigidbody body, WheelCollider wheel) Rig(float height, bool kinematic = true)
    {
        var root = new SceneObject("Axle");
        root.Transform.Position = new Vector3(0f, height, 0f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 200f;
        // Forces do not move a kinematic body, so the height stays as set and the expected
        // compression can be worked out by hand. Pass false to let it fall.
        body.IsKinematic = kinematic;
        var wheel = root.CreateChild("Wheel").AddComponent<WheelCollider>();
        return (body, wheel);
    }

    [Fact]
    public void Resting_at_a_tenth_of_a_metre_the_default_spring_pushes_4500_newtons()
    {
        Ground();
        // Ray length is radius 0.5 + travel 0.3; standing 0.7 up leaves 0.1 m of compression.
        var (_, wheel) = Rig(0.7f);
        // One step only, to catch the damper at work: 0.1 m in 0.02 s is 5 m/s, times 3500 gives
        // 17500 N, and with the spring's 4500 N the total is 22000 N.
        RunSteps(1);
        Assert.Equal(0.1f, wheel.Compression, 3);
        // The damper adds its share while the spring first compresses from 0 to 0.1 m in one step.
        Assert.Equal(4500f + 3500f * 0.1f / Step, wheel.TotalForce.Y, 5f);
        // The height has not changed since the last step, so the damper adds nothing and the
        // spring alone remains: 45000 × 0.1.
        RunSteps(1);
        Assert.Equal(4500f, wheel.TotalForce.Y, 5f);
        Assert.Equal(0f, wheel.TotalForce.X, 3);
        Assert.Equal(0f, wheel.TotalForce.Z, 3);
        Assert.True(wheel.IsGrounded);
        Assert.Equal(Color.Green, wheel.GizmoColor);
        // The wheel node hangs at the suspension position: travel minus compression below the mount.
        Assert.Equal(-(0.3f - 0.1f), wheel.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void Fully_compressed_it_reports_red_and_lifts_the_wheel_above_the_mount()
    {
        Ground();
        // 0.8 - 0.3 leaves 0.5 m of compression, more than the 0.3 m of travel. It is not capped
        // at the travel: the spring pushes with the whole 0.5 m, and the wheel sits 0.2 m above
        // its mount.
        var (_, wheel) = Rig(0.3f);
        // The second step lets the damper's share die away, leaving the pure spring force.
        RunSteps(2);
        Assert.Equal(0.5f, wheel.Compression, 3);
        Assert.Equal(Color.Red, wheel.GizmoColor);
        Assert.Equal(45000f * 0.5f, wheel.TotalForce.Y, 5f);
        Assert.Equal(0.2f, wheel.Transform.LocalPosition.Y, 3);
        Assert.True(wheel.GetGroundHit(out var hit));
        Assert.Equal(0f, hit.Point.Y, 3);
        Assert.Equal(Vector3.UnitY, hit.Normal);
    }

    [Fact]
    public void With_no_ground_it_is_airborne_blue_and_pushes_nothing()
    {
        var (body, wheel) = Rig(5f, kinematic: false);
        // A body of the same mass and start height but with no wheel. Comparing the two velocities
        // exactly shows that an airborne wheel adds no force, without working out the fall here.
        var reference = new SceneObject("Reference");
        reference.Transform.Position = new Vector3(10f, 5f, 0f);
        var falling = reference.AddComponent<Rigidbody>();
        falling.Mass = 200f;
        // Half a second of falling, which at normal gravity gives nearly 5 m/s downwards.
        RunSteps(25);
        Assert.False(wheel.IsGrounded);
        Assert.Equal(0f, wheel.Compression);
        Assert.Equal(Color.Blue, wheel.GizmoColor);
        Assert.Equal(Vector3.Zero, wheel.TotalForce);
        Assert.False(wheel.GetGroundHit(out var hit));
        Assert.Equal(default, hit);
        // Free fall only: the body falls exactly like one without a wheel.
        Assert.True(body.Velocity.Y < -4f);
        Assert.Equal(falling.Velocity, body.Velocity);
        Assert.Equal(-(0.3f), wheel.Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_trigger_in_the_ray_keeps_last_steps_suspension_when_rays_see_triggers()
    {
        Ground();
        var (_, wheel) = Rig(0.7f);
        // Set before the trigger exists, so the first 0.1 m is still measured against the ground.
        wheel.triggerInteraction = QueryTriggerInteraction.Collide;
        RunSteps(2);
        Assert.Equal(0.1f, wheel.Compression, 3);

        var volume = new SceneObject("Volume");
        volume.Transform.Position = new Vector3(0f, 0.4f, 0f);
        var box = volume.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2f, 0.2f, 2f);
        var root = wheel.AttachedRigidbody!.Transform;
        // The box spans 0.3 to 0.5 m, inside the ray. From 0.65 m the ground would give 0.15 and
        // the top of the box 0.65, so a reading of 0.1 can only be the value kept from before.
        root.Position = new Vector3(0f, 0.65f, 0f);
        RunSteps(3);
        Assert.True(wheel.IsGrounded);
        Assert.Equal(0.1f, wheel.Compression, 3);

        // By default rays look through triggers and see the ground again.
        wheel.triggerInteraction = QueryTriggerInteraction.Ignore;
        RunSteps(2);
        Assert.Equal(0.15f, wheel.Compression, 3);
    }

    [Fact]
    public void A_brake_step_larger_than_the_spin_stops_it_at_exactly_zero()
    {
        var (_, wheel) = Rig(5f);
        // There is no ground in this test, so only the brake changes the spin.
        wheel.RPM = 720f;
        // b = torque × radius / mass × dt = 2000 × 0.5 / 20 × 0.02 = 1 degree/s per step.
        wheel.BrakeTorque = 2000f;
        RunSteps(1);
        Assert.Equal(719f, wheel.RPM, 3);
        // This step would take off 5000, far more than the 719 left. The spin must stop at zero
        // and not swing over to the other side, and it must stay there while the brake is held.
        wheel.BrakeTorque = 1e7f;
        RunSteps(1);
        Assert.Equal(0f, wheel.RPM);
        RunSteps(3);
        Assert.Equal(0f, wheel.RPM);
        // The brake works towards zero from either side: ten steps of 1 bring -360 up to -350.
        wheel.RPM = -360f;
        wheel.BrakeTorque = 2000f;
        RunSteps(10);
        Assert.Equal(-350f, wheel.RPM, 3);
    }

    [Fact]
    public void Motor_torque_spins_it_up_and_the_spin_poses_the_wheel()
    {
        var (_, wheel) = Rig(5f);
        wheel.MotorTorque = 100f;
        wheel.SteerAngle = 20f;
        // Fifty steps make one second.
        RunSteps(50);
        // ω grows by torque / radius / mass per second: 100 / 0.5 / 20 = 10 degrees/s each second.
        Assert.Equal(10f, wheel.RPM, 2);
        var euler = wheel.Transform.LocalEulerAngles;
        Assert.Equal(20f, euler.Y, 1);
        // The steering angle must show on the mount point too, not just on the wheel node.
        Assert.Equal(20f, wheel.DummyWheel.LocalEulerAngles.Y, 1);
    }

    [Fact]
    public void The_first_grounded_step_after_flight_sees_no_ground_speed()
    {
        Ground();
        var (body, wheel) = Rig(6f);
        // Airborne steps first, so there is no earlier ground contact to measure a speed from.
        RunSteps(3);
        Assert.False(wheel.IsGrounded);
        // Land 20 m away in one step: the jump is not taken for ground speed.
        body.Transform.Position = new Vector3(20f, 0.7f, 20f);
        // Taken as movement, 20 m in one step would be 1000 m/s along each axis and give an
        // enormous tyre force on landing.
        RunSteps(1);
        Assert.True(wheel.IsGrounded);
        Assert.Equal(0f, wheel.ForwardSlip);
        Assert.Equal(0f, wheel.SidewaysSlip);
    }

    [Fact]
    public void Rolling_over_the_ground_makes_slip_and_a_tyre_force_against_it()
    {
        Ground();
        var (body, wheel) = Rig(0.7f);
        // Settles the spring and gives the wheel a previous contact, from which the first move can
        // be measured.
        RunSteps(2);
        for (int i = 0; i < 5; i++)
        {
            // The body is kinematic, so it is moved by hand: 0.04 m and 0.02 m per 0.02 s step.
            body.Transform.Position += new Vector3(0.02f, 0f, 0.04f);
            RunSteps(1);
        }
        // About 2 m/s forward and 1 m/s to the right over the ground, the wheel not spinning.
        Assert.InRange(wheel.ForwardSlip, -2.1f, -1.9f);
        // The signs differ: forward slip is negative when the wheel turns slower than the ground
        // passes, while sideways slip has the sign of the movement.
        Assert.InRange(wheel.SidewaysSlip, 0.9f, 1.1f);
        // The tyre pushes back against both slips with the curve's force.
        Assert.Equal(-wheel.ForwardFriction.Evaluate(wheel.ForwardSlip), wheel.TotalForce.Z, 1f);
        Assert.Equal(-wheel.SidewaysFriction.Evaluate(wheel.SidewaysSlip), wheel.TotalForce.X, 1f);
        // The two equalities above would also hold with no force at all; this rules that out.
        Assert.True(wheel.TotalForce.Z < -1000f && wheel.TotalForce.X < -1000f);
    }

    [Fact]
    public void Without_a_rigid_body_it_logs_once_and_applies_nothing()
    {
        Ground();
        var loose = new SceneObject("Loose");
        loose.Transform.Position = new Vector3(0f, 0.7f, 0f);
        // Built by hand because Rig would add a body.
        var wheel = loose.CreateChild("Wheel").AddComponent<WheelCollider>();
        RunSteps(5);
        Assert.Null(wheel.AttachedRigidbody);
        // Exactly one error after five steps, so the message is not repeated at each step. The ray
        // still works without a body, as the wheel reports ground below.
        Assert.Single(Log.Recent(LogLevel.Error), e => e.Message.Contains("no associated rigid body"));
        Assert.True(wheel.IsGrounded);
    }

    [Fact]
    public void Set_up_makes_a_mount_point_beside_the_wheel_and_Center_moves_it()
    {
        var (body, wheel) = Rig(5f);
        var mount = wheel.DummyWheel;
        Assert.Equal("DummyWheel", mount.SceneObject.Name);
        Assert.Equal(wheel.Transform.Parent, mount.Parent);
        // No step is run here: the mount must move as soon as Center is set.
        wheel.Center = new Vector3(0f, 0.2f, 0f);
        Assert.Equal(wheel.Transform.LocalPosition + new Vector3(0f, 0.2f, 0f), mount.LocalPosition);
        // Mass divides the torque in the spin sums, so it is held at a small positive minimum.
        wheel.Mass = -3f;
        Assert.Equal(0.0001f, wheel.Mass);
        Assert.Same(body, body.Transform.SceneObject.GetComponent<Rigidbody>());
    }
}
