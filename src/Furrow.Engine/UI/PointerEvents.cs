using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// One pointer as the event system sees it. The same object is handed to every event of that pointer
/// and kept between frames; read what you need during the call.
/// </summary>
public sealed class PointerEventData
{
    public int PointerId { get; internal set; }
    /// <summary>Screen pixels, origin top-left, Y down.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Movement since the last frame, screen pixels.</summary>
    public Vector2 Delta { get; internal set; }
    /// <summary>Where the pointer went down.</summary>
    public Vector2 PressPosition { get; internal set; }
    /// <summary>Clicks in a row on the same target (double click = 2).</summary>
    public int ClickCount { get; internal set; }
    public float ClickTime { get; internal set; }
    /// <summary>Scroll wheel this frame, positive up (scroll events only).</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object the pointer is over (the graphic hit).</summary>
    public SceneObject? PointerCurrentRaycast { get; internal set; }
    /// <summary>The object that received the pointer-down (or would receive the click).</summary>
    public SceneObject? PointerPress { get; internal set; }
    /// <summary>The graphic's object that was hit at pointer-down, whether or not anything handled it.</summary>
    public SceneObject? RawPointerPress { get; internal set; }
    /// <summary>The object receiving drag events.</summary>
    public SceneObject? PointerDrag { get; internal set; }
    public bool Dragging { get; internal set; }
    public bool IsDown { get; internal set; }
    /// <summary>Still a click candidate: cleared once a drag takes the pointer over.</summary>
    public bool EligibleForClick { get; internal set; }
    /// <summary>Drag starts only past the event system's threshold; a potential-drag handler may switch it off.</summary>
    public bool UseDragThreshold { get; set; } = true;

    /// <summary>Keyboard and scripted presses use ids from <see cref="UiEventSystem.VirtualPointerBase"/> up.</summary>
    public bool IsVirtual => PointerId >= UiEventSystem.VirtualPointerBase;

    public bool Used { get; private set; }
    public void Use() => Used = true;
    internal void ResetUsed() => Used = false;

    internal readonly List<SceneObject> hovered = new();
    internal bool seenThisFrame;
    internal bool wasDown;
    internal SceneObject? lastClickTarget;

    /// <summary>The objects the pointer is inside, from the hit object up to its canvas.</summary>
    public IReadOnlyList<SceneObject> Hovered => hovered;

    public override string ToString() => $"pointer {PointerId} at {Position}";
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Down and up on the same object, without a drag in between.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Told at pointer-down that a drag may follow (a slider switches the threshold off here).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
/// <summary>The object became or stopped being the event system's selected object.</summary>
public interface ISelectHandler { void OnSelect(); void OnDeselect(); }

public enum EventTriggerType { PointerEnter, PointerExit, PointerDown, PointerUp, PointerClick, BeginDrag, Drag, EndDrag, Scroll }

/// <summary>
/// Listeners per pointer event, for objects that need pointer events without a widget of their own
/// (pedals that act on down and up, a wheel that turns on drag).
/// </summary>
public sealed class EventTrigger : Behaviour, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    [Serializable]
    public sealed class Entry
    {
        public EventTriggerType EventId;
        public UiEvent<PointerEventData> Callback = new();
    }

    readonly List<Entry> entries = new();

    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The listeners for <paramref name="type"/>, created on first use.</summary>
    public UiEvent<PointerEventData> this[EventTriggerType type]
    {
        get
        {
            foreach (var e in entries) if (e.EventId == type) return e.Callback;
            var n = new Entry { EventId = type };
            entries.Add(n);
            return n.Callback;
        }
    }

    public void AddListener(EventTriggerType type, Action<PointerEventData> listener) => this[type].AddListener(listener);

    public bool RemoveListener(EventTriggerType type, Action<PointerEventData> listener) => this[type].RemoveListener(listener);

    void Fire(EventTriggerType type, PointerEventData e)
    {
        for (int i = 0; i < entries.Count; i++)
            if (entries[i].EventId == type) entries[i].Callback.Invoke(e);
    }

    public void OnPointerEnter(PointerEventData e) => Fire(EventTriggerType.PointerEnter, e);
    public void OnPointerExit(PointerEventData e) => Fire(EventTriggerType.PointerExit, e);
    public void OnPointerDown(PointerEventData e) => Fire(EventTriggerType.PointerDown, e);
    public void OnPointerUp(PointerEventData e) => Fire(EventTriggerType.PointerUp, e);
    public void OnPointerClick(PointerEventData e) => Fire(EventTriggerType.PointerClick, e);
    public void OnBeginDrag(PointerEventData e) => Fire(EventTriggerType.BeginDrag, e);
    public void OnDrag(PointerEventData e) => Fire(EventTriggerType.Drag, e);
    public void OnEndDrag(PointerEventData e) => Fire(EventTriggerType.EndDrag, e);
    public void OnScroll(PointerEventData e) => Fire(EventTriggerType.Scroll, e);
}
