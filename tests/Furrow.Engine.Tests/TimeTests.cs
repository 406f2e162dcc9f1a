/*
 * Checks how frame time becomes fixed steps and scaled or real clocks, which settings are refused,
 * and how failed preference commits are retried. Tests feed exact frame lengths to the host and
 * read the results from StepCounter, the host or the static Time class. Tests that need their own
 * host dispose the inherited one first.
 */
namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class TimeTests : EngineTest
{
    sealed class StepCounter : Behaviour
    {
        public int Fixed, Frames;
        public float FixedDelta, FrameDelta;
        /// <summary>
        /// Time.DeltaTime depends on the caller: the fixed step here, the scaled frame length in
        /// Update. Each is stored apart so both can be checked.
        /// </summary>
        protected override void FixedUpdate() { Fixed++; FixedDelta = Time.DeltaTime; }
        protected override void Update() { Frames++; FrameDelta = Time.DeltaTime; }
    }

    /// <summary>
    /// Steps are the whole multiples of 0.02 s in the scaled time: 4 * 0.05 = 0.2 s gives 10. The 1
    /// s frame counts as 0.333 s, which holds 16 steps with a remainder too short for another.
    /// </summary>
    [Theory]
    // frame seconds, frames, time scale, expected fixed steps
    [InlineData(0.02f, 10, 1f, 10)]
    [InlineData(0.01f, 10, 1f, 5)]
    [InlineData(0.05f, 4, 1f, 10)]
    [InlineData(0.02f, 10, 0.5f, 5)]
    [InlineData(0.02f, 10, 2f, 20)]
    [InlineData(0.02f, 10, 0f, 0)]
    [InlineData(1f, 1, 1f, 16)] // a long frame is clamped to a third of a second
    public void Fixed_steps_follow_the_scaled_clock(float dt, int frames, float scale, int expectedSteps)
    {
        var c = new SceneObject("c").AddComponent<StepCounter>();
        Host.TimeScale = scale;
        Host.RunFrames(frames, dt);
        Assert.Equal(expectedSteps, c.Fixed);
        Assert.Equal(frames, c.Frames);
        Assert.Equal(frames, Host.FrameCount);
        // Real time takes the full frame length; only game time is clamped, and then scaled.
        Assert.Equal(frames * (double)dt, Host.RealTime, 4);
        Assert.Equal(frames * Math.Min(dt, 1 / 3.0) * scale, Host.GameTime, 4);
        // With no fixed step run, FixedDelta still has its initial zero, so there is nothing to
        // compare.
        if (expectedSteps > 0) Assert.Equal(0.02f, c.FixedDelta);
        Assert.Equal(MathF.Min(dt, 1f / 3f) * scale, c.FrameDelta, 5);
    }

    [Fact]
    public void A_fixed_dt_makes_a_run_repeatable()
    {
        float Run()
        {
            Host.Dispose();
            using var host = new EngineHost();
            var c = new SceneObject("c").AddComponent<StepCounter>();
            var rng = new Random(1);
            for (int i = 0; i < 200; i++) host.Frame((float)rng.NextDouble() * 0.05f);
            // Packs both results into one number. 200 frames under 0.05 s stay below 10 s, so the
            // time cannot spill into the thousands that hold the step count.
            return c.Fixed * 1000f + (float)host.GameTime;
        }
        Assert.Equal(Run(), Run());
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void Bad_clock_settings_are_refused(float value)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = value);
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.MaximumDeltaTime = value);
        // Zero is left out because it is a valid time scale: it pauses the game.
        if (value != 0f) Assert.Throws<ArgumentOutOfRangeException>(() => Time.TimeScale = value);
        // A refused value leaves the earlier setting in force.
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Host.Frame(0.02f); // still runs
    }

    [Fact]
    public void Unscaled_time_goes_on_while_paused()
    {
        Host.TimeScale = 0;
        Host.RunFrames(30, 0.1f);
        Assert.Equal(0f, Time.GameTime);
        Assert.Equal(3f, Time.RealtimeSinceStartup, 3);
        Assert.Equal(0.1f, Time.UnscaledDeltaTime);
        Assert.Equal(0f, Time.DeltaTime);
    }

    /// <summary>
    /// Preference store that fails on demand. Commit counts the attempt before throwing and leaves
    /// Data untouched on failure.
    /// </summary>
    sealed class FlakyStore : IPrefsStore
    {
        public bool Fail = true;
        public int Attempts;
        public readonly Dictionary<string, PrefValue> Data = new();
        public string Location => "flaky";
        public IEnumerable<KeyValuePair<string, PrefValue>> LoadAll() => Data.ToArray();
        public void Commit(IReadOnlyDictionary<string, PrefValue?> changes, bool clearFirst)
        {
            Attempts++;
            if (Fail) throw new IOException("disk full");
            // A null value marks a deleted key.
            foreach (var (k, v) in changes) if (v is { } x) Data[k] = x; else Data.Remove(k);
        }
        public void Dispose() { }
    }

    [Fact]
    public void A_failing_commit_keeps_the_changes_and_retries_each_frame_saying_so_once()
    {
        var store = new FlakyStore();
        Host.Dispose();
        using var host = new EngineHost(store);
        Prefs.SetInt("cash", 10);
        host.RunFrames(5);
        Assert.Equal(5, store.Attempts);
        // The value is readable while its commit is still failing.
        Assert.Equal(10, Prefs.GetInt("cash"));
        Assert.Single(Log.Recent(LogLevel.Error), e => e.Message.Contains("disk full"));
        store.Fail = false;
        // The sixth attempt succeeds and clears the pending changes, so the three frames that
        // follow leave the count at 6.
        host.Frame(0.016f);
        Assert.Equal(10, store.Data["cash"].Int);
        Assert.False(host.Prefs.HasPendingChanges);
        host.RunFrames(3);
        Assert.Equal(6, store.Attempts); // nothing to write, nothing written
    }
}
