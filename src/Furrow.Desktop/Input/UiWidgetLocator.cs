/*
 * Asks the current UiEventSystem afresh on every call and keeps nothing, so an answer holds only
 * for the moment it was given. A widget that is not found yields false with a default centre, or a
 * scale of 1, rather than an exception.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Desktop;

/// <summary>Finds widgets through the UI event system of the current host.</summary>
public sealed class UiWidgetLocator : IWidgetLocator
{
    public bool TryLocate(string name, out Vector2 screenCenter)
    {
        var w = UiEventSystem.Current.FindInteractable(name);
        screenCenter = w?.ScreenCenter ?? default;
        return w is not null;
    }

    public float ScaleOf(string name)
    {
        var w = UiEventSystem.Current.FindInteractable(name);
        if (w is null) return 1f;
        var canvas = Canvas.RootOf(w.Value.Object);
        return canvas != null ? canvas.ScaleFactor : 1f;
    }

    public IReadOnlyList<(string Path, string Name)> List()
        => UiEventSystem.Current.ListInteractables().Select(w => (w.Path, w.Name)).ToList();
}
