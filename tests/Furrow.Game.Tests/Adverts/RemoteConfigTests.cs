/*
 * Exercises the remote configuration from its three sources: the server, the cached copy of the
 * last download and a file in the data folder. The constructor points the configuration at a
 * temporary folder and a loopback server, and Start then obtains the instance and records its
 * change announcements. Fetches finish in real time on other threads, so tests run frames until
 * the fetch count is reached. The common rule under test is that a bad source changes no value and
 * leaves an explanation in LastError.
 */
using System.Diagnostics;
using System.Text;
using Furrow.Engine;
using Furrow.Game.Services;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Adverts;

/// <summary>The configuration from the data folder and from a loopback server the test starts.</summary>
[Collection("Engine")]
public sealed class RemoteConfigTests : GameplayTest
{
    readonly LoopbackServer server = new();
    readonly HttpFetcher fetcher = new();
    readonly TempDir dir = new("furrow-config-");
    string folder => dir.Path;
    /// <summary>
    /// One entry per Changed event, holding the keys that event named, in order.
    /// </summary>
    readonly List<IReadOnlyList<string>> announced = new();

    /// <summary>
    /// Runs before a test first asks for RemoteConfig.Instance, so the folder, fetcher and address
    /// are in place when the configuration starts.
    /// </summary>
    public RemoteConfigTests()
    {
        RemoteConfig.DataFolder = folder;
        Platform.Fetcher = fetcher;
        Platform.Reachability = new FakeReachability();
        Prefs.SetString(RemoteConfig.UrlKey, server.Url("config"));
    }

    /// <summary>
    /// The base class is torn down while the server, fetcher and folder still exist. DataFolder is
    /// set on the type and would outlive the test, so it is cleared before its directory is
    /// disposed.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        RemoteConfig.DataFolder = null;
        server.Dispose();
        fetcher.Dispose();
        dir.Dispose();
    }

    /// <summary>
    /// The handler is attached after Instance returns, so changes raised while the instance is
    /// created are not in the announced list.
    /// </summary>
    RemoteConfig Start(float timeout = 5f)
    {
        var config = RemoteConfig.Instance;
        config.TimeoutSeconds = timeout;
        config.Changed += keys => announced.Add(keys);
        return config;
    }

    /// <summary>Runs frames until the configuration has finished <paramref name="fetches"/> fetches (real time: the server answers on its own threads).</summary>
    void WaitForFetches(RemoteConfig config, int fetches, double seconds = 5)
    {
        // The target is the total number of fetches so far, not an increment: a second fetch is
        // awaited with 2. The short sleep gives the server's threads time between frames.
        var clock = Stopwatch.StartNew();
        while (config.FetchesDone < fetches && clock.Elapsed.TotalSeconds < seconds)
        {
            Host.Frame(Frame);
            Thread.Sleep(2);
        }
        Assert.True(config.FetchesDone >= fetches, $"fetch {fetches} finished within {seconds} s");
    }

    [Fact]
    public void A_fetched_configuration_is_applied_to_the_switches_cached_and_a_change_is_announced_and_applied_again()
    {
        server.Set("config", """{"Banner": false, "VersionUpdate": 2.5, "ShareUrl": "https://example.org/share", "SomethingNew": [1, 2]}""");
        var config = Start();
        // A one-second refresh lets the second half of the test see the server's change without
        // calling StartFetch.
        config.RefreshSeconds = 1f;
        var ads = AdvertTests.AdvertsOn(Host);
        WaitForFetches(config, 1);
        Assert.False(ads.remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Banner));
        Assert.Equal(2.5, ads.remoteConfigAdsData.isUpdateVersionUsed);
        Assert.Equal("https://example.org/share", config.GetText(RemoteConfig.ShareUrl));
        // The keys are expected in document order. SomethingNew is not among them, and its
        // presence does not stop the rest from being applied.
        Assert.Contains(announced, a => a.SequenceEqual(new[] { "Banner", "VersionUpdate", "ShareUrl" }));
        Assert.Contains("Updated keys: Banner, VersionUpdate, ShareUrl", LogLines());
        Assert.Contains("\"Banner\": false", File.ReadAllText(Path.Combine(folder, RemoteConfig.CacheFileName)));
        // With the Banner switch off, ShowBanner must add nothing to the cleared log.
        ads.Shown.Clear();
        ads.ShowBanner();
        Assert.Empty(ads.Shown);

        // Changed on the server: the next refresh announces only what changed, and the banner is back.
        server.Set("config", """{"Banner": true, "VersionUpdate": 2.5, "ShareUrl": "https://example.org/share"}""");
        // The count is the index the next announcement will get, so announced[before] is the first
        // one after the change. VersionUpdate and ShareUrl keep their values and must not be named
        // in it.
        int before = announced.Count;
        var clock = Stopwatch.StartNew();
        while (announced.Count == before && clock.Elapsed.TotalSeconds < 8)
        {
            Host.Frame(Frame);
            Thread.Sleep(2);
        }
        Assert.Equal(new[] { "Banner" }, announced[before]);
        Assert.True(ads.remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Banner));
        ads.ShowBanner();
        Assert.Equal(new[] { "Banner" }, ads.Shown);

        // The next start, offline: the cached copy still holds.
        EngineObject.DestroyImmediate(config.SceneObject);
        Platform.Reachability = new FakeReachability { IsReachable = false };
        // Compared again after the restart: an equal count proves the values came from the cache
        // and not from a new request.
        int requests = server.Requests;
        var again = RemoteConfig.Instance;
        Assert.Equal(2.5, again.GetNumber("VersionUpdate"));
        RunSeconds(0.5f);
        Assert.Equal(requests, server.Requests);
    }

    /// <summary>
    /// Each row holds a name, the reply and a part of the expected error. In "wrong kind" the
    /// second line starts with a space, so the quoted key fills columns 2 to 9, the colon is 10, a
    /// space 11 and the bad value starts at column 12. Both oversized rows exceed 65536 bytes: one
    /// announces its length, the other is chunked and is found out only while reading.
    /// </summary>
    public static TheoryData<string, LoopbackServer.Reply, string> Refused => new()
    {
        { "broken", new(Encoding.UTF8.GetBytes("{\n  \"Banner\": fa")), "line 2, column" },
        { "truncated", new(Encoding.UTF8.GetBytes("{\"Banner\": false,")), "line 1, column" },
        { "wrong kind", new(Encoding.UTF8.GetBytes("{\"Rewarded\": true,\n \"Banner\": \"no\"}")), "at line 2, column 12: \"Banner\" must be true or false, not string" },
        { "not an object", new(Encoding.UTF8.GetBytes("[true]")), "not a JSON object" },
        { "not JSON", new(Encoding.UTF8.GetBytes("{\"Banner\": false}"), "text/html"), "not JSON (Content-Type text/html)" },
        { "oversized", new(Encoding.UTF8.GetBytes("{\"Banner\": false, \"x\": \"" + new string('a', 100_000) + "\"}")), "bytes announced, at most 65536 taken" },
        { "oversized without a length", new(Encoding.UTF8.GetBytes("{\"Banner\": false, \"x\": \"" + new string('a', 100_000) + "\"}"), Chunked: true), "too big: more than 65536 bytes" },
        { "server error", new(Array.Empty<byte>(), "text/plain", Status: 500), "HTTP 500" },
        { "slow", new(Encoding.UTF8.GetBytes("{\"Banner\": false}"), DelayMs: 4000), "timed out after 0.5 s" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_bad_download_keeps_the_last_good_values_and_logs_where_it_went_wrong(string what, LoopbackServer.Reply reply, string expected)
    {
        // The baseline sets Rewarded to false. The "wrong kind" row starts with a valid Rewarded
        // of true, so the later check also proves that a refused document is not applied in part.
        server.Set("config", """{"Banner": true, "Rewarded": false}""");
        var config = Start(timeout: 0.5f);
        WaitForFetches(config, 1);
        Assert.False(config.GetBool("Rewarded"));

        server.Set("config", reply);
        var clock = Stopwatch.StartNew();
        config.StartFetch();
        // Failed fetches count as done too, so the total reaches 2 even though the download is
        // refused.
        WaitForFetches(config, 2);
        // The limit lies below the 4 s delay of the "slow" row, so that row passes only if the 0.5
        // s timeout cuts the fetch short.
        Assert.True(clock.Elapsed.TotalSeconds < 2.5, $"{what}: answered within the time limit ({clock.Elapsed.TotalSeconds:0.0} s)");
        Assert.True(config.GetBool("Banner"), what);
        Assert.False(config.GetBool("Rewarded"), what);
        Assert.Contains(server.Url("config"), config.LastError);
        Assert.Contains(expected, config.LastError);
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains(expected, StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_address_or_a_network_nothing_is_fetched()
    {
        server.Set("config", """{"Banner": false}""");
        // Removed before Start, so the first half second runs with a network but no address.
        Prefs.DeleteKey(RemoteConfig.UrlKey);
        var config = Start();
        RunSeconds(0.5f);
        // Now the reverse: an address but no network, with the fetch asked for explicitly.
        Platform.Reachability = new FakeReachability { IsReachable = false };
        Prefs.SetString(RemoteConfig.UrlKey, server.Url("config"));
        config.StartFetch();
        RunSeconds(0.5f);
        Assert.Equal(0, server.Requests);
        // The server offers Banner as false, so a value of true confirms that its document was not
        // applied.
        Assert.True(config.GetBool("Banner"));

        // Addresses of other schemes are never fetched.
        Assert.Null(RemoteConfig.CheckAddress("file:///etc/passwd", out _));
        Assert.Null(RemoteConfig.CheckAddress("ftp://example.org/x.json", out _));
    }

    [Fact]
    public void The_data_folder_file_is_read_at_start_and_again_when_it_changes_and_a_broken_one_is_named_with_its_line()
    {
        // Without an address, the file is the source that can change values here.
        Prefs.DeleteKey(RemoteConfig.UrlKey);
        string path = Path.Combine(folder, RemoteConfig.FileName);
        File.WriteAllText(path, """{"InternetWarning": true, "CP_Interstitial": false}""");
        var config = Start();
        Assert.True(config.GetBool("InternetWarning"));
        var data = RemoteConfigAdsData.Default();
        config.ApplyTo(data);
        Assert.True(data.isInternetWarningUsed);
        Assert.False(data.InterstitialCPAdStatus(RemoteConfigAdsKey_CPInterstitial.CP_Interstitial));

        File.WriteAllText(path, "{\n\"InternetWarning\": false,\n\"CP_Interstitial\": tru");
        // The write time is moved ahead so that two quick writes cannot end up with the same
        // timestamp and pass for an unchanged file. The next write uses 10 s to differ again.
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(5));
        config.Poll();
        Assert.True(config.GetBool("InternetWarning"));
        Assert.Contains(path + " at line 3", config.LastError);

        File.WriteAllText(path, """{"InternetWarning": false}""");
        File.SetLastWriteTimeUtc(path, DateTime.UtcNow.AddSeconds(10));
        config.Poll();
        Assert.False(config.GetBool("InternetWarning"));
        // The new file no longer mentions CP_Interstitial, and the last announcement names just
        // the key whose value it changed.
        Assert.Equal(new[] { "InternetWarning" }, announced[^1]);
    }
}
