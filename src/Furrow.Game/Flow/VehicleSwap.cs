using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

/// <summary>
/// Changing seats in a level with two drivable machines (a goal step that puts out a combine beside
/// the player's tractor): the SWAP button ("SwapVehicleButton", reading SWAP with the vehicle it
/// takes the player to on a line below, "TO THE COMBINE") moves the player into the other vehicle. The vehicle left behind stands with
/// its brakes on and its work switched off (an auto-drive running in it drives on); the one taken
/// gets the pedals, the camera, the guidance arrow, the waypoint detector, the map's player icon and
/// the tool bar's hooks.
/// </summary>
public sealed class VehicleSwap : Behaviour
{
    public const string ButtonName = "SwapVehicleButton";
    /// <summary>The button's word, the one the briefings use.</summary>
    public const string Word = "SWAP";
    /// <summary>The button's second line, naming the vehicle it takes the player to.</summary>
    public const string TargetCaptionName = "SwapTarget";

    public SceneObject? button;
    /// <summary>The line naming the other vehicle.</summary>
    public Label? caption;

    /// <summary>"TO THE COMBINE" or "TO THE TRACTOR".</summary>
    public static string TargetCaption(bool combine) => combine ? "TO THE COMBINE" : "TO THE TRACTOR";

    [NonSerialized] SceneObject? other;
    [NonSerialized] IVehicleInput? otherInput;
    [NonSerialized] SceneObject? seenExtra;
    [NonSerialized] SceneObject? captionFor;

    /// <summary>The scene's swap, or null.</summary>
    public static VehicleSwap? Current { get; private set; }

    protected override void Awake() => Current = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>The vehicle the player is not in, or null when the level has only one.</summary>
    public SceneObject? Other => other != null ? other : null;

    /// <summary>There is another vehicle to swap into.</summary>
    public bool CanSwap => other != null && GameManager.instance is { } gm && gm.Player != null && !gm.isLevelComplete;

    protected override void FixedUpdate()
    {
        Track();
        Park();
    }

    protected override void Update()
    {
        Track();
        bool show = CanSwap;
        if (button != null && button.ActiveSelf != show) button.SetActive(show);
        // The caption names the other vehicle: looked up when that vehicle changes, not every frame.
        if (show && caption != null && !ReferenceEquals(other, captionFor))
        {
            captionFor = other;
            caption.Text = TargetCaption(other!.GetComponent<HarvesterController>() != null);
        }
    }

    /// <summary>A drivable machine put out by a goal step becomes the other vehicle, parked until the player takes it.</summary>
    void Track()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        var extra = gm.extraVehicle;
        if (ReferenceEquals(extra, seenExtra)) return;
        seenExtra = extra;
        if (extra == null || extra == gm.Player) return;
        var input = extra.GetComponent<IVehicleInput>();
        if (input == null) return;
        other = extra;
        otherInput = input;
        SetDriven(extra, input, false);
    }

    /// <summary>The vehicle left behind holds its brakes, unless the auto-drive drives it.</summary>
    void Park()
    {
        if (other == null || otherInput == null || otherInput.IsAIActive) return;
        otherInput.ThrottleInput = 0f;
        otherInput.SteerInput = 0f;
        otherInput.BrakeInput = 1f;
        otherInput.HandbrakeInput = 1f;
    }

    static void SetDriven(SceneObject vehicle, IVehicleInput input, bool driven)
    {
        var axes = vehicle.GetComponent<VehicleAxisInput>();
        if (axes != null) axes.Enabled = driven;
        if (!driven && !input.IsAIActive)
        {
            input.ThrottleInput = 0f;
            input.SteerInput = 0f;
            input.BrakeInput = 1f;
            input.HandbrakeInput = 1f;
        }
        else if (driven)
        {
            input.BrakeInput = 0f;
            input.HandbrakeInput = 0f;
        }
    }

    /// <summary>SWAP: the player gets out of this vehicle and into the other one.</summary>
    public void Swap()
    {
        var gm = GameManager.instance;
        if (gm == null || !CanSwap) return;
        var from = gm.Player!;
        var fromInput = gm.ActivePlayer;
        var to = other!;
        var toInput = otherInput!;

        // The machine left behind stops working, unless the auto-drive works it.
        if (gm.isTask && !(fromInput != null && fromInput.IsAIActive)) gm.StartStopMachine();
        if (fromInput != null) SetDriven(from, fromInput, false);
        SetDriven(to, toInput, true);
        other = from;
        otherInput = fromInput;

        gm.Player = to;
        gm.ActivePlayer = toInput;
        if (gm.vehicleCamera is EngineObject cam ? !EngineObject.IsGone(cam) : gm.vehicleCamera != null) gm.vehicleCamera!.ChangeTarget(to);
        MoveGuidance(from, to);
        gm.CheckTaskStatus();
        gm.CheckDetachingStatus();
        gm.CheckAutoDriveStatus();
        // The tool bar's WORK state follows the machine taken: a combine still cutting (its auto-drive) is working.
        var h = to.GetComponent<HarvesterController>();
        if (h != null) gm.Hooks.SetWorking(h.isCultivating);
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    /// <summary>The player's guidance goes with the player: the arrow over the cab, the waypoint detector, the map's player icon.</summary>
    static void MoveGuidance(SceneObject from, SceneObject to)
    {
        var arrow = from.GetComponentInChildren<GuidanceArrow>(includeInactive: true);
        if (arrow != null && to.GetComponentInChildren<GuidanceArrow>(includeInactive: true) == null)
        {
            var node = arrow.SceneObject.Transform;
            var local = node.LocalPosition;
            node.SetParent(to.Transform, keepWorld: false);
            node.LocalPosition = local;
        }
        var detector = from.GetComponent<CheckpointDetector>();
        if (detector != null) Destroy(detector);
        if (to.GetComponent<CheckpointDetector>() == null) to.AddComponent<CheckpointDetector>();
        var fromItem = from.GetComponent<MiniMapItem>();
        if (fromItem != null) fromItem.isPlayer = false;
        var toItem = to.GetComponent<MiniMapItem>();
        if (toItem == null) toItem = to.AddComponent<MiniMapItem>();
        toItem.isPlayer = true;
    }
}
