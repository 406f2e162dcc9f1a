namespace Furrow.Engine.Tests.Audio;

/// <summary>Sources left unrouted play through the system's default group; routed ones keep their own.</summary>
[Collection("Engine")]
public sealed class DefaultOutputGroupTests : EngineTest
{
    readonly NullAudioBackend device = new();
    readonly AudioMixer mixer = new("Game");
    readonly AudioMixerGroup music, effects;

    public DefaultOutputGroupTests()
    {
        AudioSystem.ForHost().Backend = device;
        music = mixer.AddGroup("Music", "bg");
        effects = mixer.AddGroup("Effects", "fx");
    }

    AudioSource Playing(AudioMixerGroup? group = null, float seconds = 5f)
    {
        var s = new SceneObject("Speaker").AddComponent<AudioSource>();
        s.Clip = ToneGenerator.Tone("tone", 330f, seconds);
        s.OutputGroup = group;
        s.Play();
        return s;
    }

    [Theory]
    // default group set?, source routed to music?, fx dB, bg dB, expected gain
    [InlineData(true, false, -80f, 0f, 0f)]          // unrouted follows the silenced default
    [InlineData(true, false, -6.0206f, 0f, 0.5f)]     // … and its level
    [InlineData(true, true, -80f, 0f, 1f)]            // its own group wins over the default
    [InlineData(true, true, 0f, -80f, 0f)]
    [InlineData(false, false, -80f, -80f, 1f)]        // no default: unrouted plays at its own volume
    public void Gain_follows_the_default_group_only_for_sources_without_their_own(bool useDefault, bool routedToMusic, float fxDb, float bgDb, float expected)
    {
        AudioSystem.ForHost().DefaultOutputGroup = useDefault ? effects : null;
        var s = Playing(routedToMusic ? music : null);
        Assert.True(mixer.SetFloat("fx", fxDb));
        Assert.True(mixer.SetFloat("bg", bgDb));
        Host.RunFrames(1);
        Assert.Equal(expected, device.GainOf(s.VoiceId), 3);
    }

    [Fact]
    public void Changing_the_default_group_or_its_level_reaches_sounds_already_playing_and_one_shots()
    {
        var s = Playing();
        var chime = ToneGenerator.Tone("chime", 880f, 2f);
        s.PlayOneShot(chime);
        Host.RunFrames(1);
        Assert.Equal(1f, device.GainOf(s.VoiceId), 3);
        int shot = device.ActiveVoices;
        Assert.Equal(2, shot);

        AudioSystem.ForHost().DefaultOutputGroup = effects;
        mixer.SetFloat("fx", -80f);
        Host.RunFrames(1);
        Assert.Equal(0f, device.GainOf(s.VoiceId));
        // The one-shot is the newest voice on the device; it follows the same group.
        Assert.Equal(0f, device.GainOf(s.VoiceId + 1));

        mixer.SetFloat("fx", 0f);
        Host.RunFrames(1);
        Assert.Equal(1f, device.GainOf(s.VoiceId), 3);
        Assert.Equal(1f, device.GainOf(s.VoiceId + 1), 3);
    }

    [Fact]
    public void A_new_host_starts_without_a_default_group()
    {
        AudioSystem.ForHost().DefaultOutputGroup = effects;
        Host.Dispose();
        using var next = new EngineHost();
        Assert.Null(AudioSystem.ForHost().DefaultOutputGroup);
    }
}
