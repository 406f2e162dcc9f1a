using Furrow.Engine;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The tractor's machine side: the shared hooks and horn (<see cref="MachineHooks"/>) and the
/// three-point lift that raises a mounted implement out of work.
/// </summary>
public class TractorController : MachineHooks
{
    /// <summary>Animator flag: the three-point lift is up.</summary>
    public const string LiftFlag = "LiftUp";

    /// <summary>The vehicle's animation state machine (the lift), taken from the same object at set-up.</summary>
    [NonSerialized] public Animator? animController;
    [NonSerialized] public IVehicleInput? controller;

    /// <summary>The lift is up.</summary>
    public bool isLift;

    protected override void Awake()
    {
        base.Awake();
        animController = GetComponent<Animator>();
        controller = GetComponent<IVehicleInput>();
    }

    /// <summary>The rigidly mounted implement on the tractor's attachment node, or null.</summary>
    public FixedAttach? MountedImplement
    {
        get
        {
            var point = GetComponent<AttachmentPoint>();
            var node = point != null ? point.attachmentPoint : null;
            if (node == null) return null;
            foreach (var child in node.Children)
            {
                var implement = child.SceneObject.GetComponent<FixedAttach>();
                if (implement != null && implement.IsMounted) return implement;
            }
            return null;
        }
    }

    /// <summary>Raises the mounted implement out of the ground, or lowers it back into work.</summary>
    public void LiftingCultivator()
    {
        isLift = !isLift;
        if (animController != null) animController.SetBool(LiftFlag, isLift);
    }

    /// <summary>Puts the lift down at once: an implement is lowered to the ground before it is unhitched.</summary>
    public void LowerAtOnce()
    {
        isLift = false;
        if (animController == null) return;
        animController.SetBool(LiftFlag, false);
        foreach (var motion in animController.Motions)
        {
            if (motion is not ShiftWhile lift || lift.Parameter != LiftFlag || lift.Target == null) continue;
            lift.Amount = 0f;
            lift.Target.LocalPosition = lift.Rest;
        }
    }
}
