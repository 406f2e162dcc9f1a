using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>
/// The advertising controller: one persistent object, found or created on first use, that the level
/// and menu ask whether an advert may be shown and to show one. The desktop build has no advert
/// network, so <see cref="AdAvailability"/> is false unless something (a test, a later network
/// integration) sets <see cref="Available"/>; a requested interstitial is simulated: it is counted,
/// logged and "closes" at once.
/// </summary>
public sealed class AdsController : Behaviour
{
    public const string ObjectName = "AdsController";

    /// <summary>Whether adverts may be requested at all (consent given, network ready). False on the desktop.</summary>
    public bool Available;

    /// <summary>The remote switches that gate the interstitials (all on by default, as the remote defaults are).</summary>
    public RemoteConfigAdsData Switches = new();

    /// <summary>Whether the advertising loading overlay is up (shown just before an interstitial is requested).</summary>
    [NonSerialized] public bool LoadingShown;

    /// <summary>Whether the self-promotion interstitial overlay is up.</summary>
    [NonSerialized] public bool _CPInterstitalAd;

    /// <summary>Seconds of real time the simulated self-promotion overlay stays up.</summary>
    public float CPInterstitialSeconds = 1f;

    /// <summary>Every advert request so far, in order ("Interstitial", "InterstitialCampaign", "CPInterstitial").</summary>
    [NonSerialized] public List<string> Shown = new();

    /// <summary>The one controller, found in the loaded scenes or created on an object that survives scene loads.</summary>
    public static AdsController Instance => Furrow.Engine.Services.GetOrCreate<AdsController>(ObjectName);

    /// <summary>True while adverts may be requested.</summary>
    public static bool AdAvailability() => Instance.Available;

    /// <summary>The remote switch for network interstitials.</summary>
    public static bool InterstitialSwitch => Instance.Switches.Interstitial;

    protected override void Awake() => DontDestroyOnLoad(SceneObject);

    /// <summary>Shows the advertising loading overlay.</summary>
    public void ShowAdLoading() => LoadingShown = true;

    /// <summary>A network interstitial (simulated: logged and counted, closed at once).</summary>
    public void ShowInterstitialGP() => Simulate("Interstitial");

    /// <summary>A campaign interstitial (simulated).</summary>
    public void ShowInterstitialCampaign() => Simulate("InterstitialCampaign");

    /// <summary>The app-open advert the splash asks for (simulated).</summary>
    public void ShowOpenApp() => Simulate("AppOpen");

    /// <summary>The banner the splash asks for before the menu (simulated).</summary>
    public void ShowBanner() => Simulate("Banner");

    /// <summary>A self-promotion interstitial: its overlay stays up for <see cref="CPInterstitialSeconds"/> of real time.</summary>
    public void ShowCPInterstitial()
    {
        Shown.Add("CPInterstitial");
        Log.Info("Self-promotion interstitial shown");
        _CPInterstitalAd = true;
        StopRoutine("CPInterstitial");
        StartRoutine(CloseCPInterstitial(), "CPInterstitial");
    }

    IEnumerator<object?> CloseCPInterstitial()
    {
        yield return Wait.RealSeconds(CPInterstitialSeconds);
        _CPInterstitalAd = false;
    }

    void Simulate(string kind)
    {
        LoadingShown = false;
        Shown.Add(kind);
        Log.Info(kind + " advert shown (simulated)");
    }
}

/// <summary>The remote switches of the advertising flow; the remote configuration overwrites them.</summary>
public sealed class RemoteConfigAdsData
{
    /// <summary>Network interstitials at pause, completion and failure.</summary>
    public bool Interstitial = true;

    /// <summary>Campaign interstitials on scene changes.</summary>
    public bool Interstitial_Campaign = true;

    /// <summary>Self-promotion interstitials on scene changes when no campaign interstitial is shown.</summary>
    public bool CP_Interstitial;
}
