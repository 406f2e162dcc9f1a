/*
 * Turns a centre and radius, each checked on assignment and followed by Changed(), into the one
 * Jitter2 sphere that BuildShapes adds to the caller's list.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>A sphere of <see cref="Radius"/> around <see cref="Center"/>; scaled by the largest scale axis.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set { center = CheckFinite(value, nameof(Center)); Changed(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = CheckNotNegative(value, nameof(Radius), "sphere"); Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        // A sphere cannot stretch per axis: radius 0.5 at scale (1, 2, 1) becomes 1. The floor
        // keeps a zero radius or scale from giving a sphere of no size.
        float r = MathF.Max(1e-4f, radius * MaxAbs(scale));
        var offset = translation + Vector3.Transform(center * scale, rotation);
        into.Add(Place(new SphereShape(r), offset, rotation));
    }
}
