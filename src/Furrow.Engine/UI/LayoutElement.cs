/*
 * Holds per-child size wishes that LayoutGroup.Sizes reads when the parent group controls that
 * axis. Each setter, and enabling or disabling, goes through Changed, which dirties the parent's
 * group so the next layout pass picks up the new values.
 */
namespace Furrow.Engine.UI;

/// <summary>Sizes a layout group gives a child. Negative values mean "not set".</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>
    /// Sizes clamps a negative minimum or flexible value to 0; a negative preferred value falls
    /// back to the Label's preferred size, or 0 without a Label.
    /// </summary>
    float minWidth = -1, minHeight = -1, preferredWidth = -1, preferredHeight = -1, flexibleWidth = -1, flexibleHeight = -1;
    bool ignoreLayout;

    public float MinWidth { get => minWidth; set { minWidth = value; Changed(); } }
    public float MinHeight { get => minHeight; set { minHeight = value; Changed(); } }
    public float PreferredWidth { get => preferredWidth; set { preferredWidth = value; Changed(); } }
    public float PreferredHeight { get => preferredHeight; set { preferredHeight = value; Changed(); } }
    public float FlexibleWidth { get => flexibleWidth; set { flexibleWidth = value; Changed(); } }
    public float FlexibleHeight { get => flexibleHeight; set { flexibleHeight = value; Changed(); } }
    /// <summary>The group leaves this child where it is.</summary>
    public bool IgnoreLayout { get => ignoreLayout; set { ignoreLayout = value; Changed(); } }

    void Changed()
    {
        // Without an owner the value is only stored, as there is no parent to notify.
        if (owner is null) return;
        var p = owner.Transform.parent;
        if (p is not null) LayoutGroup.NotifyChildrenChanged(p.owner);
        Canvas.RootOf(owner)?.SetDirty();
    }

    protected override void OnEnable() => Changed();
    protected override void OnDisable() => Changed();
}
