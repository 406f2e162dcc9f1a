/*
 * Runs scene loading, persistence, background loads and delayed destruction on a host whose frames
 * the tests step by hand. RegisterScenes gives two scenes whose builders create a root and ask for
 * the shared Service, and logs finished loads into a list passed by the caller. Service and Marker
 * exist to be counted, while Switcher requests a load from inside a frame. Scenes must be
 * registered before they are loaded, and Service.Created is static, so the constructor resets it
 * for each test.
 */
namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class SceneTests : EngineTest
{
    sealed class Service : Behaviour
    {
        /// <summary>
        /// Counts Awake calls across instances, so a second Service would show up here even if it
        /// had since been destroyed.
        /// </summary>
        public static int Created;
        public int Value;
        protected override void Awake() => Created++;
    }

    sealed class Marker : Behaviour { }

    sealed class Switcher : Behaviour
    {
        /// <summary>
        /// SeenRightAfter holds the active scene name read straight after the request, which shows
        /// that a load asked for in Update has not yet taken effect.
        /// </summary>
        public string? Next, SeenRightAfter;
        string? done;
        protected override void Update()
        {
            // Remembering the last request keeps later frames from loading the same scene again
            // and adding extra names to the loaded list.
            if (Next is null || Next == done) return;
            done = Next;
            SceneManager.LoadScene(Next);
            SeenRightAfter = SceneManager.ActiveSceneName;
        }
    }

    public SceneTests() => Service.Created = 0;

    /// <summary>
    /// Each builder run raises Value by one, however often it asks for the service, so Value ends
    /// up equal to the number of scene builds.
    /// </summary>
    void RegisterScenes(List<string> loaded)
    {
        Host.Scenes.Register("menu", _ =>
        {
            new SceneObject("menu-root").AddComponent<Marker>();
            Services.GetOrCreate<Service>().Value++;
        });
        Host.Scenes.Register("level", _ =>
        {
            new SceneObject("level-root").AddComponent<Marker>();
            Services.GetOrCreate<Service>().Value++;
            Services.GetOrCreate<Service>(); // a second ask in the same build
        });
        Host.Scenes.SceneLoaded += s => loaded.Add(s.Name);
    }

    [Fact]
    public void Reloading_keeps_persistent_objects_and_never_duplicates_a_service()
    {
        var loaded = new List<string>();
        RegisterScenes(loaded);
        var keeper = new SceneObject("keeper");
        var keeperChild = new SceneObject("keeper-child", keeper.Transform);
        EngineObject.DontDestroyOnLoad(keeperChild); // marks the whole root
        var loose = new SceneObject("loose");

        // Called outside a frame, the load is complete on return: the asserts below see the new
        // scene with no frame in between.
        SceneManager.LoadScene("menu");
        Assert.Equal("menu", SceneManager.ActiveSceneName);
        Assert.True(loose == null);
        Assert.True(keeper != null && keeperChild != null);

        var switcher = keeper.AddComponent<Switcher>();
        // Requests level, menu, level. The first frame of each pass has no new request to act on;
        // the second one makes the switch.
        for (int i = 0; i < 3; i++)
        {
            Host.Frame(0.01f);
            switcher.Next = i % 2 == 0 ? "level" : "menu";
            Host.Frame(0.01f);
            Assert.Equal(i % 2 == 0 ? "menu" : "level", switcher.SeenRightAfter); // replaced at the end of the frame
            Assert.Equal(switcher.Next, SceneManager.ActiveSceneName);
        }

        Assert.Equal("level", SceneManager.ActiveSceneName);
        Assert.Equal(new[] { "menu", "level", "menu", "level" }, loaded);
        Assert.Single(SceneObject.FindObjectsOfType<Service>(includeInactive: true));
        Assert.Equal(1, Service.Created);
        // One direct load plus three from the loop make four builds, all adding to the same
        // instance.
        Assert.Equal(4, Services.GetOrCreate<Service>().Value);
        // Level was built twice, yet one Marker is left, so each load removed the previous scene's
        // root.
        Assert.Single(SceneObject.FindObjectsOfType<Marker>());
        Assert.NotNull(SceneObject.Find("level-root"));
        Assert.Null(SceneObject.Find("menu-root"));
        Assert.True(keeper != null);
        Assert.True(Services.GetOrCreate<Service>().SceneObject.IsPersistent);
    }

    /// <summary>
    /// Both routines wait 0.5 s. The reload comes after 10 * 0.02 = 0.2 s, while both are pending,
    /// and the next 0.6 s would be enough for either to fire.
    /// </summary>
    [Fact]
    public void Routines_of_a_persistent_service_run_on_across_a_reload()
    {
        Host.Scenes.Register("a", _ => new SceneObject("in-a"));
        SceneManager.LoadScene("a");
        var service = Services.GetOrCreate<Service>();
        var sceneOwned = new SceneObject("scene-owned").AddComponent<Marker>();
        int fired = 0, sceneFired = 0;
        IEnumerator<object?> Later(Action act)
        {
            yield return Wait.Seconds(0.5f);
            act();
        }
        service.StartRoutine(Later(() => fired++));
        var doomed = sceneOwned.StartRoutine(Later(() => sceneFired++));
        Host.RunFrames(10, 0.02f);
        SceneManager.LoadScene("a");
        Host.RunFrames(30, 0.02f);
        Assert.Equal(1, fired);
        Assert.Equal(0, sceneFired);
        // A routine stopped with its owner counts as done although its action never ran.
        Assert.True(doomed.IsDone);
    }

    [Fact]
    public void Loading_an_unknown_scene_is_a_clear_error()
    {
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("nowhere"));
        Assert.Contains("nowhere", e.Message);
        // The background variant also throws from the call itself, not later through the
        // operation.
        Assert.Throws<ArgumentException>(() => SceneManager.LoadSceneAsync("nowhere"));
    }

    [Fact]
    public void Background_load_reports_progress_and_waits_for_activation()
    {
        var loaded = new List<string>();
        RegisterScenes(loaded);
        SceneManager.LoadScene("menu");
        var op = SceneManager.LoadSceneAsync("level");
        // Must be cleared before the first frame, or the load could activate by itself during the
        // loop.
        op.AllowSceneActivation = false;
        bool completed = false;
        op.Completed += _ => completed = true;

        var progress = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            Host.Frame(0.01f);
            progress.Add(op.Progress);
        }
        Assert.True(progress.Zip(progress.Skip(1)).All(p => p.Second >= p.First), string.Join(",", progress));
        // The first frame must leave the load part-way, and the last must hold at 0.9 until
        // activation is allowed.
        Assert.True(progress[0] > 0 && progress[0] < 0.9f);
        Assert.Equal(0.9f, progress[^1], 3);
        Assert.False(op.IsDone);
        Assert.False(completed);
        Assert.Equal("menu", SceneManager.ActiveSceneName);
        Assert.True(Host.Scenes.IsLoading);

        op.AllowSceneActivation = true;
        Host.Frame(0.01f);
        Assert.True(op.IsDone);
        Assert.True(completed);
        Assert.Equal(1f, op.Progress);
        Assert.Equal("level", SceneManager.ActiveSceneName);
        Assert.False(Host.Scenes.IsLoading);
        Assert.Equal(new[] { "menu", "level" }, loaded);
    }

    /// <summary>
    /// The builder's exception is logged instead of leaving LoadScene, and the failed scene still
    /// becomes the active one.
    /// </summary>
    [Fact]
    public void A_failing_scene_builder_is_logged_and_the_game_goes_on()
    {
        Host.Scenes.Register("broken", _ =>
        {
            new SceneObject("half-built");
            throw new InvalidOperationException("builder exploded");
        });
        SceneManager.LoadScene("broken");
        Assert.True(Log.Contains("builder exploded", LogLevel.Error));
        Assert.Equal("broken", SceneManager.ActiveSceneName);
        Host.RunFrames(2);
    }

    /// <summary>
    /// Four frames give 0.4 s of the 0.5 s delay. The ten paused frames add nothing, and one more
    /// frame at normal scale reaches the limit.
    /// </summary>
    [Fact]
    public void Deferred_destroy_with_delay_waits_game_time()
    {
        var o = new SceneObject("timed");
        EngineObject.Destroy(o, 0.5f);
        Host.RunFrames(4, 0.1f);
        Assert.True(o != null);
        Host.TimeScale = 0;
        Host.RunFrames(10, 0.1f);
        Assert.True(o != null);
        Host.TimeScale = 1;
        Host.RunFrames(1, 0.1f);
        Assert.True(o == null);
    }
}
