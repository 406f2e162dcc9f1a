using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The driver in the cab: turns the steering wheel with the vehicle's steering input and, in the driver
/// figure's IK pass, pins its hands to the marked points on the wheel rim and its feet to the pedals.
/// Sits on the driver figure, next to its <see cref="Animator"/>.
/// </summary>
public class DriverController : Behaviour, IAnimatorIK
{
    /// <summary>Where the hands and feet go; each point is optional.</summary>
    [Serializable]
    public class IKPointSet
    {
        public Transform? rightHand;
        public Transform? leftHand;
        public Transform? rightFoot;
        public Transform? leftFoot;
    }

    public IKPointSet IKPoints = new();
    /// <summary>The steering wheel model; it turns about its own vertical axis.</summary>
    public Transform? steer;
    /// <summary>Degrees the wheel turns at full steering input.</summary>
    public float steerAngle = 450f;
    public bool ikActive = true;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public IVehicleInput? controller;
    /// <summary>The steering wheel's rest rotation (Euler angles).</summary>
    [NonSerialized] public Vector3 localEulerAngles;

    // The pose depends only on the wheel's angle and the IK switch: while neither changes, the
    // figure's last pose (kept in the cab's frame) is still right and the pass is skipped.
    [NonSerialized] float wheelAngle;
    [NonSerialized] float solvedAngle = float.NaN;
    [NonSerialized] bool solvedIk;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        controller = GetComponentInParent<IVehicleInput>();
        if (steer != null) localEulerAngles = steer.LocalEulerAngles;
    }

    protected override void FixedUpdate()
    {
        if (controller == null || steer == null) return;
        wheelAngle = controller.SteerInput * steerAngle;
        steer.LocalRotation = Mathx.Euler(localEulerAngles.X, wheelAngle, localEulerAngles.Z);
    }

    protected override void Update()
    {
        if (animator != null) animator.HoldPose = animator.Limbs.Length > 0 && solvedAngle == wheelAngle && solvedIk == ikActive;
    }

    protected override void OnDisable()
    {
        if (animator != null) animator.HoldPose = false;
        solvedAngle = float.NaN;
    }

    public void OnAnimatorIK(Animator anim)
    {
        if (animator == null || !animator.Enabled) return;
        solvedAngle = wheelAngle;
        solvedIk = ikActive;
        if (!ikActive)
        {
            // Every limb goes back to the plain animation, not only the right hand.
            for (int g = 0; g < 4; g++)
            {
                animator.SetIKPositionWeight((AvatarIKGoal)g, 0f);
                animator.SetIKRotationWeight((AvatarIKGoal)g, 0f);
            }
            return;
        }
        for (int g = 0; g < 4; g++)
        {
            animator.SetIKPositionWeight((AvatarIKGoal)g, 1f);
            animator.SetIKRotationWeight((AvatarIKGoal)g, 1f);
        }
        Pin(AvatarIKGoal.LeftHand, IKPoints.leftHand);
        Pin(AvatarIKGoal.RightHand, IKPoints.rightHand);
        Pin(AvatarIKGoal.RightFoot, IKPoints.rightFoot);
        Pin(AvatarIKGoal.LeftFoot, IKPoints.leftFoot);
    }

    void Pin(AvatarIKGoal goal, Transform? point)
    {
        if (point == null)
        {
            // No point: this limb keeps its plain pose.
            animator!.SetIKPositionWeight(goal, 0f);
            animator.SetIKRotationWeight(goal, 0f);
            return;
        }
        animator!.SetIKPosition(goal, point.Position);
        animator.SetIKRotation(goal, point.Rotation);
    }
}
