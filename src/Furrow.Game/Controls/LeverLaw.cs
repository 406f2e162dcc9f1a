using Furrow.Engine;

namespace Furrow.Game.Controls;

/// <summary>
/// The throttle lever: 0..4 forwards (the top notch holds full throttle when let go), down to −1 for
/// reverse, and exactly 0 is the brake. Released below the notch it springs back to 0.
/// </summary>
public static class LeverLaw
{
    public const float TopValue = 4f;
    public const float Notch = 3.5f;
    public const float ReturnRate = 2f;

    /// <summary>Where a released lever goes in one step of <paramref name="dt"/> seconds.</summary>
    public static float Release(float lever, float dt)
    {
        if (lever < Notch) return Mathx.MoveTowards(lever, 0f, ReturnRate * dt);
        if (lever > Notch) return TopValue;
        return lever;
    }

    /// <summary>A released steering slider springs back to the centre.</summary>
    public static float ReleaseSteer(float slider, float dt) => Mathx.MoveTowards(slider, 0f, ReturnRate * dt);

    public static (float vertical, float brake) Outputs(float lever)
    {
        if (lever > 0) return (Mathx.Clamp01(lever * 0.25f), 0f);
        if (lever < 0) return (Mathx.Clamp(lever, -1f, 0f), 0f);
        return (0f, 1f);
    }

    public static float Steering(float slider) => slider == 0f ? 0f : Mathx.Clamp(slider, -1f, 1f);

    /// <summary>The tool bar fits its active entries: 10 plus 114 per entry.</summary>
    public static float ToolBarWidth(int activeEntries) => 10f + 114f * activeEntries;
}
