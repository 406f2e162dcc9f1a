using Furrow.Engine;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The tractor's machine side: the seven hooks hitched implements, the fuel system and the auto-drive
/// bind, the horn, and the three-point lift that raises a mounted implement out of work.
/// </summary>
public class TractorController : Behaviour, IMachineActions
{
    /// <summary>Animator flag: the three-point lift is up.</summary>
    public const string LiftFlag = "LiftUp";

    /// <summary>The horn's sound.</summary>
    public AudioSource? Horn;
    /// <summary>The vehicle's animation state machine (the lift), taken from the same object at set-up.</summary>
    [NonSerialized] public Animator? animController;
    [NonSerialized] public IVehicleInput? controller;

    [NonSerialized] public GameManager.CommonDelegate? detaching;
    [NonSerialized] public GameManager.CommonDelegate? aIDelegate;
    [NonSerialized] public GameManager.CommonDelegate? seedChangerDelegate;
    [NonSerialized] public GameManager.CommonDelegate? hornDelegate;
    [NonSerialized] public GameManager.CommonDelegate? fuelDelegate;
    [NonSerialized] public GameManager.CommonDelegate? storageAmountDelegate;
    [NonSerialized] public GameManager.BoolReturnDelegate? taskCheckDelegate;

    /// <summary>The lift is up.</summary>
    public bool isLift;

    public GameManager.CommonDelegate? Detaching { get => detaching; set => detaching = value; }
    public GameManager.CommonDelegate? AIDelegate { get => aIDelegate; set => aIDelegate = value; }
    public GameManager.CommonDelegate? SeedChangerDelegate { get => seedChangerDelegate; set => seedChangerDelegate = value; }
    public GameManager.CommonDelegate? FuelDelegate { get => fuelDelegate; set => fuelDelegate = value; }
    public GameManager.CommonDelegate? StorageAmountDelegate { get => storageAmountDelegate; set => storageAmountDelegate = value; }
    public GameManager.CommonDelegate? HornDelegate { get => hornDelegate; set => hornDelegate = value; }
    public GameManager.BoolReturnDelegate? TaskCheckDelegate { get => taskCheckDelegate; set => taskCheckDelegate = value; }

    protected override void Awake()
    {
        animController = GetComponent<Animator>();
        controller = GetComponent<IVehicleInput>();
        hornDelegate = PlayHorn;
    }

    void PlayHorn()
    {
        if (Horn != null) Horn.Play();
    }

    /// <summary>The rigidly mounted implement on the tractor's attachment node, or null.</summary>
    public FixedAttach? MountedImplement
    {
        get
        {
            var point = GetComponent<AttachmentPoint>();
            var node = point != null ? point.attachmentPoint : null;
            if (node == null) return null;
            foreach (var child in node.Children)
            {
                var implement = child.SceneObject.GetComponent<FixedAttach>();
                if (implement != null && implement.IsMounted) return implement;
            }
            return null;
        }
    }

    /// <summary>Raises the mounted implement out of the ground, or lowers it back into work.</summary>
    public void LiftingCultivator()
    {
        isLift = !isLift;
        if (animController != null) animController.SetBool(LiftFlag, isLift);
    }

    /// <summary>Puts the lift down at once: an implement is lowered to the ground before it is unhitched.</summary>
    public void LowerAtOnce()
    {
        isLift = false;
        if (animController == null) return;
        animController.SetBool(LiftFlag, false);
        foreach (var motion in animController.Motions)
        {
            if (motion is not ShiftWhile lift || lift.Parameter != LiftFlag || lift.Target == null) continue;
            lift.Amount = 0f;
            lift.Target.LocalPosition = lift.Rest;
        }
    }
}
