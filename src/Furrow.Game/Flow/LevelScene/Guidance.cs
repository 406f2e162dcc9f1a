using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;

namespace Furrow.Game.Flow;

/// <summary>
/// The way shown to the player: the level's waypoints one at a time, each hidden when reached and the
/// next shown, and the arrow over the player's vehicle pointing at the waypoint shown, or at the
/// finish point after the last.
/// </summary>
public sealed class Guidance
{
    /// <summary>How high over the vehicle's origin the arrow floats.</summary>
    static readonly Vector3 ArrowHeight = new(0f, 4.2f, 0f);

    readonly GameManager gm;

    public Guidance(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    SceneObject? arrowOwner;
    GuidanceArrow? arrow;

    /// <summary>The guidance arrow on the player's vehicle, or null.</summary>
    /// <remarks>Asked for every frame (the map's destination marker): the search of the vehicle's parts runs
    /// again only when the player's vehicle changed or the arrow found last is gone from it.</remarks>
    public GuidanceArrow? Arrow
    {
        get
        {
            var player = gm.Player;
            if (player == null) return null;
            if (!ReferenceEquals(player, arrowOwner) || arrow == null || !arrow.Transform.IsChildOf(player.Transform))
            {
                arrowOwner = player;
                arrow = player.GetComponentInChildren<GuidanceArrow>(includeInactive: true);
            }
            return arrow;
        }
    }

    /// <summary>The player's vehicle gets its waypoint detector, minimap mark and guidance arrow, unless its template brought them.</summary>
    public void Prepare()
    {
        var player = gm.Player;
        if (player == null) return;
        if (player.GetComponent<CheckpointDetector>() == null) player.AddComponent<CheckpointDetector>();
        if (player.GetComponent<Controls.MiniMapItem>() == null) player.AddComponent<Controls.MiniMapItem>().isPlayer = true;
        if (player.GetComponentInChildren<GuidanceArrow>(includeInactive: true) == null)
        {
            var node = player.CreateChild(GuidanceArrow.NodeName, ArrowHeight);
            var arrow = node.AddComponent<GuidanceArrow>();
            arrow.visual = GuidanceArrowArt.Build(node);
            arrow.visual.SetActive(false);
        }
    }

    /// <summary>Points the arrow at <paramref name="target"/> (none when null), when the vehicle has one.</summary>
    public void PointArrowAt(SceneObject? target)
    {
        var arrow = Arrow;
        if (arrow != null) arrow.SetTarget(target != null ? target.Transform : null);
    }

    /// <summary>Shows the level's current waypoint (its record's <c>current_waypoint</c>) and points the arrow at it.</summary>
    public void ShowFirstWaypoint()
    {
        var record = gm.levelProperties[gm.level];
        var names = record.level_waypoints;
        if (names is null || names.Count == 0) return;
        int i = record.current_waypoint;
        if (i < 0 || i >= names.Count) return;
        var waypoint = SceneLookup.FindNode(names[i]);
        if (waypoint != null) waypoint.SetActive(true);
        PointArrowAt(waypoint);
    }

    /// <summary>The waypoint shown now (the record's <c>current_waypoint</c>), or null.</summary>
    public SceneObject? CurrentWaypoint()
    {
        var levels = gm.levelProperties;
        if (gm.level < 0 || gm.level >= levels.Length) return null;
        var record = levels[gm.level];
        var names = record.level_waypoints;
        int i = record.current_waypoint;
        if (names is null || i < 0 || i >= names.Count) return null;
        return SceneLookup.FindNode(names[i]);
    }

    /// <summary>Hides the reached waypoint and shows the next; after the last, the arrow turns to the finish point.</summary>
    public void NextWaypoint()
    {
        var levels = gm.levelProperties;
        if (gm.level < 0 || gm.level >= levels.Length) return;
        ref var record = ref levels[gm.level];
        var names = record.level_waypoints;
        if (names is null || names.Count == 0) return;
        var reached = CurrentWaypoint();
        if (reached != null) reached.SetActive(false);
        if (record.current_waypoint < names.Count - 1)
        {
            record.current_waypoint++;
            var next = SceneLookup.FindNode(names[record.current_waypoint]);
            PointArrowAt(next);
            if (next != null) next.SetActive(true);
        }
        else
        {
            PointArrowAt(gm.Steps.Marker);
        }
        gm.leveldata.current_waypoint = record.current_waypoint;
    }
}
