using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>
/// A three-point implement (cultivator, seeder, sprayer) that hitches rigidly: when a vehicle's hitch
/// volume ("Huk") reaches it, it becomes a child of the vehicle's attachment node at the seat, gives up
/// its own rigid body and moves as part of the vehicle. Unhitched, it is dropped where it is, frozen
/// and levelled.
/// </summary>
public class FixedAttach : Behaviour
{
    /// <summary>The next hitch is this implement's first: it fades the screen and moves the player.</summary>
    public bool is_first_time = true;
    public bool isAttached;
    /// <summary>The implement's hook volume; switched on again 2 s after it has been dropped.</summary>
    public Collider? _collider;
    /// <summary>The points found at the last hitch contact; element 0 is used.</summary>
    [NonSerialized] public AttachmentPoint[] point = Array.Empty<AttachmentPoint>();
    /// <summary>The implement is working (toggled by the implement's own task hook).</summary>
    public bool isTask;
    /// <summary>The seed selector handed to the vehicle on hitching (the seeder binds one).</summary>
    [NonSerialized] public GameManager.CommonDelegate? SeedChangerDelegate;
    /// <summary>The work toggle handed to the vehicle on hitching.</summary>
    [NonSerialized] public GameManager.BoolReturnDelegate? TaskDelegate;
    [NonSerialized] public IMachineActions? actions;
    public AudioSource? AttachSound;

    /// <summary>Mass of the body an implement gets back when it is dropped.</summary>
    public const float DroppedMass = 100f;

    [NonSerialized] bool attaching;
    [NonSerialized] bool mounted;
    [NonSerialized] bool hitchInside;

    /// <summary>The point this implement is hitched to (or was last), or null.</summary>
    public AttachmentPoint? Point => point.Length > 0 && point[0] != null ? point[0] : null;

    /// <summary>Mounted on a vehicle right now.</summary>
    public bool IsMounted => mounted;

    public bool IsAttaching => attaching;

    /// <summary>A volume entered the hook volume: a vehicle's hitch mounts this implement when its point is free.</summary>
    public void FixedReceiver(Collider col)
    {
        if (!HitchLevel.IsHitch(col)) return;
        hitchInside = true;
        // Keep the points of the vehicle this implement is on; a second hitch touching it changes nothing.
        if (isAttached || attaching) return;
        point = AttachmentPoint.Collect(col);
        var first = Point;
        if (first != null && !first.isAttached) Attach();
    }

    /// <summary>A volume left the hook volume: a hitch leaving frees a dropped implement for its next hitch.</summary>
    public void FixedDetach(Collider col)
    {
        if (!HitchLevel.IsHitch(col)) return;
        hitchInside = false;
        if (!mounted) isAttached = false;
    }

    public void Attach()
    {
        if (isAttached || attaching || Point == null) return;
        StartRoutine(AttachRoutine(), "AttachRoutine");
    }

    IEnumerator<object?> AttachRoutine()
    {
        attaching = true;
        var target = Point!;
        bool first = is_first_time;
        var player = HitchLevel.PlayerVehicle(target);
        if (first)
        {
            HitchLevel.Fade(UIFader.FADE.FadeOut, 1f);
            yield return Wait.Seconds(1f);
            HitchLevel.SetKinematic(player, true);
            HitchLevel.MoveToPostAttachPose(player);
        }

        // The vehicle may have gone, or mounted something else, while the screen was dark.
        var node = target == null ? null : target.attachmentPoint;
        if (target == null || target.isAttached || node == null)
        {
            attaching = false;
            HitchLevel.SetKinematic(player, false);
            if (first) HitchLevel.Fade(UIFader.FADE.FadeIn, 1.5f);
            yield break;
        }

        var seat = target.Seat;
        if (seat == null) seat = node;
        var (position, rotation) = HitchLevel.SeatPose(seat!, Transform);
        Transform.SetParent(node, keepWorld: true);
        Transform.SetPositionAndRotation(position, rotation);

        var body = GetComponent<Rigidbody>();
        if (body != null) DestroyImmediate(body);

        mounted = true;
        hitchInside = false;
        isAttached = true;
        target.isAttached = true;
        HitchLevel.Play(AttachSound);

        actions = target.SceneObject.GetComponent<IMachineActions>();
        if (Bound(actions))
        {
            actions!.Detaching = Detach;
            actions.TaskCheckDelegate = TaskDelegate;
            actions.SeedChangerDelegate = SeedChangerDelegate;
        }
        attaching = false;

        HitchLevel.HooksChanged();
        HitchLevel.Attached(SceneObject);

        if (first)
        {
            HitchLevel.Fade(UIFader.FADE.FadeIn, 1.5f);
            is_first_time = false;
        }
        HitchLevel.SetKinematic(player, false);
    }

    /// <summary>Unhitches: the implement is left where it is, stopped, and the vehicle's hooks are cleared.</summary>
    public void Detach()
    {
        if (!mounted) return;
        // A raised implement is put down first, so it is left standing on the ground.
        var lift = Point != null ? Point.SceneObject.GetComponent<TractorController>() : null;
        if (lift != null) lift.LowerAtOnce();
        Transform.SetParent(null, keepWorld: true);
        mounted = false;
        hitchInside = false;
        var body = GetComponent<Rigidbody>();
        if (body == null) body = SceneObject.AddComponent<Rigidbody>();
        body!.Mass = DroppedMass;
        body.IsKinematic = true;
        var target = Point;
        if (target != null) target.isAttached = false;
        HitchLevel.Play(AttachSound);

        Invoke(nameof(SetCollider), 2f);

        if (Bound(actions))
        {
            actions!.Detaching = null;
            actions.TaskCheckDelegate = null;
            actions.SeedChangerDelegate = null;
            actions.AIDelegate = null;
        }
        actions = null;

        // Left working, it would go on painting and sounding where it was dropped.
        MachineTask.Ensure(TaskDelegate, false);

        HitchLevel.HooksChanged();
        HitchLevel.MountedDetached();
        Log.Info("Deattach");
    }

    /// <summary>Parks the implement: frozen, hook volume on, levelled to its heading.</summary>
    public void SetCollider()
    {
        if (mounted) return;
        var body = GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Constraints = RigidbodyConstraints.FreezeAll;
            if (_collider != null) _collider.Enabled = true;
        }
        var heading = Transform.EulerAngles.Y;
        Transform.Rotation = Mathx.Euler(0f, heading, 0f);
        // A hitch that left while the implement was mounted never sent its exit: with no hitch inside
        // the hook volume now, the implement is free for its next hitch.
        if (!mounted && !attaching && !hitchInside) isAttached = false;
    }

    static bool Bound(IMachineActions? a) => a is not null && (a is not EngineObject e || !EngineObject.IsGone(e));
}
