using System.Globalization;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Services;

/// <summary>
/// The advertising controller: one persistent object, found or created on first use. It decides
/// whether adverts may be shown at all (the run allows them, the consent question is answered, the
/// network is started and reachable), preloads one advert a slot, and shows them through the gates
/// of local switches and the configuration's switches, falling back to the game's self-promotion
/// panels where a slot has one. The network is the game's own house network unless
/// <see cref="Platform.AdNetwork"/> names another.
/// </summary>
public sealed class AdsController : Behaviour
{
    public const string ObjectName = "AdsController";

    /// <summary>Seconds of real time the advert loading overlay shows before an interstitial.</summary>
    public const float LoadingSeconds = 2f;

    /// <summary>Seconds of real time the overlay before a rewarded video shows.</summary>
    public const float RewardedLoadingSeconds = 3f;

    public bool _testAd;
    public bool isOpenAppAdUsed = true;
    public bool isBannerAdUsed = true;
    public bool isNativeAdUsed = true;
    public bool isInterstitialAdUsed_MM = true;
    public bool isInterstitialAdUsed_GP = true;
    public bool isRewardedAdUsed = true;

    /// <summary>A full-screen advert overlay is up.</summary>
    public static bool isAnyAdShowing;

    public bool isBannerCPShowing;
    public bool isBannerNativeCPShowing;

    public SceneObject? _CPBannerAd, _CPNativeAd, _CPInterstitialAd;
    public SceneObject? _OpenAppLoadingScreen, _LoadingScreen, _RewardedLoading;
    public SceneObject? _InternetWarningPanel, _UpdateVersionPanel;

    /// <summary>The switches and self-promotion content; the remote configuration writes into it.</summary>
    public RemoteConfigAdsData remoteConfigAdsData = RemoteConfigAdsData.Default();

    /// <summary>The platform's API level as text; a desktop has none, so the device is never excluded.</summary>
    public string? _API_Level;
    public string[] ExcludedDevicesList = Array.Empty<string>();
    public string _deviceModel = "";
    public bool isDeviceExcluded = true;
    public bool isAdwellInitialized;

    /// <summary>Network start: no value = not started, false = starting, true = done (one controller a run).</summary>
    [NonSerialized] public bool? _isInitialized;

    public float pingInterval = 5f;

    /// <summary>Every advert shown so far, in order ("Interstitial", "InterstitialGP", "CPInterstitial", ...).</summary>
    [NonSerialized] public List<string> Shown = new();

    [NonSerialized] IAdNetwork? network;
    [NonSerialized] Action? rewardEvent;
    [NonSerialized] ConsentController? consent;
    [NonSerialized] AdPanels? panels;
    [NonSerialized] float timeScaleBeforeCp = 1f;

    /// <summary>The one controller, found in the loaded scenes or created on an object that survives scene loads.</summary>
    public static AdsController Instance => Furrow.Engine.Services.GetOrCreate<AdsController>(ObjectName);

    /// <summary>
    /// Makes the controller once the privacy notice has been accepted (the splash, the menu and the
    /// notice's ACCEPT call it), so the consent question never comes before the notice.
    /// </summary>
    public static void StartWhenAllowed()
    {
        if (Prefs.HasKey(Core.PrefsKeys.Privacy)) _ = Instance;
    }

    /// <summary>The controller if one exists, without making one.</summary>
    public static AdsController? Existing => SceneObject.FindObjectOfType<AdsController>(includeInactive: true);

    public IAdNetwork? Network => network;
    public ConsentController? Consent => consent;
    public AdPanels? Panels => panels;

    protected override void Awake()
    {
        DontDestroyOnLoad(SceneObject);
        panels = AdsUi.Build(this);
        consent = SceneObject.AddComponent<ConsentController>();
        consent.Form = panels.ConsentPanel;
        AdsUi.BuildConsentForm(panels.ConsentPanel!, consent);
        network = Platform.AdNetwork ?? new HouseAdNetwork(panels);
        RemoteConfig.Instance.ApplyTo(remoteConfigAdsData);
        if (EngineHost.Current is EngineHost host) host.Scenes.SceneLoaded += OnSceneLoaded;
        Economy.StoreManagerAdvance.WatchVideoRequested += OnStoreVideo;
        // Start-up runs at once, so a controller first asked for in the middle of a scene is ready.
        if (_testAd) _API_Level = null;
        else _API_Level = GetSdkInt() is int level ? level.ToString(CultureInfo.InvariantCulture) : null;
        _deviceModel = Environment.MachineName;
        isDeviceExcluded = CheckExcludedDeviceModel(_testAd ? null : _API_Level, _deviceModel, ExcludedDevicesList, SystemMemoryMb());
        InitializedSDK();
        StartRoutine(ConnectionCheck(), "ConnectionCheck");
    }

    protected override void OnDestroy()
    {
        isAnyAdShowing = false;
        if (EngineHost.Current is EngineHost host) host.Scenes.SceneLoaded -= OnSceneLoaded;
        Economy.StoreManagerAdvance.WatchVideoRequested -= OnStoreVideo;
    }

    /// <summary>Cash a rewarded video watched to its end pays in the store.</summary>
    public const int VideoCash = 500;

    void OnStoreVideo(Economy.StoreManagerAdvance store)
    {
        if (store == null) return;
        WatchVideoForCash(store.RewardForWatchVideo, store.CloseWatchVideo);
    }

    /// <summary>
    /// A rewarded video that credits <see cref="VideoCash"/> through <paramref name="credit"/> only when
    /// it is watched to its end; false (and a toast) when no video is ready.
    /// </summary>
    public bool WatchVideoForCash(Action<int> credit, Action? closed = null)
    {
        if (!IsRewardedVideo())
        {
            ShowAndroidToastMessage("No reward video is ready right now");
            return false;
        }
        AddRewardEvent(() => credit(VideoCash));
        ShowWatchVideoAD(closed);
        return true;
    }

    [NonSerialized] bool bannerWanted;

    /// <summary>Banners belong to the menu: a level's controls sit where they would be.</summary>
    void OnSceneLoaded(Scene scene)
    {
        if (scene.Name == GameScenes.Gameplay)
        {
            bannerWanted |= IsBannerShow();
            HideBanner();
            HideBannerNative();
            HideBannerCp();
        }
        else if (scene.Name == GameScenes.Menu && bannerWanted)
        {
            bannerWanted = false;
            ShowBanner();
        }
    }

    // ---- availability ------------------------------------------------------------------------

    /// <summary>True when adverts may be shown: the device is not excluded, the network started and a network is reachable.</summary>
    public bool AdAvailability() => !isDeviceExcluded && isAdwellInitialized && IsInternetAvailable();

    public static bool IsInternetAvailable() => Platform.Reachability.IsReachable;

    public bool IsBannerShow() => isBannerAdUsed && network != null && network.IsShowing(AdSlot.Banner);

    public bool IsNativeBannerShow() => isNativeAdUsed && network != null && network.IsShowing(AdSlot.NativeBanner);

    public bool IsRewardedVideo() => AdAvailability() && network != null && isRewardedAdUsed && network.IsLoaded(AdSlot.Rewarded);

    /// <summary>
    /// Whether the device is kept free of adverts: on API level 27, a listed model or less than 600 MB
    /// of memory. Without an API level (a desktop, test adverts) never.
    /// </summary>
    public static bool CheckExcludedDeviceModel(string? apiLevel, string model, IReadOnlyList<string> excluded, long memoryMb)
        => apiLevel == "27" && (excluded.Contains(model, StringComparer.Ordinal) || memoryMb < 600);

    /// <summary>The platform API level; a desktop has none.</summary>
    public static int? GetSdkInt() => null;

    static long SystemMemoryMb() => GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);

    // ---- start -------------------------------------------------------------------------------

    /// <summary>Starts the network when the consent question has a stored answer, and asks it when it has none.</summary>
    public void InitializedSDK()
    {
        if (consent == null) return;
        if (consent.HasAnswer) InitializeAdNetwork();
        InitializeAdNetworkConsent();
    }

    void InitializeAdNetworkConsent()
    {
        consent!.GatherConsent(error =>
        {
            if (error is not null) Log.Warning("Failed to gather consent with error: " + error);
            else Log.Info("Consent status: " + consent.Status);
            if (consent.HasAnswer) InitializeAdNetwork();
        });
    }

    void InitializeAdNetwork()
    {
        if (_isInitialized.HasValue || network is null || consent is null) return;
        if (!Platform.AdvertsEnabled) return;
        _isInitialized = false;
        try
        {
            network.Initialize(consent.Personalised, ok =>
            {
                if (!ok)
                {
                    Log.Error("The advert network did not start");
                    _isInitialized = null;
                    return;
                }
                Log.Info("Adapter House is Ready");
                _isInitialized = true;
                isAdwellInitialized = true;
                StopRoutine("Preload");
                StartRoutine(Preload(), "Preload");
            });
        }
        catch (Exception e)
        {
            Log.Error("The advert network failed to start: " + e.Message);
            _isInitialized = null;
        }
    }

    IEnumerator<object?> Preload()
    {
        var step = Wait.Seconds(0.3f);
        yield return Wait.Seconds(0.125f);
        RequestOpenApp();
        yield return step;
        RequestInterstitial();
        yield return step;
        RequestBanner();
        HideBanner();
        yield return step;
        RequestRewardBasedVideo();
        yield return step;
        RequestInterstitialGP();
        yield return step;
        RequestBannerNative();
        HideBannerNative();
    }

    // ---- preloading ----------------------------------------------------------------------------

    public void RequestOpenApp()
    {
        Request(isOpenAppAdUsed, AdSlot.AppOpen);
        if (AdAvailability() && isOpenAppAdUsed && network is not null) appOpenRegistered = true;
    }

    [NonSerialized] bool appOpenRegistered;

    /// <summary>
    /// Back in the foreground (the window gets its focus again): once the preload has registered the
    /// app-open slot, its advert shows when no other advert is up. Only <see cref="ShowOpenApp"/> asks
    /// the configuration's switch.
    /// </summary>
    protected override void OnApplicationPause(bool paused)
    {
        if (paused || !appOpenRegistered || isAnyAdShowing || !AdAvailability()) return;
        ShowFullScreen(AdSlot.AppOpen, "AppOpen", _OpenAppLoadingScreen, null);
    }
    public void RequestBanner() => Request(isBannerAdUsed, AdSlot.Banner);
    public void RequestBannerNative() => Request(isNativeAdUsed, AdSlot.NativeBanner);
    public void RequestInterstitial() => Request(isInterstitialAdUsed_MM, AdSlot.Interstitial);
    public void RequestInterstitialGP() => Request(isInterstitialAdUsed_GP, AdSlot.InterstitialGP);
    public void RequestRewardBasedVideo() => Request(isRewardedAdUsed, AdSlot.Rewarded);

    void Request(bool localSwitch, AdSlot slot)
    {
        if (!AdAvailability() || !localSwitch || network is null) return;
        Guard("load " + slot, () => network.Load(slot));
    }

    // ---- showing -------------------------------------------------------------------------------

    bool Gate(bool localSwitch, RemoteConfigAdsKey_Adwell key) => AdAvailability() && localSwitch && remoteConfigAdsData.AdwellAdStatus(key);

    public void ShowOpenApp()
    {
        if (Gate(isOpenAppAdUsed, RemoteConfigAdsKey_Adwell.OpenApp)) ShowFullScreen(AdSlot.AppOpen, "AppOpen", null, null);
    }

    public void ShowBanner()
    {
        if (!Gate(isBannerAdUsed, RemoteConfigAdsKey_Adwell.Banner)) return;
        Guard("show banner", () =>
        {
            if (!network!.IsLoaded(AdSlot.Banner)) network.Load(AdSlot.Banner);
            network.Show(AdSlot.Banner);
            Shown.Add("Banner");
        });
    }

    public void ShowBannerNative()
    {
        if (!Gate(isNativeAdUsed, RemoteConfigAdsKey_Adwell.BannerNative))
        {
            ShowCPNative();
            return;
        }
        Guard("show native banner", () =>
        {
            if (!network!.IsLoaded(AdSlot.NativeBanner)) network.Load(AdSlot.NativeBanner);
            network.Show(AdSlot.NativeBanner);
            Shown.Add("NativeBanner");
        });
    }

    /// <summary>The first interstitial slot; <paramref name="closed"/> runs once the advert is gone (at once when none shows).</summary>
    public void ShowInterstitial(Action? closed = null)
    {
        if (Gate(isInterstitialAdUsed_MM, RemoteConfigAdsKey_Adwell.Interstitial)) ShowFullScreen(AdSlot.Interstitial, "Interstitial", _LoadingScreen, closed);
        else CloseOverlay(_LoadingScreen, closed);
    }

    public void ShowInterstitialCampaign(Action? closed = null)
    {
        if (AdAvailability() && remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Interstitial_Campaign))
            ShowFullScreen(AdSlot.Interstitial, "InterstitialCampaign", _LoadingScreen, closed);
        else CloseOverlay(_LoadingScreen, closed);
    }

    /// <summary>The second interstitial slot (pause, completion, failure).</summary>
    public void ShowInterstitialGP(Action? closed = null)
    {
        if (Gate(isInterstitialAdUsed_GP, RemoteConfigAdsKey_Adwell.Interstitial)) ShowFullScreen(AdSlot.InterstitialGP, "InterstitialGP", _LoadingScreen, closed);
        else CloseOverlay(_LoadingScreen, closed);
    }

    /// <summary>The rewarded video; the reward hook set by <see cref="AddRewardEvent"/> runs only when it is watched to the end.</summary>
    public void ShowRewardedVideo(Action? closed = null)
    {
        if (!Gate(isRewardedAdUsed, RemoteConfigAdsKey_Adwell.Rewarded))
        {
            CloseOverlay(_RewardedLoading, closed);
            return;
        }
        ShowFullScreen(AdSlot.Rewarded, "Rewarded", _RewardedLoading, closed, outcome =>
        {
            if (outcome != AdOutcome.Earned) return;
            var reward = rewardEvent;
            if (reward is null) return;
            try { reward(); }
            catch (Exception e) { Log.Error("The reward failed: " + e.Message); }
        });
    }

    /// <summary>The loading overlay for 2 s of real time, then the first interstitial slot.</summary>
    public void ShowInterstitialWithLoading(Action? closed = null)
    {
        if (AdAvailability() && remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Interstitial))
            StartRoutine(AfterOverlay(_LoadingScreen, LoadingSeconds, () => ShowInterstitial(closed)), "WithLoading");
        else closed?.Invoke();
    }

    /// <summary>The campaign interstitial behind the loading overlay; else the self-promotion interstitial where it is switched on.</summary>
    public void ShowInterstitialCampaignWithLoading(Action? closed = null)
    {
        if (AdAvailability() && remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Interstitial_Campaign))
            StartRoutine(AfterOverlay(_LoadingScreen, LoadingSeconds, () => ShowInterstitial(closed)), "WithLoading");
        else if (CanShowCp() && remoteConfigAdsData.InterstitialCPAdStatus(RemoteConfigAdsKey_CPInterstitial.CP_Interstitial)) ShowCPInterstitial(closed);
        else closed?.Invoke();
    }

    /// <summary>The rewarded overlay for 3 s of real time, then the rewarded video.</summary>
    public void ShowWatchVideoAD(Action? closed = null)
    {
        if (remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Rewarded))
            StartRoutine(AfterOverlay(_RewardedLoading, RewardedLoadingSeconds, () => ShowRewardedVideo(closed)), "WatchVideo");
        else closed?.Invoke();
    }

    /// <summary>The advert loading overlay (shown just before an interstitial).</summary>
    public void ShowAdLoading() => SetActive(_LoadingScreen, true);

    public void HideAdLoading() => SetActive(_LoadingScreen, false);

    public bool LoadingShown => _LoadingScreen != null && _LoadingScreen.ActiveSelf;

    public void AddRewardEvent(Action reward) => rewardEvent = reward;

    IEnumerator<object?> AfterOverlay(SceneObject? overlay, float seconds, Action then)
    {
        SetActive(overlay, true);
        yield return Wait.RealSeconds(seconds);
        then();
    }

    void ShowFullScreen(AdSlot slot, string kind, SceneObject? overlay, Action? closed, Action<AdOutcome>? outcome = null)
    {
        bool started = false;
        Guard("show " + kind, () =>
        {
            if (network is null) return;
            if (!network.IsLoaded(slot))
            {
                // Nothing loaded: the overlay goes and the next one loads.
                network.Load(slot);
                return;
            }
            isAnyAdShowing = true;
            Shown.Add(kind);
            Log.Info(kind + " advert shown");
            started = true;
            network.Show(slot, result =>
            {
                isAnyAdShowing = false;
                SetActive(overlay, false);
                outcome?.Invoke(result);
                Guard("load " + slot, () => network.Load(slot));
                closed?.Invoke();
            });
            SetActive(overlay, false);
        });
        if (!started) CloseOverlay(overlay, closed);
    }

    void CloseOverlay(SceneObject? overlay, Action? closed)
    {
        SetActive(overlay, false);
        closed?.Invoke();
    }

    // ---- banners and self-promotion ----------------------------------------------------------

    public void HideBanner()
    {
        if (isBannerAdUsed && network is not null) Guard("hide banner", () => network.Hide(AdSlot.Banner));
    }

    public void HideBannerNative()
    {
        if (isNativeAdUsed && network is not null) Guard("hide native banner", () => network.Hide(AdSlot.NativeBanner));
        SetActive(_CPNativeAd, false);
        isBannerNativeCPShowing = false;
    }

    /// <summary>Self-promotion needs the consent question answered, as every advert does, and adverts in this run.</summary>
    bool CanShowCp() => Platform.AdvertsEnabled && consent != null && consent.HasAnswer;

    /// <summary>Whether a self-promotion banner may show now (adverts in the run, consent answered, its master switch on).</summary>
    public bool SelfPromotionAllowed => CanShowCp() && remoteConfigAdsData.BannerCPAdStatus(RemoteConfigAdsKey_CPBanner.CP_Banner);

    public void ShowBannerCp()
    {
        if (!CanShowCp() || !remoteConfigAdsData.BannerCPAdStatus(RemoteConfigAdsKey_CPBanner.CP_Banner)) return;
        isBannerCPShowing = true;
        SetActive(_CPBannerAd, true);
        Shown.Add("CPBanner");
    }

    public void HideBannerCp()
    {
        isBannerCPShowing = false;
        SetActive(_CPBannerAd, false);
    }

    public void ShowCPNative()
    {
        if (!CanShowCp() || !remoteConfigAdsData.NativeCPAdStatus(RemoteConfigAdsKey_CPNative.CP_NativeBanner)) return;
        SetActive(_CPNativeAd, true);
        isBannerNativeCPShowing = true;
        Shown.Add("CPNative");
    }

    public void HideCPNative()
    {
        SetActive(_CPNativeAd, false);
        isBannerNativeCPShowing = false;
    }

    /// <summary>
    /// The self-promotion interstitial: the game stops under it; its close button brings back the time
    /// scale it had and runs <paramref name="closed"/>. When it has nothing to show, it closes at once.
    /// </summary>
    public void ShowCPInterstitial(Action? closed = null)
    {
        if (!CanShowCp() || !remoteConfigAdsData.InterstitialCPAdStatus(RemoteConfigAdsKey_CPInterstitial.CP_Interstitial) || panels is null)
        {
            closed?.Invoke();
            return;
        }
        timeScaleBeforeCp = Time.TimeScale;
        Time.TimeScale = 0f;
        isAnyAdShowing = true;
        Shown.Add("CPInterstitial");
        Log.Info("Self-promotion interstitial shown");
        panels.CpInterstitial!.Open(() =>
        {
            isAnyAdShowing = false;
            Time.TimeScale = timeScaleBeforeCp;
            closed?.Invoke();
        });
    }

    public void HideCPInterstitial() => SetActive(_CPInterstitialAd, false);

    /// <summary>Whether the self-promotion interstitial is up.</summary>
    public bool CPInterstitialShown => _CPInterstitialAd != null && _CPInterstitialAd.ActiveSelf;

    // ---- connection, version, toast ----------------------------------------------------------

    IEnumerator<object?> ConnectionCheck()
    {
        var wait = Wait.Seconds(pingInterval);
        yield return wait;
        while (true)
        {
            bool online = IsInternetAvailable();
            if (remoteConfigAdsData.isInternetWarningUsed && !online)
            {
                Time.TimeScale = 0f;
                SetActive(_InternetWarningPanel, true);
            }
            if (online && !_isInitialized.HasValue && isAdwellInitialized == false) InitializedSDK();
            yield return wait;
        }
    }

    /// <summary>The no-internet panel's TRY AGAIN.</summary>
    public void TryAgain()
    {
        if (!IsInternetAvailable())
        {
            ShowAndroidToastMessage("No Internet Connection");
            return;
        }
        Time.TimeScale = 1f;
        SetActive(_InternetWarningPanel, false);
        if (!isAdwellInitialized) InitializedSDK();
    }

    /// <summary>Shows the update panel when the configuration announces a version newer than this game's.</summary>
    public void IsUpdateVersionAvailable()
    {
        // The version as a decimal number, major.minor: 1.4 is older than an announced 1.5.
        var version = Platform.GameVersion;
        string text = version.Major.ToString(CultureInfo.InvariantCulture) + "." + Math.Max(0, version.Minor).ToString(CultureInfo.InvariantCulture);
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double installed)) return;
        Log.Info("Installed version " + text);
        if (installed < remoteConfigAdsData.isUpdateVersionUsed) SetActive(_UpdateVersionPanel, true);
    }

    /// <summary>The update panel's button: the game's page, through the same checked opener as every link.</summary>
    public void VersionUpdateLink()
    {
        Links.Open(Links.UpdateAddress);
        SetActive(_UpdateVersionPanel, false);
    }

    public void CloseUpdatePanel() => SetActive(_UpdateVersionPanel, false);

    public void ShowAndroidToastMessage(string message)
    {
        if (Platform.Toast is IToast toast) toast.Show(message);
        else panels?.Toast?.Show(message);
    }

    // ---- helpers -------------------------------------------------------------------------------

    static void Guard(string what, Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Error($"Advert operation '{what}' failed: {e.Message}"); }
    }

    static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active) obj.SetActive(active);
    }
}
