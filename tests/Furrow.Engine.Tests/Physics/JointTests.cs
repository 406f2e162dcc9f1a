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
        hitch.Anchor = new Vector3(0, 0, 3f); // a drawbar ahead of the trailer, behind the tractor
        hitch.XMotion = hitch.YMotion = hitch.ZMotion = JointMotion.Locked;
        hitch.AngularXMotion = JointMotion.Limited;
        hitch.AngularXLimit = 20;
        hitch.AngularZMotion = JointMotion.Locked;
        Steps(20);
        Assert.True(hitch.IsActive);
        var hitchOnTractor = tractor.Transform.InverseTransformPoint(trailer.Transform.TransformPoint(hitch.Anchor));

        float worst = 0;
        float speed = 4f, radius = 12f, angle = 0;
        for (int i = 0; i < 400; i++)
        {
            // Straight for a while, then a quarter-circle turn to the right, then straight again.
            var rot = tractor.Transform.Rotation;
            if (i > 100 && i <= 100 + (int)(MathF.PI / 2 * radius / speed / Step))
            {
                angle += speed / radius * Step;
                rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle);
            }
            var fwd = Vector3.Transform(Vector3.UnitZ, rot);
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
        Assert.True(MathF.Abs(Mathx.ToEuler(trailer.Transform.Rotation).Z - 0) < 1f || MathF.Abs(Mathx.ToEuler(trailer.Transform.Rotation).Z - 360) < 1f, "roll stays locked");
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
        Assert.True(MathF.Abs(weight.Transform.Position.Y - 3) < 0.02f);
        EngineObject.Destroy(post.SceneObject);
        Steps(30);
        Assert.False(joint.IsActive);
        Assert.True(weight.Transform.Position.Y < 2f, $"weight at {weight.Transform.Position}");
    }
}
