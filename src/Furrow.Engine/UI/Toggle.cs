/*
 * Keeps a toggle's state, its check graphic and its group in step. Changes go through Set, except
 * that a group switches its other members off through ForceOff. A toggle is registered with its
 * group only while enabled, joining in OnEnable and leaving in OnDisable, so a group acts only on
 * enabled members.
 */
namespace Furrow.Engine.UI;

/// <summary>An on/off switch: a click flips it; its check graphic is shown while on. In a <see cref="ToggleGroup"/> only one is on.</summary>
public class Toggle : Selectable, IPointerClickHandler
{
    bool isOn;
    Graphic? graphic;
    ToggleGroup? group;
    readonly UiEvent<bool> onValueChanged = new();

    public UiEvent<bool> OnValueChanged => onValueChanged;

    /// <summary>The check mark, shown while on.</summary>
    public Graphic? Graphic { get => graphic; set { graphic = value; UpdateGraphic(); } }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            if (group != null) group.Remove(this);
            group = value;
            if (group != null && IsActiveAndEnabled) group.Add(this);
            // A toggle that is already on wins over the group's current one.
            if (group != null && isOn) group.TurnOthersOff(this);
        }
    }

    public bool IsOn { get => isOn; set => Set(value, true); }

    public void SetIsOnWithoutNotify(bool v) => Set(v, false);

    void Set(bool v, bool notify)
    {
        if (v == isOn) return;
        // The group's last choice cannot be switched off directly, only replaced by turning
        // another toggle on.
        if (!v && group != null && !group.AllowSwitchOff && group.IsActiveAndEnabled && IsActiveAndEnabled) return;
        isOn = v;
        // The others go off, and notify, before this toggle's own listeners run.
        if (v && group != null) group.TurnOthersOff(this);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(v);
    }

    /// <summary>
    /// Bypasses Set, whose group rule would refuse the change, and notifies even when the cause was
    /// a silent set.
    /// </summary>
    internal void ForceOff()
    {
        isOn = false;
        UpdateGraphic();
        onValueChanged.Invoke(false);
    }

    void UpdateGraphic()
    {
        if (graphic != null && graphic.SceneObject.ActiveSelf != isOn) graphic.SceneObject.SetActive(isOn);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (group != null) group.Add(this);
        UpdateGraphic();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (group != null) group.Remove(this);
    }

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        IsOn = !isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    bool allowSwitchOff;
    [NonSerialized] readonly List<Toggle> toggles = new();

    public bool AllowSwitchOff { get => allowSwitchOff; set => allowSwitchOff = value; }

    public IReadOnlyList<Toggle> Toggles => toggles;

    internal void Add(Toggle t) { if (!toggles.Contains(t)) toggles.Add(t); }
    internal void Remove(Toggle t) => toggles.Remove(t);

    internal void TurnOthersOff(Toggle keep)
    {
        // Iterates over a copy because listeners run inside the loop and may change the
        // membership.
        foreach (var t in toggles.ToArray())
            if (t != keep && t.IsOn) t.ForceOff();
    }
}
