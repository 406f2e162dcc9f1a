/*
 * Maps playing sources and one-shot sounds onto backend voices and refreshes their gain, pan and
 * pitch once a frame. A source gets its voice through Start, while PlayOneShot adds extra voices
 * tracked in a separate list; both take their levels from Mix. OnLateUpdate advances the backend
 * first, then clears voices that ended and pushes new levels to the rest. A voice id belongs to
 * the backend that issued it, so replacing the backend discards the ids held here.
 */
using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// Keeps the playing sources in step with the backend: once a frame it works out each voice's
/// gain (source volume × mixer groups × listener volume × distance) and pan from the listener,
/// and notices voices that ended. Without a backend set, sounds run on a <see cref="NullAudioBackend"/>.
/// </summary>
public sealed class AudioSystem : EngineModule
{
    IAudioBackend backend = new NullAudioBackend();
    readonly List<(AudioSource Source, int Voice, float Scale)> oneShots = new();
    bool listenerPaused;

    public Registry<AudioSource> Sources { get; } = new(static s => s.registrySlot, static (s, i) => s.registrySlot = i);
    public Registry<AudioListener> Listeners { get; } = new(static l => l.registrySlot, static (l, i) => l.registrySlot = i);

    public override int Order => 900;

    public IAudioBackend Backend
    {
        get => backend;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, backend)) return;
            backend.Dispose();
            backend = value;
            // Sources that were playing carry on with the new device.
            for (int i = 0; i < Sources.Count; i++)
            {
                var s = Sources[i];
                // The old id means nothing to the new backend, and Start leaves it untouched when
                // the source has no clip, so it is cleared first.
                s.voice = 0;
                if (s.wantPlaying) Start(s);
            }
            oneShots.Clear();
        }
    }

    public float ListenerVolume { get; set; } = 1f;

    /// <summary>The group that sources without an <see cref="AudioSource.OutputGroup"/> play through, or null for none.</summary>
    public AudioMixerGroup? DefaultOutputGroup { get; set; }

    public bool ListenerPaused
    {
        get => listenerPaused;
        set
        {
            if (listenerPaused == value) return;
            listenerPaused = value;
            for (int i = 0; i < Sources.Count; i++)
            {
                var s = Sources[i];
                // Lifting the listener pause must not resume a source that was paused by itself,
                // hence the or with its own flag.
                if (s.voice != 0 && !s.IgnoreListenerPause) backend.SetPaused(s.voice, value || s.paused);
            }
        }
    }

    /// <summary>
    /// Unlike ForHost, this creates nothing and may be null, which lets a component being removed
    /// skip cleanup when no system exists.
    /// </summary>
    public static AudioSystem? Current => EngineHost.Current?.GetModule<AudioSystem>();

    public static AudioSystem ForHost() => EngineHost.Require().GetOrAddModule(() => new AudioSystem());

    /// <summary>
    /// Begins at the source's startAt. If the backend returns 0, wantPlaying stays as it was and
    /// the source simply has no voice.
    /// </summary>
    internal void Start(AudioSource s)
    {
        if (s.Clip is null) return;
        s.voice = backend.Play(s.Clip, s.Loop, s.startAt);
        if (s.voice == 0) return;
        if (listenerPaused && !s.IgnoreListenerPause) backend.SetPaused(s.voice, true);
        Push(s);
    }

    /// <summary>
    /// The voice is recorded twice: the source's list lets it stop its one-shots on removal, and
    /// the system's list keeps the scale for the per-frame update.
    /// </summary>
    internal void PlayOneShot(AudioSource s, AudioClip clip, float scale)
    {
        int v = backend.Play(clip, false, 0);
        if (v == 0) return;
        s.oneShots.Add(v);
        oneShots.Add((s, v, scale));
        var (gain, pan) = Mix(s);
        backend.Set(v, gain * scale, pan, s.Pitch);
    }

    /// <summary>Gain and pan a source has now.</summary>
    public (float Gain, float Pan) Mix(AudioSource s)
    {
        // Muting only zeroes the gain; the voice keeps running, so unmuting is heard further into
        // the clip.
        if (s.Mute) return (0f, 0f);
        float gain = Mathx.Clamp01(s.Volume) * ListenerVolume;
        var group = s.OutputGroup ?? DefaultOutputGroup;
        if (group is not null) gain *= group.Gain;
        float pan = 0f;
        float blend = Mathx.Clamp01(s.SpatialBlend);
        // Only the listener in slot 0 is heard from; with none registered, a 3D source plays flat
        // and centred.
        if (blend > 0 && Listeners.Count > 0)
        {
            var ear = Listeners[0].Transform;
            var offset = s.Transform.Position - ear.Position;
            float distance = offset.Length();
            float min = MathF.Max(0.01f, s.MinDistance), max = MathF.Max(min, s.MaxDistance);
            // With min 1 and max 500, a distance of 4 gives 0.25, and anything past 500 stays at
            // 0.002. The 0.01 floor on min keeps the divisor above zero.
            float attenuation = min / Mathx.Clamp(distance, min, max);
            if (distance > 1e-4f) pan = Vector3.Dot(offset / distance, ear.Right);
            // Blend 0.5 with attenuation 0.25 scales the gain by 0.625.
            gain *= 1f - blend + blend * attenuation;
            pan *= blend;
        }
        return (gain, pan);
    }

    internal void Push(AudioSource s)
    {
        if (s.voice == 0) return;
        var (gain, pan) = Mix(s);
        backend.Set(s.voice, gain, pan, s.Pitch);
    }

    public override void OnLateUpdate()
    {
        float dt = Host.UnscaledDeltaTime;
        // Advancing first means a voice that ends during this step is noticed in the loops below
        // in the same frame.
        backend.Update(dt);
        for (int i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (s.voice == 0) continue;
            if (!backend.IsPlaying(s.voice))
            {
                s.voice = 0;
                s.wantPlaying = false;
                s.startAt = 0;
                continue;
            }
            Push(s);
        }
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (int i = oneShots.Count - 1; i >= 0; i--)
        {
            var (s, v, scale) = oneShots[i];
            if (!backend.IsPlaying(v) || s.IsDestroyed)
            {
                if (s.IsDestroyed) backend.Stop(v);
                s.oneShots.Remove(v);
                oneShots.RemoveAt(i);
                continue;
            }
            var (gain, pan) = Mix(s);
            backend.Set(v, gain * scale, pan, s.Pitch);
        }
    }

    public override void Dispose() => backend.Dispose();
}
