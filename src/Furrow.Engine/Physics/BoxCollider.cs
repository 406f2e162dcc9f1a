/*
 * Turns the box's size and centre into one convex shape for the physics body; each setter checks
 * its value, then queues a rebuild through Changed.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>A box of <see cref="Size"/> around <see cref="Center"/>, in the object's local frame.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center;
    Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set { center = CheckFinite(value, nameof(Center)); Changed(); }
    }

    public Vector3 Size
    {
        get => size;
        set { size = CheckNotNegative(value, nameof(Size), "box"); Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        var s = Vector3.Abs(size * scale);
        // Keeps each side at least 0.0001, so a zero size or scale still leaves a box with volume:
        // size (2, 0, 1) unscaled becomes (2, 0.0001, 1).
        s = Vector3.Max(s, new Vector3(1e-4f));
        var offset = translation + Vector3.Transform(center * scale, rotation);
        into.Add(Place(new BoxShape(s), offset, rotation));
    }
}
