using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Content;

/// <summary>The tractor's side of hitching: an attachment point whose seat is the hitch pin behind the rear axle.</summary>
public static class TractorHitch
{
    /// <summary>Gives <paramref name="vehicle"/> an attachment point at its "HitchPoint" node, unless it has one.</summary>
    public static AttachmentPoint Fit(SceneObject vehicle)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        var existing = vehicle.GetComponent<AttachmentPoint>();
        if (existing != null) return existing!;
        var hitch = vehicle.Transform.Find(HitchLevel.CouplingName);
        if (hitch == null) throw new ArgumentException($"'{vehicle.Name}' has no {HitchLevel.CouplingName} node to hitch at.", nameof(vehicle));
        return AttachmentPoint.AddTo(vehicle, hitch!.LocalPosition);
    }

    /// <summary>A tractor template ready to hitch.</summary>
    public static SceneObject Build(string name = "Tractor")
    {
        var tractor = TractorPrefab.Build(name);
        Fit(tractor);
        return tractor;
    }
}
