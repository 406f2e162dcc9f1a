using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>
/// A towed machine that hitches on a joint: trailers, tipping trailers, the disk cultivator. When a
/// vehicle's hitch volume ("Huk") enters its hook volume it snaps its coupling onto the vehicle's seat,
/// ties itself on with a joint that locks translation and limits rotation (pitch ±30°, swing ±90°,
/// roll ±10°), publishes its hooks on the vehicle and rolls behind on its own wheels.
/// </summary>
public class IJointAble : TrailerChassis
{
    /// <summary>The next hitch is this machine's first: it fades the screen and moves the player.</summary>
    public bool is_first_time = true;
    public bool isAttached;
    /// <summary>The points found at the last hitch contact; element 0 is used.</summary>
    [NonSerialized] public AttachmentPoint[] OtherVehicleAttachmentPoint = Array.Empty<AttachmentPoint>();
    /// <summary>A parking stand shown while unhitched.</summary>
    public SceneObject? Stand;
    [NonSerialized] public ConfigurableJoint? _joint;
    /// <summary>The machine's own hook volume.</summary>
    public Collider? hookCollider;
    /// <summary>The towing vehicle's hooks while hitched.</summary>
    [NonSerialized] public IMachineActions? actions;
    [NonSerialized] public GameManager.CommonDelegate? StorageAmountDelegate;
    /// <summary>The work toggle handed to the vehicle on hitching (the disk cultivator binds one).</summary>
    [NonSerialized] public GameManager.BoolReturnDelegate? TaskDelegate;
    public bool isTask;
    public AudioSource? AttachSound;
    /// <summary>Set by the stuck check; the next physics step pushes the machine free.</summary>
    [NonSerialized] public bool stuck;

    /// <summary>Pitch, swing and roll the hitch allows against the vehicle, in degrees either side.</summary>
    public const float PitchLimit = 30f, SwingLimit = 90f, RollLimit = 10f;
    /// <summary>Below this speed (m/s) a pulled machine counts as stuck.</summary>
    public const float StuckSpeed = 0.5f;

    [NonSerialized] bool attaching;
    [NonSerialized] bool stuckPending;
    [NonSerialized] bool hitchSeen;

    /// <summary>The point this machine is hitched to (or was last), or null.</summary>
    public AttachmentPoint? Point => OtherVehicleAttachmentPoint.Length > 0 && OtherVehicleAttachmentPoint[0] != null ? OtherVehicleAttachmentPoint[0] : null;

    /// <summary>The hitch routine is running (the screen may be dark).</summary>
    public bool IsAttaching => attaching;

    /// <summary>How far the joint's two anchors are apart (m); 0 when not jointed.</summary>
    public float AnchorError
    {
        get
        {
            var joint = _joint;
            if (joint == null || joint.ConnectedBody == null || !joint.IsActive) return 0f;
            var a = Transform.TransformPoint(joint.Anchor);
            var b = joint.ConnectedBody!.Transform.TransformPoint(joint.ConnectedAnchor);
            return Vector3.Distance(a, b);
        }
    }

    protected override void Start()
    {
        base.Start();
        Invoke(nameof(ActiveCollider), 3f);
    }

    protected override void FixedUpdate()
    {
        base.FixedUpdate();
        StuckTest();
    }

    /// <summary>A volume entered the hook volume: a vehicle's hitch hitches this machine when its point is free.</summary>
    public void Receiver(Collider col)
    {
        if (!HitchLevel.IsHitch(col)) return;
        hitchSeen = true;
        if (isAttached) return;
        if (hookCollider != null) hookCollider.Enabled = false;
        OtherVehicleAttachmentPoint = AttachmentPoint.Collect(col);
        var point = Point;
        if (point != null && !point.isAttached) Attach();
    }

    /// <summary>A volume left the hook volume: a hitch leaving frees this machine for its next hitch (the joint stays).</summary>
    public void FixedDetach(Collider col)
    {
        if (!HitchLevel.IsHitch(col)) return;
        Log.Info("Hitch left " + SceneObject.Name);
        isAttached = false;
    }

    public void Attach()
    {
        if (isAttached || attaching || Point == null) return;
        StartRoutine(AttachRoutine(), "AttachRoutine");
    }

    IEnumerator<object?> AttachRoutine()
    {
        attaching = true;
        var point = Point!;
        bool first = is_first_time;
        var player = HitchLevel.PlayerVehicle(point);
        if (first)
        {
            HitchLevel.Fade(UIFader.FADE.FadeOut, 1f);
            yield return Wait.Seconds(1f);
            Log.Info("Attach");
            HitchLevel.SetKinematic(player, true);
            HitchLevel.MoveToPostAttachPose(player);
        }

        // The vehicle may have gone, or hitched something else, while the screen was dark.
        if (point == null || point.isAttached)
        {
            attaching = false;
            if (hookCollider != null) Invoke(nameof(ActiveCollider), 2f);
            if (first) Reveal(player, fadeIn: true);
            yield break;
        }

        if (Stand != null) Stand.SetActive(false);

        var seat = point.Seat;
        if (seat == null) seat = point.attachmentPoint;
        var body = GetComponent<Rigidbody>();
        if (seat != null)
        {
            var (position, rotation) = HitchLevel.SeatPose(seat, Transform);
            Transform.SetPositionAndRotation(position, rotation);
        }
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }

        var joint = GetComponent<ConfigurableJoint>();
        if (joint == null) joint = SceneObject.AddComponent<ConfigurableJoint>();
        _joint = joint;
        isAttached = true;
        HitchLevel.Play(AttachSound);
        var coupling = HitchLevel.Coupling(Transform);
        joint!.Anchor = coupling == null ? Vector3.Zero : coupling.LocalPosition;
        joint.AutoConfigureConnectedAnchor = true;
        joint.XMotion = JointMotion.Locked;
        joint.YMotion = JointMotion.Locked;
        joint.ZMotion = JointMotion.Locked;
        joint.AngularXMotion = JointMotion.Limited;
        joint.AngularYMotion = JointMotion.Limited;
        joint.AngularZMotion = JointMotion.Limited;
        joint.AngularXLimit = PitchLimit;
        joint.AngularYLimit = SwingLimit;
        joint.AngularZLimit = RollLimit;
        joint.ConnectedBody = point.connectedBody;

        point.isAttached = true;
        Invoke(nameof(ResetRig), 0.5f);

        Attacher = point.SceneObject.GetComponent<IVehicleInput>();
        actions = point.SceneObject.GetComponent<IMachineActions>();
        if (Bound(actions))
        {
            actions!.Detaching = Detach;
            actions.TaskCheckDelegate = TaskDelegate;
            actions.StorageAmountDelegate = StorageAmountDelegate;
        }
        attaching = false;

        HitchLevel.HooksChanged();
        HitchLevel.Attached(SceneObject);

        if (first)
        {
            HitchLevel.SetKinematic(player, false);
            yield return Wait.Seconds(0.5f);
            HitchLevel.Fade(UIFader.FADE.FadeIn, 1.5f);
            is_first_time = false;
        }
    }

    void Reveal(SceneObject? player, bool fadeIn)
    {
        HitchLevel.SetKinematic(player, false);
        if (fadeIn) HitchLevel.Fade(UIFader.FADE.FadeIn, 1.5f);
    }

    /// <summary>Unhitches: the joint goes, the vehicle's hooks are cleared, the machine stops where it is.</summary>
    public void Detach()
    {
        if (_joint == null && !IsHitched) return;
        if (_joint != null) Destroy(_joint);
        _joint = null;
        if (Stand != null) Stand.SetActive(true);
        HitchLevel.Play(AttachSound);
        var point = Point;
        if (point != null) point.isAttached = false;

        Invoke(nameof(ActiveCollider), 2f);

        if (Bound(actions))
        {
            actions!.Detaching = null;
            actions.TaskCheckDelegate = null;
            actions.AIDelegate = null;
            actions.StorageAmountDelegate = null;
        }
        actions = null;
        isTask = false;
        Attacher = null;
        OnUnhitched();

        var body = GetComponent<Rigidbody>();
        if (body != null) body.Velocity = Vector3.Zero;

        HitchLevel.HooksChanged();
        Log.Info("Deattach");
    }

    /// <summary>Runs after an unhitch has cleared the work flag; a working machine switches its own parts off here.</summary>
    protected virtual void OnUnhitched()
    {
    }

    /// <summary>Waiting to be hitched: an unhitched machine turns kinematic; the hook volume comes on.</summary>
    public void ActiveCollider()
    {
        if (!IsHitched)
        {
            var body = GetComponent<Rigidbody>();
            if (body != null) body.IsKinematic = true;
            // A hitch that drove off while the hook volume was off never sent its exit: free the
            // machine unless a hitch shows up inside the volume once it is on.
            if (isAttached && !attaching) StartRoutine(ReleaseUnlessHitchInside(), "ReleaseUnlessHitchInside");
        }
        if (hookCollider != null) hookCollider.Enabled = true;
    }

    IEnumerator<object?> ReleaseUnlessHitchInside()
    {
        hitchSeen = false;
        yield return Wait.FixedStep;
        yield return Wait.FixedStep;
        if (!hitchSeen && !IsHitched) isAttached = false;
    }

    public void ResetRig()
    {
        var body = GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = false;
    }

    void StuckTest()
    {
        if (!StuckNow()) return;
        if (!stuckPending)
        {
            stuckPending = true;
            Invoke(nameof(ConfirmStuck), 1f);
        }
        if (stuck)
        {
            // The way the tow is driven: pushed forwards while it reversed, a stuck trailer was kicked
            // against it once a second and the rig sat still with the pedal down.
            float direction = Attacher != null && Attacher!.ThrottleInput < 0f ? -1f : 1f;
            m_rigidBody!.Velocity = Transform.Forward * (StuckSpeed * direction);
            stuck = false;
        }
    }

    bool StuckNow()
    {
        var attacher = Attacher;
        var body = m_rigidBody;
        return VehicleInputs.Exists(attacher) && attacher!.ThrottleInput != 0f && body != null && body.Velocity.Length() <= StuckSpeed;
    }

    /// <summary>The delayed half of the stuck check: still pulled and still slow a second later.</summary>
    public void ConfirmStuck()
    {
        stuckPending = false;
        if (StuckNow()) stuck = true;
    }

    static bool Bound(IMachineActions? a) => a is not null && (a is not EngineObject e || !EngineObject.IsGone(e));
}
