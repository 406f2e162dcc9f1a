namespace Furrow.Game.Flow;

// Choosing the on-screen control layout by its place in the list (the pause panel's drop-down).
public partial class GameManager
{
    /// <summary>Shows control layout <paramref name="index"/> of <see cref="Controls"/> and hides the one shown now; other indices are ignored.</summary>
    public void SelectControl(int index)
    {
        if (index < 0 || index >= Controls.Length) return;
        if (index != switchControlCounter)
        {
            if (switchControlCounter >= 0 && switchControlCounter < Controls.Length) Show(Controls[switchControlCounter], false);
            switchControlCounter = index;
        }
        Show(Controls[index], true);
        PlayClick();
    }
}
