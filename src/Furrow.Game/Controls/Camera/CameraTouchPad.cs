using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// The touch area over the level view that swings the camera by hand. While a finger holds it the
/// pad reports the finger's movement on the platform axes "Horizontal1" and "Vertical1" (right and up
/// positive) and the camera orbits from them, with its own follow held still; letting go gives the
/// camera its view's damping back. Every press is a tap of the double tap that resets the orbit.
/// </summary>
public sealed class CameraTouchPad : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    public VehicleCamera? vehicleCamera;
    /// <summary>Axis units per canvas unit of finger travel.</summary>
    public float sensitivity = 0.05f;

    [NonSerialized] int pointer = -1;
    [NonSerialized] Vector2 moved;

    public bool IsHeld => pointer >= 0;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointer >= 0 || vehicleCamera == null) return;
        pointer = e.PointerId;
        moved = Vector2.Zero;
        vehicleCamera.ResetPosition();
        vehicleCamera.rotationDamping = 0f;
        vehicleCamera.heightDamping = 0f;
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        var canvas = Canvas.RootOf(SceneObject);
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        moved += e.Delta / scale;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == pointer) Release();
    }

    protected override void Update()
    {
        if (pointer < 0) return;
        if (vehicleCamera == null)
        {
            Release();
            return;
        }
        var input = InputState.Current;
        // Screen Y grows downwards; a finger moving up raises the camera.
        input.SetAxis(AxisNames.Horizontal1, moved.X * sensitivity);
        input.SetAxis(AxisNames.Vertical1, -moved.Y * sensitivity);
        moved = Vector2.Zero;
        vehicleCamera.TouchCamera();
    }

    protected override void OnDisable()
    {
        if (pointer >= 0) Release();
    }

    void Release()
    {
        pointer = -1;
        moved = Vector2.Zero;
        var input = InputState.Current;
        input.SetAxis(AxisNames.Horizontal1, 0f);
        input.SetAxis(AxisNames.Vertical1, 0f);
        if (vehicleCamera != null) vehicleCamera.SetParent();
    }
}
