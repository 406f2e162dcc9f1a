using System.Numerics;

namespace Furrow.Engine;

/// <summary>
/// One limb of a rig for inverse kinematics: an upper bone (shoulder or hip), the lower bone below it
/// (elbow or knee) and the end (wrist or ankle), each a descendant of the one before, and an optional
/// hint the middle joint bends towards. Without a hint the limb keeps the bend of its plain pose.
/// </summary>
[Serializable]
public sealed class IKLimb
{
    public Transform? Upper;
    public Transform? Lower;
    public Transform? End;
    public Transform? Hint;

    [NonSerialized] internal Quaternion restUpper, restLower, restEnd;
    [NonSerialized] internal bool restCaptured;

    public bool IsComplete => Upper != null && Lower != null && End != null;

    /// <summary>The limb's length from the upper joint to the end.</summary>
    public float Reach => IsComplete ? Vector3.Distance(Upper!.Position, Lower!.Position) + Vector3.Distance(Lower!.Position, End!.Position) : 0f;

    internal void CaptureRest()
    {
        if (!IsComplete) return;
        restUpper = Upper!.LocalRotation;
        restLower = Lower!.LocalRotation;
        restEnd = End!.LocalRotation;
        restCaptured = true;
    }

    internal void RestoreRest()
    {
        if (!restCaptured) return;
        Upper!.LocalRotation = restUpper;
        Lower!.LocalRotation = restLower;
        End!.LocalRotation = restEnd;
    }
}

/// <summary>
/// The analytic two-bone solver: turns the upper and lower bone of a limb so that its end reaches a
/// target (or points straight at it when the target is out of reach), bending the middle joint in the
/// plane of the target and the hint.
/// </summary>
public static class TwoBoneIK
{
    const float Epsilon = 1e-5f;

    /// <summary>
    /// Solves <paramref name="limb"/> towards <paramref name="target"/>. <paramref name="hint"/> is the
    /// world point the middle joint bends towards; null keeps the current bend.
    /// Returns false when the limb is incomplete or its bones have no length.
    /// </summary>
    public static bool Solve(IKLimb limb, Vector3 target, Vector3? hint = null)
    {
        if (!limb.IsComplete) return false;
        var upper = limb.Upper!;
        var lower = limb.Lower!;
        var end = limb.End!;

        var a = upper.Position;
        var b = lower.Position;
        var c = end.Position;
        float upperLength = Vector3.Distance(a, b);
        float lowerLength = Vector3.Distance(b, c);
        if (upperLength < Epsilon || lowerLength < Epsilon) return false;

        var toTarget = target - a;
        float distance = toTarget.Length();
        Vector3 direction;
        if (distance < Epsilon)
        {
            direction = Mathx.NormalizedOrZero(c - a);
            if (direction == Vector3.Zero) return false;
        }
        else direction = toTarget / distance;
        float reach = upperLength + lowerLength;
        distance = Mathx.Clamp(distance, MathF.Abs(upperLength - lowerLength) + 1e-4f, reach - 1e-4f);

        // The bend: perpendicular to the target direction, towards the hint (or the current middle joint).
        var bendTowards = (hint ?? b) - a;
        var bend = bendTowards - direction * Vector3.Dot(bendTowards, direction);
        if (bend.LengthSquared() < Epsilon * Epsilon)
        {
            var side = MathF.Abs(direction.Y) < 0.9f ? Mathx.Up : Mathx.Forward;
            bend = side - direction * Vector3.Dot(side, direction);
        }
        bend = Vector3.Normalize(bend);

        float cosUpper = Mathx.Clamp((upperLength * upperLength + distance * distance - lowerLength * lowerLength) / (2f * upperLength * distance), -1f, 1f);
        float sinUpper = MathF.Sqrt(MathF.Max(0f, 1f - cosUpper * cosUpper));
        var middle = a + direction * (upperLength * cosUpper) + bend * (upperLength * sinUpper);
        var reached = a + direction * distance;

        upper.Rotation = Quaternion.Normalize(Mathx.FromToRotation(b - a, middle - a) * upper.Rotation);
        var lowerAt = lower.Position;
        lower.Rotation = Quaternion.Normalize(Mathx.FromToRotation(end.Position - lowerAt, reached - lowerAt) * lower.Rotation);
        return true;
    }
}
