using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

/// <summary>A test host with a fixed 50 Hz clock and helpers that build ground and rigs in code.</summary>
public abstract class VehicleTest : EngineTest
{
    protected const float Step = 0.02f;

    protected VehicleTest()
    {
        Layers.ResetToDefaults();
        Host.FixedDeltaTime = Step;
    }

    /// <summary>Runs whole fixed steps: one 20 ms frame each.</summary>
    protected void RunSteps(int steps) => Host.RunFrames(steps, Step);

    protected void RunSeconds(float seconds) => RunSteps((int)MathF.Round(seconds / Step));

    /// <summary>A flat static ground whose top face is at y = 0, or a slope rising along +Z by <paramref name="uphillDegrees"/>.</summary>
    protected static SceneObject Ground(float uphillDegrees = 0f, float size = 600f)
    {
        var ground = new SceneObject("Ground");
        var box = ground.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 2f, size);
        box.Center = new Vector3(0f, -1f, 0f);
        // A negative X angle lifts the +Z side: the slope climbs as the vehicle drives forward.
        ground.Transform.Rotation = Mathx.Euler(-uphillDegrees, 0f, 0f);
        return ground;
    }

    /// <summary>The rotation of a body standing on <see cref="Ground"/> facing uphill (or along +Z on the flat).</summary>
    protected static Quaternion OnSlope(float uphillDegrees) => Mathx.Euler(-uphillDegrees, 0f, 0f);

    protected static VehicleController Tractor(Vector3 position, float uphillDegrees = 0f, VehicleDesign? design = null)
    {
        var root = new SceneObject("Tractor");
        root.Transform.SetPositionAndRotation(position, OnSlope(uphillDegrees));
        return VehicleRigs.BuildTractorPhysics(root, design);
    }

    protected static VehicleController Harvester(Vector3 position, float uphillDegrees = 0f)
    {
        var root = new SceneObject("Harvester");
        root.Transform.SetPositionAndRotation(position, OnSlope(uphillDegrees));
        return VehicleRigs.BuildHarvesterPhysics(root);
    }

    protected static TrailerChassis Trailer(Vector3 position, float uphillDegrees = 0f, TrailerDesign? design = null)
    {
        var root = new SceneObject("Trailer");
        root.Transform.SetPositionAndRotation(position, OnSlope(uphillDegrees));
        return VehicleRigs.BuildTrailerPhysics(root, design);
    }

    /// <summary>Ties the trailer's drawbar to the vehicle's hitch with a ball joint and hands it the vehicle's inputs.</summary>
    protected static ConfigurableJoint Hitch(VehicleController vehicle, TrailerChassis trailer)
    {
        var hitch = vehicle.Transform.Find("HitchPoint")!;
        var drawbar = trailer.Transform.Find("HitchPoint")!;
        // Put the drawbar's end on the hitch before tying them together.
        var offset = hitch.Position - drawbar.Position;
        trailer.Transform.Position += offset;
        var joint = trailer.SceneObject.AddComponent<ConfigurableJoint>();
        joint.ConnectedBody = vehicle.GetComponent<Rigidbody>();
        joint.Anchor = drawbar.LocalPosition;
        joint.AutoConfigureConnectedAnchor = false;
        joint.ConnectedAnchor = hitch.LocalPosition;
        joint.XMotion = JointMotion.Locked;
        joint.YMotion = JointMotion.Locked;
        joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = JointMotion.Free;
        joint.AngularYMotion = JointMotion.Free;
        joint.AngularZMotion = JointMotion.Free;
        trailer.Attacher = vehicle;
        return joint;
    }

    /// <summary>Drives with the given inputs for <paramref name="seconds"/>, re-applying them every step as a driver would.</summary>
    protected void Drive(VehicleController v, float throttle, float brake, float steer, float seconds, float handbrake = 0f)
    {
        int steps = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < steps; i++)
        {
            v.ThrottleInput = throttle;
            v.BrakeInput = brake;
            v.SteerInput = steer;
            v.HandbrakeInput = handbrake;
            RunSteps(1);
        }
    }
}
