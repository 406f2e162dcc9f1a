using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// The arrow over the player's vehicle (a child named "Arrow") that turns, level with the ground, to
/// face the current guidance target: the shown waypoint, then the finish-point marker. With no target
/// it hides its drawing.
/// </summary>
public sealed class GuidanceArrow : Behaviour
{
    public const string NodeName = "Arrow";

    /// <summary>What the arrow points at, or null.</summary>
    public Transform? target;

    /// <summary>The drawn arrow, shown only while there is a target.</summary>
    public SceneObject? visual;

    /// <summary>Points at <paramref name="newTarget"/> (null hides the arrow).</summary>
    public void SetTarget(Transform? newTarget)
    {
        target = newTarget;
        if (visual != null) visual.SetActive(newTarget != null);
        Aim();
    }

    /// <summary>The horizontal direction from the arrow to its target, or zero when there is none.</summary>
    public Vector3 Direction
    {
        get
        {
            if (target == null) return Vector3.Zero;
            var d = target.Position - Transform.Position;
            d.Y = 0f;
            return d.LengthSquared() < 1e-6f ? Vector3.Zero : Vector3.Normalize(d);
        }
    }

    protected override void LateUpdate() => Aim();

    void Aim()
    {
        var d = Direction;
        if (d == Vector3.Zero) return;
        float heading = MathF.Atan2(d.X, d.Z) * (180f / MathF.PI);
        Transform.Rotation = Mathx.Euler(0f, heading, 0f);
    }
}
