/*
 * Checks how joints hold, limit, break and release bodies by running the simulation and measuring
 * poses. A test builds bodies with Box, adds the joint to the body that hangs or trails, and sets
 * ConnectedBody unless the joint is to hold to the world. Steps then advances the scene at 0.02 s
 * a step, and the assertions read transforms or joint state afterwards. The twist test reads its
 * poses through Angles, which gives one body's rotation in the other's frame.
 */
using System.Numerics;

namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class JointTests : PhysicsTest
{
    [Fact]
    public void A_jointed_trailer_keeps_its_anchor_within_a_centimetre_round_a_turn()
    {
        Ground(200);
        // default solver settings
        var tractor = Box("Tractor", new Vector3(0, 1, 0), new Vector3(2, 1.5f, 3), mass: 4000, kinematic: true);
        var trailer = Box("Trailer", new Vector3(0, 0.8f, -4.5f), new Vector3(2, 1, 4), mass: 800);
        trailer.GetComponent<BoxCollider>()!.Friction = 0.3f;
        var hitch = trailer.SceneObject.AddComponent<ConfigurableJoint>();
        hitch.ConnectedBody = tractor;
        // In world space this is z = -4.5 + 3 = -1.5, the rear face of the 3 m long tractor.
        hitch.Anchor = new Vector3(0, 0, 3f); // a drawbar ahead of the trailer, behind the tractor
        hitch.XMotion = hitch.YMotion = hitch.ZMotion = JointMotion.Locked;
        hitch.AngularXMotion = JointMotion.Limited;
        hitch.AngularXLimit = 20;
        hitch.AngularZMotion = JointMotion.Locked;
        Steps(20);
        Assert.True(hitch.IsActive);
        // The hitch point is recorded in the tractor's own space after settling, so the loop
        // measures drift from this pose, not from the pose at creation.
        var hitchOnTractor = tractor.Transform.InverseTransformPoint(trailer.Transform.TransformPoint(hitch.Anchor));

        float worst = 0;
        float speed = 4f, radius = 12f, angle = 0;
        for (int i = 0; i < 400; i++)
        {
            // Straight for a while, then a quarter-circle turn to the right, then straight again.
            var rot = tractor.Transform.Rotation;
            // The quarter circle takes (π/2 × 12) / 4 / 0.02 = 235 whole steps, i = 101 to 335,
            // which leaves 64 straight steps at the end.
            if (i > 100 && i <= 100 + (int)(MathF.PI / 2 * radius / speed / Step))
            {
                // Each step adds 4 / 12 × 0.02 ≈ 0.0067 rad, so 235 steps give about 1.567 rad,
                // just over the 1.5 asserted below.
                angle += speed / radius * Step;
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            }
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
            // Both targets are set before the step that carries them out; at 4 m/s the tractor
            // advances 0.08 m a step.
            tractor.MovePosition(tractor.Transform.Position + fwd * speed * Step);
            tractor.MoveRotation(rot);
            Steps(1);
            var a = tractor.Transform.TransformPoint(hitchOnTractor);
            var b = trailer.Transform.TransformPoint(hitch.Anchor);
            worst = MathF.Max(worst, Vector3.Distance(a, b));
        }
        Assert.True(angle > 1.5f, "the tractor turned");
        Assert.True(worst < 0.01f, $"the hitch opened by {worst * 100:0.00} cm");
        // The trailer followed round the turn: it now points at least 60 degrees round.
        Assert.True(Vector3.Dot(trailer.Transform.Forward, tractor.Transform.Forward) > 0.5f);
        // A tiny negative roll can read as nearly 360°, so values close to either end count as
        // zero.
        Assert.True(MathF.Abs(Mathx.ToEuler(trailer.Transform.Rotation).Z - 0) < 1f || MathF.Abs(Mathx.ToEuler(trailer.Transform.Rotation).Z - 360) < 1f, "roll stays locked");
    }

    /// <summary>
    /// Each limit repeats the matching Angular limit set in the body, so the two must change
    /// together.
    /// </summary>
    [Theory]
    [InlineData(0, 30f)] // pitch
    [InlineData(1, 90f)] // swing
    [InlineData(2, 10f)] // roll
    public void A_two_tonne_body_twisted_hard_about_one_axis_stops_at_that_axis_limit_and_turns_no_other_way(int axis, float limit)
    {
        var post = Box("Post", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        var wagon = Box("Wagon", new Vector3(0, 5, -3), new Vector3(2, 1, 4), mass: 2000);
        wagon.UseGravity = false; // only the twist counts
        var hitch = wagon.SceneObject.AddComponent<ConfigurableJoint>();
        hitch.ConnectedBody = post;
        // The anchor lands on the post's centre, (0, 5, 0), so the wagon turns about that point
        // from 3 m away.
        hitch.Anchor = new Vector3(0, 0, 3f);
        hitch.XMotion = hitch.YMotion = hitch.ZMotion = JointMotion.Locked;
        hitch.AngularXMotion = hitch.AngularYMotion = hitch.AngularZMotion = JointMotion.Limited;
        hitch.AngularXLimit = 30;
        hitch.AngularYLimit = 90;
        hitch.AngularZLimit = 10;
        Steps(5);
        Assert.True(hitch.IsActive);

        // Forty kilonewton-metres: far more than a limit at the physics library's default softness takes on a body this heavy.
        var around = axis switch { 0 => Vector3.UnitX, 1 => Vector3.UnitY, _ => Vector3.UnitZ };
        var last = Vector3.Zero;
        float worstOther = 0f;
        for (int i = 0; i < 150; i++)
        {
            // The axis is turned into world space from the wagon's current rotation each step, so
            // the torque stays on the wagon's own axis as it moves.
            wagon.AddTorque(Vector3.TransformNormal(around, Matrix4x4.CreateFromQuaternion(wagon.Transform.Rotation)) * 40000f);
            Steps(1);
            var a = Angles(wagon.Transform, post.Transform);
            last = a;
            // The twisted axis is judged on its final angle only, but the other two on their worst
            // angle over all 150 steps, so a brief wobble also fails.
            for (int k = 0; k < 3; k++) if (k != axis) worstOther = MathF.Max(worstOther, MathF.Abs(a[k]));
        }
        float reached = MathF.Abs(last[axis]);
        Assert.True(reached <= limit + 0.5f, $"axis {axis} went to {reached:0.0}° past its {limit}° limit");
        Assert.True(reached >= limit - 1f, $"axis {axis} only reached {reached:0.0}°: the twist was too weak to test the limit");
        Assert.True(worstOther < 1f, $"twisting about axis {axis} turned it {worstOther:0.0}° about another");
    }

    /// <summary>Pitch, swing and roll of <paramref name="a"/> against <paramref name="b"/> in degrees, each read from one axis pair.</summary>
    static Vector3 Angles(Transform a, Transform b)
    {
        const float deg = 180f / MathF.PI;
        var forward = b.InverseTransformDirection(a.Forward);
        var right = b.InverseTransformDirection(a.Right);
        // Asin turns the height of a unit vector into an angle: forward.Y = 0.5 gives 30°. The
        // clamp keeps rounding just past 1 from producing NaN.
        float pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f)) * deg;
        // Atan2 covers the full ±180°, which a swing to the 90° limit and beyond needs, while Asin
        // folds back at 90°.
        float swing = MathF.Atan2(forward.X, forward.Z) * deg;
        float roll = MathF.Asin(Math.Clamp(right.Y, -1f, 1f)) * deg;
        return new Vector3(pitch, swing, roll);
    }

    [Fact]
    public void A_joint_past_its_break_force_comes_apart_and_says_so()
    {
        var anchorBody = Box("Post", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        var weight = Box("Weight", new Vector3(0, 3, 0), Vector3.One, mass: 100);
        var joint = weight.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = anchorBody;
        joint.BreakForce = 500; // the weight alone pulls with ~981 N
        bool heard = false;
        // The handler must be attached before stepping, because the joint breaks during Steps.
        joint.Broken += _ => heard = true;
        Steps(30);
        Assert.True(joint.IsBroken);
        Assert.True(heard);
        Assert.True(weight.Transform.Position.Y < 2.5f);
    }

    [Fact]
    public void A_fixed_joint_to_the_world_holds_a_body_up()
    {
        var weight = Box("Sign", new Vector3(0, 3, 0), Vector3.One, mass: 10);
        weight.SceneObject.AddComponent<FixedJoint>();
        // Two seconds of free fall would drop the sign by nearly 20 m, so staying within 1 cm
        // shows the joint carries it.
        Steps(100);
        Assert.True(MathF.Abs(weight.Transform.Position.Y - 3) < 0.01f, $"at {weight.Transform.Position}");
    }

    [Fact]
    public void Destroying_the_connected_body_frees_the_joint_rather_than_pinning_to_the_world()
    {
        var post = Box("Post", new Vector3(0, 5, 0), Vector3.One, kinematic: true);
        var weight = Box("Weight", new Vector3(0, 3, 0), Vector3.One);
        var joint = weight.SceneObject.AddComponent<FixedJoint>();
        joint.ConnectedBody = post;
        Steps(20);
        // Proves the joint was holding first; otherwise the fall below would show nothing about
        // the destroy.
        Assert.True(MathF.Abs(weight.Transform.Position.Y - 3) < 0.02f);
        EngineObject.Destroy(post.SceneObject);
        Steps(30);
        Assert.False(joint.IsActive);
        // Thirty steps of free fall cover about 1.8 m, from 3 to roughly 1.2. A joint that
        // switched to holding the world would leave the weight at 3.
        Assert.True(weight.Transform.Position.Y < 2f, $"weight at {weight.Transform.Position}");
    }
}
