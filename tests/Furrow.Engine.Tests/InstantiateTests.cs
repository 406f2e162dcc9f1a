/*
 * Exercises EngineObject.Instantiate on templates and live objects, then the destroy calls.
 * BuildHierarchy wires a small tree of Linked components with references that stay inside the tree
 * and others that leave it, and the copy test checks field by field which were redirected, shared,
 * duplicated or reset. Counters raised in Awake and OnEnable show when the engine called a copy.
 * The remaining tests cover the moment Awake runs, disabled and inactive objects, placement
 * overloads and destroyed objects. The scenes live on the Host from EngineTest.
 */
using System.Numerics;

namespace Furrow.Engine.Tests;

/// <summary>Plain settings a component holds: copies get their own.</summary>
public sealed class WheelSettings
{
    public float Radius = 0.5f;
    public List<int> Gears = new() { 1, 2 };
}

/// <summary>
/// The attribute is what separates this class from WheelSettings: a copied component keeps the same
/// FakeMesh instance, while its settings are duplicated.
/// </summary>
[SharedAsset]
public sealed class FakeMesh
{
    public int Vertices = 3;
}

[Collection("Engine")]
public class InstantiateTests : EngineTest
{
    /// <summary>
    /// Holds one field for each kind of value the copier has to treat differently: plain values,
    /// engine references, arrays and lists of them, a settings object, a shared asset and a
    /// delegate.
    /// </summary>
    sealed class Linked : Behaviour
    {
        public int Number;
        public string Label = "";
        public Vector3 Offset;
        public Linked? Peer;                 // inside or outside the copied hierarchy
        public SceneObject? Target;
        public Transform? Anchor;
        public Linked?[] Peers = Array.Empty<Linked?>();
        public List<SceneObject> Objects = new();
        public WheelSettings Settings = new();
        public FakeMesh Mesh = new();
        public Action? Callback;
        /// <summary>
        /// Left out of the copy, so a copied component starts with the field's default, 0, whatever
        /// the source holds.
        /// </summary>
        [NonSerialized] public int RuntimeOnly;
        /// <summary>
        /// Also not copied, so a count of 1 on a copy comes from the copy's own call and not from
        /// its source.
        /// </summary>
        [NonSerialized] public int Awakes, Enables;
        public readonly List<string> Heard = new();
        protected override void Awake() => Awakes++;
        protected override void OnEnable() => Enables++;
        /// <summary>
        /// Records the name of the object it ran on, which reveals whether a delegate reached the
        /// source, the copy or the outsider.
        /// </summary>
        public void Hear() => Heard.Add(SceneObject.Name);
    }

    /// <summary>
    /// Builds "tractor" with a child "cab", plus a separate "outside" object. Component a sits on
    /// the root and b on the cab. The template flag changes only how the root is made, so both
    /// variants can be held to the same expectations.
    /// </summary>
    static (SceneObject root, Linked a, Linked b, SceneObject outside) BuildHierarchy(bool template)
    {
        var outside = new SceneObject("outside");
        var outsideLink = outside.AddComponent<Linked>();
        var root = template ? SceneObject.Template("tractor") : new SceneObject("tractor");
        var cab = new SceneObject("cab", root.Transform);
        cab.Transform.LocalPosition = new Vector3(0, 2, 1);
        var a = root.AddComponent<Linked>();
        var b = cab.AddComponent<Linked>();
        a.Number = 7;
        a.Label = "front";
        a.Offset = new Vector3(1, 2, 3);
        a.Peer = b;
        a.Target = cab;
        a.Anchor = cab.Transform;
        // Mixes an inside reference, an outside one, a null and the component itself; the copy
        // must keep the order and the null, and redirect only the first and last entries.
        a.Peers = new Linked?[] { b, outsideLink, null, a };
        a.Objects = new List<SceneObject> { cab, outside, root };
        a.Callback = b.Hear;
        // Gives the delegate two targets, one inside the hierarchy and one outside, so its
        // invocation list must be remapped entry by entry.
        a.Callback += outsideLink.Hear;
        a.RuntimeOnly = 99;
        b.Peer = outsideLink;
        b.Target = outside;
        return (root, a, b, outside);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Copies_remap_inside_references_and_keep_outside_ones(bool fromTemplate)
    {
        var (root, a, b, outside) = BuildHierarchy(fromTemplate);
        var outsideLink = outside.GetComponent<Linked>()!;
        var copy = EngineObject.Instantiate(root);

        Assert.NotSame(root, copy);
        Assert.Equal("tractor", copy.Name);
        // Holds for both sources: copying a template yields an ordinary live object, not another
        // template.
        Assert.False(copy.IsTemplate);
        Assert.True(copy.IsLive);
        var ca = copy.GetComponent<Linked>()!;
        var cabCopy = copy.Transform.Find("cab")!.SceneObject;
        var cb = cabCopy.GetComponent<Linked>()!;
        Assert.NotSame(a, ca);
        Assert.NotSame(b, cb);

        // Values.
        Assert.Equal(7, ca.Number);
        Assert.Equal("front", ca.Label);
        Assert.Equal(new Vector3(1, 2, 3), ca.Offset);
        Assert.Equal(new Vector3(0, 2, 1), cabCopy.Transform.LocalPosition);
        Assert.Equal(0, ca.RuntimeOnly);

        // Inside references point at the copies, outside ones stay.
        Assert.Same(cb, ca.Peer);
        Assert.Same(cabCopy, ca.Target);
        Assert.Same(cabCopy.Transform, ca.Anchor);
        Assert.Same(outsideLink, cb.Peer);
        Assert.Same(outside, cb.Target);
        Assert.NotSame(a.Peers, ca.Peers);
        Assert.Equal(new Linked?[] { cb, outsideLink, null, ca }, ca.Peers);
        Assert.NotSame(a.Objects, ca.Objects);
        Assert.Equal(new[] { cabCopy, outside, copy }, ca.Objects);

        // The original is untouched.
        Assert.Same(b, a.Peer);
        Assert.Equal(new Linked?[] { b, outsideLink, null, a }, a.Peers);

        // Plain settings are the copy's own; shared assets are shared.
        Assert.NotSame(a.Settings, ca.Settings);
        Assert.NotSame(a.Settings.Gears, ca.Settings.Gears);
        // Changing the copy's list and finding { 1, 2 } still in the source shows that the
        // duplication reaches nested objects, not just the settings instance.
        ca.Settings.Gears.Add(3);
        Assert.Equal(new[] { 1, 2 }, a.Settings.Gears);
        Assert.Same(a.Mesh, ca.Mesh);

        // Delegates bound to copied components call the copies; others are kept.
        ca.Callback!();
        // One call on the copy runs both targets: the cab's copy hears it in place of the source
        // cab, and the outside component hears it directly.
        Assert.Equal(new[] { "cab" }, cb.Heard);
        Assert.Empty(b.Heard);
        Assert.Equal(new[] { "outside" }, outsideLink.Heard);

        // The copy is live: Awake and OnEnable once each, after every field was copied.
        Assert.Equal(1, ca.Awakes);
        Assert.Equal(1, cb.Enables);
    }

    sealed class AwakeReader : Behaviour
    {
        public Linked? Peer;
        /// <summary>
        /// Tells the outcomes apart: -1 means Awake never ran, -2 means Peer was still null then,
        /// and any other value is what the peer held at that moment.
        /// </summary>
        public int PeerNumberAtAwake = -1;
        protected override void Awake() => PeerNumberAtAwake = Peer != null ? Peer.Number : -2;
    }

    [Fact]
    public void Awake_of_a_copy_sees_every_field_of_the_whole_copy()
    {
        var t = SceneObject.Template("t");
        var reader = t.AddComponent<AwakeReader>();
        var child = new SceneObject("child", t.Transform);
        var peer = child.AddComponent<Linked>();
        peer.Number = 5;
        reader.Peer = peer;
        // Passing a component copies its whole object tree and returns the matching component of
        // the copy. The peer sits on a child, so reading 5 requires the child's fields to be
        // filled before the root's Awake; a peer not yet filled would give 0.
        var copy = EngineObject.Instantiate(reader);
        Assert.Equal(5, copy.PeerNumberAtAwake);
        Assert.NotSame(peer, copy.Peer);
    }

    [Fact]
    public void A_live_object_copy_keeps_the_state_but_not_the_runtime_fields()
    {
        var live = new SceneObject("live");
        var l = live.AddComponent<Linked>();
        var inactiveChild = new SceneObject("sleeping", live.Transform);
        // Deactivated before the component is added, so that component has not been awakened when
        // the copy is made.
        inactiveChild.SetActive(false);
        inactiveChild.AddComponent<Linked>();
        l.Number = 3;
        l.RuntimeOnly = 8;
        l.Enabled = false;
        live.Transform.Position = new Vector3(5, 0, 5);
        Host.RunFrames(3);

        var copy = EngineObject.Instantiate(live);
        var cl = copy.GetComponent<Linked>()!;
        Assert.Equal(3, cl.Number);
        Assert.Equal(0, cl.RuntimeOnly);
        Assert.False(cl.Enabled);
        Assert.Equal(1, cl.Awakes); // awake even while disabled
        // The copied Enabled value is false from the beginning, so OnEnable is not called even
        // once.
        Assert.Equal(0, cl.Enables);
        Assert.Equal(new Vector3(5, 0, 5), copy.Transform.Position);
        var sleeping = copy.Transform.Find("sleeping")!.SceneObject;
        Assert.False(sleeping.ActiveSelf);
        // Awake is held back on an inactive object, in the copy as in the source.
        Assert.Equal(0, sleeping.GetComponent<Linked>()!.Awakes);
        // Counts the source and its copy. Both components are disabled, so the search has to
        // include inactive ones; those on "sleeping" are filtered out by name.
        Assert.Equal(2, SceneObject.FindObjectsOfType<Linked>(includeInactive: true).Count(x => x.SceneObject.Name == "live"));
    }

    [Fact]
    public void Overloads_place_the_copy()
    {
        var t = SceneObject.Template("t");
        // A non-zero template position makes it visible whether an overload keeps, reinterprets or
        // replaces it.
        t.Transform.LocalPosition = new Vector3(1, 0, 0);
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.Rotation = Mathx.Euler(0, 90, 0);

        var atPose = EngineObject.Instantiate(t, new Vector3(0, 5, 0), Mathx.Euler(0, 45, 0));
        AssertNear(new Vector3(0, 5, 0), atPose.Transform.Position);
        Assert.True(Mathx.Angle(Mathx.Euler(0, 45, 0), atPose.Transform.Rotation) < 0.01f);

        var underParent = EngineObject.Instantiate(t, parent.Transform);
        Assert.Same(parent.Transform, underParent.Transform.Parent);
        // Without keepWorld the template's position is taken as local to the parent, so the world
        // position is (10, 0, 0) plus the rotated offset (0, 0, -1).
        AssertNear(new Vector3(1, 0, 0), underParent.Transform.LocalPosition);
        AssertNear(new Vector3(10, 0, -1), underParent.Transform.Position); // +X turned right by 90° is -Z

        var worldKept = EngineObject.Instantiate(t, parent.Transform, keepWorld: true);
        // With keepWorld the copy stays at x = 1 in the world although its parent stands at x =
        // 10.
        AssertNear(new Vector3(1, 0, 0), worldKept.Transform.Position);

        var posUnderParent = EngineObject.Instantiate(t, new Vector3(3, 3, 3), Quaternion.Identity, parent.Transform);
        Assert.Same(parent.Transform, posUnderParent.Transform.Parent);
        // The position given along with a parent is a world position, not an offset from the
        // parent.
        AssertNear(new Vector3(3, 3, 3), posUnderParent.Transform.Position);
        // The copy made with only a pose has no parent here, which leaves the three others.
        Assert.Equal(3, parent.Transform.ChildCount);
    }

    [Fact]
    public void Instantiating_a_destroyed_object_is_a_clear_error()
    {
        var o = new SceneObject("o");
        EngineObject.DestroyImmediate(o);
        Assert.Throws<ArgumentException>(() => EngineObject.Instantiate(o));
    }

    [Fact]
    public void Destroying_twice_does_nothing()
    {
        var o = new SceneObject("o");
        var l = o.AddComponent<Linked>();
        EngineObject.Destroy(o);
        EngineObject.Destroy(o);
        Host.Frame(0.01f);
        // The reference itself is still set; a destroyed engine object compares equal to null
        // through its own operator.
        Assert.True(o == null);
        EngineObject.Destroy(o);
        EngineObject.DestroyImmediate(o);
        // The component went with its object, so this too must pass without an error.
        EngineObject.DestroyImmediate(l);
        Host.Frame(0.01f);
        Assert.Empty(Host.World.Roots);
    }

    /// <summary>
    /// Compares by distance because rotations leave rounding errors, such as a cosine of 90° that
    /// is not exactly 0. The limit is exclusive, and a NaN coordinate fails the check.
    /// </summary>
    internal static void AssertNear(Vector3 expected, Vector3 actual, float tol = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");
}
