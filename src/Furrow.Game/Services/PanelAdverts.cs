using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Services;

/// <summary>
/// On a game panel: while the panel is up the standard banner gives way to the native-style banner
/// (<see cref="IsNative"/>) and/or the self-promotion banner (<see cref="IsCpBanner"/>). The swap waits
/// for the advert loading overlay to go, then <see cref="Delay"/> s of real time. When the panel goes,
/// the swapped-in banners go and the standard banner comes back only if it was up before the swap
/// (in a level no banner is up, so none appears over the level's controls).
/// </summary>
public sealed class NativeAdScript : Behaviour
{
    public float Delay = 0.1f;
    public bool IsNative;
    public bool IsCpBanner;

    [NonSerialized] bool bannerWasUp;
    [NonSerialized] bool swapped;

    /// <summary>Whether the banner swap has happened since the panel came up.</summary>
    public bool Swapped => swapped;

    protected override void OnEnable()
    {
        swapped = false;
        StartRoutine(Swap(), "Swap");
    }

    IEnumerator<object?> Swap()
    {
        var ads = AdsController.Existing;
        if (ads is null) yield break;
        while (ads.LoadingShown) yield return null;
        yield return Wait.RealSeconds(Delay);
        bannerWasUp = ads.IsBannerShow();
        if (IsNative)
        {
            ads.HideBanner();
            ads.ShowBannerNative();
        }
        if (IsCpBanner)
        {
            ads.HideBanner();
            ads.ShowBannerCp();
        }
        swapped = true;
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        var ads = AdsController.Existing;
        if (ads is null || !swapped) return;
        swapped = false;
        if (bannerWasUp) ads.ShowBanner();
        if (IsNative) ads.HideBannerNative();
        if (IsCpBanner) ads.HideBannerCp();
    }
}

/// <summary>
/// On an overlay that is not an advert (the no-internet and update panels): while it is up no
/// app-open advert shows on return to the foreground and the banners that were up are hidden; when
/// it goes exactly those banners come back.
/// </summary>
public sealed class OpenAppChecker : Behaviour
{
    [NonSerialized] public bool isBannerShow, isBannerNativeShow, isBannerCPShow, isBannerNativeCPShow;

    protected override void OnEnable()
    {
        var ads = AdsController.Existing;
        if (ads is null) return;
        isBannerShow = ads.IsBannerShow();
        isBannerNativeShow = ads.IsNativeBannerShow();
        isBannerCPShow = ads.isBannerCPShowing;
        isBannerNativeCPShow = ads.isBannerNativeCPShowing;
        AdsController.isAnyAdShowing = true;
        if (isBannerShow) ads.HideBanner();
        if (isBannerNativeShow) ads.HideBannerNative();
        if (isBannerCPShow) ads.HideBannerCp();
        if (isBannerNativeCPShow) ads.HideCPNative();
    }

    protected override void OnDisable()
    {
        var ads = AdsController.Existing;
        AdsController.isAnyAdShowing = false;
        if (ads is null) return;
        if (isBannerNativeShow) ads.ShowBannerNative();
        if (isBannerShow && !ads.IsNativeBannerShow()) ads.ShowBanner();
        if (isBannerCPShow) ads.ShowBannerCp();
        if (isBannerNativeCPShow) ads.ShowCPNative();
        isBannerShow = isBannerNativeShow = isBannerCPShow = isBannerNativeCPShow = false;
    }
}

/// <summary>
/// A standalone self-promotion picture (the menu's "RandomPromoBanner"): a random picture of the
/// game's own promotions, a new one every 3 s of real time, shown only while the advertising
/// controller allows self-promotion; a click opens what the shown picture promotes.
/// </summary>
public sealed class BannerRandom : Behaviour
{
    public Image? Picture;
    [NonSerialized] public PromoEntry[] banners = PromoPictures.Entries.ToArray();
    [NonSerialized] public int rand = -1;

    /// <summary>Whether a picture is shown now.</summary>
    public bool Showing => Picture != null && Picture.Enabled;

    protected override void OnEnable() => StartRoutine(Rotate(), "Rotate");

    protected override void OnDisable() => StopAllRoutines();

    IEnumerator<object?> Rotate()
    {
        var wait = Wait.RealSeconds(3f);
        while (true)
        {
            bool allowed = banners.Length > 0 && AdsController.Existing is { SelfPromotionAllowed: true };
            if (allowed)
            {
                rand = Rng.Range(0, banners.Length);
                if (Picture != null) Picture.Sprite = PromoPictures.Get(banners[rand].Picture);
            }
            else rand = -1;
            if (Picture != null) Picture.Enabled = allowed;
            yield return allowed ? wait : null;
        }
    }

    /// <summary>What the shown picture promotes, or null when none is shown.</summary>
    public string? ShownTarget => rand >= 0 && rand < banners.Length ? banners[rand].Target : null;

    /// <summary>The click: opens what the shown picture promotes.</summary>
    public void RateLinks() => PromoTarget.Open(ShownTarget);
}

/// <summary>
/// On a game panel that carries an advert when it opens (the menu's quit question). Opened while
/// adverts are available, the panel's <see cref="Buttons"/> are locked; after <see cref="WaitSeconds"/>
/// of real time the advert loading overlay shows for <see cref="LoadingSeconds"/>, then the second
/// interstitial slot, the banners asked for (<see cref="IsNative"/>, <see cref="IsCpBanner"/>) come up,
/// the overlay goes and the buttons work again: 5 s in all. Without adverts the banners come up at
/// once and nothing is locked. When the panel goes its banners go; a panel closed before its advert
/// also takes the overlay away and gives its buttons back, so nothing stays locked.
/// </summary>
public sealed class PanelAdvert : Behaviour
{
    /// <summary>Seconds of real time the loading overlay shows before the interstitial.</summary>
    public const float LoadingSeconds = 3f;

    public bool IsNative;
    public bool IsCpBanner = true;
    /// <summary>Seconds of real time from the panel opening to the loading overlay.</summary>
    public float WaitSeconds = 2f;
    /// <summary>The panel's buttons, locked while its advert is on the way.</summary>
    public List<Selectable?> Buttons = new();

    [NonSerialized] readonly List<Selectable> locked = new();
    [NonSerialized] bool overlayShown;

    /// <summary>Whether the panel's advert is on its way (its buttons locked).</summary>
    public bool Pending => locked.Count > 0;

    protected override void OnEnable()
    {
        var ads = AdsController.Existing;
        if (ads is null) return;
        if (!ads.AdAvailability())
        {
            ShowBanners(ads);
            return;
        }
        foreach (var button in Buttons)
        {
            if (button == null || !button.Interactable) continue;
            button.Interactable = false;
            locked.Add(button);
        }
        StartRoutine(AdvertThenUnlock(ads), "PanelAdvert");
    }

    IEnumerator<object?> AdvertThenUnlock(AdsController ads)
    {
        yield return Wait.RealSeconds(WaitSeconds);
        ads.ShowAdLoading();
        overlayShown = true;
        yield return Wait.RealSeconds(LoadingSeconds);
        ads.ShowInterstitialGP();
        ShowBanners(ads);
        ads.HideAdLoading();
        overlayShown = false;
        Unlock();
    }

    void ShowBanners(AdsController ads)
    {
        if (IsNative) ads.ShowBannerNative();
        if (IsCpBanner) ads.ShowBannerCp();
    }

    void Unlock()
    {
        foreach (var button in locked)
            if (button != null) button.Interactable = true;
        locked.Clear();
    }

    protected override void OnDisable()
    {
        StopAllRoutines();
        var ads = AdsController.Existing;
        if (overlayShown) ads?.HideAdLoading();
        overlayShown = false;
        Unlock();
        if (ads is null) return;
        if (IsNative) ads.HideBannerNative();
        if (IsCpBanner) ads.HideBannerCp();
    }
}
