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
/// the UI and the buffer swap, with the minimap drawing (its camera every tenth frame into a
/// 256 × 256 texture, without plants and woods) and with the minimap switched off. Needs a display; under
/// Xvfb: <c>xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --filter '*MiniMapFrame*'</c>.
/// The target: the minimap costs at most 10 % of the frame without it.
/// </summary>
[Config(typeof(MiniMapFrameBenchmarks.WindowFrameConfig))]
[MedianColumn, MinColumn]
public class MiniMapFrameBenchmarks
{
    internal sealed class WindowFrameConfig : ManualConfig
    {
        public WindowFrameConfig()
        {
            // In this process: the window and its GL context belong to the thread that made them.
            AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithStrategy(RunStrategy.Monitoring)
                .WithLaunchCount(1).WithWarmupCount(2).WithIterationCount(15).WithInvocationCount(20).WithUnrollFactor(1));
        }
    }

    [Params(3, 1)] public int Level;
    [Params(false, true)] public bool MiniMapOn;

    readonly LevelWindow window = new();

    [GlobalSetup]
    public void Setup()
    {
        window.Open(Level);
        if (!MiniMapOn) window.SetMiniMap(false);
        for (int i = 0; i < 10; i++) window.DrawFrame();
    }

    [GlobalCleanup]
    public void Cleanup() => window.Close();

    [Benchmark]
    public void LevelFrame() => window.DrawFrame();
}

/// <summary>
/// The minimap's share of a level frame measured fairly on a busy machine: the frames alternate in
/// runs of twenty with the minimap and twenty without, in the same window, so both see the same load. The
/// reported time is the mean of all frames; the two medians and the share are printed at the end of
/// each level's run ("minimap share: ...").
/// </summary>
[Config(typeof(MiniMapFrameBenchmarks.WindowFrameConfig))]
[MedianColumn]
public class MiniMapShareBenchmarks
{
    [Params(3, 1)] public int Level;

    readonly LevelWindow window = new();
    readonly List<double> with = new(), without = new();
    long frame;

    [GlobalSetup]
    public void Setup() => window.Open(Level);

    [GlobalCleanup]
    public void Cleanup()
    {
        window.Close();
        double on = Median(with), off = Median(without);
        Console.WriteLine($"minimap share: level {Level}: {on:0.00} ms a frame with the minimap, {off:0.00} ms without ({with.Count} + {without.Count} frames): {(on / off - 1) * 100:+0.0;-0.0} %");
    }

    [Benchmark]
    public void AlternatingFrames()
    {
        // Runs of twenty frames (twice the minimap's drawing interval), so its drawing frames fall into
        // the halves alike.
        bool on = (frame++ / 20) % 2 == 0;
        window.SetMiniMap(on);
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        window.DrawFrame();
        double ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        (on ? with : without).Add(ms);
    }

    static double Median(List<double> values)
    {
        if (values.Count == 0) return double.NaN;
        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[sorted.Length / 2];
    }
}

/// <summary>A level in a real raylib window, drawn as the desktop draws it.</summary>
sealed class LevelWindow
{
    const float Frame = 1f / 60f;

    DesktopSession session = null!;
    SceneRenderer renderer = null!;
    UiDrawer uiDrawer = null!;
    FontCache fonts = null!;

    public void Open(int Level)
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
        if (MiniMap.instance == null) throw new InvalidOperationException("the level has no minimap");
    }

    /// <summary>The minimap on (its camera, its frame on the HUD) or off altogether.</summary>
    public void SetMiniMap(bool on)
    {
        var map = MiniMap.instance!;
        map.Enabled = on;
        if (!on) map.Cam!.Enabled = false;
        foreach (var name in new[] { MiniMapWidgets.ButtonName, "MiniMapBorder" })
        {
            var o = FindAny(name);
            if (o != null && o.ActiveSelf != on) o.SetActive(on);
        }
    }

    static SceneObject? FindAny(string name)
    {
        foreach (var o in EngineHost.Current!.World.AllObjects())
            if (o.Name == name) return o;
        return null;
    }

    public void Close()
    {
        renderer.Dispose();
        UiEventSystem.Current.FontMetrics = FixedWidthFontMetrics.Default;
        fonts.Dispose();
        session.Dispose();
        Raylib.CloseWindow();
    }

    public void DrawFrame()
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
