/*
 * Checks that coroutines and delayed calls started through the static CoroutineHandler run on a
 * single object that outlives scene loads. The constructor registers two small scenes and loads
 * "Gameplay", so a test can switch to "Menu" while work is pending. Time moves only when a test
 * calls Host.RunFrames, which makes the moment of each callback predictable. The tests also
 * separate waits in game time, which stop at time scale 0, from waits in real time.
 */
using System.Collections;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Tests.Core;

[Collection("Engine")]
public class CoroutineHandlerTests : EngineTest
{
    /// <summary>
    /// Seconds per simulated frame, so 10 frames make 1 s. A wait ends on a frame boundary, up to
    /// one frame late, hence the "+ Frame" in the upper bounds below.
    /// </summary>
    const float Frame = 0.1f;

    public CoroutineHandlerTests()
    {
        SceneManager.Register("Gameplay", _ => new SceneObject("Ground"));
        SceneManager.Register("Menu", _ => new SceneObject("Logo"));
        SceneManager.LoadScene("Gameplay");
    }

    /// <summary>
    /// Counts by searching the scene objects, because reading Instance would itself create a
    /// handler.
    /// </summary>
    static int Handlers() => SceneObject.FindObjectsOfType<CoroutineHandler>(includeInactive: true).Length;

    [Fact]
    public void The_first_read_creates_exactly_one_handler_object()
    {
        Assert.Equal(0, Handlers());
        var a = CoroutineHandler.Instance;
        var b = CoroutineHandler.Instance;
        Assert.Same(a, b);
        Assert.Equal("CoroutineHandler", a.SceneObject.Name);
        Assert.True(a.SceneObject.IsPersistent);
        Assert.Equal(1, Handlers());
    }

    [Fact]
    public void A_delayed_call_runs_after_its_delay_even_across_a_scene_load()
    {
        double? ranAt = null;
        CoroutineHandler.DoDelay(2f, () => ranAt = Host.GameTime);
        Host.RunFrames(10, Frame); // 1 s
        SceneManager.LoadScene("Menu");
        Host.RunFrames(1, Frame);
        Assert.Equal("Menu", SceneManager.ActiveSceneName);
        Assert.Null(ranAt);
        // Frames so far are 10 + 1 = 11, or 1.1 s, so the call is still due. These 12 bring the
        // total to 2.3 s, past the 2 s delay.
        Host.RunFrames(12, Frame);
        Assert.NotNull(ranAt);
        Assert.InRange(ranAt!.Value, 2.0 - 1e-6, 2.0 + Frame + 1e-6);
        Assert.Equal(1, Handlers());
    }

    [Fact]
    public void A_routine_goes_on_through_several_scene_loads()
    {
        var seen = new List<string>();
        IEnumerator Watch()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return Wait.Seconds(0.5f);
                seen.Add(SceneManager.ActiveSceneName);
            }
        }
        CoroutineHandler.InvokeCoroutine(Watch());
        // The routine needs 3 × 0.5 = 1.5 s. The loads come after 0.6 s and 1.1 s, so each falls
        // between two wake-ups and each entry names a different load's scene; 17 frames in all
        // reach 1.7 s.
        Host.RunFrames(6, Frame);
        SceneManager.LoadScene("Menu");
        Host.RunFrames(5, Frame);
        SceneManager.LoadScene("Gameplay");
        Host.RunFrames(6, Frame);
        Assert.Equal(new[] { "Gameplay", "Menu", "Gameplay" }, seen);
    }

    [Fact]
    public void A_delay_waits_in_game_time_and_stalls_while_paused()
    {
        int runs = 0;
        Time.TimeScale = 0;
        CoroutineHandler.DoDelay(2f, () => runs++);
        Host.RunFrames(100, Frame);
        Assert.Equal(0, runs);
        Time.TimeScale = 1;
        // 21 frames are 2.1 s, just over the delay. Had the 100 paused frames counted, the call
        // would have run already.
        Host.RunFrames(21, Frame);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void A_zero_delay_runs_on_the_next_frame()
    {
        int runs = 0;
        CoroutineHandler.DoDelay(0f, () => runs++);
        Assert.Equal(0, runs);
        Host.RunFrames(1, Frame);
        Assert.Equal(1, runs);
    }

    [Fact]
    public void LoadAds_waits_in_real_time_even_at_time_scale_0()
    {
        var calls = new List<(string what, double at)>();
        Time.TimeScale = 0;
        // The first action comes after a fixed wait of 1 s, the second after the 2 s passed here.
        // Together that is 3 s, which the 40 frames (4 s) cover.
        CoroutineHandler.LoadAdsAsync(2f, () => calls.Add(("ads", Host.RealTime)), () => calls.Add(("after", Host.RealTime)));
        Host.RunFrames(40, Frame);
        Assert.Equal(2, calls.Count);
        Assert.Equal("ads", calls[0].what);
        Assert.InRange(calls[0].at, 1.0 - 1e-6, 1.0 + Frame + 1e-6);
        Assert.Equal("after", calls[1].what);
        Assert.InRange(calls[1].at - calls[0].at, 2.0 - 1e-6, 2.0 + Frame + 1e-6);
    }

    [Fact]
    public void EndCoroutine_stops_a_routine_by_its_handle()
    {
        int ticks = 0;
        IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        var handle = CoroutineHandler.InvokeCoroutine(Tick());
        Host.RunFrames(3, Frame);
        CoroutineHandler.EndCoroutine(handle);
        // Taken after the stop instead of using a fixed number, so the test doesn't depend on
        // whether the first step runs at once or on the next frame.
        int stoppedAt = ticks;
        Host.RunFrames(3, Frame);
        Assert.Equal(stoppedAt, ticks);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void A_handler_placed_in_a_scene_is_used_and_a_second_one_removes_itself()
    {
        SceneManager.Register("WithHandler", _ => new SceneObject("Runner").AddComponent<CoroutineHandler>());
        SceneManager.LoadScene("WithHandler");
        var placed = CoroutineHandler.Instance;
        Assert.Equal("Runner", placed.SceneObject.Name);
        // The placed handler survived this load, so the scene's builder now adds a second copy.
        // That copy is gone only after a frame has run.
        SceneManager.LoadScene("WithHandler");
        Host.RunFrames(1, Frame);
        Assert.Equal(1, Handlers());
        Assert.Same(placed, CoroutineHandler.Instance);
    }
}
