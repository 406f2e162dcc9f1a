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

/// <summary>Marks a Jitter shape with the collider that made it.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public Collider Owner { get; }

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix transform) : base(inner, translation, transform)
        => Owner = owner;
}

internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public Collider Owner { get; }

    /// <summary>Index of the triangle in the collider's own index list.</summary>
    public readonly int SourceTriangle;

    readonly JVector a, b, c;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index, int sourceTriangle, JVector a, JVector b, JVector c) : base(mesh, index)
    {
        Owner = owner;
        SourceTriangle = sourceTriangle;
        this.a = a;
        this.b = b;
        this.c = c;
    }

    /// <summary>Rays hit a triangle from either side, whatever its winding (contacts still use Jitter2's own test).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        Vector3 o = origin, d = direction, va = a, vb = b, vc = c;
        var e1 = vb - va;
        var e2 = vc - va;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - va;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        if (Vector3.Dot(n, d) > 0) n = -n;
        normal = n;
        lambda = t;
        return true;
    }
}

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = CheckFinite(value, nameof(Center)); Changed(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = CheckNotNegative(value, nameof(Size), "box"); Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        var s = Vector3.Abs(size * scale);
        s = Vector3.Max(s, new Vector3(1e-4f));
        var offset = translation + Vector3.Transform(center * scale, rotation);
        into.Add(Place(new BoxShape(s), offset, rotation));
    }
}

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = CheckFinite(value, nameof(Center)); Changed(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = CheckNotNegative(value, nameof(Radius), "sphere"); Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        float r = MathF.Max(1e-4f, radius * MaxAbs(scale));
        var offset = translation + Vector3.Transform(center * scale, rotation);
        into.Add(Place(new SphereShape(r), offset, rotation));
    }
}

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule of total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center
    {
        get => center;
        set { center = CheckFinite(value, nameof(Center)); Changed(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = CheckNotNegative(value, nameof(Radius), "capsule"); Changed(); }
    }

    public float Height
    {
        get => height;
        set { height = CheckNotNegative(value, nameof(Height), "capsule"); Changed(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        var a = Vector3.Abs(scale);
        float axisScale = direction switch { CapsuleDirection.X => a.X, CapsuleDirection.Z => a.Z, _ => a.Y };
        float radialScale = direction switch { CapsuleDirection.X => MathF.Max(a.Y, a.Z), CapsuleDirection.Z => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-4f, radius * radialScale);
        float length = MathF.Max(0f, height * axisScale - 2f * r);
        // Jitter's capsule runs along its local Y axis.
        var local = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var offset = translation + Vector3.Transform(center * scale, rotation);
        into.Add(Place(new CapsuleShape(r, length), offset, rotation * local));
    }
}

public sealed partial class Collision
{
    /// <summary>The other collider's body, or null if it is static.</summary>
    public Rigidbody? Rigidbody => Collider == null ? null : Collider.AttachedRigidbody;
}
