using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// A simple drag reader on a touch area: a horizontal drag becomes one shared value,
/// <see cref="inputMove"/>, that grows with the distance from where the drag began and reads 0 on
/// frames where the finger stands still. <see cref="MouseLook"/> turns things with it.
/// </summary>
public sealed class DragInput : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>The drag's value this frame, shared by the whole game.</summary>
    public static float inputMove;

    /// <summary>Finger position at the drag's start, and the latest one (screen pixels).</summary>
    public System.Numerics.Vector2 point, point2;

    [NonSerialized] int pointer = -1;
    [NonSerialized] long movedOnFrame = -1;

    public bool IsDragging => pointer >= 0;

    public void OnBeginDrag(PointerEventData e)
    {
        pointer = e.PointerId;
        point = e.PressPosition;
        point2 = e.Position;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        if (e.Delta == System.Numerics.Vector2.Zero)
        {
            inputMove = 0f;
            return;
        }
        point2 = e.Position;
        inputMove = (point2.X - point.X) * 40f * Time.DeltaTime;
        movedOnFrame = Time.FrameCount;
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        pointer = -1;
        inputMove = 0f;
    }

    protected override void Update()
    {
        // A finger held still sends no drag event: the value is 0 on such frames.
        if (pointer >= 0 && movedOnFrame != Time.FrameCount) inputMove = 0f;
    }

    protected override void OnDisable()
    {
        if (pointer < 0) return;
        pointer = -1;
        inputMove = 0f;
    }
}
