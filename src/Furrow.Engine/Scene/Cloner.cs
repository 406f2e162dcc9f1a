/*
 * Copies a scene object with its components and children, then places the copy in a world.
 * Instantiate first builds the bare hierarchy with CopyStructure, which records every original and
 * its copy in a map, and only then fills the fields, so a reference to a component later in the
 * hierarchy already finds its copy. CopyValue decides for each value whether it is remapped,
 * copied or shared, and adds the containers it copies to the same map. Pose and world entry come
 * last, inside a deferred activation that ends even on failure.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Furrow.Engine;

/// <summary>
/// Deep copies of scene object hierarchies. Component fields are copied one by one: references to
/// objects and components inside the copied hierarchy point at their copies, references outside
/// stay as they were, arrays and lists are new containers, plain game data classes are copied, and
/// delegates bound to copied components are bound to the copies. <see cref="NonSerializedAttribute"/>
/// fields keep their defaults.
/// </summary>
internal static class Cloner
{
    static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();
    static readonly Assembly engineAssembly = typeof(Cloner).Assembly;

    public static T Instantiate<T>(T original, Vector3? position, Quaternion? rotation, Transform? parent, bool keepWorld = false) where T : EngineObject
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.destroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        SceneObject sourceObj = original switch
        {
            SceneObject so => so,
            Component c => c.owner,
            _ => throw new ArgumentException($"Cannot instantiate {original.GetType().Name}.", nameof(original)),
        };

        var world = EngineHost.Current?.World;
        world?.BeginDeferredActivation();
        try
        {
            // Keys compare by identity, so two distinct objects that call themselves equal still
            // get separate copies.
            var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
            var copy = CopyStructure(sourceObj, map);
            // Iterates over a snapshot because CopyFields adds arrays, lists and data objects to
            // the map, and adding while enumerating a dictionary throws.
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc && dst is Component dc && src is not Transform)
                    CopyFields(sc, dc, map);
            // A second pass, so OnCloned runs only when the fields of all copied components are
            // filled. An exception in one is logged and the others still run.
            foreach (var (src, dst) in map.ToArray())
                if (src is Component sc && dst is Component dc && src is not Transform)
                {
                    try { dc.OnCloned(sc); }
                    catch (Exception e) { Log.Exception(e, $"{dc} OnCloned"); }
                }

            // Place it: a root copy keeps the original's world pose unless told otherwise.
            var t = copy.Transform;
            if (parent is not null)
            {
                t.parent = parent;
                parent.children.Add(t);
                // Without keepWorld or a position, the copy keeps the local pose taken over in
                // CopyStructure, now relative to the new parent.
                if (keepWorld && position is null) t.SetPositionAndRotation(sourceObj.Transform.Position, sourceObj.Transform.Rotation);
            }
            else
            {
                t.CopyLocalFrom(sourceObj.Transform);
                // The source's local pose is relative to a parent the copy lacks, so its world
                // pose is written as the local one. With unrotated, unscaled parents, a source at
                // local (1,0,0) under a parent at (10,0,0) gives a root copy at (11,0,0).
                if (sourceObj.Transform.parent is not null)
                    t.SetLocalPositionAndRotation(sourceObj.Transform.Position, sourceObj.Transform.Rotation);
            }
            // An explicit position wins over both branches above. Rotation is read only together
            // with a position, and a position alone gives identity rotation.
            if (position is not null) t.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);

            // Entering the world comes after posing, so the copy is registered with its final
            // transform. Under a parent that has no world, the copy enters none either.
            if (parent is not null)
            {
                var pw = parent.owner.World;
                if (pw is not null) pw.EnterWorld(copy);
            }
            else if (world is not null)
            {
                copy.rootWorld = world;
                world.AddRoot(copy);
            }

            object result = original is SceneObject ? copy : map[original];
            return (T)result;
        }
        finally
        {
            world?.EndDeferredActivation();
        }
    }

    /// <summary>
    /// Recurses over the children with one shared map. Destroyed components and children are
    /// skipped and get no map entry, so fields that refer to them keep pointing at the originals.
    /// </summary>
    static SceneObject CopyStructure(SceneObject src, Dictionary<object, object> map)
    {
        var dst = SceneObjectFactory.Detached(src.Name);
        dst.Tag = src.Tag;
        dst.Layer = src.Layer;
        dst.activeSelf = src.activeSelf;
        dst.Transform.CopyLocalFrom(src.Transform);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        foreach (var c in src.components)
        {
            // The new object already has its own Transform, mapped above; creating another would
            // give it two.
            if (c is Transform || c.destroyed) continue;
            // Runs the parameterless constructor, public or not, so field initializers supply the
            // values of fields that are not copied.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            copy.owner = dst;
            dst.components.Add(copy);
            map[c] = copy;
        }
        foreach (var child in src.Transform.children)
        {
            if (child.owner.destroyed) continue;
            var cc = CopyStructure(child.owner, map);
            cc.Transform.parent = dst.Transform;
            dst.Transform.children.Add(cc.Transform);
        }
        return dst;
    }

    static FieldInfo[] FieldsOf(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        // Walks up the base types with DeclaredOnly because reflection on a derived type does not
        // return the private fields of its bases.
        for (var x = type; x is not null && x != typeof(object); x = x.BaseType)
        {
            // The engine's own bases keep their runtime state to themselves.
            if (x == typeof(Component) || x == typeof(Behaviour) || x == typeof(EngineObject)) continue;
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
#pragma warning disable SYSLIB0050 // [NonSerialized] is how components mark runtime state; nothing here uses formatters.
                if ((f.Attributes & FieldAttributes.NotSerialized) != 0) continue;
#pragma warning restore SYSLIB0050
                list.Add(f);
            }
        }
        return list.ToArray();
    });


    static void CopyFields(Component src, Component dst, Dictionary<object, object> map)
    {
        // FieldsOf skips the fields Behaviour declares, so the enabled state is carried over
        // separately through the property.
        if (src is Behaviour sb && dst is Behaviour db) db.Enabled = sb.Enabled;
        foreach (var f in FieldsOf(src.GetType()))
            f.SetValue(dst, CopyValue(f.GetValue(src), map));
    }

    /// <summary>
    /// The order of the cases matters: engine objects are remapped or kept before any copying is
    /// considered, and the map is asked before a container is copied, so two fields sharing one
    /// list share one copied list too.
    /// </summary>
    static object? CopyValue(object? v, Dictionary<object, object> map)
    {
        if (v is null) return null;
        var t = v.GetType();
        if (t.IsPrimitive || t.IsEnum || v is string || v is decimal) return v;
        if (v is EngineObject eo) return map.TryGetValue(eo, out var mapped) ? mapped : v;
        if (map.TryGetValue(v, out var already)) return already;
        if (v is Delegate d) return Rebind(d, map);
        if (v is Array arr)
        {
            var copy = Array.CreateInstance(t.GetElementType()!, arr.Length);
            // Registered before its elements are copied, so an element that leads back to this
            // array gets the copy instead of recursing forever. Lists and data objects below do
            // the same.
            map[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), map), i);
            return copy;
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
        {
            var src = (IList)v;
            var copy = (IList)Activator.CreateInstance(t, src.Count)!;
            map[v] = copy;
            foreach (var item in src) copy.Add(CopyValue(item, map));
            return copy;
        }
        if (t.IsValueType)
        {
            // A struct without references holds nothing to remap, so the boxed value is returned
            // as it is; SetValue copies its contents into the field. Others are rebuilt field by
            // field to remap what they refer to.
            if (!HasReferences(t)) return v;
            var boxed = RuntimeHelpers.GetUninitializedObject(t);
            foreach (var f in FieldsOf(t)) f.SetValue(boxed, CopyValue(f.GetValue(v), map));
            return boxed;
        }
        if (IsGameData(t))
        {
            // No constructor or field initializer runs here, so fields marked NonSerialized end up
            // zero or null in the copied data object, unlike those of components.
            var copy = RuntimeHelpers.GetUninitializedObject(t);
            map[v] = copy;
            foreach (var f in FieldsOf(t)) f.SetValue(copy, CopyValue(f.GetValue(v), map));
            return copy;
        }
        return v; // framework objects (random generators, dictionaries, assets) are shared
    }

    static bool HasReferences(Type t) => RuntimeHelpersEx.ContainsReferences(t);

    /// <summary>Plain data classes of the engine or the game: copied, so copies never share mutable settings.</summary>
    static bool IsGameData(Type t)
    {
        if (t.IsAbstract || typeof(Delegate).IsAssignableFrom(t)) return false;
        if (t.IsDefined(typeof(SharedAssetAttribute), true)) return false;
        // Serializable classes outside the System namespaces are copied, even those of the engine.
        // Without that attribute, the engine's own classes stay shared, while classes from other
        // assemblies whose name starts with "Furrow" are copied.
        if (t.IsDefined(typeof(SerializableAttribute), false) && t.Namespace?.StartsWith("System", StringComparison.Ordinal) != true) return true;
        var asm = t.Assembly;
        return asm == engineAssembly ? false : asm.GetName().Name?.StartsWith("Furrow", StringComparison.Ordinal) == true;
    }

    /// <summary>
    /// Treats each handler in the invocation list separately and keeps their order. With one
    /// handler on a copied component and one on an object outside the hierarchy, the first moves to
    /// the copy and the second stays. Static methods and lambdas with a closure object keep their
    /// target, since that is no EngineObject.
    /// </summary>
    static Delegate? Rebind(Delegate d, Dictionary<object, object> map)
    {
        Delegate? result = null;
        foreach (var part in d.GetInvocationList())
        {
            var target = part.Target;
            Delegate piece = part;
            if (target is EngineObject eo && map.TryGetValue(eo, out var newTarget))
                piece = Delegate.CreateDelegate(part.GetType(), newTarget, part.Method);
            result = Delegate.Combine(result, piece);
        }
        return result;
    }
}

/// <summary>Marks a class whose instances are shared assets (meshes, materials, clips): copies keep the same instance.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class SharedAssetAttribute : Attribute { }

/// <summary>
/// Asks the runtime whether a type holds references at any depth. The framework method is generic
/// and the type is known only at run time, so it is called through reflection and the answer cached
/// per type.
/// </summary>
internal static class RuntimeHelpersEx
{
    static readonly ConcurrentDictionary<Type, bool> cache = new();

    public static bool ContainsReferences(Type t) => cache.GetOrAdd(t, static type =>
        (bool)typeof(RuntimeHelpers).GetMethod(nameof(RuntimeHelpers.IsReferenceOrContainsReferences))!
            .MakeGenericMethod(type).Invoke(null, null)!);
}

/// <summary>
/// Builds on SceneObject.Template and clears the template flag, so the cloner can later place the
/// object in a world itself.
/// </summary>
internal static class SceneObjectFactory
{
    /// <summary>An object in no world and no template, filled in by the cloner before it is placed.</summary>
    public static SceneObject Detached(string name)
    {
        var o = SceneObject.Template(name);
        o.isTemplate = false;
        return o;
    }
}
