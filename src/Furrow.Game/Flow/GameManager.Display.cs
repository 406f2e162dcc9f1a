using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

// The cash label and the progress bar.
public partial class GameManager
{
    /// <summary>The progress bar's fill image, looked up on its first child when first asked for.</summary>
    public Image? barhandle
    {
        get
        {
            if (m_barhandle == null && progressbar != null && progressbar.Transform.ChildCount > 0)
                m_barhandle = progressbar.Transform.GetChild(0).SceneObject.GetComponent<Image>();
            return m_barhandle;
        }
    }

    /// <summary>Fills the progress bar to <paramref name="amount"/>, clamped to 0..1.</summary>
    public void UpdateProgressbar(float amount)
    {
        var bar = barhandle;
        if (bar != null) bar.FillAmount = Mathx.Clamp01(float.IsNaN(amount) ? 0f : amount);
    }

    /// <summary>Shows the stored cash as a plain whole number.</summary>
    public void updateCash()
    {
        if (TotalCash != null)
            TotalCash.Text = Prefs.GetInt(PrefsKeys.TotalCash).ToString("0", CultureInfo.InvariantCulture);
    }
}
