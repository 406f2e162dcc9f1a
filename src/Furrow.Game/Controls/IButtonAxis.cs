namespace Furrow.Game.Controls;

/// <summary>A control that feeds one named axis of the <see cref="InputController"/> registry.</summary>
public interface IButtonAxis
{
    /// <summary>The axis the control writes.</summary>
    string AxisName { get; set; }

    /// <summary>The value the axis moves toward while the control is held.</summary>
    float AxisValue { get; set; }

    /// <summary>Axis units per second, both toward <see cref="AxisValue"/> and back to 0.</summary>
    float Sensitivity { get; set; }
}
