using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// The towed disk harrow: it rolls behind the tractor on its hitch joint and, switched on, ploughs
/// every unploughed tile its disc gang meets (through the gang's trigger relay) while its brushes
/// paint the ground ploughed.
/// </summary>
public class DiskCultivator : IJointAble
{
    public const string AnimatorFlag = "isTask";

    public SceneObject?[] BrushObjects = Array.Empty<SceneObject?>();
    /// <summary>Listeners bound in the scene (the gang's animation); run on every switch.</summary>
    public UiEvent AnimationAction = new();

    // The harrow's own set-up stands in for the chassis one: no wheel sorting, no 3 s hook delay.
    protected override void Start()
    {
        m_transform = Transform;
        m_rigidBody = GetComponent<Rigidbody>();
        TaskDelegate = Task;
        Invoke(nameof(ActiveCollider), 2f);
        ImplementWork.SetActive(BrushObjects, false);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        // Unhitching clears the work flag; the brushes follow it, so a dropped harrow stops painting.
        if (!isTask && AnyBrushOn()) ImplementWork.SetActive(BrushObjects, false);
    }

    /// <summary>The task hook: switches work on or off and returns the new state.</summary>
    public bool Task()
    {
        isTask = !isTask;
        ImplementWork.SetActive(BrushObjects, isTask);
        AnimationAction.Invoke();
        return isTask;
    }

    // Unhitched, the harrow is idle: brushes off, and the gang's animation told so, or a harrow dropped
    // while working would keep its discs down and turning until it is hitched and switched again.
    protected override void OnUnhitched()
    {
        ImplementWork.SetActive(BrushObjects, false);
        AnimationAction.Invoke();
    }

    /// <summary>Relayed from the disc gang's volume: ploughs an unploughed tile while working.</summary>
    public void Receiver2(Collider other)
    {
        if (!isTask) return;
        var tile = ImplementWork.Tile(other);
        if (tile != null && !tile.isPlough) tile.Ploughing();
    }

    /// <summary>Relayed when something leaves the disc gang's volume; nothing to do.</summary>
    public void ReceiverExit(Collider other)
    {
    }

    /// <summary>Animation listener: the animator's "isTask" follows the work state.</summary>
    public void AnimationPlay() => ImplementWork.Animate(this, AnimatorFlag, isTask);

    bool AnyBrushOn()
    {
        foreach (var b in BrushObjects)
            if (b != null && b.ActiveSelf) return true;
        return false;
    }
}
