using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// An on-screen press button that feeds a named axis: held, the axis ramps toward <see cref="AxisValue"/>;
/// released, back to 0, both at <see cref="Sensitivity"/> per second. It has no click action.
/// </summary>
public sealed class CustomButton : Behaviour, IButtonAxis, IPointerDownHandler, IPointerUpHandler
{
    public string _name = AxisNames.Horizontal;
    public float _axisValue;
    public float _sensitivity;

    [NonSerialized] bool held;

    public string AxisName { get => _name; set => _name = value ?? ""; }
    public float AxisValue { get => _axisValue; set => _axisValue = value; }
    public float Sensitivity { get => _sensitivity; set => _sensitivity = value; }

    /// <summary>True between a press and its release.</summary>
    public bool IsHeld => held;

    protected override void OnEnable() => InputController.Instance.Register(this);

    protected override void OnDisable()
    {
        // A button hidden while held lets go, so its axis does not stay deflected.
        if (!held) return;
        held = false;
        if (InputController.HasInstance) InputController.Instance.OnPointerUp(this);
    }

    public void OnPointerDown(PointerEventData e)
    {
        held = true;
        InputController.Instance.OnPointerDown(this);
    }

    public void OnPointerUp(PointerEventData e)
    {
        held = false;
        InputController.Instance.OnPointerUp(this);
    }
}
