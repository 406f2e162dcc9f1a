/*
 * Finds by reflection which Behaviour methods a type replaces and keeps the answer as flags. Get
 * builds one instance per type on first request and hands out the cached one afterwards;
 * Behaviour.Info then holds it on the instance, so the lookup is not repeated.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Furrow.Engine;

/// <summary>What a behaviour type overrides, worked out once per type.</summary>
internal sealed class BehaviourInfo
{
    static readonly ConcurrentDictionary<Type, BehaviourInfo> cache = new();

    public readonly bool FixedUpdate, Update, LateUpdate, Start;
    public readonly bool TriggerEnter, TriggerStay, TriggerExit;
    public readonly bool CollisionEnter, CollisionStay, CollisionExit;
    public readonly bool AnyContact;

    BehaviourInfo(Type t)
    {
        FixedUpdate = Overrides(t, "FixedUpdate");
        Update = Overrides(t, "Update");
        LateUpdate = Overrides(t, "LateUpdate");
        Start = Overrides(t, "Start");
        TriggerEnter = Overrides(t, "OnTriggerEnter", typeof(Collider));
        TriggerStay = Overrides(t, "OnTriggerStay", typeof(Collider));
        TriggerExit = Overrides(t, "OnTriggerExit", typeof(Collider));
        CollisionEnter = Overrides(t, "OnCollisionEnter", typeof(Collision));
        CollisionStay = Overrides(t, "OnCollisionStay", typeof(Collision));
        CollisionExit = Overrides(t, "OnCollisionExit", typeof(Collision));
        AnyContact = TriggerEnter || TriggerStay || TriggerExit || CollisionEnter || CollisionStay || CollisionExit;
    }

    public static BehaviourInfo Get(Type t) => cache.GetOrAdd(t, static x => new BehaviourInfo(x));

    /// <summary>
    /// GetMethod finds the most derived declaration, so a method overridden in an intermediate base
    /// class also counts for its subclasses. Methods are matched by name string and exact parameter
    /// types: renaming one in Behaviour without changing it here makes its flag false.
    /// </summary>
    static bool Overrides(Type t, string method, params Type[] args)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, args, null);
        return m is not null && m.DeclaringType != typeof(Behaviour);
    }
}
