/*
 * Checks when and in what order behaviours receive their lifecycle callbacks, including when a
 * callback itself changes the scene. Probe appends "name.Callback" to the shared static list calls
 * and then runs an optional hook, through which a test activates, disables or destroys objects
 * mid-callback. A test builds objects, advances Host with Frame, RunFrames or Prepare, and
 * compares the list with the expected sequence. The list is static, so the constructor empties it
 * before each test, and tests must not run in parallel with one another. Counted and Napper count
 * their own calls instead, for tests where numbers matter more than names.
 */
namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class LifecycleTests : EngineTest
{
    static readonly List<string> calls = new();

    /// <summary>
    /// Logs a callback before running its hook, so whatever the hook triggers appears after the
    /// callback that caused it.
    /// </summary>
    class Probe : Behaviour
    {
        string Id => SceneObject.Name;
        public Action<Probe>? OnAwake, OnUpdateOnce, OnDisabled, OnStarted;
        bool updated;
        protected override void Awake() { calls.Add(Id + ".Awake"); OnAwake?.Invoke(this); }
        protected override void OnEnable() => calls.Add(Id + ".OnEnable");
        protected override void Start() { calls.Add(Id + ".Start"); OnStarted?.Invoke(this); }
        protected override void FixedUpdate() => calls.Add(Id + ".FixedUpdate");
        protected override void Update()
        {
            calls.Add(Id + ".Update");
            // The flag is set in the first Update whether or not a hook is present, so
            // OnUpdateOnce has to be assigned before the probe's first frame.
            if (!updated) { updated = true; OnUpdateOnce?.Invoke(this); }
        }
        protected override void LateUpdate() => calls.Add(Id + ".LateUpdate");
        protected override void OnDisable() { calls.Add(Id + ".OnDisable"); OnDisabled?.Invoke(this); }
        protected override void OnDestroy() => calls.Add(Id + ".OnDestroy");
    }

    /// <summary>
    /// xUnit creates a new instance for each test, so this runs before every one.
    /// </summary>
    public LifecycleTests() => calls.Clear();

    static Probe Make(string id, Transform? parent = null)
    {
        var o = new SceneObject(id, parent);
        return o.AddComponent<Probe>();
    }

    [Fact]
    public void A_frame_runs_in_the_documented_order()
    {
        Make("a");
        // 0.02 s is long enough for one fixed step. The tests that pass 0.01 s or less for a
        // single first frame therefore expect no FixedUpdate.
        Host.Frame(0.02f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, calls);
    }

    [Fact]
    public void Scene_build_runs_every_awake_before_any_start()
    {
        Host.Scenes.Register("s", _ => { Make("a"); Make("b"); });
        Host.Scenes.Load("s");
        Host.Frame(0.01f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, calls);
    }

    [Fact]
    public void Prepare_runs_the_starts_ahead_of_the_first_frame_which_then_runs_as_it_would_have()
    {
        Host.Scenes.Register("s", _ => { Make("a"); Make("b"); });
        Host.Scenes.Load("s");
        Host.Prepare();
        // Prepare stops after the starts: no Update has run, and the frame count and game time are
        // still zero.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start" }, calls);
        Assert.Equal(0, Host.FrameCount);
        Assert.Equal(0, Host.GameTime);
        Host.Frame(0.01f);
        // The same frame as without Prepare, less the starts already run.
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "b.Awake", "b.OnEnable", "a.Start", "b.Start", "a.Update", "b.Update", "a.LateUpdate", "b.LateUpdate" }, calls);
        Assert.Equal(1, Host.FrameCount);
    }

    [Fact]
    public void A_scene_change_asked_for_by_a_start_in_Prepare_waits_for_the_end_of_the_first_frame()
    {
        Host.Scenes.Register("next", _ => Make("n"));
        // The hook is assigned while the scene is being built, which is early enough because Start
        // comes after the build.
        Host.Scenes.Register("s", _ => Make("a").OnStarted = _ => Host.Scenes.Load("next"));
        Host.Scenes.Load("s");
        Host.Prepare();
        Assert.Equal("s", Host.Scenes.ActiveScene!.Name);
        Host.Frame(0.01f);
        Assert.Equal("next", Host.Scenes.ActiveScene!.Name);
        // The old scene finishes its frame and is torn down before the new one is built. There is
        // no n.Start, because it has to wait for a later frame.
        Assert.Equal(new[] { "a.Update", "a.LateUpdate", "a.OnDisable", "a.OnDestroy", "n.Awake", "n.OnEnable" },
            calls.SkipWhile(c => c != "a.Update"));
    }

    [Fact]
    public void Prepare_is_refused_inside_a_frame()
    {
        Exception? refused = null;
        // The exception is recorded inside the callback and checked after the frame, so the
        // assertion does not depend on how the host treats an exception thrown by Update.
        Make("a").OnUpdateOnce = _ => refused = Record.Exception(() => Host.Prepare());
        Host.Frame(0.01f);
        Assert.IsType<InvalidOperationException>(refused);
    }

    public static IEnumerable<object[]> Cases() => new[]
    {
        new object[] { "activation inside Awake", "b.Awake b.OnEnable a.OnEnable" },
        new object[] { "destroy inside Update", "b.Update b.OnDisable b.OnDestroy" },
        new object[] { "enable inside OnDisable", "b.OnDisable b.OnEnable" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Changes_made_from_inside_callbacks(string situation, string expectedTail)
    {
        switch (situation)
        {
            case "activation inside Awake":
            {
                var bObj = new SceneObject("b");
                // Deactivating the object before adding the component holds Awake back, which
                // leaves time to set hooks. The later SetActive(true) then runs it.
                bObj.SetActive(false);
                var b = bObj.AddComponent<Probe>();
                var o = new SceneObject("a");
                o.SetActive(false);
                var p = o.AddComponent<Probe>();
                // b wakes completely inside a's Awake, so its two callbacks land between a.Awake
                // and a.OnEnable.
                p.OnAwake = _ => b.SceneObject.SetActive(true);
                o.SetActive(true);
                Assert.Equal("a.Awake " + expectedTail, string.Join(' ', calls));
                break;
            }
            case "destroy inside Update":
            {
                var b = Make("b");
                b.OnUpdateOnce = self => EngineObject.Destroy(self.SceneObject);
                Host.Frame(0.001f);
                // Drops the log of the frame that destroyed b, so the next frame shows whether
                // anything still calls it.
                calls.Clear();
                Host.Frame(0.001f);
                Assert.Empty(calls);
                Assert.True(EngineObject.IsGone(b.SceneObject));
                break;
            }
            case "enable inside OnDisable":
            {
                var b = Make("b");
                Host.Frame(0.001f);
                calls.Clear();
                // The hook removes itself first, so a later disable would not run it again.
                // Enabling from within OnDisable takes effect at once, so b ends up enabled
                // although the outer assignment was false.
                b.OnDisabled = self => { self.OnDisabled = null; self.Enabled = true; };
                b.Enabled = false;
                Assert.Equal(expectedTail, string.Join(' ', calls));
                Assert.True(b.IsActiveAndEnabled);
                break;
            }
        }
    }

    /// <summary>
    /// The second value is the complete log left at the end of the scenario, where "|" marks the
    /// border between two frames.
    /// </summary>
    public static TheoryData<string, string> MoreCases() => new()
    {
        { "deactivate inside Awake", "a.Awake" },
        { "destroy now inside Start", "a.Awake a.OnEnable a.Start a.OnDisable a.OnDestroy" },
        { "destroy parent with a child", "p.OnDisable c.OnDisable p.OnDestroy c.OnDestroy" },
        { "add a component inside Update", "a.FixedUpdate a.Update b.Awake b.OnEnable a.LateUpdate | b.Start a.FixedUpdate b.FixedUpdate a.Update b.Update a.LateUpdate b.LateUpdate" },
        { "disable a later behaviour inside Update", "a.Update b.OnDisable a.LateUpdate" },
        { "disabled behaviour still awakes", "a.Awake" },
    };

    [Theory]
    [MemberData(nameof(MoreCases))]
    public void More_changes_from_inside_callbacks(string situation, string expected)
    {
        switch (situation)
        {
            case "deactivate inside Awake":
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                var a = o.AddComponent<Probe>();
                // Deactivating its own object in Awake cancels what would follow: neither OnEnable
                // nor, in the next frame, Start or Update appears.
                a.OnAwake = self => self.SceneObject.SetActive(false);
                o.SetActive(true);
                Host.Frame(0.02f);
                Assert.False(o.ActiveSelf);
                break;
            }
            case "destroy now inside Start":
            {
                var a = Make("a");
                // Start waits for a frame, so the hook can still be set after Make.
                // DestroyImmediate runs OnDisable and OnDestroy on the spot, and neither of the
                // two frames reaches Update.
                a.OnStarted = self => EngineObject.DestroyImmediate(self.SceneObject);
                Host.RunFrames(2, 0.02f);
                break;
            }
            case "destroy parent with a child":
            {
                var p = Make("p");
                Make("c", p.Transform);
                Host.Frame(0.02f);
                calls.Clear();
                // Both objects are disabled before either is destroyed, with the parent first in
                // both rounds.
                EngineObject.DestroyImmediate(p.SceneObject);
                break;
            }
            case "add a component inside Update":
            {
                var a = Make("a");
                // Added after the Probe on the same object, so its Update follows a.Update. That
                // fixes where the hook's effects show up in the log.
                var hook = a.SceneObject.AddComponent<Hook>();
                Host.Frame(0.02f);
                calls.Clear();
                // b wakes in the middle of the frame but gets no Start, Update or LateUpdate until
                // the next one.
                hook.Once = () => new SceneObject("b").AddComponent<Probe>();
                Host.Frame(0.02f);
                calls.Add("|");
                Host.Frame(0.02f);
                break;
            }
            case "disable a later behaviour inside Update":
            {
                var a = Make("a");
                var hook = a.SceneObject.AddComponent<Hook>();
                var b = Make("b");
                Host.Frame(0.02f);
                calls.Clear();
                hook.Once = () => b.Enabled = false;
                // Too short for another fixed step, which keeps FixedUpdate out of the log. b
                // loses both its Update and its LateUpdate in this frame.
                Host.Frame(0.0001f);
                break;
            }
            case "disabled behaviour still awakes":
            {
                var o = new SceneObject("a");
                o.SetActive(false);
                var a = o.AddComponent<Probe>();
                // Awake depends on the object being active, while OnEnable and Start also need the
                // behaviour enabled, so a.Awake stands alone.
                a.Enabled = false;
                o.SetActive(true);
                Host.Frame(0.02f);
                break;
            }
        }
        Assert.Equal(expected, string.Join(' ', calls));
    }

    /// <summary>Runs an action once, in its first Update.</summary>
    sealed class Hook : Behaviour
    {
        public Action? Once;
        protected override void Update()
        {
            // Clearing the field before the call lets the action set a new one without having it
            // wiped afterwards.
            var once = Once;
            Once = null;
            once?.Invoke();
        }
    }

    [Fact]
    public void Destroy_inside_update_finishes_at_end_of_frame()
    {
        var b = Make("b");
        b.OnUpdateOnce = self => EngineObject.Destroy(self.SceneObject);
        Host.Frame(0.001f);
        // Destroy is deferred: b still gets its LateUpdate, and OnDisable and OnDestroy follow at
        // the end of the same frame.
        Assert.EndsWith("b.Update b.LateUpdate b.OnDisable b.OnDestroy", string.Join(' ', calls));
        Assert.True(EngineObject.IsGone(b));
        // A destroyed behaviour also converts to false when used as a bool.
        Assert.False(b);
        EngineObject.Destroy(b.SceneObject); // already gone: nothing happens
        Host.Frame(0.001f);
    }

    sealed class Counted : Behaviour
    {
        /// <summary>
        /// Shared by all instances to capture the order between them. The constructor does not
        /// clear it, so the test does so just before the frames it measures.
        /// </summary>
        public static readonly List<int> Order = new();
        public int Id, Updates;
        protected override void Update() { Updates++; Order.Add(Id); }
    }

    [Fact]
    public void Destroying_and_adding_many_keeps_every_survivor_updating_once_in_order()
    {
        var all = Enumerable.Range(0, 300).Select(i => { var c = new SceneObject("n" + i).AddComponent<Counted>(); c.Id = i; return c; }).ToList();
        Host.Frame(0.01f);
        // Removes the 200 objects whose Id is not a multiple of 3 and leaves 100.
        foreach (var c in all.Where(c => c.Id % 3 != 0)) EngineObject.DestroyImmediate(c.SceneObject);
        var late = Enumerable.Range(300, 5).Select(i => { var c = new SceneObject("n" + i).AddComponent<Counted>(); c.Id = i; return c; }).ToList();
        Counted.Order.Clear();
        Host.RunFrames(2, 0.01f);
        var survivors = all.Where(c => c.Id % 3 == 0).Concat(late).ToList();
        // The first 300 were also updated by the frame before the removal, giving 1 + 2 = 3, while
        // the late five saw just the last two frames.
        Assert.All(survivors, c => Assert.Equal(c.Id < 300 ? 3 : 2, c.Updates));
        var once = survivors.Select(c => c.Id).ToList();
        // Two frames must give the same 105 ids in creation order twice, 210 entries in all. A
        // skipped, repeated or reordered behaviour would break this.
        Assert.Equal(once.Concat(once), Counted.Order);
        Assert.Equal(survivors.Count, Host.World.UpdateList.Count);
    }

    [Fact]
    public void Inactive_objects_wait_for_awake_until_activated()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        // The child is itself active, but its inactive parent holds back its Awake.
        var child = Make("c", parent.Transform);
        Host.Frame(0.001f);
        Assert.Empty(calls);
        parent.SetActive(true);
        Host.Frame(0.001f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.Start", "c.Update", "c.LateUpdate" }, calls);
        Assert.True(child.IsActiveAndEnabled);
    }

    sealed class Napper : Behaviour
    {
        public int Updates, Lates, Fixeds, Invoked;
        public bool Nap { get => UpdateIdle; set => UpdateIdle = value; }
        protected override void Update() => Updates++;
        protected override void LateUpdate() => Lates++;
        protected override void FixedUpdate() => Fixeds++;
        void Ring() => Invoked++;
        /// <summary>
        /// Goes through Invoke by method name, so renaming Ring stays consistent through nameof.
        /// The delay of 0.05 s ends well within the five frames of 0.02 s that follow.
        /// </summary>
        public void RingLater() => Invoke(nameof(Ring), 0.05f);
    }

    [Fact]
    public void An_idle_update_stops_only_update_until_it_is_cleared_even_across_disabling()
    {
        var n = new SceneObject("n").AddComponent<Napper>();
        Host.RunFrames(2, 0.02f);
        Assert.Equal((2, 2, 2), (n.Updates, n.Lates, n.Fixeds));

        n.Nap = true;
        n.RingLater();
        Host.RunFrames(5, 0.02f);
        // Five more frames raise LateUpdate and FixedUpdate from 2 to 7, Update stays at 2, and
        // the timed call still fires once.
        Assert.Equal((2, 7, 7, 1), (n.Updates, n.Lates, n.Fixeds, n.Invoked));
        Assert.True(n.IsActiveAndEnabled);

        // Disabled and enabled again it is still idle; cleared, Update runs from the next frame.
        n.Enabled = false;
        n.Enabled = true;
        Host.RunFrames(1, 0.02f);
        Assert.Equal(2, n.Updates);
        n.Nap = false;
        Host.RunFrames(3, 0.02f);
        // Update resumes for the last three frames, 2 + 3 = 5. LateUpdate ran in all of them: 7 +
        // 1 + 3 = 11.
        Assert.Equal((5, 11), (n.Updates, n.Lates));
    }

    [Fact]
    public void Time_scale_zero_runs_no_fixed_step()
    {
        Make("a");
        Host.TimeScale = 0;
        Host.RunFrames(5);
        Assert.DoesNotContain("a.FixedUpdate", calls);
        Host.TimeScale = 1;
        // A frame of 1/50 s holds one fixed step, so three frames give exactly three. Time spent
        // at scale zero must not be made up for here.
        Host.RunFrames(3, 1f / 50f);
        Assert.Equal(3, calls.Count(c => c == "a.FixedUpdate"));
    }

    [Fact]
    public void Templates_never_get_lifecycle_calls()
    {
        // A template is inert: its components get no callbacks, and FindObjectOfType does not
        // return them.
        var t = SceneObject.Template("t");
        t.AddComponent<Probe>();
        Host.RunFrames(2);
        Assert.Empty(calls);
        Assert.True(t.IsTemplate);
        Assert.Null(SceneObject.FindObjectOfType<Probe>());
    }
}
