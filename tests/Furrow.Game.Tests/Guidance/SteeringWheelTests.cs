/*
 * Checks steering by an on-screen wheel at two depths. The first class calls SteeringWheelLaw with
 * plain numbers, so its arithmetic is tested without a scene. The second starts level 3, switches
 * to the wheel layout and feeds finger positions through InputState, running a frame after each so
 * that the game reads it. Results are then read from the InputSteer on the wheel, the horizontal
 * axis and the tractor. The briefing has to be dismissed and the layout switch tapped twice before
 * a test can touch the wheel.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Controls;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Guidance;

/// <summary>The steering wheel's arithmetic.</summary>
public class SteeringWheelLawTests
{
    /// <summary>
    /// The quotient is rounded to the nearest hundredth: 1.3 / 270 is about 0.0048 and gives 0,
    /// while 1.4 / 270 is about 0.0052 and gives 0.01.
    /// </summary>
    [Theory]
    [InlineData(135f, 0.5f)]
    [InlineData(27f, 0.1f)]
    [InlineData(-270f, -1f)]
    [InlineData(270f, 1f)]
    [InlineData(1f, 0f)]
    [InlineData(1.3f, 0f)] // under half a hundredth
    [InlineData(1.4f, 0.01f)]
    public void The_axis_moves_in_hundredths_of_the_wheel_angle(float angle, float axis)
        => Assert.Equal(axis, SteeringWheelLaw.Axis(angle, 270f), 4);

    /// <summary>
    /// Y points up in these inputs, the opposite of the screen points that Rim builds below. The
    /// centre itself has no direction and has to give 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(-1f, 1f, -45f)]
    [InlineData(0f, 0f, 0f)] // on the centre
    public void A_finger_angle_is_measured_clockwise_from_straight_up(float x, float y, float degrees)
        => Assert.Equal(degrees, SteeringWheelLaw.Angle(new Vector2(x, y), Vector2.Zero), 3);

    [Fact]
    public void Let_go_at_three_quarters_of_a_turn_the_wheel_is_straight_after_fourteen_frames()
    {
        float a = 270f;
        int frames = 0;
        // Thirteen steps of 20 bring 270 down to 10, and the fourteenth has to land on exactly 0.
        // If it overshot to -10, this loop would not end.
        while (a != 0f) { a = SteeringWheelLaw.WindBack(a, 20f); frames++; }
        Assert.Equal(14, frames);
        Assert.Equal(-10f, SteeringWheelLaw.WindBack(-30f, 20f));
    }

    /// <summary>
    /// The change is the short way round between the two finger angles: from 175 to -175 the plain
    /// difference is -350, which wraps to 10.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 90f)]     // top to right: clockwise
    [InlineData(-90f, 0f, 90f)]    // left to top: clockwise too
    [InlineData(175f, -175f, 10f)] // past the bottom, still clockwise
    [InlineData(-5f, 5f, 10f)]     // past the top
    [InlineData(10f, 0f, -10f)]    // back towards the top: anticlockwise
    public void Turning_clockwise_increases_the_angle_wherever_the_finger_is(float before, float after, float change)
        => Assert.Equal(change, SteeringWheelLaw.Turn(0f, before, after, 270f), 3);

    [Fact]
    public void The_wheel_stops_at_three_quarters_of_a_turn_each_way()
    {
        // 250 + 90 would be 340, so the result is held at the limit; the second case mirrors it
        // from -340.
        Assert.Equal(270f, SteeringWheelLaw.Turn(250f, 0f, 90f, 270f));
        Assert.Equal(-270f, SteeringWheelLaw.Turn(-250f, 90f, 0f, 270f));
    }
}

/// <summary>The wheel layout in the level: the switch button's third layout, grabbed and turned with a finger.</summary>
[Collection("Engine")]
public class SteeringWheelLevelTests : GameplayTest
{
    /// <summary>
    /// Differs from the pointer id that holds the pedal in the last test, so both fingers can be
    /// down at once.
    /// </summary>
    const int Finger = UiEventSystem.VirtualPointerBase + 7;

    InputSteer Wheel => SceneObject.Find(WheelWidgets.WheelName)!.GetComponent<InputSteer>()!;

    Vector2 Centre => SceneObject.Find(WheelWidgets.WheelName)!.GetComponent<RectTransform>()!.ScreenCenter;

    float Scale => Canvas.RootOf(SceneObject.Find(WheelWidgets.WheelName)!)!.ScaleFactor;

    /// <summary>The screen point <paramref name="degrees"/> clockwise from straight above the wheel's centre, on its rim.</summary>
    Vector2 Rim(float degrees)
    {
        float r = degrees * Mathx.Deg2Rad;
        // The cosine is negated because screen y grows downward: 0 degrees lands 80 canvas units
        // above the centre, 90 degrees the same distance to its right.
        return Centre + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * 80f * Scale;
    }

    /// <summary>Grabs the rim at the top and moves the finger round by <paramref name="degrees"/> in steps of 10.</summary>
    void Turn(float degrees, float from = 0f)
    {
        var input = InputState.Current;
        // A finger that is already down is not pressed again, so a second call carries on the same
        // grab. Its from must then be the angle where the previous call left the finger.
        if (!input.Pointers.TryGetValue(Finger, out var p) || !p.Down)
        {
            input.SetPointer(Finger, Rim(from), true);
            Host.Frame(Frame);
        }
        // 135 degrees becomes 14 steps of about 9.6. Steps this small stay far below the half turn
        // beyond which the short way round would change direction.
        int steps = (int)MathF.Ceiling(MathF.Abs(degrees) / 10f);
        for (int i = 1; i <= steps; i++)
        {
            input.SetPointer(Finger, Rim(from + degrees * i / steps), true);
            Host.Frame(Frame);
        }
    }

    void Let(float at)
    {
        InputState.Current.SetPointer(Finger, Rim(at), false);
        Host.Frame(Frame);
    }

    [Fact]
    public void The_switch_cycles_buttons_then_levers_then_the_wheel_and_back()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        Assert.Equal(3, gm.Controls.Length);
        Assert.Equal("ButtonControls", gm.Controls[0]!.Name);
        Assert.True(Shown(gm.Controls[0]), "the buttons are the layout a level starts with");
        Tap("ControlSwitchButton");
        // Two taps lead past the levers to index 2; the third one, further down, wraps round to
        // index 0.
        Tap("ControlSwitchButton");
        Assert.True(Shown(gm.Controls[2]));
        Assert.Equal(WheelWidgets.LayoutName, gm.Controls[2]!.Name);
        Assert.NotNull(Ui.FindInteractable(WheelWidgets.WheelName));
        Assert.NotNull(Ui.FindInteractable("AccelerateButton"));
        Tap("ControlSwitchButton");
        Assert.True(Shown(gm.Controls[0]));
        Assert.False(Shown(gm.Controls[2]));
    }

    [Fact]
    public void Turning_the_wheel_steers_up_to_three_quarters_of_a_turn_and_letting_go_winds_it_back()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        Tap("ControlSwitchButton");
        Tap("ControlSwitchButton");

        Turn(135f);
        Assert.True(Wheel.steeringWheelPressed);
        Assert.Equal(135f, Wheel.steeringWheelAngle, 1);
        Assert.Equal(SteeringWheelLaw.Axis(Wheel.steeringWheelAngle, 270f), InputController.AxisInput(AxisNames.Horizontal), 4);
        Assert.Equal(Wheel.steeringWheelAngle, Wheel.Transform.LocalEulerAngles.Z, 1);

        // On past the stop: the wheel holds at full lock.
        Turn(225f, 135f);
        // The finger has gone on to 360, 90 degrees past the limit, and the clamp makes an exact
        // comparison possible.
        Assert.Equal(270f, Wheel.steeringWheelAngle);
        Assert.Equal(1f, InputController.AxisInput(AxisNames.Horizontal));

        Let(360f);
        Assert.False(Wheel.steeringWheelPressed);
        Host.RunFrames(14, Frame);
        Assert.Equal(0f, Wheel.steeringWheelAngle);
        Assert.Equal(0f, InputController.AxisInput(AxisNames.Horizontal));

        // Anticlockwise steers left.
        Turn(-90f);
        // -90 / 270 rounds to -0.33; the other end of the range, -0.25, stands for 67.5 degrees.
        Assert.InRange(InputController.AxisInput(AxisNames.Horizontal), -0.34f, -0.25f);
        Let(-90f);
    }

    [Fact]
    public void A_grab_without_a_turn_lets_go_too_and_the_wheel_still_winds_back()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        Tap("ControlSwitchButton");
        Tap("ControlSwitchButton");
        Turn(90f);
        Let(90f);
        Host.Frame(Frame);
        float turning = Wheel.steeringWheelAngle;
        // The wheel must still be part of the way round here, or the second grab would have
        // nothing to wind back.
        Assert.InRange(turning, 1f, 90f);
        // Grab it again and let go on the spot: it must not stay held where it is.
        InputState.Current.SetPointer(Finger, Rim(45f), true);
        Host.Frame(Frame);
        Let(45f);
        Host.RunFrames(10, Frame);
        Assert.False(Wheel.steeringWheelPressed);
        Assert.Equal(0f, Wheel.steeringWheelAngle);
    }

    [Fact]
    public void A_finger_near_the_centre_does_not_turn_the_wheel()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        Tap("ControlSwitchButton");
        Tap("ControlSwitchButton");
        var input = InputState.Current;
        input.SetPointer(Finger, Centre + new Vector2(0f, -30f) * Scale, true);
        Host.Frame(Frame);
        // Thirteen points 30 degrees apart take the finger through a full circle only 4 canvas
        // units from the centre, where a tiny movement is a large change of angle.
        for (int i = 0; i <= 12; i++)
        {
            float a = i * 30f * Mathx.Deg2Rad;
            input.SetPointer(Finger, Centre + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * 4f * Scale, true);
            Host.Frame(Frame);
        }
        Assert.Equal(0f, Wheel.steeringWheelAngle);
        input.SetPointer(Finger, Centre, false);
        Host.Frame(Frame);
    }

    [Fact]
    public void Held_at_full_lock_with_the_pedal_the_tractor_turns_right()
    {
        var gm = Start(3);
        Tap("BriefingOkButton");
        Tap("ControlSwitchButton");
        Tap("ControlSwitchButton");
        var tractor = gm.Player!;
        float heading = tractor.Transform.EulerAngles.Y;
        Press("AccelerateButton", UiEventSystem.VirtualPointerBase + 1);
        // The tractor has to be rolling first, since steering changes its heading only while it
        // moves.
        RunSeconds(1.5f);
        Turn(270f);
        RunSeconds(2.5f);
        // DeltaAngle gives the signed short way round, so a turn of 200 degrees would read as
        // -160. The running times must keep the turn under half a circle.
        float turned = Mathx.DeltaAngle(heading, tractor.Transform.EulerAngles.Y);
        Assert.True(turned is > 45f and < 180f, $"the tractor turned {turned}° to the right");
        Assert.Equal(1f, gm.ActivePlayer!.SteerInput, 2);
        Let(270f);
        Release(UiEventSystem.VirtualPointerBase + 1);
    }
}
