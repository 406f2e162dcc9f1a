using BenchmarkDotNet.Attributes;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Bench;

/// <summary>
/// A real level scene, headless, played for every measured second: level 1 with the tractor driving
/// circles, level 11 with the combine circling in the ripe field with its header working. The buttons
/// are held through the UI event system, as the player holds them. One operation is one second of game
/// time (60 frames of 1/60 s), so game seconds per wall second = 1 s / mean (printed at the end); the
/// target is at least 1,000 (a mean under 1 ms) with nothing allocated.
/// <para>
/// The level's countdown is given a day instead of its few minutes before the briefing is confirmed and
/// stopped once it is (a level without a timer, as in free play): a fast simulation plays more than a
/// day of game time in one run, so a countdown would run out and stop time, and past its first hour it
/// builds a caption string every second. Every operation checks that the level is still being played
/// (time runs, neither the failed nor the complete panel is up), so a stopped level can never be
/// measured by mistake.
/// </para>
/// </summary>
[MemoryDiagnoser]
public class LevelSimulationBenchmarks
{
    const float Frame = 1f / 60f;
    const int FramesPerGameSecond = 60;
    const float PlayingTime = 24 * 3600f;

    [Params(1, 11)]
    public int Level;

    EngineHost host = null!;
    GameManager game = null!;
    long operations;
    readonly System.Diagnostics.Stopwatch wall = new();

    /// <summary>The host playing the level (for <see cref="SimulationLoop"/>).</summary>
    internal EngineHost Host => host;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        host = new EngineHost();
        GameScenes.Register(host.Scenes);
        host.Prefs.SetInt(PrefsKeys.CurrentLevel, Level);
        host.Prefs.SetInt(PrefsKeys.UnlockLevel, Level);
        host.Scenes.Load(GameScenes.Gameplay);
        host.RunFrames(30, Frame);
        game = GameManager.instance ?? throw new InvalidOperationException("the level scene has no game manager");
        game.levelTime = PlayingTime;
        var ui = UiEventSystem.Current;
        Click(ui, "BriefingOkButton");
        host.RunFrames(2, Frame);
        if (game.RemainingTime is null) throw new InvalidOperationException($"level {Level}: the countdown did not start with the level");
        game.StopRoutine(LevelTimer.RoutineName);
        Press(ui, "AccelerateButton", 0);
        if (Level == 11)
        {
            // Up the field lane and into the ripe field (as scripts/field/level11-harvest.txt), then
            // header on and a steady circle inside the field.
            host.RunFrames(4 * 60, Frame);
            Press(ui, "SteerRightButton", 1);
            host.RunFrames(60, Frame);
            ui.ReleasePointer(UiEventSystem.VirtualPointerBase + 1);
            host.RunFrames((int)(3.5f * 60), Frame);
            Click(ui, "taskButton");
            host.RunFrames(90, Frame);
        }
        Press(ui, "SteerRightButton", 1);
        // Up to speed and into a steady circle before measuring.
        host.RunFrames(600, Frame);
        float speed = game.ActivePlayer is not null ? game.ActivePlayer.Speed : 0f;
        if (speed < 1f) throw new InvalidOperationException($"level {Level}: the vehicle is not driving ({speed:0.00} m/s)");
        RequirePlaying();
    }

    static void Click(UiEventSystem ui, string widget)
    {
        if (!ui.ClickWidget(widget)) throw new InvalidOperationException($"no {widget} to click");
    }

    static void Press(UiEventSystem ui, string widget, int finger)
    {
        if (!ui.PressWidget(widget, UiEventSystem.VirtualPointerBase + finger)) throw new InvalidOperationException($"no {widget} to press");
    }

    void RequirePlaying()
    {
        if (Time.TimeScale == 0f || game.isLevelComplete || game.islevelFailed)
            throw new InvalidOperationException($"level {Level} is no longer being played (time scale {Time.TimeScale}, complete {game.isLevelComplete}); the measurement would not be a played level");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        RequirePlaying();
        if (wall.Elapsed.TotalSeconds > 0)
            Console.WriteLine($"// level {Level}: {operations} game seconds in {wall.Elapsed.TotalSeconds:0.00} s of wall time = {operations / wall.Elapsed.TotalSeconds:0} game seconds per wall second");
        host.Dispose();
    }

    [Benchmark]
    public void OneGameSecond()
    {
        wall.Start();
        for (int i = 0; i < FramesPerGameSecond; i++) host.Frame(Frame);
        wall.Stop();
        operations++;
        if (Time.TimeScale == 0f) RequirePlaying();
    }
}
