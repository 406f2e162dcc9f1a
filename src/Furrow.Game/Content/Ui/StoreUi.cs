/*
 * Builds the vehicle store in two halves: a 3D display of stands in the world and the panel of
 * widgets laid over it. Build makes a stand and a viewing pose for each catalog item, then the
 * StoreManagerAdvance that owns the buttons' behaviour, then the widgets, and last the models.
 * Category and element indices follow VehicleCatalog throughout, so stands, tabs and store
 * elements line up by position. Display and panel are both left hidden and handed to the
 * MenuManager.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Economy;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The vehicle store: the stands south-east of the yard with a model of every vehicle of
/// <see cref="VehicleCatalog"/> and a viewing pose beside each, and the store panel over them
/// ("StorePrevButton", "StoreNextButton", "StoreBuyButton" (BUY or SELECT), "StorePaintButton",
/// "StoreBackButton", a tab per category (<see cref="CategoryButtonName"/>: "StoreTractorsButton",
/// "StoreHarvestersButton"), the cash, the lock and price, the message and the video offer).
/// </summary>
public static class StoreUi
{
    public const string DisplayName = "StoreElements";

    static readonly Color Wood = UiKit.MenuWood;
    static readonly Color Cream = UiKit.Cream;
    static readonly Color StandColor = new(0.8f, 0.78f, 0.72f);

    /// <summary>The widget name of a category's tab: "Store" + the category in title case + "Button".</summary>
    public static string CategoryButtonName(int category)
    {
        // The first letter is upper-cased and the rest lower-cased, so TRACTORS gives
        // StoreTractorsButton. Invariant casing keeps the widget name the same under any system
        // language. The name must not be empty, as its first character is read.
        string name = VehicleCatalog.Categories[category].Name;
        return "Store" + char.ToUpperInvariant(name[0]) + name[1..].ToLowerInvariant() + "Button";
    }

    /// <summary>Where the stands are, on the grass south-east of the yard: a row of tractors and, behind it, the combines.</summary>
    public static Vector3 StandPosition(int category, int element)
    {
        int count = VehicleCatalog.Categories[category].Items.Count;
        // Each row is centred on x = 55 whatever its length: three tractors stand at 43, 55 and
        // 67, a single one at 55. Category 0 lies at z = -78 and category 1 at -96.
        float spacing = category == VehicleCatalog.Tractors ? 12f : 16f;
        return new Vector3(55f + (element - (count - 1) / 2f) * spacing, 0f, -78f - 18f * category);
    }

    /// <summary>A display model: the level's own vehicle template of the item's design and paint, standing on its wheels.</summary>
    public static SceneObject Model(int category, int element, Color paint)
    {
        var item = VehicleCatalog.Categories[category].Items[element];
        // Any category other than Tractors is built as a combine, so a new kind of vehicle needs
        // its own branch here. The tank size matters to combines alone.
        var template = category == VehicleCatalog.Tractors
            ? TractorPrefab.Build("Store" + element, item.Design, paint)
            : HarvesterPrefab.Build("StoreCombine" + element, item.Design, paint, item.Tank);
        return EngineObject.Instantiate(template);
    }

    /// <summary>
    /// Creates the whole store and returns its manager. The steps depend on each other: the
    /// categories array filled first is also read for the tab captions and the final model loop,
    /// and the store component must exist before buttons can bind its methods.
    /// </summary>
    public static StoreManagerAdvance Build(SceneObject root, MenuManager menu, Camera camera)
    {
        // The 3D display: stands, models and viewing poses.
        var display = new SceneObject(DisplayName);
        // One mesh and one material serve all stands. The disc is 0.3 high and centred, hence the
        // 0.15 offset below that sets its underside on the ground. Its 8.4 diameter fits the
        // tighter spacing of 12.
        var standMesh = MeshBuilder.Cylinder(4.2f, 0.3f, 24, StandColor, "Stand");
        var standMaterial = new Material("Stand", Color.White) { VertexColors = VertexColorMode.Multiply };
        var categories = new StoreManagerAdvance.StoreElementCategory[VehicleCatalog.Categories.Count];
        for (int c = 0; c < categories.Length; c++)
        {
            var category = VehicleCatalog.Categories[c];
            var elements = new StoreManagerAdvance.StoreElementProperties[category.Items.Count];
            for (int e = 0; e < elements.Length; e++)
            {
                var item = category.Items[e];
                var stand = display.CreateChild($"Stand{c}_{e}", StandPosition(c, e));
                // Turns the stand's +Z, the direction a vehicle's front points, to about (-0.5, 0,
                // -0.87), which is roughly towards the viewing pose, so a model turned with its
                // stand is seen from the front at a slight angle.
                stand.Transform.LocalRotation = Mathx.Euler(0f, 210f, 0f);
                var disc = stand.CreateChild("StandMesh", new Vector3(0f, 0.15f, 0f));
                disc.AddComponent<MeshFilter>().Mesh = standMesh;
                disc.AddComponent<MeshRenderer>().Material = standMaterial;
                var view = stand.CreateChild("StoreView");
                float back = c == VehicleCatalog.Tractors ? 1f : 1.6f;
                // Set in world space because the stand is turned: as a local position this offset
                // would be rotated by 210 degrees too. Combines are viewed from 1.6 times as far,
                // at (-8.8, 5.12, -12) from the stand. LookAt must follow, as it aims from the
                // position set here.
                view.Transform.Position = stand.Transform.Position + new Vector3(-5.5f * back, 3.2f * back, -7.5f * back);
                view.Transform.LookAt(stand.Transform.Position + new Vector3(0f, 1.3f * back, 0f));
                // _Object is the viewing pose and not the vehicle; the model is added by
                // RebuildModel at the end of Build.
                elements[e] = new StoreManagerAdvance.StoreElementProperties
                {
                    _Name = item.Name, _Price = item.Price, Hp = item.Hp, Speed = item.Speed, Weight = item.Weight,
                    _Object = view, Stand = stand,
                };
            }
            categories[c] = new StoreManagerAdvance.StoreElementCategory { _Name = category.Name, Elements = elements };
        }
        display.SetActive(false);
        menu.StoreElements = display;

        // The panel.
        var store = root.AddComponent<StoreManagerAdvance>();
        store.StoreElements = categories;
        store.ModelBuilder = Model;
        var panel = UiKit.Group(root, "StorePanel");
        var cashBox = UiKit.Box(panel, "StoreCashPanel", UiKit.TopRight, new Vector2(-24, 24), new Vector2(230, 56), Wood, false);
        UiKit.Text(cashBox, "StoreCashCaption", "CASH", 20f, UiKit.MiddleLeft, new Vector2(14, 0), new Vector2(80, 44), TextAnchor.MiddleLeft, new Color(0.95f, 0.78f, 0.3f));
        store.TotalCash = UiKit.Text(cashBox, "StoreCashText", "0", 28f, UiKit.MiddleRight, new Vector2(-14, 0), new Vector2(140, 44), TextAnchor.MiddleRight, Cream);

        var card = UiKit.Box(panel, "StoreCard", UiKit.BottomCenter, new Vector2(0, -24), new Vector2(860, 190), Wood);
        store.CategoryText = UiKit.Text(card, "StoreCategoryText", "", 20f, UiKit.TopCenter, new Vector2(0, 8), new Vector2(600, 30), TextAnchor.MiddleCenter, new Color(0.95f, 0.78f, 0.3f));
        store.NameText = UiKit.Text(card, "StoreNameText", "", 34f, UiKit.TopCenter, new Vector2(0, 36), new Vector2(600, 44), TextAnchor.MiddleCenter, Cream);
        store.FiguresText = UiKit.Text(card, "StoreFiguresText", "", 18f, UiKit.TopCenter, new Vector2(0, 82), new Vector2(640, 28), TextAnchor.MiddleCenter, Cream);
        var priceBox = UiKit.Box(card, "StorePricePanel", UiKit.BottomLeft, new Vector2(120, -16), new Vector2(200, 50), new Color(0f, 0f, 0f, 0.35f), false);
        store.LockImage = UiKit.Text(priceBox, "StoreLockImage", "LOCKED", 16f, UiKit.MiddleLeft, new Vector2(8, 0), new Vector2(80, 40), TextAnchor.MiddleLeft, new Color(1f, 0.45f, 0.35f)).SceneObject;
        store._PriceText = UiKit.Text(priceBox, "StorePriceText", "", 26f, UiKit.MiddleRight, new Vector2(-10, 0), new Vector2(110, 40), TextAnchor.MiddleRight, Cream);
        store.btnBuy = UiKit.Button(card, "StoreBuyButton", "SELECT", UiKit.BottomCenter, new Vector2(0, -14), new Vector2(220, 56), store.Buy);
        // This lookup does not ask for inactive objects, so keep it ahead of the point where the
        // panel is hidden.
        store.btnBuyCaption = store.btnBuy.SceneObject.GetComponentInChildren<Label>();
        UiKit.Button(card, "StorePaintButton", "PAINT", UiKit.BottomRight, new Vector2(-120, -16), new Vector2(150, 50), store.NextPaint, Cream);
        UiKit.Button(card, "StorePrevButton", "<", UiKit.MiddleLeft, new Vector2(16, -10), new Vector2(80, 110), store.Previous, Cream);
        UiKit.Button(card, "StoreNextButton", ">", UiKit.MiddleRight, new Vector2(-16, -10), new Vector2(80, 110), store.Next, Cream);
        // The category tabs sit in a row on the card's top edge.
        store.CategoryButtons = new Button?[categories.Length];
        const float tabWidth = 210f, tabGap = 12f;
        for (int c = 0; c < categories.Length; c++)
        {
            // A copy per pass: the lambda captures the variable, and the loop's own c is shared by
            // all passes. With two categories every tab would otherwise ask for category 2, which
            // does not exist.
            int category = c;
            // Centres the row: two tabs sit at x = -111 and 111, three at -222, 0 and 222.
            float x = (c - (categories.Length - 1) / 2f) * (tabWidth + tabGap);
            store.CategoryButtons[c] = UiKit.Button(panel, CategoryButtonName(c), categories[c]._Name, UiKit.BottomCenter,
                new Vector2(x, -24 - 190 - 6), new Vector2(tabWidth, 46), () => store.ShowCategory(category), store.TabColor);
        }
        UiKit.Button(panel, "StoreBackButton", "BACK", UiKit.TopLeft, new Vector2(24, 24), new Vector2(160, 56), store.BackToMenu, Cream);

        // The note and the video offer stand between the title and the category tabs, clear of both.
        var dialogue = UiKit.Box(panel, "StoreDialogue", UiKit.Center, new Vector2(0, -85), new Vector2(860, 80), new Color(0.05f, 0.05f, 0.05f, 0.85f), false);
        store._DialogueText = UiKit.Text(dialogue, "StoreDialogueText", "", 24f, TextAnchor.MiddleCenter, Cream);
        store._DialogueText.Wrap = true;
        dialogue.SetActive(false);
        store._DialoguePanel = dialogue;

        var video = UiKit.Box(panel, "StoreWatchVideoPanel", UiKit.Center, new Vector2(0, 30), new Vector2(560, 110), Wood);
        UiKit.Text(video, "StoreWatchVideoText", "Watch a video for cash?", 22f, UiKit.TopCenter, new Vector2(0, 8), new Vector2(520, 36), TextAnchor.MiddleCenter, Cream);
        UiKit.Button(video, "StoreWatchVideoButton", "WATCH", UiKit.BottomCenter, new Vector2(-100, -12), new Vector2(160, 48), store.AddCashWatchVideo);
        UiKit.Button(video, "StoreWatchVideoCloseButton", "NO", UiKit.BottomCenter, new Vector2(100, -12), new Vector2(160, 48), store.CloseWatchVideo, Cream);
        video.SetActive(false);
        store._watchVideo = video;

        var cameraObject = camera.SceneObject;
        // Reuses a StoreCamera already on the camera, so that building again does not add a second
        // one.
        store.cam = cameraObject.GetComponent<StoreCamera>() ?? cameraObject.AddComponent<StoreCamera>();
        store.cam.Enabled = false;
        menu.StorePanel = panel;
        panel.SetActive(false);
        // Runs last, when StoreElements and ModelBuilder are both assigned.
        for (int c = 0; c < categories.Length; c++)
            for (int e = 0; e < categories[c].Elements.Length; e++) store.RebuildModel(c, e);
        return store;
    }
}
