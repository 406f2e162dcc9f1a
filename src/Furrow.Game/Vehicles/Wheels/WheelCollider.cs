using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The game's own suspension wheel. Every fixed step it casts one ray down from its mount point,
/// turns the ray length into a spring-and-damper force, turns rim speed against ground speed into
/// tyre forces through its friction curves, integrates its own spin from motor and brake torque, and
/// pushes the sum into the first rigid body above it at the wheel's position. It also poses its own
/// node: steered, spun and dropped to the suspension position.
/// </summary>
public class WheelCollider : Behaviour
{
    /// <summary>The mount point: a sibling node made at set-up that carries the steering and the ray origin.</summary>
    public Transform? dummyWheel;
    [NonSerialized] protected Rigidbody? m_rigidbody;
    [NonSerialized] protected float m_forwardSlip;
    [NonSerialized] protected float m_sidewaysSlip;
    [NonSerialized] protected Vector3 m_totalForce;
    [NonSerialized] protected Vector3 m_prevPosition;
    [NonSerialized] protected bool m_isGrounded;
    protected float m_wheelMotorTorque;
    protected float m_wheelBrakeTorque;
    protected float m_wheelSteerAngle;
    [NonSerialized] protected float m_wheelAngularVelocity;
    [NonSerialized] protected float m_wheelRotationAngle;
    protected float m_wheelMass = 20f;
    protected float m_wheelRadius = 0.5f;
    [NonSerialized] protected RaycastHit m_raycastHit;
    protected float m_suspensionDistance = 0.3f;
    [NonSerialized] protected float m_suspensionCompression;
    [NonSerialized] protected float m_suspensionCompressionPrev;
    protected Vector3 m_center;
    protected JointSpringSource m_suspensionSpring = new(45000f, 3500f, 0f);
    protected WheelFrictionCurveSource m_forwardFriction = new();
    protected WheelFrictionCurveSource m_sidewaysFriction = new();
    [NonSerialized] public Color GizmoColor = Color.Blue;

    /// <summary>Layers the suspension ray sees; every layer but "Ignore Raycast" unless a rig narrows it.</summary>
    public int raycastMask = Layers.DefaultRaycastLayers;

    /// <summary>
    /// Whether the suspension ray sees trigger volumes. Ignored by default: fields are covered in trigger
    /// tiles, and a wheel whose ray stopped at one would keep last step's suspension for as long as it
    /// drove over the field.
    /// </summary>
    public QueryTriggerInteraction triggerInteraction = QueryTriggerInteraction.Ignore;

    /// <summary>When set, the owner calls <see cref="Step"/> itself (in its own order) and FixedUpdate leaves the wheel alone.</summary>
    public bool steppedByOwner;

    [NonSerialized] bool missingBodyReported;

    public Transform DummyWheel
    {
        get => dummyWheel != null ? dummyWheel : Transform;
        set => dummyWheel = value;
    }

    public Rigidbody? AttachedRigidbody => m_rigidbody;

    public Vector3 Center
    {
        get => m_center;
        set
        {
            m_center = value;
            var mount = DummyWheel;
            mount.LocalPosition = Transform.LocalPosition + value;
            m_prevPosition = mount.LocalPosition;
        }
    }

    public float WheelRadius { get => m_wheelRadius; set => m_wheelRadius = value; }
    public float SuspensionDistance { get => m_suspensionDistance; set => m_suspensionDistance = value; }
    public JointSpringSource SuspensionSpring { get => m_suspensionSpring; set => m_suspensionSpring = value; }
    public WheelFrictionCurveSource ForwardFriction { get => m_forwardFriction; set => m_forwardFriction = value ?? throw new ArgumentNullException(nameof(value)); }
    public WheelFrictionCurveSource SidewaysFriction { get => m_sidewaysFriction; set => m_sidewaysFriction = value ?? throw new ArgumentNullException(nameof(value)); }
    public float MotorTorque { get => m_wheelMotorTorque; set => m_wheelMotorTorque = value; }
    public float BrakeTorque { get => m_wheelBrakeTorque; set => m_wheelBrakeTorque = value; }
    public float SteerAngle { get => m_wheelSteerAngle; set => m_wheelSteerAngle = value; }

    [NonSerialized] float m_driveSpeedLimit = float.PositiveInfinity;

    /// <summary>
    /// Fastest rim speed (m/s) the motor torque spins the wheel up to, in the torque's direction; no
    /// limit unless an owner sets one. A spin already past it (the tyre turned it) is brought back to it.
    /// </summary>
    public float DriveSpeedLimit
    {
        get => m_driveSpeedLimit;
        set => m_driveSpeedLimit = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
    }

    public float Mass
    {
        get => m_wheelMass;
        set => m_wheelMass = MathF.Max(value, 0.0001f);
    }

    public bool IsGrounded => m_isGrounded;

    /// <summary>Spin rate in degrees per second.</summary>
    public float RPM
    {
        get => m_wheelAngularVelocity;
        set => m_wheelAngularVelocity = value;
    }

    public float ForwardSlip => m_forwardSlip;
    public float SidewaysSlip => m_sidewaysSlip;
    public float Compression => m_suspensionCompression;
    public Vector3 TotalForce => m_totalForce;

    /// <summary>Rim speed (m/s): radius × spin.</summary>
    public float RimSpeed => m_wheelRadius * m_wheelAngularVelocity * Mathx.Deg2Rad;

    /// <summary>Spring and damper force (N) along the mount's up axis in the last grounded step; 0 in the air.</summary>
    [NonSerialized] protected float m_suspensionForce;
    public float SuspensionForce => m_isGrounded ? m_suspensionForce : 0f;

    protected override void Awake()
    {
        // A copy of a live wheel brings its mount point along (remapped); only a fresh wheel makes one.
        if (dummyWheel == null || dummyWheel.Parent != Transform.Parent || dummyWheel == Transform)
        {
            var mount = new SceneObject("DummyWheel", Transform.Parent);
            dummyWheel = mount.Transform;
            mount.Layer = SceneObject.Layer;
            Center = m_center;
        }
    }

    protected override void Start()
    {
        m_rigidbody = SceneObject.GetComponentInParent<Rigidbody>();
        if (m_rigidbody == null && !missingBodyReported)
        {
            missingBodyReported = true;
            Log.Error($"{SceneObject.Name}: WheelCollider found no associated rigid body on its object or above it; it applies no force.");
        }
    }

    protected override void FixedUpdate()
    {
        if (!steppedByOwner) Step(Time.DeltaTime);
    }

    /// <summary>One physics step: suspension, pose and spin, slips, forces.</summary>
    public void Step(float dt)
    {
        if (!(dt > 0f)) return;
        UpdateSuspension();
        UpdatePoseAndSpin(dt);
        if (m_isGrounded)
        {
            UpdateSlips(dt);
            ApplyForces(dt);
        }
    }

    protected void UpdateSuspension()
    {
        var mount = DummyWheel;
        var origin = mount.Position;
        var down = -mount.Up;
        float length = m_wheelRadius + m_suspensionDistance;
        if (Physics.Raycast(origin, down, out var hit, length, raycastMask, triggerInteraction))
        {
            // A trigger in the way tells nothing about the ground: keep last step's state.
            if (hit.Collider != null && hit.Collider.IsTrigger) return;
            if (!m_isGrounded) m_prevPosition = origin;
            m_isGrounded = true;
            m_raycastHit = hit;
            GizmoColor = Color.Green;
            m_suspensionCompressionPrev = m_suspensionCompression;
            m_suspensionCompression = m_suspensionDistance + m_wheelRadius - Vector3.Distance(hit.Point, origin);
            if (m_suspensionCompression > m_suspensionDistance) GizmoColor = Color.Red;
        }
        else
        {
            m_suspensionCompression = 0f;
            m_isGrounded = false;
            GizmoColor = Color.Blue;
        }
    }

    protected void UpdatePoseAndSpin(float dt)
    {
        var mount = DummyWheel;
        mount.LocalRotation = Mathx.Euler(0f, m_wheelSteerAngle, 0f);
        m_wheelRotationAngle += m_wheelAngularVelocity * dt;
        // Keep the visual angle bounded; only its value modulo a turn matters.
        if (m_wheelRotationAngle > 3600f || m_wheelRotationAngle < -3600f) m_wheelRotationAngle %= 360f;
        if (mount != Transform)
        {
            Transform.LocalRotation = Mathx.Euler(m_wheelRotationAngle, m_wheelSteerAngle, 0f);
            Transform.LocalPosition = mount.LocalPosition - Vector3.UnitY * (m_suspensionDistance - m_suspensionCompression);
        }
        IntegrateSpin(dt);
    }

    /// <summary>Spin from the tyre (only when free rolling), the motor and the brake, in degrees per second.</summary>
    protected virtual void IntegrateSpin(float dt)
    {
        if (m_isGrounded && m_wheelMotorTorque == 0f)
            m_wheelAngularVelocity += dt * Sign(m_forwardSlip) * m_forwardFriction.Evaluate(m_forwardSlip) / (-2f * MathF.PI * m_wheelRadius) / m_wheelMass;
        if (m_wheelMotorTorque != 0f)
        {
            m_wheelAngularVelocity += m_wheelMotorTorque / m_wheelRadius / m_wheelMass * dt;
            // The motor spins the rim up to the drive's speed limit in its own direction, no further.
            float limit = m_driveSpeedLimit / MathF.Max(m_wheelRadius, 0.01f) * Mathx.Rad2Deg;
            if (m_wheelMotorTorque > 0f && m_wheelAngularVelocity > limit) m_wheelAngularVelocity = MathF.Max(limit, 0f);
            else if (m_wheelMotorTorque < 0f && m_wheelAngularVelocity < -limit) m_wheelAngularVelocity = MathF.Min(-limit, 0f);
        }
        float brake = m_wheelBrakeTorque * m_wheelRadius / m_wheelMass * dt;
        m_wheelAngularVelocity -= Sign(m_wheelAngularVelocity) * MathF.Min(MathF.Abs(m_wheelAngularVelocity), brake);
    }

    protected void UpdateSlips(float dt)
    {
        var mount = DummyWheel;
        var position = mount.Position;
        var velocity = (position - m_prevPosition) / dt;
        m_prevPosition = position;
        m_forwardSlip = -Vector3.Dot(velocity, mount.Forward) + m_wheelRadius * m_wheelAngularVelocity * MathF.PI / 180f;
        m_sidewaysSlip = Vector3.Dot(velocity, mount.Right);
    }

    protected void ApplyForces(float dt)
    {
        var mount = DummyWheel;
        var forward = mount.Forward;
        var right = mount.Right;
        var up = mount.Up;
        float fx = Sign(m_forwardSlip) * m_forwardFriction.Evaluate(m_forwardSlip);
        float fy = Sign(m_sidewaysSlip) * m_sidewaysFriction.Evaluate(m_sidewaysSlip);
        CombinedGrip(ref fx, ref fy, GripLimit(m_forwardFriction), GripLimit(m_sidewaysFriction));
        m_suspensionForce = m_suspensionSpring.Spring * (m_suspensionCompression - m_suspensionDistance * m_suspensionSpring.TargetPosition)
                          + m_suspensionSpring.Damper * (m_suspensionCompression - m_suspensionCompressionPrev) / dt;
        var side = -right * fy;
        var axle = forward * fx + up * m_suspensionForce;
        m_totalForce = axle + side;
        if (m_rigidbody != null)
        {
            m_rigidbody.AddForceAtPosition(axle, Transform.Position);
            m_rigidbody.AddForceAtPosition(side, ContactPoint);
        }
    }

    /// <summary>
    /// Where the tyre meets the ground: the bottom of the wheel below its centre. The tyre's side grip
    /// acts here, a wheel radius below the axle, so cornering leans the body out of the turn as it does
    /// on a real vehicle (pushed at the axle, about level with the centre of mass, it barely leaned at
    /// all). The pull and the brake stay at the axle: at the patch they pitched the body under every
    /// brake and start.
    /// </summary>
    public Vector3 ContactPoint => Transform.Position - DummyWheel.Up * m_wheelRadius;

    /// <summary>Most a friction curve gives (N): the larger of its peak and its slide value, times its stiffness.</summary>
    static float GripLimit(WheelFrictionCurveSource curve)
        => MathF.Max(curve.ExtremumValue, curve.AsymptoteValue) * curve.Stiffness;

    /// <summary>
    /// The friction ellipse: a tyre has one grip to share between pulling (or braking) and cornering. When
    /// the forward force <paramref name="fx"/> and the side force <paramref name="fy"/>, each against its
    /// own limit, add up to more than the whole grip, both shrink in proportion until they fit, so a wheel
    /// braking hard in a turn holds less of the turn.
    /// </summary>
    public static void CombinedGrip(ref float fx, ref float fy, float forwardLimit, float sideLimit)
    {
        if (!(forwardLimit > 0f) || !(sideLimit > 0f)) return;
        float x = fx / forwardLimit, y = fy / sideLimit;
        float used = x * x + y * y;
        if (!(used > 1f)) return;
        float scale = 1f / MathF.Sqrt(used);
        fx *= scale;
        fy *= scale;
    }

    /// <summary>Fills <paramref name="hit"/> with the ground contact; false (and a cleared record) in the air.</summary>
    public bool GetGroundHit(out WheelHitSource hit)
    {
        hit = default;
        if (!m_isGrounded) return false;
        var mount = DummyWheel;
        hit.Collider = m_raycastHit.Collider;
        hit.Point = m_raycastHit.Point;
        hit.Normal = m_raycastHit.Normal;
        hit.ForwardDir = mount.Forward;
        hit.SidewaysDir = mount.Right;
        hit.Force = m_totalForce;
        hit.ForwardSlip = m_forwardSlip;
        hit.SidewaysSlip = m_sidewaysSlip;
        return true;
    }

    protected static float Sign(float x) => x >= 0f ? 1f : -1f;
}
