/*
 * Plays through the menu and levels and checks what the AudioController makes audible, using the
 * stored switches, the mixer parameters and the gain that Heard reports for a source. The
 * controller outlives scene loads, so several tests follow one instance from menu to level or back
 * and check that no second one remains. The pause tests also watch AudioListener.Volume, which
 * silences everything without touching the stored switches.
 */
using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Audio;

[Collection("Engine")]
public class AudioControllerTests : AudioTest
{
    [Theory]
    // stored music, stored sound, click gain heard
    [InlineData(1f, 1f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1f, 0.5f, 0.01f)] // −40 dB
    public void A_level_button_clicks_through_the_effects_group_at_the_stored_switches(float music, float sound, float clickGain)
    {
        // Stored before the level starts, because the controller takes its levels from the store
        // when it starts up.
        Prefs.SetFloat(PrefsKeys.IsMusicAudio, music);
        Prefs.SetFloat(PrefsKeys.IsSoundAudio, sound);
        Play(1);
        var c = Controller;
        Assert.True(c.Mixer!.GetFloat(AudioController.MusicParameter, out float bg));
        Assert.True(c.Mixer.GetFloat(AudioController.SoundsParameter, out float other));
        // Maps the stored 0 to 1 onto -80 to 0 dB. A sound value of 0.5 gives -40 dB, and 10^(-40
        // / 20) is the click gain of 0.01 expected below.
        Assert.Equal(music * 80f - 80f, bg, 3);
        Assert.Equal(sound * 80f - 80f, other, 3);
        Assert.Equal(sound, c.SoundsVolume);

        // Silent beforehand, so the playing source after the press can only come from that press.
        Assert.False(c.ButtonClick!.IsPlaying);
        Click("CameraButton");
        Assert.True(c.ButtonClick.IsPlaying, "the view button clicks");
        Assert.Same(c.SoundsGroup, c.ButtonClick.OutputGroup);
        Assert.Equal(clickGain, Heard(c.ButtonClick), 3);

        Assert.True(c.BackGroundMusic!.IsPlaying, "the music plays in the level");
        // Music has a group of its own, which is why its expected gain depends on the music value
        // alone.
        Assert.Equal(AudioControllerPrefab.MusicGroup, c.BackGroundMusic.OutputGroup!.Name);
        Assert.Equal(MusicGainAt(music), Heard(c.BackGroundMusic), 3);
    }

    [Fact]
    public void The_first_start_stores_both_switches_on_and_a_later_start_keeps_what_was_stored()
    {
        // Makes sure the store is empty, otherwise the values found after Play would prove nothing
        // about a first start.
        Assert.False(Prefs.HasKey(PrefsKeys.IsMusicAudio));
        Play(1);
        Assert.Equal(1f, Prefs.GetFloat(PrefsKeys.IsMusicAudio));
        Assert.Equal(1f, Prefs.GetFloat(PrefsKeys.IsSoundAudio));

        // Written straight to the store during the level, so a later start that put its defaults
        // back would overwrite it and be caught.
        Prefs.SetFloat(PrefsKeys.IsSoundAudio, 0f);
        Tap("PauseButton");
        // The pattern needs an object that exists and is active, so a missing button counts as not
        // open yet and does not throw.
        Assert.True(Host.RunUntil(() => SceneObject.Find("PauseHomeButton") is { ActiveInHierarchy: true }, 600, Frame), "the pause panel opens");
        Tap("PauseHomeButton");
        Assert.True(Host.RunUntil(() => SceneObject.Find("PlayButton") != null, 600, Frame), "home leads to the menu");
        // One more frame gives a surplus controller from the menu time to remove itself before the
        // count.
        Host.Frame(Frame);
        // The copy the menu asked for is the one from the level, and it kept the stored "off".
        Assert.Single(SceneObject.FindObjectsOfType<AudioController>(includeInactive: true));
        Assert.Equal(0f, Prefs.GetFloat(PrefsKeys.IsSoundAudio));
        Assert.Equal(1f, Prefs.GetFloat(PrefsKeys.IsMusicAudio));
    }

    [Fact]
    public void The_controller_and_its_music_live_across_scene_loads_and_a_second_copy_removes_itself()
    {
        LoadMenu();
        var first = Controller;
        Assert.Equal(AudioController.TemplateName, first.SceneObject.Name);
        Assert.True(first.BackGroundMusic!.IsPlaying, "the menu plays the music");
        // Kept to tell music that carried on from music that was started anew, since IsPlaying
        // would be true for both.
        int voice = first.BackGroundMusic.VoiceId;

        Click("SettingsBackButton");
        Click("PlayButton");
        Click("StoreBuyButton");
        RunSeconds(0.3f);
        Click(MenuScene.LevelButtonName(1));
        Assert.True(first.ButtonClick!.IsPlaying, "choosing a level clicks");
        Click("LevelPlayButton");
        Assert.True(Host.RunUntil(() => GameManager.instance != null, 120, Frame), "the level loads");
        Assert.Same(first, AudioController.GetOrCreate());
        Assert.Equal(voice, first.BackGroundMusic.VoiceId); // the music carried on without a restart

        // Copies the living controller itself, so the scene briefly holds two; the newcomer has to
        // go and the first has to stay the shared one.
        var copy = EngineObject.Instantiate(first.SceneObject);
        Host.Frame(Frame);
        Assert.True(copy.IsDestroyed, "the second copy destroyed itself");
        Assert.Single(SceneObject.FindObjectsOfType<AudioController>(includeInactive: true));
        Assert.Same(first, AudioController.GetOrCreate());
    }

    [Fact]
    public void Pausing_mutes_everything_within_half_a_second_and_resuming_brings_it_back()
    {
        var gm = Play(1);
        var engine = EngineOf(gm);
        // Both sources are audible before the pause, so the zeros further down cannot come from
        // something that never played.
        Assert.True(Heard(engine.source) > 0f);
        Assert.True(Heard(Controller.BackGroundMusic) > 0f);

        Tap("PauseButton");
        Assert.True(Host.RunUntil(() => Time.TimeScale == 0f, 600, Frame), "the pause stops play");
        // Half a second at 60 frames a second is 30 frames, plus one to spare. TimeScale is
        // already 0 here, so the fade must advance without game time.
        Assert.True(Host.RunUntil(() => AudioListener.Volume == 0f, 31, Frame), "muted within half a second");
        Host.Frame(Frame);
        Assert.Equal(0f, Heard(engine.source));
        Assert.Equal(0f, Heard(Controller.BackGroundMusic));

        Tap("ResumeButton");
        // Game time is back as soon as the button is tapped, while the volume may take the next
        // half second to return.
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(Host.RunUntil(() => AudioListener.Volume == 1f, 31, Frame), "back within half a second");
        Host.Frame(Frame);
        Assert.True(Heard(engine.source) > 0f);
        Assert.Equal(MusicGainAt(1f), Heard(Controller.BackGroundMusic), 3);
    }

    [Fact]
    public void Home_from_the_pause_panel_opens_a_running_menu_whose_music_and_clicks_are_heard()
    {
        Play(1);
        Tap("PauseButton");
        Assert.True(Host.RunUntil(() => SceneObject.Find("PauseHomeButton") is { ActiveInHierarchy: true }, 600, Frame), "the pause panel opens");
        // Leaves the level while muted, which is the state the menu has to undo.
        Assert.True(Host.RunUntil(() => AudioListener.Volume == 0f, 31, Frame), "the pause mutes");
        Tap("PauseHomeButton");
        Assert.True(Host.RunUntil(() => SceneObject.Find("PlayButton") != null, 600, Frame), "home leads to the menu");
        // The privacy prompt may or may not be shown at this point, so it is accepted only when
        // present.
        if (SceneObject.Find("PrivacyAcceptButton") != null) Tap("PrivacyAcceptButton");
        OpenSettings();

        RunSeconds(1f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(MusicGainAt(1f), Heard(Controller.BackGroundMusic), 3);
        // Pressed twice so that sound ends switched on again; the click after a single press would
        // be silent.
        Click("Soundbtn");
        Click("Soundbtn");
        Assert.True(Heard(Controller.ButtonClick) > 0f, "the menu's switch clicks are heard");
    }

    [Fact]
    public void Two_waypoint_chimes_in_quick_succession_both_sound_over_the_click()
    {
        Play(1);
        var c = Controller;
        int before = Device.ActiveVoices; // the music and the engine
        c.PlayOnButtonClick();
        c.PlayCheckPointSound();
        Host.Frame(Frame);
        c.PlayCheckPointSound();
        Host.Frame(Frame);
        // One click and two chimes make three extra voices, so the second chime must not take over
        // the voice of the first.
        Assert.Equal(before + 3, Device.ActiveVoices);
        Assert.True(c.ButtonClick!.IsPlaying, "the chimes did not cut the click off");
        // The chimes ring for their length, then their voices are gone.
        RunSeconds(c.CheckPointClip!.Length + 0.1f);
        // Returning to the starting count also needs the click to have ended within the chime's
        // length plus 0.1 s.
        Assert.Equal(before, Device.ActiveVoices);
    }
}
