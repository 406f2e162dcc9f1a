using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>
/// The grain storage station: its grain stream runs while a trolley stands under it and stops when
/// the trolley pulls away. Contacts arrive through the station volume's trigger relay.
/// </summary>
public class StroageHopper : Behaviour
{
    public ParticleEmitter? GraneEfect;

    /// <summary>A trolley ("Trailler") drove under the spout: the grain runs.</summary>
    public void ReceiverEnter(Collider other)
    {
        if (IsTrolley(other) && GraneEfect != null) GraneEfect.Play();
    }

    /// <summary>The trolley left: the grain stops.</summary>
    public void ReceiverExit(Collider other)
    {
        if (IsTrolley(other) && GraneEfect != null) GraneEfect.Stop();
    }

    static bool IsTrolley(Collider? other) => other != null && other.SceneObject.Name == HarvesterController.TrolleyName;
}
