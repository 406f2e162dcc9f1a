/*
 * Turns radius, height, axis and centre into one Jitter capsule for the physics body. Setters
 * store a value, checked first where it is numeric, and call Changed. BuildShapes later scales the
 * stored values and turns the capsule onto the chosen axis.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Furrow.Engine;

public enum CapsuleDirection { X = 0, Y = 1, Z = 2 }

/// <summary>A capsule of total <see cref="Height"/> (caps included) along <see cref="Direction"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;
    float height = 2f;
    CapsuleDirection direction = CapsuleDirection.Y;

    public Vector3 Center
    {
        get => center;
        set { center = CheckFinite(value, nameof(Center)); Changed(); }
    }

    public float Radius
    {
        get => radius;
        set { radius = CheckNotNegative(value, nameof(Radius), "capsule"); Changed(); }
    }

    public float Height
    {
        get => height;
        set { height = CheckNotNegative(value, nameof(Height), "capsule"); Changed(); }
    }

    public CapsuleDirection Direction
    {
        get => direction;
        set { direction = value; Changed(); }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 translation, Quaternion rotation, Vector3 scale, bool forDynamicBody)
    {
        var a = Vector3.Abs(scale);
        float axisScale = direction switch { CapsuleDirection.X => a.X, CapsuleDirection.Z => a.Z, _ => a.Y };
        // The cross-section has to stay round, so the larger of the two scales across the axis
        // sets it: scale (1, 1, 3) along Y triples the radius.
        float radialScale = direction switch { CapsuleDirection.X => MathF.Max(a.Y, a.Z), CapsuleDirection.Z => MathF.Max(a.X, a.Y), _ => MathF.Max(a.X, a.Z) };
        float r = MathF.Max(1e-4f, radius * radialScale);
        // Length of the straight part without the caps: height 2 and radius 0.5 unscaled give 1,
        // while height 0.8 gives 0, a sphere 1 across.
        float length = MathF.Max(0f, height * axisScale - 2f * r);
        // Jitter's capsule runs along its local Y axis.
        var local = direction switch
        {
            CapsuleDirection.X => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2),
            CapsuleDirection.Z => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
            _ => Quaternion.Identity,
        };
        var offset = translation + Vector3.Transform(center * scale, rotation);
        // The product applies local first, turning Y onto the chosen axis before the collider's
        // own rotation.
        into.Add(Place(new CapsuleShape(r, length), offset, rotation * local));
    }
}
