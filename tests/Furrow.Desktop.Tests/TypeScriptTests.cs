/*
 * Tests the script verb that types into a text field, first by parsing lines alone and then by
 * running headless sessions that tap through the splash screen to the settings. Session prepares
 * such a run from a script, and RunTo advances it to moments chosen between script events, where
 * the test inspects the field, the open panels and the stored address. The script times and the
 * RunTo times therefore belong together: moving one means checking the other.
 */
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Services;

namespace Furrow.Desktop.Tests;

/// <summary>The script's "type NAME TEXT": the settings' configuration address typed as a player types it.</summary>
[Collection("Engine")]
public sealed class TypeScriptTests : IDisposable
{
    const float Frame = 1f / 60f;
    readonly TempDir dir = new();

    public TypeScriptTests()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Current?.Dispose();
    }

    public void Dispose() => dir.Dispose();

    string DataDir => dir.File("data");

    DesktopSession Session(string script)
    {
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", DataDir });
        var session = new DesktopSession(options, PrefsStoreFactory.Open(DataDir).Store, RunScript.Parse(script));
        // Set between construction, which makes the host, and Start, so the value is already there
        // when the first scene runs.
        session.Host.Prefs.SetInt(PrefsKeys.Privacy, 1);
        session.Start();
        return session;
    }

    /// <summary>
    /// Stops on the first frame at or past the given time, so calls must use rising times; one
    /// already passed steps nothing. A script that stops early fails with its own message.
    /// </summary>
    static void RunTo(DesktopSession session, double seconds)
    {
        while (session.Host.RealTime < seconds) Assert.True(session.Step(Frame), "the run goes on: " + session.Script?.StopMessage);
    }

    /// <summary>
    /// The second case shows what is trimmed: spaces around the text and the trailing comment go,
    /// but the two spaces between the words stay.
    /// </summary>
    [Theory]
    [InlineData("1 type RemoteConfigField https://example.org/a.json", "https://example.org/a.json")]
    [InlineData("1 type RemoteConfigField   two  words   # a comment", "two  words")]
    public void The_text_is_the_rest_of_the_line_after_the_name(string line, string text)
    {
        var action = Assert.Single(RunScript.Parse(line));
        Assert.Equal(ScriptVerb.Type, action.Verb);
        Assert.Equal("RemoteConfigField", action.Target);
        Assert.Equal(text, action.Text);
    }

    [Fact]
    public void A_type_line_without_text_does_not_parse()
    {
        // The faulty line comes after a valid one, which shows that line numbers count from 1.
        var e = Assert.Throws<ScriptParseException>(() => RunScript.Parse("0.5 tap SettingsButton\n1 type RemoteConfigField\n"));
        Assert.Equal(2, e.Line);
        Assert.Contains("T type NAME TEXT", e.Message);
    }

    [Fact]
    public void A_typed_address_is_refused_or_kept_Enter_and_Escape_edit_the_field_and_press_nothing()
    {
        using var session = Session(string.Join('\n',
            "0.3 tap SplashSkipButton",
            "0.8 tap SettingsButton",
            "1.2 type RemoteConfigField file:///etc/passwd",
            "1.5 key Enter down",
            "1.6 key Enter up",
            "2.0 type RemoteConfigField https://example.org/furrow.json",
            "2.3 key Escape down",         // cancels the edit: the settings stay open
            "2.4 key Escape up",
            "2.8 type RemoteConfigField https://example.org/furrow.json",
            "3.1 key Enter down",
            "3.2 key Enter up",
            "3.6 key Escape down",         // no field has the keyboard now: BACK
            "3.7 key Escape up",
            "4.5 end", ""));
        var prefs = session.Host.Prefs;
        // Falls between the typing at 1.2 and Enter at 1.5: the text is in the field, which still
        // has the keyboard, but nothing has been submitted.
        RunTo(session, 1.45);
        var field = SceneObject.Find("RemoteConfigField")!.GetComponent<TextField>()!;
        Assert.Equal("file:///etc/passwd", field.Text);
        Assert.True(field.IsFocused);
        RunTo(session, 1.7);
        Assert.False(field.IsFocused);
        // Enter ended the edit, yet the refused address must not reach the preferences.
        Assert.False(prefs.HasKey(RemoteConfig.UrlKey));
        Assert.StartsWith("Refused: only http and https", SceneObject.Find("RemoteConfigMessage")!.GetComponent<Label>()!.Text);

        RunTo(session, 2.5);
        // Escape puts back the text from before this edit, which is the refused address and not an
        // empty field. The key is used up by the field, so the settings panel stays open.
        Assert.Equal("file:///etc/passwd", field.Text);
        Assert.Equal(new[] { "SettingPanel" }, MenuManager.instance!.ActivePanelNames());
        Assert.False(prefs.HasKey(RemoteConfig.UrlKey));

        RunTo(session, 3.3);
        // The same address that Escape discarded is stored once Enter confirms it.
        Assert.Equal("https://example.org/furrow.json", prefs.GetString(RemoteConfig.UrlKey, ""));
        Assert.Equal(new[] { "SettingPanel" }, MenuManager.instance!.ActivePanelNames());
        RunTo(session, 3.9);
        // With no field focused, the same Escape key now leaves the settings for the menu.
        Assert.Equal(new[] { "MenuPanel" }, MenuManager.instance!.ActivePanelNames());
    }

    [Fact]
    public void Typing_into_a_widget_that_is_not_a_text_field_stops_the_run_naming_it()
    {
        using var session = Session("0.3 tap SplashSkipButton\n0.8 type SettingsButton hello\n3 end\n");
        // RunTo would fail on the stop that is expected here, so the loop simply ends when Step
        // returns false, or at 3 seconds if the script never stops.
        while (session.Step(Frame) && session.Host.RealTime < 3) { }
        Assert.Equal(ScriptStop.UnknownWidget, session.Script!.Stop);
        Assert.Contains("'SettingsButton' is not a text field", session.Script.StopMessage);
        Assert.Contains("line 2", session.Script.StopMessage);
    }
}
