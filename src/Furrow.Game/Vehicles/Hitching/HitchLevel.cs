using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Game.Vehicles;

/// <summary>
/// What both hitch styles share: where a machine sits on a seat, the level's fade and post-hitch
/// pose, and telling the game manager that the vehicle's hooks changed. Everything here is skipped
/// quietly when there is no level scene (a yard test, a benchmark).
/// </summary>
public static class HitchLevel
{
    /// <summary>Name of a machine's coupling node: the drawbar eye or the three-point mount.</summary>
    public const string CouplingName = "HitchPoint";
    /// <summary>Tag of a vehicle's hitch volume.</summary>
    public const string HitchTag = "Huk";

    /// <summary>The machine's coupling node, or null when its origin is its coupling.</summary>
    public static Transform? Coupling(Transform machine) => machine.Find(CouplingName);

    /// <summary>
    /// The world pose that puts <paramref name="machine"/>'s coupling on <paramref name="seat"/>, facing
    /// the seat's way (its origin on the seat when it has no coupling node).
    /// </summary>
    public static (Vector3 Position, Quaternion Rotation) SeatPose(Transform seat, Transform machine)
    {
        var rotation = seat.Rotation;
        var coupling = Coupling(machine);
        var offset = coupling == null ? Vector3.Zero : Vector3.Transform(coupling.LocalPosition * machine.LocalScale, rotation);
        return (seat.Position - offset, rotation);
    }

    /// <summary>The vehicle the player drives: the level's, else the one the machine is hitching to.</summary>
    public static SceneObject? PlayerVehicle(AttachmentPoint? point)
    {
        var gm = GameManager.instance;
        if (gm != null && gm.Player != null) return gm.Player;
        return point != null ? point.SceneObject : null;
    }

    public static void SetKinematic(SceneObject? vehicle, bool kinematic)
    {
        if (vehicle == null) return;
        var body = vehicle.GetComponent<Rigidbody>();
        if (body != null) body.IsKinematic = kinematic;
    }

    /// <summary>Moves the player's vehicle to the current goal step's post-hitch pose, when it has one.</summary>
    public static void MoveToPostAttachPose(SceneObject? vehicle)
    {
        var gm = GameManager.instance;
        if (vehicle == null || gm == null) return;
        var steps = gm.leveldata.CheckPoints;
        int current = gm.incr - 1;
        if (steps is null || current < 0 || current >= steps.Length) return;
        var pose = steps[current].Post_Player_pos;
        if (pose is null) return;
        if (!pose.Apply(vehicle.Transform)) return;
        var body = vehicle.GetComponent<Rigidbody>();
        if (body != null)
        {
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
    }

    public static void Fade(UIFader.FADE direction, float seconds)
    {
        var fader = UIFader.Instance;
        if (fader != null) fader.Fade(direction, seconds, 0f);
    }

    /// <summary>The game manager re-reads the vehicle's hooks: detach button first, then the task button.</summary>
    public static void HooksChanged()
    {
        var gm = GameManager.instance;
        if (gm == null) return;
        gm.CheckDetachingStatus();
        gm.CheckTaskStatus();
    }

    /// <summary>The machine was hitched: the game manager checks it against the goal step.</summary>
    public static void Attached(SceneObject machine)
    {
        var gm = GameManager.instance;
        if (gm != null) gm.OnAttachment(machine);
    }

    public static void MountedDetached()
    {
        var gm = GameManager.instance;
        if (gm != null) gm.OnDetach();
    }

    public static void Play(AudioSource? sound)
    {
        if (sound != null) sound.Play();
    }

    /// <summary>True for the vehicle hitch volume tag.</summary>
    public static bool IsHitch(Collider? other) => other != null && other.SceneObject.CompareTag(HitchTag);

    /// <summary>
    /// How far <paramref name="machine"/>'s heading is turned from <paramref name="vehicle"/>'s about the
    /// vehicle's up axis, in degrees (-180..180, positive when the machine points to the vehicle's right).
    /// </summary>
    public static float HitchAngle(Transform vehicle, Transform machine)
    {
        var up = vehicle.Up;
        var a = Mathx.ProjectOnPlane(vehicle.Forward, up);
        var b = Mathx.ProjectOnPlane(machine.Forward, up);
        if (a.LengthSquared() < 1e-8f || b.LengthSquared() < 1e-8f) return 0f;
        float sin = System.Numerics.Vector3.Dot(System.Numerics.Vector3.Cross(a, b), up);
        float cos = System.Numerics.Vector3.Dot(a, b);
        return MathF.Atan2(sin, cos) * Mathx.Rad2Deg;
    }
}
