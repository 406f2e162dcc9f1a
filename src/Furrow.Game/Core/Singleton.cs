using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// Base of scene components of which only one may exist. <see cref="Instance"/> finds one in the
/// loaded scenes or creates an object named after the type; the first one created keeps itself
/// across scene loads and any later copy destroys its own object.
/// </summary>
public abstract class Singleton<T> : Behaviour where T : Singleton<T>, new()
{
    /// <summary>The current instance, or null. Belongs to the engine host it was made in.</summary>
    protected static T? instance;

    static EngineHost? instanceHost;

    public static T Instance
    {
        get
        {
            EngineHost.Require();
            var current = Held;
            if (current != null) return current;
            current = SceneObject.FindObjectOfType<T>(includeInactive: true);
            if (current == null)
            {
                var obj = new SceneObject(typeof(T).Name);
                current = obj.AddComponent<T>();
            }
            Hold(current);
            return current;
        }
    }

    /// <summary>True when an instance exists now, without creating one.</summary>
    public static bool HasInstance => Held != null;

    /// <summary>The held instance, forgetting one left over from a host that has since gone.</summary>
    static T? Held
    {
        get
        {
            if (instance is not null && (!ReferenceEquals(instanceHost, EngineHost.Current) || instance == null))
            {
                instance = null;
                instanceHost = null;
            }
            return instance;
        }
    }

    static void Hold(T value)
    {
        instance = value;
        instanceHost = EngineHost.Current;
    }

    /// <summary>
    /// The creation hook: a copy made while another component is the instance destroys its own object;
    /// otherwise this becomes the instance and its object survives scene loads. Subclasses that
    /// replace it and still want this behaviour call the base first and stop when it returns false.
    /// </summary>
    protected override void Awake() => Register();

    /// <summary>The default creation hook's work; false when this copy destroyed itself.</summary>
    protected bool Register()
    {
        var held = Held;
        if (held != null && !ReferenceEquals(held, this))
        {
            Destroy(SceneObject);
            return false;
        }
        Hold((T)this);
        DontDestroyOnLoad(SceneObject);
        return true;
    }

    /// <summary>Subclasses that replace this call the base so the slot is freed.</summary>
    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
            instanceHost = null;
        }
    }
}
