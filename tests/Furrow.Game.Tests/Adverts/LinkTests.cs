/*
 * These tests check which addresses get from the game to the platform's URL opener. The
 * constructor installs a recording opener and each test then calls Links.Open or taps menu
 * buttons. The outcome is read from the list of recorded addresses, and a refusal shows as a
 * missing entry plus a warning in the log.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Services;
using Furrow.Game.Tests.Menu;

namespace Furrow.Game.Tests.Adverts;

/// <summary>An opener that records what it is given.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public readonly List<Uri> Opened = new();

    public bool Open(Uri address)
    {
        Opened.Add(address);
        return true;
    }
}

/// <summary>The menu's links and the feedback mail, through the checked opener.</summary>
[Collection("Engine")]
public sealed class LinkTests : FrontDoorTest
{
    readonly RecordingOpener opener = new();

    public LinkTests()
    {
        Platform.Opener = opener;
        // Stored in the constructor, so the preference is in place before a test calls OpenMenu.
        Prefs.SetInt(PrefsKeys.Privacy, 1);
    }

    [Theory]
    [InlineData("https://example.org/page", true)]
    [InlineData("http://example.org/", true)]
    [InlineData("mailto:someone@example.org?subject=Hi", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/usr/bin/xterm", false)]
    [InlineData("--help", false)]
    [InlineData("ftp://example.org/x", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("https://example.org/a\nb", false)]
    [InlineData("", false)]
    public void Only_http_https_and_mailto_addresses_reach_the_opener(string address, bool opened)
    {
        Assert.Equal(opened, Links.Open(address));
        // The count is checked besides the return value, so a call that reports false but still
        // hands the address over fails. xUnit builds a new instance for each row, so the list
        // starts empty.
        Assert.Equal(opened ? 1 : 0, opener.Opened.Count);
        if (!opened) Assert.Contains(LogLines(LogLevel.Warning), l => l.StartsWith("Refused to open", StringComparison.Ordinal));
    }

    [Fact]
    public void The_feedback_mail_carries_the_subject_Suggestions_and_an_escaped_empty_body()
    {
        Assert.Equal("a%20b", MailSender.MyEscapeURL("a b"));
        OpenMenu();
        Tap("FeedbackButton");
        var mail = Assert.Single(opener.Opened);
        Assert.Equal("mailto", mail.Scheme);
        // OriginalString is the text the Uri was built from, so the escapes are compared before
        // any normalising. The body is one escaped space, not zero characters.
        Assert.EndsWith("?subject=Suggestions&body=%20", mail.OriginalString);
    }

    [Fact]
    public void Share_and_more_games_open_the_configured_addresses_and_a_configured_file_address_is_refused()
    {
        OpenMenu();
        var config = RemoteConfig.Instance;
        Assert.True(config.Apply("""{"ShareUrl": "https://example.org/share", "MoreGamesUrl": "file:///etc/passwd"}"""u8.ToArray(), "test"));
        Tap("ShareButton");
        Tap("MoreGamesButton");
        // Apply accepts both values, yet the two taps leave one recorded address.
        Assert.Equal(new[] { "https://example.org/share" }, opener.Opened.Select(u => u.OriginalString));
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains("file:///etc/passwd", StringComparison.Ordinal) && l.Contains("not opened", StringComparison.Ordinal));
    }
}
