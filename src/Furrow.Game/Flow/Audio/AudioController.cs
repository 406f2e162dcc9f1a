using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// The one persistent sound owner: the shared interface sounds (button click, waypoint chime,
/// celebration, background music), the stored music and sound switches applied to the mixer, and
/// silence while play is stopped. Found or created on first use through <see cref="GetOrCreate"/>, it
/// lives until the game ends; any later copy destroys itself.
/// </summary>
public sealed class AudioController : Behaviour
{
    /// <summary>Name of the controller's object and of the template it is made from.</summary>
    public const string TemplateName = "AudioController";
    /// <summary>Exposed mixer parameter (decibels) of the music group.</summary>
    public const string MusicParameter = "bgVolume";
    /// <summary>Exposed mixer parameter (decibels) of every other sound.</summary>
    public const string SoundsParameter = "otherVolume";
    /// <summary>Exposed mixer parameter (decibels) of the master volume slider.</summary>
    public const string MasterParameter = "masterVolume";
    /// <summary>Exposed mixer parameter (decibels) of the music volume slider, above the music switch.</summary>
    public const string MusicLevelParameter = "musicLevel";
    /// <summary>Exposed mixer parameter (decibels) of the effects volume slider, above the sound switch.</summary>
    public const string EffectsLevelParameter = "effectsLevel";
    /// <summary>Real seconds between two looks at the time scale by the pause mute.</summary>
    public const float PauseCheckSeconds = 0.5f;

    // Waits hold no state, so one serves every pass of the loop.
    static readonly WaitRealSeconds PauseCheck = Wait.RealSeconds(PauseCheckSeconds);

    public AudioSource? BackGroundMusic;
    /// <summary>Button clicks, and one-shot chimes over them.</summary>
    public AudioSource? ButtonClick;
    public AudioSource? celebration;
    /// <summary>The sound-effects switch value last applied (0 off, 1 on).</summary>
    public float SoundsVolume;
    /// <summary>The mixer holding <see cref="MusicParameter"/> and <see cref="SoundsParameter"/>.</summary>
    public AudioMixer? Mixer;
    /// <summary>Group that sources not routed anywhere else play through (effects).</summary>
    public AudioMixerGroup? SoundsGroup;
    public AudioClip? CheckPointClip;

    static readonly HostSlot<AudioController> slot = new();

    /// <summary>The controller now, or null when none exists yet (never creates one).</summary>
    public static AudioController? Current => slot.Value;

    /// <summary>The controller: the one already made, one found in the loaded scenes, or a new copy of the template.</summary>
    public static AudioController GetOrCreate()
        => slot.GetOrAdd(static () => SceneObject.FindObjectOfType<AudioController>(includeInactive: true) ?? Spawn());

    /// <summary>A copy of the game's controller template, with its own mixer.</summary>
    static AudioController Spawn()
    {
        var template = AudioControllerPrefab.Build();
        var controller = Instantiate(template).GetComponent<AudioController>();
        if (controller == null)
            throw new InvalidOperationException($"The template '{template.Name}' has no AudioController component.");
        return controller;
    }

    bool IsTheOne => ReferenceEquals(slot.Value, this);

    protected override void Awake()
    {
        if (slot.Claim(this))
        {
            SceneObject.Name = TemplateName;
            if (SoundsGroup != null) AudioSystem.ForHost().DefaultOutputGroup = SoundsGroup;
        }
        FirstStart.Audio();
    }

    protected override void Start()
    {
        // A copy that lost to an older controller is on its way out.
        if (!IsTheOne) return;
        ApplyVolumes();
        ChangeVolumeSound(Prefs.GetFloat(PrefsKeys.IsSoundAudio));
        ChangeVolumeMusic(Prefs.GetFloat(PrefsKeys.IsMusicAudio));
        StartRoutine(MuteWhilePaused(), nameof(MuteWhilePaused));
    }

    protected override void OnDestroy()
    {
        if (!slot.Holds(this)) return;
        slot.Release(this);
        var system = AudioSystem.Current;
        if (system is not null && SoundsGroup != null && ReferenceEquals(system.DefaultOutputGroup, SoundsGroup))
            system.DefaultOutputGroup = null;
    }

    /// <summary>Applies the sound-effects switch: 1 plays effects at full volume (0 dB), 0 silences them (−80 dB).</summary>
    public void ChangeVolumeSound(float sound)
    {
        SoundsVolume = sound;
        SetDecibels(SoundsParameter, sound);
    }

    /// <summary>Applies the music switch: 1 plays music at full volume (0 dB), 0 silences it (−80 dB).</summary>
    public void ChangeVolumeMusic(float music) => SetDecibels(MusicParameter, music);

    /// <summary>Applies the stored master, music and effects volume sliders (0..1 as gain) to the mixer.</summary>
    public void ApplyVolumes()
    {
        if (Mixer == null) return;
        Mixer.SetFloat(MasterParameter, AudioMixer.GainToDecibels(GameSettings.MasterVolume));
        Mixer.SetFloat(MusicLevelParameter, AudioMixer.GainToDecibels(GameSettings.MusicVolume));
        Mixer.SetFloat(EffectsLevelParameter, AudioMixer.GainToDecibels(GameSettings.EffectsVolume));
    }

    void SetDecibels(string parameter, float value)
    {
        if (Mixer == null) return;
        if (!Mixer.SetFloat(parameter, SwitchToDecibels(value)))
            Log.Warning($"The mixer '{Mixer.Name}' has no exposed parameter '{parameter}' (or the switch value {value} is not a number).");
    }

    /// <summary>A stored switch value as mixer decibels: value × 80 − 80 (1 → 0 dB, 0 → −80 dB, 0.5 → −40 dB).</summary>
    public static float SwitchToDecibels(float value) => value * 80f - 80f;

    /// <summary>Plays the shared button click.</summary>
    public void PlayOnButtonClick()
    {
        if (ButtonClick != null) ButtonClick.Play();
    }

    /// <summary>Plays the level-complete celebration.</summary>
    public void PlayCelebrationClick()
    {
        if (celebration != null) celebration.Play();
    }

    /// <summary>Plays the waypoint chime once over whatever the click source is playing.</summary>
    public void PlayCheckPointSound()
    {
        if (ButtonClick != null) ButtonClick.PlayOneShot(CheckPointClip);
    }

    /// <summary>Silences everything while the time scale is 0; looks again every half second of real time.</summary>
    IEnumerator<object?> MuteWhilePaused()
    {
        while (true)
        {
            AudioListener.Volume = Time.TimeScale == 0f ? 0f : 1f;
            yield return PauseCheck;
        }
    }
}
