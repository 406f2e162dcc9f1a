using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// A field's entry volume: the first vehicle hitch ("Huk") to enter it switches the hitched machine on,
/// once per scene; after that the volume turns itself off.
/// </summary>
public sealed class FieldTrigger : Behaviour
{
    public const string HitchTag = "Huk";

    /// <summary>The volume turned off after the first entry; the object's own box when not set.</summary>
    public BoxCollider? box;

    protected override void Awake()
    {
        if (box == null) box = GetComponent<BoxCollider>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag(HitchTag)) return;
        if (box != null && !box.Enabled) return;
        var gm = GameManager.instance;
        if (gm != null) gm.FieldTriggered();
        if (box != null) box.Enabled = false;
    }
}
