using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Controls;

/// <summary>
/// Turns its object from the shared drag value of <see cref="DragInput"/> (and, in the two-axis mode,
/// the platform axis "Mouse Y"): the accumulated angles wrap at 360 and are held within their limits.
/// </summary>
public sealed class MouseLook : Behaviour
{
    public enum RotationAxes { MouseXAndY = 0, MouseX = 1, MouseY = 2 }

    public RotationAxes axes = RotationAxes.MouseXAndY;
    public float sensitivityX = 15f;
    public float sensitivityY = 15f;
    public float minimumX = -360f;
    public float maximumX = 360f;
    public float minimumY = -60f;
    public float maximumY = 60f;
    public float rotationX;
    public float rotationY;
    [NonSerialized] public Quaternion originalRotation = Quaternion.Identity;

    protected override void Start() => originalRotation = Transform.LocalRotation;

    // After every Update, so a drag that stood still this frame reads 0.
    protected override void LateUpdate()
    {
        float move = DragInput.inputMove;
        switch (axes)
        {
            case RotationAxes.MouseXAndY:
                rotationX = ClampAngle(rotationX + move * sensitivityX, minimumX, maximumX);
                rotationY = ClampAngle(rotationY + InputState.Current.GetAxis(AxisNames.MouseY) * sensitivityY, minimumY, maximumY);
                Transform.LocalRotation = originalRotation * Turn(Mathx.Up, rotationX) * Turn(-Vector3.UnitX, rotationY);
                break;
            case RotationAxes.MouseX:
                rotationX = ClampAngle(rotationX + move * sensitivityX, minimumX, maximumX);
                Transform.LocalRotation = originalRotation * Turn(Mathx.Up, rotationX);
                break;
            default:
                rotationY = ClampAngle(rotationY + move * sensitivityY, minimumY, maximumY);
                Transform.LocalRotation = originalRotation * Turn(Vector3.UnitX, -rotationY);
                break;
        }
    }

    /// <summary>Back to the rotation the object started with.</summary>
    public void ResetRotation()
    {
        rotationX = rotationY = 0f;
        Transform.LocalRotation = originalRotation;
    }

    /// <summary>The angle wrapped by the remainder of a division by 360, then held within the limits.</summary>
    public static float ClampAngle(float angle, float min, float max) => Math.Clamp(angle % 360f, min, max);

    static Quaternion Turn(Vector3 axis, float degrees) => Quaternion.CreateFromAxisAngle(axis, degrees * Mathx.Deg2Rad);
}
