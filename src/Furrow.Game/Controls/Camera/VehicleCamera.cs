using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Controls;

/// <summary>
/// The level's follow camera. It trails the current vehicle at the view's distance and height, turns
/// and rises after it with the view's damping, swings round to the front while the vehicle reverses,
/// and cycles through the views the vehicle carries (<see cref="CameraViews"/>). Touch controls orbit
/// it (<see cref="TouchCamera"/>), a double tap forgets the orbit (<see cref="ResetPosition"/>), and a
/// completed level sets it circling the vehicle (<see cref="RotateCam"/>).
/// </summary>
public sealed class VehicleCamera : Behaviour, IFollowCamera
{
    /// <summary>Yaw of the wanted pose relative to the vehicle: 0 behind it, 180 in front; it flips while reversing.</summary>
    public const float Behind = 0f, InFront = 180f;
    /// <summary>Speeds (m/s) past which the camera swings to the front (reversing) or back (driving forwards).</summary>
    public const float ReverseSwingSpeed = 1f;
    /// <summary>Orbit speed once the level is complete, degrees per second.</summary>
    public const float OrbitDegreesPerSecond = 50f;
    /// <summary>Degrees of touch orbit per unit of the horizontal touch axis.</summary>
    public const float TouchYawPerUnit = 3f;
    /// <summary>Taps (each worth 1, melting at one per second) that make a reset.</summary>
    public const float DoubleTapThreshold = 1.5f;

    public Transform? target;
    public float Rotation;
    public SceneObject? pivot;
    public float distance = 10f;
    public float height = 5f;
    public float MaxHeight = 12f;
    public float rotationDamping;
    public float heightDamping;
    [NonSerialized] public CamConfig[]? cam;
    [NonSerialized] public float tempheight;
    [NonSerialized] public float tempRotation;
    [NonSerialized] public int _viewCounter = -1;
    [NonSerialized] public float tapGap;
    [NonSerialized] public bool isRotate;
    [NonSerialized] public IVehicleInput? _Controller;

    /// <summary>Index of the view shown, or −1 before any.</summary>
    public int ViewIndex => _viewCounter;

    protected override void Awake()
    {
        tempheight = height;
        if (target == null) return;
        if (target.GetComponent<CameraViews>() != null) ChangeCameraView();
        _Controller = FindController(target);
    }

    /// <summary>Follows <paramref name="node"/> from now on, starting from the view after its first.</summary>
    public void ChangeTarget(Transform? node)
    {
        if (node == null) return;
        var previous = target;
        target = node;
        _viewCounter = 0;
        if (node.GetComponent<CameraViews>() != null) ChangeCameraView();
        else if (previous != null && previous != node && Transform.IsChildOf(previous))
        {
            // Still riding under the previous vehicle: let go, or the camera would go (and be destroyed) with it.
            Transform.SetParent(null, keepWorld: true);
        }
        _Controller = FindController(node);
    }

    void IFollowCamera.ChangeTarget(SceneObject vehicle) => ChangeTarget(vehicle == null ? null : vehicle.Transform);

    void IFollowCamera.NextView() => ChangeCameraView();

    /// <summary>The next view of the target, shown at once.</summary>
    public void ChangeCameraView()
    {
        if (target == null) return;
        var views = target.GetComponent<CameraViews>();
        if (views == null || views.CamViews is null || views.CamViews.Length == 0) return;
        cam = views.CamViews;
        _viewCounter = _viewCounter >= cam.Length - 1 ? 0 : _viewCounter + 1;
        var view = cam[_viewCounter];
        distance = view.distance;
        height = view.height;
        rotationDamping = view.rotationDamping;
        heightDamping = view.heightDamping;
        if (pivot != null) pivot.Transform.LocalEulerAngles = view.pivotRotation;

        var t = target.Position;
        float yaw = Transform.EulerAngles.Y;
        var pos = t - Flat(yaw) * distance;
        pos.Y = t.Y + height;
        Transform.Position = pos;
        Transform.LookAt(t);

        if (view.isChild) Transform.SetParent(target, keepWorld: true);
        else Transform.SetParent(null, keepWorld: true);
    }

    /// <summary>Circles the vehicle from now on (the level is complete).</summary>
    public void RotateCam() => isRotate = true;

    /// <summary>Orbits and raises the camera from the touch pad's axes.</summary>
    public void TouchCamera()
    {
        if (target == null) return;
        var input = InputState.Current;
        float h = input.GetAxis(AxisNames.Horizontal1);
        if (h != 0f) tempRotation += h * TouchYawPerUnit;
        float v = input.GetAxis(AxisNames.Vertical1);
        if (v != 0f) tempheight = Mathx.Clamp(tempheight + v, height, MaxHeight);

        var t = target.Position;
        var pos = t - Flat(target.EulerAngles.Y + tempRotation) * distance;
        pos.Y = t.Y + tempheight;
        Transform.Position = pos;
        Transform.LookAt(t);
    }

    /// <summary>One tap of the double tap that forgets the touch orbit.</summary>
    public void ResetPosition()
    {
        tapGap += 1f;
        if (tapGap >= DoubleTapThreshold)
        {
            tapGap = 0f;
            tempheight = height;
            tempRotation = 0f;
        }
    }

    /// <summary>Gives the camera back the current view's damping (after touch control held it still).</summary>
    public void SetParent()
    {
        if (cam is null || _viewCounter < 0 || _viewCounter >= cam.Length) return;
        rotationDamping = cam[_viewCounter].rotationDamping;
        heightDamping = cam[_viewCounter].heightDamping;
    }

    protected override void Update()
    {
        if (tapGap > 0f) tapGap -= Time.DeltaTime;
    }

    protected override void LateUpdate()
    {
        if (isRotate) RotateAround();
        else SmoothCamera();
    }

    /// <summary>Circles the target about the vertical through it.</summary>
    public void RotateAround()
    {
        if (target == null) return;
        Transform.LookAt(target.Position);
        Transform.RotateAround(target.Position, Mathx.Up, OrbitDegreesPerSecond * Time.DeltaTime);
    }

    /// <summary>Eases behind (or, reversing, in front of) the target at the view's distance and height.</summary>
    public void SmoothCamera()
    {
        if (target == null) return;
        if (_Controller != null && Alive(_Controller))
        {
            float speed = _Controller.Speed;
            if (Rotation == Behind && speed < -ReverseSwingSpeed) Rotation = InFront;
            else if (Rotation == InFront && speed > ReverseSwingSpeed) Rotation = Behind;
        }

        var t = target.Position;
        float wantedYaw = target.EulerAngles.Y + Rotation;
        float wantedHeight = t.Y + height;
        var here = Transform.Position;
        float yaw = Mathx.LerpAngle(Transform.EulerAngles.Y, wantedYaw, rotationDamping * Time.DeltaTime);
        float y = here.Y + (wantedHeight - here.Y) * Mathx.Clamp01(heightDamping * Time.DeltaTime);

        var pos = t - Flat(yaw) * distance;
        pos.Y = y;
        Transform.Position = pos;
        Transform.LookAt(t);
    }

    /// <summary>The horizontal forward direction of heading <paramref name="yawDegrees"/>.</summary>
    public static Vector3 Flat(float yawDegrees)
    {
        float a = yawDegrees * Mathx.Deg2Rad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    static IVehicleInput? FindController(Transform node) => node.GetComponent<IVehicleInput>();

    static bool Alive(object o) => o is not EngineObject e || !EngineObject.IsGone(e);
}
