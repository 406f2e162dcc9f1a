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
    {
        var group = UiKit.Group(canvasRoot, "AudioSwitches");
        var switches = group.AddComponent<AudioSwitches>();
        var music = UiKit.Button(group, MusicButtonName, "MUSIC", UiKit.TopRight, new Vector2(-24, 24), new Vector2(180, 60), switches.OnClickMusic);
        var sound = UiKit.Button(group, SoundButtonName, "SOUND", UiKit.TopRight, new Vector2(-24, 94), new Vector2(180, 60), switches.OnClickSound);
        switches.Musicbtn = music.GetComponent<Image>();
        switches.Soundbtn = sound.GetComponent<Image>();
        switches.MusicCaption = music.GetComponentInChildren<Label>();
        switches.SoundCaption = sound.GetComponentInChildren<Label>();
        return switches;
    }
}
