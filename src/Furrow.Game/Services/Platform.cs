using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>The kinds of advert the game shows.</summary>
public enum AdSlot
{
    AppOpen,
    Banner,
    NativeBanner,
    /// <summary>The first interstitial slot (menu: level chosen, campaign).</summary>
    Interstitial,
    /// <summary>The second interstitial slot (in play: pause, completion, failure).</summary>
    InterstitialGP,
    Rewarded,
}

/// <summary>How a full-screen advert ended.</summary>
public enum AdOutcome
{
    /// <summary>Closed by the player (a rewarded advert closed before its end pays nothing).</summary>
    Closed,
    /// <summary>A rewarded advert watched to its end: the reward is earned.</summary>
    Earned,
    /// <summary>Could not be shown (nothing loaded).</summary>
    Failed,
}

/// <summary>
/// An advert network: loads one advert a slot and shows it. The game's own house network
/// (<see cref="HouseAdNetwork"/>) is the one the desktop uses; tests put a recording one in its place.
/// </summary>
public interface IAdNetwork
{
    /// <summary>Starts the network; <paramref name="done"/> gets true once it can load adverts.</summary>
    void Initialize(bool personalised, Action<bool> done);
    void Load(AdSlot slot);
    bool IsLoaded(AdSlot slot);
    /// <summary>Shows the loaded advert of <paramref name="slot"/>; full-screen slots call <paramref name="ended"/> once when they end.</summary>
    void Show(AdSlot slot, Action<AdOutcome>? ended = null);
    void Hide(AdSlot slot);
    bool IsShowing(AdSlot slot);
}

/// <summary>Opens an address in the desktop's own program for it (browser, mail program).</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="address"/> (already checked to be http, https or mailto); false when it could not be started.</summary>
    bool Open(Uri address);
}

/// <summary>What a bounded download brought back.</summary>
public sealed record FetchResult(bool Ok, byte[] Body, string? ContentType, string? Error)
{
    public static FetchResult Fail(string error) => new(false, Array.Empty<byte>(), null, error);
}

/// <summary>Downloads one address with a time limit and a size cap.</summary>
public interface IHttpFetcher
{
    Task<FetchResult> FetchAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel = default);
}

/// <summary>Whether this machine has a network to reach anything through (asks the system; sends nothing).</summary>
public interface INetworkReachability
{
    bool IsReachable { get; }
}

/// <summary>A short message that shows for a moment and goes.</summary>
public interface IToast
{
    void Show(string message);
}

/// <summary>A machine without a network: nothing is reachable.</summary>
public sealed class OfflineReachability : INetworkReachability
{
    public bool IsReachable => false;
}

/// <summary>An opener that opens nothing and logs what it was asked.</summary>
public sealed class LoggingUrlOpener : IUrlOpener
{
    public bool Open(Uri address)
    {
        Log.Info("No opener on this platform for " + address);
        return false;
    }
}

/// <summary>A fetcher for a machine without a network: every download fails at once.</summary>
public sealed class OfflineFetcher : IHttpFetcher
{
    public Task<FetchResult> FetchAsync(Uri address, long maxBytes, TimeSpan timeout, CancellationToken cancel = default)
        => Task.FromResult(FetchResult.Fail("offline"));
}

/// <summary>
/// The platform's parts the services use. The defaults send nothing anywhere; the desktop puts its
/// real opener, fetcher and reachability here at start, and tests put fakes.
/// </summary>
public static class Platform
{
    public static IUrlOpener Opener { get; set; } = new LoggingUrlOpener();
    public static IHttpFetcher Fetcher { get; set; } = new OfflineFetcher();
    public static INetworkReachability Reachability { get; set; } = new OfflineReachability();
    /// <summary>The toast; null means the game's own on-screen toast (<see cref="ToastPanel"/>).</summary>
    public static IToast? Toast { get; set; }
    /// <summary>The advert network; null means the game's house network, made by the advertising controller.</summary>
    public static IAdNetwork? AdNetwork { get; set; }

    /// <summary>Whether adverts are shown in this run at all (the desktop turns them on for an interactive window).</summary>
    public static bool AdvertsEnabled { get; set; }

    /// <summary>The game's version, compared with a newer version announced by the configuration.</summary>
    public static Version GameVersion { get; set; } = typeof(Platform).Assembly.GetName().Version ?? new Version(1, 0);

    /// <summary>Puts every part back to its default (tests, end of a desktop run).</summary>
    public static void Reset()
    {
        Opener = new LoggingUrlOpener();
        Fetcher = new OfflineFetcher();
        Reachability = new OfflineReachability();
        Toast = null;
        AdNetwork = null;
        AdvertsEnabled = false;
        AdsController.isAnyAdShowing = false;
        GameVersion = typeof(Platform).Assembly.GetName().Version ?? new Version(1, 0);
    }
}
