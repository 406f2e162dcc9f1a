using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The rolling base of everything towed on a joint: trailers, tipping trailers, the disk cultivator.
/// It keeps its centre of mass where the scene puts it, couples left and right wheels with anti-roll
/// bars, turns the towing vehicle's throttle and brake into wheel torque, and caps its own speed. It
/// never steers. Unhitched (no <see cref="Attacher"/>) it is held still.
/// </summary>
public class TrailerChassis : Behaviour
{
    /// <summary>One wheel: the physics wheel and the visual wheel node beside it.</summary>
    public sealed class Wheel
    {
        public WheelCollider? wheelCollider;
        public Transform? wheelTransform;
    }

    public Wheel[] wheels = Array.Empty<Wheel>();
    [NonSerialized] public Rigidbody? m_rigidBody;
    public Transform? COM;
    /// <summary>The vehicle towing this trailer; empty while unhitched.</summary>
    public IVehicleInput? Attacher;
    /// <summary>Speed cap (m/s) while hitched.</summary>
    public float Speed = 4f;
    public float antiRoll = 50000f;
    public float maxMotorTorque = 800f;
    public float maxBrakeTorque = 4000f;
    public List<WheelCollider> leftWheelColliders = new();
    public List<WheelCollider> rightWheelColliders = new();
    [NonSerialized] public Transform? m_transform;

    /// <summary>True while a towing vehicle is set and still exists.</summary>
    public bool IsHitched => VehicleInputs.Exists(Attacher);

    protected override void Start()
    {
        m_transform = Transform;
        m_rigidBody = GetComponent<Rigidbody>();
        // Filled once here; cleared first so a copy of a live trailer does not list its wheels twice.
        leftWheelColliders.Clear();
        rightWheelColliders.Clear();
        foreach (var wheel in wheels)
        {
            var collider = wheel?.wheelCollider;
            if (collider == null) continue;
            if (collider!.Transform.LocalPosition.X < 0f) leftWheelColliders.Add(collider);
            else rightWheelColliders.Add(collider);
        }
    }

    protected override void FixedUpdate()
    {
        if (m_rigidBody == null) m_rigidBody = GetComponent<Rigidbody>();
        var body = m_rigidBody;
        if (body == null) return;
        var attacher = Attacher;
        if (!VehicleInputs.Exists(attacher))
        {
            body.Velocity = Vector3.Zero;
            // Zeroing the velocity alone still lets gravity slide it a step's worth down a slope each
            // step; the parked tyres' grip takes the part of gravity along the ground as well.
            if (AnyWheelGrounded())
                body.AddForce(-Mathx.ProjectOnPlane(Physics.Gravity, Transform.Up) * body.Mass);
            return;
        }

        // The body rebuilds its mass properties when the centre moves, so only write a real change.
        if (COM != null && body.CenterOfMass != COM.LocalPosition) body.CenterOfMass = COM.LocalPosition;
        AntiRollBar.ApplyPairs(body, leftWheelColliders, rightWheelColliders, antiRoll);

        float towSpeed = MathF.Abs(attacher!.Speed);
        // A standing tow holds the trailer with it, but not while it drives off: braked until the tow
        // had passed 0.2 m/s, a loaded trailer on a climb held the tow below that speed for good (the
        // tractor sat at 0 km/h with the pedal down, on BRAKE held through a stop as on GO).
        bool braking = attacher.BrakeInput >= 0.1f || (towSpeed < 0.2f && attacher.ThrottleInput == 0f);
        float motor = braking ? 0f : maxMotorTorque * attacher.ThrottleInput * towSpeed;
        float driveLimit = FollowSpeed(towSpeed, attacher.GameObject);
        for (int i = 0; i < wheels.Length; i++)
        {
            var wheel = wheels[i];
            var collider = wheel?.wheelCollider;
            if (collider == null) continue;
            if (wheel!.wheelTransform != null)
                wheel.wheelTransform.SetLocalPositionAndRotation(collider!.Transform.LocalPosition, collider.Transform.LocalRotation);
            collider!.MotorTorque = motor;
            collider.DriveSpeedLimit = driveLimit;
            if (braking)
            {
                collider.BrakeTorque = maxBrakeTorque;
                collider.RPM = 0f;
            }
            else
            {
                collider.BrakeTorque = 0f;
            }
        }

        var velocity = body.Velocity;
        float speed = velocity.Length();
        if (speed > Speed && speed > 0f) body.Velocity = velocity * (Speed / speed);
    }

    /// <summary>
    /// How fast (m/s) the wheel drive may turn the wheels: the speed at which the trailer follows its tow,
    /// the tow's speed along the trailer's own heading. The drive helps the tow along and no more: the
    /// trailer can pull itself up to the tow's speed but never push the rig beyond it. (The drive grows
    /// with speed, and unbounded it fed on itself: a reversing rig ran away and, folded, was driven
    /// further round.)
    /// </summary>
    float FollowSpeed(float towSpeed, SceneObject? tow)
    {
        if (tow == null) return towSpeed;
        var a = tow!.Transform.Forward;
        var b = Transform.Forward;
        a.Y = 0f;
        b.Y = 0f;
        float lengths = a.Length() * b.Length();
        if (!(lengths > 1e-6f)) return towSpeed;
        return towSpeed * MathF.Max(0f, Vector3.Dot(a, b) / lengths);
    }

    bool AnyWheelGrounded()
    {
        foreach (var wheel in wheels)
            if (wheel != null && wheel.wheelCollider != null && wheel.wheelCollider!.IsGrounded) return true;
        return false;
    }

    /// <summary>
    /// Fits every wheel collider to its visual wheel mesh (an authoring action). Wheels without a
    /// collider are skipped.
    /// </summary>
    public void AdjustWheelColliders()
    {
        foreach (var wheel in wheels)
        {
            if (wheel == null || wheel.wheelCollider == null) continue;
            AdjustColliderToWheelMesh(wheel.wheelCollider!, wheel.wheelTransform);
        }
    }

    /// <summary>
    /// Places <paramref name="wheelCollider"/> half its travel above the visual wheel and takes its
    /// radius from the wheel mesh's half-height.
    /// </summary>
    public static void AdjustColliderToWheelMesh(WheelCollider wheelCollider, Transform? wheelTransform)
    {
        ArgumentNullException.ThrowIfNull(wheelCollider);
        if (wheelTransform == null)
        {
            Log.Error(wheelCollider.SceneObject.Name + ": A Wheel transform is required");
            return;
        }
        var node = wheelCollider.Transform;
        node.SetPositionAndRotation(wheelTransform!.Position + wheelTransform.Up * (wheelCollider.SuspensionDistance * 0.5f), wheelTransform.Rotation);

        var holders = GatherMeshes(wheelTransform.SceneObject);
        if (holders.Count == 0)
        {
            Log.Warning(wheelTransform.SceneObject.Name + ": Couldn't calculate radius. There are no meshes in the Wheel transform or its children");
            return;
        }
        var (min, max) = GetScaledBounds(holders[0]);
        for (int i = 1; i < holders.Count; i++)
        {
            var (bMin, bMax) = GetScaledBounds(holders[i]);
            min = Vector3.Min(min, Vector3.Min(bMin, bMax));
            max = Vector3.Max(max, Vector3.Max(bMin, bMax));
        }
        float halfHeight = (max.Y - min.Y) * 0.5f;
        float halfDepth = (max.Z - min.Z) * 0.5f;
        if (MathF.Abs(halfHeight - halfDepth) > 0.01f)
            Log.Warning(wheelTransform.SceneObject.Name + ": The Wheel mesh might not be a correct wheel. The calculated radius is different along forward and vertical axis.");
        wheelCollider.WheelRadius = halfHeight;
    }

    /// <summary>A mesh holder's local bounding box with its corners scaled by the holder's world scale.</summary>
    public static (Vector3 Min, Vector3 Max) GetScaledBounds(MeshFilter holder)
    {
        ArgumentNullException.ThrowIfNull(holder);
        var scale = holder.Transform.LossyScale;
        if (holder.Mesh is null) return (Vector3.Zero, Vector3.Zero);
        var bounds = holder.Mesh.Bounds;
        return (bounds.Min * scale, bounds.Max * scale);
    }

    static List<MeshFilter> GatherMeshes(SceneObject root)
    {
        var list = new List<MeshFilter>();
        foreach (var filter in root.GetComponentsInChildren<MeshFilter>(true))
            if (filter.Mesh is not null) list.Add(filter);
        return list;
    }
}
