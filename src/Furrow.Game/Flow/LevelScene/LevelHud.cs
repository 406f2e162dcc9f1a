using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>The gameplay panel's read-outs: the "LEVEL: n" counter, the stored cash and the progress bar.</summary>
public sealed class LevelHud
{
    readonly GameManager gm;
    Image? barFill;

    public LevelHud(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    /// <summary>The progress bar's fill image, looked up on its first child when first asked for.</summary>
    public Image? BarFill
    {
        get
        {
            var bar = gm.progressbar;
            if (barFill == null && bar != null && bar.Transform.ChildCount > 0)
                barFill = bar.Transform.GetChild(0).SceneObject.GetComponent<Image>();
            return barFill;
        }
    }

    /// <summary>Fills the progress bar to <paramref name="amount"/>, clamped to 0..1 (NaN as empty).</summary>
    public void ShowProgress(float amount)
    {
        var bar = BarFill;
        if (bar != null) bar.FillAmount = Mathx.Clamp01(float.IsNaN(amount) ? 0f : amount);
    }

    /// <summary>Shows the stored cash as a plain whole number.</summary>
    public void ShowCash()
    {
        if (gm.TotalCash != null)
            gm.TotalCash.Text = Prefs.GetInt(PrefsKeys.TotalCash).ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes "LEVEL: n" on the counter panel's first child.</summary>
    public void ShowLevelNumber(int levelNumber)
    {
        var counter = gm.levelCounter;
        if (counter == null || counter.Transform.ChildCount == 0) return;
        var label = counter.Transform.GetChild(0).SceneObject.GetComponent<Label>();
        if (label != null) label.Text = "LEVEL: " + levelNumber;
    }
}
