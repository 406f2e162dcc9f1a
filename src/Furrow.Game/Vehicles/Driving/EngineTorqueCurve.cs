using System.Numerics;

namespace Furrow.Game.Vehicles;

/// <summary>
/// Engine torque (N·m) over crankshaft speed (rpm), a piecewise-linear curve held flat beyond its
/// ends, with the idle speed the clutch slips down to and the governed speed where the fuel is cut.
/// </summary>
public sealed class EngineTorqueCurve
{
    Vector2[] points;

    public float IdleRpm { get; private set; }
    public float MaxRpm { get; private set; }

    /// <summary>Torque starts to fall off this far below <see cref="MaxRpm"/> and reaches 0 at it.</summary>
    public float GovernorBand { get; private set; }

    /// <param name="points">(rpm, torque) pairs with rpm strictly rising and torque at least 0.</param>
    public EngineTorqueCurve(float idleRpm, float maxRpm, float governorBand, params Vector2[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length == 0) throw new ArgumentException("A torque curve needs at least one (rpm, torque) point.", nameof(points));
        for (int i = 0; i < points.Length; i++)
        {
            if (!float.IsFinite(points[i].X) || !float.IsFinite(points[i].Y) || points[i].Y < 0)
                throw new ArgumentException($"Torque curve point {i} ({points[i].X} rpm, {points[i].Y} N·m) must be finite with torque at least 0.", nameof(points));
            if (i > 0 && points[i].X <= points[i - 1].X)
                throw new ArgumentException($"Torque curve point {i} at {points[i].X} rpm does not rise above point {i - 1} at {points[i - 1].X} rpm.", nameof(points));
        }
        if (!(idleRpm > 0) || !float.IsFinite(idleRpm)) throw new ArgumentOutOfRangeException(nameof(idleRpm), idleRpm, "Idle speed must be a positive rpm.");
        if (!(maxRpm > idleRpm) || !float.IsFinite(maxRpm)) throw new ArgumentOutOfRangeException(nameof(maxRpm), maxRpm, "The governed speed must lie above the idle speed.");
        if (!(governorBand >= 0) || governorBand > maxRpm - idleRpm) throw new ArgumentOutOfRangeException(nameof(governorBand), governorBand, "The governor band must fit between idle and the governed speed.");
        this.points = (Vector2[])points.Clone();
        IdleRpm = idleRpm;
        MaxRpm = maxRpm;
        GovernorBand = governorBand;
    }

    public ReadOnlySpan<Vector2> Points => points;

    /// <summary>Full-throttle torque of the curve at <paramref name="rpm"/>, without the governor.</summary>
    public float TorqueAt(float rpm)
    {
        if (rpm <= points[0].X) return points[0].Y;
        int last = points.Length - 1;
        if (rpm >= points[last].X) return points[last].Y;
        int i = 1;
        while (points[i].X < rpm) i++;
        var a = points[i - 1];
        var b = points[i];
        return a.Y + (rpm - a.X) / (b.X - a.X) * (b.Y - a.Y);
    }

    /// <summary>Torque the engine gives at <paramref name="rpm"/> and the pedal fraction <paramref name="throttle"/>, governor included.</summary>
    public float Torque(float rpm, float throttle)
    {
        throttle = Math.Clamp(throttle, 0f, 1f);
        if (throttle == 0f || rpm >= MaxRpm) return 0f;
        float governor = 1f;
        float start = MaxRpm - GovernorBand;
        if (rpm > start && GovernorBand > 0f) governor = (MaxRpm - rpm) / GovernorBand;
        return TorqueAt(rpm) * throttle * governor;
    }
}
