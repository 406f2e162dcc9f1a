namespace Furrow.Engine.UI;

/// <summary>The tint of a widget's graphic in each state.</summary>
public struct ColorBlock
{
    public Color Normal, Highlighted, Pressed, Selected, Disabled;
    public float Multiplier;

    public static ColorBlock Default => new()
    {
        Normal = Color.White,
        Highlighted = new Color(0.96f, 0.96f, 0.96f),
        Pressed = new Color(0.78f, 0.78f, 0.78f),
        Selected = new Color(0.96f, 0.96f, 0.96f),
        Disabled = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        Multiplier = 1f,
    };
}

public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>
/// Base of the widgets a pointer can press: an interactable switch (combined with the canvas groups
/// above), a target graphic tinted by state, and hover and press tracking for any number of pointers.
/// Subclasses override the pointer methods and call the base.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler
{
    bool interactable = true;
    ColorBlock colors = ColorBlock.Default;
    Graphic? targetGraphic;

    [NonSerialized] int hoverCount;
    [NonSerialized] int pressCount;
    [NonSerialized] bool isSelected;

    public bool Interactable
    {
        get => interactable;
        set { if (interactable != value) { interactable = value; RefreshState(); } }
    }

    public ColorBlock Colors { get => colors; set { colors = value; RefreshState(); } }

    /// <summary>The graphic tinted by state; the first graphic on this object when not set.</summary>
    public Graphic? TargetGraphic { get => targetGraphic; set { if (targetGraphic != null) targetGraphic.Tint = Color.White; targetGraphic = value; RefreshState(); } }

    public RectTransform RectTransform => owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>();

    /// <summary>Interactable, enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => interactable && IsActiveAndEnabled && CanvasGroup.AllowsInteraction(owner);

    public bool IsPressed => pressCount > 0;
    public bool IsHovered => hoverCount > 0;

    public SelectionState State
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pressCount > 0) return SelectionState.Pressed;
            if (hoverCount > 0) return SelectionState.Highlighted;
            if (isSelected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    protected override void Awake()
    {
        if (targetGraphic == null) targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable() => RefreshState();

    protected override void OnDisable()
    {
        hoverCount = 0;
        pressCount = 0;
        isSelected = false;
        if (targetGraphic != null) targetGraphic.Tint = Color.White;
    }

    /// <summary>Re-applies the state tint (after switches of this widget or a canvas group above).</summary>
    public void RefreshState()
    {
        if (owner is null) return;
        if (targetGraphic != null)
        {
            var c = State switch
            {
                SelectionState.Disabled => colors.Disabled,
                SelectionState.Pressed => colors.Pressed,
                SelectionState.Highlighted => colors.Highlighted,
                SelectionState.Selected => colors.Selected,
                _ => colors.Normal,
            };
            targetGraphic.Tint = c * colors.Multiplier;
        }
        OnStateChanged();
    }

    /// <summary>Called whenever the state may have changed: subclasses update their visuals.</summary>
    protected virtual void OnStateChanged() { }

    public virtual void OnPointerDown(PointerEventData e)
    {
        pressCount++;
        RefreshState();
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (pressCount > 0) pressCount--;
        RefreshState();
    }

    public virtual void OnPointerEnter(PointerEventData e)
    {
        hoverCount++;
        RefreshState();
    }

    public virtual void OnPointerExit(PointerEventData e)
    {
        if (hoverCount > 0) hoverCount--;
        RefreshState();
    }

    public virtual void OnSelect()
    {
        isSelected = true;
        RefreshState();
    }

    public virtual void OnDeselect()
    {
        isSelected = false;
        RefreshState();
    }
}

/// <summary>A push button: runs its click listeners when clicked while interactable.</summary>
public class Button : Selectable, IPointerClickHandler
{
    readonly UiEvent onClick = new();

    public UiEvent OnClick => onClick;

    public virtual void OnPointerClick(PointerEventData e)
    {
        if (!IsInteractable()) return;
        Press();
    }

    /// <summary>Runs the click listeners as a click would (when interactable).</summary>
    public void Press()
    {
        if (!IsInteractable()) return;
        onClick.Invoke();
    }
}
