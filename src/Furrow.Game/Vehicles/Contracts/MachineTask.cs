using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>Reaching a definite work state with the toggle-only task hook.</summary>
public static class MachineTask
{
    /// <summary>Toggles until the machine is in <paramref name="working"/> state (at most twice). False when the hook is empty.</summary>
    public static bool Ensure(GameManager.BoolReturnDelegate? task, bool working)
    {
        if (task is null) return false;
        if (task() == working) return true;
        return task() == working;
    }
}
