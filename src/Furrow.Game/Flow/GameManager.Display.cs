using Furrow.Engine.UI;

namespace Furrow.Game.Flow;

// The cash label and the progress bar (LevelHud).
public partial class GameManager
{
    /// <summary>The progress bar's fill image, looked up on its first child when first asked for.</summary>
    public Image? barhandle => Hud.BarFill;

    /// <summary>Fills the progress bar to <paramref name="amount"/>, clamped to 0..1.</summary>
    public void UpdateProgressbar(float amount) => Hud.ShowProgress(amount);

    /// <summary>Shows the stored cash as a plain whole number.</summary>
    public void UpdateCash() => Hud.ShowCash();
}
