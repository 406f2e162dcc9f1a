using System.Diagnostics;
using Furrow.Autopilot;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>
/// One run of the game on the desktop, with or without a window: the engine host with its input,
/// rendering, audio and random modules, the scenes, the script, the bounds of the run and the
/// report written at the end.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    public const int ExitOk = 0, ExitUsage = 2, ExitUnknownWidget = 3, ExitFailure = 1;

    readonly DesktopOptions options;
    readonly List<string> errors = new();
    readonly Action<LogEntry> onLog;
    bool listed;

    public EngineHost Host { get; }
    public InputState Input { get; }
    public WidgetPresser Presser { get; }
    public ScriptPlayer? Script { get; }
    /// <summary>The autopilot playing the level (--autopilot), or null.</summary>
    public Pilot? Pilot { get; private set; }
    public TextWriter Output { get; set; } = Console.Out;
    public TextWriter Error { get; set; } = Console.Error;

    /// <summary>Set once the run should end; <see cref="ExitCode"/> says how it ended.</summary>
    public bool Stopped { get; private set; }
    public int ExitCode { get; private set; }

    public DesktopSession(DesktopOptions options, IPrefsStore store, IReadOnlyList<ScriptAction>? script = null, IWidgetLocator? locator = null)
    {
        this.options = options;
        onLog = e => { if (e.Level == LogLevel.Error) lock (errors) errors.Add(e.Message); };
        Log.Written += onLog;
        Host = new EngineHost(store);
        Input = Host.AddModule(new InputState { ScreenWidth = options.Width, ScreenHeight = options.Height });
        RenderWorld.ForHost();
        AudioSystem.ForHost();
        if (options.Seed is int seed) RandomSource.ForHost().Reseed(seed);
        Presser = new WidgetPresser(Input, locator ?? new UiWidgetLocator());
        if (script is not null) Script = new ScriptPlayer(script, Presser);
        Host.Scenes.SceneLoaded += _ => Presser.ReleaseAll();
    }

    /// <summary>
    /// The levels the run plays from and the level it starts (null: the menu), checked: a level file
    /// that names no level, a level that does not exist or does not load, or a level the autopilot
    /// has no plan for is refused here, before anything is opened or stored.
    /// </summary>
    public static (Furrow.Game.Flow.LevelSource Levels, int? Level) CheckArguments(DesktopOptions options)
    {
        var levels = Furrow.Game.Flow.LevelSource.BuiltIn;
        int? levelToPlay = options.Level;
        if (options.LevelFile is string file)
        {
            levelToPlay ??= Furrow.Game.Flow.LevelCatalog.LevelNumberOf(file)
                ?? throw new UsageException($"--level-file {RunScript.Printable(file, 200)}: give --level N, or name the file levelNN.json (01..20)");
            if (levelToPlay is < 1 or > Furrow.Game.Flow.LevelCatalog.LevelCount)
                throw new UsageException($"There is no level {levelToPlay}: levels run from 1 to {Furrow.Game.Flow.LevelCatalog.LevelCount}.");
            levels = Furrow.Game.Flow.LevelSource.WithFile(levelToPlay.Value, file);
        }
        if (levelToPlay is int level)
        {
            if (Furrow.Game.GameScenes.ValidateLevel(level, levels) is string problem) throw new UsageException(problem);
            if (options.Autopilot && !LevelPlans.Levels.Contains(level)) throw new UsageException($"the autopilot has no plan for level {level}");
        }
        return (levels, levelToPlay);
    }

    /// <summary>Registers the scenes and opens the first one (the level scene with --level).</summary>
    public void Start() => Start(CheckArguments(options));

    /// <summary>As <see cref="Start()"/>, with the arguments <see cref="CheckArguments"/> already checked.</summary>
    public void Start((Furrow.Game.Flow.LevelSource Levels, int? Level) checkedArguments)
    {
        var (levels, levelToPlay) = checkedArguments;
        SceneSetup.Register(Host.Scenes, levels);
        ApplyGameSettings();
        if (RunCapped && options.Frames is null && options.Seconds is null && (Script is null || !Script.HasEnd))
            Error.WriteLine($"warning: nothing ends this run (no --frames, --seconds or script 'end'); it stops after {options.MaxRunSeconds:0.###} s");
        string scene;
        if (levelToPlay is int level)
        {
            Host.Prefs.SetInt("CurrentLevel", level);
            scene = SceneSetup.LevelScene;
            if (options.Autopilot)
            {
                var plan = LevelPlans.For(level);
                if (options.AutoDrive) plan = LevelPlans.WithAutoDrive(plan);
                Pilot = new Pilot(plan, new PresserPanel(Presser), options.PilotTrace ? line => Error.WriteLine("autopilot: " + line) : null);
            }
        }
        else scene = options.StartScene ?? SceneSetup.FirstGameScene;
        if (!Host.Scenes.IsRegistered(scene)) throw new UsageException($"no scene named '{scene}' is registered");
        Host.Scenes.Load(scene);
        StartupTimeline.Mark("scene built");
        // The first frame's preparation (the scene's Starts, its UI laid out for the window's size)
        // is done here, on the thread that built it, headless or not, so both run the same.
        Host.Prepare();
    }

    bool? keptFullScreen;

    /// <summary>
    /// A window mode switched during the run (the settings' switch, F11, Alt+Enter) is the player's
    /// choice for the next start too; the mode the run began in (--fullscreen included) is not stored.
    /// </summary>
    void KeepWindowMode()
    {
        if (keptFullScreen is null) { keptFullScreen = Host.FullScreen; return; }
        if (keptFullScreen == Host.FullScreen) return;
        keptFullScreen = Host.FullScreen;
        Furrow.Game.Core.GameSettings.FullScreen = Host.FullScreen;
    }

    /// <summary>The stored window mode (the command line's --fullscreen wins), the event log's file and the bindings the settings list.</summary>
    void ApplyGameSettings()
    {
        Furrow.Game.Core.GameSettings.ApplyAtStart();
        if (options.Fullscreen) Host.FullScreen = true;
        string location = Host.Prefs.Store.Location;
        Furrow.Game.Services.NimbusHandler.EventLogPath = Path.IsPathRooted(location)
            ? Path.Combine(Path.GetDirectoryName(location)!, Furrow.Game.Services.NimbusHandler.EventLogFileName)
            : null;
        Furrow.Game.Flow.SettingsPanel.BindingLines = BindingHelp.Lines();
        ApplyServices(location);
    }

    /// <summary>
    /// The desktop's opener, fetcher and reachability; the game's own adverts only in an interactive
    /// window (a script, a screenshot, a frame or time limit, the autopilot or --headless means a run nobody watches)
    /// unless --adverts says otherwise; the configuration's folder and address.
    /// </summary>
    void ApplyServices(string location)
    {
        Furrow.Game.Services.Platform.Reset();
        Furrow.Game.Services.Platform.Opener = new XdgUrlOpener();
        Furrow.Game.Services.Platform.Reachability = new SystemReachability();
        Furrow.Game.Services.Platform.Fetcher = fetcher;
        bool watched = !options.Headless && options.ScriptPath is null && options.Screenshot is null && options.Frames is null && options.Seconds is null && !options.Autopilot;
        Furrow.Game.Services.Platform.AdvertsEnabled = options.Adverts ?? watched;
        Furrow.Game.Services.RemoteConfig.DataFolder = Path.IsPathRooted(location) ? Path.GetDirectoryName(location) : null;
        if (options.RemoteConfig == "off") Host.Prefs.DeleteKey(Furrow.Game.Services.RemoteConfig.UrlKey);
        else if (options.RemoteConfig is string url) Host.Prefs.SetString(Furrow.Game.Services.RemoteConfig.UrlKey, url);
    }

    readonly Furrow.Game.Services.HttpFetcher fetcher = new();

    /// <summary>Runs the script's due actions and one frame of <paramref name="dt"/> seconds; false once the run is over.</summary>
    public bool Step(float dt)
    {
        if (Stopped) return false;
        if (Script is not null && !Script.BeforeFrame(Host.RealTime))
        {
            if (Script.Stop == ScriptStop.UnknownWidget)
            {
                lock (errors) errors.Add(Script.StopMessage);
                Error.WriteLine("error: " + Script.StopMessage);
                return StopWith(ExitUnknownWidget);
            }
            return StopWith(ExitOk);
        }
        if (Pilot is not null) StepPilot();
        Host.Frame(dt);
        KeepWindowMode();
        // QUIT → YES in the menu: the run ends cleanly, and Finish saves the preferences.
        if (Host.QuitRequested) return StopWith(ExitOk);
        if (options.ListWidgets && !listed)
        {
            listed = true;
            foreach (var (path, name) in Presser.Locator.List()) Output.WriteLine($"{path}\t{name}");
        }
        if (options.Frames is int frames && Host.FrameCount >= frames) return StopWith(ExitOk);
        if (options.Seconds is double seconds && Host.RealTime >= seconds - 1e-9) return StopWith(ExitOk);
        if (RunCapped && Host.RealTime >= options.MaxRunSeconds - 1e-9)
        {
            Error.WriteLine($"warning: the run stopped at {options.MaxRunSeconds:0.###} s, the longest a headless or scripted run goes on");
            return StopWith(ExitOk);
        }
        return true;
    }

    /// <summary>Headless and scripted runs have no player to close them, so they stop at the longest run.</summary>
    bool RunCapped => options.Headless || Script is not null;

    double pilotFinishedAt = double.NaN;

    /// <summary>The autopilot presses for this frame; a headless run ends a second after it is done or gives up.</summary>
    void StepPilot()
    {
        bool was = Pilot!.Finished;
        Pilot.BeforeFrame(Host.RealTime);
        if (Pilot.Finished && !was)
        {
            pilotFinishedAt = Host.RealTime;
            if (Pilot.Failure is string failure)
            {
                Log.Error("autopilot: " + failure);
                Error.WriteLine("autopilot: " + failure);
            }
            else Output.WriteLine($"autopilot: level {Pilot.Level} complete" + (Pilot.UsedAutoDrive ? "; the auto-drive worked the field" : ""));
        }
        if (options.Headless && options.EndWithPilot && Pilot.Finished && Host.RealTime - pilotFinishedAt >= 1.0) StopWith(Pilot.Failure is null ? ExitOk : ExitFailure);
    }

    /// <summary>Ends the run early (window closed).</summary>
    public bool StopWith(int code)
    {
        Stopped = true;
        ExitCode = code;
        return false;
    }

    public RunReport Report()
    {
        string[] copy;
        lock (errors) copy = errors.ToArray();
        return RunReport.Capture(Host, copy);
    }

    /// <summary>Writes the report if one was asked for; a report that cannot be written is an error, not a crash.</summary>
    public void WriteReport()
    {
        if (options.ReportPath is null) return;
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(options.ReportPath));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllText(options.ReportPath, Report().ToJson());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Error.WriteLine($"error: cannot write the report to {options.ReportPath}: {e.Message}");
            if (ExitCode == ExitOk) ExitCode = ExitFailure;
        }
    }

    /// <summary>Runs without a window at fixed 1/60 s frames until the run is over.</summary>
    public int RunHeadless()
    {
        var stats = options.Stats ? new StatsPrinter(Output) : null;
        var clock = Stopwatch.StartNew();
        while (Step(1f / 60f)) stats?.Frame(clock.Elapsed.TotalSeconds, 0, 0);
        stats?.Summary(clock.Elapsed.TotalSeconds, Host.FrameCount);
        return Finish();
    }

    public int Finish()
    {
        Host.Quit();
        WriteReport();
        return ExitCode;
    }

    public void Dispose()
    {
        Log.Written -= onLog;
        Furrow.Game.Services.NimbusHandler.EventLogPath = null;
        Furrow.Game.Services.Platform.Reset();
        Furrow.Game.Services.RemoteConfig.DataFolder = null;
        Host.Dispose();
        fetcher.Dispose();
    }
}
