using System.Numerics;

namespace Furrow.Game.Controls;

/// <summary>The on-screen steering wheel's arithmetic: finger angles, turning, winding back and the axis value.</summary>
public static class SteeringWheelLaw
{
    /// <summary>
    /// The finger's angle in degrees round the centre, measured clockwise from straight up, in
    /// −180..180; both points in a Y-up frame. 0 for a finger on the centre.
    /// </summary>
    public static float Angle(Vector2 finger, Vector2 centre)
    {
        var d = finger - centre;
        if (d.LengthSquared() < 1e-15f) return 0f;
        return (float)(Math.Atan2(d.X, d.Y) * (180.0 / Math.PI));
    }

    /// <summary>
    /// The wheel angle after the finger moved round the centre from <paramref name="previousAngle"/> to
    /// <paramref name="newAngle"/> (the shorter way): clockwise increases it, wherever the finger is,
    /// including where it passes straight above or below the centre. Held within ±<paramref name="maximum"/>.
    /// </summary>
    public static float Turn(float wheel, float previousAngle, float newAngle, float maximum)
    {
        float d = newAngle - previousAngle;
        d -= 360f * MathF.Floor((d + 180f) / 360f);
        wheel += d;
        if (wheel > maximum) return maximum;
        if (wheel < -maximum) return -maximum;
        return wheel;
    }

    /// <summary>One frame of winding back by <paramref name="speed"/> degrees; the last part snaps to 0.</summary>
    public static float WindBack(float wheel, float speed)
    {
        if (wheel == 0f) return 0f;
        if (MathF.Abs(wheel) < MathF.Abs(speed)) return 0f;
        return wheel > 0f ? wheel - speed : wheel + speed;
    }

    /// <summary>The axis value: the angle's share of the limit in hundredths, rounded half to even.</summary>
    public static float Axis(float wheel, float maximum)
    {
        if (maximum == 0f) return 0f;
        double a = wheel / (double)maximum * 100.0;
        return (float)(Math.Round(a, MidpointRounding.ToEven) / 100.0);
    }
}
