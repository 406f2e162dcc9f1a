using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// Drives a player vehicle: engine torque curve, automatic gearbox with reverse, raycast suspension
/// wheels with slip-based tyres, steering whose lock narrows with speed, service brake and handbrake,
/// and a parking hold so a braked vehicle stands on a slope. It takes its inputs through
/// <see cref="IVehicleInput"/> and steps its own wheels, so inputs, drivetrain and tyres run in one
/// order every fixed step.
/// </summary>
public class VehicleController : Behaviour, IVehicleInput
{
    /// <summary>One wheel of the vehicle and what the drivetrain does with it.</summary>
    public sealed class Wheel
    {
        public DrivenWheel? collider;
        /// <summary>Optional visual node that copies the wheel's pose (a mesh can also hang under the collider's node).</summary>
        public Transform? visual;
        /// <summary>How this wheel follows the steering: 1 steers with the input, -1 against it (rear steering), 0 not at all.</summary>
        public float steerFactor;
        public bool drive;
        public bool handbrake;
    }

    public Wheel[] wheels = Array.Empty<Wheel>();

    /// <summary>Marks the centre of mass; none keeps the body's own.</summary>
    public Transform? centerOfMass;

    public EngineTorqueCurve engine = new(800f, 2300f, 200f,
        new Vector2(800f, 160f), new Vector2(1400f, 250f), new Vector2(2000f, 230f), new Vector2(2300f, 200f));
    public AutomaticGearbox gearbox = new(new[] { 4.0f, 2.6f, 1.7f, 1.1f }, 3.5f, 16.4f, 2100f, 1100f, 0.2f);

    /// <summary>Share of the engine torque that reaches the wheels.</summary>
    public float drivetrainEfficiency = 0.85f;
    /// <summary>Engine drag (N·m at the crankshaft) while the throttle is released in gear.</summary>
    public float engineBraking = 40f;
    /// <summary>Speed (km/h) above which the engine gives no more drive.</summary>
    public float maxSpeed = 35f;
    /// <summary>Top speed (km/h) in reverse.</summary>
    public float maxReverseSpeed = 12f;

    /// <summary>Full lock (degrees) at walking pace.</summary>
    public float maxSteerAngle = 38f;
    /// <summary>Lock (degrees) left from <see cref="steerFadeSpeed"/> up.</summary>
    public float highSpeedSteerAngle = 10f;
    /// <summary>Speed (m/s) at which the lock has narrowed to <see cref="highSpeedSteerAngle"/>.</summary>
    public float steerFadeSpeed = 9f;
    /// <summary>How fast the wheels turn towards the demanded angle (degrees per second).</summary>
    public float steerSpeed = 90f;

    /// <summary>Service brake torque per wheel (N·m) at full pedal.</summary>
    public float brakeTorque = 4000f;
    /// <summary>Handbrake torque (N·m) on each handbrake wheel.</summary>
    public float handbrakeTorque = 6000f;
    /// <summary>Rolling resistance as a share of each wheel's load.</summary>
    public float rollingResistance = 0.015f;
    /// <summary>Anti-roll bar stiffness (N per unit of travel difference) on each axle.</summary>
    public float antiRoll = 20000f;

    /// <summary>Below this speed (m/s) a braked vehicle is held where it stands.</summary>
    public float holdSpeed = 0.6f;
    /// <summary>Grip (share of the load) the parking hold can use before the vehicle slides.</summary>
    public float holdGrip = 0.9f;

    // ---- inputs and state -------------------------------------------------------------

    [NonSerialized] float steer, throttle, brake, handbrake;
    [NonSerialized] bool fuelEnded, aiActive;
    [NonSerialized] float speed;
    [NonSerialized] float steerAngle;
    [NonSerialized] float engineRpm;
    [NonSerialized] readonly ParkingHold hold = new();
    [NonSerialized] Rigidbody? body;
    [NonSerialized] float wheelbase, track, driveRadius;
    [NonSerialized] int driven;
    [NonSerialized] float[] side = Array.Empty<float>();
    [NonSerialized] DrivenWheel?[] left = Array.Empty<DrivenWheel?>();
    [NonSerialized] DrivenWheel?[] right = Array.Empty<DrivenWheel?>();
    [NonSerialized] bool ready;

    public SceneObject GameObject => SceneObject;

    public float SteerInput
    {
        get => steer;
        set => steer = Clamp(value, -1f, 1f);
    }

    public float ThrottleInput
    {
        get => throttle;
        set => throttle = Clamp(value, -1f, 1f);
    }

    public float BrakeInput
    {
        get => brake;
        set => brake = Clamp(value, 0f, 1f);
    }

    public float HandbrakeInput
    {
        get => handbrake;
        set => handbrake = Clamp(value, 0f, 1f);
    }

    public bool IsFuelEnded
    {
        get => fuelEnded;
        set => fuelEnded = value;
    }

    public bool IsAIActive
    {
        get => aiActive;
        set => aiActive = value;
    }

    /// <summary>Signed speed (m/s) along the vehicle's forward axis relative to the ground it stands on; negative backwards.</summary>
    public float Speed => speed;

    public Component? WheelCollider => FirstWheel;

    /// <summary>The physics wheel of the first wheel entry, or null.</summary>
    public DrivenWheel? FirstWheel => wheels.Length > 0 && wheels[0] != null && wheels[0].collider != null ? wheels[0].collider : null;

    /// <summary>Speed for the dashboard: km/h, never negative.</summary>
    public float KmPerHour => MathF.Abs(speed) * 3.6f;

    /// <summary>Signed speed in km/h.</summary>
    public float SignedKmPerHour => speed * 3.6f;

    public float MaxSpeedKmh => maxSpeed;

    public float EngineRpm => engineRpm;

    /// <summary>-1 reverse, 0 neutral, 1.. forward.</summary>
    public int Gear => gearbox.Gear;

    /// <summary>"R", "N" or the forward gear's number, for the dashboard.</summary>
    public string GearLabel => gearbox.Gear switch { < 0 => "R", 0 => "N", 1 => "1", 2 => "2", 3 => "3", 4 => "4", 5 => "5", 6 => "6", _ => gearbox.Gear.ToString() };

    /// <summary>Current angle (degrees) of the virtual centre wheel; positive right.</summary>
    public float SteerAngle => steerAngle;

    /// <summary>Lock (degrees) allowed at the current speed.</summary>
    public float CurrentSteerLock => SteeringGeometry.LockAngle(speed, maxSteerAngle, highSpeedSteerAngle, steerFadeSpeed);

    /// <summary>True while the parking hold keeps the braked vehicle in place.</summary>
    public bool IsHolding => hold.IsHolding;

    public bool IsGrounded
    {
        get
        {
            foreach (var w in wheels)
                if (w != null && w.collider != null && w.collider!.IsGrounded) return true;
            return false;
        }
    }

    public Rigidbody? Body => body;

    public float Wheelbase => wheelbase;
    public float Track => track;

    static float Clamp(float v, float min, float max) => float.IsNaN(v) ? 0f : v < min ? min : v > max ? max : v;

    protected override void Awake()
    {
        // The wheels run inside this controller's step so inputs, drivetrain and tyres stay in order.
        foreach (var w in wheels)
            if (w != null && w.collider != null) w.collider!.steppedByOwner = true;
    }

    protected override void Start() => Prepare();

    /// <summary>Reads the wheel layout; call again after changing <see cref="wheels"/>.</summary>
    public void Prepare()
    {
        body = GetComponent<Rigidbody>();
        if (body == null)
        {
            Log.Error($"{SceneObject.Name}: VehicleController needs a Rigidbody on its own object.");
            ready = false;
            return;
        }
        if (centerOfMass != null) body!.CenterOfMass = Transform.InverseTransformPoint(centerOfMass!.Position);

        float minZ = float.MaxValue, maxZ = float.MinValue, minX = float.MaxValue, maxX = float.MinValue;
        driven = 0;
        driveRadius = 0f;
        var left = new List<DrivenWheel?>();
        var right = new List<DrivenWheel?>();
        side = new float[wheels.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null || w.collider == null) continue;
            var c = w.collider!;
            c.steppedByOwner = true;
            var p = Transform.InverseTransformPoint(c.DummyWheel.Position);
            side[i] = p.X < 0f ? -1f : 1f;
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            if (w.drive)
            {
                driven++;
                driveRadius = MathF.Max(driveRadius, c.WheelRadius);
            }
            if (p.X < 0f) left.Add(c); else right.Add(c);
        }
        wheelbase = maxZ > minZ ? maxZ - minZ : 0f;
        track = maxX > minX ? maxX - minX : 0f;
        // Pair left and right wheels axle by axle, front to back.
        left.Sort((a, b) => Transform.InverseTransformPoint(b!.DummyWheel.Position).Z.CompareTo(Transform.InverseTransformPoint(a!.DummyWheel.Position).Z));
        right.Sort((a, b) => Transform.InverseTransformPoint(b!.DummyWheel.Position).Z.CompareTo(Transform.InverseTransformPoint(a!.DummyWheel.Position).Z));
        this.left = left.ToArray();
        this.right = right.ToArray();
        ready = true;
    }

    protected override void FixedUpdate()
    {
        if (!ready || this.body == null) return;
        float dt = Time.DeltaTime;
        if (!(dt > 0f)) return;
        var body = this.body!;

        speed = MeasureSpeed(body);

        // Out of fuel the inputs go dead, but the wheels still carry and roll the vehicle.
        float throttle = fuelEnded ? 0f : this.throttle;
        float brake = fuelEnded ? 0f : this.brake;
        float handbrake = fuelEnded ? 0f : this.handbrake;
        float steer = fuelEnded ? steerAngle / MathF.Max(CurrentSteerLock, 1f) : this.steer;

        float wheelSpin = DrivenWheelSpin();
        // Shifts follow the road speed, so a spinning wheel does not make the box hunt between gears.
        gearbox.Step(throttle, speed, driveRadius > 0f ? speed / driveRadius : 0f, dt);
        int gear = gearbox.Gear;

        // A pedal pushed against the way the vehicle still rolls brakes it first.
        bool against = (throttle > 0f && gear < 0) || (throttle < 0f && gear > 0);
        if (against) brake = MathF.Max(brake, MathF.Abs(throttle));

        float coupled = gearbox.CoupledRpm(gear, wheelSpin);
        engineRpm = MathF.Max(engine.IdleRpm, MathF.Min(coupled, engine.MaxRpm));

        float engineTorque = 0f;
        if (!against && gear != 0 && !gearbox.IsShifting && throttle != 0f)
            engineTorque = engine.Torque(engineRpm, MathF.Abs(throttle)) * SpeedLimitFactor(gear);
        float ratio = gearbox.Ratio;
        float totalWheelTorque = engineTorque * ratio * drivetrainEfficiency;
        float engineDrag = throttle == 0f && gear != 0 ? engineBraking * MathF.Abs(ratio) : 0f;

        float lockAngle = CurrentSteerLock;
        steerAngle = Mathx.MoveTowards(steerAngle, steer * lockAngle, steerSpeed * dt);
        steerAngle = Clamp(steerAngle, -lockAngle, lockAngle);

        float totalLoad = 0f;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            if (w == null || w.collider == null) continue;
            var c = w.collider!;
            float wheelShare = w.drive && driven > 0 ? c.WheelRadius / (driveRadius * driven) : 0f;
            c.MotorTorque = totalWheelTorque * wheelShare;
            float wheelBrake = brake * brakeTorque + engineDrag * wheelShare;
            if (w.handbrake) wheelBrake += handbrake * handbrakeTorque;
            c.BrakeTorque = wheelBrake;
            c.rollingResistanceTorque = rollingResistance * c.SuspensionForce * c.WheelRadius;
            if (w.steerFactor != 0f)
                c.SteerAngle = SteeringGeometry.WheelAngle(steerAngle, w.steerFactor, wheelbase, track, i < side.Length ? side[i] : 1f);
            c.Step(dt);
            if (w.visual != null) w.visual!.SetLocalPositionAndRotation(c.Transform.LocalPosition, c.Transform.LocalRotation);
            totalLoad += c.SuspensionForce;
        }

        int pairs = Math.Min(left.Length, right.Length);
        for (int i = 0; i < pairs; i++)
        {
            var l = left[i];
            var r = right[i];
            if (l == null || r == null) continue;
            AntiRollBar.Apply(body, l!, r!, antiRoll);
        }

        bool wantsHold = (brake > 0.05f || handbrake > 0.05f) && engineTorque == 0f && MathF.Abs(speed) < holdSpeed && totalLoad > 0f;
        if (wantsHold) hold.Hold(body, Transform.Up, totalLoad, holdGrip);
        else hold.Release();
    }

    float MeasureSpeed(Rigidbody body)
    {
        var velocity = body.Velocity;
        // Relative to whatever the vehicle stands on: a moving deck carries it.
        foreach (var w in wheels)
        {
            if (w == null || w.collider == null) continue;
            if (!w.collider!.GetGroundHit(out var hit)) continue;
            var ground = hit.Collider != null ? hit.Collider!.AttachedRigidbody : null;
            if (ground != null && ground != body) velocity -= ground!.GetPointVelocity(hit.Point);
            break;
        }
        return Vector3.Dot(velocity, Transform.Forward);
    }

    /// <summary>Mean spin of the driven wheels (rad/s) as seen at the reference drive radius.</summary>
    float DrivenWheelSpin()
    {
        if (driven == 0 || !(driveRadius > 0f)) return 0f;
        float rim = 0f;
        int n = 0;
        foreach (var w in wheels)
        {
            if (w == null || !w.drive || w.collider == null) continue;
            rim += w.collider!.RimSpeed;
            n++;
        }
        return n == 0 ? 0f : rim / n / driveRadius;
    }

    /// <summary>Drive fades out over the last 2 km/h below the top speed of the gear's direction.</summary>
    float SpeedLimitFactor(int gear)
    {
        float limit = gear < 0 ? maxReverseSpeed : maxSpeed;
        float kmh = gear < 0 ? -speed * 3.6f : speed * 3.6f;
        return Math.Clamp((limit - kmh) / 2f, 0f, 1f);
    }
}
