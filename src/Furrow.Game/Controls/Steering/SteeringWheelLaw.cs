using System.Numerics;

namespace Furrow.Game.Controls;

/// <summary>The on-screen steering wheel's arithmetic: finger angles, turning, winding back and the axis value.</summary>
public static class SteeringWheelLaw
{
    /// <summary>
    /// The unsigned angle in degrees (0..180) between straight up and the finger's offset from the
    /// centre; both in a Y-up frame. 0 for a finger on the centre.
    /// </summary>
    public static float Angle(Vector2 finger, Vector2 centre)
    {
        var d = finger - centre;
        var up = new Vector2(0f, 1f);
        double denom = Math.Sqrt((double)up.LengthSquared() * d.LengthSquared());
        if (denom < 1e-15) return 0f;
        double cos = Math.Clamp(Vector2.Dot(up, d) / denom, -1.0, 1.0);
        return (float)(Math.Acos(cos) * (180.0 / Math.PI));
    }

    /// <summary>
    /// The wheel angle after the finger moved from <paramref name="previousAngle"/> to
    /// <paramref name="newAngle"/> on the right (or left) half: turning clockwise increases it on
    /// either half. Held within ±<paramref name="maximum"/>.
    /// </summary>
    public static float Turn(float wheel, float previousAngle, float newAngle, bool rightHalf, float maximum)
    {
        float d = newAngle - previousAngle;
        wheel = rightHalf ? wheel + d : wheel - d;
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
