using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Services;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

// Goal steps, the finish point, guidance waypoints, the level timer, the outcome and leaving the level.
public partial class GameManager
{
    /// <summary>Tag that water volumes test: only the player's vehicle drowns.</summary>
    public const string VehicleTag = FailureWatch.VehicleTag;

    /// <summary>Seconds of game time between the completion and the complete panel's routine.</summary>
    public const float CelebrationSeconds = LevelOutcome.CelebrationSeconds;

    /// <summary>Seconds of real time the advertising overlay shows before an interstitial is requested.</summary>
    public const float AdvertLeadSeconds = AdvertGate.LeadSeconds;

    /// <summary>The smallest and largest reward a completed level pays.</summary>
    public const int MinReward = LevelOutcome.MinReward, MaxReward = LevelOutcome.MaxReward;

    /// <summary>The reward paid by this scene's completion, or 0 before it.</summary>
    public int reward => Outcome.Reward;

    public bool isLevelComplete => Outcome.IsComplete;
    public bool islevelFailed => Outcome.IsFailed;

    /// <summary>The load pieces lost from the step's trailer so far.</summary>
    public int matCounter => Failures.LostPieces;

    /// <summary>Seconds of game time left on the level timer; null before the briefing's OK.</summary>
    public float? RemainingTime => Timer.Remaining;

    /// <summary>The goal step being worked on, or -1 before the first and after the last.</summary>
    public int CurrentStepIndex
    {
        get
        {
            int current = incr - 1;
            var steps = leveldata.CheckPoints;
            return steps is null || current < 0 || current >= steps.Length ? -1 : current;
        }
    }

    // ---- steps -----------------------------------------------------------------------------

    /// <summary>Begins the next goal step, or completes the level when none is left.</summary>
    public void NextCheckPoint()
    {
        Log.Info("incr " + incr);
        var steps = leveldata.CheckPoints ?? Array.Empty<CheckPoint>();
        if (incr >= steps.Length)
        {
            showlevelComplete();
            return;
        }
        if (incr == 0) PrepareGuidance();
        var step = steps[incr];

        if (finishPoint == null && FinishPoint != null)
            finishPoint = Instantiate(FinishPoint, Transform);
        if (finishPoint != null)
        {
            if (step.Point is not null && !step.Point.Apply(finishPoint.Transform))
                Log.Warning($"Level {level + 1} step {incr}: pose '{step.Point}' is not in the scene; the marker stays where it was.");
            BindFinishPoint(finishPoint);
            finishPoint.SetActive(step.isfinishPointActive);
            // The floating arrow hovers over the marker; it shows only while the marker does.
            DirectionalArrow.SetTarget(finishPoint.Transform, true);
        }

        if (step.VehicleID != 0)
        {
            var template = step.VehicleID < vehicles.Length ? vehicles[step.VehicleID] : null;
            if (template == null)
            {
                Log.Warning($"Level {level + 1} step {incr}: no template for vehicle {step.VehicleID} in this scene; nothing spawned.");
            }
            else
            {
                extraVehicle = Instantiate(template);
                extraVehicle.SetActive(true);
                if (step.Point is not null) step.Point.Apply(extraVehicle.Transform);
                var trailer = extraVehicle.GetComponentInChildren<ILevelTrailer>(includeInactive: true);
                if (Alive(trailer))
                {
                    tipper = trailer;
                    tipper!.CounterAction = MaterialCounter;
                }
            }
        }

        isFinishPoint = false;
        incr++;
    }

    /// <summary>Wires the marker's trigger actions to this manager.</summary>
    void BindFinishPoint(SceneObject marker)
    {
        var point = marker.GetComponent<FinishPoint>();
        if (point == null) point = marker.AddComponent<FinishPoint>();
        point.TriggerEnter = FinishPointTriggerEnter;
        point.TriggerStay = FinishPointTriggerStay;
        point.TriggerExit = FinishPointTriggerExit;
    }

    /// <summary>A hitch was made: finishes a step that waits for one.</summary>
    public void OnAttachment() => OnAttachment(null);

    /// <summary>
    /// <paramref name="machine"/> was hitched: finishes a step that waits for a hitch, when it is the
    /// machine the step put out (any machine when the step put none out, or none is named).
    /// </summary>
    public void OnAttachment(SceneObject? machine)
    {
        if (machine != null && !IsStepMachine(machine)) return;
        int current = CurrentStepIndex;
        if (current < 0 || !leveldata.CheckPoints[current].isPick) return;
        leveldata.CheckPoints[current].isPick = false;
        NextCheckPoint();
    }

    /// <summary>Whether <paramref name="machine"/> is (part of) the machine the current step put out; true when it put none out.</summary>
    bool IsStepMachine(SceneObject machine)
    {
        int current = CurrentStepIndex;
        if (current < 0 || leveldata.CheckPoints[current].VehicleID == 0 || !Alive(extraVehicle)) return true;
        return machine == extraVehicle || machine.Transform.IsChildOf(extraVehicle!.Transform) || extraVehicle!.Transform.IsChildOf(machine.Transform);
    }

    /// <summary>
    /// More than half of <paramref name="field"/> was worked: finishes the current step when it is field
    /// work on that field. Work on another field, or during a step of another kind, finishes nothing.
    /// </summary>
    public void FieldWorkDone(string field)
    {
        int current = CurrentStepIndex;
        if (current < 0) return;
        var step = leveldata.CheckPoints[current];
        if (!step.IsFieldWork || step.Field is not null && step.Field != field) return;
        NextCheckPoint();
    }

    /// <summary>A mounted implement was unhitched: finishes a step that waits for that.</summary>
    public void OnDetach()
    {
        int current = CurrentStepIndex;
        if (current < 0 || !leveldata.CheckPoints[current].is_drop) return;
        leveldata.CheckPoints[current].is_drop = false;
        NextCheckPoint();
    }

    // ---- finish point ----------------------------------------------------------------------

    /// <summary>Something entered the marker: a trailer starts the delivery check, a mounted implement is left here.</summary>
    public void FinishPointTriggerEnter(Collider col)
    {
        int current = CurrentStepIndex;
        if (IsTrailer(col))
        {
            isFinish = true;
            if (!isFinishPoint && current >= 0 && !leveldata.CheckPoints[current].isPick)
            {
                isFinishPoint = true;
                FinishPointWorkCall();
            }
        }
        else if (IsMountedImplement(col) && current >= 0 && leveldata.CheckPoints[current].is_drop)
        {
            AttachmentMachine();
        }
    }

    public void FinishPointTriggerStay(Collider col) => isFinish = IsTrailer(col);

    public void FinishPointTriggerExit(Collider col)
    {
        if (IsTrailer(col)) isFinish = false;
    }

    public void FinishPointWorkCall() => StartRoutine(FinishPointWork(), "FinishPointWork");

    /// <summary>A trailer that entered the marker still counts as inside a frame later: the step is done.</summary>
    IEnumerator<object?> FinishPointWork()
    {
        yield return Wait.Seconds(0f);
        if (isFinish && isFinishPoint) NextCheckPoint();
        isFinishPoint = false;
    }

    static bool IsTrailer(Collider col) => Alive(col.SceneObject.GetComponentInParent<ILevelTrailer>());

    static bool IsMountedImplement(Collider col) => col.SceneObject.GetComponentInParent<FixedAttach>() != null;

    // ---- guidance --------------------------------------------------------------------------

    /// <summary>The player's vehicle gets its waypoint detector and guidance arrow, unless its template brought them.</summary>
    void PrepareGuidance()
    {
        if (Player == null) return;
        if (Player.GetComponent<CheckpointDetector>() == null) Player.AddComponent<CheckpointDetector>();
        if (Player.GetComponent<Controls.MiniMapItem>() == null) Player.AddComponent<Controls.MiniMapItem>().isPlayer = true;
        if (Player.GetComponentInChildren<GuidanceArrow>(includeInactive: true) == null)
        {
            var node = Player.CreateChild(GuidanceArrow.NodeName, new System.Numerics.Vector3(0f, 4.2f, 0f));
            var arrow = node.AddComponent<GuidanceArrow>();
            arrow.visual = GuidanceArrowArt.Build(node);
            arrow.visual.SetActive(false);
        }
    }

    /// <summary>The guidance arrow on the player's vehicle, or null.</summary>
    public GuidanceArrow? Arrow => Player != null ? Player.GetComponentInChildren<GuidanceArrow>(includeInactive: true) : null;

    partial void PointArrowAt(SceneObject? target)
    {
        var arrow = Arrow;
        if (arrow != null) arrow.SetTarget(target != null ? target.Transform : null);
    }

    /// <summary>The waypoint shown now (the record's <c>current_waypoint</c>), or null.</summary>
    public SceneObject? CurrentWaypoint()
    {
        if (level < 0 || level >= levelProperties.Length) return null;
        var record = levelProperties[level];
        var names = record.level_waypoints;
        int i = record.current_waypoint;
        if (names is null || i < 0 || i >= names.Count) return null;
        return FindNode(names[i]);
    }

    /// <summary>Hides the reached waypoint and shows the next; after the last, the arrow turns to the finish point.</summary>
    public void Next_Waypoint()
    {
        if (level < 0 || level >= levelProperties.Length) return;
        ref var record = ref levelProperties[level];
        var names = record.level_waypoints;
        if (names is null || names.Count == 0) return;
        var reached = CurrentWaypoint();
        if (reached != null) reached.SetActive(false);
        if (record.current_waypoint < names.Count - 1)
        {
            record.current_waypoint++;
            var next = FindNode(names[record.current_waypoint]);
            PointArrowAt(next);
            if (next != null) next.SetActive(true);
        }
        else
        {
            PointArrowAt(finishPoint);
        }
        leveldata.current_waypoint = record.current_waypoint;
    }

    // ---- failure sources -------------------------------------------------------------------

    /// <summary>One of the step trailer's pieces was lost; more than the level allows fail it.</summary>
    public void MaterialCounter() => Failures.PieceLost();

    /// <summary>Bound to the water volumes' relays: the player's vehicle in the water fails the level.</summary>
    public void WaterTriggerEnter(Collider col) => Failures.WaterEntered(col);

    /// <summary>Fails the level once: later failures do nothing.</summary>
    public void FailLevel() => Outcome.Fail();

    public void showLevelFailed() => FailLevel();

    // ---- timer -----------------------------------------------------------------------------

    /// <summary>The briefing's OK: starts the level timer and play.</summary>
    public void OnClickOK()
    {
        SendEvent("LevelDescripationOkButton" + LevelNumber);
        PlayClick();
        Timer.Start(levelTime, TimerText);
        showGameplay();
    }

    // ---- outcome ---------------------------------------------------------------------------

    /// <summary>Completes the level once: the camera orbits, and 2 s later the reward and the complete panel follow.</summary>
    public void showlevelComplete() => Outcome.Complete();

    public void CompleteLevelWithAds() => Outcome.PayAndShowComplete();

    // ---- leaving the level -----------------------------------------------------------------

    public void OnClickNext()
    {
        int current = Prefs.GetInt(PrefsKeys.CurrentLevel);
        if (current >= LevelCatalog.LevelCount)
        {
            Prefs.SetInt(PrefsKeys.IsLevelSelection, 1);
            StartRoutine(LoadLevelAsync(GameScenes.Menu), "LoadLevelAsync");
            return;
        }
        PlayClick();
        SendEvent("OnNextButton" + current);
        Prefs.SetInt(PrefsKeys.CurrentLevel, current + 1);
        SendEvent("SelectedLevel" + (current + 1));
        StartRoutine(LoadLevelAsync(GameScenes.Gameplay), "LoadLevelAsync");
    }

    public void OnClickRestart()
    {
        PlayClick();
        SendEvent("OnRestartLevel" + LevelNumber);
        StartRoutine(LoadLevelAsync(GameScenes.Gameplay), "LoadLevelAsync");
    }

    public void OnClickHome()
    {
        PlayClick();
        SendEvent("GotoHomeLevel" + LevelNumber);
        StartRoutine(LoadLevelAsync(GameScenes.Menu), "LoadLevelAsync");
    }

    /// <summary>The scene change: an advert where allowed, then the loading panel and the new scene. Waits in real time.</summary>
    IEnumerator<object?> LoadLevelAsync(string LevelName)
    {
        SetActivePanel(false, false, false, false, false, false, false);
        yield return AdvertGate.BeforeSceneChange();
        showLoading();
        yield return Wait.RealSeconds(0.5f);
        SceneManager.LoadScene(LevelName);
    }

    /// <summary>The stored level number ("CurrentLevel"), as the analytics events carry it.</summary>
    internal int LevelNumber => Prefs.GetInt(PrefsKeys.CurrentLevel, level + 1);

    // ---- services --------------------------------------------------------------------------

    /// <summary>Records an analytics event.</summary>
    internal void SendEvent(string name) => NimbusHandler._SendEvents(name);

    // ---- run report ------------------------------------------------------------------------

    partial void FillGoalReport(RunReport report)
    {
        report.LostPieces = matCounter;
        report.Remaining = RemainingTime;
        report.Hitched.Clear();
        report.Hitched.AddRange(HitchedToPlayer());
        report.Towed.Clear();
        report.Towed.AddRange(TowedMachines());
        report.Fields.Clear();
        if (fieldManager == null) return;
        foreach (var field in fieldManager.ActiveFields)
        {
            if (field == null) continue;
            var create = field.GetComponent<Furrow.Game.Fields.CreateField>();
            var entry = new RunReportField { Name = field.Name };
            int ploughed = 0, seeded = 0, growing = 0, ripe = 0, harvested = 0, sprayed = 0;
            if (create != null)
            {
                entry.Tiles = create.allTiles.Count;
                foreach (var t in create.allTiles)
                {
                    var tile = t != null ? t.GetComponent<Furrow.Game.Fields.MainTile>() : null;
                    if (tile == null) continue;
                    if (tile.isPlough) ploughed++;
                    if (tile.isSeeded) seeded++;
                    if (tile.isGrow) growing++;
                    if (tile.isRiped) ripe++;
                    if (tile.isHarvested) harvested++;
                    if (tile.isSpray) sprayed++;
                }
            }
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
        foreach (var towed in SceneObject.FindObjectsOfType<IJointAble>())
            if (towed.IsHitched) list.Add(TowedEntry(towed.SceneObject, towed.Attacher!.game_Object));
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

    /// <summary>The names of the machines hitched to the player's vehicle now.</summary>
    public List<string> HitchedToPlayer()
    {
        var names = new List<string>();
        if (Player == null) return names;
        foreach (var towed in SceneObject.FindObjectsOfType<IJointAble>())
            if (towed.IsHitched && towed.Attacher!.game_Object == Player) names.Add(towed.SceneObject.Name);
        foreach (var mounted in SceneObject.FindObjectsOfType<FixedAttach>())
        {
            var point = mounted.Point;
            if (mounted.IsMounted && point != null && point.SceneObject == Player) names.Add(mounted.SceneObject.Name);
        }
        return names;
    }
}
