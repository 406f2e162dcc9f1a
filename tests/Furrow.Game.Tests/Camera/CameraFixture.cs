/*
 * Gives the camera tests a vehicle with a settable speed, a camera rig and angle helpers that hold
 * across the 0/360 seam. A test gives the vehicle its views, builds the rig and hands it the
 * vehicle's transform.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Controls;
using Furrow.Game.Tests.Controls;

namespace Furrow.Game.Tests.Camera;

/// <summary>A bare vehicle (it reports whatever speed the test gives it) and the camera rig of the level scene.</summary>
public abstract class CameraFixture : EngineTest
{
    protected const float Frame = 1f / 60f;

    /// <summary>
    /// Damping defaults to zero, which stops the camera turning or rising after its target, so a
    /// test has to ask for easing.
    /// </summary>
    protected static CamConfig View(float distance, float height, float damping = 0f, float heightDamping = 0f, bool riding = false, float pitch = 0f)
        => new(distance, height, damping, heightDamping, new Vector3(pitch, 0f, 0f), riding);

    protected static (SceneObject obj, FakeVehicle vehicle) Vehicle(params CamConfig[] views)
    {
        var obj = new SceneObject("Vehicle");
        var vehicle = obj.AddComponent<FakeVehicle>();
        if (views.Length > 0) VehicleCameraViews.Give(obj, views);
        return (obj, vehicle);
    }

    /// <summary>
    /// A zero position counts as not given and becomes the default spot behind the origin.
    /// </summary>
    protected static VehicleCamera Rig(Vector3 position = default)
        => VehicleCameraRig.Build("Main Camera", position == default ? new Vector3(0f, 3f, -30f) : position);

    protected static float Heading(Transform t) => t.EulerAngles.Y;

    /// <summary>The camera's heading as seen from behind the target: 0 straight behind, growing clockwise from above.</summary>
    protected static float BearingFromTarget(VehicleCamera cam)
    {
        // From the camera to the target: a camera at -Z of it gives atan2(0, +) = 0, one at -X
        // gives 90.
        var d = cam.target!.Position - cam.Transform.Position;
        return Mathx.NormalizeAngle(MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg);
    }

    protected static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// Compares the shortest turn between the two, so 359.995 matches 0.
    /// </summary>
    protected static void AssertAngle(float expected, float actual, float tolerance = 0.01f)
        => Assert.True(MathF.Abs(Mathx.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected:0.###}°, got {actual:0.###}°");

    protected static void AssertLooksAt(VehicleCamera cam, Vector3 point)
    {
        var to = Vector3.Normalize(point - cam.Transform.Position);
        // A dot product of 0.9999 allows about 0.8 degrees of error.
        Assert.True(Vector3.Dot(to, cam.Transform.Forward) > 0.9999f, "the camera looks at its target");
    }
}
