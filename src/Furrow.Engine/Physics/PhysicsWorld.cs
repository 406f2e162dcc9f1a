using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Furrow.Engine;

/// <summary>
/// The physics of one <see cref="EngineHost"/>, over a Jitter2 world. Created on first use (a collider or
/// body joining a live object, or a <see cref="Physics"/> query). Each fixed step it applies structural
/// changes (colliders and bodies that came, went or changed), places bodies whose Transform was moved,
/// applies forces, steps Jitter2, writes poses back to the Transforms, checks joints and delivers contacts.
/// </summary>
public sealed partial class PhysicsWorld : EngineModule, IBroadPhaseFilter
{
    readonly JWorld world;
    readonly List<Rigidbody> bodies = new();
    readonly List<Rigidbody> pendingBodies = new();
    readonly List<Collider> pendingColliders = new();
    readonly List<Rigidbody> movedBodies = new();
    readonly List<Collider> movedColliders = new();
    readonly List<RigidBodyShape> shapeScratch = new();
    readonly Dictionary<ulong, RigidBodyShape> shapesById = new();
    internal readonly ContactTracker Contacts;
    internal readonly PairTable Pairs;
    internal readonly List<Joint> joints = new();
    int nextColliderId = 1;
    internal bool writingBack;
    internal int behaviourVersion;
    internal int contactListeners;
    bool disposed;

    public PhysicsWorld()
    {
        world = new JWorld();
        world.BroadPhaseFilter = this;
        world.SolverIterations = (8, 4);
        // Jitter2's default solver visits contacts in an order that can change from run to run, even
        // on one thread: a hitched trailer's first free step came out a few bits different each time,
        // and a replayed script drifted from there. The deterministic mode solves each island in a
        // fixed order, so a run is a function of its inputs.
        world.SolveMode = Jitter2.SolveMode.Deterministic;
        world.NarrowPhaseFilter = new ContactSkin(world.NarrowPhaseFilter);
        Contacts = new ContactTracker(this);
        Pairs = new PairTable(world.DynamicTree);
        InitQueries();
    }

    /// <summary>Physics runs after every other module's fixed step work.</summary>
    public override int Order => 100;

    /// <summary>The host's physics world, created if needed.</summary>
    public static PhysicsWorld For(EngineHost host) => host.GetOrAddModule(static () => new PhysicsWorld());

    public Vector3 Gravity
    {
        get => world.Gravity;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z))
                throw new ArgumentException("Gravity must be a finite vector.", nameof(value));
            world.Gravity = value;
            foreach (var rb in bodies)
                if (rb.body is not null && !rb.body.IsActive) rb.body.SetActivationState(true);
        }
    }

    /// <summary>Velocity and position iterations of the solver per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => world.SolverIterations;
        set => world.SolverIterations = value;
    }

    public int Substeps
    {
        get => world.SubstepCount;
        set => world.SubstepCount = value;
    }

    /// <summary>Bodies currently in the simulation (dynamic and kinematic).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>
    /// Every body that is in the simulation or joins it at the next step (each on a live, active object, not
    /// destroyed), in the order they joined, into <paramref name="into"/> (cleared first). The same bodies a
    /// scene search for <see cref="Rigidbody"/> finds, without walking the scene; applies no pending change.
    /// </summary>
    public void GetBodies(List<Rigidbody> into)
    {
        into.Clear();
        for (int i = 0; i < bodies.Count; i++)
            if (bodies[i].ShouldBeInWorld) into.Add(bodies[i]);
        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            if (rb.body is null && rb.ShouldBeInWorld) into.Add(rb);
        }
    }

    internal JWorld Jitter => world;

    // ---- registration ------------------------------------------------------------------

    internal void MarkCollider(Collider c)
    {
        if (c.id == 0) c.id = nextColliderId++;
        if (c.pending) return;
        c.pending = true;
        pendingColliders.Add(c);
    }

    internal void MarkBody(Rigidbody rb)
    {
        if (rb.pending) return;
        rb.pending = true;
        pendingBodies.Add(rb);
    }

    internal override void BehaviourEnabled(Behaviour b)
    {
        behaviourVersion++;
        if (b.Info.AnyContact) contactListeners++;
    }

    internal override void BehaviourDisabled(Behaviour b)
    {
        behaviourVersion++;
        if (b.Info.AnyContact) contactListeners--;
    }

    /// <summary>Applies every pending structural change: bodies first, then colliders, then shape rebuilds.</summary>
    internal void Flush()
    {
        if (pendingBodies.Count == 0 && pendingColliders.Count == 0) return;
        behaviourVersion++;

        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            bool want = rb.ShouldBeInWorld;
            if (want && rb.body is null)
            {
                var b = world.CreateRigidBody();
                rb.Created(b);
                rb.poseChangedHandler ??= () => OnBodyMoved(rb);
                rb.Transform.PoseChanged += rb.poseChangedHandler;
                bodies.Add(rb);
                rb.needsRebuild = true;
                // Colliders below the new body may now belong to it.
                foreach (var c in rb.SceneObject.GetComponentsInChildren<Collider>(true)) MarkCollider(c);
            }
            else if (!want && rb.body is not null)
            {
                foreach (var c in rb.colliders) MarkCollider(c);
                RemoveBody(rb);
            }
        }

        for (int i = 0; i < pendingColliders.Count; i++)
        {
            var c = pendingColliders[i];
            c.pending = false;
            Detach(c);
            if (!c.ShouldBeInWorld) continue;
            var rb = FindBody(c);
            if (rb is not null)
            {
                rb.colliders.Add(c);
                c.attachedBody = rb;
                c.inWorld = true;
                MarkRebuildDeferred(rb);
            }
            else
            {
                CreateStaticBody(c);
            }
        }
        pendingColliders.Clear();

        for (int i = 0; i < pendingBodies.Count; i++)
        {
            var rb = pendingBodies[i];
            rb.pending = false;
            if (rb.body is not null && rb.needsRebuild) Rebuild(rb);
        }
        pendingBodies.Clear();
        // A rebuild can mark colliders (never bodies); apply them too.
        if (pendingColliders.Count > 0) Flush();
    }

    void MarkRebuildDeferred(Rigidbody rb)
    {
        rb.needsRebuild = true;
        if (!rb.pending)
        {
            rb.pending = true;
            pendingBodies.Add(rb);
        }
    }

    static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.parent)
        {
            var list = t.owner.components;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Rigidbody rb && rb.ShouldBeInWorld && rb.body is not null) return rb;
        }
        return null;
    }

    void Detach(Collider c)
    {
        Contacts.ColliderChanged(c);
        var rb = c.attachedBody;
        if (rb is not null)
        {
            rb.colliders.Remove(c);
            c.attachedBody = null;
            if (rb.body is not null) MarkRebuildDeferred(rb);
        }
        if (c.staticBody is not null)
        {
            world.Remove(c.staticBody);
            c.staticBody = null;
        }
        Unwatch(c);
        foreach (var s in c.shapes) shapesById.Remove(s.ShapeId);
        c.shapes.Clear();
        c.inWorld = false;
    }

    void RemoveBody(Rigidbody rb)
    {
        RemoveJointsOf(rb);
        if (rb.poseChangedHandler is not null) rb.Transform.PoseChanged -= rb.poseChangedHandler;
        foreach (var c in rb.colliders)
        {
            Contacts.ColliderChanged(c);
            foreach (var s in c.shapes) shapesById.Remove(s.ShapeId);
            c.shapes.Clear();
            c.attachedBody = null;
            c.inWorld = false;
            Unwatch(c);
        }
        rb.colliders.Clear();
        var b = rb.body!;
        rb.Removed();
        world.Remove(b);
        bodies.Remove(rb);
    }

    void CreateStaticBody(Collider c)
    {
        var t = c.Transform;
        shapeScratch.Clear();
        c.BuildShapes(shapeScratch, Vector3.Zero, Quaternion.Identity, t.LossyScale, false);
        var b = world.CreateRigidBody();
        b.MotionType = MotionType.Static;
        b.Position = t.Position;
        b.Orientation = t.Rotation;
        b.Friction = c.Friction;
        b.Restitution = c.Bounciness;
        if (shapeScratch.Count > 0) b.AddShapes(shapeScratch, MassInertiaUpdateMode.Preserve);
        c.staticBody = b;
        foreach (var s in shapeScratch)
        {
            c.shapes.Add(s);
            shapesById[s.ShapeId] = s;
        }
        shapeScratch.Clear();
        c.inWorld = true;
        Watch(c);
    }

    void Watch(Collider c)
    {
        if (c.watching) return;
        c.poseChangedHandler ??= () => OnColliderMoved(c);
        c.Transform.PoseChanged += c.poseChangedHandler;
        c.watching = true;
    }

    void Unwatch(Collider c)
    {
        if (!c.watching) return;
        c.Transform.PoseChanged -= c.poseChangedHandler;
        c.watching = false;
    }

    /// <summary>Rebuilds a body's shapes, centre of mass, inertia and material from its colliders.</summary>
    void Rebuild(Rigidbody rb)
    {
        rb.needsRebuild = false;
        var b = rb.body!;
        foreach (var c in rb.colliders)
        {
            Contacts.ColliderChanged(c);
            foreach (var s in c.shapes) shapesById.Remove(s.ShapeId);
            c.shapes.Clear();
        }
        b.ClearShapes(MassInertiaUpdateMode.Preserve);

        var rt = rb.Transform;
        var inv = Quaternion.Conjugate(rt.Rotation);
        var origin = rt.Position;
        bool dynamic = !rb.IsKinematic;

        // Pass 1: shapes about the Transform's origin, for the centroid.
        Vector3 com = Vector3.Zero;
        if (rb.UsesAutomaticCenterOfMass)
        {
            float total = 0;
            Vector3 sum = Vector3.Zero;
            foreach (var c in rb.colliders)
            {
                if (c.IsTrigger) continue;
                shapeScratch.Clear();
                BuildInBodyFrame(c, rt, inv, origin, Vector3.Zero, dynamic);
                foreach (var s in shapeScratch)
                {
                    if (s is not ColliderShape) continue;
                    s.CalculateMassInertia(out _, out var sc, out var sm);
                    if (!(sm > 0) || !float.IsFinite(sm)) continue;
                    total += sm;
                    sum += (Vector3)sc * sm;
                }
            }
            if (total > 0) com = sum / total;
        }
        else
        {
            com = rb.SetCenterOfMass * Vector3.Abs(rt.LossyScale);
        }

        // Pass 2: the real shapes, about the centre of mass.
        float volume = 0;
        var inertia = JSymmetricMatrix.Zero;
        Collider? firstSolid = null;
        var all = new List<RigidBodyShape>();
        foreach (var c in rb.colliders)
        {
            shapeScratch.Clear();
            BuildInBodyFrame(c, rt, inv, origin, com, dynamic);
            foreach (var s in shapeScratch)
            {
                c.shapes.Add(s);
                all.Add(s);
                if (c.IsTrigger || s is not ColliderShape) continue;
                s.CalculateMassInertia(out var si, out _, out var sm);
                if (!(sm > 0) || !float.IsFinite(sm)) continue;
                volume += sm;
                inertia += si;
            }
            if (!c.IsTrigger && firstSolid is null) firstSolid = c;
        }
        shapeScratch.Clear();
        if (all.Count > 0) b.AddShapes(all, MassInertiaUpdateMode.Preserve);
        foreach (var s in all) shapesById[s.ShapeId] = s;

        float mass = rb.Mass;
        if (volume > 0) inertia = inertia * (mass / volume);
        else inertia = JSymmetricMatrix.Identity * (0.1f * mass); // a solid sphere of radius 0.5
        if (!(inertia.M11 > 0) || !(inertia.M22 > 0) || !(inertia.M33 > 0)) inertia = JSymmetricMatrix.Identity * (0.1f * mass);
        if (firstSolid is not null)
        {
            b.Friction = firstSolid.Friction;
            b.Restitution = firstSolid.Bounciness;
        }
        rb.Configure(mass, com, inertia);
        rb.PlaceFromTransform();
    }

    void BuildInBodyFrame(Collider c, Transform rt, Quaternion inv, Vector3 origin, Vector3 com, bool dynamic)
    {
        var ct = c.Transform;
        var rel = Vector3.Transform(ct.Position - origin, inv);
        var r = Quaternion.Normalize(inv * ct.Rotation);
        c.builtPosition = rel;
        c.builtRotation = r;
        c.builtScale = ct.LossyScale;
        c.BuildShapes(shapeScratch, rel - com, r, ct.LossyScale, dynamic);
        // A collider on a child can be moved relative to its body (a part raised or lowered): watch for it.
        if (!ReferenceEquals(ct, rt)) Watch(c);
    }

    /// <summary>Has a child collider moved relative to its body since its shapes were built?</summary>
    static bool MovedOnBody(Collider c, Rigidbody rb)
    {
        var rt = rb.Transform;
        var ct = c.Transform;
        var inv = Quaternion.Conjugate(rt.Rotation);
        var rel = Vector3.Transform(ct.Position - rt.Position, inv);
        var r = inv * ct.Rotation;
        return Vector3.DistanceSquared(rel, c.builtPosition) > 1e-8f
            || MathF.Abs(Quaternion.Dot(r, c.builtRotation)) < 0.999999f
            || Vector3.DistanceSquared(ct.LossyScale, c.builtScale) > 1e-8f;
    }

    void OnBodyMoved(Rigidbody rb)
    {
        if (writingBack || rb.poseDirty || rb.body is null) return;
        rb.poseDirty = true;
        movedBodies.Add(rb);
    }

    void OnColliderMoved(Collider c)
    {
        if (writingBack || c.poseDirty || !c.inWorld) return;
        c.poseDirty = true;
        movedColliders.Add(c);
    }

    /// <summary>Structure and moved Transforms brought into the simulation (before a step or a query).</summary>
    internal void Sync()
    {
        Flush();
        if (movedColliders.Count > 0)
        {
            for (int i = 0; i < movedColliders.Count; i++)
            {
                var c = movedColliders[i];
                c.poseDirty = false;
                if (c.attachedBody is not null)
                {
                    if (MovedOnBody(c, c.attachedBody)) MarkRebuildDeferred(c.attachedBody);
                    continue;
                }
                if (c.staticBody is null) continue;
                var t = c.Transform;
                var p = t.Position;
                if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) continue;
                c.staticBody.Position = p;
                c.staticBody.Orientation = t.Rotation;
            }
            movedColliders.Clear();
            Flush();
        }
        if (movedBodies.Count > 0)
        {
            for (int i = 0; i < movedBodies.Count; i++)
            {
                var rb = movedBodies[i];
                rb.poseDirty = false;
                if (rb.body is not null) rb.PlaceFromTransform();
            }
            movedBodies.Clear();
        }
    }

    // ---- the step ----------------------------------------------------------------------

    public override void OnFixedStep(float dt)
    {
        if (disposed) return;
        Sync();
        for (int i = 0; i < bodies.Count; i++) bodies[i].PreStep(dt);
        PrepareJoints();
        Contacts.BeginStep();
        Pairs.Trim();
        world.Step(dt, false);
        writingBack = true;
        try
        {
            for (int i = 0; i < bodies.Count; i++) bodies[i].PostStep();
        }
        finally
        {
            writingBack = false;
        }
        CheckJoints(dt);
        Contacts.EndStep();
    }

    /// <summary>Jitter2 asks about every overlapping pair of bounding boxes where a body is awake.</summary>
    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderShape sa || proxyB is not IColliderShape sb) return true;
        var ca = sa.Owner;
        var cb = sb.Owner;
        if (!Layers.GetCollision(ca.owner.Layer & 31, cb.owner.Layer & 31)) return false;
        if (ca.IsTrigger || cb.IsTrigger)
        {
            var ra = (RigidBodyShape)proxyA;
            var rb = (RigidBodyShape)proxyB;
            if (ExactOverlap(ra, rb)) Contacts.TouchTrigger(ca, cb);
            return false;
        }
        var ba = ca.attachedBody;
        var bb = cb.attachedBody;
        if (ba is not null && !ba.DetectCollisions) return false;
        if (bb is not null && !bb.DetectCollisions) return false;
        return true;
    }

    static bool ExactOverlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (ja is null || jb is null) return false;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    /// <summary>
    /// Jitter2 lets resting contacts sink by up to 1 cm before it pushes back. Reporting each contact a little
    /// deeper than it is makes bodies rest within a few millimetres of the surface instead.
    /// </summary>
    sealed class ContactSkin : INarrowPhaseFilter
    {
        const float Skin = 0.0075f;
        readonly INarrowPhaseFilter? inner;

        public ContactSkin(INarrowPhaseFilter? inner) => this.inner = inner;

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (inner is not null && !inner.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
            pointA += normal * Skin;
            penetration += Skin;
            return true;
        }
    }

    internal bool TryGetShape(ulong id, out RigidBodyShape shape) => shapesById.TryGetValue(id, out shape!);

    public override void Dispose()
    {
        if (disposed) return;
        disposed = true;
        world.Dispose();
    }
}
