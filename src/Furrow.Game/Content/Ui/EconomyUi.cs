/*
 * Builds the economy's widgets in one pass and hands them to an EconomyHud, which holds the
 * references and takes the MARKET, FUEL, SELL and CLOSE presses; SWAP goes to a VehicleSwap on the
 * same object. The gauge and side buttons go into the gameplay panel, the market panel under the
 * root. Build fills in no prices or stock: the board gets only its header row and the amounts
 * start at "0". The order of BoardProducts ties the headers, the SELL buttons and the button array
 * together.
 */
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
    /// <summary>
    /// Column order of the price board: a product's header, SELL button and entry in
    /// hud.sellButtons share its index here. Six columns fit the 1000-wide card (40 + 220 + 6 × 120
    /// = 980); a seventh would run past its edge.
    /// </summary>
    public static readonly ProductNames[] BoardProducts = { ProductNames.Wheat, ProductNames.Corn, ProductNames.Rice, ProductNames.Milk, ProductNames.Meat };

    /// <summary>
    /// Wheat gives "SellWheatButton". Build names each button with this and later finds it again by
    /// the same name, so both uses must keep going through here.
    /// </summary>
    public static string SellButtonName(ProductNames p) => "Sell" + p + "Button";

    const float NameColumn = 220f, Cell = 120f;

    /// <summary>
    /// Needs gm.GamePlayPanel to be set already, since the gauge and side buttons are parented to
    /// it; when it is null they go straight under the root.
    /// </summary>
    public static EconomyHud Build(SceneObject root, GameManager gm)
    {
        var hudObject = root.CreateChild("EconomyHud");
        hudObject.AddComponent<RectTransform>().Stretch();
        var hud = hudObject.AddComponent<EconomyHud>();
        var play = gm.GamePlayPanel ?? root;

        // The cash panel above ends at 72 + 44 = 116, so 124 leaves a gap of 8.
        var gauge = UiKit.Box(play, "FuelGauge", UiKit.TopLeft, new Vector2(16, 124), new Vector2(190, 34), UiKit.PanelColor, false);
        // Inset by 4 on each side of the gauge: 190 - 8 = 182 wide and 34 - 8 = 26 high.
        var fill = UiKit.Box(gauge, "FuelFill", UiKit.MiddleLeft, new Vector2(4, 0), new Vector2(182, 26), new Color(0.9f, 0.55f, 0.15f, 0.9f), false);
        var fillImage = fill.GetComponent<Image>()!;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        fillImage.FillAmount = 1f;
        hud.fuelFill = fillImage;
        hud.fuelText = UiKit.Text(gauge, "FuelText", "FUEL 100%", 18f);

        hud.marketButton = UiKit.Button(play, "MarketButton", "MARKET", UiKit.MiddleLeft, new Vector2(16, -40), new Vector2(170, 60), hud.OpenMarket).SceneObject;
        // Hidden from the start, like FUEL and SWAP below.
        hud.marketButton.SetActive(false);
        var fuelButton = UiKit.Button(play, "FuelButton", "FUEL", UiKit.MiddleLeft, new Vector2(16, 40), new Vector2(170, 60), hud.Refuel);
        hud.fuelButton = fuelButton.SceneObject;
        hud.fuelButtonText = fuelButton.SceneObject.GetComponentInChildren<Label>();
        hud.fuelButton.SetActive(false);

        // SWAP: into the level's other vehicle, shown while there is one. It reads SWAP, as the
        // briefing says, with the vehicle it takes the player to on a smaller line below.
        var swap = hudObject.AddComponent<VehicleSwap>();
        var swapButton = UiKit.Button(play, VehicleSwap.ButtonName, VehicleSwap.Word, UiKit.MiddleLeft, new Vector2(16, 120), new Vector2(170, 60), swap.Swap, UiKit.Cream);
        // Fetched before the caption is added, while the button's own word is its only label; a
        // lookup by type afterwards could meet either of the two.
        var word = swapButton.SceneObject.GetComponentInChildren<Label>()!;
        word.FontSize = 24f;
        word.RectTransform.Place(UiKit.TopCenter, new Vector2(0, 4), new Vector2(160, 30));
        swap.button = swapButton.SceneObject;
        swap.caption = UiKit.Text(swapButton.SceneObject, VehicleSwap.TargetCaptionName, VehicleSwap.TargetCaption(combine: true), 15f,
            UiKit.BottomCenter, new Vector2(0, -5), new Vector2(160, 20), TextAnchor.MiddleCenter, UiKit.DarkText);
        swap.button.SetActive(false);

        // The market panel.
        var panel = UiKit.FullPanel(root, "MarketPanel", new Color(0f, 0f, 0f, 0.6f));
        var card = UiKit.Box(panel, "MarketCard", UiKit.Center, Vector2.Zero, new Vector2(1000, 600), UiKit.PanelColor);
        hud.marketTitle = UiKit.Text(card, "MarketTitle", "MARKET", 32f, UiKit.TopCenter, new Vector2(0, 14), new Vector2(900, 44));
        UiKit.Text(card, "PriceBoardCaption", "PRICES FOR 40 UNITS", 18f, UiKit.TopLeft, new Vector2(40, 62), new Vector2(400, 28), TextAnchor.MiddleLeft, new Color(0.95f, 0.75f, 0.2f));
        // Five products give 220 + 5 × 120 = 820 in width; the height is four rows of 40, the
        // first taken by the headers.
        var board = UiKit.Box(card, "panelboardshow", UiKit.TopLeft, new Vector2(40, 92), new Vector2(NameColumn + Cell * BoardProducts.Length, 40 * 4), new Color(1f, 1f, 1f, 0.06f), false);
        hud.board = board;
        for (int c = 0; c < BoardProducts.Length; c++)
        {
            var x = NameColumn + Cell * c;
            // A local per pass, because the SELL lambda runs long after the loop: capturing c
            // itself would leave every button with its final value, one past the end of the array.
            var product = BoardProducts[c];
            UiKit.Text(board, "Header" + BoardProducts[c], BoardProducts[c].ToString(), 20f, UiKit.TopLeft, new Vector2(x, 4), new Vector2(Cell, 32), TextAnchor.MiddleCenter, new Color(0.95f, 0.85f, 0.5f));
            UiKit.Button(card, SellButtonName(BoardProducts[c]), "SELL", UiKit.TopLeft, new Vector2(40 + x + 10, 92 + 40 * 4 + 8), new Vector2(Cell - 20, 40), () => hud.Sell(product));
        }
        // Found by name as children of the card and collected in BoardProducts order, so index i
        // here is column i of the board.
        hud.sellButtons = BoardProducts.Select(p => card.Transform.Find(SellButtonName(p))!.SceneObject).ToArray();
        UiKit.Text(card, "FormulaText", "cash = price ÷ 40 × amount, to the nearest coin", 16f, UiKit.TopLeft, new Vector2(40, 92 + 40 * 4 + 54), new Vector2(700, 26), TextAnchor.MiddleLeft, new Color(0.8f, 0.8f, 0.8f));

        UiKit.Text(card, "MyStockCaption", "MY SILO", 18f, UiKit.TopLeft, new Vector2(40, 350), new Vector2(400, 28), TextAnchor.MiddleLeft, new Color(0.95f, 0.75f, 0.2f));
        var stockPanel = UiKit.Box(card, "sContentContainer", UiKit.TopLeft, new Vector2(40, 380), new Vector2(920, 150), new Color(1f, 1f, 1f, 0.06f), false);
        string[] headers = { "Product Names", "Storage Amount", "Product Names", "Storage Amount" };
        for (int c = 0; c < 4; c++)
            UiKit.Text(stockPanel, "StockHeader" + c, headers[c], 18f, UiKit.TopLeft, new Vector2(20 + 225 * c, 4), new Vector2(220, 30), TextAnchor.MiddleLeft, new Color(0.95f, 0.85f, 0.5f));
        // Indexed by the ProductNames value itself, not by board column, so the two arrays on the
        // hud must not share an index.
        var amounts = new Label?[StockManager.ProductCount];
        for (int i = 0; i < StockManager.ProductCount; i++)
        {
            // Two products to a row, each a name and amount pair: i = 3 gives col 2 and row 1, so
            // its name is at x 470, its amount at x 695 and both at y 74.
            int col = i % 2 == 0 ? 0 : 2;
            int row = i / 2;
            UiKit.Text(stockPanel, "StockName" + i, ((ProductNames)i).ToString(), 20f, UiKit.TopLeft, new Vector2(20 + 225 * col, 38 + 36 * row), new Vector2(220, 32), TextAnchor.MiddleLeft);
            amounts[i] = UiKit.Text(stockPanel, "StockAmount" + i, "0", 20f, UiKit.TopLeft, new Vector2(20 + 225 * (col + 1), 38 + 36 * row), new Vector2(220, 32), TextAnchor.MiddleLeft);
        }
        hud.amountLabels = amounts;
        UiKit.Button(card, "MarketCloseButton", "CLOSE", UiKit.BottomCenter, new Vector2(0, -14), new Vector2(220, 50), hud.CloseMarket);
        hud.marketPanel = panel;
        // Hidden only after the whole card is built and handed to the hud.
        panel.SetActive(false);
        return hud;
    }
}
