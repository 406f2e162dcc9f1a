namespace Furrow.Engine;

/// <summary>
/// An engine system that takes part in the frame: physics, the UI event system, audio, the
/// preferences commit. Modules run in ascending <see cref="Order"/> within each phase.
/// </summary>
public abstract class EngineModule
{
    public EngineHost Host { get; internal set; } = null!;

    public virtual int Order => 0;

    /// <summary>
    /// Once, when the host prepares a freshly loaded scene before its first frame
    /// (<see cref="EngineHost.Prepare"/>): work the first frame would otherwise begin with.
    /// </summary>
    public virtual void OnPrepare() { }

    /// <summary>First thing in a frame: read input, route pointers.</summary>
    public virtual void OnInput() { }

    /// <summary>Once per fixed step, after every FixedUpdate.</summary>
    public virtual void OnFixedStep(float dt) { }

    /// <summary>After every Update and before LateUpdate.</summary>
    public virtual void OnUpdate() { }

    /// <summary>After every LateUpdate: layout, draw lists, pose interpolation for rendering.</summary>
    public virtual void OnLateUpdate() { }

    /// <summary>Last thing in a frame, after deferred destroys.</summary>
    public virtual void OnEndOfFrame() { }

    public virtual void OnSceneUnloading() { }
    public virtual void OnSceneLoaded(string sceneName) { }

    internal virtual void BehaviourEnabled(Behaviour b) { }
    internal virtual void BehaviourDisabled(Behaviour b) { }

    public virtual void Dispose() { }
}

internal sealed class ModuleSet
{
    readonly List<EngineModule> modules = new();
    EngineModule[] ordered = Array.Empty<EngineModule>();

    public EngineModule[] All => ordered;

    public void Add(EngineModule m)
    {
        modules.Add(m);
        ordered = modules.OrderBy(x => x.Order).ToArray();
    }

    public T? Get<T>() where T : EngineModule
    {
        foreach (var m in ordered)
            if (m is T t) return t;
        return null;
    }

    public void BehaviourEnabled(Behaviour b)
    {
        foreach (var m in ordered) m.BehaviourEnabled(b);
    }

    public void BehaviourDisabled(Behaviour b)
    {
        foreach (var m in ordered) m.BehaviourDisabled(b);
    }
}
