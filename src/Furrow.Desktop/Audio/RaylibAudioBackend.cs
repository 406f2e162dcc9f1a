/*
 * Plays clips through raylib, loading a clip's samples on first use and giving each playing voice
 * its own alias, found by an integer id. Update has to be called regularly: it advances the
 * reported times, restarts loops and removes voices that have ended. Dispose releases aliases,
 * then sounds, then the device.
 */
using System.Runtime.CompilerServices;
using Furrow.Engine;
using Raylib_cs;

namespace Furrow.Desktop.Audio;

/// <summary>
/// Sound on raylib's audio device. Each clip becomes one raylib sound (32-bit float samples); each
/// voice is an alias of it with its own volume, pitch and pan. Looping voices restart when they end.
/// Raylib sounds cannot start part-way, so a start offset is only kept as the reported time.
/// </summary>
public sealed unsafe class RaylibAudioBackend : IAudioBackend
{
    sealed class Voice
    {
        public Sound Sound;
        public required AudioClip Clip;
        public bool Loop, Paused;
        public float Time, Pitch = 1f;
    }

    /// <summary>
    /// Keyed weakly, so this cache does not keep a clip alive; the loaded list holds the native
    /// sounds separately so Dispose can still unload them.
    /// </summary>
    readonly ConditionalWeakTable<AudioClip, StrongBox<Sound>> sounds = new();
    readonly List<Sound> loaded = new();
    readonly Dictionary<int, Voice> voices = new();
    readonly List<int> ended = new();
    /// <summary>
    /// Ids start at 1, which leaves 0 to mean that Play started nothing.
    /// </summary>
    int nextId = 1;

    RaylibAudioBackend() { }

    public string Name => "raylib";

    /// <summary>Opens the audio device; null (after logging once) when there is none.</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Reached when the native library or one of its functions is missing; other exceptions
            // go to the caller.
            Log.Warning("Audio device unavailable (" + e.Message + "); sound is off.");
            return null;
        }
        Log.Warning("No audio device; sound is off.");
        return null;
    }

    Sound SoundOf(AudioClip clip)
    {
        if (sounds.TryGetValue(clip, out var box)) return box.Value;
        var samples = clip.Samples;
        Sound s;
        // The samples are pinned only during the load, which is enough because raylib copies them
        // into its own buffer.
        fixed (float* data = samples)
        {
            var wave = new Wave { SampleCount = (uint)clip.Frames, SampleRate = (uint)clip.SampleRate, SampleSize = 32, Channels = (uint)clip.Channels, Data = data };
            s = Raylib.LoadSoundFromWave(wave);
        }
        sounds.Add(clip, new StrongBox<Sound>(s));
        loaded.Add(s);
        return s;
    }

    public int Play(AudioClip clip, bool loop, float startSeconds)
    {
        if (clip.Frames == 0) return 0;
        var alias = Raylib.LoadSoundAlias(SoundOf(clip));
        Raylib.PlaySound(alias);
        int id = nextId++;
        voices[id] = new Voice { Sound = alias, Clip = clip, Loop = loop, Time = startSeconds };
        return id;
    }

    public void Stop(int voice)
    {
        // Removing first makes an unknown or already ended id harmless.
        if (!voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.Sound);
        Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetPaused(int voice, bool paused)
    {
        if (!voices.TryGetValue(voice, out var v) || v.Paused == paused) return;
        v.Paused = paused;
        if (paused) Raylib.PauseSound(v.Sound);
        else Raylib.ResumeSound(v.Sound);
    }

    public void Set(int voice, float gain, float pan, float pitch)
    {
        if (!voices.TryGetValue(voice, out var v)) return;
        Raylib.SetSoundVolume(v.Sound, Math.Clamp(gain, 0f, 1f));
        // raylib's pan runs from 1 (left) to 0 (right).
        Raylib.SetSoundPan(v.Sound, 0.5f - 0.5f * Math.Clamp(pan, -1f, 1f));
        // A negative pitch plays forwards at its absolute value, and zero becomes 0.05. The
        // clamped value is stored, so Update's clock matches what raylib plays.
        float p = Math.Clamp(MathF.Abs(pitch), 0.05f, 4f);
        Raylib.SetSoundPitch(v.Sound, p);
        v.Pitch = p;
    }

    /// <summary>
    /// True for paused voices too, and for an ended one until the next Update removes it.
    /// </summary>
    public bool IsPlaying(int voice) => voices.ContainsKey(voice);

    public float GetTime(int voice) => voices.TryGetValue(voice, out var v) ? v.Time : 0f;

    public void Update(float realDeltaSeconds)
    {
        ended.Clear();
        foreach (var (id, v) in voices)
        {
            // Raylib reports a paused sound as not playing, so without this skip it would be
            // restarted or removed.
            if (v.Paused) continue;
            v.Time += realDeltaSeconds * v.Pitch;
            if (Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                Raylib.PlaySound(v.Sound);
                v.Time = 0;
            }
            else ended.Add(id);
        }
        // Stopped after the loop because Stop removes entries from the dictionary being walked.
        foreach (var id in ended) Stop(id);
    }

    public void Dispose()
    {
        // Aliases share the sample data of the loaded sounds, so they must go first.
        foreach (var id in voices.Keys.ToArray()) Stop(id);
        foreach (var s in loaded) Raylib.UnloadSound(s);
        loaded.Clear();
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
