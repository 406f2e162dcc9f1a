using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// What every drivable vehicle offers to whoever drives it: the player's controls, the auto-drive and
/// hitched trailers. One sits on the root object of each drivable vehicle.
/// </summary>
public interface IVehicleInput
{
    /// <summary>The vehicle's own root object.</summary>
    SceneObject GameObject { get; }

    /// <summary>Steering demand, −1..1; positive steers right (towards the vehicle's local +X).</summary>
    float SteerInput { get; set; }

    /// <summary>Drive demand, −1..1; positive drives forwards, negative backwards.</summary>
    float ThrottleInput { get; set; }

    /// <summary>Service brake demand, 0..1.</summary>
    float BrakeInput { get; set; }

    /// <summary>Parking brake demand, 0..1.</summary>
    float HandbrakeInput { get; set; }

    /// <summary>
    /// Fuel is exhausted: while true the inputs no longer drive, brake or steer the vehicle. The
    /// controller still steps its wheels, which carry the vehicle: it coasts and keeps its ride height.
    /// </summary>
    bool IsFuelEnded { get; set; }

    /// <summary>The auto-drive currently drives this vehicle. A plain flag; the controller does not act on it.</summary>
    bool IsAIActive { get; set; }

    /// <summary>Signed speed along the vehicle's forward axis in m/s, relative to what it stands on; negative rolling backwards.</summary>
    float Speed { get; }

    /// <summary>The physics wheel of the vehicle's first wheel entry, or null when it has none.</summary>
    Component? WheelCollider { get; }
}
