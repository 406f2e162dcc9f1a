using Furrow.Autopilot;

namespace Furrow.Desktop;

/// <summary>The autopilot's fingers: the widget presser the scripts use.</summary>
sealed class PresserPanel(WidgetPresser presser) : IButtonPanel
{
    public bool Press(string widget) => presser.Press(widget);
    public bool Release(string widget) => presser.Release(widget, all: true);
    public bool IsShown(string widget) => presser.Locator.TryLocate(widget, out _);
}
