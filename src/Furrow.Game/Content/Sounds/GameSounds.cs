using Furrow.Engine;

namespace Furrow.Game.Content.Sounds;

/// <summary>
/// The game's sounds, made on first use and shared by every source that plays them (clips never
/// change once made). Loops are built from whole cycles so they wrap without a click.
/// </summary>
public static class GameSounds
{
    const int Rate = ToneGenerator.DefaultRate;

    static AudioClip? click, checkPoint, celebration, music, engineHum, hitchClunk, horn;

    /// <summary>The shared button click: a short bright tick with a breath of noise, 40 ms.</summary>
    public static AudioClip Click() => click ??= Decayed(
        ToneGenerator.Mix("Click",
            ToneGenerator.Tone("ClickTone", 1750f, 0.04f, Waveform.Triangle, 0.45f),
            ToneGenerator.Noise("ClickNoise", 0.012f, 0.25f, 0.2f, seed: 3)),
        halfLife: 0.008f);

    /// <summary>The guidance-waypoint chime: two rising bell notes.</summary>
    public static AudioClip CheckPoint() => checkPoint ??= Sequence("CheckPoint",
        Decayed(ToneGenerator.Tone("ChimeLow", 880f, 0.18f, Waveform.Sine, 0.4f), 0.06f),
        Decayed(ToneGenerator.Tone("ChimeHigh", 1318.5f, 0.32f, Waveform.Sine, 0.4f), 0.09f));

    /// <summary>The level-complete fanfare: a major arpeggio ending on a held note.</summary>
    public static AudioClip Celebration() => celebration ??= Sequence("Celebration",
        Decayed(ToneGenerator.Tone("C5", 523.25f, 0.14f, Waveform.Triangle, 0.4f), 0.1f),
        Decayed(ToneGenerator.Tone("E5", 659.25f, 0.14f, Waveform.Triangle, 0.4f), 0.1f),
        Decayed(ToneGenerator.Tone("G5", 783.99f, 0.14f, Waveform.Triangle, 0.4f), 0.1f),
        Decayed(ToneGenerator.Tone("C6", 1046.5f, 0.9f, Waveform.Triangle, 0.4f), 0.3f));

    /// <summary>Seconds of the music bed's loop.</summary>
    public const float MusicSeconds = 8f;

    /// <summary>
    /// A soft looping pad behind play: four chords (A minor, F, C, G), two seconds each, gliding
    /// into one another. Every partial makes whole cycles over the loop, so it wraps seamlessly.
    /// </summary>
    public static AudioClip MusicBed() => music ??= BuildMusicBed();

    /// <summary>The frequency of the engine hum's firing note at pitch 1 (an idling diesel).</summary>
    public const float EngineHumHertz = 55f;

    /// <summary>A one-second loop of a diesel's chug: a 55 Hz harmonic stack pulsing 14 times a second.</summary>
    public static AudioClip EngineHum() => engineHum ??= BuildEngineHum();

    /// <summary>The clunk of a hitch closing or opening: a low knock with a short metallic rattle.</summary>
    public static AudioClip HitchClunk() => hitchClunk ??= Decayed(
        ToneGenerator.Mix("HitchClunk",
            ToneGenerator.Tone("Knock", 90f, 0.28f, Waveform.Sine, 0.7f),
            ToneGenerator.Noise("Rattle", 0.08f, 0.35f, 0.6f, seed: 11)),
        halfLife: 0.05f);

    /// <summary>Seconds of one blast of the horn.</summary>
    public const float HornSeconds = 0.6f;

    /// <summary>
    /// A vehicle horn: two reedy notes a major third apart (330 and 415 Hz), faded in and out over
    /// 20 ms so the blast starts and stops without a click.
    /// </summary>
    public static AudioClip Horn() => horn ??= Faded(
        ToneGenerator.Mix("Horn",
            ToneGenerator.Tone("HornLow", 330f, HornSeconds, Waveform.Square, 0.22f),
            ToneGenerator.Tone("HornHigh", 415f, HornSeconds, Waveform.Square, 0.18f)),
        edge: 0.02f);

    static AudioClip BuildMusicBed()
    {
        // Root and the chord's notes in hertz; the bed sits low and quiet.
        float[][] chords =
        {
            new[] { 110.00f, 220.00f, 261.63f, 329.63f }, // A minor
            new[] { 87.31f, 174.61f, 220.00f, 261.63f },  // F major
            new[] { 130.81f, 196.00f, 261.63f, 329.63f }, // C major
            new[] { 98.00f, 196.00f, 246.94f, 293.66f },  // G major
        };
        int frames = (int)(MusicSeconds * Rate);
        var data = new float[frames];
        int count = chords.Length;
        for (int k = 0; k < count; k++)
        {
            // A chord sounds from the middle of the one before to the middle of the one after.
            int first = (int)((long)frames * (k - 1) / count), span = 2 * frames / count;
            foreach (var note in chords[k])
            {
                // Whole cycles over the loop: the note ends where it began.
                double cycles = Math.Round(note * MusicSeconds);
                double w = cycles / frames * Math.Tau;
                // Each partial steps on as a sine recurrence, sin((i+1)w) = 2cos(w)sin(iw) - sin((i-1)w):
                // two multiply-adds a sample instead of two calls to Math.Sin.
                double k1 = 2 * Math.Cos(w), k2 = 2 * Math.Cos(2 * w);
                double s1 = Math.Sin(w * first), s1Before = Math.Sin(w * (first - 1));
                double s2 = Math.Sin(2 * w * first), s2Before = Math.Sin(2 * w * (first - 1));
                for (int j = 0; j < span; j++)
                {
                    int i = ((first + j) % frames + frames) % frames;
                    double u = (double)i / frames * count;           // 0..count over the loop
                    double d = Math.Abs(u - k);
                    d = Math.Min(d, count - d);                      // distance round the loop
                    double weight = Math.Max(0, 1 - d);              // neighbouring chords cross-fade
                    data[i] += (float)((s1 + 0.3 * s2) * weight * 0.035);
                    double next1 = k1 * s1 - s1Before, next2 = k2 * s2 - s2Before;
                    s1Before = s1; s1 = next1;
                    s2Before = s2; s2 = next2;
                }
            }
        }
        return new AudioClip("MusicBed", data, 1, Rate);
    }

    static AudioClip BuildEngineHum()
    {
        const int frames = Rate; // one second
        const float pulses = 14f;
        var data = new float[frames];
        for (int i = 0; i < frames; i++)
        {
            double t = (double)i / frames;
            double v = 0;
            for (int n = 1; n <= 6; n++) v += Math.Sin(n * EngineHumHertz * t * Math.Tau) / n;
            double chug = 0.7 + 0.3 * Math.Sin(pulses * t * Math.Tau);
            data[i] = (float)(v * chug * 0.22);
        }
        return new AudioClip("EngineHum", data, 1, Rate);
    }

    /// <summary>The clip with an exponential decay applied, so it rings out instead of stopping flat.</summary>
    static AudioClip Decayed(AudioClip clip, float halfLife)
    {
        var data = clip.Samples.ToArray();
        double k = Math.Log(2) / (halfLife * clip.SampleRate);
        for (int i = 0; i < data.Length; i++) data[i] *= (float)Math.Exp(-k * i);
        return new AudioClip(clip.Name, data, clip.Channels, clip.SampleRate);
    }

    /// <summary>The clip with linear fades of <paramref name="edge"/> seconds at its start and end.</summary>
    static AudioClip Faded(AudioClip clip, float edge)
    {
        var data = clip.Samples.ToArray();
        int frames = clip.Frames;
        int ramp = Math.Max(1, (int)(edge * clip.SampleRate));
        for (int f = 0; f < frames; f++)
        {
            float gain = Math.Min(1f, Math.Min(f, frames - 1 - f) / (float)ramp);
            for (int c = 0; c < clip.Channels; c++) data[f * clip.Channels + c] *= gain;
        }
        return new AudioClip(clip.Name, data, clip.Channels, clip.SampleRate);
    }

    /// <summary>Mono clips of one rate played one after another.</summary>
    static AudioClip Sequence(string name, params AudioClip[] parts)
    {
        int total = 0;
        foreach (var p in parts) total += p.Frames;
        var data = new float[total];
        int at = 0;
        foreach (var p in parts)
        {
            p.Samples.CopyTo(data.AsSpan(at));
            at += p.Frames;
        }
        return new AudioClip(name, data, 1, parts[0].SampleRate);
    }
}
