/*
 * Keeps a list of delayed calls and fires those that are due by reflection, timed on the host's
 * game time. Add resolves the method and queues an entry; Run fires due entries and drops the
 * finished ones. The cancel methods only flag entries, so a called method can cancel while Run is
 * walking the list; Run removes flagged entries at its end.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>Delayed calls of parameterless methods by name, with the method look-up cached per type.</summary>
internal sealed class InvokeScheduler(EngineHost host)
{
    sealed class Pending
    {
        public Behaviour Owner = null!;
        public string Name = "";
        public MethodInfo Method = null!;
        public double Due;
        public float Rate;
        /// <summary>
        /// Frame in which Add queued the call; it isn't updated on repeats, so it holds back only
        /// the first run.
        /// </summary>
        public long Frame;
        public bool Cancelled;
    }

    /// <summary>
    /// Failed look-ups are cached as null too, so a missing name is searched for once per type.
    /// </summary>
    static readonly ConcurrentDictionary<(Type, string), MethodInfo?> methods = new();
    readonly List<Pending> pending = new();

    public void Add(Behaviour owner, string name, float delay, float rate)
    {
        var method = methods.GetOrAdd((owner.GetType(), name), static key => Find(key.Item1, key.Item2));
        if (method is null)
        {
            Log.Error($"{owner}: no parameterless method '{name}' to invoke.");
            return;
        }
        if (owner.destroyed || owner.owner is null || !owner.owner.ActiveInHierarchy)
        {
            Log.Warning($"Delayed call '{name}' not scheduled: {owner} is inactive.");
            return;
        }
        pending.Add(new Pending { Owner = owner, Name = name, Method = method, Due = host.GameTime + Math.Max(0f, delay), Rate = rate, Frame = host.FrameCount });
    }

    static MethodInfo? Find(Type t, string name)
    {
        for (var x = t; x is not null; x = x.BaseType)
        {
            // Reflection on a derived type omits private base methods, hence the level-by-level
            // search, most derived first.
            var m = x.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m is not null) return m;
        }
        return null;
    }

    public void Cancel(Behaviour owner, string? name)
    {
        foreach (var p in pending)
            if (ReferenceEquals(p.Owner, owner) && (name is null || p.Name == name)) p.Cancelled = true;
    }

    /// <summary>Cancels the delayed calls of every behaviour on <paramref name="obj"/> (it was deactivated).</summary>
    public void CancelAllOf(SceneObject obj)
    {
        foreach (var p in pending)
            if (ReferenceEquals(p.Owner.owner, obj)) p.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? name)
    {
        foreach (var p in pending)
            if (!p.Cancelled && ReferenceEquals(p.Owner, owner) && (name is null || p.Name == name)) return true;
        return false;
    }

    public void Run()
    {
        if (pending.Count == 0) return;
        double now = host.GameTime;
        // Calls added by an invoked method land past this count and wait for a later Run.
        int n = pending.Count;
        for (int i = 0; i < n; i++)
        {
            var p = pending[i];
            // A call never runs in the frame that scheduled it, so a delay of 0 means the next frame.
            if (p.Cancelled || p.Due > now + 1e-9 || p.Frame >= host.FrameCount) continue;
            if (p.Owner.destroyed) { p.Cancelled = true; continue; }
            // Settled before invoking, so the method can cancel its own repeat. Stepping from Due
            // avoids drift: due 1.0, rate 0.5, run at 1.2 gives 1.5, not 1.7.
            if (p.Rate > 0) p.Due += p.Rate;
            else p.Cancelled = true;
            try { p.Method.Invoke(p.Owner, null); }
            catch (TargetInvocationException e) { Log.Exception(e.InnerException ?? e, $"{p.Owner} {p.Name}"); }
        }
        pending.RemoveAll(static p => p.Cancelled);
    }

    public void Clear() => pending.Clear();
}
