using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Economy;
using Furrow.Game.Flow;

namespace Furrow.Game.Content;

/// <summary>
/// The economy's part of the level screens: the fuel gauge under the cash, the MARKET button (shown
/// while the vehicle stands on a market station), the FUEL button (shown on the fuel pump, with the
/// price of a full tank), the SWAP button into the level's other vehicle and the market panel: the price board of every warehouse and product, the
/// silo's stock, and a SELL button per product that sells the whole stock of it at this market.
/// </summary>
public static class EconomyUi
{
    public static readonly ProductNames[] BoardProducts = { ProductNames.Wheat, ProductNames.Corn, ProductNames.Rice, ProductNames.Milk, ProductNames.Meat };

    public static string SellButtonName(ProductNames p) => "Sell" + p + "Button";

    const float NameColumn = 220f, Cell = 120f;

    public static EconomyHud Build(SceneObject root, GameManager gm)
    {
        var hudObject = root.CreateChild("EconomyHud");
        hudObject.AddComponent<RectTransform>().Stretch();
        var hud = hudObject.AddComponent<EconomyHud>();
        var play = gm.GamePlayPanel ?? root;

        var gauge = UiKit.Box(play, "FuelGauge", UiKit.TopLeft, new Vector2(16, 124), new Vector2(190, 34), UiKit.PanelColor, false);
        var fill = UiKit.Box(gauge, "FuelFill", UiKit.MiddleLeft, new Vector2(4, 0), new Vector2(182, 26), new Color(0.9f, 0.55f, 0.15f, 0.9f), false);
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 1f;
        hud.fuelFill = fillImage;
        hud.fuelText = UiKit.Text(gauge, "FuelText", "FUEL 100%", 18f);

        hud.marketButton = UiKit.Button(play, "MarketButton", "MARKET", UiKit.MiddleLeft, new Vector2(16, -40), new Vector2(170, 60), hud.OpenMarket).SceneObject;
        hud.marketButton.SetActive(false);
        var fuelButton = UiKit.Button(play, "FuelButton", "FUEL", UiKit.MiddleLeft, new Vector2(16, 40), new Vector2(170, 60), hud.Refuel);
        hud.fuelButton = fuelButton.SceneObject;
        hud.fuelButtonText = fuelButton.SceneObject.GetComponentInChildren<Label>();
        hud.fuelButton.SetActive(false);

        // SWAP: into the level's other vehicle, shown while there is one.
        var swap = hudObject.AddComponent<VehicleSwap>();
        var swapButton = UiKit.Button(play, VehicleSwap.ButtonName, "TRACTOR", UiKit.MiddleLeft, new Vector2(16, 120), new Vector2(170, 60), swap.Swap, UiKit.Cream);
        swap.button = swapButton.SceneObject;
        swap.caption = swapButton.SceneObject.GetComponentInChildren<Label>();
        swap.button.SetActive(false);

        // The market panel.
        var panel = UiKit.FullPanel(root, "MarketPanel", new Color(0f, 0f, 0f, 0.6f));
        var card = UiKit.Box(panel, "MarketCard", UiKit.Center, Vector2.Zero, new Vector2(1000, 600), UiKit.PanelColor);
        hud.marketTitle = UiKit.Text(card, "MarketTitle", "MARKET", 32f, UiKit.TopCenter, new Vector2(0, 14), new Vector2(900, 44));
        UiKit.Text(card, "PriceBoardCaption", "PRICES FOR 40 UNITS", 18f, UiKit.TopLeft, new Vector2(40, 62), new Vector2(400, 28), TextAnchor.MiddleLeft, new Color(0.95f, 0.75f, 0.2f));
        var board = UiKit.Box(card, "panelboardshow", UiKit.TopLeft, new Vector2(40, 92), new Vector2(NameColumn + Cell * BoardProducts.Length, 40 * 4), new Color(1f, 1f, 1f, 0.06f), false);
        hud.board = board;
        for (int c = 0; c < BoardProducts.Length; c++)
        {
            var x = NameColumn + Cell * c;
            var product = BoardProducts[c];
            UiKit.Text(board, "Header" + BoardProducts[c], BoardProducts[c].ToString(), 20f, UiKit.TopLeft, new Vector2(x, 4), new Vector2(Cell, 32), TextAnchor.MiddleCenter, new Color(0.95f, 0.85f, 0.5f));
            UiKit.Button(card, SellButtonName(BoardProducts[c]), "SELL", UiKit.TopLeft, new Vector2(40 + x + 10, 92 + 40 * 4 + 8), new Vector2(Cell - 20, 40), () => hud.Sell(product));
        }
        hud.sellButtons = BoardProducts.Select(p => card.Transform.Find(SellButtonName(p))!.SceneObject).ToArray();
        UiKit.Text(card, "FormulaText", "cash = price ÷ 40 × amount, to the nearest coin", 16f, UiKit.TopLeft, new Vector2(40, 92 + 40 * 4 + 54), new Vector2(700, 26), TextAnchor.MiddleLeft, new Color(0.8f, 0.8f, 0.8f));

        UiKit.Text(card, "MyStockCaption", "MY SILO", 18f, UiKit.TopLeft, new Vector2(40, 350), new Vector2(400, 28), TextAnchor.MiddleLeft, new Color(0.95f, 0.75f, 0.2f));
        var stockPanel = UiKit.Box(card, "sContentContainer", UiKit.TopLeft, new Vector2(40, 380), new Vector2(920, 150), new Color(1f, 1f, 1f, 0.06f), false);
        string[] headers = { "Product Names", "Storage Amount", "Product Names", "Storage Amount" };
        for (int c = 0; c < 4; c++)
            UiKit.Text(stockPanel, "StockHeader" + c, headers[c], 18f, UiKit.TopLeft, new Vector2(20 + 225 * c, 4), new Vector2(220, 30), TextAnchor.MiddleLeft, new Color(0.95f, 0.85f, 0.5f));
        var amounts = new Label?[StockManager.ProductCount];
        for (int i = 0; i < StockManager.ProductCount; i++)
        {
            int col = i % 2 == 0 ? 0 : 2;
            int row = i / 2;
            UiKit.Text(stockPanel, "StockName" + i, ((ProductNames)i).ToString(), 20f, UiKit.TopLeft, new Vector2(20 + 225 * col, 38 + 36 * row), new Vector2(220, 32), TextAnchor.MiddleLeft);
            amounts[i] = UiKit.Text(stockPanel, "StockAmount" + i, "0", 20f, UiKit.TopLeft, new Vector2(20 + 225 * (col + 1), 38 + 36 * row), new Vector2(220, 32), TextAnchor.MiddleLeft);
        }
        hud.amountLabels = amounts;
        UiKit.Button(card, "MarketCloseButton", "CLOSE", UiKit.BottomCenter, new Vector2(0, -14), new Vector2(220, 50), hud.CloseMarket);
        hud.marketPanel = panel;
        panel.SetActive(false);
        return hud;
    }
}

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
