/*
 * Tests the main menu's panels by tapping their widgets and then checking which panel is active,
 * what was stored and what was heard. A recording audio backend replaces the real device, so the
 * gain of a playing voice can be read back as a number. The constructor installs it and accepts
 * the privacy notice before a test opens the menu. Window mode and binding lines are static state,
 * so the tests that change them also put them back.
 */
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Audio;

namespace Furrow.Game.Tests.Menu;

/// <summary>The main panel's QUIT, SETTINGS and the start on the level selection.</summary>
[Collection("Engine")]
public class MenuPanelTests : FrontDoorTest
{
    /// <summary>
    /// Kept in a field so the volume test can ask it for the gain that reached the music's voice.
    /// </summary>
    readonly RecordingAudioBackend device = new();

    public MenuPanelTests()
    {
        // Installed before OpenMenu, so that sounds started by the menu already play on the
        // recorder.
        AudioSystem.ForHost().Backend = device;
        Prefs.SetInt(PrefsKeys.Privacy, 1);
    }

    /// <summary>
    /// Looked up on each use, because the current controller exists only once a scene has brought
    /// it up.
    /// </summary>
    static AudioSource Click => AudioController.Current!.ButtonClick!;

    [Fact]
    public void QUIT_asks_first_NO_goes_back_and_YES_closes_the_game_with_the_preferences_saved()
    {
        OpenMenu();
        Tap("QuitButton");
        Assert.Equal(new[] { "QuitPanel" }, Panels());
        Assert.False(Host.QuitRequested);

        // Asked again while it is up: nothing happens, not even a click.
        RunSeconds(0.5f);
        // Half a second passes and the click is stopped by hand, so IsPlaying can be true
        // afterwards only if ShowQuit started it again.
        Click.Stop();
        Menu.ShowQuit();
        Assert.False(Click.IsPlaying);

        Tap("QuitNoButton");
        Assert.Equal(new[] { "MenuPanel" }, Panels());
        Assert.False(Host.QuitRequested);

        Tap("QuitButton");
        // Changes a preference while the question is up so that there is something unsaved;
        // without it the final check could pass even if YES saved nothing.
        Prefs.SetInt(PrefsKeys.UnlockLevel, 4);
        Tap("QuitYesButton");
        Assert.True(Host.QuitRequested);
        Assert.False(Host.Prefs.HasPendingChanges);
    }

    [Fact]
    public void A_menu_start_asked_for_the_level_selection_opens_it_once()
    {
        Prefs.SetInt(PrefsKeys.UnlockLevel, 5);
        // A one-time request: the menu start consumes it by writing 0, which is why the second
        // OpenMenu shows the main panel again.
        Prefs.SetInt(PrefsKeys.IsLevelSelection, 1);
        OpenMenu();
        Assert.Equal(new[] { "LevelSelectionPanel" }, Panels());
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.IsLevelSelection));
        Assert.Equal(5, Selection.SelectedLevel);
        OpenMenu();
        Assert.Equal(new[] { "MenuPanel" }, Panels());
    }

    [Fact]
    public void BACK_from_the_level_selection_and_the_settings_returns_to_the_main_panel()
    {
        OpenMenu();
        Tap("PlayButton");
        Tap("StoreBuyButton");
        // The strip was reached through the store, yet BACK goes straight to the main panel and
        // does not retrace the store.
        Tap("LevelBackButton");
        Assert.Equal(new[] { "MenuPanel" }, Panels());
        Tap("SettingsButton");
        Assert.Equal(new[] { "SettingPanel" }, Panels());
        Tap("SettingsBackButton");
        Assert.Equal(new[] { "MenuPanel" }, Panels());
        var events = Services.NimbusHandler.Instance.Names();
        Assert.Contains("Playbutton", events);
        Assert.Contains("Settingbutton", events);
    }

    [Theory]
    [InlineData("MasterVolumeSlider", AudioController.MasterParameter, PrefsKeys.MasterVolume)]
    [InlineData("MusicVolumeSlider", AudioController.MusicLevelParameter, PrefsKeys.MusicVolume)]
    [InlineData("EffectsVolumeSlider", AudioController.EffectsLevelParameter, PrefsKeys.EffectsVolume)]
    public void A_volume_slider_is_stored_and_heard_at_once(string slider, string parameter, string key)
    {
        OpenMenu();
        Tap("SettingsButton");
        var c = AudioController.Current!;
        Assert.True(c.Mixer!.GetFloat(parameter, out float full));
        // Full volume is 0 dB on the mixer. Checking it first shows that the later value comes
        // from the slider and was not there from the start.
        Assert.Equal(0f, full);
        // A press in the middle of the track puts the handle there: half volume.
        Tap(slider);
        Assert.Equal(0.5f, Prefs.GetFloat(key), 2);
        Assert.True(c.Mixer.GetFloat(parameter, out float half));
        Assert.Equal(AudioMixer.GainToDecibels(0.5f), half, 1);
        var music = c.BackGroundMusic!;
        // Master and music both scale the music, so each halves its gain; the effects slider must
        // leave it at the prefab's volume. This separates the three routes, which would look alike
        // if just the mixer parameter were checked.
        float expected = Furrow.Game.Content.Sounds.AudioControllerPrefab.MusicVolume * (key == PrefsKeys.EffectsVolume ? 1f : 0.5f);
        Assert.Equal(expected, device.GainOf(music.VoiceId), 2);
    }

    [Fact]
    public void The_fullscreen_switch_changes_the_window_mode_and_stores_it()
    {
        OpenMenu();
        Tap("SettingsButton");
        // The windowed start is a precondition: the first tap must turn fullscreen on, and the
        // second returns the static mode to where it was.
        Assert.False(Application.FullScreen);
        Tap("FullscreenButton");
        Assert.True(Application.FullScreen);
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.Fullscreen));
        Assert.Equal("FULLSCREEN ON", SceneObject.Find("FullscreenButton")!.GetComponentInChildren<Label>()!.Text);
        Tap("FullscreenButton");
        Assert.False(Application.FullScreen);
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.Fullscreen));
    }

    [Fact]
    public void The_fullscreen_switch_follows_a_mode_the_window_keys_changed()
    {
        OpenMenu();
        Tap("SettingsButton");
        var caption = SceneObject.Find("FullscreenButton")!.GetComponentInChildren<Label>()!;
        Assert.Equal("FULLSCREEN OFF", caption.Text);
        Application.FullScreen = true; // what F11 or Alt+Enter does
        // The mode was changed behind the panel's back, so the caption needs a frame to catch up.
        // The tap afterwards must turn fullscreen off, which shows that the switch acts on the
        // window's real mode.
        Host.RunFrames(1);
        Assert.Equal("FULLSCREEN ON", caption.Text);
        Tap("FullscreenButton");
        Assert.False(Application.FullScreen);
        Assert.Equal("FULLSCREEN OFF", caption.Text);
    }

    [Fact]
    public void The_settings_list_the_bindings_the_platform_gives()
    {
        // BindingLines is static, so the previous lines are put back in finally; otherwise the two
        // made-up ones would leak into later tests.
        var before = SettingsPanel.BindingLines;
        try
        {
            SettingsPanel.BindingLines = new[] { "W, Up: drive forwards", "C: VIEW: next camera" };
            OpenMenu();
            Tap("SettingsButton");
            Assert.Equal("W, Up: drive forwards\nC: VIEW: next camera", SceneObject.Find("BindingsText")!.GetComponent<Label>()!.Text);
        }
        finally { SettingsPanel.BindingLines = before; }
    }
}
