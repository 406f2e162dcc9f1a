namespace Furrow.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object compares equal to null with
/// <c>==</c> and <c>!=</c> and converts to <c>false</c>, so the usual "is it still there" test is
/// <c>if (thing != null)</c> or <c>if (thing)</c>. Pattern tests (<c>is null</c>, <c>?.</c>, <c>??</c>)
/// only see real nulls, so game code uses the operators.
/// </summary>
public abstract class EngineObject
{
    [NonSerialized] internal bool destroyed;

    /// <summary>True once the object (or the scene object that owns it) has been destroyed.</summary>
    public bool IsDestroyed => destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aGone = a is null || a.destroyed;
        bool bGone = b is null || b.destroyed;
        if (aGone || bGone) return aGone && bGone;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o.destroyed;

    public override bool Equals(object? obj) => obj is EngineObject other ? this == other : obj is null && destroyed;

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    /// <summary>True when <paramref name="o"/> is null or destroyed.</summary>
    public static bool IsGone(EngineObject? o) => o is null || o.destroyed;

    /// <summary>Destroys a scene object or a component at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? o, float delay = 0f) => EngineHost.Require().World.Destroy(o, delay);

    /// <summary>Destroys at once, running OnDisable and OnDestroy before returning.</summary>
    public static void DestroyImmediate(EngineObject? o) => EngineHost.Require().World.DestroyNow(o);

    /// <summary>Keeps a root scene object (and everything under it) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(SceneObject o) => o.Root.persistent = true;

    public static T Instantiate<T>(T original) where T : EngineObject => Cloner.Instantiate(original, null, null, null);

    public static T Instantiate<T>(T original, Transform? parent, bool keepWorld = false) where T : EngineObject
        => Cloner.Instantiate(original, null, null, parent, keepWorld);

    public static T Instantiate<T>(T original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) where T : EngineObject
        => Cloner.Instantiate(original, position, rotation, parent, true);
}
