using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>Finds active interactable widgets by object name, as the script and the key bindings need.</summary>
public interface IWidgetLocator
{
    /// <summary>The screen centre (pixels, origin top-left) of the active interactable widget named <paramref name="name"/>.</summary>
    bool TryLocate(string name, out Vector2 screenCenter);

    /// <summary>Screen pixels per reference-canvas pixel for the widget's canvas (1 when unknown).</summary>
    float ScaleOf(string name);

    /// <summary>Path and name of every active interactable widget.</summary>
    IReadOnlyList<(string Path, string Name)> List();
}

/// <summary>
/// Presses widgets with virtual fingers through <see cref="InputState"/>, the same pointers a touch
/// makes, so the UI event system sees down, up, click and drag exactly as from a finger. Several
/// controls bound to one widget share one finger: it lifts when the last of them is released.
/// </summary>
public sealed class WidgetPresser
{
    const int FirstFinger = 100;

    readonly InputState input;
    readonly IWidgetLocator locator;
    readonly Dictionary<string, (int Finger, Vector2 At, int Holds)> held = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> controlWidget = new(StringComparer.OrdinalIgnoreCase);
    int nextFinger = FirstFinger;

    public WidgetPresser(InputState input, IWidgetLocator locator)
    {
        this.input = input;
        this.locator = locator;
    }

    public IWidgetLocator Locator => locator;

    /// <summary>The input the fingers go to (a script types into it too).</summary>
    public InputState Input => input;

    public bool IsHeld(string widget) => held.ContainsKey(widget);

    /// <summary>Puts a finger down on the widget's centre; false when no such widget is active.</summary>
    public bool Press(string widget)
    {
        if (held.TryGetValue(widget, out var h))
        {
            held[widget] = (h.Finger, h.At, h.Holds + 1);
            return true;
        }
        if (!locator.TryLocate(widget, out var at)) return false;
        int finger = nextFinger++;
        held[widget] = (finger, at, 1);
        input.SetPointer(finger, at, true);
        return true;
    }

    /// <summary>Puts a finger down on the widget at <paramref name="screen"/> (a wheel is grabbed at its rim, not its centre); false when no such widget is active.</summary>
    public bool PressAt(string widget, Vector2 screen)
    {
        if (held.ContainsKey(widget)) return Press(widget);
        if (!locator.TryLocate(widget, out _)) return false;
        int finger = nextFinger++;
        held[widget] = (finger, screen, 1);
        input.SetPointer(finger, screen, true);
        return true;
    }

    /// <summary>Lifts the finger (once every hold on it is released); false when it was not held.</summary>
    public bool Release(string widget, bool all = false)
    {
        if (!held.TryGetValue(widget, out var h)) return false;
        if (!all && h.Holds > 1)
        {
            held[widget] = (h.Finger, h.At, h.Holds - 1);
            return true;
        }
        held.Remove(widget);
        input.SetPointer(h.Finger, h.At, false);
        return true;
    }

    /// <summary>Moves a held finger to <paramref name="screen"/>.</summary>
    public void MoveTo(string widget, Vector2 screen)
    {
        if (!held.TryGetValue(widget, out var h)) return;
        held[widget] = (h.Finger, screen, h.Holds);
        input.SetPointer(h.Finger, screen, true);
    }

    public Vector2? PositionOf(string widget) => held.TryGetValue(widget, out var h) ? h.At : null;

    /// <summary>A bound control went down or up. Controls whose widget is not on screen do nothing.</summary>
    public void SetControl(string control, bool down)
    {
        if (down)
        {
            if (controlWidget.ContainsKey(control)) return;
            var binding = KeyBindings.Find(control);
            if (binding is null) return;
            foreach (var w in binding.Widgets)
            {
                if (!Press(w)) continue;
                controlWidget[control] = w;
                return;
            }
        }
        else if (controlWidget.Remove(control, out var widget))
            Release(widget);
    }

    /// <summary>Lifts every finger (focus lost, scene changed).</summary>
    public void ReleaseAll()
    {
        foreach (var w in held.Keys.ToArray()) Release(w, all: true);
        controlWidget.Clear();
    }
}
