using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Furrow.Engine;

/// <summary>
/// Turns what the simulation saw this step into enter / stay / exit calls. Trigger overlaps come from the
/// broad-phase filter (Jitter2 never makes a contact for them); collisions come from Jitter2's contact
/// data. A pair ends when it is no longer seen while one of its bodies is awake, or when either collider
/// has left physics: then only the side still in physics gets the exit (the side that left gets none).
/// Pairs whose bodies are all asleep keep their state without stay calls.
/// <para>
/// A trigger pair of two colliders without a body (two static volumes, such as a field's tiles inside the
/// field's own volume) can only change when the broad phase reports it again or when one of the two
/// leaves physics or joins a body. Such a pair, once neither seen nor ending, is parked: the steps walk
/// it no more until one of those happens, so thousands of resting pairs cost nothing per step.
/// </para>
/// </summary>
internal sealed class ContactTracker
{
    sealed class TriggerPair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int Seen;
        public bool Entered;
        /// <summary>Index in the parked list, or -1 while the pair is walked every step.</summary>
        public int Parked = -1;
    }

    sealed class CollisionPair
    {
        public Collider A = null!, B = null!;
        public long Key;
        public int Seen;
        public bool Entered;
        public readonly Collision ForA = new(), ForB = new();
    }

    readonly PhysicsWorld physics;
    readonly Dictionary<long, TriggerPair> triggerIndex = new();
    readonly List<TriggerPair> triggers = new();
    readonly List<TriggerPair> parked = new();
    bool wakeParked;
    readonly Dictionary<long, CollisionPair> collisionIndex = new();
    readonly List<CollisionPair> collisions = new();
    readonly Stack<TriggerPair> freeTriggers = new();
    readonly Stack<CollisionPair> freeCollisions = new();
    int stamp;

    public ContactTracker(PhysicsWorld physics) => this.physics = physics;

    public int TriggerPairCount => triggers.Count + parked.Count;

    /// <summary>Trigger pairs that are parked (two bodiless colliders, nothing changing).</summary>
    public int ParkedTriggerPairCount => parked.Count;
    public int CollisionPairCount => collisions.Count;

    static long KeyOf(Collider a, Collider b)
    {
        int x = a.id, y = b.id;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    public void BeginStep() => stamp++;

    /// <summary>From the broad-phase filter, during the step: these two shapes really overlap.</summary>
    public void TouchTrigger(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b)) return;
        long key = KeyOf(a, b);
        if (!triggerIndex.TryGetValue(key, out var p))
        {
            p = freeTriggers.Count > 0 ? freeTriggers.Pop() : new TriggerPair();
            p.A = a;
            p.B = b;
            p.Key = key;
            p.Entered = false;
            triggerIndex.Add(key, p);
            triggers.Add(p);
        }
        else if (p.Parked >= 0)
        {
            Unpark(p);
        }
        p.Seen = stamp;
    }

    /// <summary>A collider with parked pairs leaves physics or changes body: every parked pair is walked again next step.</summary>
    public void ColliderChanged(Collider c)
    {
        if (c.parkedPairs > 0) wakeParked = true;
    }

    void Park(TriggerPair p)
    {
        p.Parked = parked.Count;
        parked.Add(p);
        p.A.parkedPairs++;
        p.B.parkedPairs++;
    }

    void Unpark(TriggerPair p)
    {
        int i = p.Parked;
        var last = parked[^1];
        parked[i] = last;
        last.Parked = i;
        parked.RemoveAt(parked.Count - 1);
        p.Parked = -1;
        p.A.parkedPairs--;
        p.B.parkedPairs--;
        triggers.Add(p);
    }

    public void EndStep()
    {
        GatherCollisions();
        int version = physics.behaviourVersion;
        if (wakeParked)
        {
            wakeParked = false;
            while (parked.Count > 0) Unpark(parked[^1]);
        }

        for (int i = 0; i < triggers.Count; i++)
        {
            var p = triggers[i];
            bool aIn = p.A.inWorld, bIn = p.B.inWorld;
            if (p.Seen == stamp && aIn && bIn)
            {
                if (!p.Entered)
                {
                    p.Entered = true;
                    Trigger(p.A, p.B, 0, version);
                    Trigger(p.B, p.A, 0, version);
                }
                else
                {
                    Trigger(p.A, p.B, 1, version);
                    Trigger(p.B, p.A, 1, version);
                }
            }
            else if (!aIn || !bIn || Awake(p.A) || Awake(p.B))
            {
                if (p.Entered)
                {
                    if (aIn) Trigger(p.A, p.B, 2, version);
                    if (bIn) Trigger(p.B, p.A, 2, version);
                }
                triggerIndex.Remove(p.Key);
                triggers[i] = triggers[^1];
                triggers.RemoveAt(triggers.Count - 1);
                p.A = p.B = null!;
                freeTriggers.Push(p);
                i--;
            }
            else if (p.A.attachedBody is null && p.B.attachedBody is null)
            {
                // Two bodiless colliders, unseen and staying: nothing can change until one of them does.
                triggers[i] = triggers[^1];
                triggers.RemoveAt(triggers.Count - 1);
                Park(p);
                i--;
            }
        }

        for (int i = 0; i < collisions.Count; i++)
        {
            var p = collisions[i];
            bool aIn = p.A.inWorld, bIn = p.B.inWorld;
            if (p.Seen == stamp && aIn && bIn)
            {
                int kind = p.Entered ? 1 : 0;
                p.Entered = true;
                Collide(p.A, p.ForA, kind, version);
                Collide(p.B, p.ForB, kind, version);
            }
            else
            {
                if (p.Entered)
                {
                    p.ForA.ContactCount = p.ForB.ContactCount = 0;
                    if (aIn) Collide(p.A, p.ForA, 2, version);
                    if (bIn) Collide(p.B, p.ForB, 2, version);
                }
                collisionIndex.Remove(p.Key);
                collisions[i] = collisions[^1];
                collisions.RemoveAt(collisions.Count - 1);
                p.A = p.B = null!;
                p.ForA.Collider = p.ForB.Collider = null!;
                freeCollisions.Push(p);
                i--;
            }
        }
    }

    /// <summary>Would the simulation have reported this collider's overlaps this step? (Not when asleep or a resting kinematic.)</summary>
    static bool Awake(Collider c)
    {
        var rb = c.attachedBody;
        return rb is not null && rb.body is not null && rb.body.IsActive && rb.simulatedThisStep;
    }

    /// <summary>Reads Jitter2's contacts for pairs where some behaviour listens.</summary>
    void GatherCollisions()
    {
        if (physics.contactListeners <= 0 && collisions.Count == 0) return;
        int version = physics.behaviourVersion;
        var span = physics.Jitter.RawData.Contacts;
        for (int i = 0; i < span.Length; i++)
        {
            ref var cd = ref span[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!physics.TryGetShape(cd.Key.Key1, out var s1) || !physics.TryGetShape(cd.Key.Key2, out var s2)) continue;
            if (s1 is not IColliderShape o1 || s2 is not IColliderShape o2) continue;
            var c1 = o1.Owner;
            var c2 = o2.Owner;
            if (ReferenceEquals(c1, c2) || c1.IsTrigger || c2.IsTrigger) continue;
            long key = KeyOf(c1, c2);
            if (!collisionIndex.TryGetValue(key, out var p))
            {
                if (!c1.WantsCollision(version) && !c2.WantsCollision(version)) continue;
                p = freeCollisions.Count > 0 ? freeCollisions.Pop() : new CollisionPair();
                p.A = c1;
                p.B = c2;
                p.Key = key;
                p.Entered = false;
                p.ForA.Collider = c2;
                p.ForB.Collider = c1;
                collisionIndex.Add(key, p);
                collisions.Add(p);
            }
            if (p.Seen != stamp)
            {
                p.Seen = stamp;
                p.ForA.ContactCount = p.ForB.ContactCount = 0;
                p.ForA.Impulse = p.ForB.Impulse = Vector3.Zero;
            }
            bool flipped = !ReferenceEquals(p.A, c1);
            Fill(p, ref cd, s1.RigidBody!, s2.RigidBody!, flipped);
        }
    }

    static void Fill(CollisionPair p, ref ContactData cd, Jitter2.Dynamics.RigidBody b1, Jitter2.Dynamics.RigidBody b2, bool flipped)
    {
        uint mask = cd.UsageMask;
        Vector3 p1 = b1.Position;
        Vector3 impulse = Vector3.Zero;
        var forA = p.ForA;
        var forB = p.ForB;
        if ((mask & ContactData.MaskContact0) != 0) Add(ref cd.Contact0, p1, ref impulse, forA, forB, flipped);
        if ((mask & ContactData.MaskContact1) != 0) Add(ref cd.Contact1, p1, ref impulse, forA, forB, flipped);
        if ((mask & ContactData.MaskContact2) != 0) Add(ref cd.Contact2, p1, ref impulse, forA, forB, flipped);
        if ((mask & ContactData.MaskContact3) != 0) Add(ref cd.Contact3, p1, ref impulse, forA, forB, flipped);
        // Jitter2's normal points from body 1 towards body 2, so the impulse along it pushes body 2.
        var onFirst = -impulse;
        forA.Impulse += flipped ? -onFirst : onFirst;
        forB.Impulse += flipped ? onFirst : -onFirst;
        Vector3 v1 = b1.Velocity, v2 = b2.Velocity;
        var rel = v2 - v1; // the second body's velocity as the first sees it
        forA.RelativeVelocity = flipped ? -rel : rel;
        forB.RelativeVelocity = flipped ? rel : -rel;
    }

    static void Add(ref ContactData.Contact c, Vector3 p1, ref Vector3 impulse, Collision forA, Collision forB, bool flipped)
    {
        Vector3 n = c.Normal;
        Vector3 point = p1 + (Vector3)c.RelativePosition1;
        impulse += n * c.Impulse;
        // Each side's normal points away from the other collider, towards itself.
        Push(forA, point, flipped ? n : -n);
        Push(forB, point, flipped ? -n : n);
    }

    static void Push(Collision col, Vector3 point, Vector3 normal)
    {
        if (col.Contacts.Length < 8) col.Contacts = new ContactPoint[8];
        if (col.ContactCount >= col.Contacts.Length) return;
        col.Contacts[col.ContactCount++] = new ContactPoint { Point = point, Normal = normal };
    }

    /// <summary>kind: 0 enter, 1 stay, 2 exit. Goes to behaviours on the collider's object and its body's object.</summary>
    void Trigger(Collider self, Collider other, int kind, int version)
    {
        if (!self.WantsTrigger(version)) return;
        Deliver(self.owner, self, other, null, kind, true);
        var rb = self.attachedBody;
        if (rb is not null && !ReferenceEquals(rb.owner, self.owner)) Deliver(rb.owner, self, other, null, kind, true);
    }

    void Collide(Collider self, Collision info, int kind, int version)
    {
        if (!self.WantsCollision(version)) return;
        Deliver(self.owner, self, info.Collider, info, kind, false);
        var rb = self.attachedBody;
        if (rb is not null && !ReferenceEquals(rb.owner, self.owner)) Deliver(rb.owner, self, info.Collider, info, kind, false);
    }

    static void Deliver(SceneObject target, Collider self, Collider other, Collision? info, int kind, bool trigger)
    {
        if (target.destroyed) return;
        var list = target.components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.live) continue;
            var bi = b.Info;
            try
            {
                if (trigger)
                {
                    switch (kind)
                    {
                        case 0 when bi.TriggerEnter: b.RunOnTriggerEnter(other); break;
                        case 1 when bi.TriggerStay: b.RunOnTriggerStay(other); break;
                        case 2 when bi.TriggerExit: b.RunOnTriggerExit(other); break;
                    }
                }
                else
                {
                    switch (kind)
                    {
                        case 0 when bi.CollisionEnter: b.RunOnCollisionEnter(info!); break;
                        case 1 when bi.CollisionStay: b.RunOnCollisionStay(info!); break;
                        case 2 when bi.CollisionExit: b.RunOnCollisionExit(info!); break;
                    }
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, $"{b} contact callback");
            }
        }
    }
}
