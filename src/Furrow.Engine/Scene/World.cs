/*
 * Takes behaviours and other components through their life, from entering the world to
 * destruction. AddRoot, EnterWorld and ComponentAdded lead to ActivateComponent, at once or when
 * the outermost deferral ends. RefreshBehaviour then compares what a behaviour should be with its
 * live flag and either runs Awake, list entry and OnEnable, or takes it off through TakeOffLists.
 * RunStarts works off the start queue, and Destroy only queues objects that ProcessDestroys later
 * hands to DestroyNow. State flags are set before the matching callback runs, so a nested call
 * from user code sees the new state.
 */
namespace Furrow.Engine;

/// <summary>
/// Everything live in one <see cref="EngineHost"/>: root objects, the lifecycle lists, the pending
/// Start calls, deferred destroys, routines and delayed calls.
/// </summary>
public sealed class World
{
    readonly EngineHost host;
    readonly List<SceneObject> roots = new();
    readonly List<Behaviour> startQueue = new();
    /// <summary>
    /// The due value is on the host's GameTime clock, not a remaining delay.
    /// </summary>
    readonly List<(EngineObject obj, double due)> destroyQueue = new();
    readonly List<Component> deferredActivation = new();
    /// <summary>
    /// Counts nested deferrals, so each BeginDeferredActivation needs its EndDeferredActivation or
    /// the waiting components are not activated.
    /// </summary>
    int deferDepth;

    /// <summary>
    /// The list stores a behaviour's index in the behaviour's own slot field, so removal needs no
    /// search; a negative slot means it is not on that list.
    /// </summary>
    internal readonly UpdateList FixedList = new(static b => b.fixedSlot, static (b, s) => b.fixedSlot = s);
    internal readonly UpdateList UpdateList = new(static b => b.updateSlot, static (b, s) => b.updateSlot = s);
    internal readonly UpdateList LateList = new(static b => b.lateSlot, static (b, s) => b.lateSlot = s);

    internal readonly RoutineScheduler Routines;
    internal readonly InvokeScheduler Invokes;

    internal World(EngineHost host)
    {
        this.host = host;
        Routines = new RoutineScheduler(host);
        Invokes = new InvokeScheduler(host);
    }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Every live object, depth first from each root. Not for per-frame use.</summary>
    public IEnumerable<SceneObject> AllObjects()
    {
        var stack = new Stack<Transform>();
        // Pushed in reverse, so the stack hands the roots, and below them the children, back in
        // list order.
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].Transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            // Skipping a destroyed object skips its whole subtree too, as its children are not
            // pushed.
            if (t.owner.destroyed) continue;
            yield return t.owner;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    /// <summary>
    /// Counts list entries, not distinct behaviours: one with both Update and LateUpdate adds 2,
    /// one with no per-frame callback adds 0.
    /// </summary>
    public int BehaviourCount => FixedList.Count + UpdateList.Count + LateList.Count;

    internal void AddRoot(SceneObject o)
    {
        if (!roots.Contains(o)) roots.Add(o);
        if (deferDepth == 0) EnterWorld(o);
        else CollectForActivation(o);
    }

    internal void RemoveRoot(SceneObject o) => roots.Remove(o);

    /// <summary>
    /// While deferred (scene building, instantiating) new components wait; when the outermost
    /// deferral ends every Awake runs, then every OnEnable, in creation order.
    /// </summary>
    internal void BeginDeferredActivation() => deferDepth++;

    internal void EndDeferredActivation()
    {
        if (--deferDepth > 0) return;
        // Works on a copy with the depth already at 0, so a component added by one of these
        // callbacks is activated at once and does not disturb the loop.
        var pending = deferredActivation.ToArray();
        deferredActivation.Clear();
        // A callback earlier in the batch may have destroyed a later component or its owner, hence
        // the check at each step.
        foreach (var c in pending)
            if (!c.destroyed && !c.owner.destroyed) ActivateComponent(c);
    }

    void CollectForActivation(SceneObject o)
    {
        foreach (var c in o.components)
        {
            // The same hierarchy can be collected twice within one deferral; this check keeps a
            // component from being attached and activated twice.
            if (!c.awoken && !deferredActivation.Contains(c))
            {
                c.OnAttachedToWorld();
                deferredActivation.Add(c);
            }
        }
        foreach (var child in o.Transform.children) CollectForActivation(child.owner);
    }

    /// <summary>An object hierarchy has just become live.</summary>
    internal void EnterWorld(SceneObject o)
    {
        if (deferDepth > 0) { CollectForActivation(o); return; }
        // Opens a deferral of its own, so the whole tree is collected and gets OnAttachedToWorld
        // before the first component in it is activated.
        BeginDeferredActivation();
        CollectForActivation(o);
        EndDeferredActivation();
    }

    internal void ComponentAdded(Component c)
    {
        if (deferDepth > 0) { deferredActivation.Add(c); return; }
        ActivateComponent(c);
    }

    void ActivateComponent(Component c)
    {
        // A behaviour goes through Awake and, if enabled, OnEnable before the next component's
        // turn.
        if (c is Behaviour b) RefreshBehaviour(b);
        else
        {
            // Other components count as awoken even on an inactive object and are told the state;
            // a behaviour's Awake waits until its object is active.
            c.awoken = true;
            c.OnActiveChanged(c.owner.ActiveInHierarchy);
        }
    }

    /// <summary>Brings every component under <paramref name="o"/> in line with its active state.</summary>
    internal void RefreshActivation(SceneObject o)
    {
        if (deferDepth > 0)
        {
            // Components not yet activated are handled when the deferral ends; the rest follow now.
            RefreshTree(o, skipPending: true);
            return;
        }
        RefreshTree(o, skipPending: false);
    }

    void RefreshTree(SceneObject o, bool skipPending)
    {
        bool active = o.ActiveInHierarchy;
        // Index loops are used because the callbacks can add or remove components and children,
        // which would make a foreach throw.
        for (int i = 0; i < o.components.Count; i++)
        {
            var c = o.components[i];
            if (c.destroyed) continue;
            if (skipPending && !c.awoken) continue;
            if (c is Behaviour b) RefreshBehaviour(b);
            else if (c.awoken) c.OnActiveChanged(active);
        }
        var kids = o.Transform.children;
        for (int i = 0; i < kids.Count; i++) RefreshTree(kids[i].owner, skipPending);
        if (!active)
        {
            // Routines and delayed calls do not outlive deactivation, so they have to be started
            // again after the object is reactivated.
            Routines.StopAllOf(o);
            Invokes.CancelAllOf(o);
        }
    }

    internal void RefreshBehaviour(Behaviour b)
    {
        var o = b.owner;
        if (b.destroyed || o.World is null) return;
        // During a deferral a behaviour without its Awake is left alone; EndDeferredActivation
        // comes back to it.
        if (deferDepth > 0 && !b.awoken) return;
        if (!b.awoken)
        {
            if (!o.ActiveInHierarchy) return;
            b.awoken = true;
            Call(b, static x => x.RunAwake(), "Awake");
            if (b.destroyed) return;
        }
        // Evaluated only after Awake, so a behaviour that disables itself there does not go live
        // and gets no OnEnable.
        bool should = b.Enabled && o.ActiveInHierarchy && !o.destroyed;
        // Makes repeated calls harmless: OnEnable and OnDisable run only on a real change of
        // state.
        if (should == b.live) return;
        if (should)
        {
            b.live = true;
            var info = b.Info;
            if (info.FixedUpdate) FixedList.Add(b);
            if (info.Update && !b.updateIdle) UpdateList.Add(b);
            if (info.LateUpdate) LateList.Add(b);
            // startQueued stays set while the entry waits, so disabling and re-enabling before the
            // first Start does not queue it twice.
            if (!b.started && !b.startQueued)
            {
                b.startQueued = true;
                startQueue.Add(b);
            }
            host.Modules.BehaviourEnabled(b);
            Call(b, static x => x.RunOnEnable(), "OnEnable");
        }
        else
        {
            TakeOffLists(b);
            // Disabling only the behaviour leaves its routines and delayed calls running; they
            // stop when the object is inactive or destroyed.
            if (!o.ActiveInHierarchy || o.destroyed)
            {
                Routines.StopAll(b);
                Invokes.Cancel(b, null);
            }
        }
    }

    /// <summary>A live behaviour's Update went idle or has work again.</summary>
    internal void RefreshUpdateIdle(Behaviour b)
    {
        // A behaviour that is not live needs nothing here, because RefreshBehaviour reads
        // updateIdle when it goes live.
        if (!b.live || !b.Info.Update) return;
        if (b.updateIdle) UpdateList.Remove(b);
        else UpdateList.Add(b);
    }

    /// <summary>Stops a live behaviour's per-frame calls and tells it with OnDisable.</summary>
    void TakeOffLists(Behaviour b)
    {
        // Cleared before OnDisable runs, so a nested refresh does not take the behaviour off a
        // second time. Removal from a list it is not on does nothing.
        b.live = false;
        FixedList.Remove(b);
        UpdateList.Remove(b);
        LateList.Remove(b);
        host.Modules.BehaviourDisabled(b);
        Call(b, static x => x.RunOnDisable(), "OnDisable");
    }

    /// <summary>Runs pending Start calls for behaviours that are live.</summary>
    internal void RunStarts()
    {
        if (startQueue.Count == 0) return;
        // The count is fixed up front, so behaviours queued by a Start call wait for the next run;
        // the second loop condition covers a queue that shrinks meanwhile.
        int n = startQueue.Count;
        for (int i = 0; i < n && i < startQueue.Count; i++)
        {
            var b = startQueue[i];
            if (b.destroyed || !b.live || b.started) continue;
            // Set even when there is no Start method, since UpdateList.Run skips behaviours that
            // have not started. Set before the call, it also means a Start that throws is not
            // repeated.
            b.started = true;
            if (b.Info.Start) Call(b, static x => x.RunStart(), "Start");
        }
        // Behaviours that are currently not live stay queued and get their Start once they are
        // live again.
        startQueue.RemoveAll(static b => b.started || b.destroyed);
    }

    internal void Call(Behaviour b, Action<Behaviour> call, string what)
    {
        // An exception ends only this callback and is logged, so the loops around it go on with
        // the next behaviour.
        try { call(b); }
        catch (Exception e) { Log.Exception(e, $"{b} {what}"); }
    }

    internal static void ReportError(Behaviour b, Exception e) => Log.Exception(e, b.ToString());

    // ---- destroying ---------------------------------------------------------------------

    internal void Destroy(EngineObject? o, float delay)
    {
        if (o is null || o.destroyed) return;
        if (o is Transform) throw new InvalidOperationException("Destroy the scene object, not its Transform.");
        // Negative delays count as 0. At GameTime 10 a delay of 0.5 gives a due time of 10.5.
        destroyQueue.Add((o, host.GameTime + Math.Max(0f, delay)));
    }

    /// <summary>Runs at the end of each frame: destroys whose time has come.</summary>
    internal void ProcessDestroys()
    {
        if (destroyQueue.Count == 0) return;
        double now = host.GameTime;
        // Count is read on each pass, so a destroy without delay queued by an OnDestroy callback
        // is handled in this same run while GameTime stands still.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var (obj, due) = destroyQueue[i];
            // The small tolerance absorbs rounding in the time sums: a due time of 2.0000000005
            // still counts as reached at 2.0.
            if (due > now + 1e-9) continue;
            // The entry is blanked rather than removed, which keeps the indices valid while
            // callbacks append; blanks are swept after the loop.
            destroyQueue[i] = (null!, 0);
            DestroyNow(obj);
        }
        destroyQueue.RemoveAll(static e => e.obj is null);
    }

    internal void DestroyNow(EngineObject? o)
    {
        if (o is null || o.destroyed) return;
        switch (o)
        {
            case SceneObject so:
                // Callbacks run before the unlinking, so OnDisable and OnDestroy can still reach
                // the parent. Only the top object is unlinked; its descendants stay attached to
                // it.
                DestroyObject(so);
                so.Transform.parent?.children.Remove(so.Transform);
                if (so.Transform.parent is null) roots.Remove(so);
                so.Transform.parent = null;
                break;
            case Transform:
                throw new InvalidOperationException("Destroy the scene object, not its Transform.");
            case Component c:
                DestroyComponent(c);
                c.owner.components.Remove(c);
                break;
        }
    }

    void DestroyObject(SceneObject so)
    {
        // Children first see OnDisable in hierarchy order, then everything is marked gone.
        var all = new List<SceneObject>();
        // The list is fixed before any callback, with each object ahead of its descendants.
        Collect(so, all);
        foreach (var obj in all)
            foreach (var c in obj.components.ToArray())
                if (c is Behaviour b && b.live)
                    TakeOffLists(b);
        // A second pass, so every OnDisable in the tree has run before the first OnDestroy.
        foreach (var obj in all)
        {
            foreach (var c in obj.components.ToArray())
            {
                if (c.destroyed) continue;
                FinishComponent(c);
            }
            obj.destroyed = true;
            Routines.StopAllOf(obj);
        }
    }

    static void Collect(SceneObject so, List<SceneObject> into)
    {
        into.Add(so);
        foreach (var c in so.Transform.children) Collect(c.owner, into);
    }

    void DestroyComponent(Component c)
    {
        if (c is Behaviour b && b.live)
        {
            TakeOffLists(b);
        }
        FinishComponent(c);
    }

    void FinishComponent(Component c)
    {
        // Set before the callback, so a DestroyNow on the same component from inside it returns at
        // once.
        c.destroyed = true;
        if (c is Behaviour b)
        {
            Routines.StopAll(b);
            Invokes.Cancel(b, null);
            // OnDestroy pairs with Awake: a behaviour whose object was never active gets neither.
            if (b.awoken) Call(b, static x => x.RunOnDestroy(), "OnDestroy");
        }
        else if (c.awoken)
        {
            try { c.OnRemoved(); }
            catch (Exception e) { Log.Exception(e, c.ToString()); }
        }
    }

    /// <summary>Destroys every root that is not persistent (a scene change).</summary>
    internal void UnloadScene()
    {
        // Iterates over a copy, because DestroyNow removes each object from the roots.
        foreach (var r in roots.ToArray())
            if (!r.persistent) DestroyNow(r);
        destroyQueue.RemoveAll(static e => e.obj.destroyed);
    }

    internal void Broadcast(Action<Behaviour> call, string what)
    {
        // Objects and components are copied first, so callbacks may change the hierarchy; live is
        // tested just before each call, so a behaviour disabled by an earlier one is skipped.
        foreach (var o in AllObjects().ToArray())
            foreach (var c in o.components.ToArray())
                if (c is Behaviour b && b.live) Call(b, call, what);
    }
}
