using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// The level scene's controller, reached through <see cref="instance"/>: the façade the rest of the
/// game calls. It holds the scene's references and the level's shared state (GameManager.Level.cs) and
/// owns one piece per concern (Flow/LevelScene: timer, panels, adverts, outcome, failures, steps,
/// finish point, guidance, exit, report, start, read-outs, hooks, tool bar, control layouts); its
/// other partial files forward the calls other code makes to those pieces. This file holds the
/// callback types every vehicle and implement publishes its hooks with.
/// </summary>
public partial class GameManager : Behaviour
{
    /// <summary>A parameterless action hook; also the multicast type of the level's save chain.</summary>
    public delegate void CommonDelegate();

    /// <summary>The task hook: toggles a machine's work and returns the new state, true meaning working.</summary>
    public delegate bool BoolReturnDelegate();

    /// <summary>
    /// The level scene's manager, set when its object is created; reads null once it is gone or once
    /// the engine host it was made in has been replaced.
    /// </summary>
    public static GameManager? instance
    {
        get => slot.Value;
        set => slot.Set(value);
    }

    static readonly HostSlot<GameManager> slot = new();

    /// <summary>The level's countdown, started by the briefing's OK; its end fails the level.</summary>
    [NonSerialized] public readonly LevelTimer Timer;

    /// <summary>Which screen panel is up.</summary>
    [NonSerialized] public readonly PanelFlow Panels;

    /// <summary>Where interstitial adverts come in front of the panels.</summary>
    [NonSerialized] public readonly AdvertGate Adverts;

    /// <summary>How the level ends: completed or failed, each once.</summary>
    [NonSerialized] public readonly LevelOutcome Outcome;

    /// <summary>Lost load pieces and the water, which fail the level.</summary>
    [NonSerialized] public readonly FailureWatch Failures;

    /// <summary>The level's goal steps, in order.</summary>
    [NonSerialized] public readonly GoalSteps Steps;

    /// <summary>Deliveries and drops at the finish-point marker.</summary>
    [NonSerialized] public readonly FinishPointWatch FinishWatch;

    /// <summary>The waypoints and the arrow that show the way.</summary>
    [NonSerialized] public readonly Guidance Guidance;

    /// <summary>Next, Restart and Home: leaving the level scene.</summary>
    [NonSerialized] public readonly LevelExit Exit;

    /// <summary>What a run report shows of the level in play.</summary>
    [NonSerialized] public readonly LevelReport Report;

    /// <summary>Starting the level in play: its record, vehicle, first step and preset.</summary>
    [NonSerialized] public readonly LevelStart Starter;

    /// <summary>The level counter, the cash label and the progress bar.</summary>
    [NonSerialized] public readonly LevelHud Hud;

    /// <summary>The action hooks of the vehicle in play.</summary>
    [NonSerialized] public readonly ActiveHooks Hooks;

    /// <summary>The tool bar's buttons, shown for the hooks.</summary>
    [NonSerialized] public readonly ToolBar Tools;

    /// <summary>The on-screen control layouts, one shown.</summary>
    [NonSerialized] public readonly ControlLayouts Layouts;

    public GameManager()
    {
        Timer = new LevelTimer(this, FailLevel);
        Panels = new PanelFlow(this);
        Adverts = new AdvertGate(this);
        Outcome = new LevelOutcome(this);
        Failures = new FailureWatch(this);
        Steps = new GoalSteps(this);
        FinishWatch = new FinishPointWatch(this);
        Guidance = new Guidance(this);
        Exit = new LevelExit(this);
        Report = new LevelReport(this);
        Starter = new LevelStart(this);
        Hud = new LevelHud(this);
        Hooks = new ActiveHooks();
        Tools = new ToolBar(this);
        Layouts = new ControlLayouts(this);
    }

    /// <summary>
    /// Appends <paramref name="action"/> to the level's save chain (<c>SaveDataDelegate</c>), when a
    /// level scene is running. Saved-pose objects and the warehouse join it at scene start.
    /// </summary>
    public static void AddSaveAction(CommonDelegate action)
    {
        ArgumentNullException.ThrowIfNull(action);
        var manager = instance;
        if (manager != null) manager.SaveDataDelegate += action;
    }
}
