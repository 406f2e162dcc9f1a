using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// The pointer arithmetic a slider and a scroll bar share: where a press grabbed the handle, and the
/// share of the track a screen point stands at along a direction.
/// </summary>
internal static class TrackDrag
{
    public static bool IsVertical(SliderDirection d) => d is SliderDirection.BottomToTop or SliderDirection.TopToBottom;

    /// <summary>True when the value grows against the screen axis (right to left, bottom to top: screen Y runs down).</summary>
    public static bool IsReversed(SliderDirection d) => d is SliderDirection.RightToLeft or SliderDirection.BottomToTop;

    /// <summary>
    /// A press on the handle keeps where on it the handle was grabbed (so pressing it does not make it
    /// jump): true with that offset from its centre; false, with no offset, for a press elsewhere.
    /// </summary>
    public static bool TryGrab(RectTransform track, RectTransform? handle, Vector2 screen, out Vector2 offset)
    {
        offset = Vector2.Zero;
        if (handle == null || !handle.ContainsScreenPoint(screen)) return false;
        offset = track.ScreenToLocal(screen) - track.ScreenToLocal(handle.ScreenCenter);
        return true;
    }

    /// <summary>
    /// The share 0..1 of the track at a screen point less the grab offset, growing along
    /// <paramref name="direction"/>. <paramref name="handleShare"/> is the part of the track the handle
    /// covers (a scroll bar's handle size; 0 for a slider): its centre travels over the rest.
    /// </summary>
    public static float Along(RectTransform track, Vector2 screen, Vector2 grabOffset, SliderDirection direction, float handleShare)
    {
        var r = track.Rect;
        var local = track.ScreenToLocal(screen) - grabOffset;
        bool vertical = IsVertical(direction);
        float length = vertical ? r.Height : r.Width;
        float pos = vertical ? local.Y - r.Y : local.X - r.X;
        float handle = length * handleShare;
        float free = length - handle;
        float t = free > 1e-5f ? (pos - handle * 0.5f) / free : 0f;
        if (IsReversed(direction)) t = 1 - t;
        return Mathx.Clamp01(t);
    }
}
