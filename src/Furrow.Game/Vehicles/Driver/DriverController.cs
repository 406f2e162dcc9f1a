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
    public class IKPointsClass
    {
        public Transform? rightHand;
        public Transform? leftHand;
        public Transform? rightFoot;
        public Transform? leftFoot;
    }

    public IKPointsClass IKPoints = new();
    /// <summary>The steering wheel model; it turns about its own vertical axis.</summary>
    public Transform? steer;
    /// <summary>Degrees the wheel turns at full steering input.</summary>
    public float steerAngle = 450f;
    public bool ikActive = true;
    [NonSerialized] public Animator? animator;
    [NonSerialized] public IVehicleInput? controller;
    /// <summary>The steering wheel's rest rotation (Euler angles).</summary>
    [NonSerialized] public Vector3 localEulerAngles;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        controller = GetComponentInParent<IVehicleInput>();
        if (steer != null) localEulerAngles = steer.LocalEulerAngles;
    }

    protected override void FixedUpdate()
    {
        if (controller == null || steer == null) return;
        steer.LocalRotation = Mathx.Euler(localEulerAngles.X, controller.steerInput * steerAngle, localEulerAngles.Z);
    }

    public void OnAnimatorIK(Animator anim)
    {
        if (animator == null || !animator.Enabled) return;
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
