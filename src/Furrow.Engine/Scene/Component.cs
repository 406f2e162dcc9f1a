namespace Furrow.Engine;

/// <summary>
/// Something attached to a scene object. Components keep their settings in plain fields, which
/// <see cref="EngineObject.Instantiate{T}(T)"/> copies; fields marked <see cref="NonSerializedAttribute"/>
/// hold runtime state and start at their defaults in a copy.
/// </summary>
public abstract class Component : EngineObject
{
    [NonSerialized] internal SceneObject owner = null!;
    [NonSerialized] internal bool awoken;

    public SceneObject SceneObject => owner;
    public Transform Transform => owner.Transform;
    public string Name { get => owner.Name; set => owner.Name = value; }
    public string Tag { get => owner.Tag; set => owner.Tag = value; }
    public bool CompareTag(string tag) => owner.Tag == tag;

    public T? GetComponent<T>() where T : class => owner.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => owner.TryGetComponent(out component);
    public T[] GetComponents<T>() where T : class => owner.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentInChildren<T>(includeInactive);
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => owner.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => owner.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => owner.AddComponent<T>();

    /// <summary>Called when the component joins a live scene object (not a template), before its first Awake.</summary>
    internal virtual void OnAttachedToWorld() { }

    /// <summary>Called for engine components whenever their object becomes active or inactive in the world.</summary>
    internal virtual void OnActiveChanged(bool active) { }

    /// <summary>Called once on engine components when they are destroyed.</summary>
    internal virtual void OnRemoved() { }

    /// <summary>Runs on the copy after <c>Instantiate</c> has copied every field; <paramref name="source"/> is the original.</summary>
    protected internal virtual void OnCloned(Component source) { }

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
