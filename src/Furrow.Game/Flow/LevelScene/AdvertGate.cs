using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Services;

namespace Furrow.Game.Flow;

/// <summary>
/// Where the level scene shows an interstitial advert: only when adverts are available and the remote
/// switch allows it, after the advertising overlay has shown for <see cref="LeadSeconds"/> of real time.
/// </summary>
public sealed class AdvertGate
{
    /// <summary>Seconds of real time the advertising overlay shows before an interstitial is requested.</summary>
    public const float LeadSeconds = 2f;

    /// <summary>The name the overlay-then-action routine runs under on its owner.</summary>
    const string RoutineName = "ShowInterstitialAds";

    readonly Behaviour owner;

    public AdvertGate(Behaviour owner) => this.owner = owner ?? throw new ArgumentNullException(nameof(owner));

    /// <summary>Whether an interstitial may be shown now.</summary>
    public static bool InterstitialAllowed()
    {
        var ads = AdsController.Instance;
        return ads.AdAvailability() && ads.remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Interstitial);
    }

    /// <summary>
    /// Part of a routine: when an interstitial is allowed, the overlay, the wait, then the advert;
    /// otherwise nothing, without waiting a frame.
    /// </summary>
    public static IEnumerator<object?> InterstitialIfAllowed()
    {
        if (InterstitialAllowed()) yield return Interstitial();
    }

    /// <summary>The overlay, the wait in real time, then the interstitial.</summary>
    static IEnumerator<object?> Interstitial()
    {
        AdsController.Instance.ShowAdLoading();
        yield return Wait.RealSeconds(LeadSeconds);
        AdsController.Instance.ShowInterstitialGP();
    }

    /// <summary>
    /// Part of the routine that leaves the level: the campaign interstitial where its switch allows it,
    /// otherwise the house interstitial, waited for until it closes.
    /// </summary>
    public static IEnumerator<object?> BeforeSceneChange()
    {
        var ads = AdsController.Instance;
        if (ads.AdAvailability() && ads.remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Interstitial_Campaign))
        {
            ads.ShowAdLoading();
            yield return Wait.RealSeconds(LeadSeconds);
            ads.ShowInterstitialCampaign();
        }
        else
        {
            bool closed = false;
            ads.ShowCPInterstitial(() => closed = true);
            while (!closed && ads != null) yield return null;
        }
    }

    /// <summary>
    /// Shows an interstitial first when one is allowed, then runs <paramref name="action"/>; otherwise
    /// runs it at once.
    /// </summary>
    public void ThenRun(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        if (!InterstitialAllowed())
        {
            action();
            return;
        }
        owner.StartRoutine(InterstitialThen(action), RoutineName);
    }

    static IEnumerator<object?> InterstitialThen(Action action)
    {
        yield return Interstitial();
        action();
    }

    /// <summary>The loading panel at normal speed while an advert is fetched, then <paramref name="afterAds"/>.</summary>
    public static void WhileLoading(PanelFlow panels, Action ads, Action afterAds)
    {
        Time.TimeScale = 1f;
        panels.ShowLoading();
        CoroutineHandler.LoadAdsAsync(2f, ads, afterAds);
    }
}
