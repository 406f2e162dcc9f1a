using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

/// <summary>
/// The finish-point marker's contacts. A trailer entering it during a step that is not waiting for a
/// hitch finishes the step when it is still inside a moment later; a mounted implement brought into
/// it during a step that waits for an unhitch is unhitched there.
/// </summary>
public sealed class FinishPointWatch
{
    const string RoutineName = "FinishPointWork";

    readonly GameManager gm;
    bool trailerInside;
    // Set while a delivery is being checked, and from the scene's start until the first step begins.
    bool checking = true;

    public FinishPointWatch(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    /// <summary>Wires the marker's trigger actions to this watch.</summary>
    public void Bind(SceneObject marker)
    {
        var point = marker.GetComponent<FinishPoint>();
        if (point == null) point = marker.AddComponent<FinishPoint>();
        point.TriggerEnter = Entered;
        point.TriggerStay = Stayed;
        point.TriggerExit = Exited;
    }

    /// <summary>A new step begins: a delivery check of the previous one no longer counts.</summary>
    public void StepBegun() => checking = false;

    /// <summary>Something entered the marker: a trailer starts the delivery check, a mounted implement is left here.</summary>
    public void Entered(Collider col)
    {
        int current = gm.Steps.CurrentIndex;
        if (IsTrailer(col))
        {
            trailerInside = true;
            if (!checking && current >= 0 && !gm.leveldata.CheckPoints[current].isPick)
            {
                checking = true;
                gm.StartRoutine(CheckDelivery(), RoutineName);
            }
        }
        else if (IsMountedImplement(col) && current >= 0 && gm.leveldata.CheckPoints[current].is_drop)
        {
            gm.AttachmentMachine();
        }
    }

    public void Stayed(Collider col) => trailerInside = IsTrailer(col);

    public void Exited(Collider col)
    {
        if (IsTrailer(col)) trailerInside = false;
    }

    /// <summary>A trailer that entered the marker still counts as inside a frame later: the step is done.</summary>
    IEnumerator<object?> CheckDelivery()
    {
        yield return Wait.Seconds(0f);
        if (trailerInside && checking) gm.Steps.Next();
        checking = false;
    }

    static bool IsTrailer(Collider col) => SceneLookup.Alive(col.SceneObject.GetComponentInParent<ILevelTrailer>());

    static bool IsMountedImplement(Collider col) => col.SceneObject.GetComponentInParent<FixedAttach>() != null;
}
