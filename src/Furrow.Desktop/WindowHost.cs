using System.Diagnostics;
using Furrow.Desktop.Audio;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Engine.UI;
using Raylib_cs;

namespace Furrow.Desktop;

/// <summary>
/// The raylib window loop: poll input → run one frame → draw the cameras and the UI → present.
/// F11 and Alt+Enter toggle fullscreen, the UI follows the window's size, and losing focus tells
/// the game it went to the background.
/// </summary>
public static unsafe class WindowHost
{
    internal static readonly Raylib_cs.Color LoadingBackground = new(38, 52, 30, 255);
    internal static readonly Raylib_cs.Color LoadingInk = new(250, 237, 199, 255);

    /// <summary>
    /// Until the first scene is built the window shows a plain loading card, drawn by raylib alone
    /// (the engine belongs to the worker until then), rather than an empty window. Returns the
    /// number of frames it showed.
    /// </summary>
    internal static int ShowLoadingWhile(Task opening)
    {
        int frames = 0;
        while (!opening.IsCompleted && !Raylib.WindowShouldClose())
        {
            Raylib.BeginDrawing();
            DrawLoadingCard();
            Raylib.EndDrawing();
            if (frames++ == 0) StartupTimeline.Mark("loading shown");
            opening.Wait(15);
        }
        return frames;
    }

    internal static void DrawLoadingCard()
    {
        const string text = "LOADING...";
        const int size = 40;
        Raylib.ClearBackground(LoadingBackground);
        int width = Raylib.MeasureText(text, size);
        Raylib.DrawText(text, (Raylib.GetScreenWidth() - width) / 2, (Raylib.GetScreenHeight() - size) / 2, size, LoadingInk);
    }

    /// <summary>
    /// Opens the window and runs the game in it until the run ends. <paramref name="open"/> opens the
    /// run's session and builds its first scene; it runs on a worker while this thread opens the
    /// window, the audio device and the fonts, and nothing here touches the engine until it is done.
    /// A session that refuses to start (a bad argument only found then) closes the window again.
    /// </summary>
    public static int Run(DesktopOptions options, Func<DesktopSession> open, TextWriter error)
    {
        var opening = Task.Run(() =>
        {
            var built = open();
            StartupTimeline.Mark("scene");
            return built;
        });
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, "Furrow");
        if (!Raylib.IsWindowReady())
        {
            // The run never starts: what the worker built is put away; a refusal it met is not said,
            // the missing window is the error.
            try { opening.GetAwaiter().GetResult().Dispose(); }
            catch (UsageException) { }
            error.WriteLine("error: the window could not be opened (is a display available? try --headless)");
            return DesktopSession.ExitFailure;
        }
        StartupTimeline.Mark("window");
        Raylib.SetExitKey(KeyboardKey.Null);
        var device = RaylibAudioBackend.TryOpen();
        var fonts = new FontCache();
        ShowLoadingWhile(opening);
        DesktopSession session;
        try
        {
            session = opening.GetAwaiter().GetResult();
        }
        catch (UsageException e)
        {
            device?.Dispose();
            fonts.Dispose();
            Raylib.CloseWindow();
            return Program.Refuse(error, e);
        }
        using (session) return Play(session, options, device, fonts);
    }

    static int Play(DesktopSession session, DesktopOptions options, RaylibAudioBackend? device, FontCache fonts)
    {
        if (session.Host.FullScreen) ToggleFullscreen(options);
        // The mode last asked of the window: a display that refuses fullscreen is not asked again every frame.
        bool appliedFullScreen = session.Host.FullScreen;

        var audio = AudioSystem.ForHost();
        if (device is not null) audio.Backend = device;

        var ui = UiEventSystem.Current;
        ui.FontMetrics = fonts;
        var renderer = new SceneRenderer();
        var uiDrawer = new UiDrawer(renderer.Textures, fonts, renderer.Stats);
        var input = new DesktopInput(session.Input, session.Presser);
        var stats = options.Stats ? new StatsPrinter(session.Output, startSteps: StartupTimeline.Describe) : null;
        var clock = Stopwatch.StartNew();
        var focus = new FocusWatcher(session, input.ReleaseAll);
        // Screenshots and scripts run the same 1/60 s frames as a headless run, so a recorded script
        // replays in a window exactly as it does headless.
        bool fixedStep = options.Screenshot is not null || options.ScriptPath is not null || options.Autopilot;
        bool running = true;
        long frame = 0;

        while (running)
        {
            if (Raylib.WindowShouldClose())
            {
                session.StopWith(DesktopSession.ExitOk);
                break;
            }
            if (Raylib.IsKeyPressed(KeyboardKey.F11) || ((Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt)) && Raylib.IsKeyPressed(KeyboardKey.Enter)))
                session.Host.FullScreen = !session.Host.FullScreen;
            // The game's settings switch and the keys both set the wish; the window follows it.
            if (session.Host.FullScreen != appliedFullScreen)
            {
                appliedFullScreen = session.Host.FullScreen;
                if (appliedFullScreen != Raylib.IsWindowFullscreen()) ToggleFullscreen(options);
            }

            long frameStart = Stopwatch.GetTimestamp();
            session.Input.ScreenWidth = Raylib.GetScreenWidth();
            session.Input.ScreenHeight = Raylib.GetScreenHeight();
            focus.Update(Raylib.IsWindowFocused());
            if (focus.Focused) input.Poll();

            renderer.Stats.Reset();
            float dt = fixedStep || frame == 0 ? 1f / 60f : Math.Min(Raylib.GetFrameTime(), 0.25f);
            running = session.Step(dt);
            frame++;
            long stepped = Stopwatch.GetTimestamp();
            if (frame == 1) StartupTimeline.Mark("first step");

            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            var world = RenderWorld.Current;
            if (world is not null) renderer.Render(world, session.Input.ScreenWidth, session.Input.ScreenHeight);
            uiDrawer.Draw(ui);
            Rlgl.DrawRenderBatchActive();
            if (session.Script is not null)
            {
                foreach (var file in session.Script.PendingScreenshots) SaveScreenshot(file);
                session.Script.PendingScreenshots.Clear();
            }
            if (!running && options.Screenshot is not null && session.ExitCode == DesktopSession.ExitOk) SaveScreenshot(options.Screenshot);
            long drawn = Stopwatch.GetTimestamp();
            if (frame == 1) StartupTimeline.Mark("first draw");
            Raylib.EndDrawing();
            if (frame == 1) StartupTimeline.Mark("shown");

            stats?.Phases(stepped - frameStart, drawn - stepped, Stopwatch.GetTimestamp() - drawn);
            stats?.Frame(clock.Elapsed.TotalSeconds, renderer.Stats.DrawCalls, renderer.Stats.BytesUploaded, renderer.Stats.Triangles);
            if (frame % 600 == 0) renderer.Sweep();
        }
        stats?.Summary(clock.Elapsed.TotalSeconds, session.Host.FrameCount);
        int code = session.Finish();
        audio.Backend = new NullAudioBackend();
        ui.FontMetrics = FixedWidthFontMetrics.Default;
        // GPU resources go before the window takes the GL context with it.
        renderer.Dispose();
        fonts.Dispose();
        Raylib.CloseWindow();
        return code;
    }

    static void ToggleFullscreen(DesktopOptions options)
    {
        if (!Raylib.IsWindowFullscreen())
        {
            int m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            Raylib.SetWindowSize(options.Width, options.Height);
        }
    }

    /// <summary>Writes what is drawn so far as a PNG at <paramref name="path"/> (relative to the working folder).</summary>
    public static void SaveScreenshot(string path)
    {
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            int w = image.Width, h = image.Height;
            var pixels = new ReadOnlySpan<Color32>(image.Data, w * h);
            var png = Png.Encode(w, h, pixels, bottomRowFirst: false);
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(full, png);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot save the screenshot {path}: {e.Message}");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
