using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

// The vehicle's action hooks (ActiveHooks) on the tool bar (ToolBar), and the control layouts (ControlLayouts).
public partial class GameManager
{
    /// <summary>The seed button on the tool bar; shown while a seed-change hook is bound (a hitched seeder).</summary>
    [NonSerialized] public SceneObject? seedButton;

    /// <summary>The auto-drive button on the tool bar; shown while an auto-drive hook is bound (a harvester offered a ripe field).</summary>
    [NonSerialized] public SceneObject? autoDriveButton;

    /// <summary>The horn button on the tool bar; shown while the vehicle has a horn hook.</summary>
    [NonSerialized] public SceneObject? hornButton;

    /// <summary>The lift button on the tool bar; shown while a tractor carries a rigidly mounted implement.</summary>
    [NonSerialized] public SceneObject? liftButton;

    public IMachineActions? Actions => Hooks.Actions;
    public CommonDelegate? AIControllerDelegate => Hooks.AutoDrive;
    public CommonDelegate? AttachmentDelegate => Hooks.Detach;
    public CommonDelegate? fuelDelegate => Hooks.Fuel;
    public CommonDelegate? hornDelegate => Hooks.Horn;
    public CommonDelegate? seedChangerDelegate => Hooks.SeedChange;
    public CommonDelegate? storageAmountDelegate => Hooks.StorageAmount;
    public BoolReturnDelegate? taskCheckDelegate => Hooks.Task;

    /// <summary>Whether the task button last switched the machine's work on.</summary>
    public bool isTask => Hooks.IsWorking;

    /// <summary>The place of the control layout shown now.</summary>
    public int switchControlCounter => Layouts.Shown;

    /// <summary>Copies the active vehicle's hooks.</summary>
    public void CheckDelegateValues() => Hooks.ReadFrom(ActivePlayer);

    public void CheckTaskStatus() => Tools.RefreshTask();
    public void CheckAutoDriveStatus() => Tools.RefreshAutoDrive();
    public void CheckDetachingStatus() => Tools.RefreshDetach();

    public void AutoDrive() => Tools.AutoDrive();
    public void ChangeSeed() => Tools.ChangeSeed();
    public void AttachmentMachine() => Tools.Detach();
    public void StartStopMachine() => Tools.StartStopMachine();
    public void SoundHorn() => Tools.SoundHorn();
    public void LiftImplement() => Tools.LiftImplement();
    public void NextCameraView() => Tools.NextCameraView();

    /// <summary>An implement's hitch entered a field: it starts working by itself unless already on.</summary>
    public void FieldTriggered() => Tools.FieldEntered();

    /// <summary>Shows the next on-screen control layout, wrapping after the last.</summary>
    public void SwitchControl() => Layouts.Next();

    /// <summary>Shows control layout <paramref name="index"/> of <see cref="Controls"/>; other indices are ignored.</summary>
    public void SelectControl(int index) => Layouts.Select(index);
}
