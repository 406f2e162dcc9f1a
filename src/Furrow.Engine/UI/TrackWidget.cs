using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// A widget set by pressing or dragging along a track (a slider, a scroll bar). A press on the handle
/// keeps where on it the handle was grabbed, so pressing it does not make it jump; a press elsewhere on
/// the track jumps there; dragging follows the pointer.
/// </summary>
public abstract class TrackWidget : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    [NonSerialized] Vector2 grabOffset;

    /// <summary>The rectangle the pointer moves over.</summary>
    private protected abstract RectTransform Track { get; }

    private protected abstract RectTransform? Handle { get; }

    private protected abstract SliderDirection TrackDirection { get; }

    /// <summary>The part of the track the handle covers: its centre travels over the rest.</summary>
    private protected virtual float HandleShare => 0f;

    /// <summary>Takes the share 0..1 of the track the pointer stands at, growing along the direction.</summary>
    private protected abstract void SetShare(float share);

    protected abstract void UpdateVisuals();

    private protected static bool IsVertical(SliderDirection d) => d is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    /// <summary>True when the value grows against the screen axis (right to left, bottom to top: screen Y runs down).</summary>
    private protected static bool IsReversed(SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    public void OnInitializePotentialDrag(PointerEventData e) => e.UseDragThreshold = false;

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable()) return;
        grabOffset = Vector2.Zero;
        var handle = Handle;
        if (handle != null && handle.ContainsScreenPoint(e.Position))
        {
            var track = Track;
            grabOffset = track.ScreenToLocal(e.Position) - track.ScreenToLocal(handle.ScreenCenter);
        }
        else MoveTo(e.Position);
    }

    public virtual void OnDrag(PointerEventData e)
    {
        if (!IsInteractable()) return;
        MoveTo(e.Position);
    }

    /// <summary>Sets the value from a screen position, as a press or drag there would (as far as the track allows).</summary>
    public void MoveTo(Vector2 screen)
    {
        var track = Track;
        var r = track.Rect;
        var local = track.ScreenToLocal(screen) - grabOffset;
        var direction = TrackDirection;
        bool vertical = IsVertical(direction);
        float length = vertical ? r.Height : r.Width;
        float pos = vertical ? local.Y - r.Y : local.X - r.X;
        float handle = length * HandleShare;
        float free = length - handle;
        float t = free > 1e-5f ? (pos - handle * 0.5f) / free : 0f;
        if (IsReversed(direction)) t = 1 - t;
        SetShare(Mathx.Clamp01(t));
    }
}
