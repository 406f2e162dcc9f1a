using System.Numerics;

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
    readonly List<(string Widget, Vector2 From, Vector2 Delta, double Start, float Duration)> drags = new();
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

    public bool Finished => next >= actions.Count && tapsToLift.Count == 0 && drags.Count == 0;

    /// <summary>Runs what is due at <paramref name="now"/> seconds of unscaled time; false when the run must stop.</summary>
    public bool BeforeFrame(double now)
    {
        foreach (var w in tapsToLift) presser.Release(w, all: true);
        tapsToLift.Clear();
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
            case ScriptVerb.Key:
                presser.SetControl(a.Target, a.KeyDown);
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

    bool Missing(ScriptAction a)
    {
        Stop = ScriptStop.UnknownWidget;
        StopMessage = $"script line {a.Line}: no active widget named '{a.Target}' at {a.Time:0.###} s";
        return false;
    }
}
