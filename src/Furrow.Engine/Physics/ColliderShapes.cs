/*
 * Ties Jitter shapes back to the collider that made them, through Owner. ColliderShape poses a
 * convex shape in the body frame. MeshTriangleShape is one triangle of a mesh, with its own
 * two-sided ray test.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

/// <summary>Marks a Jitter shape with the collider that made it.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}

internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public Collider Owner { get; }

    public ColliderShape(Collider owner, RigidBodyShape inner, JVector translation, JMatrix transform) : base(inner, translation, transform)
        => Owner = owner;
}

internal sealed class MeshTriangleShape : TriangleShape, IColliderShape
{
    public Collider Owner { get; }

    /// <summary>Index of the triangle in the collider's own index list.</summary>
    public readonly int SourceTriangle;

    readonly JVector a, b, c;

    public MeshTriangleShape(Collider owner, TriangleMesh mesh, int index, int sourceTriangle, JVector a, JVector b, JVector c) : base(mesh, index)
    {
        Owner = owner;
        SourceTriangle = sourceTriangle;
        this.a = a;
        this.b = b;
        this.c = c;
    }

    /// <summary>Rays hit a triangle from either side, whatever its winding (contacts still use Jitter2's own test).</summary>
    public override bool LocalRayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
    {
        normal = JVector.Zero;
        lambda = 0;
        Vector3 o = origin, d = direction, va = a, vb = b, vc = c;
        var e1 = vb - va;
        var e2 = vc - va;
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // The determinant nears zero when the ray runs parallel to the triangle's plane or the
        // triangle has almost no area, and dividing by it would blow up. Only its size is tested,
        // not its sign, which lets either side be hit.
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        var s = o - va;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0 || u > 1) return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0 || u + v > 1) return false;
        // Measured in lengths of direction, which is not normalised here: a hit 6 units away along
        // a direction of length 2 gives 3.
        float t = Vector3.Dot(e2, q) * inv;
        if (t < 0) return false;
        var n = Vector3.Normalize(Vector3.Cross(e1, e2));
        // Turns the normal against the ray, whichever side was hit.
        if (Vector3.Dot(n, d) > 0) n = -n;
        normal = n;
        lambda = t;
        return true;
    }
}
