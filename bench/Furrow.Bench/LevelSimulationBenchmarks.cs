using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game;
using Furrow.Game.Core;

namespace Furrow.Bench;

/// <summary>
/// The real level scene of level 1, headless, with the tractor driving circles: the accelerate and
/// steer-right buttons held through the UI event system, as the player would hold them. One operation
/// is one second of game time (60 frames of 1/60 s), so game seconds per wall second = 1 s / mean;
/// the target is at least 500 (a mean under 2 ms) with nothing allocated.
/// </summary>
[MemoryDiagnoser]
public class LevelSimulationBenchmarks
{
    const float Frame = 1f / 60f;
    const int FramesPerGameSecond = 60;

    EngineHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        GameScenes.Register(host.Scenes);
        host.Prefs.SetInt(PrefsKeys.CurrentLevel, 1);
        host.Scenes.Load(GameScenes.Gameplay);
        host.RunFrames(30, Frame);
        var ui = UiEventSystem.Current;
        if (!ui.ClickWidget("BriefingOkButton")) throw new InvalidOperationException("no briefing OK button");
        host.RunFrames(2, Frame);
        if (!ui.PressWidget("AccelerateButton", UiEventSystem.VirtualPointerBase)) throw new InvalidOperationException("no accelerate button");
        if (!ui.PressWidget("SteerRightButton", UiEventSystem.VirtualPointerBase + 1)) throw new InvalidOperationException("no steering button");
        // Up to speed and into a steady circle before measuring.
        host.RunFrames(600, Frame);
        var gm = Furrow.Game.Flow.GameManager.instance;
        float speed = gm != null && gm!.ActivePlayer is not null ? gm.ActivePlayer.speed : 0f;
        if (speed < 2f) throw new InvalidOperationException($"the tractor is not driving ({speed:0.00} m/s)");
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void OneGameSecond()
    {
        for (int i = 0; i < FramesPerGameSecond; i++) host.Frame(Frame);
    }
}
