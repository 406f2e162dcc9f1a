namespace Furrow.Engine;

/// <summary>
/// The sound device the <see cref="AudioSystem"/> drives: voices that play a clip, with gain, pan
/// and pitch updated every frame. Voice ids are the backend's own; 0 means none.
/// </summary>
public interface IAudioBackend : IDisposable
{
    string Name { get; }

    /// <summary>Starts <paramref name="clip"/> from <paramref name="startSeconds"/>; returns the voice id, or 0 when it could not play.</summary>
    int Play(AudioClip clip, bool loop, float startSeconds);

    void Stop(int voice);

    void SetPaused(int voice, bool paused);

    /// <summary>Gain 0..1 (already including mixer and listener), pan −1 (left) .. 1 (right), pitch as a speed factor.</summary>
    void Set(int voice, float gain, float pan, float pitch);

    /// <summary>False once a voice that does not loop has finished.</summary>
    bool IsPlaying(int voice);

    /// <summary>Playback position in seconds.</summary>
    float GetTime(int voice);

    /// <summary>Called once a frame with the real seconds that passed.</summary>
    void Update(float realDeltaSeconds);
}

/// <summary>
/// Plays nothing but keeps time as a device would: voices advance by real time × pitch and
/// end when their clip does, so game code sees the same IsPlaying and time with or without sound.
/// </summary>
public sealed class NullAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public required AudioClip Clip;
        public bool Loop, Paused;
        public float Time, Gain, Pan, Pitch = 1f;
    }

    readonly Dictionary<int, Voice> voices = new();
    int nextId = 1;

    public string Name => "null";

    public int ActiveVoices => voices.Count;

    /// <summary>Gain last set on a voice (for tests of mixing and distance).</summary>
    public float GainOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Gain : 0f;
    public float PanOf(int voice) => voices.TryGetValue(voice, out var v) ? v.Pan : 0f;

    public int Play(AudioClip clip, bool loop, float startSeconds)
    {
        int id = nextId++;
        voices[id] = new Voice { Clip = clip, Loop = loop, Time = Math.Clamp(startSeconds, 0, clip.Length) };
        return id;
    }

    public void Stop(int voice) => voices.Remove(voice);

    public void SetPaused(int voice, bool paused)
    {
        if (voices.TryGetValue(voice, out var v)) v.Paused = paused;
    }

    public void Set(int voice, float gain, float pan, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        v.Gain = gain; v.Pan = pan; v.Pitch = pitch;
    }

    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void Update(float realDeltaSeconds)
    {
        List<int>? ended = null;
        foreach (var (id, v) in voices)
        {
            if (v.Paused) continue;
            v.Time += realDeltaSeconds * MathF.Abs(v.Pitch);
            if (v.Time < v.Clip.Length) continue;
            if (v.Loop && v.Clip.Length > 0) v.Time %= v.Clip.Length;
            else (ended ??= new()).Add(id);
        }
        if (ended is not null) foreach (var id in ended) voices.Remove(id);
    }

    public void Dispose() => voices.Clear();
}
