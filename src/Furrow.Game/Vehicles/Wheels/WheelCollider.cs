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
    [NonSerialized] protected Rigidbody? rigidbody;
    [NonSerialized] protected float forwardSlip;
    [NonSerialized] protected float sidewaysSlip;
    [NonSerialized] protected Vector3 totalForce;
    [NonSerialized] protected Vector3 prevPosition;
    [NonSerialized] protected bool isGrounded;
    protected float wheelMotorTorque;
    protected float wheelBrakeTorque;
    protected float wheelSteerAngle;
    [NonSerialized] protected float wheelAngularVelocity;
    [NonSerialized] protected float wheelRotationAngle;
    protected float wheelMass = 20f;
    protected float wheelRadius = 0.5f;
    [NonSerialized] protected RaycastHit raycastHit;
    protected float suspensionDistance = 0.3f;
    [NonSerialized] protected float suspensionCompression;
    [NonSerialized] protected float suspensionCompressionPrev;
    protected Vector3 center;
    protected JointSpringSource suspensionSpring = new(45000f, 3500f, 0f);
    protected WheelFrictionCurveSource forwardFriction = new();
    protected WheelFrictionCurveSource sidewaysFriction = new();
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

    public Rigidbody? AttachedRigidbody => rigidbody;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            var mount = DummyWheel;
            mount.LocalPosition = Transform.LocalPosition + value;
            prevPosition = mount.LocalPosition;
        }
    }

    public float WheelRadius { get => wheelRadius; set => wheelRadius = value; }
    public float SuspensionDistance { get => suspensionDistance; set => suspensionDistance = value; }
    public JointSpringSource SuspensionSpring { get => suspensionSpring; set => suspensionSpring = value; }
    public WheelFrictionCurveSource ForwardFriction { get => forwardFriction; set => forwardFriction = value ?? throw new ArgumentNullException(nameof(value)); }
    public WheelFrictionCurveSource SidewaysFriction { get => sidewaysFriction; set => sidewaysFriction = value ?? throw new ArgumentNullException(nameof(value)); }
    public float MotorTorque { get => wheelMotorTorque; set => wheelMotorTorque = value; }
    public float BrakeTorque { get => wheelBrakeTorque; set => wheelBrakeTorque = value; }
    public float SteerAngle { get => wheelSteerAngle; set => wheelSteerAngle = value; }

    [NonSerialized] float driveSpeedLimit = float.PositiveInfinity;

    /// <summary>
    /// Fastest rim speed (m/s) the motor torque spins the wheel up to, in the torque's direction; no
    /// limit unless an owner sets one. A spin already past it (the tyre turned it) is brought back to it.
    /// </summary>
    public float DriveSpeedLimit
    {
        get => driveSpeedLimit;
        set => driveSpeedLimit = float.IsNaN(value) ? float.PositiveInfinity : MathF.Max(0f, value);
    }

    public float Mass
    {
        get => wheelMass;
        set => wheelMass = MathF.Max(value, 0.0001f);
    }

    public bool IsGrounded => isGrounded;

    /// <summary>Spin rate in degrees per second.</summary>
    public float RPM
    {
        get => wheelAngularVelocity;
        set => wheelAngularVelocity = value;
    }

    public float ForwardSlip => forwardSlip;
    public float SidewaysSlip => sidewaysSlip;
    public float Compression => suspensionCompression;
    public Vector3 TotalForce => totalForce;

    /// <summary>Rim speed (m/s): radius × spin.</summary>
    public float RimSpeed => wheelRadius * wheelAngularVelocity * Mathx.Deg2Rad;

    /// <summary>Spring and damper force (N) along the mount's up axis in the last grounded step; 0 in the air.</summary>
    [NonSerialized] protected float suspensionForce;
    public float SuspensionForce => isGrounded ? suspensionForce : 0f;

    protected override void Awake()
    {
        // A copy of a live wheel brings its mount point along (remapped); only a fresh wheel makes one.
        if (dummyWheel == null || dummyWheel.Parent != Transform.Parent || dummyWheel == Transform)
        {
            var mount = new SceneObject("DummyWheel", Transform.Parent);
            dummyWheel = mount.Transform;
            mount.Layer = SceneObject.Layer;
            Center = center;
        }
    }

    protected override void Start()
    {
        rigidbody = SceneObject.GetComponentInParent<Rigidbody>();
        if (rigidbody == null && !missingBodyReported)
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
        if (isGrounded)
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
        float length = wheelRadius + suspensionDistance;
        if (Physics.Raycast(origin, down, out var hit, length, raycastMask, triggerInteraction))
        {
            // A trigger in the way tells nothing about the ground: keep last step's state.
            if (hit.Collider != null && hit.Collider.IsTrigger) return;
            if (!isGrounded) prevPosition = origin;
            isGrounded = true;
            raycastHit = hit;
            GizmoColor = Color.Green;
            suspensionCompressionPrev = suspensionCompression;
            suspensionCompression = suspensionDistance + wheelRadius - Vector3.Distance(hit.Point, origin);
            if (suspensionCompression > suspensionDistance) GizmoColor = Color.Red;
        }
        else
        {
            suspensionCompression = 0f;
            isGrounded = false;
            GizmoColor = Color.Blue;
        }
    }

    protected void UpdatePoseAndSpin(float dt)
    {
        var mount = DummyWheel;
        mount.LocalRotation = Mathx.Euler(0f, wheelSteerAngle, 0f);
        wheelRotationAngle += wheelAngularVelocity * dt;
        // Keep the visual angle bounded; only its value modulo a turn matters.
        if (wheelRotationAngle > 3600f || wheelRotationAngle < -3600f) wheelRotationAngle %= 360f;
        if (mount != Transform)
        {
            Transform.LocalRotation = Mathx.Euler(wheelRotationAngle, wheelSteerAngle, 0f);
            Transform.LocalPosition = mount.LocalPosition - Vector3.UnitY * (suspensionDistance - suspensionCompression);
        }
        IntegrateSpin(dt);
    }

    /// <summary>Spin from the tyre (only when free rolling), the motor and the brake, in degrees per second.</summary>
    protected virtual void IntegrateSpin(float dt)
    {
        if (isGrounded && wheelMotorTorque == 0f)
            wheelAngularVelocity += dt * Sign(forwardSlip) * forwardFriction.Evaluate(forwardSlip) / (-2f * MathF.PI * wheelRadius) / wheelMass;
        if (wheelMotorTorque != 0f)
        {
            wheelAngularVelocity += wheelMotorTorque / wheelRadius / wheelMass * dt;
            // The motor spins the rim up to the drive's speed limit in its own direction, no further.
            float limit = driveSpeedLimit / MathF.Max(wheelRadius, 0.01f) * Mathx.Rad2Deg;
            if (wheelMotorTorque > 0f && wheelAngularVelocity > limit) wheelAngularVelocity = MathF.Max(limit, 0f);
            else if (wheelMotorTorque < 0f && wheelAngularVelocity < -limit) wheelAngularVelocity = MathF.Min(-limit, 0f);
        }
        float brake = wheelBrakeTorque * wheelRadius / wheelMass * dt;
        wheelAngularVelocity -= Sign(wheelAngularVelocity) * MathF.Min(MathF.Abs(wheelAngularVelocity), brake);
    }

    protected void UpdateSlips(float dt)
    {
        var mount = DummyWheel;
        var position = mount.Position;
        var velocity = (position - prevPosition) / dt;
        prevPosition = position;
        forwardSlip = -Vector3.Dot(velocity, mount.Forward) + wheelRadius * wheelAngularVelocity * MathF.PI / 180f;
        sidewaysSlip = Vector3.Dot(velocity, mount.Right);
    }

    protected void ApplyForces(float dt)
    {
        var mount = DummyWheel;
        var forward = mount.Forward;
        var right = mount.Right;
        var up = mount.Up;
        float fx = Sign(forwardSlip) * forwardFriction.Evaluate(forwardSlip);
        float fy = Sign(sidewaysSlip) * sidewaysFriction.Evaluate(sidewaysSlip);
        CombinedGrip(ref fx, ref fy, GripLimit(forwardFriction), GripLimit(sidewaysFriction));
        suspensionForce = suspensionSpring.Spring * (suspensionCompression - suspensionDistance * suspensionSpring.TargetPosition)
                          + suspensionSpring.Damper * (suspensionCompression - suspensionCompressionPrev) / dt;
        var side = -right * fy;
        var axle = forward * fx + up * suspensionForce;
        totalForce = axle + side;
        if (rigidbody != null)
        {
            rigidbody.AddForceAtPosition(axle, Transform.Position);
            rigidbody.AddForceAtPosition(side, ContactPoint);
        }
    }

    /// <summary>
    /// Where the tyre meets the ground: the bottom of the wheel below its centre. The tyre's side grip
    /// acts here, a wheel radius below the axle, so cornering leans the body out of the turn as it does
    /// on a real vehicle (pushed at the axle, about level with the centre of mass, it barely leaned at
    /// all). The pull and the brake stay at the axle: at the patch they pitched the body under every
    /// brake and start.
    /// </summary>
    public Vector3 ContactPoint => Transform.Position - DummyWheel.Up * wheelRadius;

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
        if (!isGrounded) return false;
        var mount = DummyWheel;
        hit.Collider = raycastHit.Collider;
        hit.Point = raycastHit.Point;
        hit.Normal = raycastHit.Normal;
        hit.ForwardDir = mount.Forward;
        hit.SidewaysDir = mount.Right;
        hit.Force = totalForce;
        hit.ForwardSlip = forwardSlip;
        hit.SidewaysSlip = sidewaysSlip;
        return true;
    }

    protected static float Sign(float x) => x >= 0f ? 1f : -1f;
}
