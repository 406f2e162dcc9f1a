/*
 * Moves a content rectangle by drag, wheel, scroll bar or code, and keeps it within the limits of
 * a viewport. The pointer handlers place the content directly, while LateUpdate coasts it, springs
 * it back and measures the drag speed used after release. LateUpdate also compares the position
 * with the last one it saw, and only there are the bars refreshed and the change event raised,
 * whoever moved the content. Bars report back through listeners that call SetNormalized, and
 * updatingBars keeps the view's own writes from returning that way. Bounds supplies the geometry
 * for the limits and for normalised positions.
 */
using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// Offset, OnDrag, OnScroll and LateUpdate each branch on this, so a new mode has to be considered
/// in all four.
/// </summary>
public enum MovementType
{
    /// <summary>Content moves anywhere.</summary>
    Unrestricted,
    /// <summary>Content can be pulled past its edges and springs back.</summary>
    Elastic,
    /// <summary>Content stops at its edges.</summary>
    Clamped,
}

/// <summary>
/// Drags a content rectangle inside a masked viewport, with inertia after release and elastic edges.
/// Normalised positions run 0 at the start (left, top) to 1 at the end (right, bottom), and so do the
/// linked scroll bars. Content smaller than the viewport rests at its top-left.
/// </summary>
public sealed class ScrollView : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    RectTransform? content;
    RectTransform? viewport;
    bool horizontal = true;
    bool vertical = true;
    MovementType movementType = MovementType.Elastic;
    float elasticity = 0.1f;
    bool inertia = true;
    float decelerationRate = 0.135f;
    float scrollSensitivity = 20f;
    Scrollbar? horizontalScrollbar;
    Scrollbar? verticalScrollbar;
    readonly UiEvent<Vector2> onValueChanged = new();

    /// <summary>
    /// Units per second, in the content's anchored position.
    /// </summary>
    [NonSerialized] Vector2 velocity;
    [NonSerialized] bool dragging;
    [NonSerialized] int dragPointer = -1;
    /// <summary>
    /// The drag's fixed origin: the press point in the view's frame and the content's position at
    /// that moment.
    /// </summary>
    [NonSerialized] Vector2 pointerStart;
    [NonSerialized] Vector2 contentStart;
    /// <summary>
    /// NaN marks that no position has been seen yet. It differs from any real position, so the
    /// first LateUpdate fills the bars, but it raises no event and takes no speed from it.
    /// </summary>
    [NonSerialized] Vector2 lastPosition = new(float.NaN, float.NaN);
    /// <summary>
    /// Held in fields because removing a listener needs the same delegate that was added.
    /// </summary>
    [NonSerialized] Action<float>? onHorizontalBar, onVerticalBar;
    [NonSerialized] bool updatingBars;

    public RectTransform? Content { get => content; set => content = value; }
    /// <summary>The masked area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get => viewport; set => viewport = value; }
    public bool Horizontal { get => horizontal; set => horizontal = value; }
    public bool Vertical { get => vertical; set => vertical = value; }
    public MovementType MovementType { get => movementType; set => movementType = value; }
    /// <summary>Seconds the content takes to spring back (roughly).</summary>
    public float Elasticity { get => elasticity; set => elasticity = MathF.Max(0.0001f, value); }
    public bool Inertia { get => inertia; set => inertia = value; }
    /// <summary>Share of the speed kept after one second of coasting.</summary>
    public float DecelerationRate { get => decelerationRate; set => decelerationRate = Mathx.Clamp01(value); }
    /// <summary>Canvas units moved per scroll-wheel notch.</summary>
    public float ScrollSensitivity { get => scrollSensitivity; set => scrollSensitivity = value; }
    public Vector2 Velocity { get => velocity; set => velocity = value; }
    public bool IsDragging => dragging;
    public UiEvent<Vector2> OnValueChanged => onValueChanged;

    /// <summary>
    /// Unlink must run while the old bar is still in the field, or its listener would stay behind.
    /// It detaches both bars, and Link attaches both again, so neither is subscribed twice.
    /// </summary>
    public Scrollbar? HorizontalScrollbar { get => horizontalScrollbar; set { Unlink(); horizontalScrollbar = value; Link(); } }
    public Scrollbar? VerticalScrollbar { get => verticalScrollbar; set { Unlink(); verticalScrollbar = value; Link(); } }

    /// <summary>
    /// Adds a RectTransform to the owner when neither a viewport nor one of its own exists, so
    /// reading this can change the object.
    /// </summary>
    RectTransform View => viewport != null ? viewport : (owner.GetComponent<RectTransform>() ?? owner.AddComponent<RectTransform>());

    protected override void OnEnable() => Link();

    protected override void OnDisable()
    {
        Unlink();
        // Without this, a drag cut short by disabling would still count as running when the view
        // is enabled again.
        dragging = false;
        velocity = Vector2.Zero;
    }

    void Link()
    {
        // While the view is inactive a newly set bar is only stored; OnEnable links it later.
        if (owner is null || !IsActiveAndEnabled) return;
        onHorizontalBar ??= v => { if (!updatingBars) SetNormalized(0, v); };
        onVerticalBar ??= v => { if (!updatingBars) SetNormalized(1, v); };
        if (horizontalScrollbar != null) horizontalScrollbar.OnValueChanged.AddListener(onHorizontalBar);
        if (verticalScrollbar != null) verticalScrollbar.OnValueChanged.AddListener(onVerticalBar);
    }

    void Unlink()
    {
        // The delegates are null until the first successful Link, when there is nothing to remove.
        if (horizontalScrollbar != null && onHorizontalBar is not null) horizontalScrollbar.OnValueChanged.RemoveListener(onHorizontalBar);
        if (verticalScrollbar != null && onVerticalBar is not null) verticalScrollbar.OnValueChanged.RemoveListener(onVerticalBar);
    }

    /// <summary>The content's bounds and the view's rectangle, both in the viewport's frame.</summary>
    void Bounds(out Vector2 viewMin, out Vector2 viewMax, out Vector2 contentMin, out Vector2 contentMax)
    {
        var view = View;
        var vr = view.Rect;
        viewMin = vr.Min;
        viewMax = vr.Max;
        // Without content both rectangles are equal, so there is no overshoot and no room to
        // scroll.
        if (content == null) { contentMin = viewMin; contentMax = viewMax; return; }
        Matrix3x2.Invert(view.LocalToCanvas, out var toView);
        // Goes from content to canvas and then into the view's frame, so both sets of edges can be
        // compared directly.
        var cr = RectTransform.Bounds(content.Rect, content.LocalToCanvas * toView);
        contentMin = cr.Min;
        contentMax = cr.Max;
    }

    /// <summary>How far the content must move to be back within its limits after moving by <paramref name="delta"/>.</summary>
    Vector2 Offset(Vector2 delta)
    {
        if (movementType == MovementType.Unrestricted) return Vector2.Zero;
        Bounds(out var vMin, out var vMax, out var cMin, out var cMax);
        var result = Vector2.Zero;
        // With a view of 0..100, content at 20..320 gives -20 and content at -220..80 gives 20.
        // Content at 10..60 is smaller than the view and gives -10. A locked axis keeps 0.
        for (int a = 0; a < 2; a++)
        {
            if (a == 0 ? !horizontal : !vertical) continue;
            float min = Get(cMin, a) + Get(delta, a), max = Get(cMax, a) + Get(delta, a);
            float vmin = Get(vMin, a), vmax = Get(vMax, a);
            float o = 0;
            if (max - min <= vmax - vmin) o = vmin - min;      // smaller than the view: rest at the start
            else if (min > vmin) o = vmin - min;
            else if (max < vmax) o = vmax - max;
            Set(ref result, a, o);
        }
        return result;
    }

    static float Get(Vector2 v, int a) => a == 0 ? v.X : v.Y;
    static void Set(ref Vector2 v, int a, float x) { if (a == 0) v.X = x; else v.Y = x; }

    /// <summary>
    /// Turns a pull past the edge into a smaller visible one with the same sign, approaching the
    /// view size but not reaching it. In a view of 100, a pull of 50 shows as about 21.6 and one of
    /// 100 as about 35.5.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => (1 - 1 / (MathF.Abs(overStretching) * 0.55f / MathF.Max(viewSize, 1e-3f) + 1)) * viewSize * MathF.Sign(overStretching);

    public void OnInitializePotentialDrag(PointerEventData e) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData e)
    {
        // A second pointer cannot take over a running drag.
        if (content == null || dragging) return;
        dragging = true;
        dragPointer = e.PointerId;
        velocity = Vector2.Zero;
        // From where the finger went down, so the content does not lag by the drag threshold.
        pointerStart = View.ScreenToLocal(e.PressPosition);
        contentStart = content.AnchoredPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!dragging || e.PointerId != dragPointer || content == null) return;
        var local = View.ScreenToLocal(e.Position);
        // Built from the drag's origin and not from the last event, so rounding and edge
        // corrections do not add up over the drag.
        var position = contentStart + (local - pointerStart);
        // Bounds sees the content where it is now, so the limits are tested with the step from
        // there to the wanted position.
        var offset = Offset(position - content.AnchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            Bounds(out var vMin, out var vMax, out _, out _);
            // The position has just been put back on the edge, and this gives part of the pull
            // back. Pulled 50 past the start of a 100 wide view, offset.X is -50, and subtracting
            // about -21.6 leaves the content 21.6 past the edge.
            if (offset.X != 0) position.X -= RubberDelta(offset.X, vMax.X - vMin.X);
            if (offset.Y != 0) position.Y -= RubberDelta(offset.Y, vMax.Y - vMin.Y);
        }
        SetContentPosition(position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        // Velocity is left alone, as LateUpdate uses it to coast after release.
        if (e.PointerId == dragPointer) { dragging = false; dragPointer = -1; }
    }

    public void OnScroll(PointerEventData e)
    {
        if (content == null) return;
        var pos = content.AnchoredPosition;
        float d = e.ScrollDelta * scrollSensitivity;
        // The wheel drives one axis: vertical when allowed, otherwise horizontal.
        if (vertical) pos.Y += d; else if (horizontal) pos.X += d;
        // Elastic content may pass its edge here; LateUpdate springs it back.
        if (movementType == MovementType.Clamped) pos += Offset(pos - content.AnchoredPosition);
        SetContentPosition(pos);
    }

    void SetContentPosition(Vector2 p)
    {
        if (content == null) return;
        var cur = content.AnchoredPosition;
        // Locked axes keep their place, so callers may compute both without checking.
        if (!horizontal) p.X = cur.X;
        if (!vertical) p.Y = cur.Y;
        content.AnchoredPosition = p;
    }

    protected override void LateUpdate()
    {
        if (content == null) return;
        float dt = Time.UnscaledDeltaTime;
        // The drag speed below divides by dt.
        if (dt <= 0) return;
        var offset = Offset(Vector2.Zero);
        if (!dragging && (offset != Vector2.Zero || velocity != Vector2.Zero))
        {
            var pos = content.AnchoredPosition;
            for (int a = 0; a < 2; a++)
            {
                float v = Get(velocity, a);
                // Decided per axis, so one can spring back while the other coasts. The speed
                // carries over from coasting into the spring.
                if (movementType == MovementType.Elastic && Get(offset, a) != 0)
                {
                    float p = Get(pos, a);
                    p = SmoothDamp(p, p + Get(offset, a), ref v, elasticity, dt);
                    if (MathF.Abs(v) < 1) v = 0;
                    Set(ref pos, a, p);
                }
                else if (inertia)
                {
                    // The power makes the slowdown independent of frame rate: at 0.135, a speed of
                    // 1000 falls to 135 after one second, however many frames that takes.
                    v *= MathF.Pow(decelerationRate, dt);
                    // The decay alone would only creep towards zero, so speeds below 1 count as
                    // rest and let the block be skipped.
                    if (MathF.Abs(v) < 1) v = 0;
                    Set(ref pos, a, Get(pos, a) + v * dt);
                }
                else v = 0;
                Set(ref velocity, a, v);
            }
            // Also brings content back that lies outside its limits without any speed, for example
            // after a resize.
            if (movementType == MovementType.Clamped) pos += Offset(pos - content.AnchoredPosition);
            SetContentPosition(pos);
        }
        var now = content.AnchoredPosition;
        // Blends in the latest frame's speed, with weight 0.16 at a dt of 0.016 and full weight
        // from 0.1 up. A pointer held still before release lets the speed die away, so the content
        // is not thrown.
        if (dragging && inertia && !float.IsNaN(lastPosition.X))
            velocity = Vector2.Lerp(velocity, (now - lastPosition) / dt, MathF.Min(1, dt * 10));
        if (now != lastPosition)
        {
            bool first = float.IsNaN(lastPosition.X);
            // Stored before the event, so a listener that moves the content is noticed on the next
            // frame.
            lastPosition = now;
            UpdateBars();
            if (!first) onValueChanged.Invoke(NormalizedPosition);
        }
    }

    /// <summary>
    /// Steps a critically damped spring, which nears its target without swinging. The polynomial
    /// stands in for e^-x: a smoothTime of 0.1 and dt of 0.016 give x = 0.32 and a factor of about
    /// 0.726. From 50 towards 0 at no speed, that step lands near 47.9.
    /// </summary>
    static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        // True when the step went past the target; the motion then ends exactly on it.
        if ((target - current > 0f) == (output > target))
        {
            output = target;
            velocity = 0f;
        }
        return output;
    }

    /// <summary>0 at the start (left, top), 1 at the end (right, bottom), per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get => new(GetNormalized(0), GetNormalized(1));
        set { SetNormalized(0, value.X); SetNormalized(1, value.Y); }
    }

    public float HorizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float VerticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    float GetNormalized(int a)
    {
        Bounds(out var vMin, out var vMax, out var cMin, out var cMax);
        float free = (Get(cMax, a) - Get(cMin, a)) - (Get(vMax, a) - Get(vMin, a));
        // Content that fits reports the start, which also avoids dividing by about zero.
        if (free <= 1e-4f) return 0;
        // Not clamped: view 0..100 with content -50..250 gives 50 / 200 = 0.25, while content
        // pulled to 20..320 gives -0.1.
        return (Get(vMin, a) - Get(cMin, a)) / free;
    }

    void SetNormalized(int a, float value)
    {
        if (content == null) return;
        Bounds(out var vMin, out var vMax, out var cMin, out var cMax);
        float free = (Get(cMax, a) - Get(cMin, a)) - (Get(vMax, a) - Get(vMin, a));
        // Reverses GetNormalized: 0.25 with 200 to spare puts the content's start 50 before the
        // view's. NaN counts as 0, and content that fits goes to the start.
        float wantedMin = Get(vMin, a) - Mathx.Clamp01(float.IsNaN(value) ? 0 : value) * MathF.Max(0, free);
        float move = wantedMin - Get(cMin, a);
        if (MathF.Abs(move) < 1e-5f) return;
        var pos = content.AnchoredPosition;
        Set(ref pos, a, Get(pos, a) + move);
        // Written directly and not through SetContentPosition, so this also moves a locked axis.
        // The event and bars follow in LateUpdate.
        content.AnchoredPosition = pos;
        // Stops both axes, or coasting would carry the content away from the place just set.
        velocity = Vector2.Zero;
    }

    void UpdateBars()
    {
        Bounds(out var vMin, out var vMax, out var cMin, out var cMax);
        // Setting a bar's Value notifies its listeners, ours included. Unguarded, the bar's
        // clamped or step-snapped value would come back through SetNormalized, cancel an elastic
        // pull and stop the motion.
        updatingBars = true;
        // Other listeners run in here too; if one throws, the flag must still be reset or the bars
        // would stay ignored.
        try
        {
            if (horizontalScrollbar != null)
            {
                float cs = cMax.X - cMin.X;
                // The visible share: a view of 100 over content of 300 gives about 0.33. Empty
                // content, or content that fits, fills the track.
                horizontalScrollbar.Size = cs > 0 ? Mathx.Clamp01((vMax.X - vMin.X) / cs) : 1;
                horizontalScrollbar.Value = GetNormalized(0);
            }
            if (verticalScrollbar != null)
            {
                float cs = cMax.Y - cMin.Y;
                verticalScrollbar.Size = cs > 0 ? Mathx.Clamp01((vMax.Y - vMin.Y) / cs) : 1;
                verticalScrollbar.Value = GetNormalized(1);
            }
        }
        finally { updatingBars = false; }
    }
}
