using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// The alternative on-screen control layouts (buttons, handles, wheel), exactly one shown: CONTROLS
/// steps to the next, wrapping after the last, and the pause panel's list picks one by its place.
/// </summary>
public sealed class ControlLayouts
{
    readonly GameManager gm;

    public ControlLayouts(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    /// <summary>The place of the layout shown now in the manager's <see cref="GameManager.Controls"/>.</summary>
    public int Shown { get; private set; }

    SceneObject?[] Layouts => gm.Controls;

    /// <summary>Shows the next layout, wrapping after the last.</summary>
    public void Next()
    {
        var layouts = Layouts;
        if (layouts.Length == 0) return;
        PanelFlow.Show(layouts[Shown], false);
        Shown = (Shown + 1) % layouts.Length;
        PanelFlow.Show(layouts[Shown], true);
        gm.PlayClick();
    }

    /// <summary>Shows layout <paramref name="index"/> and hides the one shown now; other indices are ignored.</summary>
    public void Select(int index)
    {
        var layouts = Layouts;
        if (index < 0 || index >= layouts.Length) return;
        if (index != Shown)
        {
            if (Shown >= 0 && Shown < layouts.Length) PanelFlow.Show(layouts[Shown], false);
            Shown = index;
        }
        PanelFlow.Show(layouts[index], true);
        gm.PlayClick();
    }
}
