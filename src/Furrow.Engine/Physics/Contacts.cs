using System.Numerics;

namespace Furrow.Engine;

/// <summary>Base of every collider. The physics adapter gives it shape, material and body.</summary>
public abstract partial class Collider : Component
{
    /// <summary>A trigger reports overlaps and makes no contact force.</summary>
    public bool IsTrigger;
}

/// <summary>One point of a collision contact.</summary>
public struct ContactPoint
{
    public Vector3 Point;
    public Vector3 Normal;
    public float Separation;
}

/// <summary>What a collision callback receives about the other side of a contact.</summary>
public sealed class Collision
{
    /// <summary>The other collider.</summary>
    public Collider Collider { get; internal set; } = null!;
    /// <summary>The other collider's body, or null if it is static.</summary>
    public Rigidbody? Rigidbody => Collider == null ? null : Collider.AttachedRigidbody;
    public SceneObject SceneObject => Collider.SceneObject;
    public Transform Transform => Collider.Transform;
    public Vector3 RelativeVelocity { get; internal set; }
    public Vector3 Impulse { get; internal set; }
    public ContactPoint[] Contacts { get; internal set; } = Array.Empty<ContactPoint>();
    public int ContactCount { get; internal set; }
}
