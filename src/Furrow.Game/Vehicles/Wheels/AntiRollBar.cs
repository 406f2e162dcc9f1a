using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// Couples the left and right wheel of an axle: the side that sags deeper pushes its partner down and
/// itself up, in proportion to the difference in suspension travel, which keeps a body level in turns.
/// </summary>
public static class AntiRollBar
{
    /// <summary>
    /// Travel of a wheel's suspension: 0 fully compressed, 1 fully extended, and 1 in the air. Measured in
    /// the wheel's mount frame, which steers but never spins.
    /// </summary>
    public static float Travel(WheelCollider wheel)
    {
        if (!wheel.GetGroundHit(out var hit)) return 1f;
        var local = wheel.DummyWheel.InverseTransformPoint(hit.Point);
        float distance = wheel.SuspensionDistance;
        if (!(distance > 0f)) return 0f;
        return (-local.Y - wheel.WheelRadius) / distance;
    }

    /// <summary>Applies one bar of <paramref name="stiffness"/> (N per unit of travel) between <paramref name="left"/> and <paramref name="right"/>; returns the force used.</summary>
    public static float Apply(Rigidbody body, WheelCollider left, WheelCollider right, float stiffness)
    {
        float force = (Travel(left) - Travel(right)) * stiffness;
        if (force == 0f) return 0f;
        if (left.IsGrounded) body.AddForceAtPosition(left.DummyWheel.Up * -force, left.Transform.Position);
        if (right.IsGrounded) body.AddForceAtPosition(right.DummyWheel.Up * force, right.Transform.Position);
        return force;
    }

    /// <summary>Applies a bar to each pair of wheels paired by position in the two lists (extra right wheels stay unpaired).</summary>
    public static void ApplyPairs(Rigidbody body, List<WheelCollider> left, List<WheelCollider> right, float stiffness)
    {
        int pairs = Math.Min(left.Count, right.Count);
        for (int i = 0; i < pairs; i++)
        {
            var l = left[i];
            var r = right[i];
            if (l == null || r == null) continue;
            Apply(body, l, r, stiffness);
        }
    }
}
