using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The seven replaceable action hooks of a drivable vehicle. Hitched implements, the fuel system,
/// the horn and the auto-drive bind them; the game manager re-reads them after every change and puts
/// them on the on-screen buttons. A hook is empty or bound to one method; it is replaced whole, never
/// combined, and invoked only while bound.
/// </summary>
public interface IMachineActions
{
    /// <summary>Unhitch whatever is hitched now.</summary>
    GameManager.CommonDelegate? Detaching { get; set; }

    /// <summary>Start the auto-drive, or stop it while it runs.</summary>
    GameManager.CommonDelegate? AIDelegate { get; set; }

    /// <summary>Select the next seed kind of the hitched seeder.</summary>
    GameManager.CommonDelegate? SeedChangerDelegate { get; set; }

    /// <summary>Burn fuel for one frame.</summary>
    GameManager.CommonDelegate? FuelDelegate { get; set; }

    /// <summary>Show the amount in the vehicle's or trailer's storage.</summary>
    GameManager.CommonDelegate? StorageAmountDelegate { get; set; }

    /// <summary>Sound the horn.</summary>
    GameManager.CommonDelegate? HornDelegate { get; set; }

    /// <summary>Toggle the machine's work and return the new state, true meaning working.</summary>
    GameManager.BoolReturnDelegate? TaskCheckDelegate { get; set; }
}
