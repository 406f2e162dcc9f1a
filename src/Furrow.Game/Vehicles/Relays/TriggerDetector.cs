using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Vehicles;

/// <summary>
/// Forwards the trigger contacts of its object's volume to event lists bound in the scene: hitch
/// volumes, harvester and load-station contacts, finish points and the auto-drive's obstacle test
/// all arrive here. An unset list is skipped.
/// </summary>
public class TriggerDetector : Behaviour
{
    /// <summary>Listeners take the other collider.</summary>
    public sealed class TrigEvent : GameEvent<Collider> { }

    public TrigEvent? Enter;
    public TrigEvent? Stay;
    public TrigEvent? Exit;

    /// <summary>A relay's own body stays where the scene put it: no gravity, all motion and rotation frozen.</summary>
    protected override void Awake() => RelayBody.Pin(this);

    protected override void OnTriggerEnter(Collider other) => Enter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => Stay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => Exit?.Invoke(other);
}
