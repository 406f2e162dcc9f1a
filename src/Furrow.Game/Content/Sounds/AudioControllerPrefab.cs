using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Content.Sounds;

/// <summary>
/// The sound owner's template: the mixer with its music and effects groups, the looping music bed,
/// the click source and the celebration source. Each build makes a fresh mixer, so one game's
/// switch settings never leak into another host.
/// </summary>
public static class AudioControllerPrefab
{
    public const string MusicGroup = "Music";
    public const string SoundsGroup = "Sounds";
    public const float MusicVolume = 0.6f;

    public static SceneObject Build()
    {
        var root = SceneObject.Template(AudioController.TemplateName);
        // The settings' sliders sit above the switches: master over everything, then a level for each
        // group, then the on/off switch of that group.
        var mixer = new AudioMixer("GameMixer", AudioController.MasterParameter);
        var musicLevel = mixer.AddGroup("MusicLevel", AudioController.MusicLevelParameter);
        var soundsLevel = mixer.AddGroup("SoundsLevel", AudioController.EffectsLevelParameter);
        var music = mixer.AddGroup(MusicGroup, AudioController.MusicParameter, musicLevel);
        var sounds = mixer.AddGroup(SoundsGroup, AudioController.SoundsParameter, soundsLevel);

        var controller = root.AddComponent<AudioController>();
        controller.Mixer = mixer;
        controller.SoundsGroup = sounds;
        controller.CheckPointClip = GameSounds.CheckPoint();

        controller.BackGroundMusic = Source(root, "BackGroundMusic", GameSounds.MusicBed(), music);
        controller.BackGroundMusic.Loop = true;
        controller.BackGroundMusic.PlayOnAwake = true;
        controller.BackGroundMusic.Volume = MusicVolume;
        controller.ButtonClick = Source(root, "ButtonClick", GameSounds.Click(), sounds);
        controller.celebration = Source(root, "Celebration", GameSounds.Celebration(), sounds);
        return root;
    }

    static AudioSource Source(SceneObject root, string name, AudioClip clip, AudioMixerGroup group)
    {
        var source = root.CreateChild(name).AddComponent<AudioSource>();
        source.Clip = clip;
        source.OutputGroup = group;
        return source;
    }
}
