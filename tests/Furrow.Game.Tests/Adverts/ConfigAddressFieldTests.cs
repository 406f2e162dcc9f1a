/*
 * Types addresses into the settings field and checks the message, the stored preference and the
 * fetched configuration. A loopback server and a real HttpFetcher answer the requests, so fetches
 * run on real time while the game advances frame by frame. Tests set preferences, replies and
 * reachability first, then call OpenSettings, TypeAndEnter and, where a reply is expected,
 * WaitForFetches.
 */
using System.Diagnostics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Services;
using Furrow.Game.Tests.Menu;

namespace Furrow.Game.Tests.Adverts;

/// <summary>The settings' configuration address field, typed into as a player types.</summary>
[Collection("Engine")]
public sealed class ConfigAddressFieldTests : FrontDoorTest
{
    const string Field = "RemoteConfigField";
    readonly LoopbackServer server = new();
    readonly HttpFetcher fetcher = new();

    public ConfigAddressFieldTests()
    {
        Platform.Fetcher = fetcher;
        Platform.Reachability = new FakeReachability();
        Prefs.SetInt(PrefsKeys.Privacy, 1);
    }

    public override void Dispose()
    {
        // The engine side is torn down first, while the server and the fetcher that a running
        // request may use still exist.
        base.Dispose();
        server.Dispose();
        fetcher.Dispose();
    }

    InputState Input => InputState.Current;

    /// <summary>
    /// Stored addresses and network state must be set before this call, because the field takes its
    /// text from the stored address and a fetch may already be running once it returns.
    /// </summary>
    TextField OpenSettings()
    {
        OpenMenu();
        Tap("SettingsButton");
        return SceneObject.Find(Field)!.GetComponent<TextField>()!;
    }

    string Message => SceneObject.Find("RemoteConfigMessage")!.GetComponent<Label>()!.Text;

    /// <summary>Clicks the field, deletes what it holds, types <paramref name="text"/> and presses Enter.</summary>
    void TypeAndEnter(TextField field, string text)
    {
        Tap(Field);
        Assert.True(field.IsFocused);
        Input.PressEditKey(TextEditKey.End);
        // The limit is read again on each pass, so the count is right only because key presses
        // wait for the next frame. Were they applied at once, a four-letter text would stop at two
        // deletions. End comes first because Backspace deletes only what is before the caret.
        for (int i = 0; i < field.Text.Length; i++) Input.PressEditKey(TextEditKey.Backspace);
        Host.Frame(Frame);
        Input.TypeText(text);
        // Deleting, typing and Enter each get a frame of their own, so each is handled before the
        // next arrives.
        Host.Frame(Frame);
        Input.PressEditKey(TextEditKey.Enter);
        Host.Frame(Frame);
    }

    /// <summary>
    /// The number is the total since the configuration started, not the number of further fetches.
    /// The request runs on real time, so frames alternate with short sleeps for at most five
    /// seconds; the last frame lets the message catch up with the result.
    /// </summary>
    void WaitForFetches(RemoteConfig config, int fetches)
    {
        var clock = Stopwatch.StartNew();
        while (config.FetchesDone < fetches && clock.Elapsed.TotalSeconds < 5)
        {
            Host.Frame(Frame);
            Thread.Sleep(2);
        }
        Assert.True(config.FetchesDone >= fetches, "the fetch finished");
        Host.Frame(Frame);
    }

    [Fact]
    public void An_http_address_typed_and_entered_is_kept_as_the_command_line_keeps_it_and_fetched_at_once()
    {
        server.Set("furrow.json", """{"ShareUrl": "https://example.org/typed"}""");
        var field = OpenSettings();
        Assert.Equal("", field.Text);
        Assert.Equal(ServicesSettings.AddressHint, Message);
        var config = RemoteConfig.Instance;
        // No address is stored, so opening the settings has fetched nothing, and the fetch awaited
        // below can only come from Enter.
        Assert.Equal(0, config.FetchesDone);

        // The spaces around the address must be trimmed before it is stored, as the next checks
        // compare it exactly.
        TypeAndEnter(field, "  " + server.Url("furrow.json") + " ");
        Assert.False(field.IsFocused);
        Assert.Equal(server.Url("furrow.json"), Prefs.GetString(RemoteConfig.UrlKey, ""));
        Assert.Equal(new Uri(server.Url("furrow.json")), RemoteConfig.ConfiguredAddress);
        // The message names the address as soon as it is accepted; only after the fetch does it
        // change to say that the configuration was read.
        Assert.StartsWith("Using " + server.Url("furrow.json"), Message);
        WaitForFetches(config, 1);
        Assert.Equal("https://example.org/typed", config.GetText(RemoteConfig.ShareUrl));
        Assert.Equal("Read the configuration from " + server.Url("furrow.json"), Message);
        Assert.True(Shown(SceneObject.Find("OnlineConfigButton")), "OFFLINE shows for the stored address");
        Assert.Contains(server.Url("furrow.json"), SceneObject.Find("ServicesText")!.GetComponent<Label>()!.Text);

        // OFFLINE forgets it, and the field shows that nothing is set.
        Tap("OnlineConfigButton");
        Assert.False(Prefs.HasKey(RemoteConfig.UrlKey));
        Assert.Equal("", field.Text);
    }

    /// <summary>
    /// A rooted path counts as an absolute file address on Unix, so its reason names 'file:'. Text
    /// without a scheme, or a scheme without a host, does not parse as absolute, and empty text has
    /// a reason of its own.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.org/config.json", "only http and https addresses are fetched, not 'ftp:'")]
    [InlineData("file:///etc/passwd", "only http and https addresses are fetched, not 'file:'")]
    [InlineData("javascript:alert(1)", "only http and https addresses are fetched, not 'javascript:'")]
    [InlineData("/home/player/config.json", "only http and https addresses are fetched, not 'file:'")]
    [InlineData("example.org/config.json", "not an absolute address")]
    [InlineData("http://", "not an absolute address")]
    [InlineData("", "no address")]
    public void Anything_but_an_http_or_https_address_is_refused_with_the_reason_and_nothing_is_stored(string typed, string reason)
    {
        // An address is stored beforehand so that a refusal can be seen to leave it alone, neither
        // overwritten nor cleared.
        Prefs.SetString(RemoteConfig.UrlKey, "https://example.org/kept.json");
        // Being offline keeps the stored address from being fetched while the test runs.
        Platform.Reachability = new FakeReachability { IsReachable = false };
        var field = OpenSettings();
        Assert.Equal("https://example.org/kept.json", field.Text);

        TypeAndEnter(field, typed);
        Assert.Equal("Refused: " + reason + ". Nothing is stored.", Message);
        Assert.Equal("https://example.org/kept.json", Prefs.GetString(RemoteConfig.UrlKey, ""));
        Assert.Contains(LogLines(), l => l.Contains("Configuration address refused", StringComparison.Ordinal));
        // The typed text stays in the field to be put right.
        Assert.Equal(typed, field.Text);
    }

    [Fact]
    public void Escape_puts_back_the_stored_address_and_keeps_the_keys_from_pressing_the_settings()
    {
        Prefs.SetString(RemoteConfig.UrlKey, "https://example.org/kept.json");
        Platform.Reachability = new FakeReachability { IsReachable = false };
        var field = OpenSettings();
        Tap(Field);
        Assert.Same(field, Input.TextFocus);
        Input.TypeText("/more");
        Host.Frame(Frame);
        // The caret stands at the end after the tap, so the typing extends the stored address.
        Assert.Equal("https://example.org/kept.json/more", field.Text);
        Input.PressEditKey(TextEditKey.Escape);
        Host.Frame(Frame);
        Assert.Equal("https://example.org/kept.json", field.Text);
        Assert.Null(Input.TextFocus);
        // Escape ends the editing only; the settings panel must still be the one open.
        Assert.Equal(new[] { Menu.SettingPanel!.Name }, Panels());
        Assert.Equal(ServicesSettings.AddressHint, Message);
    }

    [Fact]
    public void A_new_address_entered_while_the_old_one_is_still_answering_wins()
    {
        // The old address answers after 600 ms, long enough for the new one to be typed while its
        // request is open.
        server.Set("slow.json", new LoopbackServer.Reply("""{"ShareUrl": "https://example.org/old"}"""u8.ToArray(), DelayMs: 600));
        server.Set("new.json", """{"ShareUrl": "https://example.org/new"}""");
        Prefs.SetString(RemoteConfig.UrlKey, server.Url("slow.json"));
        var field = OpenSettings();
        var config = RemoteConfig.Instance;
        Assert.True(config.Fetching);
        TypeAndEnter(field, server.Url("new.json"));
        // One finished fetch is enough. Had the old request been left to count, its address would
        // be the value read here.
        WaitForFetches(config, 1);
        Assert.Equal("https://example.org/new", config.GetText(RemoteConfig.ShareUrl));
        // Both requests reached the server, so the new address won over a real rival.
        Assert.Equal(2, server.Requests);
    }
}
