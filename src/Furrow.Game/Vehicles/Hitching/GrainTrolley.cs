using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The grain trolley: hitched on a joint like any towed machine, but it rolls as a plain rigid body
/// behind the vehicle, with no chassis torque, speed cap or stuck recovery. Its contact volume is
/// named "Trailler", which is what the harvester's unloading side looks for.
/// </summary>
public class GrainTrolley : IJointAble
{
    /// <summary>Object name of the trolley's contact volume.</summary>
    public const string ContactName = "Trailler";

    protected override void Start()
    {
        m_transform = Transform;
        m_rigidBody = GetComponent<Rigidbody>();
        Invoke(nameof(ActiveCollider), 2f);
    }

    protected override void FixedUpdate()
    {
    }
}
