using Furrow.Engine;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Flow;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Audio;

/// <summary>The real scenes on a device that keeps every voice's gain, so a test hears what a player would.</summary>
public abstract class AudioTest : GameplayTest
{
    protected readonly RecordingAudioBackend Device = new();

    protected AudioTest() => AudioSystem.ForHost().Backend = Device;

    protected static AudioController Controller
    {
        get
        {
            var c = AudioController.Current;
            Assert.True(c != null, "the audio controller exists");
            return c!;
        }
    }

    /// <summary>What the device plays <paramref name="source"/> at now (0 when it is not playing).</summary>
    protected float Heard(AudioSource? source)
    {
        Assert.NotNull(source);
        return source!.VoiceId == 0 ? 0f : Device.GainOf(source.VoiceId);
    }

    /// <summary>Clicks <paramref name="widget"/> (press, and release a frame later) and stops on the frame the click lands, while a short click still sounds.</summary>
    protected void Click(string widget)
    {
        Assert.True(Ui.ClickWidget(widget), $"widget {widget} is on screen");
        Host.RunFrames(2, Frame);
    }

    /// <summary>The menu with its settings open, as a player who accepted the privacy notice long ago finds it.</summary>
    protected void LoadMenu()
    {
        // These tests are about sound; the notice has its own tests and would only cover the buttons.
        Prefs.SetInt(Furrow.Game.Core.PrefsKeys.Privacy, 1);
        Host.Scenes.Load(GameScenes.Menu);
        Host.Frame(Frame);
        OpenSettings();
    }

    protected void OpenSettings()
    {
        Tap("SettingsButton");
        RunSeconds(0.3f); // the button's click rings out
    }

    /// <summary>Level <paramref name="level"/> past its fade-in and briefing.</summary>
    protected GameManager Play(int level)
    {
        var gm = Start(level);
        RunSeconds(1.2f);
        Tap("BriefingOkButton");
        RunSeconds(0.1f); // the OK's click rings out
        return gm;
    }

    protected static EngineSound EngineOf(GameManager gm)
    {
        Assert.NotNull(gm.Player);
        var engine = gm.Player!.GetComponentInChildren<EngineSound>();
        Assert.True(engine != null, $"{gm.Player.Name} has an engine sound");
        return engine!;
    }

    protected static float MusicGainAt(float switchValue)
        => AudioControllerPrefab.MusicVolume * AudioMixer.DecibelsToGain(AudioController.SwitchToDecibels(switchValue));
}
