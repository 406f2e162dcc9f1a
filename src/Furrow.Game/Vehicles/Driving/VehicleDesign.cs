using System.Numerics;

namespace Furrow.Game.Vehicles;

/// <summary>One wheel of a rig: where its centre sits at rest (vehicle-local), its size and its part in the drivetrain.</summary>
public sealed record WheelDesign(string Name, Vector3 RestPosition, float Radius, float Mass, float SteerFactor, bool Drive, bool Handbrake);

/// <summary>
/// Physical settings of a drivable vehicle: body, wheels, suspension, tyres, engine, gearbox, steering
/// and brakes. <see cref="Tractor"/> and <see cref="Harvester"/> are the game's two driven machines;
/// content starts from one and changes what its model needs. Vehicle-local axes: +X right, +Y up,
/// +Z forward, the origin on the ground under the body.
/// </summary>
public sealed record VehicleDesign
{
    public float Mass { get; init; } = 3500f;
    public Vector3 BodySize { get; init; } = new(1.2f, 1.3f, 3.4f);
    public Vector3 BodyCenter { get; init; } = new(0f, 1.45f, 0.2f);
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.6f, -0.2f);
    public IReadOnlyList<WheelDesign> Wheels { get; init; } = Array.Empty<WheelDesign>();

    public float SuspensionDistance { get; init; } = 0.3f;
    /// <summary>Share of the travel the springs are compressed by the vehicle's own weight.</summary>
    public float RestCompression { get; init; } = 0.5f;
    public float DampingRatio { get; init; } = 0.6f;
    /// <summary>Tyre grip: peak tyre force as a share of the wheel's static load.</summary>
    public float ForwardGrip { get; init; } = 1.0f;
    public float SidewaysGrip { get; init; } = 1.0f;

    public float IdleRpm { get; init; } = 800f;
    public float MaxRpm { get; init; } = 2300f;
    public float GovernorBand { get; init; } = 200f;
    public IReadOnlyList<Vector2> TorqueCurve { get; init; } = new[] { new Vector2(800f, 160f), new Vector2(1400f, 250f), new Vector2(2000f, 230f), new Vector2(2300f, 200f) };
    public IReadOnlyList<float> GearRatios { get; init; } = new[] { 4.0f, 2.6f, 1.7f, 1.1f };
    public float ReverseRatio { get; init; } = 3.5f;
    public float FinalDrive { get; init; } = 16.4f;
    public float UpshiftRpm { get; init; } = 2100f;
    public float DownshiftRpm { get; init; } = 1100f;
    public float ShiftTime { get; init; } = 0.2f;
    public float DrivetrainEfficiency { get; init; } = 0.85f;

    public float MaxSpeedKmh { get; init; } = 35f;
    public float MaxReverseKmh { get; init; } = 12f;
    public float MaxSteerAngle { get; init; } = 38f;
    public float HighSpeedSteerAngle { get; init; } = 10f;
    public float SteerFadeSpeed { get; init; } = 9f;
    public float BrakeTorque { get; init; } = 4000f;
    public float HandbrakeTorque { get; init; } = 6000f;
    public float AntiRoll { get; init; } = 10000f;

    /// <summary>Where trailers and jointed implements hook on (vehicle-local).</summary>
    public Vector3 HitchPoint { get; init; } = new(0f, 0.6f, -2.0f);

    /// <summary>A four-wheel-drive farm tractor of 3.5 t: big rear wheels, steered front wheels, about 34 km/h flat out.</summary>
    public static VehicleDesign Tractor() => new()
    {
        Wheels = new[]
        {
            new WheelDesign("FrontLeftWheel", new Vector3(-0.85f, 0.5f, 1.4f), 0.5f, 60f, 1f, true, false),
            new WheelDesign("FrontRightWheel", new Vector3(0.85f, 0.5f, 1.4f), 0.5f, 60f, 1f, true, false),
            new WheelDesign("RearLeftWheel", new Vector3(-0.9f, 0.75f, -1.0f), 0.75f, 120f, 0f, true, true),
            new WheelDesign("RearRightWheel", new Vector3(0.9f, 0.75f, -1.0f), 0.75f, 120f, 0f, true, true),
        },
    };

    /// <summary>A combine harvester of 9 t: driven front wheels, steered rear wheels, about 25 km/h flat out.</summary>
    public static VehicleDesign Harvester() => new()
    {
        Mass = 9000f,
        BodySize = new Vector3(2.0f, 2.4f, 5.6f),
        BodyCenter = new Vector3(0f, 2.1f, -0.6f),
        CenterOfMass = new Vector3(0f, 0.9f, 0.2f),
        Wheels = new[]
        {
            new WheelDesign("FrontLeftWheel", new Vector3(-1.3f, 0.85f, 1.0f), 0.85f, 200f, 0f, true, true),
            new WheelDesign("FrontRightWheel", new Vector3(1.3f, 0.85f, 1.0f), 0.85f, 200f, 0f, true, true),
            new WheelDesign("RearLeftWheel", new Vector3(-1.1f, 0.55f, -2.4f), 0.55f, 80f, -1f, false, false),
            new WheelDesign("RearRightWheel", new Vector3(1.1f, 0.55f, -2.4f), 0.55f, 80f, -1f, false, false),
        },
        TorqueCurve = new[] { new Vector2(800f, 300f), new Vector2(1400f, 500f), new Vector2(2000f, 470f), new Vector2(2300f, 420f) },
        GearRatios = new[] { 3.5f, 2.2f, 1.4f },
        ReverseRatio = 3.5f,
        FinalDrive = 20f,
        MaxSpeedKmh = 25f,
        MaxReverseKmh = 10f,
        MaxSteerAngle = 35f,
        HighSpeedSteerAngle = 12f,
        SteerFadeSpeed = 6.5f,
        BrakeTorque = 9000f,
        HandbrakeTorque = 14000f,
        AntiRoll = 60000f,
        HitchPoint = new Vector3(0f, 0.8f, -3.6f),
    };
}

/// <summary>Physical settings of a towed chassis on two axles (or one): body, wheels, suspension and the hitch point.</summary>
public sealed record TrailerDesign
{
    public float Mass { get; init; } = 1500f;
    public Vector3 BodySize { get; init; } = new(1.8f, 0.8f, 3.6f);
    public Vector3 BodyCenter { get; init; } = new(0f, 1.3f, 0f);
    public Vector3 CenterOfMass { get; init; } = new(0f, 0.8f, 0f);
    /// <summary>Z of each axle's wheel centres (trailer-local).</summary>
    public IReadOnlyList<float> Axles { get; init; } = new[] { 1.1f, -1.1f };
    public float Track { get; init; } = 1.9f;
    public float WheelRadius { get; init; } = 0.45f;
    public float WheelMass { get; init; } = 20f;
    public float SuspensionDistance { get; init; } = 0.3f;
    public float RestCompression { get; init; } = 0.4f;
    public float DampingRatio { get; init; } = 0.6f;
    public float Grip { get; init; } = 1.0f;
    /// <summary>Speed cap (m/s) while hitched.</summary>
    public float SpeedCap { get; init; } = 4f;
    /// <summary>Front end of the drawbar, where it meets the towing vehicle's hitch (trailer-local).</summary>
    public Vector3 HitchPoint { get; init; } = new(0f, 0.6f, 3.2f);

    public static TrailerDesign TwoAxle() => new();
}
