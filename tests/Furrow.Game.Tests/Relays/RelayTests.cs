/*
 * Checks that the trigger and collision relays on one object pass physics events to handlers bound
 * on another. Events come from real simulation: a body is driven or dropped into a collider in
 * fixed steps, and the handlers write down what reached them, in order. Frame time and physics
 * step are set to the same length, so distances can be worked out from the number of steps. Layer
 * settings are shared between tests and are reset both before and after each one.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Relays;

[Collection("Engine")]
public class RelayTests : EngineTest
{
    const float Step = 0.02f;

    /// <summary>Where the bound handlers of another object write what they were told.</summary>
    sealed class Hitch : Behaviour
    {
        /// <summary>
        /// Entries are kept in order of arrival, so tests can check the sequence and repeats as
        /// well as the names.
        /// </summary>
        public readonly List<string> Seen = new();
        public void Touched(Collider other) => Seen.Add("enter " + other.Name);
        public void Staying(Collider other) => Seen.Add("stay " + other.Name);
        public void Left(Collider other) => Seen.Add("exit " + other.Name);
        public void Hit(Collision c) => Seen.Add("hit " + c.Collider.Name);
        public void Rubbing(Collision c) => Seen.Add("rub " + c.Collider.Name);
        public void Parted(Collision c) => Seen.Add("part " + c.Collider.Name);
    }

    public RelayTests()
    {
        Layers.ResetToDefaults();
        Host.FixedDeltaTime = Step;
    }

    public override void Dispose()
    {
        base.Dispose();
        Layers.ResetToDefaults();
    }

    static Rigidbody Body(string name, Vector3 at, bool kinematic, bool trigger = false)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.IsTrigger = trigger;
        var rb = o.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        return rb;
    }

    void Drive(Rigidbody rb, Vector3 velocity, int steps)
    {
        // Each target starts from the position reached so far, so a frame has to run after every
        // move. At 4 m/s one step covers 0.08 m.
        for (int i = 0; i < steps; i++)
        {
            rb.MovePosition(rb.Transform.Position + velocity * Step);
            Host.RunFrames(1, Step);
        }
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void A_trigger_relay_calls_the_bound_handlers_and_skips_unset_lists(bool enter, bool stay, bool exit)
    {
        var handler = new SceneObject("Implement").AddComponent<Hitch>();
        var volume = new SceneObject("HitchVolume");
        volume.Tag = "Huk";
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var relay = volume.AddComponent<TriggerDetector>();
        // A list that is not wanted stays unset, and the relay must pass over it without failing.
        if (enter) { relay.Enter = new TriggerDetector.TrigEvent(); relay.Enter.AddListener(handler.Touched); }
        if (stay) { relay.Stay = new TriggerDetector.TrigEvent(); relay.Stay.AddListener(handler.Staying); }
        if (exit) { relay.Exit = new TriggerDetector.TrigEvent(); relay.Exit.AddListener(handler.Left); }

        var tractor = Body("Tractor", new Vector3(-4, 0, 0), kinematic: true);
        // 100 steps of 0.08 m carry the tractor from −4 to 4. Its half width of 0.5 and the
        // volume's 1 overlap from −1.5 to 1.5, so it goes in and comes out again.
        Drive(tractor, new Vector3(4, 0, 0), 100);

        var expected = new List<string>();
        if (enter) expected.Add("enter Tractor");
        if (exit) expected.Add("exit Tractor");
        // Stays are set apart because their number depends on the stepping; enter and exit must
        // each come once, in that order.
        Assert.Equal(expected, handler.Seen.Where(s => !s.StartsWith("stay")).ToList());
        int stays = handler.Seen.Count(s => s == "stay Tractor");
        // The 3 m of overlap take about 37 steps, so more than 10 stays leaves ample room.
        if (stay) Assert.True(stays > 10, $"{stays} stays");
        else Assert.Equal(0, stays);
    }

    [Fact]
    public void A_collision_relay_forwards_the_contact_record()
    {
        var handler = new SceneObject("Watcher").AddComponent<Hitch>();
        var ground = new SceneObject("Ground");
        // The box is 1 high, so a centre at −0.5 puts its top at 0.
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(20, 1, 20);
        var relay = ground.AddComponent<CollisionDetector>();
        // Stay is left unset although the crate rests on the ground for many steps, so the missing
        // list is met here too.
        relay.Enter = new ColEvent();
        relay.Enter.AddListener(handler.Hit);
        relay.Exit = new ColEvent();
        relay.Exit.AddListener(handler.Parted);

        var crate = Body("Crate", new Vector3(0, 2, 0), kinematic: false);
        Host.RunFrames(100, Step);               // falls and settles on the ground
        Assert.Equal(new[] { "hit Crate" }, handler.Seen);
        crate.Transform.Position = new Vector3(0, 8, 0);
        // Speed is cleared along with the move, so the crate starts from rest and stays well above
        // the ground for the 0.1 s that follow.
        crate.Velocity = Vector3.Zero;
        Host.RunFrames(5, Step);                 // lifted clear
        Assert.Equal(new[] { "hit Crate", "part Crate" }, handler.Seen);
    }

    [Fact]
    public void Every_listener_of_a_list_runs_in_order()
    {
        var first = new SceneObject("A").AddComponent<Hitch>();
        var second = new SceneObject("B").AddComponent<Hitch>();
        var volume = new SceneObject("Station");
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(2, 2, 2);
        box.IsTrigger = true;
        var relay = volume.AddComponent<TriggerDetector>();
        var order = new List<string>();
        relay.Enter = new TriggerDetector.TrigEvent();
        // Plain lambdas and handlers on two objects are mixed, so one listener must not keep the
        // next from running.
        relay.Enter.AddListener(c => order.Add("A"));
        relay.Enter.AddListener(first.Touched);
        relay.Enter.AddListener(c => order.Add("B"));
        relay.Enter.AddListener(second.Touched);
        var tractor = Body("Tractor", new Vector3(-4, 0, 0), kinematic: true);
        // 60 steps end at x = 0.8, still inside the volume, so the entry happens once and there is
        // no exit.
        Drive(tractor, new Vector3(4, 0, 0), 60);
        Assert.Equal(new[] { "A", "B" }, order);
        Assert.Equal(new[] { "enter Tractor" }, first.Seen);
        Assert.Equal(new[] { "enter Tractor" }, second.Seen);
    }

    [Fact]
    public void A_copied_prefab_relays_to_its_own_copy_of_the_handler()
    {
        var template = SceneObject.Template("Trolley");
        var receiver = template.AddComponent<Hitch>();
        var volume = template.CreateChild("HitchVolume");
        volume.Tag = "Huk";
        var box = volume.AddComponent<BoxCollider>();
        box.Size = new Vector3(1, 1, 1);
        box.IsTrigger = true;
        var relay = volume.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        // The handler is bound to the template's own component; copying has to redirect that
        // binding to the component of the new copy.
        relay.Enter.AddListener(receiver.Touched);

        var near = SceneObject.Instantiate(template, new Vector3(0, 0, 0), Quaternion.Identity);
        // The second copy stands 30 m to the side, out of the tractor's way, so a record in it
        // would mean the binding was shared.
        var far = SceneObject.Instantiate(template, new Vector3(0, 0, 30), Quaternion.Identity);
        var tractor = Body("Tractor", new Vector3(-4, 0, 0), kinematic: true);
        Drive(tractor, new Vector3(4, 0, 0), 60);

        Assert.Equal(new[] { "enter Tractor" }, near.GetComponent<Hitch>()!.Seen);
        Assert.Empty(far.GetComponent<Hitch>()!.Seen);
        Assert.Empty(receiver.Seen);
    }

    [Theory]
    [InlineData(typeof(TriggerDetector))]
    [InlineData(typeof(CollisionDetector))]
    public void A_relay_keeps_its_own_body_where_the_scene_placed_it(Type relayType)
    {
        var start = new Vector3(0, 5, 0);
        // The trigger relay gets a trigger box and the collision relay a solid one.
        var rb = Body("Hook", start, kinematic: false, trigger: relayType == typeof(TriggerDetector));
        rb.Velocity = Vector3.Zero;
        rb.SceneObject.AddComponent(relayType);
        // No frame has run yet, so the relay must have switched gravity off and frozen the body
        // while being added.
        Assert.False(rb.UseGravity);
        Assert.Equal(RigidbodyConstraints.FreezeAll, rb.Constraints);
        Host.RunFrames(100, Step);
        // In 2 s a falling body would be far below; less than a millimetre of drift is accepted.
        Assert.True(Vector3.Distance(start, rb.Transform.Position) < 1e-3f, rb.Transform.Position.ToString());
    }
}
