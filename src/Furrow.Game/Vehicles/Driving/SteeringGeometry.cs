namespace Furrow.Game.Vehicles;

/// <summary>
/// How far the wheels may turn: a full lock at walking pace that narrows with speed, so full lock at
/// top speed stays a turn the tyres can hold, and the Ackermann split between inner and outer wheel.
/// </summary>
public static class SteeringGeometry
{
    /// <summary>Lock angle (degrees) at <paramref name="speed"/> m/s: <paramref name="lowSpeedLock"/> at rest, <paramref name="highSpeedLock"/> from <paramref name="fadeSpeed"/> up.</summary>
    public static float LockAngle(float speed, float lowSpeedLock, float highSpeedLock, float fadeSpeed)
    {
        if (!(fadeSpeed > 0f)) return highSpeedLock;
        float t = Math.Clamp(MathF.Abs(speed) / fadeSpeed, 0f, 1f);
        return lowSpeedLock + (highSpeedLock - lowSpeedLock) * t;
    }

    /// <summary>
    /// The angle (degrees) one steered wheel takes so both wheels of the axle turn about one centre.
    /// <paramref name="steerAngle"/> is the angle of a virtual wheel on the centre line (positive right),
    /// <paramref name="side"/> is +1 for a right wheel and -1 for a left one.
    /// </summary>
    public static float AckermannAngle(float steerAngle, float wheelbase, float track, float side)
    {
        if (steerAngle == 0f || !(wheelbase > 0f) || !(track > 0f)) return steerAngle;
        float tan = MathF.Tan(steerAngle * MathF.PI / 180f);
        float denominator = wheelbase - side * 0.5f * track * tan;
        // Past this the inner wheel would have to turn beyond square to the body.
        if (denominator <= 1e-3f) return MathF.CopySign(89f, steerAngle);
        return MathF.Atan(wheelbase * tan / denominator) * 180f / MathF.PI;
    }

    /// <summary>
    /// The angle (degrees) of one steered wheel for a turn of <paramref name="steerAngle"/> (the centre-line
    /// angle, positive right). <paramref name="steerFactor"/> is 1 for a front-steered wheel and -1 for a
    /// rear-steered one. The wheel on the inside of the turn turns further, whichever axle steers: a
    /// rear-steered wheel takes the mirror of the angle a front wheel on its side would take, so its
    /// inner wheel (on the side the vehicle turns to) still turns the most.
    /// </summary>
    public static float WheelAngle(float steerAngle, float steerFactor, float wheelbase, float track, float side)
    {
        float magnitude = MathF.Abs(steerFactor);
        return MathF.Sign(steerFactor) * AckermannAngle(steerAngle * magnitude, wheelbase, track, side);
    }

    /// <summary>Turning radius (m) of the centre line for a virtual centre-wheel angle (degrees); infinite when straight.</summary>
    public static float TurnRadius(float steerAngle, float wheelbase)
        => steerAngle == 0f ? float.PositiveInfinity : wheelbase / MathF.Tan(MathF.Abs(steerAngle) * MathF.PI / 180f);
}
