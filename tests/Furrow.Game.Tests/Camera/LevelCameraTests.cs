/*
 * Plays real levels through their buttons and a simulated finger, and checks where the follow
 * camera ends up. Each test starts a level, dismisses the briefing and takes the camera from the
 * game manager. Two measures describe its place: metres ahead of the vehicle, and degrees round it
 * from straight behind. Both move with the vehicle, so they hold while it drives and turns. Touch
 * tests feed one pointer position per frame, because the camera reacts to movement between frames.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Camera;

/// <summary>The follow camera in the real level scene, worked through the level's own widgets.</summary>
[Collection("Engine")]
public class LevelCameraTests : GameplayTest
{
    const int FingerId = 1;

    VehicleCamera Camera(GameManager gm) => Assert.IsType<VehicleCamera>(gm.vehicleCamera);

    VehicleCamera Play(int level, out GameManager gm)
    {
        gm = Start(level);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        return Camera(gm);
    }

    /// <summary>
    /// Signed distance along the vehicle's level heading: negative is behind and positive in front.
    /// The heading is flattened so that a slope does not shorten it.
    /// </summary>
    static float Ahead(VehicleCamera cam)
    {
        var t = cam.target!;
        return Vector3.Dot(cam.Transform.Position - t.Position, Vector3.Normalize(t.Forward with { Y = 0f }));
    }

    /// <summary>Where the camera stands round the vehicle, degrees from straight behind, clockwise from above.</summary>
    static float Bearing(VehicleCamera cam)
    {
        // The vehicle's own heading is taken off, so a camera straight behind reads 0 whichever
        // way the vehicle faces.
        var t = cam.target!;
        var d = t.Position - cam.Transform.Position;
        return Mathx.DeltaAngle(t.EulerAngles.Y, MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg);
    }

    /// <summary>A point of the screen where the camera's touch area is what a finger lands on.</summary>
    Vector2 OpenGround()
    {
        var point = new Vector2(640f, 330f);
        var hit = Ui.Raycast(point);
        Assert.True(hit != null && hit.SceneObject.Name == VehicleCameraRig.DragAreaName, $"the touch area is under the finger, not {hit}");
        return point;
    }

    /// <summary>
    /// Each call is one frame, so a press and a release need two calls and a drag needs one for
    /// each step.
    /// </summary>
    void Finger(Vector2 at, bool down)
    {
        InputState.Current.SetPointer(FingerId, at, down);
        Host.Frame(Frame);
    }

    [Theory]
    [InlineData(1, "Tractor")]
    [InlineData(11, "Harvester")]
    public void The_level_hands_its_vehicle_to_the_camera_which_opens_on_the_vehicles_chase_view(int level, string vehicle)
    {
        var cam = Play(level, out var gm);
        Assert.Equal(vehicle, gm.Player!.Name);
        Assert.Same(gm.Player.Transform, cam.target);
        Assert.Same(gm.ActivePlayer, cam._Controller);
        // Index 1 is the view a vehicle with several views opens on.
        var chase = (vehicle == "Tractor" ? VehicleCameraViews.Tractor() : VehicleCameraViews.Harvester())[1];
        Assert.Equal(1, cam.ViewIndex);
        Assert.Equal((chase.distance, chase.height), (cam.distance, cam.height));

        RunSeconds(2f);
        var main = Engine.Camera.Main!;
        // The rendering camera sits on the pivot, a child of the rig, so a view can tilt it
        // without moving the rig.
        Assert.Same(cam.pivot, main.SceneObject);
        Assert.Same(cam.Transform, main.Transform.Parent);
        Assert.Equal(chase.distance, Vector2.Distance(new(cam.Transform.Position.X, cam.Transform.Position.Z), new(gm.Player.Transform.Position.X, gm.Player.Transform.Position.Z)), 1);
        Assert.True(Ahead(cam) < -chase.distance * 0.95f, "the camera starts behind the vehicle");
    }

    [Fact]
    public void The_view_button_cycles_the_tractors_views_and_the_close_view_rides_on_the_tractor()
    {
        var cam = Play(1, out var gm);
        var views = VehicleCameraViews.Tractor();
        Tap("CameraButton");
        Assert.Equal(2, cam.ViewIndex);
        Assert.Same(gm.Player!.Transform, cam.Transform.Parent);
        Assert.Equal(views[2].distance, cam.distance);

        // Riding, the camera turns with the tractor instead of easing after it.
        var local = cam.Transform.LocalPosition;
        Press("AccelerateButton");
        // A second pointer id holds the steering while the first stays on the pedal.
        Press("SteerRightButton", UiEventSystem.VirtualPointerBase + 1);
        RunSeconds(3f);
        // Compared in the tractor's space, where a riding camera should hardly move however far
        // the tractor has driven.
        Assert.True(Vector3.Distance(local, cam.Transform.LocalPosition) < 0.05f, $"the riding camera stays put on the tractor ({cam.Transform.LocalPosition} against {local})");
        Ui.ReleasePointer(UiEventSystem.VirtualPointerBase + 1);
        Release();

        Tap("CameraButton");
        // The tractor has three views, so the step after index 2 wraps to 0.
        Assert.Equal(0, cam.ViewIndex);
        Assert.Null(cam.Transform.Parent);
        Assert.Equal((views[0].distance, views[0].height), (cam.distance, cam.height));
        Tap("CameraButton");
        Assert.Equal(1, cam.ViewIndex);
        Assert.Equal((views[1].distance, views[1].rotationDamping), (cam.distance, cam.rotationDamping));
    }

    [Fact]
    public void Reversing_swings_the_camera_round_to_the_tractors_front_and_driving_on_swings_it_back()
    {
        var cam = Play(1, out var gm);
        Assert.True(Ahead(cam) < -8f);

        Press("BrakeButton");
        Assert.True(Host.RunUntil(() => gm.ActivePlayer!.Speed < -1f, 600, Frame), "the tractor reverses");
        // A few more frames let the camera see the new speed before its swing is read.
        RunSeconds(0.1f);
        Assert.Equal(VehicleCamera.InFront, cam.Rotation);
        RunSeconds(2.5f);
        // The view's distance is not reached exactly while the tractor moves and the camera eases,
        // hence the looser limit.
        Assert.True(Ahead(cam) > 7f, $"the camera is {Ahead(cam):0.0} m ahead of the reversing tractor");
        Release();

        Press("AccelerateButton");
        Assert.True(Host.RunUntil(() => gm.ActivePlayer!.Speed > 1f, 900, Frame), "the tractor drives forwards again");
        RunSeconds(0.1f);
        Assert.Equal(VehicleCamera.Behind, cam.Rotation);
        RunSeconds(2.5f);
        Assert.True(Ahead(cam) < -7f, $"the camera is {-Ahead(cam):0.0} m behind the tractor again");
    }

    [Fact]
    public void Dragging_over_the_view_orbits_and_raises_the_camera_and_letting_go_eases_it_back()
    {
        var cam = Play(1, out _);
        RunSeconds(1f);
        var at = OpenGround();
        Finger(at, true);
        // A finger on the view sets both dampings to zero, so the easing cannot pull against the
        // drag.
        Assert.Equal((0f, 0f), (cam.rotationDamping, cam.heightDamping));
        for (int i = 1; i <= 10; i++) Finger(at + new Vector2(20f * i, 0f), true);
        // 200 px right is 10 units of "Horizontal1", 3 degrees each.
        Assert.Equal(30f, cam.tempRotation, 3);
        Assert.InRange(Bearing(cam), 29f, 31f);
        // Moving up the screen lowers Y: 40 px in all is 2 units at 20 px a unit, and each unit
        // raises the camera by 1.
        for (int i = 1; i <= 4; i++) Finger(at + new Vector2(200f, -10f * i), true);
        float raised = cam.tempheight;
        Assert.Equal(5f + 2f, raised, 3);
        // The raise has to reach the camera itself and not just the stored height.
        Assert.Equal(raised, cam.Transform.Position.Y - cam.target!.Position.Y, 2);

        // Held still, the camera stays where the finger left it.
        RunSeconds(1f);
        Assert.InRange(Bearing(cam), 29f, 31f);

        // Lifting the finger gives the view's damping back, and that is what eases the camera
        // behind the tractor again.
        Finger(at + new Vector2(200f, -40f), false);
        var chase = VehicleCameraViews.Tractor()[1];
        Assert.Equal((chase.rotationDamping, chase.heightDamping), (cam.rotationDamping, cam.heightDamping));
        Assert.Equal(0f, InputState.Current.GetAxis(AxisNames.Horizontal1));
        RunSeconds(3f);
        Assert.InRange(Bearing(cam), -1f, 1f);
        // The orbit angle is remembered after release; the next touch picks it up again.
        Assert.Equal(30f, cam.tempRotation, 3);
    }

    [Fact]
    public void A_double_tap_on_the_view_forgets_the_orbit_and_a_slow_one_does_not()
    {
        var cam = Play(1, out _);
        RunSeconds(1f);
        var at = OpenGround();
        Finger(at, true);
        for (int i = 1; i <= 10; i++) Finger(at + new Vector2(20f * i, 0f), true);
        Finger(at + new Vector2(200f, 0f), false);
        // A pause of a second keeps this touch from pairing with the tap that follows.
        RunSeconds(1f);
        Assert.Equal(30f, cam.tempRotation, 3);

        Finger(at, true);
        Finger(at, false);
        // Longer than the half second in which two taps count as a double tap.
        RunSeconds(0.6f);
        Finger(at, true);
        Assert.Equal(30f, cam.tempRotation, 3);
        // Touching again puts the camera straight back at the remembered orbit.
        Assert.InRange(Bearing(cam), 29f, 31f);
        Finger(at, false);

        // Again a pause, so only the next two presses can form the double tap.
        RunSeconds(1f);
        Finger(at, true);
        Finger(at, false);
        RunSeconds(0.2f);
        Finger(at, true);
        Assert.Equal(0f, cam.tempRotation);
        // The stored height returns to the view's own along with the angle.
        Assert.Equal(cam.height, cam.tempheight);
        Assert.InRange(Bearing(cam), -0.5f, 0.5f);
        Finger(at, false);
    }

    [Fact]
    public void Completing_the_level_sets_the_camera_circling_the_tractor()
    {
        var cam = Play(1, out var gm);
        RunSeconds(2f);
        float before = Bearing(cam);
        gm.ShowLevelComplete();
        Assert.True(cam.isRotate);
        RunSeconds(1f);
        // The circle takes 7.2 seconds, which is 360 / 7.2 = 50 degrees in one second; the margin
        // covers the frame steps.
        Assert.InRange(Mathx.DeltaAngle(before, Bearing(cam)), 48f, 52f);
    }
}
