using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Desktop;

/// <summary>Why the script stopped the run, if it did.</summary>
public enum ScriptStop { None, End, UnknownWidget }

/// <summary>
/// Plays a parsed script against the widget presser: before each frame it runs every action
/// whose time has come. Taps lift on the next frame; drags move their finger every frame.
/// </summary>
public sealed class ScriptPlayer
{
    readonly IReadOnlyList<ScriptAction> actions;
    readonly WidgetPresser presser;
    readonly List<string> tapsToLift = new();
    /// <summary>Text to type once its field's click has landed (frames still to wait).</summary>
    readonly List<(ScriptAction Action, int Frames)> typing = new();
    readonly List<(string Widget, Vector2 From, Vector2 Delta, double Start, float Duration)> drags = new();
    readonly List<(string Widget, Vector2 Centre, float Radius, float From, float Degrees, double Start, float Duration)> turns = new();
    /// <summary>Where each held wheel's finger is, degrees clockwise from straight above its centre.</summary>
    readonly Dictionary<string, float> fingerAngles = new(StringComparer.Ordinal);

    /// <summary>How far from a wheel's centre its finger grabs it, canvas units.</summary>
    public const float TurnRadius = 70f;
    int next;

    public ScriptPlayer(IReadOnlyList<ScriptAction> actions, WidgetPresser presser)
    {
        this.actions = actions;
        this.presser = presser;
    }

    public ScriptStop Stop { get; private set; }
    public string StopMessage { get; private set; } = "";

    /// <summary>Screenshots asked for at this frame (window mode takes them after drawing).</summary>
    public List<string> PendingScreenshots { get; } = new();

    /// <summary>True when the script has an "end" line.</summary>
    public bool HasEnd => actions.Any(a => a.Verb == ScriptVerb.End);

    public bool Finished => next >= actions.Count && tapsToLift.Count == 0 && drags.Count == 0 && turns.Count == 0 && typing.Count == 0;

    /// <summary>Runs what is due at <paramref name="now"/> seconds of unscaled time; false when the run must stop.</summary>
    public bool BeforeFrame(double now)
    {
        foreach (var w in tapsToLift) presser.Release(w, all: true);
        tapsToLift.Clear();
        for (int i = 0; i < typing.Count; i++)
        {
            var (action, frames) = typing[i];
            frames--;
            if (frames == 1)
            {
                // The click has landed: the field has the keyboard (or the name was not a text field),
                // and what it holds is deleted, so the text goes in over it.
                if (presser.Input.TextFocus is not TextField field || field.SceneObject.Name != action.Target)
                {
                    typing.RemoveAt(i);
                    Stop = ScriptStop.UnknownWidget;
                    StopMessage = $"script line {action.Line}: '{action.Target}' is not a text field that takes typing";
                    return false;
                }
                presser.Input.PressEditKey(TextEditKey.End);
                for (int k = 0; k < field.Text.Length; k++) presser.Input.PressEditKey(TextEditKey.Backspace);
            }
            if (frames > 0)
            {
                typing[i] = (action, frames);
                continue;
            }
            typing.RemoveAt(i--);
            presser.Input.TypeText(action.Text);
        }
        for (int i = drags.Count - 1; i >= 0; i--)
        {
            var d = drags[i];
            float t = d.Duration <= 0 ? 1f : (float)Math.Clamp((now - d.Start) / d.Duration, 0, 1);
            presser.MoveTo(d.Widget, d.From + d.Delta * t);
            if (t >= 1f)
            {
                presser.Release(d.Widget, all: true);
                drags.RemoveAt(i);
            }
        }
        for (int i = turns.Count - 1; i >= 0; i--)
        {
            var w = turns[i];
            if (!presser.IsHeld(w.Widget))
            {
                turns.RemoveAt(i);
                continue;
            }
            float t = w.Duration <= 0 ? 1f : (float)Math.Clamp((now - w.Start) / w.Duration, 0, 1);
            float angle = w.From + w.Degrees * t;
            fingerAngles[w.Widget] = angle;
            presser.MoveTo(w.Widget, OnRim(w.Centre, w.Radius, angle));
            if (t >= 1f) turns.RemoveAt(i);
        }
        while (next < actions.Count && actions[next].Time <= now + 1e-9)
        {
            var a = actions[next++];
            if (!Run(a, now)) return false;
        }
        return true;
    }

    bool Run(ScriptAction a, double now)
    {
        switch (a.Verb)
        {
            case ScriptVerb.Press:
                return presser.Press(a.Target) || Missing(a);
            case ScriptVerb.Release:
                if (presser.Release(a.Target, all: true)) return true;
                // Releasing a widget that was never pressed still needs it to exist.
                return presser.Locator.TryLocate(a.Target, out _) || Missing(a);
            case ScriptVerb.Tap:
                if (!presser.Press(a.Target)) return Missing(a);
                tapsToLift.Add(a.Target);
                return true;
            case ScriptVerb.Drag:
            {
                if (!presser.Press(a.Target)) return Missing(a);
                var from = presser.PositionOf(a.Target)!.Value;
                drags.Add((a.Target, from, a.Delta * presser.Locator.ScaleOf(a.Target), now, a.Duration));
                return true;
            }
            case ScriptVerb.Turn:
            {
                if (!presser.Locator.TryLocate(a.Target, out var centre)) return Missing(a);
                float radius = TurnRadius * presser.Locator.ScaleOf(a.Target);
                if (!presser.IsHeld(a.Target) || !fingerAngles.TryGetValue(a.Target, out float from))
                {
                    from = 0f;
                    presser.Release(a.Target, all: true);
                    if (!presser.PressAt(a.Target, OnRim(centre, radius, 0f))) return Missing(a);
                }
                fingerAngles[a.Target] = from;
                turns.RemoveAll(x => x.Widget == a.Target);
                turns.Add((a.Target, centre, radius, from, a.Delta.X, now, a.Duration));
                return true;
            }
            case ScriptVerb.Key:
                if (presser.Input.TextFocus is not null)
                {
                    // A text field has the keyboard: Enter, Escape, Left and Right edit it; no key presses a widget.
                    if (a.KeyDown && EditKey(a.Target) is { } edit) presser.Input.PressEditKey(edit);
                    if (a.KeyDown) return true;
                }
                presser.SetControl(a.Target, a.KeyDown);
                return true;
            case ScriptVerb.Type:
                // Click the field (down now, up next frame), empty it once the click has landed, then type.
                if (!presser.Press(a.Target)) return Missing(a);
                tapsToLift.Add(a.Target);
                typing.Add((a, 3));
                return true;
            case ScriptVerb.Screenshot:
                PendingScreenshots.Add(a.Target);
                return true;
            case ScriptVerb.End:
                Stop = ScriptStop.End;
                return false;
        }
        return true;
    }

    static TextEditKey? EditKey(string key) => key switch
    {
        "Enter" => TextEditKey.Enter,
        "Escape" => TextEditKey.Escape,
        "Left" => TextEditKey.Left,
        "Right" => TextEditKey.Right,
        _ => null,
    };

    /// <summary>The screen point <paramref name="degrees"/> clockwise from straight above <paramref name="centre"/>.</summary>
    static Vector2 OnRim(Vector2 centre, float radius, float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return centre + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * radius;
    }

    bool Missing(ScriptAction a)
    {
        Stop = ScriptStop.UnknownWidget;
        StopMessage = $"script line {a.Line}: no active widget named '{a.Target}' at {a.Time:0.###} s";
        return false;
    }
}
