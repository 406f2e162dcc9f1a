using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Furrow.Desktop;
using Furrow.Desktop.Rendering;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Controls;
using Raylib_cs;

namespace Furrow.Bench;

/// <summary>
/// One whole frame of a level in a real 1280 × 720 raylib window: the game's step, every camera,
/// the UI and the buffer swap, with the minimap drawing (its camera every second frame into a
/// 256 × 256 texture, without plants) and with the minimap switched off. Needs a display; under
/// Xvfb: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --filter '*MiniMapFrame*'</c>.
/// The target: the minimap costs at most 10 % of the frame without it.
/// </summary>
[Config(typeof(WindowFrameConfig))]
[MedianColumn, MinColumn]
public class MiniMapFrameBenchmarks
{
    sealed class WindowFrameConfig : ManualConfig
    {
        public WindowFrameConfig()
        {
            // In this process: the window and its GL context belong to the thread that made them.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(15).WithInvocationCount(20).WithUnrollFactor(1));
        }
    }

    const float Frame = 1f / 60f;

    [Params(3, 1)] public int Level;
    [Params(false, true)] public bool MiniMapOn;

    DesktopSession session = null!;
    SceneRenderer renderer = null!;
    UiDrawer uiDrawer = null!;
    FontCache fonts = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Furrow minimap frame");
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("no window: run under a display (xvfb-run)");
        var options = Furrow.Desktop.CommandLine.Parse(new[] { "--level", Level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1" });
        session = new DesktopSession(options, new MemoryPrefsStore());
        session.Start();
        fonts = new FontCache();
        UiEventSystem.Current.FontMetrics = fonts;
        renderer = new SceneRenderer();
        uiDrawer = new UiDrawer(renderer.Textures, fonts, renderer.Stats);
        for (int i = 0; i < 30; i++) DrawFrame();
        if (!session.Presser.Press("BriefingOkButton")) throw new InvalidOperationException("no briefing OK button");
        DrawFrame();
        session.Presser.Release("BriefingOkButton");
        // Past the level's preset, the camera settled behind the vehicle.
        for (int i = 0; i < 120; i++) DrawFrame();
        var map = MiniMap.instance ?? throw new InvalidOperationException("the level has no minimap");
        if (!MiniMapOn)
        {
            map.Enabled = false;
            map.Cam!.Enabled = false;
            SceneObject.Find(MiniMapWidgets.ButtonName)!.SetActive(false);
            SceneObject.Find("MiniMapBorder")!.SetActive(false);
        }
        for (int i = 0; i < 10; i++) DrawFrame();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        renderer.Dispose();
        UiEventSystem.Current.FontMetrics = FixedWidthFontMetrics.Default;
        fonts.Dispose();
        session.Dispose();
        Raylib.CloseWindow();
    }

    [Benchmark]
    public void LevelFrame() => DrawFrame();

    void DrawFrame()
    {
        session.Step(Frame);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
        var world = RenderWorld.Current;
        if (world is not null) renderer.Render(world, 1280, 720);
        uiDrawer.Draw(UiEventSystem.Current);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndDrawing();
    }
}
