namespace Furrow.Engine;

/// <summary>The frame clock of the current <see cref="EngineHost"/>.</summary>
public static class Time
{
    static EngineHost H => EngineHost.Require();

    /// <summary>Scaled seconds of this frame; inside FixedUpdate and physics it is the fixed step.</summary>
    public static float DeltaTime => H.InFixedStep ? H.FixedDeltaTime : H.DeltaTime;

    public static float UnscaledDeltaTime => H.UnscaledDeltaTime;

    public static float FixedDeltaTime
    {
        get => H.FixedDeltaTime;
        set => H.FixedDeltaTime = value;
    }

    /// <summary>0 pauses the game: no fixed steps run and game-time waits stall.</summary>
    public static float TimeScale
    {
        get => H.TimeScale;
        set => H.TimeScale = value;
    }

    /// <summary>Longest a single frame may advance game time, in seconds.</summary>
    public static float MaximumDeltaTime
    {
        get => H.MaximumDeltaTime;
        set => H.MaximumDeltaTime = value;
    }

    /// <summary>Game seconds since the host started (the fixed-step clock inside FixedUpdate).</summary>
    public static float GameTime => (float)(H.InFixedStep ? H.FixedTime : H.GameTime);

    public static float UnscaledTime => (float)H.RealTime;

    /// <summary>Real seconds since start, going on while paused.</summary>
    public static float RealtimeSinceStartup => (float)H.RealTime;

    public static long FrameCount => H.FrameCount;

    public static bool InFixedStep => H.InFixedStep;
}
