using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// A field's entry volume: a vehicle hitch ("Huk") entering it switches the hitched machine on, once
/// for each machine. A hitch with no machine to switch (a trailer, nothing at all) leaves the entry
/// waiting, so a level that brings a second machine to the field later still has it switch on there.
/// </summary>
public sealed class FieldTrigger : Behaviour
{
    public const string HitchTag = "Huk";

    /// <summary>The entry's volume; the object's own box when not set.</summary>
    public BoxCollider? box;

    /// <summary>The task hook of the machine this entry last switched on, or null.</summary>
    [NonSerialized] Delegate? switched;

    protected override void Awake()
    {
        if (box == null) box = GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(HitchTag)) return;
        if (box != null && !box.Enabled) return;
        var gm = GameManager.instance;
        if (gm == null || gm.taskCheckDelegate is not { } task) return;
        // Driving out and back in with the same machine leaves it as the player set it.
        // (Hooks are equal when they are the same method of the same machine.)
        if (Equals(task, switched)) return;
        switched = task;
        gm.FieldTriggered();
    }
}
