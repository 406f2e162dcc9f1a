using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>
/// A collision shape on a scene object. A collider belongs to the nearest active <see cref="Rigidbody"/>
/// on its object or above it (several colliders on one body's children make a compound body); with no
/// body it is static. Its layer is its object's <see cref="SceneObject.Layer"/>. Size and offset are read
/// when the collider joins physics; changing a setting through its property rebuilds it at the next step.
/// </summary>
public abstract partial class Collider
{
    bool enabled = true;
    float friction = 0.6f;
    float bounciness;

    [NonSerialized] internal PhysicsWorld? physics;
    [NonSerialized] internal Rigidbody? attachedBody;
    [NonSerialized] internal JBody? staticBody;
    [NonSerialized] internal readonly List<RigidBodyShape> shapes = new();
    [NonSerialized] internal bool inWorld;
    /// <summary>Trigger pairs of this collider that the contact tracker has parked (see <c>ContactTracker</c>).</summary>
    [NonSerialized] internal int parkedPairs;
    [NonSerialized] internal bool pending;
    [NonSerialized] internal int id;
    [NonSerialized] internal Action? poseChangedHandler;
    [NonSerialized] internal bool poseDirty, watching;
    [NonSerialized] internal Vector3 builtPosition, builtScale;
    [NonSerialized] internal Quaternion builtRotation;
    [NonSerialized] int wantsVersion = -1;
    [NonSerialized] bool wantsTrigger, wantsCollision;

    /// <summary>A disabled collider takes no part in physics; its contacts end as if it were destroyed.</summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            Changed();
        }
    }

    /// <summary>Friction coefficient (0 slides, 1 grips). A body uses the value of its first solid collider.</summary>
    public float Friction
    {
        get => friction;
        set { friction = CheckFinite(value, nameof(Friction)); Changed(); }
    }

    /// <summary>Restitution in 0..1. A body uses the value of its first solid collider.</summary>
    public float Bounciness
    {
        get => bounciness;
        set { bounciness = Math.Clamp(CheckFinite(value, nameof(Bounciness)), 0f, 1f); Changed(); }
    }

    /// <summary>The body this collider moves with, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody => attachedBody;

    public int Layer => SceneObject.Layer;

    /// <summary>True while the collider's shapes are in the physics world.</summary>
    public bool IsInPhysics => inWorld;

    /// <summary>World-space bounding box of the collider's shapes (empty when not in physics).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (shapes.Count == 0) return (Transform.Position, Transform.Position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var s in shapes)
            {
                var b = s.WorldBoundingBox;
                min = Vector3.Min(min, b.Min);
                max = Vector3.Max(max, b.Max);
            }
            return (min, max);
        }
    }

    internal bool ShouldBeInWorld => !destroyed && enabled && physics is not null && owner.IsLive && owner.ActiveInHierarchy;

    /// <summary>Marks the collider for rebuilding at the next physics flush.</summary>
    protected void Changed() => physics?.MarkCollider(this);

    protected float CheckFinite(float value, string what)
    {
        if (!float.IsFinite(value)) throw new ArgumentException($"{what} of the collider on '{owner.Name}' must be a finite number.", what.ToLowerInvariant());
        return value;
    }

    protected Vector3 CheckFinite(Vector3 value, string what)
    {
        CheckFinite(value.X, what);
        CheckFinite(value.Y, what);
        CheckFinite(value.Z, what);
        return value;
    }

    /// <summary>A finite size that is not negative; <paramref name="kind"/> names the collider in the message ("box").</summary>
    protected float CheckNotNegative(float value, string what, string kind)
    {
        if (!(CheckFinite(value, what) >= 0)) throw Negative(what, kind);
        return value;
    }

    protected Vector3 CheckNotNegative(Vector3 value, string what, string kind)
    {
        CheckFinite(value, what);
        if (value.X < 0 || value.Y < 0 || value.Z < 0) throw Negative(what, kind);
        return value;
    }

    ArgumentException Negative(string what, string kind)
        => new($"{what} of the {kind} collider on '{owner.Name}' must not be negative.", "value");

    internal override void OnAttachedToWorld()
    {
        physics = PhysicsWorld.For(EngineHost.Require());
        physics.MarkCollider(this);
    }

    internal override void OnActiveChanged(bool active) => physics?.MarkCollider(this);

    internal override void OnRemoved() => physics?.MarkCollider(this);

    /// <summary>
    /// Adds this collider's shapes in the frame of the body it joins: <paramref name="pose"/> maps collider-local
    /// points (before scale) to body-local points, <paramref name="scale"/> is the collider's world scale.
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale, bool forDynamicBody);

    /// <summary>Wraps a convex shape at a pose in the body frame.</summary>
    internal RigidBodyShape Place(RigidBodyShape inner, Vector3 translation, Quaternion rotation)
    {
        var m = JMatrix.CreateFromQuaternion(rotation);
        return new ColliderShape(this, inner, translation, m);
    }

    /// <summary>Does a behaviour on this collider's object or its body's object want trigger / collision calls?</summary>
    internal bool WantsTrigger(int version)
    {
        Refresh(version);
        return wantsTrigger;
    }

    internal bool WantsCollision(int version)
    {
        Refresh(version);
        return wantsCollision;
    }

    void Refresh(int version)
    {
        if (wantsVersion == version) return;
        wantsVersion = version;
        wantsTrigger = wantsCollision = false;
        Scan(owner);
        var rb = attachedBody;
        if (rb is not null && !ReferenceEquals(rb.owner, owner)) Scan(rb.owner);
    }

    void Scan(SceneObject o)
    {
        var list = o.components;
        for (int i = 0; i < list.Count; i++)
        {
            if (list[i] is not Behaviour b || !b.live) continue;
            var info = b.Info;
            wantsTrigger |= info.TriggerEnter || info.TriggerStay || info.TriggerExit;
            wantsCollision |= info.CollisionEnter || info.CollisionStay || info.CollisionExit;
        }
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
