using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>
/// The tractor's side of hitching: an attachment point whose seat is the hitch pin behind the rear axle,
/// on a three-point lift that raises a mounted implement out of the ground while "LiftUp" is set.
/// </summary>
public static class TractorHitch
{
    /// <summary>How far the lift raises a mounted implement (m): its work volume and brushes clear the field.</summary>
    public const float LiftHeight = 0.6f;
    /// <summary>How fast the lift moves (m/s).</summary>
    public const float LiftSpeed = 0.6f;

    /// <summary>Gives <paramref name="vehicle"/> an attachment point at its "HitchPoint" node, unless it has one.</summary>
    public static AttachmentPoint Fit(SceneObject vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var existing = vehicle.GetComponent<AttachmentPoint>();
        if (existing != null) return existing!;
        var hitch = vehicle.Transform.Find(HitchLevel.CouplingName);
        if (hitch == null) throw new ArgumentException($"'{vehicle.Name}' has no {HitchLevel.CouplingName} node to hitch at.", nameof(vehicle));
        var point = AttachmentPoint.AddTo(vehicle, hitch!.LocalPosition);
        var node = point.attachmentPoint!;
        var animator = vehicle.GetComponent<Animator>();
        if (animator == null) animator = vehicle.AddComponent<Animator>();
        animator!.Motions.Add(new ShiftWhile
        {
            Target = node,
            Parameter = TractorController.LiftFlag,
            Rest = node.LocalPosition,
            Offset = new Vector3(0f, LiftHeight, 0f),
            MetresPerSecond = LiftSpeed,
        });
        return point;
    }

    /// <summary>A tractor template ready to hitch.</summary>
    public static SceneObject Build(string name = "Tractor")
    {
        var tractor = TractorPrefab.Build(name);
        Fit(tractor);
        return tractor;
    }
}
