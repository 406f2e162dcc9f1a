using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The tractor's machine side: the seven hooks hitched implements, the fuel system and the auto-drive
/// bind, the horn, and the cultivator lift.
/// </summary>
public class TractorController : Behaviour, IMachineActions
{
    /// <summary>The horn's sound; played through <see cref="HornSound"/> once sound sources exist on the vehicle.</summary>
    public Component? Horn;
    /// <summary>The vehicle's animation state machine, when it has one.</summary>
    public Component? animController;
    [NonSerialized] public IVehicleInput? controller;

    [NonSerialized] public GameManager.CommonDelgate? deattaching;
    [NonSerialized] public GameManager.CommonDelgate? aIDelegate;
    [NonSerialized] public GameManager.CommonDelgate? seedChangerDelegate;
    [NonSerialized] public GameManager.CommonDelgate? horndelagete;
    [NonSerialized] public GameManager.CommonDelgate? fuelDelegate;
    [NonSerialized] public GameManager.CommonDelgate? storageAmountDelegate;
    [NonSerialized] public GameManager.boolReturnDelatage? taskCheckDelegate;

    public bool isLift;

    /// <summary>Raised when the horn sounds; the vehicle's sound plays from it.</summary>
    public event Action? HornSound;

    /// <summary>Raised with the new lift state when the cultivator is raised or lowered.</summary>
    public event Action<bool>? LiftChanged;

    public GameManager.CommonDelgate? Deattaching { get => deattaching; set => deattaching = value; }
    public GameManager.CommonDelgate? AIDelegate { get => aIDelegate; set => aIDelegate = value; }
    public GameManager.CommonDelgate? SeedChangerDelegate { get => seedChangerDelegate; set => seedChangerDelegate = value; }
    public GameManager.CommonDelgate? FuelDelegate { get => fuelDelegate; set => fuelDelegate = value; }
    public GameManager.CommonDelgate? StorageAmountDelegate { get => storageAmountDelegate; set => storageAmountDelegate = value; }
    public GameManager.CommonDelgate? HornDelegate { get => horndelagete; set => horndelagete = value; }
    public GameManager.boolReturnDelatage? TaskCheckDelegate { get => taskCheckDelegate; set => taskCheckDelegate = value; }

    protected override void Awake()
    {
        controller = GetComponent<IVehicleInput>();
        horndelagete = PlayHorn;
    }

    void PlayHorn() => HornSound?.Invoke();

    /// <summary>Raises or lowers the hitched cultivator.</summary>
    public void LiftingCultivator()
    {
        isLift = !isLift;
        LiftChanged?.Invoke(isLift);
    }
}
