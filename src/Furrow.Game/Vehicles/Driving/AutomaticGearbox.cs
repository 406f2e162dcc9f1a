namespace Furrow.Game.Vehicles;

/// <summary>
/// An automatic gearbox with one reverse gear. It picks the direction from the throttle's sign (only
/// near standstill, so a pedal pushed the other way while rolling brakes instead) and shifts forward
/// gears by engine speed, cutting the drive for a moment while a shift is under way.
/// Gear numbers: -1 reverse, 0 neutral, 1..n forward.
/// </summary>
public sealed class AutomaticGearbox
{
    readonly float[] forwardRatios;
    readonly float reverseRatio;
    readonly float finalDrive;

    public float UpshiftRpm { get; }
    public float DownshiftRpm { get; }
    public float ShiftTime { get; }

    /// <summary>The direction changes only while the vehicle moves slower than this (m/s) the other way.</summary>
    public float DirectionChangeSpeed { get; set; } = 0.5f;

    /// <summary>Least time (s) between two automatic shifts, so a shift's torque gap on a slope cannot start a hunt.</summary>
    public float MinTimeBetweenShifts { get; set; } = 1f;

    /// <summary>Current gear; -1 reverse, 0 neutral, 1..<see cref="ForwardGears"/> forward.</summary>
    public int Gear { get; private set; }

    float shiftTimer;
    float sinceShift = float.PositiveInfinity;

    public AutomaticGearbox(float[] forwardRatios, float reverseRatio, float finalDrive, float upshiftRpm, float downshiftRpm, float shiftTime)
    {
        ArgumentNullException.ThrowIfNull(forwardRatios);
        if (forwardRatios.Length == 0) throw new ArgumentException("A gearbox needs at least one forward gear.", nameof(forwardRatios));
        for (int i = 0; i < forwardRatios.Length; i++)
        {
            if (!(forwardRatios[i] > 0) || !float.IsFinite(forwardRatios[i]))
                throw new ArgumentException($"Forward gear {i + 1} has ratio {forwardRatios[i]}; ratios must be positive.", nameof(forwardRatios));
            if (i > 0 && forwardRatios[i] >= forwardRatios[i - 1])
                throw new ArgumentException($"Forward gear {i + 1} (ratio {forwardRatios[i]}) must be taller than gear {i} (ratio {forwardRatios[i - 1]}).", nameof(forwardRatios));
        }
        if (!(reverseRatio > 0) || !float.IsFinite(reverseRatio)) throw new ArgumentOutOfRangeException(nameof(reverseRatio), reverseRatio, "The reverse ratio must be positive.");
        if (!(finalDrive > 0) || !float.IsFinite(finalDrive)) throw new ArgumentOutOfRangeException(nameof(finalDrive), finalDrive, "The final drive must be positive.");
        if (!(downshiftRpm > 0) || !(upshiftRpm > downshiftRpm)) throw new ArgumentOutOfRangeException(nameof(upshiftRpm), upshiftRpm, "Upshift speed must lie above a positive downshift speed.");
        for (int i = 1; i < forwardRatios.Length; i++)
        {
            // After an upshift the engine must land above the downshift point, or the box would hunt.
            float landing = upshiftRpm * forwardRatios[i] / forwardRatios[i - 1];
            if (landing <= downshiftRpm)
                throw new ArgumentException($"Shifting from gear {i} to {i + 1} drops the engine to {landing:0} rpm, at or below the downshift speed {downshiftRpm:0} rpm.", nameof(forwardRatios));
        }
        if (!(shiftTime >= 0)) throw new ArgumentOutOfRangeException(nameof(shiftTime), shiftTime, "Shift time cannot be negative.");
        this.forwardRatios = (float[])forwardRatios.Clone();
        this.reverseRatio = reverseRatio;
        this.finalDrive = finalDrive;
        UpshiftRpm = upshiftRpm;
        DownshiftRpm = downshiftRpm;
        ShiftTime = shiftTime;
        Gear = 1;
    }

    public int ForwardGears => forwardRatios.Length;

    public bool IsShifting => shiftTimer > 0f;

    /// <summary>Overall ratio from engine to wheel in the current gear, negative in reverse, 0 in neutral.</summary>
    public float Ratio => RatioOf(Gear);

    public float RatioOf(int gear)
    {
        if (gear > 0) return forwardRatios[Math.Min(gear, forwardRatios.Length) - 1] * finalDrive;
        if (gear < 0) return -reverseRatio * finalDrive;
        return 0f;
    }

    /// <summary>Engine speed (rpm, at least 0) that a wheel turning at <paramref name="wheelRadPerSecond"/> forces through <paramref name="gear"/>.</summary>
    public float CoupledRpm(int gear, float wheelRadPerSecond)
        => MathF.Abs(wheelRadPerSecond * RatioOf(gear)) * 60f / (2f * MathF.PI);

    /// <summary>Puts the box in <paramref name="gear"/> at once, with no shift pause.</summary>
    public void Engage(int gear)
    {
        Gear = Math.Clamp(gear, -1, forwardRatios.Length);
        shiftTimer = 0f;
        sinceShift = float.PositiveInfinity;
    }

    /// <summary>
    /// One step: choose the direction from <paramref name="throttle"/> (-1..1) and the vehicle's signed
    /// <paramref name="forwardSpeed"/> (m/s), then shift forward gears by the engine speed the driven
    /// wheels (<paramref name="wheelRadPerSecond"/>) give.
    /// </summary>
    public void Step(float throttle, float forwardSpeed, float wheelRadPerSecond, float dt)
    {
        if (shiftTimer > 0f) shiftTimer = MathF.Max(0f, shiftTimer - dt);
        sinceShift += dt;

        if (throttle > 0.01f && Gear <= 0 && forwardSpeed > -DirectionChangeSpeed)
        {
            ShiftTo(1);
            return;
        }
        if (throttle < -0.01f && Gear >= 0 && forwardSpeed < DirectionChangeSpeed)
        {
            ShiftTo(-1);
            return;
        }
        if (Gear < 1 || IsShifting || sinceShift < MinTimeBetweenShifts) return;

        float rpm = CoupledRpm(Gear, wheelRadPerSecond);
        if (rpm > UpshiftRpm && Gear < forwardRatios.Length) ShiftTo(Gear + 1);
        else if (rpm < DownshiftRpm && Gear > 1) ShiftTo(Gear - 1);
    }

    void ShiftTo(int gear)
    {
        Gear = gear;
        shiftTimer = ShiftTime;
        sinceShift = 0f;
    }
}
