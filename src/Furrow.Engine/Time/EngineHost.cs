namespace Furrow.Engine;

/// <summary>
/// Owns one running world. <see cref="Frame"/> runs one frame in this order: input, the fixed steps
/// the scaled clock owes (FixedUpdate, physics and contacts, routines waiting for the fixed step),
/// Start calls, Update, delayed calls and frame routines, LateUpdate, end-of-frame routines, deferred
/// destroys and scene loads, then end-of-frame module work such as committing preferences. The
/// engine statics (<see cref="Time"/>, <see cref="Prefs"/>, <see cref="Physics"/>) point at the
/// current host; disposing it resets them.
/// </summary>
public sealed class EngineHost : IDisposable
{
    static EngineHost? current;

    public static EngineHost? Current => current;

    public static EngineHost Require() => current ?? throw new InvalidOperationException("No EngineHost is running; create one first.");

    internal readonly ModuleSet Modules = new();

    public World World { get; }
    public SceneManagerCore Scenes { get; }
    public PrefsStorage Prefs { get; }

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Seconds of game time per fixed step (0.02 by default); must be a positive finite number.</summary>
    public float FixedDeltaTime
    {
        get => fixedDeltaTime;
        set => fixedDeltaTime = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The fixed step must be a positive number of seconds.");
    }

    /// <summary>Longest a single frame may advance game time (1/3 s by default); must be a positive finite number.</summary>
    public float MaximumDeltaTime
    {
        get => maximumDeltaTime;
        set => maximumDeltaTime = float.IsFinite(value) && value > 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "The maximum frame time must be a positive number of seconds.");
    }

    float fixedDeltaTime = 0.02f;
    float maximumDeltaTime = 1f / 3f;
    public long FrameCount { get; private set; }
    public double GameTime { get; private set; }
    public double FixedTime { get; private set; }
    public double RealTime { get; private set; }
    public bool InFixedStep { get; private set; }
    public bool InFrame { get; private set; }

    float timeScale = 1f;
    double fixedAccumulator;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Time scale must be a finite number of at least 0.");
    }

    /// <summary>Raised when the window loses (true) or regains (false) focus; behaviours get OnApplicationPause.</summary>
    public event Action<bool>? FocusChanged;

    public bool Disposed { get; private set; }

    /// <summary>Set once the game asked to close; the platform ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether the game wants the window to fill the screen; the platform follows it.</summary>
    public bool FullScreen { get; set; }

    /// <summary>Asks the platform to close the game after this frame (preferences are saved on the way out).</summary>
    public void RequestQuit() => QuitRequested = true;

    public EngineHost(IPrefsStore? prefsStore = null)
    {
        if (current is not null && !current.Disposed)
            throw new InvalidOperationException("Another EngineHost is running; dispose it first.");
        current = this;
        World = new World(this);
        Scenes = new SceneManagerCore(this);
        Prefs = new PrefsStorage(prefsStore ?? new MemoryPrefsStore());
    }

    public T AddModule<T>(T module) where T : EngineModule
    {
        if (module.Host is not null && !ReferenceEquals(module.Host, this)) throw new InvalidOperationException("The module belongs to another host.");
        module.Host = this;
        Modules.Add(module);
        return module;
    }

    public T? GetModule<T>() where T : EngineModule => Modules.Get<T>();

    public T GetOrAddModule<T>(Func<T> create) where T : EngineModule => Modules.Get<T>() ?? AddModule(create());

    /// <summary>
    /// Does ahead of the first frame what that frame would begin with: the Start of everything the
    /// loaded scene made, the modules' own preparation (the UI laid out for the screen), and the
    /// preferences the build wrote committed. A window host calls it on the thread that built the
    /// scene, while the window opens, so the first frame is shown sooner; the frames that follow run
    /// exactly as they would have. Frame count and clocks do not move.
    /// </summary>
    public void Prepare()
    {
        if (Disposed) throw new ObjectDisposedException(nameof(EngineHost));
        if (InFrame) throw new InvalidOperationException("Prepare runs between frames, not inside one.");
        // As in a frame: a scene load asked for by a Start waits for the end of the first frame.
        InFrame = true;
        try
        {
            World.RunStarts();
            foreach (var m in Modules.All) Guard(m, static x => x.OnPrepare());
            Prefs.Commit();
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Runs one frame that took <paramref name="dt"/> real seconds.</summary>
    public void Frame(float dt)
    {
        if (Disposed) throw new ObjectDisposedException(nameof(EngineHost));
        if (!float.IsFinite(dt) || dt < 0) dt = 0;
        InFrame = true;
        try
        {
            FrameCount++;
            UnscaledDeltaTime = dt;
            RealTime += dt;
            float scaled = MathF.Min(dt, MaximumDeltaTime) * timeScale;
            DeltaTime = scaled;

            var modules = Modules.All;
            foreach (var m in modules) Guard(m, static x => x.OnInput());

            World.RunStarts();

            if (timeScale > 0)
            {
                fixedAccumulator += scaled;
                // A tiny tolerance keeps steps from being skipped by rounding when frames are exact multiples.
                while (fixedAccumulator >= FixedDeltaTime - 1e-7)
                {
                    fixedAccumulator -= FixedDeltaTime;
                    FixedStep(modules);
                }
            }
            GameTime += scaled;
            if (FixedTime > GameTime + FixedDeltaTime) FixedTime = GameTime;

            World.RunStarts();
            World.UpdateList.Run(static b => b.RunUpdate(), World.ReportError);
            foreach (var m in modules) Guard(m, static x => x.OnUpdate());
            World.Invokes.Run();
            World.Routines.Resume(Routine.Phase.Frame);
            World.LateList.Run(static b => b.RunLateUpdate(), World.ReportError);
            foreach (var m in modules) Guard(m, static x => x.OnLateUpdate());
            World.Routines.Resume(Routine.Phase.EndOfFrame);
            World.ProcessDestroys();
            Scenes.ProcessPending();
            foreach (var m in modules) Guard(m, static x => x.OnEndOfFrame());
            Prefs.Commit();
        }
        finally
        {
            InFrame = false;
        }
    }

    void FixedStep(EngineModule[] modules)
    {
        InFixedStep = true;
        try
        {
            FixedTime += FixedDeltaTime;
            World.RunStarts();
            World.FixedList.Run(static b => b.RunFixedUpdate(), World.ReportError);
            float dt = FixedDeltaTime;
            foreach (var m in modules)
            {
                try { m.OnFixedStep(dt); }
                catch (Exception e) { Log.Exception(e, m.GetType().Name); }
            }
            World.Routines.Resume(Routine.Phase.FixedStep);
        }
        finally
        {
            InFixedStep = false;
        }
    }

    static void Guard(EngineModule m, Action<EngineModule> call)
    {
        try { call(m); }
        catch (Exception e) { Log.Exception(e, m.GetType().Name); }
    }

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="dt"/> seconds each.</summary>
    public void RunFrames(int count, float dt = 1f / 60f)
    {
        for (int i = 0; i < count; i++) Frame(dt);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds; false if it never did within <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, float dt = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Frame(dt);
        }
        return condition();
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void RunSeconds(float seconds, float dt = 1f / 60f) => RunFrames((int)MathF.Ceiling(seconds / dt - 1e-4f), dt);

    /// <summary>Tells the game the app lost focus (went to the background) or came back.</summary>
    public void SetFocus(bool focused)
    {
        bool paused = !focused;
        World.Broadcast(b => b.RunOnApplicationPause(paused), "OnApplicationPause");
        FocusChanged?.Invoke(paused);
    }

    /// <summary>Tells every behaviour the app is closing and saves preferences.</summary>
    public void Quit()
    {
        World.Broadcast(static b => b.RunOnApplicationQuit(), "OnApplicationQuit");
        Prefs.Save();
    }

    public void Dispose()
    {
        if (Disposed) return;
        try
        {
            World.Routines.StopEverything();
            World.Invokes.Clear();
            foreach (var m in Modules.All)
            {
                try { m.Dispose(); }
                catch (Exception e) { Log.Exception(e, m.GetType().Name); }
            }
            Prefs.Save();
            Prefs.Dispose();
        }
        finally
        {
            Disposed = true;
            if (ReferenceEquals(current, this)) current = null;
        }
    }
}
