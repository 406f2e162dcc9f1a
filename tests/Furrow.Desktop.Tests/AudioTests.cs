/*
 * Drives audio sources through engine time and checks what reaches a recording backend instead of
 * a sound card. Each test builds speakers with the Source helper, plays them, advances the host,
 * then reads voice counts, gain or pan from the shared device by voice id. Volume, mixer and
 * distance results are read after at least one frame has run.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

[Collection("Engine")]
public sealed class AudioTests : EngineTest
{
    readonly NullAudioBackend device = new();

    /// <summary>
    /// xUnit builds a new instance per test, so each test installs its own device before any source
    /// plays.
    /// </summary>
    public AudioTests() => AudioSystem.ForHost().Backend = device;

    AudioSource Source(AudioClip clip, Vector3 at = default)
    {
        var o = new SceneObject("Speaker");
        o.Transform.Position = at;
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        return s;
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_a_looping_one_goes_on()
    {
        var clip = ToneGenerator.Tone("beep", 440, 0.5f);
        var once = Source(clip);
        var loop = Source(clip);
        loop.Loop = true;
        once.Play();
        loop.Play();
        // The two 0.3 s runs straddle the clip's 0.5 s length: still playing at 0.3 s, finished by
        // 0.6 s.
        Host.RunSeconds(0.3f);
        Assert.True(once.IsPlaying);
        Host.RunSeconds(0.3f);
        Assert.False(once.IsPlaying);
        Assert.True(loop.IsPlaying);
        loop.Stop();
        Assert.False(loop.IsPlaying);
        Assert.Equal(0, device.ActiveVoices);
    }

    [Fact]
    public void Gain_is_volume_times_mixer_group_times_listener_volume()
    {
        var mixer = new AudioMixer("Main");
        var music = mixer.AddGroup("Music", "MusicVolume");
        var s = Source(ToneGenerator.Tone("tune", 220, 5f));
        s.OutputGroup = music;
        s.Volume = 0.5f;
        s.Play();
        // Decibels become a linear factor, 10^(-6.0206 / 20) = 0.5, hence the second 0.5 in the
        // expected product.
        Assert.True(mixer.SetFloat("MusicVolume", -6.0206f));
        AudioListener.Volume = 0.8f;
        Host.RunFrames(1);
        Assert.Equal(0.5f * 0.5f * 0.8f, device.GainOf(s.VoiceId), 3);
        Assert.True(mixer.SetFloat("MusicVolume", -80f));
        Host.RunFrames(1);
        Assert.Equal(0f, device.GainOf(s.VoiceId));
        Assert.False(mixer.SetFloat("NotExposed", 0f));
        Assert.False(mixer.GetFloat("NotExposed", out _));
    }

    [Fact]
    public void Spatial_sources_fade_with_distance_and_pan_towards_their_side()
    {
        var ear = new SceneObject("Ears");
        ear.AddComponent<AudioListener>();
        var near = Source(ToneGenerator.Noise("engine", 5f), new Vector3(1, 0, 0));
        var far = Source(ToneGenerator.Noise("engine", 5f), new Vector3(40, 0, 0));
        var beyond = Source(ToneGenerator.Noise("engine", 5f), new Vector3(-900, 0, 0));
        foreach (var s in new[] { near, far, beyond })
        {
            s.SpatialBlend = 1;
            s.MinDistance = 2;
            s.MaxDistance = 100;
            s.Play();
        }
        Host.RunFrames(1);
        // Gain is minimum over actual distance, held within both limits: 1 m counts as 2 (2/2 =
        // 1), 40 m gives 0.05, and 900 m counts as 100, giving 0.02.
        Assert.Equal(1f, device.GainOf(near.VoiceId), 3);
        Assert.Equal(2f / 40f, device.GainOf(far.VoiceId), 3);
        Assert.Equal(2f / 100f, device.GainOf(beyond.VoiceId), 3);
        Assert.True(device.PanOf(far.VoiceId) > 0.9f);
        Assert.True(device.PanOf(beyond.VoiceId) < -0.9f);
    }

    [Fact]
    public void Deactivating_a_source_silences_it_and_the_listener_pause_holds_time()
    {
        var s = Source(ToneGenerator.Tone("hum", 100, 2f));
        s.Play();
        Host.RunSeconds(0.5f);
        AudioListener.Pause = true;
        float t = s.Time;
        Host.RunSeconds(0.5f);
        Assert.Equal(t, s.Time, 3);
        AudioListener.Pause = false;
        s.SceneObject.SetActive(false);
        // No frame runs after deactivation, so the voice must be released at once; the 2 s clip
        // cannot have ended by itself.
        Assert.Equal(0, device.ActiveVoices);
    }
}
