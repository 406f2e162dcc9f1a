namespace Furrow.Game.Core;

/// <summary>
/// The level's note panel as <see cref="Notification"/> drives it: a message box with a rich-text
/// label, a plain acknowledge button and an action button. The UI's panel implements this and
/// registers itself with <see cref="Notification.Attach"/>; hiding the panel on a press is the
/// panel's own business.
/// </summary>
public interface INotePanel
{
    /// <summary>The panel is shown.</summary>
    bool IsShown { get; }

    void Show();

    /// <summary>Puts the message (rich text with colour tags) into the message label.</summary>
    void SetMessage(string richText);

    /// <summary>Shows the plain button and hides the action button, or the other way round.</summary>
    void ShowButtons(bool plain, bool action);

    /// <summary>Adds a click listener to the action button; listeners run in the order added.</summary>
    void AddActionListener(Action listener);

    void RemoveActionListener(Action listener);
}
