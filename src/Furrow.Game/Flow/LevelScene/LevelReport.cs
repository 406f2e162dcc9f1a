/*
 * Takes a snapshot of the running level into a report object that the caller owns. Fill reads the
 * state held by the manager and its helpers, then hands the fields to FillFields and the machines
 * to the two static searches. Those searches go through the scene itself rather than the manager,
 * so they can be called without an instance. The level's state is only read here; the report is
 * what gets written.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

/// <summary>
/// What a run report shows of the level in play: level, outcome, step, cash, the player's vehicle,
/// the panels up, lost pieces, time left, the machines hitched and towed, and each field's tiles by stage.
/// </summary>
public sealed class LevelReport
{
    readonly GameManager gm;

    public LevelReport(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    /// <summary>
    /// The report's lists are cleared before they are refilled, so filling the same report twice
    /// doesn't double its entries.
    /// </summary>
    public void Fill(RunReport report)
    {
        // The manager's level index is zero-based: index 0 is reported as level 1.
        report.Level = gm.level + 1;
        // Both flags can be set, because a failure raised after completion still sets IsFailed
        // although its sequence stops early. Completion is tested first, so such a level reads
        // "complete".
        report.Outcome = gm.Outcome.IsComplete ? "complete" : gm.Outcome.IsFailed ? "failed" : "playing";
        report.Step = gm.Steps.Begun;
        report.Cash = Prefs.GetInt(PrefsKeys.TotalCash);
        var player = gm.Player;
        if (player != null)
        {
            var t = player.Transform;
            var p = t.Position;
            var e = t.EulerAngles;
            report.Player = new RunReportPlayer
            {
                Name = player.Name,
                Position = new[] { p.X, p.Y, p.Z },
                Euler = new[] { e.X, e.Y, e.Z },
                Speed = SceneLookup.Alive(gm.ActivePlayer) ? gm.ActivePlayer!.Speed : 0f,
            };
        }
        report.Panels.Clear();
        report.Panels.AddRange(gm.Panels.ActiveNames());
        report.LostPieces = gm.Failures.LostPieces;
        // Null until a countdown has started, which keeps "no timer" distinct from 0, time run
        // out.
        report.Remaining = gm.Timer.Remaining;
        report.Hitched.Clear();
        report.Hitched.AddRange(HitchedTo(player));
        report.Towed.Clear();
        report.Towed.AddRange(TowedMachines());
        FillFields(report);
    }

    /// <summary>
    /// The list is emptied before the manager is checked, so a scene without a field manager
    /// reports no fields.
    /// </summary>
    void FillFields(RunReport report)
    {
        report.Fields.Clear();
        var fields = gm.fieldManager;
        if (fields == null) return;
        foreach (var field in fields.ActiveFields)
        {
            if (field == null) continue;
            var create = field.GetComponent<CreateField>();
            var entry = new RunReportField { Name = field.Name };
            int ploughed = 0, seeded = 0, growing = 0, ripe = 0, harvested = 0, sprayed = 0;
            if (create != null)
            {
                // Counts each list entry, including those the loop skips as null or without a
                // MainTile, so it can exceed the number of tiles examined.
                entry.Tiles = create.allTiles.Count;
                foreach (var t in create.allTiles)
                {
                    var tile = t != null ? t.GetComponent<MainTile>() : null;
                    if (tile == null) continue;
                    // The flags are tested independently, not as exclusive stages: a tile with
                    // both isPlough and isSeeded set adds one to each count, so the stage counts
                    // can sum to more than Tiles.
                    if (tile.isPlough) ploughed++;
                    if (tile.isSeeded) seeded++;
                    if (tile.isGrow) growing++;
                    if (tile.isRiped) ripe++;
                    if (tile.isHarvested) harvested++;
                    if (tile.isSpray) sprayed++;
                }
            }
            // All six keys are written even at zero, so a field without CreateField still gets a
            // full set of stages.
            entry.Stages["ploughed"] = ploughed;
            entry.Stages["seeded"] = seeded;
            entry.Stages["growing"] = growing;
            entry.Stages["ripe"] = ripe;
            entry.Stages["harvested"] = harvested;
            entry.Stages["sprayed"] = sprayed;
            report.Fields.Add(entry);
        }
    }

    /// <summary>Every machine towed or mounted on a vehicle now, towed ones first, in scene order.</summary>
    public static List<RunReportTowed> TowedMachines()
    {
        var list = new List<RunReportTowed>();
        // Attacher is read only once IsHitched holds; the code relies on a hitched machine having
        // one.
        foreach (var towed in SceneObject.FindObjectsOfType<IJointAble>())
            if (towed.IsHitched) list.Add(TowedEntry(towed.SceneObject, towed.Attacher!.GameObject));
        foreach (var mounted in SceneObject.FindObjectsOfType<FixedAttach>())
        {
            var point = mounted.Point;
            if (mounted.IsMounted && point != null) list.Add(TowedEntry(mounted.SceneObject, point.SceneObject));
        }
        return list;
    }

    static RunReportTowed TowedEntry(SceneObject machine, SceneObject vehicle)
    {
        var t = machine.Transform;
        var p = t.Position;
        var e = t.EulerAngles;
        return new RunReportTowed
        {
            Name = machine.Name,
            Vehicle = vehicle.Name,
            Position = new[] { p.X, p.Y, p.Z },
            Euler = new[] { e.X, e.Y, e.Z },
            HitchAngle = HitchLevel.HitchAngle(vehicle.Transform, t),
        };
    }

    /// <summary>The names of the machines hitched to <paramref name="vehicle"/> now; none when it is null.</summary>
    public static List<string> HitchedTo(SceneObject? vehicle)
    {
        var names = new List<string>();
        if (vehicle == null) return names;
        // Same two searches as TowedMachines, narrowed to one vehicle, so a machine on the
        // player's vehicle appears in both Hitched and Towed.
        foreach (var towed in SceneObject.FindObjectsOfType<IJointAble>())
            if (towed.IsHitched && towed.Attacher!.GameObject == vehicle) names.Add(towed.SceneObject.Name);
        foreach (var mounted in SceneObject.FindObjectsOfType<FixedAttach>())
        {
            var point = mounted.Point;
            if (mounted.IsMounted && point != null && point.SceneObject == vehicle) names.Add(mounted.SceneObject.Name);
        }
        return names;
    }
}
