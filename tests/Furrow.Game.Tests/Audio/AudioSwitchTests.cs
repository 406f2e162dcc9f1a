/*
 * Presses the music and sound switches in the menu and follows each press to the stored value, the
 * caption and the gain heard. The two switches act on separate mixer groups, so a test that
 * silences one also checks that the other is still heard. The sound test carries its setting on
 * into a level, and the last test goes the other way, from stored values to the captions shown.
 */
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Audio;

[Collection("Engine")]
public class AudioSwitchTests : AudioTest
{
    /// <summary>
    /// The text sits on a label below the button, so the search goes through its children.
    /// </summary>
    static string Caption(string button) => SceneObject.Find(button)!.GetComponentInChildren<Label>()!.Text;

    [Fact]
    public void The_music_switch_silences_the_music_while_its_click_and_other_clicks_stay_audible_and_a_second_press_restores_it()
    {
        LoadMenu();
        var c = Controller;
        Assert.Equal("MUSIC ON", Caption(AudioSwitchesUi.MusicButtonName));
        Assert.Equal(MusicGainAt(1f), Heard(c.BackGroundMusic), 3);

        Click(AudioSwitchesUi.MusicButtonName);
        Assert.Equal(0f, Prefs.GetFloat(PrefsKeys.IsMusicAudio));
        Assert.True(c.Mixer!.GetFloat(AudioController.MusicParameter, out float bg));
        // Compared without a tolerance: off has to be exactly the mixer's silent level, so that
        // the heard gain is a true 0.
        Assert.Equal(AudioMixer.SilentDecibels, bg);
        Assert.Equal("MUSIC OFF", Caption(AudioSwitchesUi.MusicButtonName));
        Assert.Equal(AudioSwitches.OffColor, SceneObject.Find(AudioSwitchesUi.MusicButtonName)!.GetComponent<Image>()!.Color);
        // The music is muted, not stopped; it keeps playing at gain 0 and can be heard again
        // without a restart.
        Assert.True(c.BackGroundMusic!.IsPlaying);
        Assert.Equal(0f, Heard(c.BackGroundMusic));
        Assert.True(c.ButtonClick!.IsPlaying, "the switch clicks");
        // The click goes through the effects group, so it keeps its full gain while music is off.
        Assert.Equal(1f, Heard(c.ButtonClick), 3);

        RunSeconds(0.2f);
        Click(AudioSwitchesUi.MusicButtonName);
        Assert.Equal(1f, Prefs.GetFloat(PrefsKeys.IsMusicAudio));
        Assert.Equal("MUSIC ON", Caption(AudioSwitchesUi.MusicButtonName));
        Assert.Equal(MusicGainAt(1f), Heard(c.BackGroundMusic), 3);
    }

    [Fact]
    public void The_sound_switch_silences_clicks_and_the_machines_in_the_level_but_not_the_music()
    {
        LoadMenu();
        var c = Controller;
        Click(AudioSwitchesUi.SoundButtonName);
        Assert.Equal(0f, Prefs.GetFloat(PrefsKeys.IsSoundAudio));
        Assert.Equal("SOUND OFF", Caption(AudioSwitchesUi.SoundButtonName));
        Assert.True(c.ButtonClick!.IsPlaying);
        Assert.Equal(0f, Heard(c.ButtonClick)); // its own click is already silent

        // Into the level the way a player goes: back, PLAY, the level, PLAY.
        RunSeconds(0.2f);
        Click("SettingsBackButton");
        PlayFromMenu(1);
        RunSeconds(1.2f);
        Tap("BriefingOkButton");
        var gm = GameManager.instance!;
        var engine = EngineOf(gm);
        // Shows that the engine is running, so the zero gain below comes from the switch and not
        // from a stopped source.
        Assert.True(engine.source!.IsPlaying, "the engine runs");
        Assert.Null(engine.source.OutputGroup); // it names no group: the effects group takes it
        Assert.Equal(0f, Heard(engine.source));
        Click("CameraButton");
        Assert.True(c.ButtonClick.IsPlaying);
        Assert.Equal(0f, Heard(c.ButtonClick));
        Assert.Equal(MusicGainAt(1f), Heard(c.BackGroundMusic), 3);

    }

    [Theory]
    // stored before the menu opens → switch shown, value stored after the menu starts
    [InlineData(1f, "SOUND ON", 1f)]
    [InlineData(0f, "SOUND OFF", 0f)]
    [InlineData(0.5f, "SOUND OFF", 0f)] // on exactly when the store holds 1
    public void The_switches_show_what_is_stored_when_the_menu_opens(float stored, string caption, float after)
    {
        // Both values are stored before the menu loads, since its switches take their state from
        // the store on opening.
        Prefs.SetFloat(PrefsKeys.IsMusicAudio, 1f);
        Prefs.SetFloat(PrefsKeys.IsSoundAudio, stored);
        LoadMenu();
        Assert.Equal(caption, Caption(AudioSwitchesUi.SoundButtonName));
        Assert.Equal("MUSIC ON", Caption(AudioSwitchesUi.MusicButtonName));
        // A stored 0.5 is written back as 0 when the menu opens, so an in-between value does not
        // survive; a level started directly keeps it.
        Assert.Equal(after, Prefs.GetFloat(PrefsKeys.IsSoundAudio));
        Assert.Equal(after, Controller.SoundsVolume);
    }
}
