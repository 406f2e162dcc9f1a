using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Controls;

/// <summary>
/// Turns the named axes into the vehicle's steer, throttle, brake and handbrake once per fixed step,
/// through the pedal law, so one signed pedal axis drives forwards, reverses and brakes.
/// </summary>
public sealed class VehicleAxisInput : Behaviour
{
    /// <summary>The vehicle driven; the controller on this object when left unset.</summary>
    public IVehicleInput? target;
    public string steerAxis = AxisNames.Horizontal;
    public string throttleAndBrakeAxis = AxisNames.Vertical;
    /// <summary>Read from the platform's virtual input (a touch widget of the scene), not from the registry.</summary>
    public string handbrakeAxis = AxisNames.Jump;

    protected override void OnEnable()
    {
        if (IsMissing(target)) target = GetComponent<IVehicleInput>();
    }

    protected override void FixedUpdate()
    {
        var vehicle = target!;
        if (IsMissing(vehicle)) return;

        float handbrake = Mathx.Clamp01(InputState.Current.GetAxis(handbrakeAxis));
        float pedal = InputController.AxisInput(throttleAndBrakeAxis);
        var (throttle, brake) = PedalLaw.Apply(pedal, vehicle.Speed);
        float steer = Mathx.Clamp(InputController.AxisInput(steerAxis), -1f, 1f);

        // While the auto-drive drives, its inputs win.
        if (vehicle.IsAIActive) return;
        vehicle.SteerInput = steer;
        vehicle.ThrottleInput = throttle;
        vehicle.BrakeInput = brake;
        vehicle.HandbrakeInput = handbrake;
    }

    static bool IsMissing(IVehicleInput? v) => v == null || v is EngineObject e && EngineObject.IsGone(e);
}
