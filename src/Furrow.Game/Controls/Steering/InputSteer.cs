using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// The on-screen steering wheel: grabbed and turned with one finger (or the mouse), up to three
/// quarters of a turn each way, it writes its angle as −1..1 to a named axis every frame ("Horizontal",
/// the vehicle's steering). Let go, it winds back to the centre a fixed number of degrees per frame.
/// </summary>
public sealed class InputSteer : Behaviour, IButtonAxis, IPointerDownHandler, IDragHandler, IEndDragHandler, IPointerUpHandler
{
    public string _name = AxisNames.Horizontal;
    public float _sensitivity;
    /// <summary>Degrees, clockwise on screen positive.</summary>
    public float steeringWheelAngle;
    public float steeringWheelMaximumSteerAngle = 270f;
    /// <summary>Degrees per frame on the way back.</summary>
    public float steeringWheelResetPosSpeed = 20f;
    /// <summary>Canvas units around the centre in which the finger does not turn the wheel.</summary>
    public float steeringWheelCenterDeadZoneRadius = 5f;
    /// <summary>The finger's angle round the centre (clockwise from straight up) at the last frame and at this one.</summary>
    public float steeringWheelTempAngle;
    public float steeringWheelNewAngle;
    public bool steeringWheelPressed;
    /// <summary>Centre and latest finger, canvas units with Y up.</summary>
    public Vector2 steeringWheelCenter;
    public Vector2 steeringWheelTouchPos;
    public RectTransform? steeringWheelRect;
    public float _axisValue = 1f;

    [NonSerialized] int pointer = -1;

    public string AxisName { get => _name; set => _name = value ?? ""; }
    public float AxisValue { get => _axisValue; set => _axisValue = value; }
    public float Sensitivity { get => _sensitivity; set => _sensitivity = value; }

    protected override void Awake() => steeringWheelRect ??= GetComponent<RectTransform>();

    protected override void OnEnable() => InputController.Instance.Register(this);

    protected override void OnDisable()
    {
        steeringWheelPressed = false;
        pointer = -1;
        // Hidden, the wheel lets go of the steering: the next layout starts straight.
        steeringWheelAngle = 0f;
        if (steeringWheelRect != null) steeringWheelRect.Transform.LocalRotation = Quaternion.Identity;
        if (InputController.HasInstance) InputController.SetValue(_name, 0f);
    }

    public void OnPointerDown(PointerEventData e)
    {
        e.Use();
        pointer = e.PointerId;
        steeringWheelCenter = CentreOnCanvas();
        steeringWheelPressed = true;
        steeringWheelTouchPos = ToCanvas(e.Position);
        steeringWheelTempAngle = SteeringWheelLaw.Angle(steeringWheelTouchPos, steeringWheelCenter);
    }

    public void OnDrag(PointerEventData e)
    {
        if (e.PointerId != pointer) return;
        e.Use();
        steeringWheelTouchPos = ToCanvas(e.Position);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.PointerId == pointer) Let();
    }

    // A press that never became a drag lets go too, or a click would leave the wheel held turned.
    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId == pointer) Let();
    }

    void Let()
    {
        steeringWheelPressed = false;
        pointer = -1;
    }

    protected override void Update()
    {
        SteeringWheelControlling();
        InputController.SetValue(_name, GetSteeringWheelInput());
    }

    public float GetSteeringWheelInput() => SteeringWheelLaw.Axis(steeringWheelAngle, steeringWheelMaximumSteerAngle);

    /// <summary>One frame of the wheel: follows the finger while held, winds back while let go.</summary>
    public void SteeringWheelControlling()
    {
        if (steeringWheelPressed)
        {
            steeringWheelNewAngle = SteeringWheelLaw.Angle(steeringWheelTouchPos, steeringWheelCenter);
            if (Vector2.Distance(steeringWheelTouchPos, steeringWheelCenter) > steeringWheelCenterDeadZoneRadius)
                steeringWheelAngle = SteeringWheelLaw.Turn(steeringWheelAngle, steeringWheelTempAngle, steeringWheelNewAngle, steeringWheelMaximumSteerAngle);
            // Also inside the dead zone, so leaving it again does not jump.
            steeringWheelTempAngle = steeringWheelNewAngle;
        }
        else if (steeringWheelAngle != 0f)
        {
            float back = SteeringWheelLaw.WindBack(steeringWheelAngle, steeringWheelResetPosSpeed);
            steeringWheelAngle = back;
            // The last snap to 0 shows on the next frame.
            if (back == 0f) return;
        }
        if (steeringWheelRect != null) steeringWheelRect.Transform.LocalRotation = Mathx.Euler(0f, 0f, steeringWheelAngle);
    }

    Vector2 CentreOnCanvas() => steeringWheelRect != null ? ToCanvas(steeringWheelRect.ScreenCenter) : Vector2.Zero;

    /// <summary>Screen pixels (Y down) to canvas units with Y up, so angles and the dead zone do not depend on the window's size.</summary>
    Vector2 ToCanvas(Vector2 screen)
    {
        var canvas = Canvas.RootOf(SceneObject);
        float scale = canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
        return new Vector2(screen.X / scale, -screen.Y / scale);
    }
}
