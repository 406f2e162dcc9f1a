namespace Furrow.Engine;

/// <summary>
/// A node of a scene: a name, a tag, a physics layer, an active flag and a list of components, the
/// first of which is always its <see cref="Transform"/>. An object whose root is in the world is live
/// (it gets lifecycle calls); an object built under <see cref="Template"/> is a template and never
/// does until it is instantiated.
/// </summary>
public sealed class SceneObject : EngineObject
{
    public const string Untagged = "Untagged";

    string name;
    internal bool activeSelf = true;
    [NonSerialized] internal bool persistent;
    [NonSerialized] internal bool isTemplate;
    [NonSerialized] internal World? rootWorld;
    internal readonly List<Component> components = new(4);

    public string Name { get => name; set => name = value ?? ""; }
    public string Tag { get; set; } = Untagged;

    /// <summary>Physics layer index, 0..31. See <see cref="Layers"/> for names.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.parent)
                if (!t.owner.activeSelf) return false;
            return !destroyed;
        }
    }

    public SceneObject Root => Transform.Root.owner;

    /// <summary>True for objects in a template hierarchy, which are kept out of every scene.</summary>
    public bool IsTemplate => Root.isTemplate;

    /// <summary>True when the object is part of a running world (not a template, not destroyed).</summary>
    public bool IsLive => World is not null && !destroyed;

    public bool IsPersistent => Root.persistent;

    internal World? World => Root.rootWorld;

    public IReadOnlyList<Component> Components => components;

    /// <summary>Creates a live object at the root of the current world, or under <paramref name="parent"/>.</summary>
    public SceneObject(string name = "Object", Transform? parent = null)
    {
        this.name = name;
        Transform = new Transform { owner = this };
        components.Add(Transform);
        if (parent is not null)
        {
            Transform.parent = parent;
            parent.children.Add(Transform);
        }
        else
        {
            rootWorld = EngineHost.Current?.World;
            rootWorld?.AddRoot(this);
        }
    }

    SceneObject(string name, bool template)
    {
        this.name = name;
        isTemplate = template;
        Transform = new Transform { owner = this };
        components.Add(Transform);
    }

    /// <summary>Creates the root of a template hierarchy: never live, copied with <c>Instantiate</c>.</summary>
    public static SceneObject Template(string name) => new(name, true);

    /// <summary>Creates a live child with the given local position.</summary>
    public SceneObject CreateChild(string childName, System.Numerics.Vector3 localPosition = default)
    {
        var c = new SceneObject(childName, Transform);
        c.Transform.LocalPosition = localPosition;
        return c;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || destroyed) return;
        activeSelf = value;
        World?.RefreshActivation(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (destroyed) throw new InvalidOperationException($"Cannot add {typeof(T).Name} to destroyed object '{name}'.");
        if (typeof(T) == typeof(Transform)) throw new InvalidOperationException("A scene object has exactly one Transform.");
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type == typeof(Transform) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type that can be added.", nameof(type));
        var c = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(c);
        return c;
    }

    internal void AttachComponent(Component c)
    {
        c.owner = this;
        components.Add(c);
        var world = World;
        if (world is not null)
        {
            c.OnAttachedToWorld();
            world.ComponentAdded(c);
        }
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in components)
            if (c is T t && !c.destroyed) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.children)
        {
            var found = child.owner.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    internal void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed) into.Add(t);
        foreach (var child in Transform.children) child.owner.CollectInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.parent)
        {
            var found = t.owner.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    // ---- world-wide look-ups -------------------------------------------------------------

    /// <summary>The first active live object with this name, or with this path from a root ("Canvas/HUD/Cash").</summary>
    public static SceneObject? Find(string nameOrPath)
    {
        var world = EngineHost.Current?.World;
        if (world is null) return null;
        if (nameOrPath.Contains('/'))
        {
            int slash = nameOrPath.IndexOf('/');
            string rootName = nameOrPath[..slash];
            foreach (var r in world.Roots)
                if (r.Name == rootName && r.ActiveInHierarchy)
                {
                    var t = r.Transform.Find(nameOrPath[(slash + 1)..]);
                    if (t is not null && t.owner.ActiveInHierarchy) return t.owner;
                }
            return null;
        }
        foreach (var o in world.AllObjects())
            if (o.Name == nameOrPath && o.ActiveInHierarchy) return o;
        return null;
    }

    public static SceneObject? FindWithTag(string tag)
    {
        var world = EngineHost.Current?.World;
        if (world is null) return null;
        foreach (var o in world.AllObjects())
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public static SceneObject[] FindAllWithTag(string tag)
    {
        var world = EngineHost.Current?.World;
        if (world is null) return Array.Empty<SceneObject>();
        return world.AllObjects().Where(o => o.Tag == tag && o.ActiveInHierarchy).ToArray();
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        var world = EngineHost.Current?.World;
        if (world is null) return null;
        foreach (var o in world.AllObjects())
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            foreach (var c in o.components)
                if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.Enabled)) return t;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        if (EngineHost.Current?.World is null) return Array.Empty<T>();
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// The same search into a list the caller keeps (cleared first), depth first from each root, so a
    /// caller that searches every few frames allocates nothing.
    /// </summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        var world = EngineHost.Current?.World;
        if (world is null) return;
        var roots = world.Roots;
        for (int i = 0; i < roots.Count; i++) roots[i].CollectLive(into, includeInactive);
    }

    void CollectLive<T>(List<T> into, bool includeInactive) where T : class
    {
        // An inactive object's children are inactive too, and a destroyed one's are gone with it.
        if (destroyed || (!includeInactive && !ActiveInHierarchy)) return;
        foreach (var c in components)
            if (c is T t && !c.destroyed && (includeInactive || c is not Behaviour b || b.Enabled)) into.Add(t);
        var children = Transform.children;
        for (int i = 0; i < children.Count; i++) children[i].owner.CollectLive(into, includeInactive);
    }

    internal void OnParentChanged(Transform? oldParent, World? oldWorld, bool oldTemplate, bool wasActive)
    {
        if (Transform.parent is null)
        {
            isTemplate = oldTemplate;
            rootWorld = oldWorld;
            oldWorld?.AddRoot(this);
        }
        else if (oldParent is null)
        {
            oldWorld?.RemoveRoot(this);
            rootWorld = null;
            isTemplate = false;
        }
        var newWorld = World;
        if (oldWorld is null)
        {
            newWorld?.EnterWorld(this);
        }
        else if (newWorld is null)
        {
            throw new InvalidOperationException($"'{name}' is live and cannot be moved into a template.");
        }
        else if (wasActive != ActiveInHierarchy)
        {
            newWorld.RefreshActivation(this);
        }
    }

    public override string ToString() => name;
}
