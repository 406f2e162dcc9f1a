using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// The combine's machine side, on top of the shared hooks and horn (<see cref="MachineHooks"/>):
/// the task button starts and stops cutting (header and reel turn, brushes paint the ground
/// harvested); while cutting and moving forwards the header harvests every ripe tile it meets and
/// the grain tank fills. Once the tank is at capacity the harvester counts as full: it swings out
/// its unloading pipe, cuts no more, stops its auto-drive and tells the player. A grain trolley
/// drawn up alongside (its "Trailler" volume in the unloading side) takes the grain at
/// <see cref="UnloadRate"/> while the pipe's stream runs. Driving into a field with ripe tiles
/// offers the auto-drive.
/// </summary>
public class HarvesterController : MachineHooks, IRunReportSource
{
    /// <summary>Animator flag: cutting is on (header and reel run).</summary>
    public const string StartFlag = "IsStart";
    /// <summary>Animator flag: the unloading pipe is out.</summary>
    public const string DropFlag = "IsDrop";
    /// <summary>Animator flag: grain runs down the pipe.</summary>
    public const string FlowFlag = "IsFlowing";
    public const string FullMessage = "Grain tank full! Draw a grain trolley up alongside the pipe to unload.";
    /// <summary>Object name of a trolley's contact volume, which the unloading side waits for.</summary>
    public const string TrolleyName = "Trailler";
    /// <summary>Tag of a field's volume.</summary>
    public const string FieldTag = "FieldTag";

    [NonSerialized] public Animator? anim;
    public bool isCultivating;
    [NonSerialized] public IVehicleInput? _Controller;

    /// <summary>Grain tank capacity.</summary>
    public float MaxUnitStorage = 500f;
    /// <summary>Grain in the tank.</summary>
    public float AmountStorage;
    /// <summary>Grain one harvested tile puts in the tank.</summary>
    public float UnitsPerTile = 2f;
    /// <summary>The tank is full: the pipe is out, the header cuts no more and the auto-drive no longer starts.</summary>
    public bool isFilled;
    /// <summary>The crop in the tank (Null while empty).</summary>
    public ProductNames TankProduct = ProductNames.Null;
    /// <summary>Units a second the pipe moves into a trolley alongside.</summary>
    public float UnloadRate = 60f;
    /// <summary>The trolley standing alongside, while one does.</summary>
    [NonSerialized] public GrainLoad? trolleyAlongside;
    /// <summary>Grain ran down the pipe in the last fixed step.</summary>
    [NonSerialized] public bool isUnloading;
    [NonSerialized] int sideContacts;

    public SceneObject? skider;
    public SceneObject? skider2;

    /// <summary>The tank's fill, 0..1.</summary>
    public float StorageFraction => MaxUnitStorage > 0f ? Mathx.Clamp01(AmountStorage / MaxUnitStorage) : 1f;

    protected override void Awake()
    {
        base.Awake();
        taskCheckDelegate = MachineTask;
        storageAmountDelegate = ShowStorage;
    }

    protected override void Start()
    {
        anim = GetComponent<Animator>();
        _Controller = GetComponent<IVehicleInput>();
        ImplementWork.SetActive(skider, isCultivating);
        ImplementWork.SetActive(skider2, isCultivating);
    }

    /// <summary>The task hook: starts or stops cutting and returns the new state.</summary>
    public bool MachineTask()
    {
        isCultivating = !isCultivating;
        if (anim != null) anim.SetBool(StartFlag, isCultivating);
        ImplementWork.SetActive(skider, isCultivating);
        ImplementWork.SetActive(skider2, isCultivating);
        return isCultivating;
    }

    /// <summary>The run report shows whether it cuts, its tank, whether the auto-drive has been offered and whether it drives.</summary>
    public void FillRunReport(RunReport report) => report.Harvesters.Add(new RunReportHarvester
    {
        Vehicle = SceneObject.Name,
        Cutting = isCultivating,
        Amount = AmountStorage,
        Capacity = MaxUnitStorage,
        Full = isFilled,
        AutoDriveOffered = aIDelegate != null,
        AutoDriving = VehicleInputs.Exists(_Controller) && _Controller!.IsAIActive,
    });

    /// <summary>The storage hook: shows the tank's fill in the note panel.</summary>
    public void ShowStorage()
    {
        Notification.Note($"Grain tank: {AmountStorage:0} / {MaxUnitStorage:0}" + (isFilled ? " <color=red>FULL</color>" : ""));
    }

    /// <summary>
    /// Relayed from the header's volume: cutting and moving forwards, a ripe tile is harvested into
    /// the tank; once the tank is at capacity the harvester counts as full.
    /// </summary>
    public void Receiver(Collider other)
    {
        if (other == null || !other.SceneObject.CompareTag(MainTile.PatchTag) || !isCultivating) return;
        if (!VehicleInputs.Exists(_Controller) || !(_Controller!.Speed > 0f)) return;
        var tile = other.SceneObject.GetComponent<MainTile>();
        if (tile == null) return;
        if (isFilled) return; // a full tank takes no more, so the header leaves the crop standing
        if (MaxUnitStorage <= AmountStorage)
        {
            BecomeFull();
            return;
        }
        bool ripe = tile.isRiped;
        var crop = tile.ProductNames;
        if (ripe && TankProduct != ProductNames.Null && AmountStorage > 0f && crop != TankProduct) return; // one crop per tank
        tile.Harvesting();
        if (ripe && !tile.isRiped && UnitsPerTile > 0f)
        {
            AmountStorage = MathF.Min(MaxUnitStorage, AmountStorage + UnitsPerTile);
            TankProduct = crop;
        }
        if (MaxUnitStorage <= AmountStorage) BecomeFull();
    }

    /// <summary>The tank reached capacity: the pipe swings out, the auto-drive hands back and the player is told.</summary>
    void BecomeFull()
    {
        if (isFilled) return;
        isFilled = true;
        ControlActivity();
        if (VehicleInputs.Exists(_Controller) && _Controller!.IsAIActive && aIDelegate is not null) aIDelegate();
        Notification.Note(FullMessage);
    }

    /// <summary>
    /// Unloading: while a trolley stands alongside, grain moves from the tank at <see cref="UnloadRate"/>
    /// into it, as long as it has room and holds no other crop. Allocates nothing.
    /// </summary>
    protected override void FixedUpdate()
    {
        bool flowing = false;
        var load = trolleyAlongside;
        if (load != null && AmountStorage > 0f && load.Accepts(TankProduct) && load.Room > 0f)
        {
            float moved = load.Put(TankProduct, MathF.Min(AmountStorage, UnloadRate * Time.FixedDeltaTime));
            if (moved > 0f)
            {
                AmountStorage = MathF.Max(0f, AmountStorage - moved);
                flowing = true;
                if (AmountStorage <= 1e-3f) { AmountStorage = 0f; TankProduct = ProductNames.Null; }
                if (isFilled && AmountStorage < MaxUnitStorage) isFilled = false;
            }
        }
        if (flowing != isUnloading)
        {
            isUnloading = flowing;
            if (anim != null) anim.SetBool(FlowFlag, flowing);
            ControlActivity();
        }
    }

    /// <summary>Relayed when something leaves the header's volume; nothing to do.</summary>
    public void ReceiverExit(Collider other)
    {
    }

    /// <summary>A trolley drew up alongside: the unloading pipe swings out and its grain load is taken note of.</summary>
    public void ReceiverEnterSide(Collider other)
    {
        if (other == null || other.SceneObject.Name != TrolleyName) return;
        sideContacts++;
        var load = other.SceneObject.GetComponentInParent<GrainLoad>();
        if (load != null) trolleyAlongside = load;
        if (anim != null) anim.SetBool(DropFlag, true);
    }

    /// <summary>The trolley left the side: the pipe swings back (unless the tank is full).</summary>
    public void ReceiverExitSide(Collider other)
    {
        if (other == null || other.SceneObject.Name != TrolleyName) return;
        sideContacts = Math.Max(0, sideContacts - 1);
        var load = other.SceneObject.GetComponentInParent<GrainLoad>();
        if (load != null && ReferenceEquals(load, trolleyAlongside)) trolleyAlongside = null;
        if (anim != null) anim.SetBool(DropFlag, isFilled || sideContacts > 0);
    }

    /// <summary>The unloading pipe: out while full, while a trolley stands alongside or while grain runs.</summary>
    public void ControlActivity()
    {
        if (anim != null) anim.SetBool(DropFlag, isFilled || sideContacts > 0 || isUnloading);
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
        if (field == null || !field.HasRipeTiles()) return;
        if (VehicleInputs.Exists(_Controller) && _Controller!.IsAIActive) return;
        var autoDrive = GetComponent<IFieldAutoDrive>();
        if (autoDrive is null || autoDrive is EngineObject gone && EngineObject.IsGone(gone)) return;
        autoDrive.MeshTransform = other.Transform;
        aIDelegate = autoDrive.StartAI;
        var gm = GameManager.instance;
        if (gm != null) gm.CheckAutoDriveStatus();
    }
}
