namespace Furrow.Engine;

/// <summary>A channel of a mixer that sources play into; its gain is its exposed volume times its parent's.</summary>
public sealed class AudioMixerGroup
{
    public AudioMixer Mixer { get; }
    public string Name { get; }
    public AudioMixerGroup? Parent { get; }
    /// <summary>The exposed parameter (decibels) that sets this group's volume, or null.</summary>
    public string? VolumeParameter { get; }

    internal AudioMixerGroup(AudioMixer mixer, string name, AudioMixerGroup? parent, string? volumeParameter)
    {
        Mixer = mixer;
        Name = name;
        Parent = parent;
        VolumeParameter = volumeParameter;
    }

    /// <summary>Linear gain of this group and every parent.</summary>
    public float Gain
    {
        get
        {
            float g = 1f;
            for (var group = this; group is not null; group = group.Parent)
                if (group.VolumeParameter is { } p && Mixer.GetFloat(p, out float db)) g *= AudioMixer.DecibelsToGain(db);
            return g;
        }
    }

    public override string ToString() => $"{Mixer.Name}/{Name}";
}

/// <summary>
/// A mixer: named groups and exposed decibel parameters set from game code ("MusicVolume" −80 dB
/// silences the music group). −80 dB or lower counts as silence.
/// </summary>
[SharedAsset]
public sealed class AudioMixer
{
    public const float SilentDecibels = -80f;

    readonly Dictionary<string, float> parameters = new(StringComparer.Ordinal);
    readonly List<AudioMixerGroup> groups = new();

    public string Name { get; }
    public AudioMixerGroup Master { get; }
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    public AudioMixer(string name = "Mixer", string? masterVolumeParameter = null)
    {
        Name = name;
        Master = new AudioMixerGroup(this, "Master", null, masterVolumeParameter);
        groups.Add(Master);
        if (masterVolumeParameter is not null) Expose(masterVolumeParameter, 0f);
    }

    /// <summary>Adds a group under <paramref name="parent"/> (the master by default), its volume driven by an exposed parameter.</summary>
    public AudioMixerGroup AddGroup(string name, string? volumeParameter = null, AudioMixerGroup? parent = null)
    {
        if (FindGroup(name) is not null) throw new ArgumentException($"The mixer '{Name}' already has a group '{name}'.", nameof(name));
        var g = new AudioMixerGroup(this, name, parent ?? Master, volumeParameter);
        groups.Add(g);
        if (volumeParameter is not null && !parameters.ContainsKey(volumeParameter)) Expose(volumeParameter, 0f);
        return g;
    }

    public AudioMixerGroup? FindGroup(string name) => groups.Find(g => g.Name == name);

    public void Expose(string parameter, float defaultDecibels) => parameters[parameter] = defaultDecibels;

    /// <summary>Sets an exposed parameter; false (and nothing changes) when no such parameter is exposed.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!parameters.ContainsKey(name) || !float.IsFinite(value)) return false;
        parameters[name] = value;
        return true;
    }

    public bool GetFloat(string name, out float value) => parameters.TryGetValue(name, out value);

    public IReadOnlyDictionary<string, float> Parameters => parameters;

    public static float DecibelsToGain(float db) => db <= SilentDecibels ? 0f : MathF.Pow(10f, db / 20f);

    public static float GainToDecibels(float gain) => gain <= 1e-4f ? SilentDecibels : MathF.Max(SilentDecibels, 20f * MathF.Log10(gain));
}
