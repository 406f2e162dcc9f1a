/*
 * Checks how a Rigidbody moves, answers forces, refuses bad input and stays in step with its
 * transform and colliders. Most tests create a body with Box, switch off gravity or drag where
 * they would blur the numbers, apply one action, call Steps and compare the result with a value
 * worked out by hand. A step is 0.02 s, so a body at 1 m/s moves 0.02 m per step. Later tests
 * cover changes to the scene itself: compound bodies, copies, deactivation, destruction and moved
 * colliders.
 */
using System.Numerics;

namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class RigidbodyTests : PhysicsTest
{
    [Fact]
    public void A_box_falls_and_rests_on_the_ground_within_a_centimetre()
    {
        Ground();
        var box = Box("Crate", new Vector3(0, 3, 0), Vector3.One);
        // The 2.5 m drop takes about 0.7 s; the rest of the 4 s lets the crate settle at half its
        // height, 0.5.
        Steps(200);
        Assert.True(MathF.Abs(box.Transform.Position.Y - 0.5f) < 0.01f, $"rests at {box.Transform.Position.Y}");
        Assert.InRange(MathF.Abs(box.Transform.Position.X), 0f, 0.01f);
        Assert.True(box.Velocity.Length() < 0.05f);
    }

    [Fact]
    public void The_body_pose_is_written_back_and_moving_the_transform_teleports_the_body()
    {
        var box = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        box.UseGravity = false;
        box.Velocity = new Vector3(1, 0, 0);
        Steps(50);
        // Fifty steps of 0.02 s at 1 m/s make 1 m, and the transform shows it because the step
        // writes the body's pose back.
        Assert.Equal(1f, box.Transform.Position.X, 2);
        box.Transform.Position = new Vector3(-5, 10, 0);
        Steps(1);
        // The teleport keeps the velocity: one more step at 1 m/s takes the crate from -5 to
        // -4.98.
        Assert.Equal(-5f + Step, box.Transform.Position.X, 3);
    }

    [Fact]
    public void Force_at_an_offset_point_pushes_and_turns_and_point_velocity_reflects_the_spin()
    {
        var box = Box("Plank", new Vector3(0, 10, 0), new Vector3(2, 0.2f, 0.2f), mass: 2f);
        box.UseGravity = false;
        // Without angular drag the spin from the impulse is not damped before it is read.
        box.AngularDrag = 0;
        // One impulse of 2 N·s along +Z at the +X end: dv = 1 m/s, and a spin about Y.
        box.AddForceAtPosition(new Vector3(0, 0, 2), box.Transform.Position + new Vector3(1, 0, 0), ForceMode.Impulse);
        Steps(1);
        Assert.Equal(1f, box.Velocity.Z, 3);
        var w = box.AngularVelocity;
        // An impulse along +Z at the +X end gives a turn about -Y, so the size is compared and not
        // the sign.
        Assert.True(MathF.Abs(w.Y) > 0.5f, $"spin {w}");
        Assert.True(MathF.Abs(w.X) < 1e-3f && MathF.Abs(w.Z) < 1e-3f, $"spin {w}");
        var centre = box.WorldCenterOfMass;
        // The plank has already turned during the step, so the end is found from its current Right
        // and not from world X.
        var tip = centre + box.Transform.Right * 1f;
        // The velocity of a point on a rigid body is the velocity of its centre plus spin ×
        // offset.
        var expected = box.Velocity + Vector3.Cross(w, tip - centre);
        Assert.True(Vector3.Distance(expected, box.GetPointVelocity(tip)) < 1e-4f);
        // The two ends move differently along Z: one end is pushed forward faster.
        Assert.NotEqual(box.GetPointVelocity(tip).Z, box.GetPointVelocity(centre - box.Transform.Right).Z, 2);
    }

    /// <summary>
    /// With 10 units on 2 kg: 10 × 0.02 / 2 = 0.1, 10 / 2 = 5, 10 × 0.02 = 0.2, and 10 unchanged.
    /// The last two modes ignore mass.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 10f, 2f, 0.1f)]            // F dt / m
    [InlineData(ForceMode.Impulse, 10f, 2f, 5f)]            // J / m
    [InlineData(ForceMode.Acceleration, 10f, 2f, 0.2f)]     // a dt
    [InlineData(ForceMode.VelocityChange, 10f, 2f, 10f)]
    public void Force_modes_change_velocity_by_the_documented_amount(ForceMode mode, float amount, float mass, float expected)
    {
        var box = Box("Crate", new Vector3(0, 10, 0), Vector3.One, mass);
        box.UseGravity = false;
        // Drag would take a little off the velocity within the step and spoil the comparison to
        // three decimals.
        box.Drag = 0;
        Steps(1);
        box.AddForce(new Vector3(amount, 0, 0), mode);
        Steps(1);
        Assert.Equal(expected, box.Velocity.X, 3);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_mass_is_refused_naming_the_object(float mass)
    {
        var o = new SceneObject("Seed Drill");
        var rb = o.AddComponent<Rigidbody>();
        // The refused value must not be stored either: the mass still reads 1 afterwards, as on a
        // new body.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rb.Mass = mass);
        Assert.Contains("Seed Drill", e.Message);
        Assert.Equal(1f, rb.Mass);
    }

    [Fact]
    public void Non_finite_forces_are_dropped_with_one_warning_and_the_body_stays_healthy()
    {
        var box = Box("Bale", new Vector3(0, 10, 0), Vector3.One);
        box.UseGravity = false;
        box.AddForce(new Vector3(float.NaN, 0, 0));
        // The force here is finite and only the point is not, so the point has to be checked as
        // well.
        box.AddForceAtPosition(Vector3.UnitX, new Vector3(float.PositiveInfinity, 0, 0));
        box.AddTorque(new Vector3(0, float.NegativeInfinity, 0));
        // One bad component discards the whole vector. Had its Z of 1 been kept, the valid push
        // below would bring the final Z to 2, not 1.
        box.Velocity = new Vector3(float.NaN, 1, 1);
        box.AddForce(new Vector3(0, 0, 1), ForceMode.VelocityChange);
        Steps(5);
        var warnings = Log.Recent(LogLevel.Warning).Where(l => l.Message.Contains("Bale")).ToList();
        // Four bad calls on the same body log one warning between them; the filter on the name
        // leaves out messages about other objects.
        Assert.Single(warnings);
        Assert.Equal(1f, box.Velocity.Z, 3);
        Assert.True(float.IsFinite(box.Transform.Position.X) && float.IsFinite(box.AngularVelocity.Y));
    }

    [Fact]
    public void Frozen_axes_hold_against_forces_and_impacts()
    {
        Ground();
        var box = Box("Slider", new Vector3(0, 2, 0), Vector3.One);
        box.Constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezeRotation;
        // The push acts on a frozen and a free axis at once, so X must stay at 0 while Z moves.
        box.AddForce(new Vector3(50, 0, 30), ForceMode.VelocityChange);
        box.AddTorque(new Vector3(20, 20, 20), ForceMode.VelocityChange);
        // The box lands after about 0.55 s of these 1.2 s, so the frozen axes are tested through
        // the impact as well.
        Steps(60);
        var p = box.Transform.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.True(p.Z > 1f, "Z is free and was pushed");
        // The dot product with identity is the cosine of half the turn, so 0.9999 allows a
        // rotation of about 1.6°.
        Assert.True(Quaternion.Dot(box.Transform.Rotation, Quaternion.Identity) > 0.9999f, $"rotation {box.Transform.Rotation}");
    }

    [Fact]
    public void Time_scale_zero_stops_the_world()
    {
        var box = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        Steps(5);
        var before = box.Transform.Position;
        Host.TimeScale = 0;
        Host.RunFrames(100);
        // Compared without tolerance: at time scale 0 a hundred frames must not move the crate at
        // all.
        Assert.Equal(before, box.Transform.Position);
        Host.TimeScale = 1;
        Steps(5);
        Assert.True(box.Transform.Position.Y < before.Y);
    }

    [Fact]
    public void A_kinematic_body_follows_move_position_and_pushes_a_dynamic_one()
    {
        Ground();
        var pusher = Box("Pusher", new Vector3(-3, 0.5f, 0), Vector3.One, kinematic: true);
        var crate = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(10);
        for (int i = 0; i < 100; i++)
        {
            // MovePosition sets a target for the next step, so a new one is needed before each
            // Steps(1). A hundred moves of 0.04 m take the pusher from -3 to 1.
            pusher.MovePosition(pusher.Transform.Position + new Vector3(2f * Step, 0, 0));
            Steps(1);
        }
        Assert.Equal(1f, pusher.Transform.Position.X, 2);
        // A kinematic body's velocity comes from how far it was moved: 0.04 m in 0.02 s is 2 m/s.
        Assert.Equal(2f, pusher.Velocity.X, 2);
        // The pusher's front face ends at x = 1.5, so a crate centred beyond that has been pushed
        // and not passed through.
        Assert.True(crate.Transform.Position.X > 1.5f, $"crate at {crate.Transform.Position}");
    }

    [Fact]
    public void Sleep_and_wake_up()
    {
        Ground();
        var box = Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One);
        Steps(5);
        box.Sleep();
        // Sleep has to last through these steps, with the crate already resting on the ground at
        // 0.5.
        Steps(2);
        Assert.True(box.IsSleeping);
        box.WakeUp();
        // WakeUp takes effect at once, with no step in between.
        Assert.False(box.IsSleeping);
        box.AddForce(Vector3.UnitY * 5, ForceMode.VelocityChange);
        Steps(3);
        Assert.True(box.Transform.Position.Y > 0.55f);
    }

    [Fact]
    public void Interpolated_pose_blends_between_the_last_two_steps()
    {
        var box = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        box.UseGravity = false;
        box.Interpolation = RigidbodyInterpolation.Interpolate;
        box.Velocity = new Vector3(1, 0, 0);
        Host.RunFrames(3, Step);
        float x = box.Transform.Position.X;
        // Half a step is too little time to run another one, so only the blend between the last
        // two poses changes.
        Host.Frame(Step / 2); // no step owed yet: half way past the last step
        var pose = box.InterpolatedPose;
        // The last two steps ended at x - 0.02 and x, so half way is x - 0.01. The transform
        // itself stays at x.
        Assert.Equal(x - Step / 2, pose.Position.X, 3);
        Assert.Equal(x, box.Transform.Position.X, 5);
    }

    [Fact]
    public void Children_colliders_make_one_compound_body_with_the_centre_of_mass_between_them()
    {
        var root = new SceneObject("Dumbbell");
        root.Transform.Position = new Vector3(0, 10, 0);
        var left = root.CreateChild("L", new Vector3(-1, 0, 0));
        left.AddComponent<SphereCollider>().Radius = 0.3f;
        var right = root.CreateChild("R", new Vector3(3, 0, 0));
        right.AddComponent<SphereCollider>().Radius = 0.3f;
        var rb = root.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        Steps(1);
        Assert.Equal(rb, left.GetComponent<SphereCollider>()!.AttachedRigidbody);
        Assert.Equal(rb, right.GetComponent<SphereCollider>()!.AttachedRigidbody);
        // Two equal spheres at -1 and 3 balance at their midpoint, (-1 + 3) / 2 = 1, not at the
        // root's origin.
        Assert.Equal(1f, rb.WorldCenterOfMass.X, 3);
        Assert.True(Physics.Raycast(new Vector3(3, 20, 0), -Vector3.UnitY, out var hit));
        // The ray meets the right child's sphere, yet the hit names the body on the root.
        Assert.Equal(rb, hit.Rigidbody);
    }

    [Fact]
    public void Instantiate_copies_settings_and_makes_an_independent_body()
    {
        var template = SceneObject.Template("Crate");
        template.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 1);
        var rbT = template.AddComponent<Rigidbody>();
        rbT.Mass = 7;
        rbT.UseGravity = false;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        // Both copies start at the same place, so one is moved away before stepping to keep them
        // from colliding.
        b.Transform.Position = new Vector3(5, 0, 0);
        var ra = a.GetComponent<Rigidbody>()!;
        var rbB = b.GetComponent<Rigidbody>()!;
        ra.Velocity = new Vector3(0, 1, 0);
        Steps(10);
        Assert.Equal(7f, rbB.Mass);
        Assert.True(ra.Transform.Position.Y > 0.1f);
        // The second copy neither falls nor rises: its gravity setting was copied, and the
        // velocity given to the first did not reach it.
        Assert.Equal(0f, rbB.Transform.Position.Y, 4);
        Assert.Equal(new Vector3(1, 2, 1), b.GetComponent<BoxCollider>()!.Size);
    }

    [Fact]
    public void Moving_a_static_collider_moves_it_for_queries_and_contacts()
    {
        var gate = new SceneObject("Gate");
        gate.AddComponent<BoxCollider>();
        Assert.True(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        gate.Transform.Position = new Vector3(10, 0, 0);
        // No step runs after the move, so queries must pick up a static collider's new place by
        // themselves.
        Assert.False(Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10f));
        Assert.True(Physics.Raycast(new Vector3(10, 5, 0), -Vector3.UnitY, out var hit, 10f));
        // The default box is 1 m high, so from y = 5 its top is 4.5 m away.
        Assert.Equal(4.5f, hit.Distance, 3);
    }

    [Fact]
    public void A_deactivated_body_leaves_physics_and_comes_back_where_it_was()
    {
        var box = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        Steps(10);
        box.SceneObject.SetActive(false);
        Steps(10);
        // Read after ten steps while inactive, then compared again after reactivation, which must
        // not shift the body.
        var parked = box.Transform.Position;
        Assert.False(box.IsInPhysics);
        Assert.False(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, 30f));
        box.SceneObject.SetActive(true);
        // The body can be hit as soon as it is active again, before any step.
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 30f));
        Assert.Equal(box, hit.Rigidbody);
        Assert.Equal(parked, box.Transform.Position);
        Steps(10);
        Assert.True(box.Transform.Position.Y < parked.Y);
    }

    [Fact]
    public void Destroying_the_body_leaves_its_collider_static()
    {
        var box = Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        Steps(10);
        var collider = box.GetComponent<BoxCollider>()!;
        // Only the Rigidbody component is destroyed; the scene object and its collider stay.
        EngineObject.Destroy(box);
        Steps(10);
        // The height is sampled after ten steps, once the destroy has taken effect. Ten more must
        // leave it exactly the same, or something is still falling.
        var y = box.Transform.Position.Y;
        Steps(10);
        Assert.Equal(y, box.Transform.Position.Y);
        Assert.True(Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out var hit, 30f));
        Assert.Equal(collider, hit.Collider);
        Assert.Null(hit.Rigidbody);
    }

    [Fact]
    public void Moving_a_child_collider_on_its_body_reshapes_the_body()
    {
        var frame = new SceneObject("Cultivator");
        frame.Transform.Position = new Vector3(0, 5, 0);
        var rb = frame.AddComponent<Rigidbody>();
        // Kinematic, so gravity does not move the frame and only the changes to the transforms
        // affect the distances.
        rb.IsKinematic = true;
        var tines = frame.CreateChild("Tines", new Vector3(3, 0, 0));
        tines.AddComponent<BoxCollider>();
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitY, out var hit, 10f));
        // The ray goes up from y = 0 and meets the underside of the 1 m box: 5 - 0.5 = 4.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        tines.Transform.LocalPosition = new Vector3(3, -2, 0); // lowered
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitY, out hit, 10f));
        // Lowering the child by 2 m puts its centre at y = 3 and its underside at 2.5, seen by the
        // query without a step.
        Assert.Equal(2.5f, hit.Distance, 3);
        // Moving the whole body keeps the lowered offset.
        frame.Transform.Position = new Vector3(0, 6, 0);
        Steps(1);
        Assert.True(Physics.Raycast(new Vector3(3, 0, 0), Vector3.UnitY, out hit, 10f));
        // With the frame at 6 and the child still 2 m below it, the underside is at 6 - 2 - 0.5 =
        // 3.5.
        Assert.Equal(3.5f, hit.Distance, 3);
    }
}
