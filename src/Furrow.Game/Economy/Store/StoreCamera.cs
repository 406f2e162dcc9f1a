/*
 * Update closes a share of the remaining gap each frame, so a new target set by the store starts a
 * glide from wherever the camera stands, and a null one leaves it there.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Economy;

/// <summary>
/// The store's camera: eases towards its target's position and rotation, faster the farther it is,
/// and snaps once within a centimetre and a tenth of a degree.
/// </summary>
public sealed class StoreCamera : Behaviour
{
    public Transform? target;
    public float distance;

    protected override void Update()
    {
        if (target == null) return;
        var t = Transform;
        distance = Vector3.Distance(t.Position, target.Position);
        float dot = MathF.Abs(Quaternion.Dot(t.Rotation, target.Rotation));
        // Nearly equal rotations (within about 0.16 degrees) count as angle 0, so turning stops
        // and the snap waits only for distance.
        float angle = dot > 0.999999f ? 0f : Mathx.Angle(t.Rotation, target.Rotation);
        if (distance <= 0.01f && MathF.Abs(angle) <= 0.1f)
        {
            t.SetPositionAndRotation(target.Position, target.Rotation);
            return;
        }
        float dt = Time.DeltaTime;
        var to = target.Position - t.Position;
        // At 2 m and 0.02 s this is 0.16 m; the cap prevents overshoot on frames longer than 0.25
        // s.
        float step = MathF.Min(dt * distance * 4f, distance);
        var position = distance > 0f ? t.Position + to / distance * step : t.Position;
        var from = t.EulerAngles;
        var want = target.EulerAngles;
        float turn = angle * dt * 40f;
        var euler = new Vector3(TurnTowards(from.X, want.X, turn), TurnTowards(from.Y, want.Y, turn), TurnTowards(from.Z, want.Z, turn));
        t.SetPositionAndRotation(position, Mathx.Euler(euler.X, euler.Y, euler.Z));
    }

    static float TurnTowards(float current, float target, float maxDelta)
    {
        // Wraps the difference into -180 to 180 for the shorter way: 350 to 10 gives +20, not
        // -340.
        float delta = ((target - current) % 360f + 540f) % 360f - 180f;
        if (MathF.Abs(delta) <= maxDelta) return target;
        return current + MathF.Sign(delta) * maxDelta;
    }
}
