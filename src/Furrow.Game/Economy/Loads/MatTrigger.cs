using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Economy;

/// <summary>
/// One load piece on a tipping trailer. It rides without simulation for its first seconds, then as a
/// body of its own; the first time it strikes anything other than a trailer bed ("matCarrier"), another
/// piece ("material") or a station, it is lost: it comes off the trailer, reports the loss once and is
/// removed a few seconds later.
/// </summary>
public sealed class MatTrigger : Behaviour
{
    public const string CarrierTag = "matCarrier";
    public const string MaterialTag = "material";

    /// <summary>Seconds a new piece rides kinematic before it is simulated.</summary>
    public const float RideSeconds = 2f;

    /// <summary>Seconds a lost piece stays on the ground before it is removed.</summary>
    public const float RemoveSeconds = 5f;

    /// <summary>Listeners take the lost piece; the trailer's loss counter listens.</summary>
    public sealed class LossEvent : GameEvent<MatTrigger> { }

    public LossEvent? Lost = new();
    public bool isTriggered;

    [NonSerialized] Rigidbody? body;
    [NonSerialized] Vector3 localPosition;
    [NonSerialized] Quaternion localRotation = Quaternion.Identity;

    Rigidbody? Body
    {
        get
        {
            if (body == null) body = GetComponent<Rigidbody>();
            return body;
        }
    }

    protected override void Start()
    {
        localPosition = Transform.LocalPosition;
        localRotation = Transform.LocalRotation;
        SetKinematic(true);
        CoroutineHandler.DoDelay(RideSeconds, Release);
    }

    /// <summary>The riding time is over: the piece is simulated from now on (unless it is hidden or gone).</summary>
    void Release()
    {
        if (this == null || !IsActiveAndEnabled) return;
        SetKinematic(false);
    }

    protected override void OnDisable() => SetKinematic(true);

    protected override void FixedUpdate()
    {
        // A kinematic piece is carried by hand, so it keeps its place on the moving trailer.
        var body = Body;
        var parent = Transform.Parent;
        if (body == null || !body.IsKinematic || isTriggered || parent == null) return;
        body.MovePosition(parent.TransformPoint(localPosition));
        body.MoveRotation(parent.Rotation * localRotation);
    }

    protected override void OnCollisionEnter(Collision collision) => Struck(collision.SceneObject);

    /// <summary>The piece touched <paramref name="other"/>: anything but a bed, a piece or a station loses it.</summary>
    public void Struck(SceneObject other)
    {
        if (isTriggered || IsSafe(other)) return;
        isTriggered = true;
        Transform.SetParent(null, true);
        SetKinematic(false);
        Lost?.Invoke(this);
        Destroy(SceneObject, RemoveSeconds);
    }

    static bool IsSafe(SceneObject other)
        => other.CompareTag(CarrierTag) || other.CompareTag(MaterialTag)
        || other.CompareTag(TippingTrailer.DropStationTag) || other.CompareTag(TippingTrailer.LoadStationTag);

    void SetKinematic(bool kinematic)
    {
        var body = Body;
        if (body != null && body.IsKinematic != kinematic) body.IsKinematic = kinematic;
    }
}
