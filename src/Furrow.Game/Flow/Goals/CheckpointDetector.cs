using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// On the player's vehicle: reaching the shown guidance waypoint (a volume tagged "CheckPoint") moves
/// the guidance on to the next one. Waypoints only guide; they never finish a goal step. Every collider
/// of the vehicle reports the same waypoint, so only the one shown now counts, and only once; each one
/// reached rings the waypoint chime.
/// </summary>
public sealed class CheckpointDetector : Behaviour
{
    public const string WaypointTag = "CheckPoint";

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(WaypointTag)) return;
        var gm = GameManager.instance;
        if (gm == null || gm.CurrentWaypoint() != other.SceneObject) return;
        gm.Next_Waypoint();
        AudioController.GetOrCreate().PlayCheckPointSound();
    }
}
