using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Vehicles;

/// <summary>Listeners take the contact record.</summary>
public sealed class ColEvent : GameEvent<Collision> { }

/// <summary>Forwards the collision contacts of its object to event lists bound in the scene. An unset list is skipped.</summary>
public class CollisionDetector : Behaviour
{
    public ColEvent? Enter;
    public ColEvent? Stay;
    public ColEvent? Exit;

    protected override void Awake() => RelayBody.Pin(this);

    protected override void OnCollisionEnter(Collision collision) => Enter?.Invoke(collision);

    protected override void OnCollisionStay(Collision collision) => Stay?.Invoke(collision);

    protected override void OnCollisionExit(Collision collision) => Exit?.Invoke(collision);
}

internal static class RelayBody
{
    /// <summary>Switches gravity off and freezes all motion and rotation of the relay's own body, if it has one.</summary>
    public static void Pin(Component relay)
    {
        var body = relay.GetComponent<Rigidbody>();
        if (body == null) return;
        body.UseGravity = false;
        body.Constraints = RigidbodyConstraints.FreezeAll;
    }
}
