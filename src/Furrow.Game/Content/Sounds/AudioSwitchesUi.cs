using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;

namespace Furrow.Game.Content.Sounds;

/// <summary>The menu's two audio switches, "Musicbtn" and "Soundbtn", in the top-right corner.</summary>
public static class AudioSwitchesUi
{
    public const string MusicButtonName = "Musicbtn";
    public const string SoundButtonName = "Soundbtn";

    public static AudioSwitches Build(SceneObject canvasRoot)
        => Build(canvasRoot, UiKit.TopRight, new Vector2(-24, 24), new Vector2(-24, 94), new Vector2(180, 60));

    /// <summary>The two switches at <paramref name="musicAt"/> and <paramref name="soundAt"/> from <paramref name="anchor"/> of <paramref name="parent"/>.</summary>
    public static AudioSwitches Build(SceneObject parent, Vector2 anchor, Vector2 musicAt, Vector2 soundAt, Vector2 size)
    {
        var group = UiKit.Group(parent, "AudioSwitches");
        var switches = group.AddComponent<AudioSwitches>();
        var music = UiKit.Button(group, MusicButtonName, "MUSIC", anchor, musicAt, size, switches.OnClickMusic);
        var sound = UiKit.Button(group, SoundButtonName, "SOUND", anchor, soundAt, size, switches.OnClickSound);
        switches.Musicbtn = music.GetComponent<Image>();
        switches.Soundbtn = sound.GetComponent<Image>();
        switches.MusicCaption = music.GetComponentInChildren<Label>();
        switches.SoundCaption = sound.GetComponentInChildren<Label>();
        return switches;
    }
}
