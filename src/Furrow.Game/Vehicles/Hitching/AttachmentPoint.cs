using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The vehicle-side hitch record, on the vehicle's root beside its <see cref="IVehicleInput"/> and
/// <see cref="IMachineActions"/>. The first child of <see cref="attachmentPoint"/> is the seat: where a
/// hitched machine's coupling goes.
/// </summary>
public class AttachmentPoint : Behaviour
{
    /// <summary>The attachment node; rigidly mounted implements become its children.</summary>
    public Transform? attachmentPoint;
    /// <summary>Something is hitched here.</summary>
    public bool isAttached;
    /// <summary>The body jointed trailers are tied to.</summary>
    public Rigidbody? connectedBody;

    /// <summary>Node name of the attachment node made by <see cref="AddTo"/>.</summary>
    public const string NodeName = "Attachment";
    /// <summary>Node name of the seat under the attachment node.</summary>
    public const string SeatName = "Seat";

    /// <summary>The seat pose node, or null when the attachment node has no child.</summary>
    public Transform? Seat => attachmentPoint != null && attachmentPoint.ChildCount > 0 ? attachmentPoint.GetChild(0) : null;

    /// <summary>
    /// Gives <paramref name="vehicle"/> (its root, which carries the rigid body) an attachment point
    /// at <paramref name="localPosition"/>, with its seat facing the vehicle's forward.
    /// </summary>
    public static AttachmentPoint AddTo(SceneObject vehicle, Vector3 localPosition)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var node = vehicle.CreateChild(NodeName, localPosition);
        node.CreateChild(SeatName);
        var point = vehicle.AddComponent<AttachmentPoint>();
        point.attachmentPoint = node.Transform;
        point.connectedBody = vehicle.GetComponent<Rigidbody>();
        return point;
    }

    /// <summary>
    /// The attachment points on <paramref name="volume"/>'s node and its ancestors, nearest first
    /// (several on one node in component order). Empty when there is none.
    /// </summary>
    public static AttachmentPoint[] Collect(Collider? volume)
    {
        if (volume == null) return Array.Empty<AttachmentPoint>();
        List<AttachmentPoint>? found = null;
        for (var t = volume!.Transform; t != null; t = t.Parent)
        {
            var here = t.SceneObject.GetComponents<AttachmentPoint>();
            if (here.Length == 0) continue;
            found ??= new List<AttachmentPoint>();
            found.AddRange(here);
        }
        return found is null ? Array.Empty<AttachmentPoint>() : found.ToArray();
    }
}
