using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>
/// Puts its object under the physics simulation. The body's pose is written back to the Transform after
/// every fixed step; moving the Transform yourself places (teleports) the body. Colliders on the object and
/// on its children (down to the next Rigidbody) make up its shape. Velocities are in world units per second
/// and radians per second. Forces added during a fixed step take effect in that step's simulation.
/// </summary>
public sealed class Rigidbody : Component
{
    float mass = 1f;
    Vector3 centerOfMass;
    bool automaticCenterOfMass = true;
    bool isKinematic;
    bool useGravity = true;
    RigidbodyConstraints constraints;
    float drag;
    float angularDrag = 0.05f;
    bool detectCollisions = true;
    RigidbodyInterpolation interpolation;

    [NonSerialized] internal PhysicsWorld? physics;
    [NonSerialized] internal JBody? body;
    [NonSerialized] internal readonly List<Collider> colliders = new();
    [NonSerialized] internal bool pending, needsRebuild, poseDirty, inBodyList;
    [NonSerialized] internal Action? poseChangedHandler;
    [NonSerialized] internal Vector3 appliedCenterOfMass;
    [NonSerialized] internal JSymmetricMatrix inverseInertiaLocal = JSymmetricMatrix.Identity;
    [NonSerialized] Vector3 pendingLinear, pendingAngular;
    [NonSerialized] Vector3 storedVelocity, storedAngularVelocity;
    [NonSerialized] bool hasMoveTarget, movedByTarget;
    [NonSerialized] Vector3 moveTargetPosition;
    [NonSerialized] Quaternion moveTargetRotation = Quaternion.Identity;
    [NonSerialized] bool warnedBadInput;
    [NonSerialized] internal Vector3 lastWrittenPosition;
    [NonSerialized] internal Quaternion lastWrittenRotation;
    [NonSerialized] Vector3 previousPosition, currentPosition;
    [NonSerialized] Quaternion previousRotation = Quaternion.Identity, currentRotation = Quaternion.Identity;
    [NonSerialized] bool hasHistory;
    [NonSerialized] bool requestSleep, requestWake;
    /// <summary>Awake through the whole step (and moving, for a kinematic body), so its overlaps were reported.</summary>
    [NonSerialized] internal bool simulatedThisStep;
    /// <summary>Placed from its Transform since the last step: its overlaps are looked at afresh even when it rests.</summary>
    [NonSerialized] bool placedSinceStep;

    // ---- settings ----------------------------------------------------------------------

    /// <summary>Mass in kilograms; must be a finite number above zero.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, $"The Rigidbody on '{owner.Name}' needs a mass above zero (got {value}).");
            mass = value;
            MarkRebuild();
        }
    }

    /// <summary>Centre of mass in the object's local frame. Setting it turns off the automatic centre (the colliders' centroid).</summary>
    public Vector3 CenterOfMass
    {
        get => automaticCenterOfMass && body is not null ? appliedCenterOfMass / NonZero(Vector3.Abs(Transform.LossyScale)) : centerOfMass;
        set
        {
            if (!Finite(value)) throw new ArgumentException($"The Rigidbody on '{owner.Name}' got a non-finite centre of mass.", nameof(value));
            centerOfMass = value;
            automaticCenterOfMass = false;
            MarkRebuild();
        }
    }

    /// <summary>Goes back to the centroid of the solid colliders.</summary>
    public void ResetCenterOfMass()
    {
        automaticCenterOfMass = true;
        MarkRebuild();
    }

    public Vector3 WorldCenterOfMass => CurrentCenterOfMassWorld();

    /// <summary>A kinematic body is moved by <see cref="MovePosition"/> / <see cref="MoveRotation"/> or its Transform and pushes dynamic bodies.</summary>
    public bool IsKinematic
    {
        get => isKinematic;
        set
        {
            if (isKinematic == value) return;
            isKinematic = value;
            MarkRebuild();
        }
    }

    public bool UseGravity
    {
        get => useGravity;
        set
        {
            useGravity = value;
            if (body is not null) body.AffectedByGravity = value;
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => constraints;
        set
        {
            constraints = value;
            if (body is not null) ApplyConstraints();
        }
    }

    /// <summary>Linear drag per second: velocity is scaled by 1 / (1 + drag·dt) each step.</summary>
    public float Drag
    {
        get => drag;
        set => drag = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Drag of the Rigidbody on '{owner.Name}' must be finite and not negative.");
    }

    /// <summary>Angular drag per second, like <see cref="Drag"/>.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = float.IsFinite(value) && value >= 0 ? value : throw new ArgumentOutOfRangeException(nameof(value), $"Angular drag of the Rigidbody on '{owner.Name}' must be finite and not negative.");
    }

    /// <summary>When false the body's colliders make no contacts (ray casts still hit them).</summary>
    public bool DetectCollisions
    {
        get => detectCollisions;
        set => detectCollisions = value;
    }

    public RigidbodyInterpolation Interpolation
    {
        get => interpolation;
        set => interpolation = value;
    }

    // ---- state -------------------------------------------------------------------------

    public bool IsInPhysics => body is not null;

    /// <summary>World position of the object (not the centre of mass) as the simulation has it.</summary>
    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    public Vector3 Velocity
    {
        get => body is not null ? (Vector3)body.Velocity : storedVelocity;
        set
        {
            if (!Accept(value, "velocity")) return;
            storedVelocity = value;
            if (body is not null)
            {
                body.Velocity = Mask(value, false);
                Wake();
            }
        }
    }

    /// <summary>Angular velocity in radians per second about world axes.</summary>
    public Vector3 AngularVelocity
    {
        get => body is not null ? (Vector3)body.AngularVelocity : storedAngularVelocity;
        set
        {
            if (!Accept(value, "angular velocity")) return;
            storedAngularVelocity = value;
            if (body is not null)
            {
                body.AngularVelocity = Mask(value, true);
                Wake();
            }
        }
    }

    public bool IsSleeping => body is not null && !body.IsActive && !requestWake;

    public void Sleep()
    {
        requestSleep = true;
        requestWake = false;
    }

    public void WakeUp()
    {
        requestWake = true;
        requestSleep = false;
    }

    void Wake()
    {
        if (body is not null && !body.IsActive) requestWake = true;
    }

    // ---- forces ------------------------------------------------------------------------

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force") || isKinematic) return;
        pendingLinear += mode switch
        {
            ForceMode.Force => force * (StepTime / mass),
            ForceMode.Impulse => force / mass,
            ForceMode.Acceleration => force * StepTime,
            _ => force,
        };
        Wake();
    }

    /// <summary>A force given in the object's local axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force")) return;
        AddForce(Vector3.Transform(force, Transform.Rotation), mode);
    }

    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(torque, "torque") || isKinematic) return;
        pendingAngular += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * StepTime,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            ForceMode.Acceleration => torque * StepTime,
            _ => torque,
        };
        Wake();
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(torque, "torque")) return;
        AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);
    }

    /// <summary>A force at a world position: pushes the centre of mass and turns the body about it.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPosition, ForceMode mode = ForceMode.Force)
    {
        if (!Accept(force, "force") || !Accept(worldPosition, "force position") || isKinematic) return;
        var arm = worldPosition - CurrentCenterOfMassWorld();
        AddForce(force, mode);
        var torque = Vector3.Cross(arm, force);
        pendingAngular += mode switch
        {
            ForceMode.Force => ApplyInverseInertia(torque) * StepTime,
            ForceMode.Impulse => ApplyInverseInertia(torque),
            // Mass-free modes turn the body as a unit-mass body would.
            ForceMode.Acceleration => ApplyInverseInertia(torque) * (StepTime * mass),
            _ => ApplyInverseInertia(torque) * mass,
        };
    }

    /// <summary>Velocity of the body at a world point: linear velocity plus the turn about the centre of mass.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        var w = AngularVelocity;
        return Velocity + Vector3.Cross(w, worldPoint - CurrentCenterOfMassWorld());
    }

    /// <summary>Velocity at a point given in the object's local frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Kinematic: moves to the pose over the next step, pushing what is in the way. Dynamic: teleports.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Accept(position, "position")) return;
        if (!isKinematic || body is null)
        {
            Transform.Position = position;
            return;
        }
        if (!hasMoveTarget) moveTargetRotation = Transform.Rotation;
        moveTargetPosition = position;
        hasMoveTarget = true;
        Wake();
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X) || !float.IsFinite(rotation.Y) || !float.IsFinite(rotation.Z) || !float.IsFinite(rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Reject("rotation");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        if (!isKinematic || body is null)
        {
            Transform.Rotation = rotation;
            return;
        }
        if (!hasMoveTarget) moveTargetPosition = Transform.Position;
        moveTargetRotation = rotation;
        hasMoveTarget = true;
        Wake();
    }

    // ---- render interpolation ------------------------------------------------------------

    /// <summary>
    /// The pose to draw this frame. With <see cref="RigidbodyInterpolation.Interpolate"/> it blends the poses of the
    /// last two fixed steps by how far the clock has run past the last step, so motion is smooth at any frame rate
    /// (it trails the simulation by up to one step). Otherwise it is the Transform's pose. The Transform always
    /// holds the simulated pose; a renderer draws this object (and offsets its children) with this pose instead.
    /// </summary>
    public (Vector3 Position, Quaternion Rotation) InterpolatedPose
    {
        get
        {
            if (interpolation == RigidbodyInterpolation.None || !hasHistory || body is null) return (Transform.Position, Transform.Rotation);
            var host = physics!.Host;
            float alpha = host.FixedDeltaTime > 0 ? (float)((host.GameTime - host.FixedTime) / host.FixedDeltaTime) : 1f;
            alpha = Math.Clamp(alpha, 0f, 1f);
            return (Vector3.Lerp(previousPosition, currentPosition, alpha), Quaternion.Slerp(previousRotation, currentRotation, alpha));
        }
    }

    // ---- engine hooks ---------------------------------------------------------------------

    internal override void OnAttachedToWorld()
    {
        physics = PhysicsWorld.For(EngineHost.Require());
        physics.MarkBody(this);
    }

    internal override void OnActiveChanged(bool active) => physics?.MarkBody(this);

    internal override void OnRemoved() => physics?.MarkBody(this);

    internal bool ShouldBeInWorld => !destroyed && physics is not null && owner.IsLive && owner.ActiveInHierarchy;

    void MarkRebuild()
    {
        if (physics is null) return;
        needsRebuild = true;
        physics.MarkBody(this);
    }

    float StepTime => physics is not null ? physics.Host.FixedDeltaTime : EngineHost.Current is { } h ? h.FixedDeltaTime : 0.02f;

    Vector3 CurrentCenterOfMassWorld() => body is not null ? (Vector3)body.Position : Transform.TransformPoint(automaticCenterOfMass ? Vector3.Zero : centerOfMass);

    static Vector3 NonZero(Vector3 s) => new(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y, s.Z == 0 ? 1 : s.Z);

    Vector3 ApplyInverseInertia(Vector3 torque)
    {
        var q = body is not null ? (Quaternion)body.Orientation : Transform.Rotation;
        var local = Vector3.Transform(torque, Quaternion.Conjugate(q));
        ref readonly var m = ref inverseInertiaLocal;
        var r = new Vector3(
            m.M11 * local.X + m.M12 * local.Y + m.M13 * local.Z,
            m.M12 * local.X + m.M22 * local.Y + m.M23 * local.Z,
            m.M13 * local.X + m.M23 * local.Y + m.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    bool Accept(Vector3 v, string what)
    {
        if (Finite(v)) return true;
        Reject(what);
        return false;
    }

    void Reject(string what)
    {
        if (warnedBadInput) return;
        warnedBadInput = true;
        Log.Warning($"The Rigidbody on '{owner.Name}' was given a non-finite {what}; it was dropped (further bad values on this body are dropped silently).");
    }

    Vector3 Mask(Vector3 v, bool angular)
    {
        var c = constraints;
        if (angular)
        {
            if ((c & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0;
        }
        else
        {
            if ((c & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0;
            if ((c & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0;
            if ((c & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0;
        }
        return v;
    }

    internal void ApplyConstraints()
    {
        var axes = MotionAxes.All;
        if ((constraints & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((constraints & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((constraints & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((constraints & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((constraints & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((constraints & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        body!.AllowedMotion = axes;
        if (constraints != RigidbodyConstraints.None)
        {
            body.Velocity = Mask(body.Velocity, false);
            body.AngularVelocity = Mask(body.AngularVelocity, true);
        }
    }

    // ---- called by PhysicsWorld -----------------------------------------------------------

    internal void Created(JBody b)
    {
        body = b;
        b.Tag = this;
        b.Damping = (0f, 0f); // drag is applied here, per second
        b.Velocity = storedVelocity;
        b.AngularVelocity = storedAngularVelocity;
        hasHistory = false;
    }

    internal void Removed()
    {
        if (body is not null)
        {
            storedVelocity = body.Velocity;
            storedAngularVelocity = body.AngularVelocity;
        }
        body = null;
        hasMoveTarget = movedByTarget = false;
        pendingLinear = pendingAngular = default;
        hasHistory = false;
    }

    internal void Configure(float usedMass, Vector3 com, in JSymmetricMatrix inertia)
    {
        var b = body!;
        appliedCenterOfMass = com;
        b.MotionType = isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        b.AffectedByGravity = useGravity;
        JSymmetricMatrix.Inverse(inertia, out inverseInertiaLocal);
        b.SetMassInertia(inertia, usedMass, false);
        ApplyConstraints();
    }

    internal bool UsesAutomaticCenterOfMass => automaticCenterOfMass;
    internal Vector3 SetCenterOfMass => centerOfMass;

    /// <summary>Before the step: velocities from forces, drag and kinematic targets; sleep requests.</summary>
    internal void PreStep(float dt)
    {
        var b = body!;
        bool wasAwake = b.IsActive;
        if (requestWake)
        {
            b.SetActivationState(true);
            requestWake = false;
        }
        if (isKinematic)
        {
            if (hasMoveTarget)
            {
                var rot = moveTargetRotation;
                var targetCom = moveTargetPosition + Vector3.Transform(appliedCenterOfMass, rot);
                b.Velocity = (targetCom - (Vector3)b.Position) / dt;
                var delta = rot * Quaternion.Conjugate(b.Orientation);
                if (delta.W < 0) delta = -delta;
                float s = MathF.Sqrt(MathF.Max(0f, 1f - delta.W * delta.W));
                float angle = 2f * MathF.Atan2(s, delta.W);
                b.AngularVelocity = s > 1e-7f ? new Vector3(delta.X, delta.Y, delta.Z) / s * (angle / dt) : Vector3.Zero;
                if (!b.IsActive) b.SetActivationState(true);
                movedByTarget = true;
            }
            else if (movedByTarget)
            {
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                movedByTarget = false;
            }
        }
        else if (b.IsActive || pendingLinear != Vector3.Zero || pendingAngular != Vector3.Zero)
        {
            Vector3 v = b.Velocity, w = b.AngularVelocity;
            v += pendingLinear;
            w += pendingAngular;
            pendingLinear = pendingAngular = Vector3.Zero;
            if (drag > 0) v *= 1f / (1f + drag * dt);
            if (angularDrag > 0) w *= 1f / (1f + angularDrag * dt);
            if (constraints != RigidbodyConstraints.None)
            {
                v = Mask(v, false);
                w = Mask(w, true);
            }
            b.Velocity = v;
            b.AngularVelocity = w;
        }

        if (requestSleep)
        {
            b.SetActivationState(false);
            requestSleep = false;
        }
        // A body put somewhere else (its wake-up is applied inside the step) has its overlaps looked at
        // afresh, even a kinematic one at rest; otherwise a resting kinematic body reports nothing new.
        simulatedThisStep = placedSinceStep
            || wasAwake && (!isKinematic || b.Velocity.LengthSquared() > 0 || b.AngularVelocity.LengthSquared() > 0);
        placedSinceStep = false;

        if (interpolation == RigidbodyInterpolation.Interpolate)
        {
            if (!hasHistory)
            {
                currentPosition = Transform.Position;
                currentRotation = Transform.Rotation;
                hasHistory = true;
            }
            previousPosition = currentPosition;
            previousRotation = currentRotation;
        }
    }

    /// <summary>After the step: kinematic bodies land exactly on their target; the pose goes to the Transform.</summary>
    internal void PostStep()
    {
        var b = body!;
        if (isKinematic && hasMoveTarget)
        {
            b.Position = moveTargetPosition + Vector3.Transform(appliedCenterOfMass, moveTargetRotation);
            b.Orientation = moveTargetRotation;
            hasMoveTarget = false;
        }
        Vector3 p = b.Position;
        Quaternion q = b.Orientation;
        if (p != lastWrittenPosition || q != lastWrittenRotation)
        {
            if (!Finite(p) || !float.IsFinite(q.W))
            {
                // A body the solver blew up is put back where it last was, at rest.
                Reject("pose from the solver");
                b.Position = lastWrittenPosition;
                b.Orientation = lastWrittenRotation;
                b.Velocity = JVector.Zero;
                b.AngularVelocity = JVector.Zero;
                return;
            }
            lastWrittenPosition = p;
            lastWrittenRotation = q;
            var pos = p - Vector3.Transform(appliedCenterOfMass, q);
            Transform.SetPositionAndRotation(pos, q);
        }
        if (interpolation == RigidbodyInterpolation.Interpolate)
        {
            currentPosition = Transform.Position;
            currentRotation = Transform.Rotation;
        }
    }

    /// <summary>The Transform was moved by someone else: place the body there.</summary>
    internal void PlaceFromTransform()
    {
        var b = body!;
        var q = Transform.Rotation;
        var p = Transform.Position + Vector3.Transform(appliedCenterOfMass, q);
        if (!Finite(p))
        {
            Reject("position");
            return;
        }
        b.Position = p;
        b.Orientation = q;
        lastWrittenPosition = p;
        lastWrittenRotation = q;
        hasHistory = false;
        placedSinceStep = true;
        if (!b.IsActive) b.SetActivationState(true);
    }
}
