namespace Furrow.Engine;

/// <summary>
/// A component with a lifecycle. Override only what you need: the engine puts a behaviour on its
/// per-frame and per-step lists only for the methods its type overrides.
/// Order: Awake (once, when the object is first live and active, even if this behaviour is disabled),
/// OnEnable, Start (before its first frame), FixedUpdate / contacts / Update / LateUpdate every frame,
/// OnDisable when disabled or deactivated, OnDestroy once when destroyed.
/// </summary>
public abstract class Behaviour : Component
{
    bool enabled = true;

    [NonSerialized] internal bool live;
    [NonSerialized] internal bool started;
    [NonSerialized] internal bool startQueued;
    [NonSerialized] internal int fixedSlot = -1, updateSlot = -1, lateSlot = -1;
    [NonSerialized] internal BehaviourInfo? info;

    internal BehaviourInfo Info => info ??= BehaviourInfo.Get(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            owner?.World?.RefreshBehaviour(this);
        }
    }

    /// <summary>Enabled and its object active in the hierarchy: the behaviour is receiving calls.</summary>
    public bool IsActiveAndEnabled => live;

    [NonSerialized] internal bool updateIdle;

    /// <summary>
    /// While set, the behaviour is off the per-frame <see cref="Update"/> list; everything else goes on
    /// (FixedUpdate, LateUpdate, contacts, delayed calls, routines, OnEnable/OnDisable). For a behaviour
    /// whose Update has nothing to do most of the time, such as a field tile with nothing growing: set it
    /// when Update would do nothing and clear it when there is work again. Cleared, the behaviour's Update
    /// runs from the next Update pass.
    /// </summary>
    protected bool UpdateIdle
    {
        get => updateIdle;
        set
        {
            if (updateIdle == value) return;
            updateIdle = value;
            owner?.World?.RefreshUpdateIdle(this);
        }
    }

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    protected virtual void OnTriggerEnter(Collider other) { }
    protected virtual void OnTriggerStay(Collider other) { }
    protected virtual void OnTriggerExit(Collider other) { }
    protected virtual void OnCollisionEnter(Collision collision) { }
    protected virtual void OnCollisionStay(Collision collision) { }
    protected virtual void OnCollisionExit(Collision collision) { }

    /// <summary>The app lost or regained focus (desktop) or went to the background (phone).</summary>
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationQuit() { }


    // The engine calls the overridable methods through these.
    internal void RunAwake() => Awake();
    internal void RunOnEnable() => OnEnable();
    internal void RunStart() => Start();
    internal void RunFixedUpdate() => FixedUpdate();
    internal void RunUpdate() => Update();
    internal void RunLateUpdate() => LateUpdate();
    internal void RunOnDisable() => OnDisable();
    internal void RunOnDestroy() => OnDestroy();
    internal void RunOnTriggerEnter(Collider other) => OnTriggerEnter(other);
    internal void RunOnTriggerStay(Collider other) => OnTriggerStay(other);
    internal void RunOnTriggerExit(Collider other) => OnTriggerExit(other);
    internal void RunOnCollisionEnter(Collision collision) => OnCollisionEnter(collision);
    internal void RunOnCollisionStay(Collision collision) => OnCollisionStay(collision);
    internal void RunOnCollisionExit(Collision collision) => OnCollisionExit(collision);
    internal void RunOnApplicationPause(bool paused) => OnApplicationPause(paused);
    internal void RunOnApplicationQuit() => OnApplicationQuit();

    // ---- routines ----------------------------------------------------------------------

    /// <summary>Starts a routine owned by this behaviour. It runs to its first yield at once.</summary>
    public Routine StartRoutine(IEnumerator<object?> routine, string? name = null)
        => EngineHost.Require().World.Routines.Start(this, routine, name);

    public Routine StartRoutine(System.Collections.IEnumerator routine, string? name = null)
        => EngineHost.Require().World.Routines.Start(this, routine, name);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    /// <summary>Stops every routine of this behaviour started with <paramref name="name"/>.</summary>
    public void StopRoutine(string name) => EngineHost.Current?.World.Routines.StopByName(this, name);

    public void StopAllRoutines() => EngineHost.Current?.World.Routines.StopAll(this);

    // ---- delayed calls by method name ----------------------------------------------------

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => EngineHost.Require().World.Invokes.Add(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate)
    {
        if (rate <= 0f) throw new ArgumentOutOfRangeException(nameof(rate), "InvokeRepeating needs a positive rate.");
        EngineHost.Require().World.Invokes.Add(this, methodName, delay, rate);
    }

    public void CancelInvoke() => EngineHost.Current?.World.Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => EngineHost.Current?.World.Invokes.Cancel(this, methodName);
    public bool IsInvoking() => EngineHost.Current?.World.Invokes.IsInvoking(this, null) ?? false;
    public bool IsInvoking(string methodName) => EngineHost.Current?.World.Invokes.IsInvoking(this, methodName) ?? false;
}
