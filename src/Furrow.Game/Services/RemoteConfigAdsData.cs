namespace Furrow.Game.Services;

#pragma warning disable CA1707 // the member names are the configuration's keys

/// <summary>Network advert switches; each member's name is its configuration key.</summary>
public enum RemoteConfigAdsKey_Adwell { OpenApp = 0, Banner = 1, BannerNative = 2, Interstitial = 3, Interstitial_Campaign = 4, Rewarded = 5 }

/// <summary>Self-promotion banner switches: member 0 is the master switch, 1 to 5 the promoted entries.</summary>
public enum RemoteConfigAdsKey_CPBanner { CP_Banner = 0, Raider_BannerCP = 1, Homestead_BannerCP = 2, DirtTrack_BannerCP = 3, Overdrive_BannerCP = 4, Trailblazer_BannerCP = 5 }

/// <summary>Self-promotion native-style banner switches.</summary>
public enum RemoteConfigAdsKey_CPNative { CP_NativeBanner = 0, Raider_NativeBanner = 1, Homestead_NativeBanner = 2, DirtTrack_NativeBanner = 3, Overdrive_NativeBanner = 4, Trailblazer_NativeBanner = 5 }

/// <summary>Self-promotion interstitial switches.</summary>
public enum RemoteConfigAdsKey_CPInterstitial { CP_Interstitial = 0, Raider_InterstitialCP = 1, Homestead_InterstitialCP = 2, DirtTrack_InterstitialCP = 3, Overdrive_InterstitialCP = 4, Trailblazer_InterstitialCP = 5 }

/// <summary>The other switches: the newest announced version and the no-internet panel.</summary>
public enum RemoteConfigAdsKey_Other { VersionUpdate = 0, InternetWarning = 1 }

#pragma warning restore CA1707

public struct AdwellAd { public RemoteConfigAdsKey_Adwell remoteConfigAdsKey; public bool isUsed; }
public struct BannerCPAd { public RemoteConfigAdsKey_CPBanner remoteConfigAdsKey; public bool isUsed; }
public struct NativeCPAd { public RemoteConfigAdsKey_CPNative remoteConfigAdsKey; public bool isUsed; }
public struct InterstitialCPAd { public RemoteConfigAdsKey_CPInterstitial remoteConfigAdsKey; public bool isUsed; }

/// <summary>
/// One self-promotion banner entry. The pictures are names of the game's bundled pictures
/// (<see cref="PromoPictures"/>); <see cref="ADPackageName"/> names what the entry promotes in this game
/// ("level:N" or "store").
/// </summary>
public struct BannerCpData
{
    public RemoteConfigAdsKey_CPBanner remoteConfigAdsKey;
    public bool isUsed;
    public string Adbg;
    public string Icon1, Icon2, Icon3;
    public string ADPackageName;
}

public struct NativeCpData
{
    public RemoteConfigAdsKey_CPNative remoteConfigAdsKey;
    public bool isUsed;
    public string NativeAD;
    public string ADPackageName;
}

public struct InterstitialCpData
{
    public RemoteConfigAdsKey_CPInterstitial remoteConfigAdsKey;
    public bool isUsed;
    public string NativeAD;
    public string ADPackageName;
}

/// <summary>
/// The advertising switches and the self-promotion content. One shared instance; the remote
/// configuration writes into it. A key with no record counts as off.
/// </summary>
public sealed class RemoteConfigAdsData
{
    public AdwellAd[] adwellAd = Array.Empty<AdwellAd>();
    public BannerCPAd[] bannerCPAds = Array.Empty<BannerCPAd>();
    public NativeCPAd[] nativeCPAds = Array.Empty<NativeCPAd>();
    public InterstitialCPAd[] interstitialCPAds = Array.Empty<InterstitialCPAd>();
    /// <summary>The newest version announced by the configuration (0: none).</summary>
    public double isUpdateVersionUsed;
    /// <summary>Whether the no-internet panel stops the game while there is no network.</summary>
    public bool isInternetWarningUsed;
    public BannerCpData[] bannerCpData = Array.Empty<BannerCpData>();
    public NativeCpData[] bannerNativeCpData = Array.Empty<NativeCpData>();
    public InterstitialCpData[] InterstitialCpData = Array.Empty<InterstitialCpData>();

    public bool AdwellAdStatus(RemoteConfigAdsKey_Adwell key)
    {
        foreach (var r in adwellAd) if (r.remoteConfigAdsKey == key) return r.isUsed;
        return false;
    }

    public bool BannerCPAdStatus(RemoteConfigAdsKey_CPBanner key)
    {
        foreach (var r in bannerCPAds) if (r.remoteConfigAdsKey == key) return r.isUsed;
        return false;
    }

    public bool NativeCPAdStatus(RemoteConfigAdsKey_CPNative key)
    {
        foreach (var r in nativeCPAds) if (r.remoteConfigAdsKey == key) return r.isUsed;
        return false;
    }

    public bool InterstitialCPAdStatus(RemoteConfigAdsKey_CPInterstitial key)
    {
        foreach (var r in interstitialCPAds) if (r.remoteConfigAdsKey == key) return r.isUsed;
        return false;
    }

    /// <summary>Copies the self-promotion switches into the content records.</summary>
    public void AllCPAdStatus()
    {
        for (int i = 0; i < bannerCpData.Length; i++) bannerCpData[i].isUsed = BannerCPAdStatus(bannerCpData[i].remoteConfigAdsKey);
        for (int i = 0; i < bannerNativeCpData.Length; i++) bannerNativeCpData[i].isUsed = NativeCPAdStatus(bannerNativeCpData[i].remoteConfigAdsKey);
        for (int i = 0; i < InterstitialCpData.Length; i++) InterstitialCpData[i].isUsed = InterstitialCPAdStatus(InterstitialCpData[i].remoteConfigAdsKey);
    }

    /// <summary>Sets the switch named <paramref name="key"/> where a record of it exists; false when the data has no such switch.</summary>
    public bool SetSwitch(string key, bool value)
    {
        if (Set(adwellAd, key, value, r => r.remoteConfigAdsKey.ToString(), (ref AdwellAd r, bool v) => r.isUsed = v)) return true;
        if (Set(bannerCPAds, key, value, r => r.remoteConfigAdsKey.ToString(), (ref BannerCPAd r, bool v) => r.isUsed = v)) return true;
        if (Set(nativeCPAds, key, value, r => r.remoteConfigAdsKey.ToString(), (ref NativeCPAd r, bool v) => r.isUsed = v)) return true;
        return Set(interstitialCPAds, key, value, r => r.remoteConfigAdsKey.ToString(), (ref InterstitialCPAd r, bool v) => r.isUsed = v);
    }

    /// <summary>Every switch key the data has records for, in record order.</summary>
    public IEnumerable<string> SwitchKeys()
        => adwellAd.Select(r => r.remoteConfigAdsKey.ToString())
            .Concat(bannerCPAds.Select(r => r.remoteConfigAdsKey.ToString()))
            .Concat(nativeCPAds.Select(r => r.remoteConfigAdsKey.ToString()))
            .Concat(interstitialCPAds.Select(r => r.remoteConfigAdsKey.ToString()));

    /// <summary>The value of switch <paramref name="key"/>, or null when the data has no record of it.</summary>
    public bool? Switch(string key)
    {
        foreach (var r in adwellAd) if (r.remoteConfigAdsKey.ToString() == key) return r.isUsed;
        foreach (var r in bannerCPAds) if (r.remoteConfigAdsKey.ToString() == key) return r.isUsed;
        foreach (var r in nativeCPAds) if (r.remoteConfigAdsKey.ToString() == key) return r.isUsed;
        foreach (var r in interstitialCPAds) if (r.remoteConfigAdsKey.ToString() == key) return r.isUsed;
        return null;
    }

    delegate void Setter<T>(ref T record, bool value);

    static bool Set<T>(T[] records, string key, bool value, Func<T, string> name, Setter<T> set)
    {
        bool found = false;
        for (int i = 0; i < records.Length; i++)
        {
            if (name(records[i]) != key) continue;
            set(ref records[i], value);
            found = true;
        }
        return found;
    }

    /// <summary>A deep copy (the records are values; the arrays are new).</summary>
    public RemoteConfigAdsData Copy() => new()
    {
        adwellAd = (AdwellAd[])adwellAd.Clone(),
        bannerCPAds = (BannerCPAd[])bannerCPAds.Clone(),
        nativeCPAds = (NativeCPAd[])nativeCPAds.Clone(),
        interstitialCPAds = (InterstitialCPAd[])interstitialCPAds.Clone(),
        isUpdateVersionUsed = isUpdateVersionUsed,
        isInternetWarningUsed = isInternetWarningUsed,
        bannerCpData = (BannerCpData[])bannerCpData.Clone(),
        bannerNativeCpData = (NativeCpData[])bannerNativeCpData.Clone(),
        InterstitialCpData = (InterstitialCpData[])InterstitialCpData.Clone(),
    };

    /// <summary>
    /// The game's own data: every network slot on, every self-promotion switch on, no announced
    /// version, no no-internet panel. The five promoted entries are this game's own levels and store.
    /// </summary>
    public static RemoteConfigAdsData Default()
    {
        var d = new RemoteConfigAdsData
        {
            adwellAd = Enum.GetValues<RemoteConfigAdsKey_Adwell>().Select(k => new AdwellAd { remoteConfigAdsKey = k, isUsed = true }).ToArray(),
            bannerCPAds = Enum.GetValues<RemoteConfigAdsKey_CPBanner>().Select(k => new BannerCPAd { remoteConfigAdsKey = k, isUsed = true }).ToArray(),
            nativeCPAds = Enum.GetValues<RemoteConfigAdsKey_CPNative>().Select(k => new NativeCPAd { remoteConfigAdsKey = k, isUsed = true }).ToArray(),
            interstitialCPAds = Enum.GetValues<RemoteConfigAdsKey_CPInterstitial>().Select(k => new InterstitialCPAd { remoteConfigAdsKey = k, isUsed = true }).ToArray(),
        };
        var promos = PromoPictures.Entries;
        d.bannerCpData = promos.Select((p, i) => new BannerCpData
        {
            remoteConfigAdsKey = (RemoteConfigAdsKey_CPBanner)(i + 1), isUsed = true, Adbg = p.Picture,
            Icon1 = promos[(i + 1) % promos.Count].Picture, Icon2 = promos[(i + 2) % promos.Count].Picture, Icon3 = promos[(i + 3) % promos.Count].Picture,
            ADPackageName = p.Target,
        }).ToArray();
        d.bannerNativeCpData = promos.Select((p, i) => new NativeCpData { remoteConfigAdsKey = (RemoteConfigAdsKey_CPNative)(i + 1), isUsed = true, NativeAD = p.Picture, ADPackageName = p.Target }).ToArray();
        d.InterstitialCpData = promos.Select((p, i) => new InterstitialCpData { remoteConfigAdsKey = (RemoteConfigAdsKey_CPInterstitial)(i + 1), isUsed = true, NativeAD = p.Picture, ADPackageName = p.Target }).ToArray();
        return d;
    }
}
