using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// Where a one-per-game component keeps its instance. The slot belongs to the engine host it was filled
/// in: it reads null once that component is destroyed or once the host has been replaced (tests and the
/// headless runner make one host after another in the same process), so a component of an ended run is
/// never handed to the next one.
/// </summary>
public sealed class HostSlot<T> where T : Component
{
    T? held;
    EngineHost? host;

    /// <summary>The held component, or null; forgets one that is destroyed or from a replaced host.</summary>
    public T? Value
    {
        get
        {
            if (held is not null && (!ReferenceEquals(host, EngineHost.Current) || held.IsDestroyed))
            {
                held = null;
                host = null;
            }
            return held;
        }
    }

    /// <summary>Holds <paramref name="value"/> for the running host (null empties the slot).</summary>
    public void Set(T? value)
    {
        held = value;
        host = value is null ? null : EngineHost.Current;
    }

    /// <summary>True when the slot holds <paramref name="owner"/>, even one being destroyed right now.</summary>
    public bool Holds(T owner) => ReferenceEquals(held, owner);

    /// <summary>Empties the slot if <paramref name="owner"/> is what it holds (from the owner's OnDestroy).</summary>
    public void Release(T owner)
    {
        if (Holds(owner)) Set(null);
    }

    /// <summary>The held component; when there is none, the one <paramref name="findOrCreate"/> returns, held from now on.</summary>
    public T GetOrAdd(Func<T> findOrCreate)
    {
        EngineHost.Require();
        var current = Value;
        if (current is not null) return current;
        current = findOrCreate();
        Set(current);
        return current;
    }

    /// <summary>
    /// The creation hook of a component kept across scene loads: while another one is held this copy
    /// destroys its own object and false is returned; otherwise this copy is held and its object
    /// survives scene loads.
    /// </summary>
    public bool Claim(T candidate)
    {
        var current = Value;
        if (current is not null && !ReferenceEquals(current, candidate))
        {
            EngineObject.Destroy(candidate.SceneObject);
            return false;
        }
        Set(candidate);
        EngineObject.DontDestroyOnLoad(candidate.SceneObject);
        return true;
    }
}
