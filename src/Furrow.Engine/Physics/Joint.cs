using System.Numerics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

public enum JointMotion { Locked, Limited, Free }

/// <summary>
/// Ties this object's <see cref="Rigidbody"/> to <see cref="ConnectedBody"/> (or to the world when that is null)
/// at <see cref="Anchor"/> (local to this object). Axes are this object's local X (right), Y (up) and Z (forward)
/// as they were when the joint was made. The joint is made at the first fixed step where both bodies are in
/// physics, from their poses then; changing a setting remakes it at the next step. A joint whose force or
/// torque goes over its break limit is removed for good and raises <see cref="Broken"/>.
/// </summary>
public abstract class Joint : Component
{
    Rigidbody? connectedBody;
    Vector3 anchor;
    Vector3 connectedAnchor;
    bool autoConfigureConnectedAnchor = true;
    float breakForce = float.PositiveInfinity;
    float breakTorque = float.PositiveInfinity;

    [NonSerialized] internal PhysicsWorld? physics;
    [NonSerialized] internal readonly List<Constraint> parts = new();
    [NonSerialized] internal bool dirty = true;
    [NonSerialized] internal bool registered;
    [NonSerialized] bool broken;
    [NonSerialized] bool warnedNoBody;
    [NonSerialized] Vector3 lastForce, lastTorque;

    /// <summary>Raised once when the joint breaks.</summary>
    [field: NonSerialized] public event Action<Joint>? Broken;

    public Rigidbody? ConnectedBody
    {
        get => connectedBody;
        set { connectedBody = value; Changed(); }
    }

    /// <summary>The joint point in this object's local frame.</summary>
    public Vector3 Anchor
    {
        get => anchor;
        set { anchor = value; Changed(); }
    }

    /// <summary>The joint point in the connected body's local frame (world position without one). Worked out when the joint is made if <see cref="AutoConfigureConnectedAnchor"/>.</summary>
    public Vector3 ConnectedAnchor
    {
        get => connectedAnchor;
        set { connectedAnchor = value; autoConfigureConnectedAnchor = false; Changed(); }
    }

    public bool AutoConfigureConnectedAnchor
    {
        get => autoConfigureConnectedAnchor;
        set { autoConfigureConnectedAnchor = value; Changed(); }
    }

    /// <summary>Newtons; infinity never breaks.</summary>
    public float BreakForce
    {
        get => breakForce;
        set => breakForce = float.IsNaN(value) || value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), $"Break force of the joint on '{owner.Name}' must not be negative.") : value;
    }

    /// <summary>Newton-metres; infinity never breaks.</summary>
    public float BreakTorque
    {
        get => breakTorque;
        set => breakTorque = float.IsNaN(value) || value < 0 ? throw new ArgumentOutOfRangeException(nameof(value), $"Break torque of the joint on '{owner.Name}' must not be negative.") : value;
    }

    public bool IsBroken => broken;
    public bool IsActive => parts.Count > 0;

    /// <summary>Force the joint applied in the last step.</summary>
    public Vector3 CurrentForce => lastForce;
    public Vector3 CurrentTorque => lastTorque;

    protected void Changed()
    {
        dirty = true;
    }

    internal abstract void Motions(out JointMotion lx, out JointMotion ly, out JointMotion lz, out JointMotion ax, out JointMotion ay, out JointMotion az);
    internal virtual float LinearLimitValue => 0f;
    internal virtual Vector3 AngularLimitValues => Vector3.Zero;

    internal override void OnAttachedToWorld()
    {
        physics = PhysicsWorld.For(EngineHost.Require());
        physics.AddJoint(this);
    }

    internal override void OnActiveChanged(bool active) => dirty = true;

    internal override void OnRemoved() => dirty = true;

    internal bool ShouldExist => !destroyed && !broken && physics is not null && owner.IsLive && owner.ActiveInHierarchy;

    internal void Build(PhysicsWorld pw)
    {
        dirty = false;
        Clear(pw);
        if (!ShouldExist) return;
        var own = owner.GetComponent<Rigidbody>();
        if (own == null || own.body is null)
        {
            if (own == null && !warnedNoBody)
            {
                warnedNoBody = true;
                Log.Error($"The joint on '{owner.Name}' needs a Rigidbody on the same object; it does nothing.");
            }
            if (own != null) dirty = true; // try again once the body is in physics
            return;
        }
        var other = connectedBody;
        // A connected body that was destroyed does not turn the joint into a joint to the world.
        if (!ReferenceEquals(other, null) && other == null) return;
        if (other != null && other.body is null)
        {
            dirty = true;
            return;
        }
        var w = pw.Jitter;
        JBody b1 = other != null ? other.body! : w.NullBody;
        JBody b2 = own.body;

        var t = Transform;
        var worldAnchor = t.TransformPoint(anchor);
        Vector3 worldConnected;
        if (autoConfigureConnectedAnchor)
        {
            worldConnected = worldAnchor;
            connectedAnchor = other != null ? other.Transform.InverseTransformPoint(worldAnchor) : worldAnchor;
        }
        else
        {
            worldConnected = other != null ? other.Transform.TransformPoint(connectedAnchor) : connectedAnchor;
        }

        var rot = t.Rotation;
        Span<Vector3> axes = stackalloc Vector3[3] { Vector3.Transform(Vector3.UnitX, rot), Vector3.Transform(Vector3.UnitY, rot), Vector3.Transform(Vector3.UnitZ, rot) };
        Motions(out var lx, out var ly, out var lz, out var ax, out var ay, out var az);
        Span<JointMotion> linear = stackalloc JointMotion[3] { lx, ly, lz };
        Span<JointMotion> angular = stackalloc JointMotion[3] { ax, ay, az };

        if (lx == JointMotion.Locked && ly == JointMotion.Locked && lz == JointMotion.Locked)
        {
            var ball = w.CreateConstraint<BallSocket>(b1, b2);
            ball.Initialize(worldAnchor);
            ball.Anchor1 = worldConnected;
            ball.Anchor2 = worldAnchor;
            ball.Softness = 0f;
            ball.Bias = 0.5f; // a hitch must not stretch: correct drift hard
            parts.Add(ball);
        }
        else
        {
            float l = LinearLimitValue;
            for (int i = 0; i < 3; i++)
            {
                if (linear[i] == JointMotion.Free) continue;
                var plane = w.CreateConstraint<PointOnPlane>(b1, b2);
                var limit = linear[i] == JointMotion.Locked ? new LinearLimit(0, 0) : new LinearLimit(-l, l);
                plane.Initialize(axes[i], worldConnected, worldAnchor, limit);
                parts.Add(plane);
            }
        }

        int locked = 0, free = 0;
        for (int i = 0; i < 3; i++)
        {
            if (angular[i] == JointMotion.Locked) locked++;
            else if (angular[i] == JointMotion.Free) free++;
        }
        var limits = AngularLimitValues;
        Span<float> lim = stackalloc float[3] { limits.X, limits.Y, limits.Z };
        if (locked == 3)
        {
            var fixedAngle = w.CreateConstraint<FixedAngle>(b1, b2);
            fixedAngle.Initialize();
            parts.Add(fixedAngle);
        }
        else if (locked == 2)
        {
            int i = angular[0] != JointMotion.Locked ? 0 : angular[1] != JointMotion.Locked ? 1 : 2;
            var hinge = w.CreateConstraint<HingeAngle>(b1, b2);
            var range = angular[i] == JointMotion.Free ? AngularLimit.FromDegree(-180f, 180f) : AngularLimit.FromDegree(-lim[i], lim[i]);
            hinge.Initialize(axes[i], range);
            parts.Add(hinge);
        }
        else
        {
            // Each angle is read from one of this object's axes against one of the partner's, so that
            // swinging round a turn never shows up as pitch or roll (a twist read off the relative
            // rotation does, and a stiff limit then tips the body over).
            for (int i = 0; i < 3; i++)
            {
                if (angular[i] == JointMotion.Free) continue;
                float limit = angular[i] == JointMotion.Locked ? 0f : lim[i];
                switch (i)
                {
                    case 0: AddTilt(w, b1, b2, axes[1], axes[2], limit); break; // pitch: forward against the partner's up
                    case 2: AddTilt(w, b1, b2, axes[1], axes[0], limit); break; // roll: right against the partner's up
                    default:
                        // Swing: forward against the partner's right; past a right angle, a cone round its forward.
                        if (limit < 90f)
                        {
                            AddTilt(w, b1, b2, axes[0], axes[2], limit);
                            AddCone(w, b1, b2, axes[2], 90f);
                        }
                        else if (limit < 180f) AddCone(w, b1, b2, axes[2], limit);
                        break;
                }
            }
        }
        lastForce = lastTorque = Vector3.Zero;
    }

    /// <summary>
    /// Keeps the angle between <paramref name="partnerAxis"/> (on the partner) and <paramref name="ownAxis"/>
    /// (on this body), square to each other now, within <paramref name="degrees"/> of square.
    /// </summary>
    void AddTilt(Jitter2.World w, JBody b1, JBody b2, Vector3 partnerAxis, Vector3 ownAxis, float degrees)
    {
        if (degrees >= 90f) return;
        var tilt = w.CreateConstraint<ConeLimit>(b1, b2);
        tilt.Initialize(partnerAxis, ownAxis, AngularLimit.FromDegree(90f - degrees, 90f + degrees));
        Stiffen(tilt);
        parts.Add(tilt);
    }

    /// <summary>Keeps <paramref name="axis"/> on this body within <paramref name="degrees"/> of the same axis on the partner.</summary>
    void AddCone(Jitter2.World w, JBody b1, JBody b2, Vector3 axis, float degrees)
    {
        var cone = w.CreateConstraint<ConeLimit>(b1, b2);
        cone.Initialize(axis, axis, AngularLimit.FromDegree(0f, degrees));
        Stiffen(cone);
        parts.Add(cone);
    }

    /// <summary>
    /// Jitter2's default softness is sized for bodies of about a kilogram: added to a tonne-scale body's
    /// tiny inverse inertia it lets a limit give way to a few hundred newton-metres. The limits are not
    /// redundant with each other or with the point constraint, so they can be rigid.
    /// </summary>
    static void Stiffen(ConeLimit c) => c.Softness = 0f;

    internal void Clear(PhysicsWorld pw)
    {
        if (parts.Count == 0) return;
        foreach (var c in parts)
            if (c.IsValid) pw.Jitter.Remove(c);
        parts.Clear();
    }

    /// <summary>Reads the solver impulses; breaks the joint past its limits.</summary>
    internal void Check(PhysicsWorld pw, float dt)
    {
        if (parts.Count == 0 || dt <= 0) return;
        Vector3 f = Vector3.Zero, tq = Vector3.Zero;
        float inv = pw.Substeps / dt;
        foreach (var c in parts)
        {
            switch (c)
            {
                case BallSocket b: f += (Vector3)b.Impulse * inv; break;
                case PointOnPlane p:
                    f += Vector3.Abs(new Vector3(p.Impulse * inv, 0, 0));
                    break;
                case FixedAngle a: tq += (Vector3)a.Impulse * inv; break;
                case HingeAngle h: tq += (Vector3)h.Impulse * inv; break;
                case TwistAngle tw: tq += new Vector3(MathF.Abs(tw.Impulse * inv), 0, 0); break;
                case ConeLimit cl: tq += new Vector3(MathF.Abs(cl.Impulse * inv), 0, 0); break;
            }
        }
        lastForce = f;
        lastTorque = tq;
        if (f.Length() > breakForce || tq.Length() > breakTorque)
        {
            broken = true;
            Clear(pw);
            Log.Info($"The joint on '{owner.Name}' broke (force {f.Length():0.#} N, torque {tq.Length():0.#} N·m).");
            try { Broken?.Invoke(this); }
            catch (Exception e) { Log.Exception(e, $"{this} Broken"); }
        }
    }
}
