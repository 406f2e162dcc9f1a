using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// Base of scene components of which only one may exist. <see cref="Instance"/> finds one in the
/// loaded scenes or creates an object named after the type; the first one created keeps itself
/// across scene loads and any later copy destroys its own object.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    static readonly HostSlot<T> slot = new();

    public static T Instance => slot.GetOrAdd(static () =>
        SceneObject.FindObjectOfType<T>(includeInactive: true) ?? new SceneObject(typeof(T).Name).AddComponent<T>());

    /// <summary>True when an instance exists now, without creating one.</summary>
    public static bool HasInstance => slot.Value != null;

    /// <summary>
    /// The creation hook: a copy made while another component is the instance destroys its own object;
    /// otherwise this becomes the instance and its object survives scene loads. Subclasses that
    /// replace it and still want this behaviour call the base first and stop when it returns false.
    /// </summary>
    protected override void Awake() => Register();

    /// <summary>The default creation hook's work; false when this copy destroyed itself.</summary>
    protected bool Register() => slot.Claim((T)this);

    /// <summary>Subclasses that replace this call the base so the slot is freed.</summary>
    protected override void OnDestroy() => slot.Release((T)this);
}
