using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Controls;

/// <summary>The pause panel's control-layout list: shows the layout in use each time the panel opens, and picks one.</summary>
public sealed class ControlLayoutChoice : Behaviour
{
    /// <summary>The list's entries, in the order of the game manager's control layouts.</summary>
    public static readonly string[] Layouts = { "BUTTONS", "LEVERS", "WHEEL" };

    public CustomDropdown? dropdown;
    public GameManager? gm;

    protected override void OnEnable()
    {
        if (dropdown != null && gm != null) dropdown.SetValueWithoutNotify(gm.switchControlCounter);
    }

    /// <summary>The list's choice: that layout goes on screen.</summary>
    public void Choose(int index)
    {
        if (gm != null) gm.SelectControl(index);
    }
}
