using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Economy;

/// <summary>
/// The level scene's warehouses and the player's silo. Each warehouse buys some products at its own
/// price (cash for 40 units); the silo holds the player's stock per product ("mystorage"). Selling
/// turns an amount into cash by <see cref="SaleValue"/>, adds it to "TotalCash" and refreshes the HUD;
/// selling from the silo takes the amount out of the stock. Prices rise and fall for a while through
/// <see cref="ChangeWarehouseProductPrice"/>, which the price events of <see cref="PriceEventTable"/> call.
/// Every change of stock or cash is written to the preferences at once, so it is committed with the
/// frame's one transaction.
/// </summary>
public sealed class StockManager : Behaviour
{
    /// <summary>Units a price is quoted for.</summary>
    public const float UnitsPerPrice = 40f;
    /// <summary>Positions of the per-product arrays: one per member of <see cref="ProductNames"/>.</summary>
    public static readonly int ProductCount = Enum.GetValues<ProductNames>().Length;
    public const string RefusedMessage = "Sorry we don't accept that type of product";

    public static StockManager? Instance
    {
        get => s_instance is not null && ReferenceEquals(s_host, EngineHost.Current) ? s_instance : null;
        private set { s_instance = value; s_host = value is null ? null : EngineHost.Current; }
    }
    static StockManager? s_instance;
    static EngineHost? s_host;

    /// <summary>One product a warehouse buys.</summary>
    public sealed class Product
    {
        public ProductNames Name;
        /// <summary>Cash for 40 units.</summary>
        public float Price;
        /// <summary>The board's cell for this price (bound when the board is built).</summary>
        [NonSerialized] public Label? PriceText;
    }

    /// <summary>A market with its products and prices.</summary>
    public sealed class Warehouse
    {
        public string PlaceName = "";
        public Product[] Products = Array.Empty<Product>();
        /// <summary>The market's station on the farm (the minimap shows it under <see cref="PlaceName"/>).</summary>
        public SceneObject? location;
    }

    public List<Warehouse> Warehouses = new();
    public float[] MyStockAmount = new float[ProductCount];
    public string dataName = PrefsKeys.MyStorage;
    public Color upgradeColor = new(0.3f, 0.95f, 0.35f);
    public Color degradeColor = new(1f, 0.4f, 0.35f);
    public Color normalColor = Color.White;

    /// <summary>The my-stock labels per product position (bound by the market panel).</summary>
    [NonSerialized] public Label?[] amountText = new Label?[ProductCount];

    /// <summary>Raised after the stock or a price changed, so open panels can refresh.</summary>
    public event Action? Changed;

    /// <summary>Units put into the silo since the scene started.</summary>
    [NonSerialized] public float SiloIntake;

    /// <summary>Sales made at the markets (panel or tipping) since the scene started.</summary>
    [NonSerialized] public int Sales;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(s_instance, this)) Instance = null;
    }

    protected override void Start()
    {
        GameManager.AddSaveAction(SaveData);
        LoadStock();
    }

    /// <summary>
    /// Reads "mystorage"; a missing key is written with the current (empty) stock. A stored value of the
    /// wrong shape, length or range is corrected (missing entries 0, negative or not-a-number entries 0),
    /// written back and logged as a warning; nothing else of the save is touched.
    /// </summary>
    public void LoadStock()
    {
        if (MyStockAmount is null || MyStockAmount.Length != ProductCount) MyStockAmount = new float[ProductCount];
        if (!Prefs.HasKey(dataName))
        {
            SaveData();
            return;
        }
        DataHandler.dataName = dataName;
        float[]? stored = null;
        try { stored = DataHandler.GetArray<float>(); }
        catch (Exception e) when (e is JsonFormatException or FormatException or InvalidCastException) { stored = null; }
        if (stored is null)
        {
            Log.Warning($"The silo stock under \"{dataName}\" cannot be read ({Shorten(Prefs.GetString(dataName))}); it starts empty.");
            Array.Clear(MyStockAmount);
            SaveData();
            return;
        }
        bool corrected = stored.Length != ProductCount;
        for (int i = 0; i < ProductCount; i++)
        {
            float v = i < stored.Length ? stored[i] : 0f;
            if (!float.IsFinite(v) || v < 0f) { v = 0f; corrected = true; }
            MyStockAmount[i] = v;
        }
        if (corrected)
        {
            Log.Warning($"The silo stock under \"{dataName}\" had {stored.Length} entries or values out of range; corrected to [{string.Join(", ", MyStockAmount.Select(a => a.ToString("0.##", CultureInfo.InvariantCulture)))}].");
            SaveData();
        }
    }

    static string Shorten(string s) => s.Length <= 60 ? s : s[..60] + "…";

    /// <summary>Writes the stock under "mystorage".</summary>
    public void SaveData()
    {
        DataHandler.dataName = dataName;
        DataHandler.Save(MyStockAmount);
    }

    /// <summary>Cash for <paramref name="amount"/> units at <paramref name="price"/> per 40: (price / 40) × amount, to the nearest integer, halves to even.</summary>
    public static int SaleValue(float price, float amount)
    {
        float gain = price / UnitsPerPrice * amount;
        if (!float.IsFinite(gain)) return 0;
        return (int)MathF.Round(gain, MidpointRounding.ToEven);
    }

    /// <summary>
    /// Sells <paramref name="Amount"/> units of the product at position <paramref name="Product"/> of
    /// warehouse <paramref name="WareHouse"/>'s products: the cash goes to "TotalCash" and the HUD.
    /// Returns the cash paid (0 for a warehouse or product position that does not exist).
    /// </summary>
    public int SaleProduct(int WareHouse, int Product, float Amount)
    {
        if (WareHouse < 0 || WareHouse >= Warehouses.Count) return 0;
        var products = Warehouses[WareHouse].Products;
        if (Product < 0 || Product >= products.Length || !(Amount > 0f)) return 0;
        int gain = SaleValue(products[Product].Price, Amount);
        Sales++;
        Notification.SetIncrement(PrefsKeys.TotalCash, gain);
        var gm = GameManager.instance;
        if (gm != null) gm.UpdateCash();
        return gain;
    }

    /// <summary>
    /// Sells the whole silo stock of <paramref name="product"/> at warehouse <paramref name="wareHouse"/>:
    /// the stock drops by the amount sold and the cash rises. A warehouse that does not buy the product
    /// says so in the note panel and nothing changes. Returns the cash paid.
    /// </summary>
    public int SellFromSilo(int wareHouse, ProductNames product)
    {
        int at = (int)product;
        if (at < 0 || at >= MyStockAmount.Length || product == ProductNames.Null) return 0;
        if (!TryFindProduct(wareHouse, product, out int position, announce: true)) return 0;
        float amount = MyStockAmount[at];
        if (!(amount > 0f))
        {
            Notification.Note($"No {product} in the silo to sell.");
            return 0;
        }
        int gain = SaleProduct(wareHouse, position, amount);
        MyStockAmount[at] = 0f;
        UpdateMyStock(at);
        SaveData();
        Notification.Note($"Sold {amount:0} {product} at {Warehouses[wareHouse].PlaceName} for {Notification.Green(gain.ToString(CultureInfo.InvariantCulture))}");
        Changed?.Invoke();
        return gain;
    }

    /// <summary>Whether warehouse <paramref name="wareHouse"/> buys <paramref name="product"/>, and at which position of its products; refuses with the message (silently for Null) when asked to announce.</summary>
    public bool TryFindProduct(int wareHouse, ProductNames product, out int position, bool announce)
    {
        position = 0;
        if (wareHouse >= 0 && wareHouse < Warehouses.Count)
        {
            var products = Warehouses[wareHouse].Products;
            for (int i = 0; i < products.Length; i++)
                if (products[i].Name == product) { position = i; return true; }
        }
        if (announce && product != ProductNames.Null) Notification.Note(RefusedMessage);
        return false;
    }

    /// <summary>The warehouse's price of <paramref name="product"/>, or null when it does not buy it.</summary>
    public float? PriceOf(int wareHouse, ProductNames product)
        => TryFindProduct(wareHouse, product, out int at, announce: false) ? Warehouses[wareHouse].Products[at].Price : null;

    /// <summary>Adds <paramref name="Amount"/> to the silo stock of the product at position <paramref name="Product"/>; out-of-range positions are ignored.</summary>
    public void AddToMySilo(int Product, float Amount)
    {
        if (Product < 0 || Product >= MyStockAmount.Length || !float.IsFinite(Amount)) return;
        MyStockAmount[Product] = MathF.Max(0f, MyStockAmount[Product] + Amount);
        if (Amount > 0f) SiloIntake += Amount;
        UpdateMyStock(Product);
        SaveData();
        Changed?.Invoke();
    }

    /// <summary>Refreshes the my-stock label of product position <paramref name="Product"/>.</summary>
    public void UpdateMyStock(int Product)
    {
        if (Product < 0 || Product >= amountText.Length || Product >= MyStockAmount.Length) return;
        var label = amountText[Product];
        if (label != null) label.Text = MyStockAmount[Product].ToString("0", CultureInfo.InvariantCulture);
    }

    /// <summary>Position of the first warehouse named <paramref name="placeName"/>, or 0 when none is.</summary>
    public int IndexOf(string placeName)
    {
        for (int i = 0; i < Warehouses.Count; i++)
            if (Warehouses[i].PlaceName == placeName) return i;
        return 0;
    }

    /// <summary>
    /// Changes one price by <paramref name="value"/> for <paramref name="stayTime"/> seconds of real
    /// time, then takes its own change back. A rise turns the board's cell <see cref="upgradeColor"/>
    /// and is announced; a fall turns it <see cref="degradeColor"/>. A warehouse or product that does not
    /// exist changes nothing (logged).
    /// </summary>
    public Routine? ChangeWarehouseProductPrice(int wareHouseIndex, int productIndex, float value, float stayTime)
    {
        if (wareHouseIndex < 0 || wareHouseIndex >= Warehouses.Count || productIndex < 0 || productIndex >= ProductCount)
        {
            Log.Warning($"Price change for warehouse {wareHouseIndex}, product {productIndex}: no such warehouse or product.");
            return null;
        }
        if (!TryFindProduct(wareHouseIndex, (ProductNames)productIndex, out int at, announce: false))
        {
            Log.Warning($"Price change: {Warehouses[wareHouseIndex].PlaceName} does not buy {(ProductNames)productIndex}.");
            return null;
        }
        return StartRoutine(PriceChange(Warehouses[wareHouseIndex], Warehouses[wareHouseIndex].Products[at], value, stayTime), "ChangeWarehouseProductPrice");
    }

    IEnumerator<object?> PriceChange(Warehouse house, Product product, float value, float stayTime)
    {
        product.Price += value;
        ShowPrice(product);
        if (value > 0f)
        {
            SetColour(product, upgradeColor);
            Notification.Note("Prices of <color=red>" + product.Name + "</color> High at <color=blue>" + house.PlaceName + "</color>");
        }
        else if (value < 0f) SetColour(product, degradeColor);
        Changed?.Invoke();
        yield return Wait.RealSeconds(stayTime);
        product.Price -= value;
        ShowPrice(product);
        SetColour(product, normalColor);
        Changed?.Invoke();
    }

    public static void ShowPrice(Product product)
    {
        if (product.PriceText != null) product.PriceText.Text = product.Price.ToString(CultureInfo.InvariantCulture);
    }

    static void SetColour(Product product, Color colour)
    {
        if (product.PriceText != null) product.PriceText.Color = colour;
    }
}
