using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Fields;

/// <summary>
/// The mounted cultivator (and plough): switched on by the task button, it ploughs every unploughed
/// tile its work volume enters and its two brushes paint the ground ploughed behind it.
/// </summary>
public class MountedCultivator : FixedAttach
{
    /// <summary>Animator flag that follows the work state.</summary>
    public const string AnimatorFlag = "isTask";

    public SceneObject? skider;
    public SceneObject? skider2;
    /// <summary>Listeners bound in the scene (the tines' animation); run on every switch.</summary>
    public UiEvent AnimationAction = new();
    public AudioSource? ploughingSound;

    protected override void Start()
    {
        base.Start();
        TaskDelegate = Task;
        Invoke(nameof(SetCollider), 2f);
        ImplementWork.SetActive(skider2, isTask);
        ImplementWork.SetActive(skider, isTask);
    }

    /// <summary>The task hook: switches work on or off and returns the new state.</summary>
    public bool Task()
    {
        isTask = !isTask;
        ImplementWork.SetActive(skider2, isTask);
        ImplementWork.SetActive(skider, isTask);
        AnimationAction.Invoke();
        ImplementWork.Sound(ploughingSound, isTask);
        return isTask;
    }

    protected override void OnTriggerEnter(Collider other) => WorkTile(other);

    /// <summary>Ploughs the tile behind <paramref name="other"/> while working; ploughed tiles are passed over.</summary>
    public void WorkTile(Collider other)
    {
        if (!isTask) return;
        var tile = ImplementWork.Tile(other);
        if (tile != null && !tile.isPlough) tile.Ploughing();
    }

    /// <summary>Animation listener: the animator's "isTask" follows the work state.</summary>
    public void AnimationPlay() => ImplementWork.Animate(this, AnimatorFlag, isTask);
}
