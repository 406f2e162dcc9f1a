/*
 * Checks which trigger and collision callbacks the physics step sends, to whom, and how often.
 * Recorder writes one line per callback into the shared static list events, and Of picks out the
 * lines of one listener, so both sides of a contact are compared separately and their relative
 * order does not matter. Tile, Mover and Drive set up a static trigger and a kinematic body and
 * move it step by step; Steps lets the simulation run. The constructor empties the list before
 * each test, and listeners are told apart by object name, so names within a test must differ.
 */
using System.Numerics;

namespace Furrow.Engine.Tests;

[Collection("Engine")]
public class ContactTests : PhysicsTest
{
    static readonly List<string> events = new();

    /// <summary>
    /// A line starts with the name of the object that was called, followed by the event and the
    /// other collider's name.
    /// </summary>
    sealed class Recorder : Behaviour
    {
        protected override void OnTriggerEnter(Collider other) => events.Add($"{Name} enter {other.Name}");
        protected override void OnTriggerExit(Collider other) => events.Add($"{Name} exit {other.Name}");
        protected override void OnCollisionEnter(Collision c) => events.Add($"{Name} hit {c.Collider.Name}");
        protected override void OnCollisionExit(Collision c) => events.Add($"{Name} unhit {c.Collider.Name}");
    }

    /// <summary>
    /// Counts trigger and collision stays in one number and keeps the latest collision, so a test
    /// can look into its contacts.
    /// </summary>
    sealed class StayCounter : Behaviour
    {
        public int Stays;
        public Collision? Last;
        protected override void OnTriggerStay(Collider other) => Stays++;
        protected override void OnCollisionStay(Collision c) { Stays++; Last = c; }
    }

    public ContactTests() => events.Clear();

    /// <summary>
    /// The space after the name keeps out objects whose names merely begin with it.
    /// </summary>
    static List<string> Of(string who) => events.Where(e => e.StartsWith(who + " ")).ToList();

    /// <summary>A static trigger tile with no body at the origin.</summary>
    static BoxCollider Tile(string name = "Tile")
    {
        var o = new SceneObject(name);
        var box = o.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        o.AddComponent<Recorder>();
        return box;
    }

    /// <summary>
    /// The body is kinematic, so it goes where Drive sends it and is not pushed by contacts or
    /// gravity.
    /// </summary>
    Rigidbody Mover(string name, Vector3 start, bool trigger = false)
    {
        var rb = Box(name, start, new Vector3(0.5f), kinematic: true);
        rb.GetComponent<BoxCollider>()!.IsTrigger = trigger;
        rb.SceneObject.AddComponent<Recorder>();
        return rb;
    }

    void Drive(Rigidbody rb, Vector3 velocity, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            // The target is measured from the position reached so far, so every move needs its own
            // step before the next one. At 3 units per second and 0.02 s per step that is 0.06
            // units, so 50 steps cover 3 units.
            rb.MovePosition(rb.Transform.Position + velocity * Step);
            Steps(1);
        }
    }

    [Theory]
    [InlineData("moving through a static tile")]
    [InlineData("moving trigger through a static tile")]
    [InlineData("two moving bodies cross")]
    [InlineData("mover disabled inside")]
    [InlineData("mover deactivated inside")]
    [InlineData("tile destroyed while touched")]
    [InlineData("mover destroyed while inside")]
    [InlineData("resting mover teleported out and back")]
    public void Trigger_enter_and_exit_sequences(string scenario)
    {
        // Each case must fill both arrays, which are compared after the switch. An unknown
        // scenario throws instead of passing unnoticed.
        string[] tile, mover;
        switch (scenario)
        {
            case "moving through a static tile":
            case "moving trigger through a static tile":
            {
                Tile();
                // The scenario text decides whether the mover is a trigger too. 100 steps take it
                // from x = -3 to x = 3, right through the tile.
                var m = Mover("Mover", new Vector3(-3, 0, 0), trigger: scenario.Contains("trigger"));
                Drive(m, new Vector3(3, 0, 0), 100);
                tile = new[] { "Tile enter Mover", "Tile exit Mover" };
                mover = new[] { "Mover enter Tile", "Mover exit Tile" };
                break;
            }
            case "two moving bodies cross":
            {
                // Named "Tile" so that the comparison after the switch fits this case as well,
                // although it is a moving trigger.
                var a = Mover("Tile", new Vector3(-3, 0, 0), trigger: true);
                var b = Mover("Mover", new Vector3(3, 0, 0));
                for (int i = 0; i < 100; i++)
                {
                    // Both bodies get their target before the single step, so they move at the
                    // same time and meet at x = 0.
                    a.MovePosition(a.Transform.Position + new Vector3(3 * Step, 0, 0));
                    b.MovePosition(b.Transform.Position - new Vector3(3 * Step, 0, 0));
                    Steps(1);
                }
                tile = new[] { "Tile enter Mover", "Tile exit Mover" };
                mover = new[] { "Mover enter Tile", "Mover exit Tile" };
                break;
            }
            case "mover disabled inside":
            case "mover deactivated inside":
            case "mover destroyed while inside":
            {
                Tile();
                var m = Mover("Mover", new Vector3(-3, 0, 0));
                Drive(m, new Vector3(3, 0, 0), 50); // stops at the tile's centre
                Assert.Equal(new[] { "Tile enter Mover" }, Of("Tile"));
                // A word in the scenario picks how the mover leaves: its collider alone, the whole
                // object, or destruction.
                if (scenario.Contains("disabled")) m.GetComponent<BoxCollider>()!.Enabled = false;
                else if (scenario.Contains("deactivated")) m.SceneObject.SetActive(false);
                else EngineObject.Destroy(m.SceneObject);
                Steps(5);
                tile = new[] { "Tile enter Mover", "Tile exit Mover" };
                mover = new[] { "Mover enter Tile" }; // the side that left hears nothing more
                break;
            }
            case "resting mover teleported out and back":
            {
                Tile();
                var m = Mover("Mover", new Vector3(-3, 0, 0));
                Drive(m, new Vector3(3, 0, 0), 50);
                Steps(200); // at rest inside the tile
                // Setting the position directly is a jump, not a MovePosition. The resting body
                // must still be noticed, and its exit must arrive within three steps.
                m.Transform.Position = new Vector3(10, 0, 0);
                Steps(3);
                Assert.Equal(new[] { "Tile enter Mover", "Tile exit Mover" }, Of("Tile"));
                Steps(200);
                m.Transform.Position = Vector3.Zero;
                Steps(200);
                m.Transform.Position = new Vector3(0.1f, 0, 0); // still inside: no exit and enter again
                Steps(3);
                tile = new[] { "Tile enter Mover", "Tile exit Mover", "Tile enter Mover" };
                mover = new[] { "Mover enter Tile", "Mover exit Tile", "Mover enter Tile" };
                break;
            }
            case "tile destroyed while touched":
            {
                var t = Tile();
                var m = Mover("Mover", new Vector3(-3, 0, 0));
                Drive(m, new Vector3(3, 0, 0), 50);
                EngineObject.Destroy(t.SceneObject);
                Steps(5);
                // Here it is the tile that left, so it gets no exit while the mover does.
                tile = new[] { "Tile enter Mover" };
                mover = new[] { "Mover enter Tile", "Mover exit Tile" };
                break;
            }
            default: throw new ArgumentException(scenario);
        }
        Assert.Equal(tile, Of("Tile"));
        Assert.Equal(mover, Of("Mover"));
    }

    [Fact]
    public void Stay_is_sent_every_step_while_inside_and_a_resting_kinematic_body_keeps_its_overlap()
    {
        var tile = Tile();
        var counter = tile.SceneObject.AddComponent<StayCounter>();
        var m = Mover("Mover", new Vector3(-3, 0, 0));
        Drive(m, new Vector3(3, 0, 0), 50);
        int before = counter.Stays;
        Assert.True(before > 10);
        Steps(200); // the mover sits still and goes to sleep
        // After 200 steps at rest there is still one enter and no exit: a body that has stopped
        // moving does not lose its overlap.
        Assert.Equal(new[] { "Tile enter Mover" }, Of("Tile"));
        // Another 3 units bring the mover to x = 3, so the exit comes from really leaving.
        Drive(m, new Vector3(3, 0, 0), 50);
        Assert.Equal(new[] { "Tile enter Mover", "Tile exit Mover" }, Of("Tile"));
    }

    [Fact]
    public void Collision_callbacks_reach_both_objects_and_the_body_object_of_a_child_collider()
    {
        var ground = Ground();
        ground.SceneObject.AddComponent<Recorder>();
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        // The collider sits on the child and the rigidbody on the parent. Both carry a Recorder,
        // because both are expected to hear the collision.
        var shell = crate.CreateChild("Shell");
        shell.AddComponent<BoxCollider>();
        shell.AddComponent<Recorder>();
        crate.AddComponent<Rigidbody>();
        var stay = crate.AddComponent<StayCounter>();
        crate.AddComponent<Recorder>();
        Steps(100);
        // The ground is told the name of the collider that touched it, Shell, not that of the
        // body. One entry per listener also shows that contact was not lost and regained while
        // settling.
        Assert.Equal(new[] { "Ground hit Shell" }, Of("Ground"));
        Assert.Equal(new[] { "Shell hit Ground" }, Of("Shell"));
        Assert.Equal(new[] { "Crate hit Ground" }, Of("Crate"));
        Assert.True(stay.Stays > 0);
        var c = stay.Last!;
        Assert.True(c.ContactCount > 0);
        Assert.True(c.Contacts[0].Normal.Y > 0.9f, $"normal {c.Contacts[0].Normal} should point from the ground to the crate");
        Assert.InRange(c.Contacts[0].Point.Y, -0.05f, 0.05f);
        Assert.True(c.Impulse.Y > 0, $"impulse {c.Impulse} should push the crate up");

        // Lifts the crate off to end the contact. Three steps are 0.06 s, too short to fall back
        // from y = 5 and add a second hit.
        crate.Transform.Position = new Vector3(0, 5, 0);
        Steps(3);
        Assert.Equal(new[] { "Ground hit Shell", "Ground unhit Shell" }, Of("Ground"));
        Assert.Equal(new[] { "Crate hit Ground", "Crate unhit Ground" }, Of("Crate"));
    }

    sealed class TileCounter : Behaviour
    {
        public int Enters, Exits;
        protected override void OnTriggerEnter(Collider other) => Enters++;
        protected override void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void A_mover_crossing_a_row_of_tiles_enters_and_leaves_each_exactly_once()
    {
        var counters = new List<TileCounter>();
        for (int i = 0; i < 120; i++)
        {
            var t = new SceneObject("FieldPatch") { Tag = "FieldPatch" };
            t.Transform.Position = new Vector3(i, 0, 0);
            var box = t.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            // Tiles stand 1 apart and are 0.98 wide, leaving gaps of 0.02. The mover is 0.5 wide,
            // so it enters the next tile before it has left the previous one, and the events of
            // neighbours overlap.
            box.Size = new Vector3(0.98f, 0.1f, 0.98f);
            counters.Add(t.AddComponent<TileCounter>());
        }
        var m = Mover("Mover", new Vector3(-3, 0, 0), trigger: true);
        var own = m.SceneObject.AddComponent<TileCounter>();
        // 0.12 units per step times 1100 is 132, starting from x = -3. Crossing one tile takes
        // about (0.98 + 0.5) / 0.12, or 12 steps.
        Drive(m, new Vector3(6, 0, 0), 1100); // to x = 129, past the last tile
        Assert.All(counters, c => Assert.Equal((1, 1), (c.Enters, c.Exits)));
        // The mover hears from all 120 tiles, so its own counter must show the sum.
        Assert.Equal((120, 120), (own.Enters, own.Exits));
    }

    [Fact]
    public void A_falling_body_enters_a_static_trigger_zone_and_both_hear_it()
    {
        Ground();
        var zone = Tile("Zone");
        // The zone spans y = 0 to 2. The crate starts above it and comes to rest inside, which is
        // why no exit is expected and why the zone is entered before the ground is hit.
        zone.Size = new Vector3(4, 2, 4);
        zone.Transform.Position = new Vector3(0, 1, 0);
        var crate = Box("Mover", new Vector3(0, 6, 0), Vector3.One);
        crate.SceneObject.AddComponent<Recorder>();
        Steps(100);
        Assert.Equal(new[] { "Zone enter Mover" }, Of("Zone"));
        Assert.Equal(new[] { "Mover enter Zone", "Mover hit Ground" }, Of("Mover"));
        Assert.True(crate.Transform.Position.Y < 0.6f, "the trigger made no contact force");
    }

    [Theory]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    [InlineData("given a body")]
    public void Two_resting_static_triggers_are_parked_and_still_part_when_one_leaves(string how)
    {
        var tracker = PhysicsWorld.For(Host).Contacts;
        // Field and Tile share the origin and neither has a body, so they overlap from the start
        // without moving.
        var field = Tile("Field");
        field.Size = new Vector3(10, 1, 10);
        var tile = Tile("Tile");
        tile.Size = new Vector3(0.9f, 0.5f, 0.9f);
        // Long enough for the broad phase to drop the pair of two static proxies (it prunes within 128 steps).
        Steps(200);
        Assert.Equal(new[] { "Field enter Tile" }, Of("Field"));
        Assert.Equal(new[] { "Tile enter Field" }, Of("Tile"));
        // The pair is still remembered after the wait, now held as parked, and no exit was sent
        // for it.
        Assert.Equal(1, tracker.ParkedTriggerPairCount);

        switch (how)
        {
            case "disabled": tile.Enabled = false; break;
            case "destroyed": EngineObject.Destroy(tile.SceneObject); break;
            // Adding a body changes the kind of the pair without ending the overlap, so no new
            // enter or exit may follow.
            case "given a body": tile.SceneObject.AddComponent<Rigidbody>().IsKinematic = true; break;
        }
        Steps(2);
        // No case leaves the pair parked: it has either ended or gone back to being checked in
        // every step.
        Assert.Equal(0, tracker.ParkedTriggerPairCount);
        if (how == "given a body")
        {
            // Now it has a body the pair is walked every step again and, still overlapping, goes on.
            Assert.Equal(1, tracker.TriggerPairCount);
            Assert.Equal(new[] { "Field enter Tile" }, Of("Field"));
            Assert.Equal(new[] { "Tile enter Field" }, Of("Tile"));
        }
        else
        {
            // Only the side still in physics hears that the pair ended.
            Assert.Equal(0, tracker.TriggerPairCount);
            Assert.Equal(new[] { "Field enter Tile", "Field exit Tile" }, Of("Field"));
            Assert.Equal(new[] { "Tile enter Field" }, Of("Tile"));
        }
    }

    [Fact]
    public void Layers_that_do_not_collide_pass_through_each_other()
    {
        Layers.SetName(8, "Hurdles");
        int hurdles = Layers.NameToLayer("Hurdles");
        Assert.Equal(8, hurdles);
        var ground = Ground();
        // The ground moves to the new layer while the crate stays on the default one, so the pair
        // switched off on the next line is the one under test.
        ground.SceneObject.Layer = hurdles;
        Layers.SetCollision(Layers.Default, hurdles, false);
        var box = Box("Crate", new Vector3(0, 1, 0), Vector3.One);
        Steps(50);
        // A crate held by the ground would rest at about y = 0.5, so a height below -1 shows that
        // it fell through.
        Assert.True(box.Transform.Position.Y < -1f);
    }
}
