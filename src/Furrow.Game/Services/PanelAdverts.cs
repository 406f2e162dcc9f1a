using Furrow.Engine;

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
