namespace Furrow.Engine;

/// <summary>
/// Plays a clip from its object's position. <see cref="SpatialBlend"/> 0 is flat (same everywhere),
/// 1 is fully 3D: full volume within <see cref="MinDistance"/> of the listener, falling off as
/// MinDistance / distance, and no quieter than at <see cref="MaxDistance"/>.
/// </summary>
public sealed class AudioSource : Component
{
    public AudioClip? Clip;
    public float Volume = 1f;
    public float Pitch = 1f;
    public bool Loop;
    public bool Mute;
    public bool PlayOnAwake;
    public float SpatialBlend;
    public float MinDistance = 1f;
    public float MaxDistance = 500f;
    public AudioMixerGroup? OutputGroup;
    /// <summary>Keeps playing while the listener is paused (menu clicks).</summary>
    public bool IgnoreListenerPause;

    [NonSerialized] internal int registrySlot = -1;
    [NonSerialized] internal int voice;
    [NonSerialized] internal bool wantPlaying;
    [NonSerialized] internal bool paused;
    [NonSerialized] internal float startAt;
    [NonSerialized] internal readonly List<int> oneShots = new();

    /// <summary>True from Play until Stop or the end of a clip that does not loop.</summary>
    public bool IsPlaying => wantPlaying && !paused;

    /// <summary>The backend voice playing the clip, 0 when none.</summary>
    public int VoiceId => voice;

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => voice != 0 ? AudioSystem.ForHost().Backend.GetTime(voice) : startAt;
        set
        {
            startAt = Math.Max(0, value);
            if (voice != 0 && Clip is not null) { var sys = AudioSystem.ForHost(); sys.Backend.Stop(voice); voice = sys.Backend.Play(Clip, Loop, startAt); sys.Push(this); }
        }
    }

    public void Play()
    {
        if (Clip is null) return;
        var sys = AudioSystem.ForHost();
        if (voice != 0) sys.Backend.Stop(voice);
        voice = 0;
        wantPlaying = true;
        paused = false;
        startAt = 0;
        if (SceneObject.ActiveInHierarchy) sys.Start(this);
    }

    public void Stop()
    {
        wantPlaying = false;
        paused = false;
        startAt = 0;
        if (voice != 0) AudioSystem.ForHost().Backend.Stop(voice);
        voice = 0;
    }

    public void Pause()
    {
        if (!wantPlaying || paused) return;
        paused = true;
        if (voice != 0) AudioSystem.ForHost().Backend.SetPaused(voice, true);
    }

    public void UnPause()
    {
        if (!paused) return;
        paused = false;
        if (voice != 0) AudioSystem.ForHost().Backend.SetPaused(voice, false);
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's settings times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !SceneObject.ActiveInHierarchy) return;
        AudioSystem.ForHost().PlayOneShot(this, clip, volumeScale);
    }

    internal override void OnActiveChanged(bool active)
    {
        var sys = AudioSystem.ForHost();
        sys.Sources.SetPresent(this, active, ref registrySlot);
        if (active)
        {
            if (!awokenOnce) { awokenOnce = true; if (PlayOnAwake) Play(); }
            else if (wantPlaying && voice == 0) sys.Start(this);
        }
        else
        {
            // An inactive source goes quiet; like a phone app, it starts over when shown again.
            bool keep = wantPlaying;
            Stop();
            wantPlaying = false;
            if (keep && Loop) wantPlaying = true;
        }
    }

    [NonSerialized] bool awokenOnce;

    internal override void OnRemoved()
    {
        Stop();
        var sys = AudioSystem.Current;
        if (sys is null) return;
        foreach (var v in oneShots) sys.Backend.Stop(v);
        oneShots.Clear();
        sys.Sources.SetPresent(this, false, ref registrySlot);
    }
}

/// <summary>The ears of the scene, usually on the camera. Its static volume scales every sound.</summary>
public sealed class AudioListener : Component
{
    [NonSerialized] internal int registrySlot = -1;

    /// <summary>Global volume 0..1 of the current host.</summary>
    public static float Volume
    {
        get => AudioSystem.ForHost().ListenerVolume;
        set => AudioSystem.ForHost().ListenerVolume = Mathx.Clamp01(value);
    }

    /// <summary>Pauses every source that does not ignore the listener pause.</summary>
    public static bool Pause
    {
        get => AudioSystem.ForHost().ListenerPaused;
        set => AudioSystem.ForHost().ListenerPaused = value;
    }

    internal override void OnActiveChanged(bool active) => AudioSystem.ForHost().Listeners.SetPresent(this, active, ref registrySlot);
    internal override void OnRemoved() => AudioSystem.Current?.Listeners.SetPresent(this, false, ref registrySlot);
}
