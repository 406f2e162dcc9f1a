using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Controls;

/// <summary>
/// A camera that follows the player's vehicle from behind and above, easing after it, with a few
/// views to switch between; when the level is complete it circles the vehicle.
/// </summary>
public sealed class FollowCamera : Behaviour, IFollowCamera
{
    /// <summary>Behind and above the vehicle (vehicle-local offsets) and the point looked at.</summary>
    public Vector3[] viewOffsets = { new(0f, 4.5f, -9f), new(0f, 8f, -16f), new(0f, 2.6f, -0.7f) };
    public Vector3 lookOffset = new(0f, 1.5f, 2f);
    /// <summary>How quickly the camera catches up (per second).</summary>
    public float followSharpness = 4f;
    public float orbitSpeed = 20f;

    [NonSerialized] Transform? target;
    [NonSerialized] int view;
    [NonSerialized] bool orbiting;
    [NonSerialized] float orbitAngle;

    public Transform? Target => target;
    public int View => view;
    public bool IsOrbiting => orbiting;

    public void changeTarget(SceneObject newTarget)
    {
        target = newTarget == null ? null : newTarget.Transform;
        orbiting = false;
        Snap();
    }

    public void RotateCam()
    {
        orbiting = true;
        if (target != null)
        {
            var d = Transform.Position - target.Position;
            orbitAngle = MathF.Atan2(d.X, d.Z) * Mathx.Rad2Deg;
        }
    }

    public void NextView()
    {
        view = (view + 1) % Math.Max(1, viewOffsets.Length);
        Snap();
    }

    /// <summary>Puts the camera where it wants to be at once (a new target or view).</summary>
    public void Snap()
    {
        if (target == null || viewOffsets.Length == 0) return;
        Transform.Position = Desired(target);
        Transform.LookAt(LookPoint(target));
    }

    protected override void LateUpdate()
    {
        if (target == null || viewOffsets.Length == 0) return;
        var t = target;
        if (orbiting)
        {
            orbitAngle += orbitSpeed * Time.UnscaledDeltaTime;
            var offset = viewOffsets[view];
            float r = MathF.Sqrt(offset.X * offset.X + offset.Z * offset.Z);
            float a = orbitAngle * Mathx.Deg2Rad;
            Transform.Position = t.Position + new Vector3(MathF.Sin(a) * r, offset.Y, MathF.Cos(a) * r);
            Transform.LookAt(t.Position + Vector3.UnitY * lookOffset.Y);
            return;
        }
        float k = 1f - MathF.Exp(-followSharpness * Time.DeltaTime);
        Transform.Position = Vector3.Lerp(Transform.Position, Desired(t), k);
        Transform.LookAt(LookPoint(t));
    }

    Vector3 Desired(Transform t)
    {
        // Follow the heading only, so the camera does not roll and pitch with the vehicle.
        var flat = Mathx.ProjectOnPlane(t.Forward, Mathx.Up);
        var heading = flat.LengthSquared() > 1e-6f ? Mathx.LookRotation(Vector3.Normalize(flat)) : Quaternion.Identity;
        return t.Position + Vector3.Transform(viewOffsets[view], heading);
    }

    Vector3 LookPoint(Transform t) => t.Position + Vector3.Transform(lookOffset, Mathx.LookRotation(NormalizedFlat(t.Forward)));

    static Vector3 NormalizedFlat(Vector3 v)
    {
        var flat = Mathx.ProjectOnPlane(v, Mathx.Up);
        return flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Mathx.Forward;
    }
}
