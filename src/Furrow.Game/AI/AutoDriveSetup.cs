using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;

namespace Furrow.Game.AI;

/// <summary>
/// Puts the auto-drive on a vehicle template: the <see cref="FieldAutoDrive"/> on its root and an obstacle
/// volume around the body, above the crop, whose relay tells the auto-drive what touches the vehicle.
/// </summary>
public static class AutoDriveSetup
{
    public const string SensorName = "HurdleSensor";

    /// <summary>
    /// Adds the auto-drive to <paramref name="root"/> with an obstacle volume of <paramref name="size"/>
    /// centred at <paramref name="centre"/> (vehicle space). Returns the auto-drive.
    /// </summary>
    public static FieldAutoDrive Add(SceneObject root, Vector3 centre, Vector3 size, AITurns turn = AITurns.One)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (root.GetComponent<FieldAutoDrive>() != null)
            throw new ArgumentException($"'{root.Name}' already has an auto-drive.", nameof(root));
        var ai = root.AddComponent<FieldAutoDrive>();
        ai.aITurn = turn;
        var sensor = root.CreateChild(SensorName, centre);
        var box = sensor.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        var relay = sensor.AddComponent<TriggerDetector>();
        relay.Enter = new TriggerDetector.TrigEvent();
        relay.Enter.AddListener(ai.CollisionEnter);
        relay.Exit = new TriggerDetector.TrigEvent();
        relay.Exit.AddListener(ai.CollisionExit);
        return ai;
    }
}
