using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

// The vehicle's action hooks on the detach, task and control-layout buttons.
public partial class GameManager
{
    /// <summary>Copies the active vehicle's hooks into this manager.</summary>
    public void CheckDelegateValues()
    {
        Actions = Alive(ActivePlayer) ? ActivePlayer!.GameObject.GetComponent<IMachineActions>() : null;
        var a = Actions;
        if (!Alive(a))
        {
            AIControllerDelegate = null;
            AttachmentDelegate = null;
            fuelDelegate = null;
            hornDelegate = null;
            taskCheckDelegate = null;
            isTask = false;
            seedChangerDelegate = null;
            storageAmountDelegate = null;
            return;
        }
        AIControllerDelegate = a!.AIDelegate;
        AttachmentDelegate = a.Detaching;
        fuelDelegate = a.FuelDelegate;
        hornDelegate = a.HornDelegate;
        // A machine hitched or unhitched starts idle: the work state belongs to the machine it was kept for.
        if (!Equals(taskCheckDelegate, a.TaskCheckDelegate)) isTask = false;
        taskCheckDelegate = a.TaskCheckDelegate;
        seedChangerDelegate = a.SeedChangerDelegate;
        storageAmountDelegate = a.StorageAmountDelegate;
    }

    /// <summary>The seed button on the tool bar; shown while a seed-change hook is bound (a hitched seeder).</summary>
    [NonSerialized] public SceneObject? seedButton;

    /// <summary>Re-reads the hooks and shows the task button exactly while a task hook is bound, the seed button while a seed-change hook is.</summary>
    public void checkTaskStatus()
    {
        CheckDelegateValues();
        Show(taskButton, taskCheckDelegate is not null);
        Show(seedButton, seedChangerDelegate is not null);
        Show(autoDriveButton, AIControllerDelegate is not null);
        ShowHornAndLift();
    }

    /// <summary>The auto-drive button on the tool bar; shown while an auto-drive hook is bound (a harvester offered a ripe field).</summary>
    [NonSerialized] public SceneObject? autoDriveButton;

    /// <summary>Re-reads the hooks after the auto-drive hook changed and shows the auto-drive button while it is bound.</summary>
    public void checkAutoDriveStatus()
    {
        CheckDelegateValues();
        Show(autoDriveButton, AIControllerDelegate is not null);
        if (Alive(autoDriveButton))
        {
            var caption = autoDriveButton!.Transform.Find("Caption");
            var label = caption != null ? caption!.SceneObject.GetComponent<Furrow.Engine.UI.Label>() : null;
            if (label != null) label.Text = Alive(ActivePlayer) && ActivePlayer!.IsAIActive ? "STOP" : "AUTO";
        }
    }

    /// <summary>The auto-drive button: starts the auto-drive, or stops it while it drives.</summary>
    public void AutoDrive()
    {
        if (AIControllerDelegate is not null) AIControllerDelegate();
        PlayClick();
    }

    /// <summary>The seed button: the hitched seeder selects its next seed kind.</summary>
    public void ChangeSeed()
    {
        if (seedChangerDelegate is not null) seedChangerDelegate();
        PlayClick();
    }

    /// <summary>Re-reads the hooks and shows the detach button exactly while a detach hook is bound.</summary>
    public void checkDetachingStatus()
    {
        CheckDelegateValues();
        Show(DetachingButton, AttachmentDelegate is not null);
    }

    /// <summary>The detach button: unhitches through the tractor's own hook, when it has one.</summary>
    public void AttachmentMachine()
    {
        if (Alive(ActivePlayer))
        {
            var tractor = ActivePlayer!.GameObject.GetComponent<TractorController>();
            if (tractor != null && tractor.detaching is not null) tractor.detaching();
        }
        PlayClick();
    }

    /// <summary>The task button: switches the implement's work on or off.</summary>
    public void StartStopMachine()
    {
        if (taskCheckDelegate is not null)
        {
            isTask = !isTask;
            taskCheckDelegate();
        }
        PlayClick();
    }

    /// <summary>An implement's hitch entered a field: it starts working by itself unless already on.</summary>
    public void FieldTriggered()
    {
        if (!isTask) StartStopMachine();
    }

    /// <summary>The camera button: the follow camera's next view.</summary>
    public void NextCameraView()
    {
        if (Alive(vehicleCamera)) vehicleCamera!.NextView();
        PlayClick();
    }

    /// <summary>Shows the next on-screen control layout, wrapping after the last.</summary>
    public void SwitchControl()
    {
        if (Controls.Length == 0) return;
        Show(Controls[switchControlCounter], false);
        switchControlCounter = (switchControlCounter + 1) % Controls.Length;
        Show(Controls[switchControlCounter], true);
        PlayClick();
    }
}
