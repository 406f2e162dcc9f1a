/*
 * Holds the on-screen pedals, buttons and levers of the real level scene and measures how the
 * vehicles and camera respond. A typical test starts a level, taps the briefing away, notes the
 * position and level heading, presses a widget, runs some seconds and measures progress with
 * Along. Press keeps a widget held until Release is called for the same pointer, so two controls
 * held together need two pointers. Distances and speeds come out of the physics, so they are
 * checked against loose bounds.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Flow;

[Collection("Engine")]
public class LevelDrivingTests : GameplayTest
{
    [Fact]
    public void Level_one_opens_on_its_briefing_then_drives_forwards_brakes_to_a_stop_and_reverses_from_the_pedals()
    {
        var gm = Start(1);
        Assert.True(Shown(gm.levelDescriptionPanel));
        Assert.False(Shown(gm.GamePlayPanel));
        var counter = gm.levelCounter!.Transform.GetChild(0).SceneObject.GetComponent<Label>()!;
        Assert.Equal("LEVEL: 1", counter.Text);
        Assert.NotNull(gm.Player);
        Assert.Equal("Tractor", gm.Player!.Name);

        RunSeconds(1f); // settle on the wheels
        Tap("BriefingOkButton");
        Assert.True(Shown(gm.GamePlayPanel));
        Assert.False(Shown(gm.levelDescriptionPanel));
        Assert.Equal(1f, Time.TimeScale);

        var tractor = gm.Player;
        var start = tractor.Transform.Position;
        // The vertical part is removed before normalising, so a tractor pitched on its wheels
        // still gives a unit heading along the ground.
        var heading = Vector3.Normalize(tractor.Transform.Forward with { Y = 0 });

        Press("AccelerateButton");
        RunSeconds(5f);
        Release();
        float forward = Along(tractor, start, heading);
        Assert.True(forward >= 10f, $"the tractor drove {forward:0.0} m in 5 s");
        Assert.True(gm.ActivePlayer!.Speed > 2f);

        // The pedal stays held from here through the report checks until the release after the
        // reversing run; letting go earlier would end the reversing part.
        Press("BrakeButton");
        Assert.True(Host.RunUntil(() => gm.ActivePlayer!.Speed < 0.1f, 600, Frame), "the brake stops the tractor within 10 s");
        float stoppedAt = Along(tractor, start, heading);
        // A slightly negative speed is accepted because the held pedal may already have begun to
        // reverse.
        Assert.InRange(gm.ActivePlayer!.Speed, -0.2f, 0.1f);

        // The run report shows the stopped tractor where it got to.
        var report = RunReport.Capture(Host, Array.Empty<string>());
        Assert.Equal(1, report.Level);
        Assert.Equal("playing", report.Outcome);
        Assert.Equal("Tractor", report.Player!.Name);
        Assert.InRange(report.Player.Speed, -0.2f, 0.1f);
        // No frame runs between measuring stoppedAt and capturing the report, so the two positions
        // must agree to three decimals.
        Assert.Equal(stoppedAt, Vector3.Dot(new Vector3(report.Player.Position[0], report.Player.Position[1], report.Player.Position[2]) - start, heading), 3);
        Assert.Equal(new[] { "GamePlayPanel" }, report.Panels);

        // Held on at a stand, the same pedal reverses.
        RunSeconds(3f);
        Release();
        Assert.True(gm.ActivePlayer!.Speed < -0.5f, $"reversing at {gm.ActivePlayer.Speed:0.00} m/s");
        Assert.True(Along(tractor, start, heading) < stoppedAt - 0.5f);
    }

    [Theory]
    [InlineData(1, "Tractor")]
    [InlineData(11, "Harvester")]
    public void Each_drivable_vehicle_drives_off_from_its_start_on_the_pedal(int level, string vehicle)
    {
        var gm = Start(level);
        Assert.Equal(vehicle, gm.Player!.Name);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var start = gm.Player.Transform.Position;
        var heading = Vector3.Normalize(gm.Player.Transform.Forward with { Y = 0 });
        Press("AccelerateButton");
        RunSeconds(5f);
        Release();
        float forward = Along(gm.Player, start, heading);
        Assert.True(forward >= 8f, $"the {vehicle} drove {forward:0.0} m in 5 s");
        // Up.Y is the cosine of the tilt, so 0.95 allows about 18 degrees; the upper limit sits
        // just over 1 to absorb rounding.
        Assert.InRange(gm.Player.Transform.Up.Y, 0.95f, 1.01f);
    }

    [Fact]
    public void Steering_buttons_turn_the_tractor_right_and_left()
    {
        var gm = Start(1);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var tractor = gm.Player!;
        float startHeading = tractor.Transform.EulerAngles.Y;

        // The pedal and the steering button use separate pointers so that the tractor is driving
        // while it turns.
        Press("AccelerateButton", UiEventSystem.VirtualPointerBase);
        Press("SteerRightButton", UiEventSystem.VirtualPointerBase + 1);
        RunSeconds(3f);
        // The signed difference is positive to the right and copes with the wrap at 360: from 350
        // to 20 is +30, not -330.
        float right = Mathx.DeltaAngle(startHeading, tractor.Transform.EulerAngles.Y);
        Assert.True(right > 10f, $"turned {right:0.0}° right");

        Release(UiEventSystem.VirtualPointerBase + 1);
        Press("SteerLeftButton", UiEventSystem.VirtualPointerBase + 1);
        RunSeconds(3f);
        // This is still measured from the first heading, so turning left shows as a drop of more
        // than 10 degrees from the rightward angle, not necessarily as a negative one.
        float after = Mathx.DeltaAngle(startHeading, tractor.Transform.EulerAngles.Y);
        Assert.True(after < right - 10f, $"turned back left to {after:0.0}°");
    }

    [Fact]
    public void The_handbrake_button_holds_the_tractor()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        Press("AccelerateButton");
        RunSeconds(3f);
        Release();
        float moving = gm.ActivePlayer!.Speed;
        // The tractor must really be moving first, or the handbrake would have nothing to stop.
        Assert.True(moving > 2f);
        Press("HandBrakeButton");
        Assert.Equal(1f, gm.ActivePlayer.HandbrakeInput);
        Assert.True(Host.RunUntil(() => MathF.Abs(gm.ActivePlayer.Speed) < 0.1f, 600, Frame), "the handbrake stops the tractor");
        Release();
        // Extra frames let the released button reach the vehicle's handbrake input before it is
        // read.
        Host.Frame(Frame);
        Host.Frame(Frame);
        Assert.Equal(0f, gm.ActivePlayer.HandbrakeInput);
    }

    [Fact]
    public void The_camera_follows_the_tractor()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        var camera = SceneObject.FindObjectOfType<Furrow.Engine.Camera>()!.SceneObject;
        Press("AccelerateButton");
        RunSeconds(5f);
        float distance = Vector3.Distance(camera.Transform.Position, gm.Player!.Transform.Position);
        Assert.InRange(distance, 4f, 16f);
        var toTractor = Vector3.Normalize(gm.Player.Transform.Position - camera.Transform.Position);
        // A dot product above 0.8 puts the tractor within about 37 degrees of the camera's line of
        // sight.
        Assert.True(Vector3.Dot(toTractor, camera.Transform.Forward) > 0.8f, "the camera looks at the tractor");
    }

    [Fact]
    public void The_lever_layout_drives_the_tractor_and_springs_back_to_the_brake()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        Tap("ControlSwitchButton");
        Assert.True(Shown(gm.Controls[1]));
        var lever = SceneObject.Find("ThrottleLever")!.GetComponent<Slider>()!;
        var tractor = gm.Player!;
        var start = tractor.Transform.Position;
        var heading = Vector3.Normalize(tractor.Transform.Forward with { Y = 0 });

        // Grab the lever and push it into the top notch; let go: it stays at full throttle.
        Press("ThrottleLever");
        // The value is set in code in place of a drag, between Press and Release, because letting
        // go is what makes the lever settle: 3.8 goes to 4, while 1 goes to 0.
        lever.Value = 3.8f;
        Release();
        RunSeconds(5f);
        // Reading the lever five seconds after the release shows that it stays in the notch.
        Assert.Equal(4f, lever.Value);
        Assert.True(Along(tractor, start, heading) > 8f);

        // Pulled below the notch and let go, it returns to 0, which brakes.
        Press("ThrottleLever");
        lever.Value = 1f;
        Release();
        RunSeconds(1f);
        Assert.Equal(0f, lever.Value);
        Assert.True(Host.RunUntil(() => MathF.Abs(gm.ActivePlayer!.Speed) < 0.2f, 600, Frame), "the lever's brake stops the tractor");
    }
}
