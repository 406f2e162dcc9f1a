using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// The level's goal steps, worked in order. Beginning a step moves the finish-point marker to the
/// step's pose (shown or hidden as the step says) and puts out the step's machine; a hitch, an
/// unhitch, field work or a delivery finishes the step that waits for it, and finishing the last
/// completes the level.
/// </summary>
public sealed class GoalSteps
{
    readonly GameManager gm;

    public GoalSteps(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    /// <summary>How many steps have begun (the record's step counter); the current step is one less.</summary>
    public int Begun { get; private set; }

    /// <summary>The finish-point marker, made from the manager's template when the first step begins.</summary>
    public SceneObject? Marker { get; private set; }

    /// <summary>The machine the latest step put out, or null.</summary>
    public SceneObject? StepMachine { get; private set; }

    /// <summary>The trailer of a machine a step put out, whose lost pieces count against the level.</summary>
    public ILevelTrailer? StepTrailer { get; set; }

    /// <summary>The goal step being worked on, or -1 before the first and after the last.</summary>
    public int CurrentIndex
    {
        get
        {
            int current = Begun - 1;
            var steps = gm.leveldata.CheckPoints;
            return steps is null || current < 0 || current >= steps.Length ? -1 : current;
        }
    }

    /// <summary>Begins the next goal step, or completes the level when none is left.</summary>
    public void Next()
    {
        Log.Info("incr " + Begun);
        var steps = gm.leveldata.CheckPoints ?? Array.Empty<CheckPoint>();
        if (Begun >= steps.Length)
        {
            gm.Outcome.Complete();
            return;
        }
        if (Begun == 0) gm.Guidance.Prepare();
        var step = steps[Begun];
        PlaceMarker(step);
        if (step.VehicleID != 0) PutOutMachine(step);
        gm.FinishWatch.StepBegun();
        Begun++;
    }

    void PlaceMarker(CheckPoint step)
    {
        if (Marker == null && gm.FinishPoint != null)
            Marker = EngineObject.Instantiate(gm.FinishPoint, gm.Transform);
        if (Marker == null) return;
        if (step.Point is not null && !step.Point.Apply(Marker.Transform))
            Log.Warning($"Level {gm.level + 1} step {Begun}: pose '{step.Point}' is not in the scene; the marker stays where it was.");
        gm.FinishWatch.Bind(Marker);
        Marker.SetActive(step.isfinishPointActive);
        // The floating arrow hovers over the marker; it shows only while the marker does.
        DirectionalArrow.SetTarget(Marker.Transform, true);
    }

    void PutOutMachine(CheckPoint step)
    {
        var templates = gm.vehicles;
        var template = step.VehicleID < templates.Length ? templates[step.VehicleID] : null;
        if (template == null)
        {
            Log.Warning($"Level {gm.level + 1} step {Begun}: no template for vehicle {step.VehicleID} in this scene; nothing spawned.");
            return;
        }
        var machine = EngineObject.Instantiate(template);
        StepMachine = machine;
        machine.SetActive(true);
        if (step.Point is not null) step.Point.Apply(machine.Transform);
        var trailer = machine.GetComponentInChildren<ILevelTrailer>(includeInactive: true);
        if (SceneLookup.Alive(trailer))
        {
            StepTrailer = trailer;
            trailer!.CounterAction = gm.Failures.PieceLost;
        }
    }

    /// <summary>
    /// <paramref name="machine"/> was hitched (null: some machine): finishes a step that waits for a
    /// hitch, when it is the machine the step put out (any machine when the step put none out).
    /// </summary>
    public void Hitched(SceneObject? machine)
    {
        if (machine != null && !IsStepMachine(machine)) return;
        int current = CurrentIndex;
        if (current < 0 || !gm.leveldata.CheckPoints[current].isPick) return;
        gm.leveldata.CheckPoints[current].isPick = false;
        Next();
    }

    /// <summary>Whether <paramref name="machine"/> is (part of) the machine the current step put out; true when it put none out.</summary>
    bool IsStepMachine(SceneObject machine)
    {
        int current = CurrentIndex;
        var own = StepMachine;
        if (current < 0 || gm.leveldata.CheckPoints[current].VehicleID == 0 || !SceneLookup.Alive(own)) return true;
        return machine == own || machine.Transform.IsChildOf(own!.Transform) || own.Transform.IsChildOf(machine.Transform);
    }

    /// <summary>
    /// More than half of <paramref name="field"/> was worked: finishes the current step when it is field
    /// work on that field. Work on another field, or during a step of another kind, finishes nothing.
    /// </summary>
    public void FieldWorkDone(string field)
    {
        int current = CurrentIndex;
        if (current < 0) return;
        var step = gm.leveldata.CheckPoints[current];
        if (!step.IsFieldWork || step.Field is not null && step.Field != field) return;
        Next();
    }

    /// <summary>A mounted implement was unhitched: finishes a step that waits for that.</summary>
    public void Unhitched()
    {
        int current = CurrentIndex;
        if (current < 0 || !gm.leveldata.CheckPoints[current].is_drop) return;
        gm.leveldata.CheckPoints[current].is_drop = false;
        Next();
    }
}
