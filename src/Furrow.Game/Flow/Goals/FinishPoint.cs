using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// The finish-point marker's trigger volume: hands every collider that starts, keeps or stops touching
/// it to the matching action. The game manager sets the actions when a goal step places the marker.
/// </summary>
public sealed class FinishPoint : Behaviour
{
    public Action<Collider>? TriggerEnter;
    public Action<Collider>? TriggerStay;
    public Action<Collider>? TriggerExit;

    protected override void OnTriggerEnter(Collider other) => TriggerEnter?.Invoke(other);

    protected override void OnTriggerStay(Collider other) => TriggerStay?.Invoke(other);

    protected override void OnTriggerExit(Collider other) => TriggerExit?.Invoke(other);
}
