using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Economy;

/// <summary>What a map item is, for the minimap's icons.</summary>
public enum MapItemKind
{
    Market,
    GrainHopper,
    FuelPump,
}

/// <summary>
/// A place on the farm the player may want to find: a market, the grain hopper, the fuel pump. Each
/// one lists itself in <see cref="All"/> while it is live, with a caption and a kind, so a map can
/// show it.
/// </summary>
public sealed class MapItem : Behaviour, IHostBound
{
    [NonSerialized] EngineHost? host;
    EngineHost? IHostBound.Host => host;

    static readonly List<MapItem> all = new();

    /// <summary>The map items of the running scene.</summary>
    public static IReadOnlyList<MapItem> All => Registry.Live(all);

    public MapItemKind Kind;
    public string Caption = "";

    public Vector3 Position => Transform.Position;

    protected override void OnEnable()
    {
        host = EngineHost.Current;
        if (!all.Contains(this)) all.Add(this);
    }

    protected override void OnDisable() => all.Remove(this);
}

/// <summary>A list of live components of the running engine host: ones left by a host that is gone are dropped when read, without allocating.</summary>
static class Registry
{
    public static List<T> Live<T>(List<T> list) where T : Component, IHostBound
    {
        var host = EngineHost.Current;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var c = list[i];
            if (EngineObject.IsGone(c) || !ReferenceEquals(c.Host, host)) list.RemoveAt(i);
        }
        return list;
    }
}

/// <summary>Knows the engine host it was enabled in.</summary>
interface IHostBound
{
    EngineHost? Host { get; }
}

/// <summary>
/// A flat station on the ground: a rectangle round its object's position (turned with it) that a
/// vehicle or trolley is on when its centre is inside. Stations test positions instead of adding a
/// physics volume, so they change nothing in the simulation of the levels' routes.
/// </summary>
public abstract class StationArea : Behaviour
{
    /// <summary>Half the station's size along its own X and Z, metres.</summary>
    public Vector2 HalfSize = new(4f, 4f);

    public bool Contains(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        return MathF.Abs(local.X) <= HalfSize.X && MathF.Abs(local.Z) <= HalfSize.Y && MathF.Abs(local.Y) < 4f;
    }

    /// <summary>The player's vehicle stands on the station.</summary>
    public bool PlayerInside
    {
        get
        {
            var gm = GameManager.instance;
            return gm != null && gm.Player != null && Contains(gm.Player.Transform.Position);
        }
    }
}

/// <summary>
/// A market station: it serves the warehouse whose name matches <see cref="PlaceName"/> (the first
/// one when none does). A grain trolley left on it is tipped at <see cref="TipRate"/> and its grain
/// sold at the warehouse's price when the trolley is empty or pulls away; a product the warehouse does
/// not buy is refused with the message. The player's vehicle on it may open the market panel.
/// </summary>
public sealed class MarketPlace : StationArea
{
    public string PlaceName = "";
    public StockManager? _StockManager;
    public int Index;
    public float TipRate = 120f;

    [NonSerialized] GrainLoad? tipping;
    [NonSerialized] GrainLoad? refused;
    [NonSerialized] float tipped;
    [NonSerialized] Core.ProductNames tippedProduct;

    /// <summary>Grain sold here by tipping, cash paid, since the scene started.</summary>
    [NonSerialized] public int TippedCash;

    protected override void Start()
    {
        if (_StockManager == null) _StockManager = StockManager.Instance;
        Index = _StockManager != null ? _StockManager.IndexOf(PlaceName) : 0;
    }

    /// <summary>Whether this market's warehouse buys <paramref name="Name"/>, and at which position of its products; refuses with the message otherwise (silently for Null).</summary>
    public bool CheckingProductAvailable(Core.ProductNames Name, out int index)
    {
        index = 0;
        return _StockManager != null && _StockManager.TryFindProduct(Index, Name, out index, announce: true);
    }

    protected override void FixedUpdate()
    {
        if (_StockManager == null) return;
        if (tipping != null && (!tipping.SceneObject.ActiveInHierarchy || !Contains(tipping.Transform.Position) || tipping.IsEmpty))
            FinishTipping();
        if (refused != null && !Contains(refused.Transform.Position)) refused = null;
        if (tipping == null)
        {
            var loads = GrainLoad.All;
            for (int i = 0; i < loads.Count; i++)
            {
                var load = loads[i];
                if (load.IsEmpty || ReferenceEquals(load, refused) || !Contains(load.Transform.Position)) continue;
                if (!CheckingProductAvailable(load.Product, out _)) { refused = load; continue; }
                tipping = load;
                tippedProduct = load.Product;
                tipped = 0f;
                break;
            }
        }
        if (tipping != null) tipped += tipping.Take(TipRate * Time.FixedDeltaTime);
        TipTrailers();
    }

    [NonSerialized] TippingTrailer? refusedTrailer;

    /// <summary>
    /// A tipping trailer left unhitched and standing on the station sells its load here at once, when
    /// the warehouse buys it; one driven across (hitched) is left alone, so a level's delivery never
    /// sells on the way.
    /// </summary>
    void TipTrailers()
    {
        if (_StockManager == null) return;
        var trailers = TippingTrailer.Live;
        if (refusedTrailer != null && (!Contains(refusedTrailer.Transform.Position) || refusedTrailer.IsEmpty)) refusedTrailer = null;
        for (int i = 0; i < trailers.Count; i++)
        {
            var k = trailers[i];
            if (k.IsEmpty || k.isAttached || ReferenceEquals(k, refusedTrailer) || !Contains(k.Transform.Position)) continue;
            var body = k.GetComponent<Rigidbody>();
            if (body != null && body.Velocity.LengthSquared() > 0.09f) continue;
            var product = k.LoadProduct;
            if (!_StockManager.TryFindProduct(Index, product, out int at, announce: product != Core.ProductNames.Null))
            {
                refusedTrailer = k;
                continue;
            }
            Sell(_StockManager, at, product, k.TipAll());
        }
    }

    void FinishTipping()
    {
        var load = tipping;
        tipping = null;
        if (tipped > 0f && _StockManager != null && _StockManager.TryFindProduct(Index, tippedProduct, out int at, announce: false))
            Sell(_StockManager, at, tippedProduct, tipped);
        tipped = 0f;
        if (load != null) load.ForgetProductIfEmpty();
    }

    /// <summary>Sells tipped grain at the warehouse's price for the product at <paramref name="at"/> and tells the player.</summary>
    void Sell(StockManager stock, int at, Core.ProductNames product, float units)
    {
        int cash = stock.SaleProduct(Index, at, units);
        TippedCash += cash;
        Core.Notification.Note($"Sold {units:0} {product} at {PlaceName} for {Core.Notification.Green(cash.ToString(System.Globalization.CultureInfo.InvariantCulture))}");
    }
}
