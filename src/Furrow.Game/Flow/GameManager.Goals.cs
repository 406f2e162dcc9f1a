using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Services;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

// Forwards to the goal steps, the finish point, guidance, the timer, the outcome and leaving the level.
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

    /// <summary>How many goal steps have begun; the current step is one less.</summary>
    public int incr => Steps.Begun;

    /// <summary>The finish-point marker, once the first step began.</summary>
    public SceneObject? finishPoint => Steps.Marker;

    /// <summary>The machine the latest step put out, or null.</summary>
    public SceneObject? extraVehicle => Steps.StepMachine;

    /// <summary>The trailer a step put out, whose lost pieces count against the level.</summary>
    public ILevelTrailer? tipper
    {
        get => Steps.StepTrailer;
        set => Steps.StepTrailer = value;
    }

    /// <summary>The goal step being worked on, or -1 before the first and after the last.</summary>
    public int CurrentStepIndex => Steps.CurrentIndex;

    // ---- steps -----------------------------------------------------------------------------

    /// <summary>Begins the next goal step, or completes the level when none is left.</summary>
    public void NextCheckPoint() => Steps.Next();

    /// <summary>A hitch was made: finishes a step that waits for one.</summary>
    public void OnAttachment() => Steps.Hitched(null);

    /// <summary><paramref name="machine"/> was hitched: finishes a step that waits for a hitch of it.</summary>
    public void OnAttachment(SceneObject? machine) => Steps.Hitched(machine);

    /// <summary>More than half of <paramref name="field"/> was worked: finishes a field-work step on it.</summary>
    public void FieldWorkDone(string field) => Steps.FieldWorkDone(field);

    /// <summary>A mounted implement was unhitched: finishes a step that waits for that.</summary>
    public void OnDetach() => Steps.Unhitched();

    // ---- finish point ----------------------------------------------------------------------

    public void FinishPointTriggerEnter(Collider col) => FinishWatch.Entered(col);

    public void FinishPointTriggerStay(Collider col) => FinishWatch.Stayed(col);

    public void FinishPointTriggerExit(Collider col) => FinishWatch.Exited(col);

    // ---- guidance --------------------------------------------------------------------------

    /// <summary>The guidance arrow on the player's vehicle, or null.</summary>
    public GuidanceArrow? Arrow => Guidance.Arrow;

    /// <summary>The waypoint shown now (the record's <c>current_waypoint</c>), or null.</summary>
    public SceneObject? CurrentWaypoint() => Guidance.CurrentWaypoint();

    /// <summary>Hides the reached waypoint and shows the next; after the last, the arrow turns to the finish point.</summary>
    public void Next_Waypoint() => Guidance.NextWaypoint();

    // ---- failure sources -------------------------------------------------------------------

    /// <summary>One of the step trailer's pieces was lost; more than the level allows fail it.</summary>
    public void MaterialCounter() => Failures.PieceLost();

    /// <summary>Bound to the water volumes' relays: the player's vehicle in the water fails the level.</summary>
    public void WaterTriggerEnter(Collider col) => Failures.WaterEntered(col);

    /// <summary>Fails the level once: later failures do nothing.</summary>
    public void FailLevel() => Outcome.Fail();

    public void ShowLevelFailed() => FailLevel();

    // ---- timer -----------------------------------------------------------------------------

    /// <summary>The briefing's OK: starts the level timer and play.</summary>
    public void OnClickOK()
    {
        SendEvent("LevelDescripationOkButton" + LevelNumber);
        PlayClick();
        Timer.Start(levelTime, TimerText);
        ShowGameplay();
    }

    // ---- outcome ---------------------------------------------------------------------------

    /// <summary>Completes the level once: the camera orbits, and 2 s later the reward and the complete panel follow.</summary>
    public void ShowLevelComplete() => Outcome.Complete();

    public void CompleteLevelWithAds() => Outcome.PayAndShowComplete();

    // ---- leaving the level -----------------------------------------------------------------

    public void OnClickNext() => Exit.Next();

    public void OnClickRestart() => Exit.Restart();

    public void OnClickHome() => Exit.Home();

    /// <summary>The stored level number ("CurrentLevel"), as the analytics events carry it.</summary>
    internal int LevelNumber => Prefs.GetInt(PrefsKeys.CurrentLevel, level + 1);

    // ---- services --------------------------------------------------------------------------

    /// <summary>Records an analytics event.</summary>
    internal void SendEvent(string name) => NimbusHandler.SendEvents(name);

    // ---- run report ------------------------------------------------------------------------

    /// <summary>The names of the machines hitched to the player's vehicle now.</summary>
    public List<string> HitchedToPlayer() => LevelReport.HitchedTo(Player);
}
