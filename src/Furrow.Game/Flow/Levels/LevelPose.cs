using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// A place in a level: a named scene node (one of <see cref="FarmPoses"/>) or an explicit world
/// position with Euler angles. In a level file it is either the node's name as a string or an object
/// <c>{"position":{"x":..},"rotation":{"x":..}}</c>.
/// </summary>
public sealed class LevelPose
{
    /// <summary>The scene node's name, or null for an explicit pose.</summary>
    public string? Node { get; }

    /// <summary>The explicit pose, or null for a named node.</summary>
    public WorldPose? Explicit { get; }

    LevelPose(string? node, WorldPose? pose)
    {
        Node = node;
        Explicit = pose;
    }

    public static LevelPose Named(string node) => new(node ?? throw new ArgumentNullException(nameof(node)), null);

    public static LevelPose At(Vector3 position, Vector3 eulerAngles) => new(null, new WorldPose(position, eulerAngles));

    public bool IsNamed => Node is not null;

    /// <summary>
    /// The world pose this stands for: an explicit pose as written, a named node's current pose read
    /// from the scene. Null when the named node is not in the scene.
    /// </summary>
    public WorldPose? Resolve()
    {
        if (Explicit is not null) return new WorldPose(Explicit.position, Explicit.rotation);
        var node = SceneObject.Find(Node!);
        return node == null ? null : Notification.GetTransformValues(node.Transform);
    }

    /// <summary>Places <paramref name="target"/> here (position and Euler angles, never scale). False when the node is missing.</summary>
    public bool Apply(Transform target)
    {
        var pose = Resolve();
        if (pose is null) return false;
        Notification.SetTransformValues(target, pose);
        return true;
    }

    public override string ToString() => Node ?? Explicit!.ToString();
}
