using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// The combine's machine side and its <see cref="IMachineActions"/>: the task button starts and stops
/// cutting (header and reel turn, brushes paint the ground harvested); while cutting and moving
/// forwards the header harvests every ripe tile it meets and the grain tank fills, and once the tank
/// is at capacity the harvester counts as full and swings out its unloading pipe. Driving into a
/// field with ripe tiles offers the auto-drive.
/// </summary>
public class HarvesterController : Behaviour, IMachineActions, IRunReportSource
{
    /// <summary>Animator flag: cutting is on (header and reel run).</summary>
    public const string StartFlag = "IsStart";
    /// <summary>Animator flag: the unloading pipe is out.</summary>
    public const string DropFlag = "IsDrop";
    /// <summary>Object name of a trolley's contact volume, which the unloading side waits for.</summary>
    public const string TrolleyName = "Trailler";
    /// <summary>Tag of a field's volume.</summary>
    public const string FieldTag = "FieldTag";

    public AudioSource? Horn;
    [NonSerialized] public Animator? anim;
    public bool isClutivating;
    [NonSerialized] public IVehicleInput? _Controller;

    [NonSerialized] public GameManager.CommonDelgate? deattaching;
    [NonSerialized] public GameManager.CommonDelgate? aIDelegate;
    [NonSerialized] public GameManager.CommonDelgate? seedChangerDelegate;
    [NonSerialized] public GameManager.CommonDelgate? horndelagete;
    [NonSerialized] public GameManager.CommonDelgate? fuelDelegate;
    [NonSerialized] public GameManager.CommonDelgate? storageAmountDelegate;
    [NonSerialized] public GameManager.boolReturnDelatage? taskCheckDelegate;

    /// <summary>Grain tank capacity.</summary>
    public float MaxUnitStorage = 500f;
    /// <summary>Grain in the tank.</summary>
    public float AmountStorage;
    /// <summary>Grain one harvested tile puts in the tank.</summary>
    public float UnitsPerTile = 2f;
    /// <summary>The tank is full: the pipe is out and the auto-drive no longer starts.</summary>
    public bool isFilled;

    public SceneObject? skider;
    public SceneObject? skider2;

    public GameManager.CommonDelgate? Deattaching { get => deattaching; set => deattaching = value; }
    public GameManager.CommonDelgate? AIDelegate { get => aIDelegate; set => aIDelegate = value; }
    public GameManager.CommonDelgate? SeedChangerDelegate { get => seedChangerDelegate; set => seedChangerDelegate = value; }
    public GameManager.CommonDelgate? FuelDelegate { get => fuelDelegate; set => fuelDelegate = value; }
    public GameManager.CommonDelgate? StorageAmountDelegate { get => storageAmountDelegate; set => storageAmountDelegate = value; }
    public GameManager.CommonDelgate? HornDelegate { get => horndelagete; set => horndelagete = value; }
    public GameManager.boolReturnDelatage? TaskCheckDelegate { get => taskCheckDelegate; set => taskCheckDelegate = value; }

    /// <summary>The tank's fill, 0..1.</summary>
    public float StorageFraction => MaxUnitStorage > 0f ? Mathx.Clamp01(AmountStorage / MaxUnitStorage) : 1f;

    protected override void Awake()
    {
        taskCheckDelegate = MachineTask;
        storageAmountDelegate = showStorage;
        horndelagete = PlayHorn;
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        _Controller = GetComponent<IVehicleInput>();
        ImplementWork.SetActive(skider, isClutivating);
        ImplementWork.SetActive(skider2, isClutivating);
    }

    void PlayHorn()
    {
        if (Horn != null) Horn.Play();
    }

    /// <summary>The task hook: starts or stops cutting and returns the new state.</summary>
    public bool MachineTask()
    {
        isClutivating = !isClutivating;
        if (anim != null) anim.SetBool(StartFlag, isClutivating);
        ImplementWork.SetActive(skider, isClutivating);
        ImplementWork.SetActive(skider2, isClutivating);
        return isClutivating;
    }

    /// <summary>The run report shows whether it cuts, its tank, whether the auto-drive has been offered and whether it drives.</summary>
    public void FillRunReport(RunReport report) => report.Harvesters.Add(new RunReportHarvester
    {
        Vehicle = SceneObject.Name,
        Cutting = isClutivating,
        Amount = AmountStorage,
        Capacity = MaxUnitStorage,
        Full = isFilled,
        AutoDriveOffered = aIDelegate != null,
        AutoDriving = VehicleInputs.Exists(_Controller) && _Controller!.IsAIActive,
    });

    /// <summary>The storage hook: shows the tank's fill in the note panel.</summary>
    public void showStorage()
    {
        Notification.Note($"Grain tank: {AmountStorage:0} / {MaxUnitStorage:0}" + (isFilled ? " <color=red>FULL</color>" : ""));
    }

    /// <summary>
    /// Relayed from the header's volume: cutting and moving forwards, a ripe tile is harvested into
    /// the tank; once the tank is at capacity the harvester counts as full.
    /// </summary>
    public void Receiver(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(MainTile.PatchTag) || !isClutivating) return;
        if (!VehicleInputs.Exists(_Controller) || !(_Controller!.speed > 0f)) return;
        var tile = other.SceneObject.GetComponent<MainTile>();
        if (tile == null) return;
        bool ripe = tile.isRiped;
        tile.Harvesting();
        if (ripe && !tile.isRiped && UnitsPerTile > 0f)
            AmountStorage = MathF.Min(MaxUnitStorage, AmountStorage + UnitsPerTile);
        if (MaxUnitStorage <= AmountStorage)
        {
            isFilled = true;
            ControlActivity();
        }
    }

    /// <summary>Relayed when something leaves the header's volume; nothing to do.</summary>
    public void ReceiverExit(Collider other)
    {
    }

    /// <summary>A trolley drew up alongside: the unloading pipe swings out.</summary>
    public void ReceiverEnterSide(Collider other)
    {
        if (other != null && other.SceneObject.Name == TrolleyName && anim != null) anim.SetBool(DropFlag, true);
    }

    /// <summary>The trolley left the side: the pipe swings back.</summary>
    public void ReceiverExitSide(Collider other)
    {
        if (other != null && other.SceneObject.Name == TrolleyName && anim != null) anim.SetBool(DropFlag, false);
    }

    /// <summary>The unloading pipe shows the tank state: out while full.</summary>
    public void ControlActivity()
    {
        if (anim != null) anim.SetBool(DropFlag, isFilled);
    }

    // Field volumes reach the harvester's own body; tiles and everything else are passed over.
    protected override void OnTriggerEnter(Collider other) => OfferAutoDrive(other);

    /// <summary>
    /// Entering a field that has ripe tiles while nobody else drives: the auto-drive on this vehicle
    /// is given the field, and the auto-drive hook is bound to start it.
    /// </summary>
    public void OfferAutoDrive(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(FieldTag)) return;
        var field = other.SceneObject.GetComponentInParent<CreateField>();
        if (field == null || !field.Checkingforhorvestor()) return;
        if (VehicleInputs.Exists(_Controller) && _Controller!.IsAIActive) return;
        var autoDrive = GetComponent<IFieldAutoDrive>();
        if (autoDrive is null || autoDrive is EngineObject gone && EngineObject.IsGone(gone)) return;
        autoDrive.MeshTransfrom = other.Transform;
        aIDelegate = autoDrive.StartAI;
        var gm = GameManager.instance;
        if (gm != null) gm.checkAutoDriveStatus();
    }
}
