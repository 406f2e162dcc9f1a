using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// The menu's music and sound switches. Each press flips the stored "IsMusicAuio" / "IsSoundAuio",
/// shows the new state on its button and applies it to the mixer through the audio controller, so
/// the switches always mirror the store.
/// </summary>
public sealed class AudioSwitches : Behaviour
{
    public static readonly Color OnColor = new(0.35f, 0.8f, 0.3f, 0.95f);
    public static readonly Color OffColor = new(0.55f, 0.55f, 0.55f, 0.95f);

    /// <summary>The music switch's image; its colour shows on or off.</summary>
    public Image? Musicbtn;
    /// <summary>The sound switch's image.</summary>
    public Image? Soundbtn;
    public Label? MusicCaption;
    public Label? SoundCaption;

    protected override void Start() => CheckAudioBackup();

    /// <summary>Sets both switches from the store: on exactly when the stored value is 1.</summary>
    public void CheckAudioBackup()
    {
        SetMusicAudioButton(Prefs.GetFloat(PrefsKeys.IsMusicAudio) == 1f);
        SetSoundAudioButton(Prefs.GetFloat(PrefsKeys.IsSoundAudio) == 1f);
    }

    /// <summary>The music switch pressed: on when the stored value is 0, off otherwise; then the click.</summary>
    public void OnClickMusic()
    {
        SetMusicAudioButton(Prefs.GetFloat(PrefsKeys.IsMusicAudio) == 0f);
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    /// <summary>The sound switch pressed: on when the stored value is 0, off otherwise; then the click.</summary>
    public void OnClickSound()
    {
        SetSoundAudioButton(Prefs.GetFloat(PrefsKeys.IsSoundAudio) == 0f);
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    /// <summary>Stores the music switch, shows it and applies the stored value to the music volume.</summary>
    public void SetMusicAudioButton(bool on)
    {
        Prefs.SetFloat(PrefsKeys.IsMusicAudio, on ? 1f : 0f);
        Show(Musicbtn, MusicCaption, "MUSIC", on);
        AudioController.GetOrCreate().ChangeVolumeMusic(Prefs.GetFloat(PrefsKeys.IsMusicAudio));
    }

    /// <summary>Stores the sound switch, shows it and applies the stored value to the sound-effects volume.</summary>
    public void SetSoundAudioButton(bool on)
    {
        Prefs.SetFloat(PrefsKeys.IsSoundAudio, on ? 1f : 0f);
        Show(Soundbtn, SoundCaption, "SOUND", on);
        AudioController.GetOrCreate().ChangeVolumeSound(Prefs.GetFloat(PrefsKeys.IsSoundAudio));
    }

    static void Show(Image? image, Label? caption, string what, bool on)
    {
        if (image != null) image.Color = on ? OnColor : OffColor;
        if (caption != null) caption.Text = what + (on ? " ON" : " OFF");
    }
}
