using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Controls;

/// <summary>
/// The camera views of the game's vehicles, and the one call prefab builders use to give a vehicle
/// its views. The view the camera shows when it takes a vehicle is the second one (index 1), so
/// every list keeps its everyday chase view there: [0] high and far, [1] chase, [2] riding close.
/// </summary>
public static class VehicleCameraViews
{
    /// <summary>
    /// The tractor: a 3.5 m machine with its cab roof at 2.8 m, often with a trailer reaching 8 m behind
    /// it, so the chase view sits far and high enough to look over a towed machine at the tractor.
    /// </summary>
    public static CamConfig[] Tractor() => new[]
    {
        new CamConfig(distance: 19f, height: 10f, rotationDamping: 2f, heightDamping: 1.5f, pivotRotation: new Vector3(-6f, 0f, 0f)),
        new CamConfig(distance: 12.5f, height: 5.5f, rotationDamping: 3f, heightDamping: 2f, pivotRotation: new Vector3(-9f, 0f, 0f)),
        new CamConfig(distance: 5.5f, height: 3.2f, rotationDamping: 0f, heightDamping: 0f, pivotRotation: new Vector3(-12f, 0f, 0f), isChild: true),
    };

    /// <summary>The harvester: long and tall, with a wide header in front, so every view sits further out.</summary>
    public static CamConfig[] Harvester() => new[]
    {
        new CamConfig(distance: 22f, height: 12f, rotationDamping: 2f, heightDamping: 1.5f, pivotRotation: new Vector3(-5f, 0f, 0f)),
        new CamConfig(distance: 13f, height: 6.5f, rotationDamping: 2.5f, heightDamping: 2f, pivotRotation: new Vector3(-9f, 0f, 0f)),
        new CamConfig(distance: 8.5f, height: 5f, rotationDamping: 0f, heightDamping: 0f, pivotRotation: new Vector3(-14f, 0f, 0f), isChild: true),
    };

    /// <summary>
    /// Gives <paramref name="vehicle"/> (a template or a live object) the views <paramref name="views"/>
    /// in cycling order, replacing any it had. Throws, naming the vehicle and the view, for a list the
    /// camera could not use.
    /// </summary>
    public static CameraViews Give(SceneObject vehicle, params CamConfig[] views)
    {
        if (vehicle == null) throw new ArgumentNullException(nameof(vehicle));
        ArgumentNullException.ThrowIfNull(views);
        if (views.Length == 0) throw new ArgumentException($"'{vehicle.Name}': a vehicle's camera views need at least one view.", nameof(views));
        for (int i = 0; i < views.Length; i++)
        {
            var v = views[i] ?? throw new ArgumentException($"'{vehicle.Name}': camera view {i} is missing.", nameof(views));
            string? fault =
                !float.IsFinite(v.distance) || v.distance < 0f ? $"distance {v.distance} (must be a finite number of metres, 0 or more)" :
                !float.IsFinite(v.height) ? $"height {v.height} (must be a finite number of metres)" :
                !float.IsFinite(v.rotationDamping) || v.rotationDamping < 0f ? $"rotation damping {v.rotationDamping} (must be finite, 0 or more)" :
                !float.IsFinite(v.heightDamping) || v.heightDamping < 0f ? $"height damping {v.heightDamping} (must be finite, 0 or more)" :
                !Mathx.IsFinite(v.pivotRotation) ? $"pivot rotation {v.pivotRotation} (must be finite degrees)" :
                null;
            if (fault is not null) throw new ArgumentException($"'{vehicle.Name}': camera view {i} has {fault}.", nameof(views));
        }
        var component = vehicle.GetComponent<CameraViews>() ?? vehicle.AddComponent<CameraViews>();
        component.CamViews = (CamConfig[])views.Clone();
        return component;
    }
}
