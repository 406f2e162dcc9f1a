using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>Helpers for vehicles held through their input contract.</summary>
public static class VehicleInputs
{
    /// <summary>
    /// True when <paramref name="vehicle"/> is set and, if it is a component, not destroyed. An interface
    /// reference bypasses the engine's "destroyed equals null" test, so this makes it explicit.
    /// </summary>
    public static bool Exists(IVehicleInput? vehicle)
        => vehicle is not null && (vehicle is not EngineObject engineObject || !EngineObject.IsGone(engineObject));
}
