using System.Collections;

namespace Furrow.Engine;

/// <summary>Wait for this many seconds of game time (stalls while the time scale is 0).</summary>
public sealed class WaitSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Wait for this many seconds of real time (goes on while the game is paused).</summary>
public sealed class WaitRealSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Resume while <see cref="Condition"/> holds (<c>Until</c>) or stops holding (<c>While</c>).</summary>
public sealed class WaitCondition
{
    internal readonly Func<bool> Condition;
    internal readonly bool ResumeWhen;

    WaitCondition(Func<bool> condition, bool resumeWhen)
    {
        Condition = condition;
        ResumeWhen = resumeWhen;
    }

    public static WaitCondition Until(Func<bool> condition) => new(condition, true);
    public static WaitCondition While(Func<bool> condition) => new(condition, false);
}

/// <summary>The things a routine can yield besides <c>null</c> (next frame), a nested enumerator or a <see cref="Routine"/>.</summary>
public static class Wait
{
    /// <summary>Resume at the end of the next fixed step, after physics and contacts.</summary>
    public static readonly object FixedStep = new WaitMarker("FixedStep");

    /// <summary>Resume at the end of this frame, after LateUpdate.</summary>
    public static readonly object EndOfFrame = new WaitMarker("EndOfFrame");

    public static WaitSeconds Seconds(float s) => new(s);
    public static WaitRealSeconds RealSeconds(float s) => new(s);
    public static WaitCondition Until(Func<bool> condition) => WaitCondition.Until(condition);
    public static WaitCondition While(Func<bool> condition) => WaitCondition.While(condition);

    sealed class WaitMarker(string name)
    {
        public override string ToString() => name;
    }
}

/// <summary>A running routine; yield it from another routine to wait for it to finish.</summary>
public sealed class Routine
{
    internal enum Phase { Frame, Time, RealTime, FixedStep, EndOfFrame, Condition, Other, Done }

    internal Behaviour Owner;
    internal readonly Stack<IEnumerator> Stack = new();
    internal Phase WaitPhase;
    internal double WakeAt;
    internal long WaitFrame; // the frame the current wait began in; frame waits resume only in a later frame
    internal WaitCondition? Condition;
    internal Routine? Awaited;
    internal bool Running; // guard against re-entrant stepping

    public string? Name { get; }
    public bool IsDone => WaitPhase == Phase.Done;

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Name = name;
        Stack.Push(body);
    }

    public void Stop()
    {
        WaitPhase = Phase.Done;
        Stack.Clear();
    }
}

internal sealed class RoutineScheduler(EngineHost host)
{
    readonly List<Routine> routines = new();

    public int Count => routines.Count;

    public Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        ArgumentNullException.ThrowIfNull(body);
        var r = new Routine(owner, body, name);
        if (owner.destroyed || !owner.owner.ActiveInHierarchy)
        {
            Log.Warning($"Routine '{name ?? "?"}' not started: {owner} is inactive.");
            r.Stop();
            return r;
        }
        routines.Add(r);
        Step(r);
        return r;
    }

    public void StopByName(Behaviour owner, string name)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, owner) && r.Name == name) r.Stop();
    }

    public void StopAll(Behaviour owner)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner, owner)) r.Stop();
    }

    public void StopAllOf(SceneObject obj)
    {
        foreach (var r in routines)
            if (ReferenceEquals(r.Owner.owner, obj)) r.Stop();
    }

    public void StopEverything()
    {
        foreach (var r in routines) r.Stop();
        routines.Clear();
    }

    /// <summary>Resumes the routines waiting for <paramref name="phase"/>; time-based and condition waits resume in the frame phase.</summary>
    public void Resume(Routine.Phase phase)
    {
        int n = routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = routines[i];
            if (r.WaitPhase == Routine.Phase.Done || r.Running) continue;
            if (!Ready(r, phase)) continue;
            Step(r);
        }
        routines.RemoveAll(static r => r.WaitPhase == Routine.Phase.Done);
    }

    bool Ready(Routine r, Routine.Phase phase)
    {
        // Waits that resume in the frame phase never resume in the frame they began in: a routine started
        // in Update that yields null (or a zero delay) goes on next frame, not later in this one.
        if (phase == Routine.Phase.Frame && host.FrameCount <= r.WaitFrame && r.WaitPhase is not (Routine.Phase.FixedStep or Routine.Phase.EndOfFrame)) return false;
        switch (r.WaitPhase)
        {
            case Routine.Phase.Frame: return phase == Routine.Phase.Frame;
            case Routine.Phase.FixedStep: return phase == Routine.Phase.FixedStep;
            case Routine.Phase.EndOfFrame: return phase == Routine.Phase.EndOfFrame;
            case Routine.Phase.Time: return phase == Routine.Phase.Frame && host.GameTime >= r.WakeAt - 1e-9;
            case Routine.Phase.RealTime: return phase == Routine.Phase.Frame && host.RealTime >= r.WakeAt - 1e-9;
            case Routine.Phase.Condition:
                if (phase != Routine.Phase.Frame) return false;
                try { return r.Condition!.Condition() == r.Condition.ResumeWhen; }
                catch (Exception e)
                {
                    Log.Exception(e, $"{r.Owner} routine condition");
                    r.Stop();
                    return false;
                }
            case Routine.Phase.Other:
                return phase == Routine.Phase.Frame && (r.Awaited is null || r.Awaited.IsDone);
            default: return false;
        }
    }

    void Step(Routine r)
    {
        r.Running = true;
        r.WaitFrame = host.FrameCount;
        try
        {
            while (r.Stack.Count > 0)
            {
                if (r.WaitPhase == Routine.Phase.Done) return;
                var top = r.Stack.Peek();
                bool more;
                try { more = top.MoveNext(); }
                catch (Exception e)
                {
                    Log.Exception(e, $"{r.Owner} routine {r.Name}");
                    r.Stop();
                    return;
                }
                if (r.WaitPhase == Routine.Phase.Done) return; // stopped from inside
                if (!more)
                {
                    r.Stack.Pop();
                    continue;
                }
                switch (top.Current)
                {
                    case null:
                        r.WaitPhase = Routine.Phase.Frame;
                        return;
                    case WaitSeconds ws:
                        r.WaitPhase = Routine.Phase.Time;
                        r.WakeAt = host.GameTime + ws.Seconds;
                        return;
                    case WaitRealSeconds wr:
                        r.WaitPhase = Routine.Phase.RealTime;
                        r.WakeAt = host.RealTime + wr.Seconds;
                        return;
                    case WaitCondition wc:
                        bool ok;
                        try { ok = wc.Condition() == wc.ResumeWhen; }
                        catch (Exception e) { Log.Exception(e, $"{r.Owner} routine condition"); r.Stop(); return; }
                        if (ok) continue;
                        r.WaitPhase = Routine.Phase.Condition;
                        r.Condition = wc;
                        return;
                    case Routine other:
                        if (other.IsDone) continue;
                        r.WaitPhase = Routine.Phase.Other;
                        r.Awaited = other;
                        return;
                    case IEnumerator nested:
                        r.Stack.Push(nested);
                        continue;
                    default:
                        if (ReferenceEquals(top.Current, Wait.FixedStep)) { r.WaitPhase = Routine.Phase.FixedStep; return; }
                        if (ReferenceEquals(top.Current, Wait.EndOfFrame)) { r.WaitPhase = Routine.Phase.EndOfFrame; return; }
                        r.WaitPhase = Routine.Phase.Frame; // anything else waits one frame
                        return;
                }
            }
            r.WaitPhase = Routine.Phase.Done;
        }
        finally
        {
            r.Running = false;
        }
    }
}
