using System.Numerics;

namespace Furrow.Game.Core;

/// <summary>
/// A pose: world position and world Euler angles in degrees, never scale. Saved as JSON with members
/// <c>position</c> and <c>rotation</c>, each an object with <c>x</c>, <c>y</c>, <c>z</c>.
/// </summary>
public sealed class WorldPose
{
    public Vector3 position;

    public Vector3 rotation;

    public WorldPose() { }

    public WorldPose(Vector3 position, Vector3 rotation)
    {
        this.position = position;
        this.rotation = rotation;
    }

    public override string ToString() => $"({position.X}, {position.Y}, {position.Z}) / ({rotation.X}, {rotation.Y}, {rotation.Z})";
}
