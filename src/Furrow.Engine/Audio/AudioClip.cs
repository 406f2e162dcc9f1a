/*
 * Holds sound as one float array with its channel count and sample rate, and builds such clips by
 * calculation. The constructor rejects layouts that would break the frame arithmetic, so Frames
 * and Length never divide by zero. Tone and Noise fill a mono buffer sample by sample, shape it
 * with the shared Envelope fade and wrap it in a clip. Mix adds two finished mono clips and
 * applies no fade of its own.
 */
namespace Furrow.Engine;

/// <summary>PCM sound: float samples in -1..1, interleaved by channel.</summary>
[SharedAsset]
public sealed class AudioClip
{
    readonly float[] samples;

    public string Name { get; }
    public int Channels { get; }
    public int SampleRate { get; }

    /// <summary>
    /// Keeps the passed array without copying it, so a caller that writes to it later changes the
    /// clip. Sample values are not checked against -1..1.
    /// </summary>
    public AudioClip(string name, float[] samples, int channels, int sampleRate)
    {
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels), $"A clip has 1 or 2 channels; got {channels}.");
        if (sampleRate < 1000 || sampleRate > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), $"Sample rate {sampleRate} Hz is out of range.");
        if (samples.Length % channels != 0) throw new ArgumentException($"{samples.Length} samples do not divide into {channels} channels.", nameof(samples));
        Name = name;
        this.samples = samples;
        Channels = channels;
        SampleRate = sampleRate;
    }

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Sample frames (one sample per channel).</summary>
    public int Frames => samples.Length / Channels;

    /// <summary>
    /// The cast avoids integer division: 33075 stereo samples are 16537 frames only if the count
    /// were odd per channel, which the constructor forbids; 22050 samples in 2 channels at 22050 Hz
    /// give 11025 frames and 0.5 s.
    /// </summary>
    public float Length => Frames / (float)SampleRate;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.###} s, {Channels} ch, {SampleRate} Hz)";
}

public enum Waveform { Sine, Square, Saw, Triangle }

/// <summary>Small procedural sounds for content: tones, noise, engine hums, clicks.</summary>
public static class ToneGenerator
{
    public const int DefaultRate = 22050;

    /// <summary>A mono tone with a short fade in and out so it starts and ends without a click.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int sampleRate = DefaultRate)
    {
        if (frequency <= 0 || !float.IsFinite(frequency)) throw new ArgumentOutOfRangeException(nameof(frequency));
        // At least one sample is made, so zero or negative seconds still give a valid clip.
        var data = new float[Math.Max(1, (int)(seconds * sampleRate))];
        // Phase counts cycles, not radians: 441 Hz at 22050 Hz steps 0.02, so a wave repeats every
        // 50 samples.
        double phase = 0, step = frequency / sampleRate;
        for (int i = 0; i < data.Length; i++)
        {
            float p = (float)(phase - Math.Floor(phase));
            float v = wave switch
            {
                Waveform.Sine => MathF.Sin(p * MathF.Tau),
                Waveform.Square => p < 0.5f ? 1f : -1f,
                Waveform.Saw => 2f * p - 1f,
                _ => 1f - 4f * MathF.Abs(p - 0.5f),
            };
            data[i] = v * volume * Envelope(i, data.Length, sampleRate);
            phase += step;
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>White noise, optionally smoothed into a rumble (0 = raw, towards 1 = darker).</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.3f, float smoothing = 0f, int seed = 1, int sampleRate = DefaultRate)
    {
        var random = new Random(seed);
        var data = new float[Math.Max(1, (int)(seconds * sampleRate))];
        // The cap at 0.99 lets some new noise through; at 1 the output would stay at its initial
        // 0.
        float last = 0, k = Mathx.Clamp(smoothing, 0f, 0.99f);
        for (int i = 0; i < data.Length; i++)
        {
            float n = (float)(random.NextDouble() * 2 - 1);
            last = last * k + n * (1 - k);
            data[i] = last * volume * Envelope(i, data.Length, sampleRate);
        }
        return new AudioClip(name, data, 1, sampleRate);
    }

    /// <summary>Two clips mixed sample by sample (mono, same rate), clipped to -1..1.</summary>
    public static AudioClip Mix(string name, AudioClip a, AudioClip b)
    {
        if (a.Channels != 1 || b.Channels != 1 || a.SampleRate != b.SampleRate) throw new ArgumentException("Mix takes two mono clips of the same sample rate.");
        // The result is as long as the longer clip; the shorter one counts as silence after its
        // end.
        var data = new float[Math.Max(a.Frames, b.Frames)];
        for (int i = 0; i < data.Length; i++)
        {
            float v = (i < a.Frames ? a.Samples[i] : 0) + (i < b.Frames ? b.Samples[i] : 0);
            data[i] = Mathx.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, data, 1, a.SampleRate);
    }

    /// <summary>
    /// Linear fade over 1/200 s at each end, 110 samples at 22050 Hz, or half the clip if that is
    /// shorter. The first and last samples become 0; a one-sample clip has no fade and keeps full
    /// gain.
    /// </summary>
    static float Envelope(int i, int length, int rate)
    {
        int fade = Math.Min(rate / 200, length / 2);
        if (fade <= 0) return 1f;
        if (i < fade) return i / (float)fade;
        if (i >= length - fade) return (length - 1 - i) / (float)fade;
        return 1f;
    }
}
