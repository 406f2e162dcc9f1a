namespace Furrow.Desktop;

/// <summary>
/// Turns the window's focus into the app going to the background and back: on a change it lifts
/// every held finger (a key released while unfocused never arrives) and tells the host.
/// </summary>
public sealed class FocusWatcher
{
    readonly DesktopSession session;
    readonly Action liftEverything;

    public FocusWatcher(DesktopSession session, Action liftEverything)
    {
        this.session = session;
        this.liftEverything = liftEverything;
    }

    public bool Focused { get; private set; } = true;

    /// <summary>Called once a frame with the window's focus; true when it changed.</summary>
    public bool Update(bool focused)
    {
        if (focused == Focused) return false;
        Focused = focused;
        if (!focused) liftEverything();
        session.Host.SetFocus(focused);
        return true;
    }
}
