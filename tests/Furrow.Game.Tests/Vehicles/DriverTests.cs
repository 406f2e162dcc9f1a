/*
 * Checks the driver figure in a running level by measuring distances between its joints and the
 * points they should hold. Input goes through the on-screen buttons: steering turns the wheel, the
 * hand points travel with the rim, and IK brings the wrists to them and the ankles to the pedals.
 * The briefing has to be closed before the buttons are used. A short run follows so the pose can
 * settle before anything is measured.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

/// <summary>The driver in the cab, in the real level scene: the steering buttons turn the wheel, the IK keeps the hands on its rim.</summary>
[Collection("Engine")]
public class DriverTests : GameplayTest
{
    static DriverController Driver(SceneObject vehicle)
    {
        var driver = vehicle.GetComponentInChildren<DriverController>();
        Assert.True(driver != null, $"{vehicle.Name} has a driver");
        return driver!;
    }

    /// <summary>
    /// Joints are looked up by name at any depth of the figure, so "Left" gives "LeftWrist".
    /// </summary>
    static Vector3 Wrist(DriverController driver, string side) => driver.Transform.FindDeep(side + "Wrist")!.Position;
    static Vector3 Ankle(DriverController driver, string side) => driver.Transform.FindDeep(side + "Ankle")!.Position;

    [Theory]
    [InlineData(1, "SteerLeftButton", -1f)]
    [InlineData(1, "SteerRightButton", 1f)]
    [InlineData(11, "SteerLeftButton", -1f)]   // the harvester's cab
    [InlineData(11, "SteerRightButton", 1f)]
    public void Held_steering_turns_the_wheel_by_its_full_angle_and_the_hands_stay_on_the_rim(int level, string button, float full)
    {
        var gm = Start(level);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        var driver = Driver(gm.Player!);
        var input = gm.Player!.GetComponent<IVehicleInput>()!;
        var wheel = driver.steer!;
        var rest = wheel.LocalRotation;

        Press(button);
        // Steering builds up over several frames; the test waits up to 600 of them for full lock
        // and reports the value reached if that fails.
        Assert.True(Host.RunUntil(() => MathF.Abs(input.SteerInput - full) < 1e-3f, 600, Frame), $"steering reached {full} (at {input.SteerInput})");
        RunSeconds(0.2f);

        // The wheel has turned about its column by steer × 450°, keeping its other angles.
        float angle = full * DriverFigure.SteerAngle;
        // Comparing with a rotation that has only a Y part also shows that the other two angles
        // have stayed at zero.
        Assert.True(Mathx.Angle(wheel.LocalRotation, Mathx.Euler(0f, angle, 0f)) < 0.5f, $"the wheel turned {angle}° about its axis");
        // 450° ends up looking like 90°, which differs from rest. The second condition covers a
        // full angle that is a multiple of 360°, where the wheel would look unturned.
        Assert.True(Mathx.Angle(wheel.LocalRotation, rest) > 1f || MathF.Abs(angle % 360f) < 1f);
        var column = wheel.Parent!;
        foreach (var side in new[] { "Left", "Right" })
        {
            var point = (side == "Left" ? driver.IKPoints.leftHand : driver.IKPoints.rightHand)!;
            // The wheel's parent sits at the centre of the rim, so a point on the rim is one rim
            // radius away from it.
            float fromRim = MathF.Abs(Vector3.Distance(point.Position, column.Position) - DriverFigure.RimRadius);
            Assert.True(fromRim < 1e-3f, $"the {side} hand's point lies on the rim");
            float d = Vector3.Distance(Wrist(driver, side), point.Position);
            Assert.True(d < 0.01f, $"{side} hand {d * 100f:0.0} cm from its point on the rim");
            var pedal = (side == "Left" ? driver.IKPoints.leftFoot : driver.IKPoints.rightFoot)!;
            float f = Vector3.Distance(Ankle(driver, side), pedal.Position);
            Assert.True(f < 0.01f, $"{side} foot {f * 100f:0.0} cm from its pedal");
        }
        Release();
    }

    [Fact]
    public void The_hands_follow_the_rim_through_a_whole_swing_of_the_wheel()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        var driver = Driver(gm.Player!);
        float worst = 0f;
        Press("SteerLeftButton");
        for (int i = 0; i < 90; i++)
        {
            // The distance is taken after each of 90 frames and the worst is kept, so a hand that
            // trails the wheel for a single frame is caught, which a look at the end pose would
            // miss.
            Host.Frame(Frame);
            worst = MathF.Max(worst, Vector3.Distance(Wrist(driver, "Left"), driver.IKPoints.leftHand!.Position));
            worst = MathF.Max(worst, Vector3.Distance(Wrist(driver, "Right"), driver.IKPoints.rightHand!.Position));
        }
        Release();
        Assert.True(worst < 0.01f, $"worst {worst * 100f:0.0} cm off the rim while the wheel turned");
    }

    [Fact]
    public void While_the_wheel_holds_still_the_pass_is_skipped_and_the_hands_stay_on_the_rim_as_the_tractor_drives()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        var driver = Driver(gm.Player!);
        // Only the accelerator is held, so the steering, and with it the wheel, does not change.
        Press("AccelerateButton");
        RunSeconds(2f);
        Assert.True(driver.animator!.HoldPose, "the wheel has not turned: the last pose is kept");
        var start = gm.Player!.Transform.Position;
        RunSeconds(2f);
        Release();
        // The check on the hands means something only if the cab has moved: a held pose must
        // travel with the tractor and not stay behind in the world.
        Assert.True(Vector3.Distance(start, gm.Player.Transform.Position) > 3f, "the tractor drove on");
        foreach (var side in new[] { "Left", "Right" })
        {
            var point = (side == "Left" ? driver.IKPoints.leftHand : driver.IKPoints.rightHand)!;
            Assert.True(Vector3.Distance(Wrist(driver, side), point.Position) < 0.01f, $"{side} hand still on the rim");
        }
    }

    [Fact]
    public void With_ik_off_the_hands_and_feet_go_back_to_the_plain_pose()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        var driver = Driver(gm.Player!);
        // This is a world position, which can be compared later only because no pedal is pressed
        // and the tractor stands still.
        var onRim = Wrist(driver, "Left");
        driver.ikActive = false;
        RunSeconds(0.1f);
        var plain = Wrist(driver, "Left");
        // More than 5 cm from the target shows that the plain pose differs clearly from the IK
        // pose, well outside the 1 cm allowed elsewhere.
        Assert.True(Vector3.Distance(plain, driver.IKPoints.leftHand!.Position) > 0.05f, "the hand left the rim");
        Assert.True(Vector3.Distance(Ankle(driver, "Right"), driver.IKPoints.rightFoot!.Position) > 0.05f, "the foot left the pedal");
        // Values 0 to 3 are the two feet and the two hands; with IK off the weights must be taken
        // back to 0 and not left at their last value.
        for (int g = 0; g < 4; g++) Assert.Equal(0f, driver.animator!.GetIKPositionWeight((AvatarIKGoal)g));
        driver.ikActive = true;
        RunSeconds(0.1f);
        Assert.True(Vector3.Distance(Wrist(driver, "Left"), onRim) < 0.01f, "back on the rim");
    }
}
