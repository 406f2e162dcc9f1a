using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The machine side every drivable vehicle shares: the seven <see cref="IMachineActions"/> hooks that
/// hitched implements, the fuel system and the auto-drive bind, and the horn, which the horn hook
/// sounds from the start. The tractor and the combine add their own work on top.
/// </summary>
public abstract class MachineHooks : Behaviour, IMachineActions
{
    /// <summary>The horn's sound.</summary>
    public AudioSource? Horn;

    [NonSerialized] public GameManager.CommonDelegate? detaching;
    [NonSerialized] public GameManager.CommonDelegate? aIDelegate;
    [NonSerialized] public GameManager.CommonDelegate? seedChangerDelegate;
    [NonSerialized] public GameManager.CommonDelegate? hornDelegate;
    [NonSerialized] public GameManager.CommonDelegate? fuelDelegate;
    [NonSerialized] public GameManager.CommonDelegate? storageAmountDelegate;
    [NonSerialized] public GameManager.BoolReturnDelegate? taskCheckDelegate;

    public GameManager.CommonDelegate? Detaching { get => detaching; set => detaching = value; }
    public GameManager.CommonDelegate? AIDelegate { get => aIDelegate; set => aIDelegate = value; }
    public GameManager.CommonDelegate? SeedChangerDelegate { get => seedChangerDelegate; set => seedChangerDelegate = value; }
    public GameManager.CommonDelegate? FuelDelegate { get => fuelDelegate; set => fuelDelegate = value; }
    public GameManager.CommonDelegate? StorageAmountDelegate { get => storageAmountDelegate; set => storageAmountDelegate = value; }
    public GameManager.CommonDelegate? HornDelegate { get => hornDelegate; set => hornDelegate = value; }
    public GameManager.BoolReturnDelegate? TaskCheckDelegate { get => taskCheckDelegate; set => taskCheckDelegate = value; }

    /// <summary>Binds the horn hook; a vehicle that overrides this binds its own hooks after calling it.</summary>
    protected override void Awake() => hornDelegate = PlayHorn;

    void PlayHorn()
    {
        if (Horn != null) Horn.Play();
    }
}
