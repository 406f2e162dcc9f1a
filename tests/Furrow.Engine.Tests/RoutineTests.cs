/*
 * Checks when routines and delayed calls run and what ends them. A test usually puts a Runner on a
 * scene object, starts routines or Invoke calls on it, steps Host by frames of a chosen length and
 * reads the Runner's log and counters. On an active object StartRoutine runs the body up to its
 * first wait at once; after that the frames move it on, at a point that depends on what it
 * yielded. Within a frame, fixed steps come before Update, and end-of-frame waits resume after
 * LateUpdate.
 */
using System.Collections;

namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class RoutineTests : EngineTest
{
    /// <summary>
    /// Ping and Tick are called by name through Invoke and InvokeRepeating, so renaming them means
    /// changing the strings in the tests as well. The two callbacks let a test act from within
    /// Update or FixedUpdate.
    /// </summary>
    sealed class Runner : Behaviour
    {
        public readonly List<string> Log = new();
        public int Calls, Repeats;
        public Action<Runner>? OnUpdate, OnFixed;
        protected override void Update() => OnUpdate?.Invoke(this);
        protected override void FixedUpdate() => OnFixed?.Invoke(this);
        void Ping() => Calls++;
        void Tick() => Repeats++;
    }

    static Runner Make(string name = "r") => new SceneObject(name).AddComponent<Runner>();

    /// <summary>A routine that notes the frame each step resumed in.</summary>
    IEnumerator<object?> Stepper(Runner r, object? wait, int steps = 1)
    {
        r.Log.Add("begin@" + Host.FrameCount);
        for (int i = 0; i < steps; i++)
        {
            yield return wait;
            r.Log.Add("resume@" + Host.FrameCount);
        }
    }

    /// <summary>
    /// At 0.1 s a frame, 0.5 s of game time takes 5 frames, 10 at half speed, and does not pass at
    /// scale 0. Real time ignores the scale and takes 5 frames in each case. A wait of zero needs
    /// no time to pass, so it resumes in frame 1 even when time stands still.
    /// </summary>
    [Theory]
    // wait kind, seconds, time scale, frames of 0.1 s run, frame it resumes in (0 = not yet)
    [InlineData("game", 0.5f, 1f, 10, 5)]
    [InlineData("game", 0.5f, 0.5f, 15, 10)]
    [InlineData("game", 0.5f, 0f, 30, 0)]
    [InlineData("game", 0f, 0f, 3, 1)]
    [InlineData("real", 0.5f, 1f, 10, 5)]
    [InlineData("real", 0.5f, 0.5f, 10, 5)]
    [InlineData("real", 0.5f, 0f, 10, 5)]
    public void Waits_follow_game_or_real_time(string kind, float seconds, float scale, int frames, int resumesAt)
    {
        var r = Make();
        Host.TimeScale = scale;
        object wait = kind == "game" ? Wait.Seconds(seconds) : Wait.RealSeconds(seconds);
        var handle = r.StartRoutine(Stepper(r, wait));
        Host.RunFrames(frames, 0.1f);
        if (resumesAt == 0)
        {
            Assert.Equal(new[] { "begin@0" }, r.Log);
            Assert.False(handle.IsDone);
            Host.TimeScale = 1; // time runs again: the wait ends
            // For 0.5 s this gives 5 + 1 = 6 frames, one more than the wait takes.
            Host.RunFrames((int)(seconds / 0.1f) + 1, 0.1f);
            Assert.True(handle.IsDone);
        }
        else
        {
            Assert.Equal(new[] { "begin@0", "resume@" + resumesAt }, r.Log);
            Assert.True(handle.IsDone);
        }
    }

    [Fact]
    public void Yield_null_and_zero_delay_from_update_resume_next_frame()
    {
        var r = Make();
        r.OnUpdate = self =>
        {
            // Acts in frame 2 only, so the two routines and the delayed call start once, from
            // within Update. None of them may go on in that same frame, though they have no delay
            // left to wait for.
            if (Host.FrameCount == 2)
            {
                self.StartRoutine(Stepper(self, null));
                self.StartRoutine(Stepper(self, Wait.Seconds(0)));
                self.Invoke("Ping", 0);
            }
        };
        Host.RunFrames(2);
        Assert.Equal(new[] { "begin@2", "begin@2" }, r.Log);
        Assert.Equal(0, r.Calls);
        Host.Frame(1f / 60f);
        Assert.Equal(new[] { "begin@2", "begin@2", "resume@3", "resume@3" }, r.Log);
        Assert.Equal(1, r.Calls);
    }

    /// <summary>
    /// The waiter runs after each fixed step rather than once per frame, and both steps come before
    /// Update.
    /// </summary>
    [Fact]
    public void Fixed_step_wait_resumes_after_the_fixed_updates_of_a_step()
    {
        var r = Make();
        r.OnFixed = self => self.Log.Add("fixed");
        r.OnUpdate = self => self.Log.Add("update");
        r.StartRoutine(FixedWaiter(r));
        Host.Frame(0.04f); // two fixed steps
        Assert.Equal(new[] { "fixed", "after-fixed", "fixed", "after-fixed", "update" }, r.Log);

        Host.TimeScale = 0; // no fixed step, no resume
        r.Log.Clear();
        Host.RunFrames(3, 0.04f);
        Assert.Equal(new[] { "update", "update", "update" }, r.Log);
    }

    static IEnumerator<object?> FixedWaiter(Runner r)
    {
        while (true)
        {
            yield return Wait.FixedStep;
            r.Log.Add("after-fixed");
        }
    }

    sealed class LateProbe : Behaviour
    {
        public readonly List<string> Log = new();
        protected override void LateUpdate() => Log.Add("late");
        protected override void Update()
        {
            Log.Add("update");
            if (Time.FrameCount == 1) StartRoutine(EndOfFrame());
        }
        IEnumerator<object?> EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Log.Add("end-of-frame@" + Time.FrameCount);
            yield return Wait.EndOfFrame;
            Log.Add("end-of-frame@" + Time.FrameCount);
        }
    }

    [Fact]
    public void End_of_frame_wait_resumes_after_late_update_of_the_same_frame()
    {
        var p = new SceneObject("p").AddComponent<LateProbe>();
        Host.RunFrames(2);
        Assert.Equal(new[] { "update", "late", "end-of-frame@1", "update", "late", "end-of-frame@2" }, p.Log);
    }

    /// <summary>
    /// StartRoutine tests the condition straight away, so a routine whose condition holds already
    /// is done when the call returns. The others are tested again as frames run, and each ends in
    /// the first frame after its own condition is met.
    /// </summary>
    [Fact]
    public void Until_and_while_wait_for_the_condition()
    {
        var r = Make();
        bool open = false;
        int level = 3;
        var until = r.StartRoutine(Stepper(r, Wait.Until(() => open)));
        var whileWait = r.StartRoutine(Stepper(r, Wait.While(() => level > 0)));
        var already = r.StartRoutine(Stepper(r, Wait.Until(() => true)));
        Assert.True(already.IsDone); // a condition that holds already does not wait
        Host.RunFrames(3);
        Assert.False(until.IsDone);
        Assert.False(whileWait.IsDone);
        open = true;
        Host.Frame(0.01f);
        Assert.True(until.IsDone);
        Assert.False(whileWait.IsDone);
        level = 0;
        Host.Frame(0.01f);
        Assert.True(whileWait.IsDone);
    }

    /// <summary>
    /// Frame 1 ends Inner("a"), and the parent goes on in that same frame and starts "b". Frame 2
    /// ends "b", but the parent, waiting on a handle, goes on only in frame 3.
    /// </summary>
    [Fact]
    public void Nested_routines_run_inside_their_parent()
    {
        var r = Make();
        IEnumerator<object?> Inner(string tag)
        {
            r.Log.Add(tag + "-in");
            yield return null;
            r.Log.Add(tag + "-out");
        }
        IEnumerator<object?> Outer()
        {
            yield return Inner("a");                // a nested enumerator
            var started = r.StartRoutine(Inner("b")); // a routine handle
            yield return started;
            r.Log.Add("outer-done");
        }
        var h = r.StartRoutine(Outer());
        Assert.Equal(new[] { "a-in" }, r.Log);
        Host.Frame(0.01f);
        Assert.Equal(new[] { "a-in", "a-out", "b-in" }, r.Log);
        Host.Frame(0.01f);
        Assert.Equal(new[] { "a-in", "a-out", "b-in", "b-out" }, r.Log);
        Assert.False(h.IsDone);
        Host.Frame(0.01f);
        Assert.Equal("outer-done", r.Log[^1]);
        Assert.True(h.IsDone);
    }

    [Fact]
    public void A_non_generic_enumerator_runs_too()
    {
        var r = Make();
        IEnumerator Legacy()
        {
            yield return null;
            r.Log.Add("legacy");
        }
        r.StartRoutine(Legacy());
        Host.RunFrames(2);
        Assert.Equal(new[] { "legacy" }, r.Log);
    }

    /// <summary>
    /// Counts once when started and once for each frame after that. The count sits in an array
    /// because an iterator cannot take a ref parameter and the test has to read it from outside.
    /// </summary>
    static IEnumerator<object?> Counter(int[] box)
    {
        while (true)
        {
            box[0]++;
            yield return null;
        }
    }

    /// <summary>
    /// One count at the start and two frames make 3. A stopped counter stays there, while one left
    /// running reaches 6 after three more frames. IsDone is true for a stopped routine too.
    /// </summary>
    [Theory]
    [InlineData("handle")]
    [InlineData("name")]
    [InlineData("all")]
    [InlineData("from inside")]
    public void Routines_stop_by_handle_name_or_all(string how)
    {
        var r = Make();
        int[] a = { 0 }, b = { 0 };
        var ha = r.StartRoutine(Counter(a), "spin");
        var hb = r.StartRoutine(Counter(b), "other");
        Host.RunFrames(2);
        switch (how)
        {
            case "handle": r.StopRoutine(ha); break;
            case "name": r.StopRoutine("spin"); break;
            case "all": r.StopAllRoutines(); break;
            // Update of frame 3 stops the routine before it resumes in that frame, or the count
            // would be 4. Later frames stop it again, which changes nothing.
            case "from inside": r.OnUpdate = self => self.StopRoutine(ha); break;
        }
        Host.RunFrames(3);
        Assert.True(ha.IsDone);
        Assert.Equal(3, a[0]);
        Assert.Equal(how == "all", hb.IsDone);
        Assert.Equal(how == "all" ? 3 : 6, b[0]);
    }

    [Theory]
    [InlineData("deactivate self")]
    [InlineData("deactivate parent")]
    [InlineData("destroy")]
    [InlineData("destroy component")]
    [InlineData("disable only")]
    [InlineData("disable, then deactivate")]
    public void Routines_and_delayed_calls_stop_when_the_object_goes(string what)
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("child", parent.Transform);
        var r = obj.AddComponent<Runner>();
        int[] box = { 0 };
        var h = r.StartRoutine(Counter(box));
        r.Invoke("Ping", 0.5f);
        r.InvokeRepeating("Tick", 0.2f, 0.1f);
        // This is 0.1 s in all, so neither Ping (due at 0.5) nor Tick (first due at 0.2) has run
        // when the object goes.
        Host.RunFrames(2, 0.05f);
        switch (what)
        {
            case "deactivate self": obj.SetActive(false); break;
            case "deactivate parent": parent.SetActive(false); break;
            case "destroy": EngineObject.DestroyImmediate(obj); break;
            case "destroy component": EngineObject.DestroyImmediate(r); break;
            case "disable only": r.Enabled = false; break;
            // Disabling alone stops nothing, so the deactivation has to reach a behaviour that is
            // already disabled.
            case "disable, then deactivate": r.Enabled = false; obj.SetActive(false); break;
        }
        int before = box[0];
        Host.RunFrames(20, 0.05f);
        if (what == "disable only")
        {
            // A disabled behaviour's routines and delayed calls go on, as long as its object is active.
            Assert.True(box[0] > before);
            Assert.Equal(1, r.Calls);
            // By 1.1 s Tick has been due ten times, from 0.2 to 1.1; the bound of 9 lets one slip
            // through rounding.
            Assert.True(r.Repeats >= 9);
            return;
        }
        Assert.True(h.IsDone);
        Assert.Equal(before, box[0]);
        Assert.Equal(0, r.Calls);
        Assert.Equal(0, r.Repeats);
        Assert.False(r.IsInvoking());

        if (what.Contains("deactivate"))
        {
            // Coming back does not revive them.
            obj.SetActive(true);
            parent.SetActive(true);
            Host.RunFrames(20, 0.05f);
            Assert.Equal(0, r.Calls);
            Assert.Equal(before, box[0]);
        }
    }

    /// <summary>
    /// On an active object the body would have run to its first yield and made the count 1. Here it
    /// does not begin, and the caller gets a handle that is already done.
    /// </summary>
    [Fact]
    public void Starting_a_routine_on_an_inactive_object_does_nothing()
    {
        var r = Make();
        r.SceneObject.SetActive(false);
        int[] box = { 0 };
        var h = r.StartRoutine(Counter(box));
        Host.RunFrames(3);
        Assert.True(h.IsDone);
        Assert.Equal(0, box[0]);
    }

    [Fact]
    public void Invoke_invoke_repeating_cancel_and_is_invoking()
    {
        var r = Make();
        r.Invoke("Ping", 0.25f);
        // First after 0.1 s, then every 0.2 s, so it is due at 0.1, 0.3, 0.5 and 0.7.
        r.InvokeRepeating("Tick", 0.1f, 0.2f);
        Assert.True(r.IsInvoking());
        Assert.True(r.IsInvoking("Ping"));
        Assert.True(r.IsInvoking("Tick"));
        Assert.False(r.IsInvoking("Nothing"));

        Host.RunFrames(2, 0.1f); // t = 0.2: Tick at 0.1
        Assert.Equal(0, r.Calls);
        Assert.Equal(1, r.Repeats);
        Host.RunFrames(1, 0.1f); // t = 0.3: Ping at 0.25, Tick at 0.3
        Assert.Equal(1, r.Calls);
        Assert.Equal(2, r.Repeats);
        Assert.False(r.IsInvoking("Ping"));
        Assert.True(r.IsInvoking("Tick"));

        Host.RunFrames(4, 0.1f); // t = 0.7: Tick at 0.5, 0.7
        Assert.Equal(4, r.Repeats);
        r.CancelInvoke("Tick");
        Assert.False(r.IsInvoking());
        Host.RunFrames(5, 0.1f);
        Assert.Equal(4, r.Repeats);

        // Game time: a paused game holds delayed calls back.
        r.Invoke("Ping", 0.1f);
        Host.TimeScale = 0;
        Host.RunFrames(10, 0.1f);
        Assert.Equal(1, r.Calls);
        Host.TimeScale = 1;
        Host.RunFrames(2, 0.1f);
        Assert.Equal(2, r.Calls);

        // CancelInvoke without a name drops both pending calls; the 3 s that follow would have
        // covered the later one.
        r.Invoke("Ping", 1f);
        r.Invoke("Ping", 2f);
        r.CancelInvoke();
        Host.RunFrames(30, 0.1f);
        Assert.Equal(2, r.Calls);
    }

    /// <summary>
    /// An unknown name is logged and leaves nothing pending, so the caller goes on. A repeat
    /// interval of 0 is refused with an exception instead.
    /// </summary>
    [Fact]
    public void Invoking_a_missing_method_logs_an_error()
    {
        var r = Make();
        r.Invoke("NoSuchMethod", 0);
        Assert.False(r.IsInvoking());
        Assert.True(Furrow.Engine.Log.Contains("NoSuchMethod", LogLevel.Error));
        Assert.Throws<ArgumentOutOfRangeException>(() => r.InvokeRepeating("Tick", 0, 0));
    }

    /// <summary>
    /// The routine throws when it resumes in frame 1. RunFrames returns all the same, so the
    /// exception does not reach its caller, and the handle counts as done.
    /// </summary>
    [Fact]
    public void An_exception_in_a_routine_ends_it_and_is_logged()
    {
        var r = Make();
        IEnumerator<object?> Bad()
        {
            yield return null;
            throw new InvalidOperationException("boom in routine");
        }
        var h = r.StartRoutine(Bad());
        Host.RunFrames(2);
        Assert.True(h.IsDone);
        Assert.True(Furrow.Engine.Log.Contains("boom in routine", LogLevel.Error));
    }
}
