using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

/// <summary>
/// The gameplay panel's tool bar: WORK, DETACH, SEED, AUTO, HORN and LIFT each shown exactly while
/// the vehicle in play has the hook (or, for LIFT, the mounted implement) it works through, and what
/// each press does; VIEW steps the follow camera.
/// </summary>
public sealed class ToolBar
{
    readonly GameManager gm;

    public ToolBar(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    ActiveHooks Hooks => gm.Hooks;

    /// <summary>Re-reads the hooks and shows WORK, SEED, AUTO, HORN and LIFT for them.</summary>
    public void RefreshTask()
    {
        Hooks.ReadFrom(gm.ActivePlayer);
        PanelFlow.Show(gm.taskButton, Hooks.Task is not null);
        PanelFlow.Show(gm.seedButton, Hooks.SeedChange is not null);
        PanelFlow.Show(gm.autoDriveButton, Hooks.AutoDrive is not null);
        PanelFlow.Show(gm.hornButton, Hooks.Horn is not null);
        var tractor = ActiveTractor();
        PanelFlow.Show(gm.liftButton, tractor != null && tractor.MountedImplement != null);
    }

    /// <summary>Re-reads the hooks and shows AUTO while an auto-drive hook is bound, captioned STOP while it drives.</summary>
    public void RefreshAutoDrive()
    {
        Hooks.ReadFrom(gm.ActivePlayer);
        var button = gm.autoDriveButton;
        PanelFlow.Show(button, Hooks.AutoDrive is not null);
        if (!SceneLookup.Alive(button)) return;
        var caption = button!.Transform.Find("Caption");
        var label = caption != null ? caption.SceneObject.GetComponent<Label>() : null;
        if (label != null) label.Text = SceneLookup.Alive(gm.ActivePlayer) && gm.ActivePlayer!.IsAIActive ? "STOP" : "AUTO";
    }

    /// <summary>Re-reads the hooks and shows DETACH exactly while a detach hook is bound.</summary>
    public void RefreshDetach()
    {
        Hooks.ReadFrom(gm.ActivePlayer);
        PanelFlow.Show(gm.DetachingButton, Hooks.Detach is not null);
    }

    /// <summary>AUTO: starts the auto-drive, or stops it while it drives.</summary>
    public void AutoDrive()
    {
        Hooks.AutoDrive?.Invoke();
        gm.PlayClick();
    }

    /// <summary>SEED: the hitched seeder selects its next seed kind.</summary>
    public void ChangeSeed()
    {
        Hooks.SeedChange?.Invoke();
        gm.PlayClick();
    }

    /// <summary>DETACH: unhitches through the tractor's own hook, when it has one.</summary>
    public void Detach()
    {
        var tractor = ActiveTractor();
        if (tractor != null && tractor.detaching is not null) tractor.detaching();
        gm.PlayClick();
    }

    /// <summary>WORK: switches the implement's work on or off.</summary>
    public void StartStopMachine()
    {
        Hooks.ToggleTask();
        gm.PlayClick();
    }

    /// <summary>An implement's hitch entered a field: it starts working by itself unless already on.</summary>
    public void FieldEntered()
    {
        if (!Hooks.IsWorking) StartStopMachine();
    }

    /// <summary>HORN: sounds the vehicle's horn.</summary>
    public void SoundHorn() => Hooks.Horn?.Invoke();

    /// <summary>LIFT: raises the mounted implement out of work, or lowers it back.</summary>
    public void LiftImplement()
    {
        var tractor = ActiveTractor();
        if (tractor != null) tractor.LiftingCultivator();
        gm.PlayClick();
    }

    /// <summary>VIEW: the follow camera's next view.</summary>
    public void NextCameraView()
    {
        if (SceneLookup.Alive(gm.vehicleCamera)) gm.vehicleCamera!.NextView();
        gm.PlayClick();
    }

    TractorController? ActiveTractor()
    {
        if (!SceneLookup.Alive(gm.ActivePlayer)) return null;
        var tractor = gm.ActivePlayer!.GameObject.GetComponent<TractorController>();
        return tractor != null ? tractor : null;
    }
}
