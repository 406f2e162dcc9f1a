using Furrow.Engine;

namespace Furrow.Game.Controls;

/// <summary>
/// One signed pedal axis drives both ways: positive accelerates (or brakes while rolling backwards),
/// negative brakes while rolling forwards and otherwise reverses.
/// </summary>
public static class PedalLaw
{
    public const float SpeedThreshold = 0.1f;
    public const float InputThreshold = 0.1f;

    public static (float throttle, float brake) Apply(float axis, float speed)
    {
        float forward = Mathx.Clamp01(axis);
        float reverse = Mathx.Clamp01(-axis);
        if (speed > SpeedThreshold) return (forward, reverse);
        if (reverse > InputThreshold) return (-reverse, 0f);
        if (forward > InputThreshold && speed < -SpeedThreshold) return (0f, forward);
        if (forward > InputThreshold) return (forward, 0f);
        return (0f, 0f);
    }
}
