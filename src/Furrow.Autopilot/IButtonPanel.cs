namespace Furrow.Autopilot;

/// <summary>The on-screen widgets, by name, as a finger reaches them.</summary>
public interface IButtonPanel
{
    /// <summary>Puts a finger down on the widget; false when no such widget is on screen.</summary>
    bool Press(string widget);

    /// <summary>Lifts the finger from the widget; false when it was not held.</summary>
    bool Release(string widget);

    /// <summary>Whether the widget is on screen and can be pressed.</summary>
    bool IsShown(string widget);
}
