using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Services;

namespace Furrow.Game.Flow;

/// <summary>
/// The menu scene's controller: the main panel, the level selection, the settings, the quit
/// question and the loading panel that shows the level scene's background load. Its public
/// operations are what the menu's buttons call.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public const string LoadRoutine = "LoadGameScene";
    /// <summary>Real seconds the loading panel shows before the level scene starts loading.</summary>
    public const float LoadingLeadSeconds = 1f;
    const float AdvertLeadSeconds = 2f;

    public static MenuManager? instance;

    public SceneObject? MenuPanel;
    public SceneObject? LevelSelectionPanel;
    public SceneObject? QuitPanel;
    public SceneObject? LoadingPanel;
    /// <summary>The vehicle store's panel; the store comes with the economy, until then there is none.</summary>
    public SceneObject? StorePanel;
    public SceneObject? SettingPanel;
    /// <summary>The 3D store display, shown only while the store is open.</summary>
    public SceneObject? StoreElements;
    /// <summary>The menu camera's slow circle over the farm; the store camera takes over while the store is open.</summary>
    public Behaviour? BackdropCamera;

    /// <summary>The loading bar's fill (its width follows the load's progress) and its percentage.</summary>
    public RectTransform? LoadingFill;
    public Label? LoadingPercent;
    public float LoadingFillWidth = 600f;

    /// <summary>The background load of the level scene, once it has begun.</summary>
    [NonSerialized] public SceneLoadOperation? asyncLoader;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void Start()
    {
        Time.TimeScale = 1f;
        FirstStart.MainMenu();
        AdsController.Existing?.IsUpdateVersionAvailable();
        if (Prefs.GetInt(PrefsKeys.IsLevelSelection) == 1)
        {
            ShowLevelSelection();
            Prefs.SetInt(PrefsKeys.IsLevelSelection, 0);
        }
        else PanelActivity(true, false, false, false, false, false);
    }

    protected override void Update()
    {
        if (asyncLoader is null) return;
        float progress = Math.Clamp(asyncLoader.Progress / 0.9f, 0f, 1f);
        if (LoadingFill != null) LoadingFill.SizeDelta = LoadingFill.SizeDelta with { X = LoadingFillWidth * progress };
        if (LoadingPercent != null) LoadingPercent.Text = ((int)MathF.Round(progress * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + " %";
    }

    /// <summary>Shows exactly the flagged panels: main, settings, level selection, quit, loading, store.</summary>
    public void PanelActivity(bool isMenu, bool isSetting, bool isLevelSelection, bool isQuit, bool isLoading, bool isStore)
    {
        Show(MenuPanel, isMenu);
        Show(LevelSelectionPanel, isLevelSelection);
        Show(SettingPanel, isSetting);
        Show(QuitPanel, isQuit);
        Show(LoadingPanel, isLoading);
        Show(StorePanel, isStore);
    }

    /// <summary>The names of the panels shown now.</summary>
    public string[] ActivePanelNames()
    {
        var names = new List<string>(6);
        foreach (var p in new[] { MenuPanel, LevelSelectionPanel, SettingPanel, QuitPanel, LoadingPanel, StorePanel })
            if (p != null && p.ActiveInHierarchy) names.Add(p.Name);
        return names.ToArray();
    }

    public void ShowMenu()
    {
        ShowStore(false);
        PanelActivity(true, false, false, false, false, false);
        Time.TimeScale = 1f;
        Click();
    }

    public void ShowLevelSelection()
    {
        ShowStore(false);
        PanelActivity(false, false, true, false, false, false);
    }

    public void ShowStore(bool show)
    {
        if (StoreElements != null) StoreElements.SetActive(show);
        var store = Economy.StoreManagerAdvance.Instance;
        if (store != null)
        {
            store.HidePanels();
            if (store.cam != null) store.cam.Enabled = show;
            if (show)
            {
                store.Begin();
                store.ShowStoreElement();
            }
        }
        if (BackdropCamera != null) BackdropCamera.Enabled = !show;
    }

    /// <summary>PLAY: the vehicle store; selecting an owned vehicle there opens the level selection.</summary>
    public void OnclickPlay()
    {
        PrivacyPolicy.SendBoth("Playbutton");
        OnclickStore();
        AdsController.Existing?.ShowInterstitialCampaignWithLoading();
    }

    /// <summary>The store: its display on, its panel only.</summary>
    public void OnclickStore()
    {
        PanelActivity(false, false, false, false, false, true);
        ShowStore(true);
        PrivacyPolicy.SendBoth("TruckSelectionOpen");
        Click();
    }

    public void OnClickSetting()
    {
        PrivacyPolicy.SendBoth("Settingbutton");
        PanelActivity(false, true, false, false, false, false);
        Click();
    }

    public void ShowQuit()
    {
        if (QuitPanel != null && QuitPanel.ActiveInHierarchy) return;
        PanelActivity(false, false, false, true, false, false);
        Click();
    }

    /// <summary>YES on the quit question: the game closes (the preferences are saved on the way out).</summary>
    public void OnClickYES()
    {
        Click();
        Prefs.Save();
        Application.Quit();
    }

    public void OnClickNO()
    {
        ShowMenu();
        Click();
    }

    /// <summary>PLAY on the level selection: the chosen level's scene loads behind the loading panel.</summary>
    public void LoadGamePlay()
    {
        // A second press while the level is on its way changes nothing.
        if (loadStarted) return;
        loadStarted = true;
        StartRoutine(LoadGameScene(), LoadRoutine);
    }

    [NonSerialized] bool loadStarted;

    IEnumerator<object?> LoadGameScene()
    {
        int level = SavedProgress.CurrentLevel();
        // Keyboard, pad or a damaged store: a level above the unlocked one never starts.
        int unlocked = SavedProgress.UnlockLevel();
        if (level > unlocked)
        {
            Log.Warning($"Level {level} is locked (unlocked up to {unlocked}); level {unlocked} is chosen instead.");
            level = unlocked;
            Prefs.SetInt(PrefsKeys.CurrentLevel, level);
        }
        PrivacyPolicy.SendBoth("SelectedLevel" + level);
        Click();
        var ads = AdsController.Instance;
        if (ads.AdAvailability() && ads.remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Interstitial))
        {
            ads.ShowAdLoading();
            yield return Wait.RealSeconds(AdvertLeadSeconds);
            ads.ShowInterstitial();
        }
        PanelActivity(false, false, false, false, true, false);
        Update();
        yield return Wait.RealSeconds(LoadingLeadSeconds);
        LoadLevelMain();
    }

    /// <summary>Starts loading the level scene in the background; it replaces the menu once built.</summary>
    public void LoadLevelMain()
    {
        asyncLoader ??= SceneManager.LoadSceneAsync(GameScenes.Gameplay);
    }

    public void StartLoading() => PanelActivity(true, false, false, false, false, false);

    public void WatchVideo() => Log.Info("Video");

    static void Click() => AudioController.GetOrCreate().PlayOnButtonClick();

    static void Show(SceneObject? panel, bool visible)
    {
        if (panel != null) panel.SetActive(visible);
    }
}
