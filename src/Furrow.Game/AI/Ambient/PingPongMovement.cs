using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>Which frame a mover's position is in.</summary>
public enum MoverSpace { World, Self }

/// <summary>
/// Sways its object back and forth on a cosine: per axis, position = rest + distance × cos(game time ×
/// frequency), in world space or (<see cref="MoverSpace.Self"/>) in the parent's frame. The rest
/// position is taken on the first frame.
/// </summary>
public class PingPongMovement : Behaviour
{
    public Vector3 distance;
    /// <summary>Radians per second per axis.</summary>
    public Vector3 frequency;
    public Vector3 startAngles;
    public Vector3 MovementAxis;
    public MoverSpace space = MoverSpace.World;
    public bool isStart = true;
    /// <summary>Beyond this many metres from the main camera the object is left as it is (0: never).</summary>
    public float CullDistance;

    protected override void Update()
    {
        if (isStart)
        {
            startAngles = space == MoverSpace.World ? Transform.Position : Transform.LocalPosition;
            isStart = false;
        }
        if (!Camera.MainIsWithin(Transform.Position, CullDistance)) return;
        float t = Time.GameTime;
        MovementAxis = new Vector3(
            startAngles.X + distance.X * MathF.Cos(t * frequency.X),
            startAngles.Y + distance.Y * MathF.Cos(t * frequency.Y),
            startAngles.Z + distance.Z * MathF.Cos(t * frequency.Z));
        if (space == MoverSpace.World) Transform.Position = MovementAxis;
        else Transform.LocalPosition = MovementAxis;
    }
}
