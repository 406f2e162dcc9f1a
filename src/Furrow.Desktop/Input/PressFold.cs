namespace Furrow.Desktop;

/// <summary>
/// Turns what one button or key did between two frames into the state the game sees for the next
/// frame. The devices are read once a frame, so a press that begins and ends between two reads (a
/// touchpad's tap to click, a very quick key tap) leaves no trace in the held state; the press and
/// release events do. The rules:
/// <list type="bullet">
/// <item>a press that began and ended since the last frame shows as down for exactly one frame;</item>
/// <item>a press that spans frames shows as down from its first frame to its release, once;</item>
/// <item>a new press while one is shown (released and pressed again since the last frame) shows an up
/// frame first and then a down frame, so it is a second press, not a continuation of the first;</item>
/// <item>without events (a device that reports only its state) the shown state is the held state.</item>
/// </list>
/// Several presses inside one frame beyond that count as one.
/// </summary>
public struct PressFold
{
    bool shown;
    bool pending;

    /// <summary>What the game sees this frame.</summary>
    public readonly bool Shown => shown;

    /// <summary>
    /// Folds one frame: <paramref name="held"/> is the state read now, <paramref name="pressed"/> and
    /// <paramref name="released"/> whether a press or a release event arrived since the last frame.
    /// Returns what the game sees this frame.
    /// </summary>
    public bool Next(bool held, bool pressed, bool released)
    {
        if (shown)
        {
            if (pressed)
            {
                // Any press now is a new one: it needs an up frame between it and the one on show.
                shown = false;
                pending = true;
            }
            else if (released || !held) shown = false;
        }
        else
        {
            shown = held || pressed || pending;
            pending = false;
        }
        return shown;
    }

    /// <summary>Forgets everything (focus lost, the keys went to a text field).</summary>
    public void Reset() => this = default;
}
