using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Content;
using Furrow.Game.Flow;

namespace Furrow.Game.Economy;

/// <summary>The economy's HUD controller: the fuel gauge, the station buttons and the market panel.</summary>
public sealed class EconomyHud : Behaviour
{
    public Image? fuelFill;
    public Label? fuelText;
    public SceneObject? marketButton;
    public SceneObject? fuelButton;
    public Label? fuelButtonText;
    public SceneObject? marketPanel;
    public Label? marketTitle;
    public SceneObject? board;
    public SceneObject[] sellButtons = Array.Empty<SceneObject>();
    public Label?[] amountLabels = Array.Empty<Label?>();

    [NonSerialized] StockManager? stock;
    [NonSerialized] MarketPlace? market;
    [NonSerialized] MarketPlace[] markets = Array.Empty<MarketPlace>();
    [NonSerialized] FuelPump? pump;
    [NonSerialized] int shownFuelPercent = -1, shownFuelPrice = -1;
    [NonSerialized] bool boardBuilt;

    /// <summary>The market the panel is open for.</summary>
    public MarketPlace? OpenMarketPlace => market;

    protected override void Start()
    {
        stock = StockManager.Instance;
        markets = SceneObject.FindObjectsOfType<MarketPlace>().ToArray();
        pump = SceneObject.FindObjectOfType<FuelPump>();
        if (stock != null)
        {
            for (int i = 0; i < amountLabels.Length && i < stock.amountText.Length; i++) stock.amountText[i] = amountLabels[i];
            stock.Changed += Refresh;
            BuildBoard();
            Refresh();
        }
    }

    protected override void OnDestroy()
    {
        if (stock != null) stock.Changed -= Refresh;
    }

    /// <summary>The price board: a row per warehouse, a cell per product it buys (bound as that product's price text); a product it does not buy leaves its cell empty.</summary>
    void BuildBoard()
    {
        if (boardBuilt || board == null || stock == null) return;
        boardBuilt = true;
        for (int w = 0; w < stock.Warehouses.Count && w < 3; w++)
        {
            var house = stock.Warehouses[w];
            float y = 40 + 40 * w;
            UiKit.Text(board, "Warehouse" + w, house.PlaceName, 20f, UiKit.TopLeft, new Vector2(10, y), new Vector2(210, 36), TextAnchor.MiddleLeft);
            for (int c = 0; c < EconomyUi.BoardProducts.Length; c++)
            {
                var cell = UiKit.Text(board, $"Price{w}{EconomyUi.BoardProducts[c]}", "", 20f, UiKit.TopLeft, new Vector2(220 + 120 * c, y), new Vector2(120, 36), TextAnchor.MiddleCenter);
                foreach (var product in house.Products)
                    if (product.Name == EconomyUi.BoardProducts[c])
                    {
                        product.PriceText = cell;
                        StockManager.ShowPrice(product);
                    }
            }
        }
    }

    /// <summary>The gauge's fill moves in steps of about a third of a canvas unit (its bar is 182 wide).</summary>
    public const float FuelFillStep = 1f / 512f;

    /// <summary>
    /// Sets the gauge's fill when it has moved visibly, or reached empty or full: a running engine burns a
    /// little every frame, and every change of the fill lays the HUD out and draws it again.
    /// </summary>
    static void ShowFuel(Image fill, float fraction)
    {
        if (fraction == 0f || fraction == 1f || MathF.Abs(fill.FillAmount - fraction) >= FuelFillStep) fill.FillAmount = fraction;
    }

    protected override void Update()
    {
        var gm = GameManager.instance;
        var player = gm != null ? gm.Player : null;
        var tank = player != null ? player.GetComponent<FuelSystem>() : null;
        if (tank != null)
        {
            if (fuelFill != null) ShowFuel(fuelFill, tank.Fraction);
            int percent = (int)MathF.Ceiling(tank.Fraction * 100f);
            if (percent != shownFuelPercent && fuelText != null)
            {
                shownFuelPercent = percent;
                fuelText.Text = "FUEL " + percent.ToString(CultureInfo.InvariantCulture) + "%";
            }
        }
        var at = MarketUnderPlayer();
        Show(marketButton, at != null && (marketPanel == null || !marketPanel.ActiveSelf));
        if (marketPanel != null && marketPanel.ActiveSelf && (at == null || !ReferenceEquals(at, market))) CloseMarket();
        // The level's outcome panel takes the screen.
        if (marketPanel != null && marketPanel.ActiveSelf && gm != null && gm.levelCompletePanel != null && gm.levelCompletePanel.ActiveSelf) CloseMarket();

        bool onPump = pump != null && tank != null && pump.PlayerInside;
        Show(fuelButton, onPump);
        if (onPump)
        {
            int price = FuelPump.PriceFor(tank!.maxFuel - tank.startFuel, pump!.PricePerUnit);
            if (price != shownFuelPrice && fuelButtonText != null)
            {
                shownFuelPrice = price;
                fuelButtonText.Text = "FUEL " + price.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    MarketPlace? MarketUnderPlayer()
    {
        foreach (var m in markets)
            if (m != null && m.PlayerInside) return m;
        return null;
    }

    /// <summary>MARKET: opens the panel for the market the vehicle stands on.</summary>
    public void OpenMarket()
    {
        var at = MarketUnderPlayer();
        if (at == null || marketPanel == null) return;
        market = at;
        if (marketTitle != null) marketTitle.Text = "MARKET — " + at.PlaceName.ToUpperInvariant();
        Refresh();
        marketPanel.SetActive(true);
    }

    public void CloseMarket()
    {
        market = null;
        Show(marketPanel, false);
    }

    /// <summary>SELL under a product: the silo's whole stock of it goes at this market's price.</summary>
    public void Sell(ProductNames product)
    {
        if (stock == null || market == null) return;
        stock.SellFromSilo(market.Index, product);
        Refresh();
    }

    /// <summary>The FUEL button: fills the tank at the pump's price.</summary>
    public void Refuel()
    {
        if (pump != null && pump.PlayerInside) pump.Refuel();
        shownFuelPrice = -1;
    }

    void Refresh()
    {
        if (stock == null) return;
        for (int i = 0; i < StockManager.ProductCount; i++) stock.UpdateMyStock(i);
        if (market == null) return;
        for (int c = 0; c < sellButtons.Length && c < EconomyUi.BoardProducts.Length; c++)
        {
            var button = sellButtons[c].GetComponent<Button>();
            if (button != null) button.Interactable = stock.PriceOf(market.Index, EconomyUi.BoardProducts[c]) is not null;
        }
    }

    static void Show(SceneObject? o, bool visible)
    {
        if (o != null && o.ActiveSelf != visible) o.SetActive(visible);
    }
}
