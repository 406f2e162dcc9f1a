/*
 * Starts the program headless with no level and checks what a player meets first: the splash, the
 * menu and the stored settings. A DesktopSession is stepped frame by frame with controls held and
 * released between steps, while the settings test first plays a timed script through Program.Run.
 * Both ways in use the same data folder, and that folder alone carries the choices from the
 * scripted run to the session opened after it. A control has to be set, stepped, released and
 * stepped again before the result is read.
 */
using Furrow.Engine;
using Furrow.Game;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Services;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The program started the way a player starts it: no level on the command line, a data folder of
/// its own, keys and on-screen presses only. It opens on the splash, and what the settings change
/// is still there when the program starts again.
/// </summary>
[Collection("Engine")]
public sealed class FrontDoorRunTests : ProgramTest
{
    const float Frame = 1f / 60f;

    string DataDir => dir.File("data");

    /// <summary>
    /// Opens the store over DataDir, so the session sees what an earlier run in the same test saved
    /// there. It comes back already started, and the caller disposes it.
    /// </summary>
    DesktopSession Session()
    {
        var options = CommandLine.Parse(new[] { "--headless", "--data-dir", DataDir });
        var session = new DesktopSession(options, PrefsStoreFactory.Open(DataDir).Store);
        session.Start();
        return session;
    }

    /// <summary>
    /// Asserts on each step, so a session that ends early fails at that frame and not at a later,
    /// less clear check.
    /// </summary>
    static void Steps(DesktopSession session, int frames)
    {
        for (int i = 0; i < frames; i++) Assert.True(session.Step(Frame), "the run goes on");
    }

    [Theory]
    [InlineData("AnyKey")]
    [InlineData("PadAny")]
    public void The_program_opens_on_the_splash_and_a_key_or_pad_button_skips_it(string control)
    {
        using var session = Session();
        // Half a second of frames without input: the splash must still be up, or the key would
        // have nothing to skip.
        Steps(session, 30);
        Assert.Equal(GameScenes.Splash, session.Host.Scenes.ActiveSceneName);
        session.Presser.SetControl(control, true);
        Steps(session, 1);
        session.Presser.SetControl(control, false);
        Steps(session, 2);
        Assert.Equal(GameScenes.Menu, session.Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Settings_changed_in_one_run_are_applied_when_the_program_starts_again()
    {
        string script = dir.File("settings.script");
        // Each line is a time in seconds and an action, in the order the screens open: splash,
        // privacy, settings, back, quit. The end at 9.0 is only a backstop, as the YES tap at 2.7
        // should stop the run first.
        File.WriteAllText(script, string.Join('\n',
            "0.3 tap SplashSkipButton",
            "0.6 tap PrivacyAcceptButton",
            "0.9 tap SettingsButton",
            "1.2 tap Musicbtn",
            "1.5 tap EffectsVolumeSlider",
            "1.8 tap FullscreenButton",
            "2.1 tap SettingsBackButton",
            "2.4 tap QuitButton",
            "2.7 tap QuitYesButton",
            "9.0 end", ""));
        string report = dir.File("run1.json");
        int code = Program.Run(new[] { "--headless", "--script", script, "--report", report, "--data-dir", DataDir }, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        var run = RunReport.FromJson(File.ReadAllText(report));
        // Tells the two endings apart: quitting at 2.7 stays below 3.5, while running on to the
        // script's end would give about 9.
        Assert.True(run.RealTime < 3.5, $"YES ended the program at once ({run.RealTime:0.00} s), before the script's end");
        Assert.Contains("PrivacyAccepted", File.ReadAllText(Path.Combine(DataDir, NimbusHandler.EventLogFileName)));

        // The second start: the stored choices are applied before anything is pressed.
        using var session = Session();
        Assert.True(session.Host.FullScreen, "the window opens fullscreen");
        Steps(session, 2);
        Assert.True(session.Host.Prefs.HasKey(PrefsKeys.Privacy));
        var audio = AudioController.Current!;
        Assert.True(audio.Mixer!.GetFloat(AudioController.MusicParameter, out float music));
        Assert.Equal(AudioMixer.SilentDecibels, music);
        Assert.True(audio.Mixer.GetFloat(AudioController.EffectsLevelParameter, out float effects));
        // The scripted tap left the effects slider at half, so the mixer must hold the decibels
        // for a gain of 0.5, to one decimal place.
        Assert.Equal(AudioMixer.GainToDecibels(0.5f), effects, 1);

        session.Presser.SetControl("AnyKey", true);
        Steps(session, 1);
        session.Presser.SetControl("AnyKey", false);
        Steps(session, 2);
        Assert.True(session.Presser.Press("SettingsButton"));
        Steps(session, 1);
        session.Presser.ReleaseAll();
        Steps(session, 2);
        var panel = SceneObject.FindObjectOfType<SettingsPanel>()!;
        Assert.Equal(0.5f, panel.EffectsSlider!.Value, 2);
        // The script never touched the master slider, so it must still read full.
        Assert.Equal(1f, panel.MasterSlider!.Value);
        Assert.Equal("MUSIC OFF", SceneObject.Find("Musicbtn")!.GetComponentInChildren<Engine.UI.Label>()!.Text);
        Assert.Equal("FULLSCREEN ON", SceneObject.Find("FullscreenButton")!.GetComponentInChildren<Engine.UI.Label>()!.Text);
        Assert.Contains(SettingsPanel.BindingLines, l => l.StartsWith("W, Up, pad RT: drive forwards", StringComparison.Ordinal));
    }

    [Fact]
    public void Escape_on_the_menu_asks_to_quit_and_Escape_again_says_no()
    {
        using var session = Session();
        // Stands in for the privacy tap and must come before the splash is skipped, so that the
        // menu opens with consent already stored.
        session.Host.Prefs.SetInt(PrefsKeys.Privacy, 1);
        Steps(session, 1);
        session.Presser.SetControl("AnyKey", true);
        Steps(session, 1);
        session.Presser.SetControl("AnyKey", false);
        Steps(session, 2);
        var menu = MenuManager.instance!;
        // The first Escape must leave only the quit panel active and the second only the menu
        // panel; comparing whole arrays also catches two panels open together.
        foreach (var expected in new[] { "QuitPanel", "MenuPanel" })
        {
            session.Presser.SetControl("Escape", true);
            Steps(session, 1);
            session.Presser.SetControl("Escape", false);
            Steps(session, 2);
            Assert.Equal(new[] { expected }, menu.ActivePanelNames());
        }
        Assert.False(session.Host.QuitRequested);
    }
}
