using System.Globalization;
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Services;

namespace Furrow.Game.Economy;

/// <summary>
/// The vehicle store of the main menu (PLAY opens it): the player browses the vehicles by category
/// as one ring (<see cref="Next"/>, <see cref="Previous"/>), each shown on its stand by the store
/// camera; a locked one shows its lock and price and the action button buys it (refused with a note
/// and the video offer when the cash is short); an owned one is selected and the level selection
/// opens. PAINT switches the shown vehicle's colour. Ownership ("Catagory" c "ElementLock" e), the
/// selection per category ("SelectedPlayer" c, "SelectedCatagory") and "TotalCash" are stored; stored
/// values of the wrong shape are corrected with a warning when the store starts.
/// </summary>
public sealed class StoreManagerAdvance : Behaviour
{
    public const string PurchasedMessage = "Purchased!";
    public const string WatchVideoMessage = "Watch to Get Cash";
    public const float MessageSeconds = 3f;

    public static StoreManagerAdvance? Instance;

    /// <summary>One element on a stand: its item, the stand and the camera's viewing pose.</summary>
    public sealed class StoreElementProperties
    {
        public string _Name = "";
        public float _Price;
        public int Hp, Speed, Weight;
        /// <summary>The viewing pose the store camera glides to.</summary>
        public SceneObject? _Object;
        /// <summary>The stand the model stands on (its model is rebuilt when the paint changes).</summary>
        public SceneObject? Stand;
        [NonSerialized] public SceneObject? Model;
    }

    public sealed class StoreElementCategory
    {
        public string _Name = "";
        public StoreElementProperties[] Elements = Array.Empty<StoreElementProperties>();
    }

    public float _TotalCash;
    public int Index;
    public int CategoryIndex;
    public bool isBuy = true;
    public Label? TotalCash;
    public Label? _PriceText;
    public Label? CategoryText;
    public Label? NameText;
    public Label? FiguresText;
    public Button? btnBuy;
    public Label? btnBuyCaption;
    public SceneObject? LockImage;
    public SceneObject? _DialoguePanel;
    public Label? _DialogueText;
    public SceneObject? _watchVideo;
    public StoreCamera? cam;
    /// <summary>One tab per category (TRACTORS, HARVESTERS): pressing one shows that category's selected vehicle.</summary>
    public Button?[] CategoryButtons = Array.Empty<Button?>();
    /// <summary>The tab face of the category on show, and of the others.</summary>
    public Color ActiveTabColor = new(0.95f, 0.75f, 0.2f, 0.95f), TabColor = new(0.6f, 0.55f, 0.45f, 0.9f);
    public StoreElementCategory[] StoreElements = Array.Empty<StoreElementCategory>();
    /// <summary>Builds a display model of item e of category c with a paint (the menu scene supplies it).</summary>
    [NonSerialized] public Func<int, int, Color, SceneObject>? ModelBuilder;

    /// <summary>
    /// Raised when the player asks to watch a video for cash. The advert service answers by calling
    /// <see cref="RewardForWatchVideo"/> with the amount earned; until one listens, the offer only
    /// shows "Watch to Get Cash".
    /// </summary>
    public static event Action<StoreManagerAdvance>? WatchVideoRequested;

    [NonSerialized] Routine? message;
    [NonSerialized] bool started;

    protected override void Awake() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void Start() => Begin();

    /// <summary>Initialises and checks the keys, reads the cash and shows the selected element (once).</summary>
    public void Begin()
    {
        if (started) return;
        started = true;
        InitialiseKeys();
        _TotalCash = Prefs.GetInt(PrefsKeys.TotalCash);
        ShowCash();
        int c = Prefs.GetInt(PrefsKeys.SelectedCategory);
        if (c < 0 || c >= StoreElements.Length)
        {
            Log.Warning($"\"{PrefsKeys.SelectedCategory}\" = {c} is not a store category (0..{StoreElements.Length - 1}); the first is shown.");
            c = 0;
            Prefs.SetInt(PrefsKeys.SelectedCategory, 0);
        }
        CategoryIndex = c;
        Index = StoreElements.Length > 0 ? VehicleCatalog.Selected(c) : 0;
        ShowStoreElement();
    }

    /// <summary>First-start values, then corrections of stored values of the wrong shape (each logged).</summary>
    public void InitialiseKeys()
    {
        FirstStart.Store(StoreElements.Select(c => c.Elements.Length).ToArray());
        if (Prefs.TryGetValue(PrefsKeys.TotalCash, out var cash) && (cash.Kind != PrefKind.Int || cash.Int < 0 || cash.Int > int.MaxValue))
        {
            int fixedCash = cash.Kind == PrefKind.Float && double.IsFinite(cash.Float) && cash.Float > 0 && cash.Float < int.MaxValue ? (int)Math.Round(cash.Float, MidpointRounding.ToEven) : 0;
            Log.Warning($"\"{PrefsKeys.TotalCash}\" held {Describe(cash)}; corrected to {fixedCash}.");
            Prefs.SetInt(PrefsKeys.TotalCash, fixedCash);
        }
        for (int c = 0; c < StoreElements.Length; c++)
            for (int e = 0; e < StoreElements[c].Elements.Length; e++)
            {
                string key = PrefsKeys.ElementLock(c, e);
                int want = e == 0 ? 1 : 0;
                if (!Prefs.TryGetValue(key, out var v))
                {
                    Prefs.SetInt(key, want); // an element added after the first start: locked (the first of a category owned)
                    continue;
                }
                if (v.Kind == PrefKind.Int && (v.Int == 0 || v.Int == 1) && (e > 0 || v.Int == 1)) continue;
                Log.Warning($"\"{key}\" held {Describe(v)}; corrected to {want}.");
                Prefs.SetInt(key, want);
            }
    }

    static string Describe(PrefValue v) => v.Kind switch
    {
        PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => v.Float.ToString(CultureInfo.InvariantCulture) + " (a float)",
        PrefKind.Text => "text \"" + v.Text + "\"",
        _ => "nothing",
    };

    public StoreElementProperties Current => StoreElements[CategoryIndex].Elements[Index];

    public bool IsOwned(int c, int e) => Prefs.GetInt(PrefsKeys.ElementLock(c, e)) == 1;

    /// <summary>Shows the element: its price, name and figures, the camera's target and its lock.</summary>
    public void ShowStoreElement()
    {
        if (StoreElements.Length == 0) return;
        var item = Current;
        var data = VehicleCatalog.Categories[CategoryIndex].Items[Index];
        if (_PriceText != null) { _PriceText.Text = ""; _PriceText.Text = item._Price.ToString(CultureInfo.InvariantCulture); }
        if (CategoryText != null) CategoryText.Text = $"{StoreElements[CategoryIndex]._Name}  {Index + 1}/{StoreElements[CategoryIndex].Elements.Length}";
        if (NameText != null) NameText.Text = item._Name.ToUpperInvariant();
        if (FiguresText != null)
        {
            string tank = data.Tank > 0f ? $"   ·   tank {data.Tank:0}" : "";
            FiguresText.Text = $"{item.Hp} HP   ·   {item.Speed} km/h   ·   {item.Weight:#,0} kg   ·   fuel {data.Fuel:0}{tank}";
        }
        if (cam != null && item._Object != null) cam.target = item._Object.Transform;
        for (int c = 0; c < CategoryButtons.Length; c++)
        {
            var image = CategoryButtons[c] != null ? CategoryButtons[c]!.SceneObject.GetComponent<Image>() : null;
            if (image != null) image.Color = c == CategoryIndex ? ActiveTabColor : TabColor;
        }
        CheckBuyStatus();
    }

    /// <summary>A category's tab: shows that category's selected vehicle (its first when none was chosen).</summary>
    public void ShowCategory(int category)
    {
        if (category < 0 || category >= StoreElements.Length) return;
        CategoryIndex = category;
        Index = VehicleCatalog.Selected(category);
        ShowStoreElement();
        Click();
    }

    public void HideStoreElement()
    {
        if (cam != null) cam.target = null;
    }

    /// <summary>Owned: the button selects and the lock is hidden; locked: the button buys and the lock shows.</summary>
    public void CheckBuyStatus()
    {
        bool owned = IsOwned(CategoryIndex, Index);
        isBuy = !owned;
        if (btnBuyCaption != null) btnBuyCaption.Text = owned ? "SELECT" : "BUY";
        if (LockImage != null) LockImage.SetActive(!owned);
        if (_PriceText != null && _PriceText.SceneObject.Transform.Parent != null)
            _PriceText.SceneObject.Transform.Parent!.SceneObject.SetActive(!owned);
    }

    public void Next()
    {
        if (StoreElements.Length == 0) return;
        if (Index >= StoreElements[CategoryIndex].Elements.Length - 1)
        {
            Index = 0;
            CategoryIndex = (CategoryIndex + 1) % StoreElements.Length;
        }
        else Index++;
        ShowStoreElement();
        Click();
    }

    public void Previous()
    {
        if (StoreElements.Length == 0) return;
        if (Index <= 0)
        {
            CategoryIndex = (CategoryIndex - 1 + StoreElements.Length) % StoreElements.Length;
            Index = StoreElements[CategoryIndex].Elements.Length - 1;
        }
        else Index--;
        ShowStoreElement();
        Click();
    }

    /// <summary>The action button: buys the shown element when it is locked, otherwise selects it and opens the level selection.</summary>
    public void Buy()
    {
        if (StoreElements.Length == 0) return;
        Click();
        var item = Current;
        if (isBuy)
        {
            if (_TotalCash < item._Price)
            {
                Log.Info("Not Enough Coins!");
                StopMessage();
                int short_ = (int)MathF.Ceiling(item._Price - _TotalCash);
                message = StartRoutine(ShowDialogue($"Not enough cash: {item._Name} costs {item._Price:0}, you have {_TotalCash:0} ({short_} short).", true), "ShowDialogue");
                if (_watchVideo != null) _watchVideo.SetActive(true);
                return;
            }
            _TotalCash -= item._Price;
            ShowCash();
            Prefs.SetInt(PrefsKeys.TotalCash, (int)MathF.Round(_TotalCash, MidpointRounding.ToEven));
            Prefs.SetInt(PrefsKeys.ElementLock(CategoryIndex, Index), 1);
            ShowStoreElement();
            StopMessage();
            message = StartRoutine(ShowDialogue(PurchasedMessage, false), "ShowDialogue");
            PrivacyPolicy.SendBoth("BuyTruck" + Index.ToString(CultureInfo.InvariantCulture));
            return;
        }
        Prefs.SetInt(PrefsKeys.SelectedCategory, CategoryIndex);
        Prefs.SetInt(PrefsKeys.SelectedPlayerOf(CategoryIndex), Index);
        PrivacyPolicy.SendBoth("TruckSelectionbutton");
        PrivacyPolicy.SendBoth("TruckSelected" + Index.ToString(CultureInfo.InvariantCulture));
        var menu = MenuManager.instance;
        if (menu != null) menu.ShowLevelSelection();
    }

    /// <summary>BACK: the main menu again.</summary>
    public void BackToMenu()
    {
        var menu = MenuManager.instance;
        if (menu != null) menu.ShowMenu();
    }

    /// <summary>PAINT: the shown vehicle's next paint, kept for it ("Paint" c "_" e) and used when a level spawns it.</summary>
    public void NextPaint()
    {
        if (StoreElements.Length == 0) return;
        string key = VehicleCatalog.PaintKey(CategoryIndex, Index);
        var now = VehicleCatalog.PaintOf(CategoryIndex, Index);
        int at = Array.FindIndex(VehicleCatalog.Paints, p => p.Color == now);
        int next = (at + 1) % VehicleCatalog.Paints.Length;
        Prefs.SetInt(key, next);
        RebuildModel(CategoryIndex, Index);
        Click();
    }

    /// <summary>Puts the element's model on its stand in its current paint.</summary>
    public void RebuildModel(int c, int e)
    {
        var item = StoreElements[c].Elements[e];
        if (ModelBuilder is null || item.Stand == null) return;
        if (item.Model != null) Destroy(item.Model);
        var model = ModelBuilder(c, e, VehicleCatalog.PaintOf(c, e));
        model.Transform.SetPositionAndRotation(item.Stand.Transform.Position + new Vector3(0f, 0.3f, 0f), item.Stand.Transform.Rotation);
        item.Model = model;
    }

    /// <summary>The video offer: "Watch to Get Cash" for 3 seconds, and the advert service is asked.</summary>
    public void AddCashWatchVideo()
    {
        StopMessage();
        message = StartRoutine(ShowDialogue(WatchVideoMessage, true), "ShowDialogue");
        WatchVideoRequested?.Invoke(this);
    }

    public void CloseWatchVideo()
    {
        if (_watchVideo != null) _watchVideo.SetActive(false);
    }

    /// <summary>Cash earned by watching a rewarded video: added to "TotalCash" and shown.</summary>
    public void RewardForWatchVideo(int cash)
    {
        if (cash <= 0) return;
        Notification.SetIncrement(PrefsKeys.TotalCash, cash);
        _TotalCash = Prefs.GetInt(PrefsKeys.TotalCash);
        ShowCash();
    }

    /// <summary>Shows <paramref name="msg"/> in the message panel for 3 seconds.</summary>
    public IEnumerator<object?> ShowDialogue(string msg, bool watchVideo)
    {
        if (_DialogueText != null) _DialogueText.Text = msg;
        if (_DialoguePanel != null) _DialoguePanel.SetActive(true);
        yield return Wait.RealSeconds(MessageSeconds);
        if (_DialoguePanel != null) _DialoguePanel.SetActive(false);
    }

    void StopMessage()
    {
        if (message != null) StopRoutine(message);
        message = null;
        if (_DialoguePanel != null) _DialoguePanel.SetActive(false);
    }

    /// <summary>The store is closing or opening: no message or offer stays up.</summary>
    public void HidePanels()
    {
        StopMessage();
        CloseWatchVideo();
    }

    void ShowCash()
    {
        if (TotalCash != null) TotalCash.Text = _TotalCash.ToString(CultureInfo.InvariantCulture);
    }

    static void Click() => AudioController.GetOrCreate().PlayOnButtonClick();
}
