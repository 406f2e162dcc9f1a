/*
 * Tests the follow camera alone, on a bare vehicle whose speed and place the test sets directly.
 * Handing over a target picks a view; each frame then eases heading and height by the view's
 * damping, and the speed decides whether the camera stands behind or in front. Touch, double tap
 * and the closing circle are called on the camera directly, without screen input. The last tests
 * cover the view lists: what they refuse and how copies of a vehicle hold them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Controls;

namespace Furrow.Game.Tests.Camera;

[Collection("Engine")]
public class VehicleCameraTests : CameraFixture
{
    /// <summary>
    /// The second view opens if there is one, and the list then wraps. With three views the camera
    /// opens on 1 and goes 2, 0, 1; a single view stays on 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 0, 0, 0 })]
    [InlineData(2, new[] { 0, 1, 0 })]
    [InlineData(3, new[] { 2, 0, 1 })]
    [InlineData(4, new[] { 2, 3, 0 })]
    public void Taking_a_vehicle_shows_the_view_after_its_first_and_the_views_then_cycle(int count, int[] following)
    {
        // Every view differs in each value, so a setting left over from the view before would
        // show.
        var views = Enumerable.Range(0, count).Select(i => View(6f + i, 2f + i, i, 2 * i, pitch: -3f * i)).ToArray();
        var (vehicle, _) = Vehicle(views);
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        int first = count > 1 ? 1 : 0;
        Assert.Equal(first, cam.ViewIndex);
        foreach (int expected in following)
        {
            cam.ChangeCameraView();
            Assert.Equal(expected, cam.ViewIndex);
            var v = views[expected];
            Assert.Equal((v.distance, v.height, v.rotationDamping, v.heightDamping), (cam.distance, cam.height, cam.rotationDamping, cam.heightDamping));
            Assert.True(Mathx.Angle(Mathx.Euler(v.pivotRotation), cam.pivot!.Transform.LocalRotation) < 0.01f, "the pivot takes the view's rotation");
            // Changing view moves the camera at once, with no frames run in between.
            Assert.Equal(v.distance, HorizontalDistance(cam.Transform.Position, vehicle.Transform.Position), 3);
            Assert.Equal(v.height, cam.Transform.Position.Y - vehicle.Transform.Position.Y, 3);
            AssertLooksAt(cam, vehicle.Transform.Position);
        }
    }

    /// <summary>
    /// Differs from a handover through ChangeTarget, which opens on the second view.
    /// </summary>
    [Fact]
    public void A_camera_built_already_following_a_vehicle_opens_on_its_first_view()
    {
        var (vehicle, fake) = Vehicle(View(7f, 3f), View(12f, 6f));
        var template = SceneObject.Template("Rig");
        template.CreateChild("CameraPivot");
        var cam = template.AddComponent<VehicleCamera>();
        cam.target = vehicle.Transform;
        cam.height = 4.5f;
        var copy = SceneObject.Instantiate(template).GetComponent<VehicleCamera>()!;
        Assert.Equal(0, copy.ViewIndex);
        Assert.Equal(7f, copy.distance);
        // The height set on the template survives here although the view's own is 3, so the touch
        // height is taken before the view is applied.
        Assert.Equal(4.5f, copy.tempheight);
        Assert.Same(fake, copy._Controller);
    }

    [Fact]
    public void A_vehicle_without_views_keeps_the_cameras_view_and_damping()
    {
        var (viewed, _) = Vehicle(View(7f, 3f, 2f, 1f), View(12f, 6f, 4f, 3f));
        var (plain, _) = Vehicle();
        var cam = Rig();
        // With no target yet the call leaves the rig's starting values alone.
        cam.SetParent();
        Assert.Equal((10f, 5f, 0f, 0f), (cam.distance, cam.height, cam.rotationDamping, cam.heightDamping));

        cam.ChangeTarget(viewed.Transform);
        cam.ChangeTarget(plain.Transform);
        Assert.Same(plain.Transform, cam.target);
        // Taken after the handover, to show that changing view on a vehicle without views moves
        // nothing.
        var before = cam.Transform.Position;
        cam.ChangeCameraView();
        Assert.Equal((12f, 6f, 4f, 3f), (cam.distance, cam.height, cam.rotationDamping, cam.heightDamping));
        Assert.Equal(before, cam.Transform.Position);

        cam.ChangeTarget(null);
        // A null target is ignored and the camera goes on following the vehicle it had.
        Assert.Same(plain.Transform, cam.target);
    }

    [Fact]
    public void Without_damping_the_camera_only_keeps_its_distance_along_its_own_heading()
    {
        // Both views are alike, so the test does not depend on which one the camera opens on.
        var (vehicle, _) = Vehicle(View(8f, 3f), View(8f, 3f));
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        float heading = Heading(cam.Transform);
        float y = cam.Transform.Position.Y;

        vehicle.Transform.Rotation = Mathx.Euler(0f, 120f, 0f);
        for (int i = 0; i < 60; i++)
        {
            vehicle.Transform.Position += new Vector3(0.1f, 0.02f, 0.2f);
            Host.Frame(Frame);
        }
        AssertAngle(heading, Heading(cam.Transform));
        // The vehicle climbs 60 x 0.02 = 1.2 in the loop, yet the camera's height stays: without
        // damping neither turn nor climb is followed.
        Assert.Equal(y, cam.Transform.Position.Y, 4);
        Assert.Equal(8f, HorizontalDistance(cam.Transform.Position, vehicle.Transform.Position), 3);
        AssertLooksAt(cam, vehicle.Transform.Position);
    }

    /// <summary>
    /// Each frame closes damping x frame time of the remaining gap, so the approach slows as the
    /// gap shrinks. The expected values below are single frames worked out by that rule.
    /// </summary>
    [Fact]
    public void Damping_turns_and_raises_the_camera_by_its_share_of_the_gap_each_frame()
    {
        var (vehicle, _) = Vehicle(View(8f, 3f, 3f, 6f), View(8f, 3f, 3f, 6f));
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        AssertAngle(0f, Heading(cam.Transform));
        Assert.Equal(3f, cam.Transform.Position.Y, 4);

        vehicle.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Mathx.Euler(0f, 90f, 0f));
        Host.Frame(Frame);
        // 90 x 3 / 60 = 4.5 degrees in the first frame.
        AssertAngle(90f * 3f * Frame, Heading(cam.Transform));
        // The wanted height is 2 + 3 = 5, a gap of 2, of which 6 / 60 is closed: 3 becomes 3.2.
        Assert.Equal(3f + 2f * 6f * Frame, cam.Transform.Position.Y, 4);

        // Turning the other way round is the long way: the camera goes the short way, through 270.
        vehicle.Transform.Rotation = Mathx.Euler(0f, 200f, 0f);
        float from = Heading(cam.Transform);
        Host.Frame(Frame);
        // From 4.5 to 200 the short way is -164.5 degrees, and a twentieth of it is about -8.2.
        AssertAngle(from + Mathx.DeltaAngle(from, 200f) * 3f * Frame, Heading(cam.Transform));
        Assert.True(Mathx.DeltaAngle(from, 200f) < 0f);

        // Five seconds are 300 frames, after which 0.95 to the power 300 of the gap is left, far
        // below the tolerance.
        Host.RunSeconds(5f, Frame);
        AssertAngle(200f, Heading(cam.Transform), 0.05f);
        Assert.Equal(5f, cam.Transform.Position.Y, 2);
        AssertLooksAt(cam, vehicle.Transform.Position);
    }

    /// <summary>
    /// Both limits are strict: exactly -1 does not send the camera to the front, and exactly 1 does
    /// not bring it back. Speeds between them keep the side it is on, so slow creeping cannot make
    /// it flip. A rotation that is neither 0 nor 180 is left alone.
    /// </summary>
    [Theory]
    [InlineData(0f, -1.5f, 180f)]
    [InlineData(0f, -1f, 0f)]
    [InlineData(0f, -0.5f, 0f)]
    [InlineData(0f, 3f, 0f)]
    [InlineData(180f, 1.5f, 0f)]
    [InlineData(180f, 1f, 180f)]
    [InlineData(180f, -3f, 180f)]
    [InlineData(90f, -3f, 90f)]
    [InlineData(90f, 3f, 90f)]
    public void The_camera_swings_to_the_front_while_reversing_and_back_when_driving_on(float rotation, float speed, float expected)
    {
        var (vehicle, fake) = Vehicle(View(8f, 3f, 4f, 2f), View(8f, 3f, 4f, 2f));
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        // Set by hand, so one frame decides each case without a swing having to finish first.
        cam.Rotation = rotation;
        fake.Speed = speed;
        Host.Frame(Frame);
        Assert.Equal(expected, cam.Rotation);
    }

    [Fact]
    public void Reversing_brings_the_camera_round_in_front_of_the_vehicle_and_driving_on_takes_it_back()
    {
        var (vehicle, fake) = Vehicle(View(8f, 3f, 4f, 2f), View(8f, 3f, 4f, 2f));
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        fake.Speed = -2f;
        Host.RunSeconds(3f, Frame);
        float ahead = Vector3.Dot(cam.Transform.Position - vehicle.Transform.Position, vehicle.Transform.Forward);
        // The view stands 8 away, so 7.5 needs the swing to be all but finished.
        Assert.True(ahead > 7.5f, $"the camera is {ahead:0.0} m ahead of the vehicle");

        // A standstill is no reason to swing back; the camera waits in front until the vehicle
        // really drives on.
        fake.Speed = 0f;
        Host.RunSeconds(1f, Frame);
        Assert.Equal(180f, cam.Rotation);

        fake.Speed = 2f;
        Host.RunSeconds(3f, Frame);
        ahead = Vector3.Dot(cam.Transform.Position - vehicle.Transform.Position, vehicle.Transform.Forward);
        Assert.True(ahead < -7.5f, $"the camera is {-ahead:0.0} m behind the vehicle");
    }

    /// <summary>
    /// Without a controller there is no speed to read, so the camera follows the target but keeps
    /// its side.
    /// </summary>
    [Fact]
    public void A_target_without_a_controller_never_swings()
    {
        var target = new SceneObject("Post");
        VehicleCameraViews.Give(target, View(8f, 3f, 4f, 2f));
        var cam = Rig();
        cam.ChangeTarget(target.Transform);
        Assert.Null(cam._Controller);
        Host.RunSeconds(0.5f, Frame);
        Assert.Equal(0f, cam.Rotation);
    }

    [Fact]
    public void A_riding_view_hangs_the_camera_under_the_vehicle_and_the_next_view_lets_it_go()
    {
        // The riding view is second in the list, so the handover shows it straight away.
        var (vehicle, _) = Vehicle(View(8f, 3f, 4f, 2f), View(5f, 2f, riding: true), View(12f, 6f, 2f, 2f));
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        Assert.Same(vehicle.Transform, cam.Transform.Parent);
        var offset = cam.Transform.Position - vehicle.Transform.Position;

        // Riding without damping, the camera keeps its place relative to the vehicle as it turns.
        vehicle.Transform.Rotation = Mathx.Euler(0f, 60f, 0f);
        Host.RunFrames(10, Frame);
        // The offset taken before the turn, turned with the vehicle, is where a camera fixed to it
        // must be.
        var turned = Vector3.Transform(offset, Mathx.Euler(0f, 60f, 0f));
        Assert.True(Vector3.Distance(vehicle.Transform.Position + turned, cam.Transform.Position) < 1e-3f);

        var world = cam.Transform.Position;
        cam.ChangeCameraView();
        Assert.Null(cam.Transform.Parent);
        Assert.Equal(12f, HorizontalDistance(cam.Transform.Position, vehicle.Transform.Position), 3);
        Assert.NotEqual(world, cam.Transform.Position);

        // A vehicle without views does not keep the camera hanging under the one it left.
        cam.ChangeCameraView();
        // The two steps go from view 2 by way of 0 to the riding view 1, so the handover below
        // starts with the camera attached.
        cam.ChangeCameraView();
        Assert.Equal(1, cam.ViewIndex);
        Assert.Same(vehicle.Transform, cam.Transform.Parent);
        var (other, _) = Vehicle();
        cam.ChangeTarget(other.Transform);
        Assert.Null(cam.Transform.Parent);
    }

    /// <summary>
    /// Two calls turn the orbit by 2 x 3 degrees a unit and raise it by the vertical axis each
    /// time. From a view height of 4, an axis of 1.5 gives 4 + 2 x 1.5 = 7, while 30 stops at the
    /// upper limit of 12 and -30 at the view height itself.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f, 12f)]
    [InlineData(1f, -30f, 4f)]
    [InlineData(-2f, 1.5f, 7f)]
    public void Touch_orbits_by_three_degrees_a_unit_and_raises_within_the_view_height_and_the_limit(float horizontal, float vertical, float expectedHeight)
    {
        var (vehicle, _) = Vehicle(View(8f, 4f), View(8f, 4f));
        vehicle.Transform.Rotation = Mathx.Euler(0f, 30f, 0f);
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        // Touch raises from the stored height, so it must start at the view's.
        cam.tempheight = cam.height;
        InputState.Current.SetAxis(AxisNames.Horizontal1, horizontal);
        InputState.Current.SetAxis(AxisNames.Vertical1, vertical);
        cam.TouchCamera();
        cam.TouchCamera();
        Assert.Equal(6f * horizontal, cam.tempRotation, 4);
        Assert.Equal(expectedHeight, cam.tempheight, 4);
        Assert.Equal(expectedHeight, cam.Transform.Position.Y, 3);
        // The orbit is added to the vehicle's heading of 30: one unit gives 30 + 6 = 36 degrees.
        AssertAngle(30f + 6f * horizontal, BearingFromTarget(cam), 0.05f);
        Assert.Equal(8f, HorizontalDistance(cam.Transform.Position, vehicle.Transform.Position), 3);
        AssertLooksAt(cam, vehicle.Transform.Position);
    }

    /// <summary>
    /// The first call only notes the time of a tap; the second resets if it comes soon enough. The
    /// 0.6 second case shows that neither a lone tap nor a slow pair touches the orbit.
    /// </summary>
    [Theory]
    [InlineData(0.6f, false)]
    [InlineData(0.3f, true)]
    [InlineData(0f, true)]
    public void Two_taps_closer_than_half_a_second_reset_the_touch_orbit(float gap, bool resets)
    {
        var (vehicle, _) = Vehicle(View(8f, 4f), View(8f, 4f));
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        cam.tempRotation = 45f;
        cam.tempheight = 9f;
        cam.ResetPosition();
        Host.RunSeconds(gap, Frame);
        cam.ResetPosition();
        Assert.Equal(resets ? 0f : 45f, cam.tempRotation);
        // The height goes back to the view's 4, not to zero.
        Assert.Equal(resets ? 4f : 9f, cam.tempheight);
    }

    [Fact]
    public void A_completed_level_sets_the_camera_circling_the_vehicle_once_every_seven_point_two_seconds()
    {
        var (vehicle, fake) = Vehicle(View(8f, 3f, 4f, 2f), View(8f, 3f, 4f, 2f));
        var cam = Rig();
        cam.ChangeTarget(vehicle.Transform);
        Host.RunFrames(2, Frame);
        var start = cam.Transform.Position;
        cam.RotateCam();
        // Reversing would normally swing the camera to the front; while it circles, the speed must
        // have no effect.
        fake.Speed = -3f;
        Host.RunSeconds(3.6f, Frame);
        var half = cam.Transform.Position;
        // The vehicle stands at the origin, so half a circle simply flips the signs of X and Z and
        // leaves the height.
        Assert.True(Vector3.Distance(half, new Vector3(-start.X, start.Y, -start.Z)) < 0.01f, $"half way round at {half}");
        AssertLooksAt(cam, vehicle.Transform.Position);
        Host.RunSeconds(3.6f, Frame);
        Assert.True(Vector3.Distance(start, cam.Transform.Position) < 0.01f, $"a full circle back at {cam.Transform.Position}");
        Assert.Equal(0f, cam.Rotation);
    }

    /// <summary>
    /// An empty list, a NaN distance, a negative damping and a missing entry are each refused, and
    /// the message gives the vehicle or the view's index, so a bad setup can be traced.
    /// </summary>
    [Fact]
    public void Giving_views_refuses_lists_the_camera_could_not_use_and_names_the_vehicle()
    {
        var vehicle = SceneObject.Template("Baler");
        Assert.Contains("Baler", Assert.Throws<ArgumentException>(() => VehicleCameraViews.Give(vehicle)).Message);
        Assert.Contains("view 1 has distance NaN", Assert.Throws<ArgumentException>(() => VehicleCameraViews.Give(vehicle, View(5f, 2f), View(float.NaN, 2f))).Message);
        Assert.Contains("view 0 has rotation damping -1", Assert.Throws<ArgumentException>(() => VehicleCameraViews.Give(vehicle, View(5f, 2f, -1f))).Message);
        Assert.Contains("view 0 is missing", Assert.Throws<ArgumentException>(() => VehicleCameraViews.Give(vehicle, new CamConfig[] { null! })).Message);
        // A refused list leaves no component behind on the vehicle.
        Assert.Null(vehicle.GetComponent<CameraViews>());

        var views = VehicleCameraViews.Give(vehicle, View(5f, 2f));
        // Giving views again replaces the list on the component already there and does not add a
        // second.
        Assert.Same(views, VehicleCameraViews.Give(vehicle, View(6f, 2f), View(9f, 4f)));
        Assert.Equal(new[] { 6f, 9f }, views.CamViews.Select(v => v.distance));
    }

    [Fact]
    public void Copies_of_a_vehicle_carry_their_own_views()
    {
        var template = SceneObject.Template("Tractor");
        VehicleCameraViews.Give(template, VehicleCameraViews.Tractor());
        var a = SceneObject.Instantiate(template).GetComponent<CameraViews>()!;
        var b = SceneObject.Instantiate(template).GetComponent<CameraViews>()!;
        // The views are objects that can be changed, so copies sharing them would both show this
        // edit; the other copy must keep the original distance.
        a.CamViews[1].distance = 30f;
        Assert.Equal(VehicleCameraViews.Tractor()[1].distance, b.CamViews[1].distance);
        Assert.Equal(3, b.CamViews.Length);
    }
}
