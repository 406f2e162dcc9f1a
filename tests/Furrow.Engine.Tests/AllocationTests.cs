/*
 * Measures steady-state engine work with Allocations.Least and expects a result of 0. A test
 * builds its scene on the Host inherited from EngineTest, runs frames or a first call so that
 * one-time work is over, and only then hands the repeated action to the measurement. Assertions
 * after it, where present, show that the measured work had a real effect, since an idle scene
 * would also allocate nothing.
 */
using System.Numerics;

namespace Furrow.Engine.Tests;

/// <summary>
/// Steady-state work allocates nothing: a frame of updating behaviours, a frame of waiting routines,
/// a physics step with resting bodies, a first-hit ray cast. Each scene is warmed up first (Awake,
/// Start, first contacts, lazily grown buffers), then several runs of frames are measured, so an
/// allocation in every frame (or every few) fails the test.
/// </summary>
[Collection("Engine")]
public class AllocationTests : EngineTest
{
    const float Frame = 0.02f;

    sealed class Spinner : Behaviour
    {
        public float Angle;
        public int Steps;
        protected override void Update() => Angle += 90f * Time.DeltaTime;
        protected override void FixedUpdate() => Steps++;
    }

    [Fact]
    public void A_frame_with_updating_behaviours_allocates_nothing()
    {
        var spinners = new List<Spinner>();
        for (int i = 0; i < 200; i++) spinners.Add(new SceneObject("spinner " + i).AddComponent<Spinner>());
        Host.RunFrames(20, Frame);
        // Taken after the warm-up, so the later comparison can only be satisfied by FixedUpdate
        // calls made while measuring.
        int steps = spinners[0].Steps;

        Assert.Equal(0, Allocations.Least(() => Host.Frame(Frame), 200));
        Assert.True(spinners[0].Steps > steps, "the behaviours really ran while measured");
    }

    [Fact]
    public void A_frame_with_waiting_routines_allocates_nothing()
    {
        // The wait outlasts the test by far: the warm-up covers 20 × 0.02 = 0.4 seconds of the
        // million, so the routines are still waiting in the measured frames and none resumes to
        // create a new wait.
        static IEnumerator<object?> LongWait()
        {
            while (true) yield return Wait.Seconds(1_000_000f);
        }
        var owner = new SceneObject("routines").AddComponent<Spinner>();
        for (int i = 0; i < 100; i++) owner.StartRoutine(LongWait());
        Host.RunFrames(20, Frame);

        Assert.Equal(0, Allocations.Least(() => Host.Frame(Frame), 200));
    }

    [Fact]
    public void A_physics_step_with_resting_bodies_allocates_nothing()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        var bodies = new List<Rigidbody>();
        for (int i = 0; i < 20; i++)
        {
            var o = new SceneObject("Bale");
            // Integer division stacks the boxes in four layers of five: i = 7 gives column 2 and
            // layer 1, so (2.02, 1.5, 0).
            o.Transform.Position = new Vector3(i % 5 * 1.01f, 0.5f + i / 5 * 1.0f, 0);
            o.AddComponent<BoxCollider>();
            var body = o.AddComponent<Rigidbody>();
            body.Mass = 20;
            bodies.Add(body);
        }
        Physics.World.Jitter.AllowDeactivation = false; // every body stays in the solver: the worst case
        // Gives the stack time to settle, so first contacts and buffer growth fall outside the
        // measurement.
        Host.RunFrames(300, Host.FixedDeltaTime);

        Assert.Equal(0, Allocations.Least(() => Host.Frame(Host.FixedDeltaTime), 200));
        Assert.All(bodies, b => Assert.True(b.Transform.Position.Y > 0.3f, "the stack still rests on the ground"));
    }

    [Fact]
    public void A_first_hit_ray_cast_allocates_nothing()
    {
        var ground = new SceneObject("Ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 100);
        for (int i = 0; i < 50; i++)
        {
            var o = new SceneObject("Post");
            // Posts stand 3 apart in ten columns and five rows; i = 23 lands at (9, 1, 6). The ray
            // at x = z = 1.5 passes midway between them and meets the ground.
            o.Transform.Position = new Vector3(i % 10 * 3, 1, i / 10 * 3);
            o.AddComponent<BoxCollider>().Size = new Vector3(0.3f, 2, 0.3f);
        }
        Host.RunFrames(2, Host.FixedDeltaTime);
        bool hit = false;
        Physics.Raycast(new Vector3(1.5f, 3, 1.5f), -Vector3.UnitY, out _, 10f);

        // The lambda captures hit, so the last measured cast can be checked afterwards.
        Assert.Equal(0, Allocations.Least(() => hit = Physics.Raycast(new Vector3(1.5f, 3, 1.5f), -Vector3.UnitY, out _, 10f), 500));
        Assert.True(hit, "the ray reaches the ground");
    }

    [Fact]
    public void Finding_components_into_a_kept_list_allocates_nothing_and_finds_what_the_array_search_finds()
    {
        // Ten of the 30 wheels are inactive (i divisible by 3), and six carts carry a disabled
        // Spinner (i divisible by 5). The default search therefore finds 30 - 10 = 20, the full
        // one 30 + 6 = 36.
        for (int i = 0; i < 30; i++)
        {
            var parent = new SceneObject("cart " + i);
            var wheel = new SceneObject("wheel", parent.Transform);
            wheel.AddComponent<Spinner>();
            if (i % 3 == 0) wheel.SetActive(false);
            if (i % 5 == 0) parent.AddComponent<Spinner>().Enabled = false;
        }
        Host.Frame(Frame);
        var found = new List<Spinner>();
        // The first search grows the list; the measured ones reuse its capacity.
        SceneObject.FindObjectsOfType(found);

        Assert.Equal(0, Allocations.Least(() => SceneObject.FindObjectsOfType(found), 100));
        Assert.Equal(SceneObject.FindObjectsOfType<Spinner>(), found);
        Assert.Equal(20, found.Count);
        // The same list is passed again, so 36 also proves that a search replaces the old contents
        // instead of adding to the 20.
        SceneObject.FindObjectsOfType(found, includeInactive: true);
        Assert.Equal(36, found.Count);
    }
}
