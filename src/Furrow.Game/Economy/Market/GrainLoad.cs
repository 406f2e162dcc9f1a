using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Economy;

/// <summary>
/// Loose grain in a grain trolley: one product at a time, up to <see cref="Capacity"/> units, shown
/// as a heap whose height follows the fill. The combine's pipe fills it alongside; the grain yard's
/// hopper and the market stations empty it. Every live load is listed in <see cref="All"/>, so the
/// stations find the trolleys standing on them without a physics volume of their own.
/// </summary>
public sealed class GrainLoad : Behaviour, IHostBound
{
    [NonSerialized] EngineHost? host;
    EngineHost? IHostBound.Host => host;

    static readonly List<GrainLoad> all = new();

    /// <summary>The grain loads of the running scene.</summary>
    public static IReadOnlyList<GrainLoad> All => Registry.Live(all);

    public float Capacity = 1200f;
    public float Amount;
    public ProductNames Product = ProductNames.Null;
    /// <summary>The heap: its vertical scale is the fill, hidden while empty.</summary>
    public SceneObject? Heap;

    public float Fill => Capacity > 0f ? Mathx.Clamp01(Amount / Capacity) : 0f;
    public bool IsEmpty => !(Amount > 0f);
    public float Room => MathF.Max(0f, Capacity - Amount);

    protected override void OnEnable()
    {
        host = EngineHost.Current;
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnDisable() => all.Remove(this);

    protected override void Start() => ShowHeap();

    /// <summary>Whether grain of <paramref name="product"/> may go in: an empty load takes any product, otherwise only its own.</summary>
    public bool Accepts(ProductNames product) => product != ProductNames.Null && (IsEmpty || Product == product);

    /// <summary>Puts up to <paramref name="amount"/> units of <paramref name="product"/> in; returns what went in.</summary>
    public float Put(ProductNames product, float amount)
    {
        if (!Accepts(product) || !(amount > 0f)) return 0f;
        float taken = MathF.Min(amount, Room);
        if (taken <= 0f) return 0f;
        Product = product;
        Amount += taken;
        if (Capacity - Amount < 1e-3f) Amount = Capacity;
        ShowHeap();
        return taken;
    }

    /// <summary>Takes up to <paramref name="amount"/> units out; returns what came out. An emptied load forgets its product.</summary>
    public float Take(float amount)
    {
        if (!(amount > 0f) || IsEmpty) return 0f;
        float taken = MathF.Min(amount, Amount);
        Amount -= taken;
        if (Amount <= 1e-4f) Amount = 0f;
        ShowHeap();
        return taken;
    }

    /// <summary>After a full take the product is forgotten, so the next load may be another crop.</summary>
    public void ForgetProductIfEmpty()
    {
        if (IsEmpty) Product = ProductNames.Null;
    }

    void ShowHeap()
    {
        if (Heap == null) return;
        float fill = Fill;
        bool visible = fill > 0f;
        if (Heap.ActiveSelf != visible) Heap.SetActive(visible);
        float height = MathF.Max(fill, 0.001f);
        var s = Heap.Transform.LocalScale;
        if (s.Y != height) Heap.Transform.LocalScale = s with { Y = height };
    }
}
