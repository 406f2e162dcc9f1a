/*
 * Checks that MachineTask.Ensure brings a machine to a wanted state through a hook that can only
 * toggle and report the state after the toggle. Ensure is handed nothing else to read the state
 * from, so a machine already in the wanted state costs two presses, away and back, while one in
 * the other state costs a single press.
 */
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Contracts;

public class MachineTaskTests
{
    /// <summary>A machine whose task hook toggles its work, counting the presses.</summary>
    sealed class Machine
    {
        public bool Working;
        public int Presses;
        public bool Toggle()
        {
            Presses++;
            Working = !Working;
            return Working;
        }
    }

    [Theory]
    [InlineData(false, true, 1)]
    [InlineData(true, true, 2)]
    [InlineData(true, false, 1)]
    [InlineData(false, false, 2)]
    public void Ensure_reaches_the_wanted_state_with_the_toggle_only_hook(bool startsWorking, bool wanted, int presses)
    {
        var m = new Machine { Working = startsWorking };
        Assert.True(MachineTask.Ensure(m.Toggle, wanted));
        Assert.Equal(wanted, m.Working);
        Assert.Equal(presses, m.Presses);
    }

    [Fact]
    public void Invoking_the_task_hook_twice_returns_true_then_false()
    {
        var m = new Machine();
        GameManager.BoolReturnDelegate hook = m.Toggle;
        Assert.True(hook());
        Assert.False(hook());
        Assert.False(m.Working);
    }

    /// <summary>
    /// With no hook there is nothing to press, so the answer must be false rather than an
    /// exception.
    /// </summary>
    [Fact]
    public void An_empty_hook_reaches_nothing()
        => Assert.False(MachineTask.Ensure(null, working: true));
}
