using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// Puts the physics of a vehicle or a trailer on a given object: rigid body, body collider, centre of
/// mass, wheels with suspension sized to the load, and the controller. Meshes are not made here;
/// content hangs them on the nodes this leaves: the root (body), the named visual wheel nodes (which
/// follow suspension, steering and spin) and "HitchPoint".
/// </summary>
public static class VehicleRigs
{
    const float Gravity = 9.81f;

    public static VehicleController BuildTractorPhysics(SceneObject root, VehicleDesign? design = null)
        => BuildVehiclePhysics(root, design ?? VehicleDesign.Tractor());

    public static VehicleController BuildHarvesterPhysics(SceneObject root, VehicleDesign? design = null)
        => BuildVehiclePhysics(root, design ?? VehicleDesign.Harvester());

    public static VehicleController BuildVehiclePhysics(SceneObject root, VehicleDesign design)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(design);
        if (design.Wheels.Count == 0) throw new ArgumentException("A vehicle needs at least one wheel.", nameof(design));
        if (!(design.Mass > 0f)) throw new ArgumentException($"Vehicle mass must be positive (got {design.Mass}).", nameof(design));
        if (root.GetComponent<Rigidbody>() != null) throw new InvalidOperationException($"'{root.Name}' already has a Rigidbody; build the vehicle physics on a fresh object.");

        // Settings are checked before anything is added, so a bad design leaves the object untouched.
        var engine = new EngineTorqueCurve(design.IdleRpm, design.MaxRpm, design.GovernorBand, design.TorqueCurve.ToArray());
        var gearbox = new AutomaticGearbox(design.GearRatios.ToArray(), design.ReverseRatio, design.FinalDrive, design.UpshiftRpm, design.DownshiftRpm, design.ShiftTime);
        var loads = StaticLoads(design.Mass, design.CenterOfMass.Z, design.Wheels.Select(w => w.RestPosition.Z).ToArray());
        foreach (var w in design.Wheels) CheckWheel(w.Name, w.Radius, w.Mass, design.SuspensionDistance);

        var (body, com) = AddChassis(root, design.Mass, design.BodySize, design.BodyCenter, design.CenterOfMass, design.HitchPoint);

        var wheels = new VehicleController.Wheel[design.Wheels.Count];
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = design.Wheels[i];
            var collider = AddWheel<DrivenWheel>(root, w.Name, w.RestPosition, w.Radius, w.Mass, design.SuspensionDistance, design.RestCompression,
                design.DampingRatio, loads[i], design.ForwardGrip, design.SidewaysGrip, out var visual);
            collider.steppedByOwner = true;
            wheels[i] = new VehicleController.Wheel
            {
                collider = collider,
                visual = visual,
                steerFactor = w.SteerFactor,
                drive = w.Drive,
                handbrake = w.Handbrake,
            };
        }

        var controller = root.AddComponent<VehicleController>();
        controller.wheels = wheels;
        controller.centerOfMass = com.Transform;
        controller.engine = engine;
        controller.gearbox = gearbox;
        controller.drivetrainEfficiency = design.DrivetrainEfficiency;
        controller.maxSpeed = design.MaxSpeedKmh;
        controller.maxReverseSpeed = design.MaxReverseKmh;
        controller.maxSteerAngle = design.MaxSteerAngle;
        controller.highSpeedSteerAngle = design.HighSpeedSteerAngle;
        controller.steerFadeSpeed = design.SteerFadeSpeed;
        controller.brakeTorque = design.BrakeTorque;
        controller.handbrakeTorque = design.HandbrakeTorque;
        controller.antiRoll = design.AntiRoll;
        return controller;
    }

    /// <summary>Builds a towed chassis; it stays held still until a hitch sets its <see cref="TrailerChassis.Attacher"/>.</summary>
    public static TrailerChassis BuildTrailerPhysics(SceneObject root, TrailerDesign? design = null)
        => BuildTrailerPhysics<TrailerChassis>(root, design);

    /// <summary>Builds a towed chassis whose rolling base is <typeparamref name="T"/> (a hitchable kind, say).</summary>
    public static T BuildTrailerPhysics<T>(SceneObject root, TrailerDesign? design = null) where T : TrailerChassis, new()
    {
        ArgumentNullException.ThrowIfNull(root);
        design ??= TrailerDesign.TwoAxle();
        if (design.Axles.Count == 0) throw new ArgumentException("A trailer needs at least one axle.", nameof(design));
        if (!(design.Mass > 0f)) throw new ArgumentException($"Trailer mass must be positive (got {design.Mass}).", nameof(design));
        if (root.GetComponent<Rigidbody>() != null) throw new InvalidOperationException($"'{root.Name}' already has a Rigidbody; build the trailer physics on a fresh object.");

        var axleZ = new float[design.Axles.Count * 2];
        for (int a = 0; a < design.Axles.Count; a++) axleZ[2 * a] = axleZ[2 * a + 1] = design.Axles[a];
        float[] loads;
        if (design.Axles.Count == 1)
        {
            // A single axle shares the load with the towing hitch; take the axle's half for sizing.
            loads = new[] { design.Mass * Gravity * 0.4f, design.Mass * Gravity * 0.4f };
        }
        else loads = StaticLoads(design.Mass, design.CenterOfMass.Z, axleZ);

        CheckWheel("trailer wheel", design.WheelRadius, design.WheelMass, design.SuspensionDistance);

        var (body, com) = AddChassis(root, design.Mass, design.BodySize, design.BodyCenter, design.CenterOfMass, design.HitchPoint);

        var wheels = new TrailerChassis.Wheel[axleZ.Length];
        for (int i = 0; i < wheels.Length; i++)
        {
            float side = i % 2 == 0 ? -1f : 1f;
            string name = $"Axle{i / 2 + 1}{(side < 0 ? "Left" : "Right")}Wheel";
            var rest = new Vector3(side * design.Track * 0.5f, design.WheelRadius, axleZ[i]);
            var collider = AddWheel<WheelCollider>(root, name, rest, design.WheelRadius, design.WheelMass, design.SuspensionDistance, design.RestCompression,
                design.DampingRatio, loads[i], design.Grip, design.Grip, out var visual);
            wheels[i] = new TrailerChassis.Wheel { wheelCollider = collider, wheelTransform = visual };
        }

        var trailer = root.AddComponent<T>();
        trailer.wheels = wheels;
        trailer.COM = com.Transform;
        trailer.Speed = design.SpeedCap;
        return trailer;
    }

    /// <summary>
    /// A wheel collider node at its mount point (the rest position raised by the travel still left at
    /// rest) and a visual sibling at the rest position. The spring carries <paramref name="load"/> at
    /// <paramref name="restCompression"/> of the travel; the damper gives <paramref name="dampingRatio"/>.
    /// </summary>
    /// <summary>The body every rig has: its mass, a box collider, the centre of mass (a node too) and the hitch point node.</summary>
    static (Rigidbody Body, SceneObject CenterOfMass) AddChassis(SceneObject root, float mass, Vector3 size, Vector3 center, Vector3 centerOfMass, Vector3 hitchPoint)
    {
        var body = root.AddComponent<Rigidbody>();
        body.Mass = mass;
        var box = root.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = center;
        var com = root.CreateChild("CenterOfMass", centerOfMass);
        body.CenterOfMass = centerOfMass;
        root.CreateChild("HitchPoint", hitchPoint);
        return (body, com);
    }

    static T AddWheel<T>(SceneObject root, string name, Vector3 rest, float radius, float mass, float travel, float restCompression,
        float dampingRatio, float load, float forwardGrip, float sidewaysGrip, out Transform visual) where T : WheelCollider, new()
    {
        float compression = Math.Clamp(restCompression, 0.05f, 0.95f) * travel;
        var mount = rest + Vector3.UnitY * (travel - compression);
        var node = root.CreateChild(name + "Collider", mount);
        var wheel = node.AddComponent<T>();
        wheel.WheelRadius = radius;
        wheel.SuspensionDistance = travel;
        wheel.Mass = mass;
        float spring = load / compression;
        float sprung = load / Gravity;
        wheel.SuspensionSpring = new JointSpringSource(spring, 2f * dampingRatio * MathF.Sqrt(spring * sprung), 0f);
        if (wheel is DrivenWheel)
        {
            // Driven tyres peak at 1 m/s of slip: firm enough that drive and cornering need little slip,
            // soft enough that the explicit tyre forces stay stable at 50 Hz.
            ShapeTyre(wheel.ForwardFriction, forwardGrip * load);
            ShapeTyre(wheel.SidewaysFriction, sidewaysGrip * load);
        }
        else
        {
            // Towed wheels keep the raycast wheel's own curve shape, scaled to their load.
            wheel.ForwardFriction.Stiffness = forwardGrip * load / wheel.ForwardFriction.ExtremumValue;
            wheel.SidewaysFriction.Stiffness = sidewaysGrip * load / wheel.SidewaysFriction.ExtremumValue;
        }
        visual = root.CreateChild(name, rest).Transform;
        return wheel;
    }

    /// <summary>Refuses a wheel the suspension cannot work with, before anything is built.</summary>
    static void CheckWheel(string name, float radius, float mass, float travel)
    {
        if (!(radius > 0f) || !float.IsFinite(radius)) throw new ArgumentException($"Wheel '{name}' needs a positive radius (got {radius}).");
        if (!(mass > 0f) || !float.IsFinite(mass)) throw new ArgumentException($"Wheel '{name}' needs a positive mass (got {mass}).");
        if (!(travel > 0f) || !float.IsFinite(travel)) throw new ArgumentException($"Wheel '{name}' needs a positive suspension travel (got {travel}).");
    }

    static void ShapeTyre(WheelFrictionCurveSource curve, float peak)
    {
        curve.ExtremumSlip = 1f;
        curve.ExtremumValue = peak;
        curve.AsymptoteSlip = 2f;
        curve.AsymptoteValue = peak * 0.8f;
        curve.Stiffness = 1f;
    }

    /// <summary>Static load (N) on each wheel of a two-axle layout from where the centre of mass sits between the axles.</summary>
    internal static float[] StaticLoads(float mass, float comZ, float[] wheelZ)
    {
        float front = wheelZ.Max();
        float rear = wheelZ.Min();
        var loads = new float[wheelZ.Length];
        if (front - rear < 1e-3f)
        {
            Array.Fill(loads, mass * Gravity / wheelZ.Length);
            return loads;
        }
        float mid = (front + rear) * 0.5f;
        int frontCount = wheelZ.Count(z => z >= mid);
        int rearCount = wheelZ.Length - frontCount;
        float frontShare = Math.Clamp((comZ - rear) / (front - rear), 0.05f, 0.95f);
        for (int i = 0; i < wheelZ.Length; i++)
            loads[i] = wheelZ[i] >= mid
                ? mass * Gravity * frontShare / frontCount
                : mass * Gravity * (1f - frontShare) / rearCount;
        return loads;
    }
}
