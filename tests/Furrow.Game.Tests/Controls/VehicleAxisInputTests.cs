/*
 * Checks how VehicleAxisInput turns axis values into the inputs of the vehicle on the same scene
 * object. Vehicle() builds that pair, Axis() sets a registry value without any button, and a
 * single 0.02 s frame lets the component write its result. Throttle and brake depend on the
 * "Vertical" axis together with the vehicle's speed, steering on "Horizontal", and the handbrake
 * on the platform's "Jump".
 */
using Furrow.Engine;
using Furrow.Game.Controls;

namespace Furrow.Game.Tests.Controls;

[Collection("Engine")]
public class VehicleAxisInputTests : EngineTest
{
    (FakeVehicle vehicle, VehicleAxisInput input) Vehicle()
    {
        var obj = new SceneObject("Vehicle");
        var vehicle = obj.AddComponent<FakeVehicle>();
        var input = obj.AddComponent<VehicleAxisInput>();
        return (vehicle, input);
    }

    static void Axis(string name, float value)
    {
        var registry = InputController.Instance;
        // SetValue ignores a name that has no entry, so the entry has to be added first or the
        // write would be lost.
        if (!registry.Triggers.ContainsKey(name)) registry.Triggers[name] = new InputController.AxisValue();
        InputController.SetValue(name, value);
    }

    /// <summary>
    /// The same pedal means different things at different speeds: -1 reverses from rest, but at
    /// speed 3 it becomes full brake with no throttle.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f, -1f, 0f)]
    [InlineData(-1f, 3f, 0f, 1f)]
    [InlineData(1f, -0.5f, 0f, 1f)]
    [InlineData(0.6f, 0f, 0.6f, 0f)]
    public void Each_fixed_step_sets_throttle_and_brake_by_the_pedal_law(float pedal, float speed, float throttle, float brake)
    {
        var (vehicle, _) = Vehicle();
        vehicle.Speed = speed;
        Axis("Vertical", pedal);
        Host.Frame(0.02f);
        Assert.Equal(throttle, vehicle.ThrottleInput, 5);
        Assert.Equal(brake, vehicle.BrakeInput, 5);
    }

    [Fact]
    public void Steering_is_clamped_and_the_handbrake_comes_from_the_platform_axis()
    {
        var (vehicle, _) = Vehicle();
        Axis("Horizontal", 2.5f);
        InputState.Current.SetAxis("Jump", 1f);
        Host.Frame(0.02f);
        Assert.Equal(1f, vehicle.SteerInput);
        Assert.Equal(1f, vehicle.HandbrakeInput);
    }

    [Fact]
    public void Without_any_controls_the_vehicle_gets_zero_input()
    {
        var (vehicle, _) = Vehicle();
        // Starting from non-zero inputs shows that missing axes are written as zero and do not
        // leave the last input standing.
        vehicle.ThrottleInput = 0.7f;
        vehicle.SteerInput = 0.3f;
        Host.Frame(0.02f);
        Assert.Equal(0f, vehicle.ThrottleInput);
        Assert.Equal(0f, vehicle.SteerInput);
    }

    [Fact]
    public void While_the_auto_drive_drives_its_inputs_stand()
    {
        var (vehicle, _) = Vehicle();
        vehicle.IsAIActive = true;
        vehicle.ThrottleInput = 0.4f;
        // At rest this pedal would give a throttle of -1, so the unchanged 0.4 shows that the
        // component leaves the throttle alone while IsAIActive is set.
        Axis("Vertical", -1f);
        Host.Frame(0.02f);
        Assert.Equal(0.4f, vehicle.ThrottleInput);
    }
}
