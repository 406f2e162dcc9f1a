/*
 * Carries the panel references from AdsUi.Build to AdsController, which passes them to the house
 * network and opens the self-promotion interstitial through them.
 */
using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>The advertising controller's panels, made once with it.</summary>
public sealed class AdPanels
{
    public FullScreenAdPanel? Interstitial, Rewarded, AppOpen;
    public BannerAdPanel? Banner, NativeBanner;
    public BannerCp? CpBanner;
    public BannerNativeCp? CpNative;
    public InterstitialCPController? CpInterstitial;
    public SceneObject? ConsentPanel;
    public ToastPanel? Toast;
}
