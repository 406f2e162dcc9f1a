using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

/// <summary>
/// The action hooks of the vehicle in play, copied from its <see cref="IMachineActions"/> each time
/// they change (a hitch, an unhitch, a field offering auto-drive), and whether its task is on.
/// </summary>
public sealed class ActiveHooks
{
    public IMachineActions? Actions { get; private set; }
    public GameManager.CommonDelegate? AutoDrive { get; private set; }
    public GameManager.CommonDelegate? Detach { get; private set; }
    public GameManager.CommonDelegate? Fuel { get; private set; }
    public GameManager.CommonDelegate? Horn { get; private set; }
    public GameManager.CommonDelegate? SeedChange { get; private set; }
    public GameManager.CommonDelegate? StorageAmount { get; private set; }
    public GameManager.BoolReturnDelegate? Task { get; private set; }

    /// <summary>Whether the task button last switched the machine's work on.</summary>
    public bool IsWorking { get; private set; }

    /// <summary>Copies the hooks of <paramref name="vehicle"/>; all empty when it is gone or has none.</summary>
    public void ReadFrom(IVehicleInput? vehicle)
    {
        Actions = SceneLookup.Alive(vehicle) ? vehicle!.GameObject.GetComponent<IMachineActions>() : null;
        var a = Actions;
        if (!SceneLookup.Alive(a))
        {
            AutoDrive = null;
            Detach = null;
            Fuel = null;
            Horn = null;
            Task = null;
            IsWorking = false;
            SeedChange = null;
            StorageAmount = null;
            return;
        }
        AutoDrive = a!.AIDelegate;
        Detach = a.Detaching;
        Fuel = a.FuelDelegate;
        Horn = a.HornDelegate;
        // A machine hitched or unhitched starts idle: the work state belongs to the machine it was kept for.
        if (!Equals(Task, a.TaskCheckDelegate)) IsWorking = false;
        Task = a.TaskCheckDelegate;
        SeedChange = a.SeedChangerDelegate;
        StorageAmount = a.StorageAmountDelegate;
    }

    /// <summary>Takes the work state from the machine itself (a combine taken over while its auto-drive cuts).</summary>
    public void SetWorking(bool working) => IsWorking = working && Task is not null;

    /// <summary>Switches the machine's work on or off through its task hook, when one is bound.</summary>
    public void ToggleTask()
    {
        if (Task is null) return;
        IsWorking = !IsWorking;
        Task();
    }
}
