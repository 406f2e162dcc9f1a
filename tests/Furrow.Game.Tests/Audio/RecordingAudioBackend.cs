using Furrow.Engine;

namespace Furrow.Game.Tests.Audio;

/// <summary>A device that keeps time like the null one and also writes down every clip it was asked to start.</summary>
public sealed class RecordingAudioBackend : IAudioBackend
{
    readonly NullAudioBackend inner = new();
    readonly List<string> started = new();

    public string Name => "recording";

    /// <summary>Names of the clips started, oldest first.</summary>
    public IReadOnlyList<string> Started => started;

    public int Count(string clipName) => started.Count(n => n == clipName);

    public int ActiveVoices => inner.ActiveVoices;
    public float GainOf(int voice) => inner.GainOf(voice);

    public int Play(AudioClip clip, bool loop, float startSeconds)
    {
        started.Add(clip.Name);
        return inner.Play(clip, loop, startSeconds);
    }

    public void Stop(int voice) => inner.Stop(voice);
    public void SetPaused(int voice, bool paused) => inner.SetPaused(voice, paused);
    public void Set(int voice, float gain, float pan, float pitch) => inner.Set(voice, gain, pan, pitch);
    public bool IsPlaying(int voice) => inner.IsPlaying(voice);
    public float GetTime(int voice) => inner.GetTime(voice);
    public void Update(float realDeltaSeconds) => inner.Update(realDeltaSeconds);
    public void Dispose() => inner.Dispose();
}
