namespace Furrow.Autopilot;

/// <summary>
/// The pilot's fingers on the pedals, the steering buttons and the tool bar: it holds and lets go of
/// widgets by name, and lifts a tapped widget on the next frame.
/// </summary>
public sealed class Controls
{
    public const string Accelerate = "AccelerateButton", Brake = "BrakeButton";
    public const string SteerLeft = "SteerLeftButton", SteerRight = "SteerRightButton";
    public const string Work = "taskButton", Detach = "DetachingButton", Auto = "AutoDriveButton";
    public const string BriefingOk = "BriefingOkButton", Next = "NextButton", NoteOk = "NoteOkButton";

    readonly IButtonPanel panel;
    readonly List<string> held = new();
    readonly List<string> taps = new();
    // Let go this frame: a widget is pressed again a frame later at the earliest, since a release and a
    // new press of one widget in the same frame reach it in either order and may leave it let go.
    readonly List<string> letGo = new();

    public Controls(IButtonPanel panel) => this.panel = panel;

    public IReadOnlyList<string> Held => held;

    public bool IsShown(string widget) => panel.IsShown(widget);

    /// <summary>Lifts the widgets tapped on the frame before.</summary>
    public void BeginFrame()
    {
        foreach (var w in taps) panel.Release(w);
        letGo.Clear();
        letGo.AddRange(taps);
        taps.Clear();
    }

    /// <summary>Presses the widget for one frame; false when it is not on screen.</summary>
    public bool Tap(string widget)
    {
        if (held.Contains(widget) || taps.Contains(widget) || letGo.Contains(widget)) return false;
        if (!panel.Press(widget)) return false;
        taps.Add(widget);
        return true;
    }

    public void Hold(string widget)
    {
        if (held.Contains(widget) || letGo.Contains(widget)) return;
        if (panel.Press(widget)) held.Add(widget);
    }

    public void Let(string widget)
    {
        if (!held.Remove(widget)) return;
        panel.Release(widget);
        letGo.Add(widget);
    }

    public void LetAll()
    {
        for (int i = held.Count - 1; i >= 0; i--)
        {
            panel.Release(held[i]);
            letGo.Add(held[i]);
        }
        held.Clear();
    }

    /// <summary>
    /// Holds one of two buttons that share an axis. The other is let go a frame before, since a press
    /// and a release of the two in one frame leave the axis at rest.
    /// </summary>
    void Pedal(string on, string off)
    {
        if (held.Contains(off)) { Let(off); return; }
        Hold(on);
    }

    /// <summary>Moves the steering axis towards <paramref name="want"/> (-1 full left .. 1 full right).</summary>
    public void Steer(float want, float axis)
    {
        want = Math.Clamp(want, -1f, 1f);
        if (want > axis + 0.12f) Pedal(SteerRight, SteerLeft);
        else if (want < axis - 0.12f) Pedal(SteerLeft, SteerRight);
        else if (MathF.Abs(want) < 0.08f) { Let(SteerLeft); Let(SteerRight); }
        else
        {
            // Close enough: hold towards the wanted side only while short of it.
            if (want > 0 && axis >= want) Let(SteerRight);
            if (want < 0 && axis <= want) Let(SteerLeft);
        }
    }

    /// <summary>Works the pedals towards a speed in m/s (negative: reversing).</summary>
    public void Speed(float target, float v)
    {
        if (target >= 0)
        {
            if (v < target - 0.3f) Pedal(Accelerate, Brake);
            else if (v > target + 1.0f) Pedal(Brake, Accelerate);
            else { Let(Accelerate); Let(Brake); }
        }
        else
        {
            if (v > target + 0.3f) Pedal(Brake, Accelerate);
            else if (v < target - 0.8f) Pedal(Accelerate, Brake);
            else { Let(Accelerate); Let(Brake); }
        }
    }

    /// <summary>Brakes against the way the vehicle rolls; true once it stands.</summary>
    public bool Stop(float v)
    {
        Let(SteerLeft);
        Let(SteerRight);
        if (MathF.Abs(v) <= 0.15f) { Let(Accelerate); Let(Brake); return true; }
        if (v > 0) Pedal(Brake, Accelerate);
        else Pedal(Accelerate, Brake);
        return false;
    }
}
