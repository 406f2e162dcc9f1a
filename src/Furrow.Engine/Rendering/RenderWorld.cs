namespace Furrow.Engine;

/// <summary>A list that adds and removes in constant time by remembering each item's slot.</summary>
public sealed class Registry<T> where T : class
{
    readonly List<T> items = new();
    readonly Func<T, int> getSlot;
    readonly Action<T, int> setSlot;

    internal Registry(Func<T, int> getSlot, Action<T, int> setSlot)
    {
        this.getSlot = getSlot;
        this.setSlot = setSlot;
    }

    public int Count => items.Count;
    public T this[int i] => items[i];
    public IReadOnlyList<T> Items => items;

    internal void SetPresent(T item, bool present, ref int slot)
    {
        if (present)
        {
            if (slot >= 0) return;
            slot = items.Count;
            items.Add(item);
            return;
        }
        if (slot < 0) return;
        int last = items.Count - 1;
        var moved = items[last];
        items[slot] = moved;
        setSlot(moved, slot);
        items.RemoveAt(last);
        slot = -1;
    }

    internal bool Contains(T item) => getSlot(item) >= 0;
}

/// <summary>
/// What a renderer needs from the current world without searching it: the active cameras, mesh
/// renderers, lights and particle emitters, and the world's <see cref="RenderSettings"/>. Components
/// join and leave these lists as their objects become active or inactive.
/// </summary>
public sealed class RenderWorld : EngineModule
{
    public Registry<MeshRenderer> Renderers { get; } = new(static r => r.registrySlot, static (r, s) => r.registrySlot = s);
    public Registry<Camera> Cameras { get; } = new(static c => c.registrySlot, static (c, s) => c.registrySlot = s);
    public Registry<Light> Lights { get; } = new(static l => l.registrySlot, static (l, s) => l.registrySlot = s);
    public Registry<ParticleEmitter> Emitters { get; } = new(static e => e.registrySlot, static (e, s) => e.registrySlot = s);

    public RenderSettings Settings { get; private set; } = new();

    /// <summary>Each scene starts with default lighting, fog and sky; its builder sets its own.</summary>
    public override void OnSceneUnloading() => Settings = new RenderSettings();

    /// <summary>The current host's render world, or null when no host runs.</summary>
    public static RenderWorld? Current => EngineHost.Current?.GetModule<RenderWorld>();

    public static RenderWorld ForHost() => EngineHost.Require().GetOrAddModule(() => new RenderWorld());

    /// <summary>The first enabled active directional light, or null.</summary>
    public Light? Sun
    {
        get
        {
            for (int i = 0; i < Lights.Count; i++)
                if (Lights[i].Enabled) return Lights[i];
            return null;
        }
    }

    /// <summary>Enabled cameras in drawing order: lowest <see cref="Camera.Depth"/> first; ties keep their order.</summary>
    public void GetCamerasInOrder(List<Camera> into)
    {
        into.Clear();
        for (int i = 0; i < Cameras.Count; i++)
            if (Cameras[i].Enabled) into.Add(Cameras[i]);
        // Insertion sort: a handful of cameras, no allocation.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && into[j].Depth > c.Depth) { into[j + 1] = into[j]; j--; }
            into[j + 1] = c;
        }
    }
}
