using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// A <see cref="WheelCollider"/> whose spin obeys the drivetrain: motor and brake torque are in
/// N·m, the tyre's grip torques the wheel back towards the ground speed, and the brake can hold it
/// still. Suspension, slips and tyre forces are the raycast wheel's own.
/// </summary>
public sealed class DrivenWheel : WheelCollider
{
    /// <summary>Torque (N·m) that rolling costs, set by the owner from the wheel's load.</summary>
    [NonSerialized] public float rollingResistanceTorque;

    /// <summary>Speed of the ground under the mount point along its forward axis in the last step (m/s).</summary>
    [NonSerialized] float groundSpeed;

    public float GroundSpeed => groundSpeed;

    public float Inertia => WheelSpin.DiscInertia(Mass, WheelRadius);

    /// <summary>Spin in radians per second.</summary>
    public float AngularVelocity => RPM * Mathx.Deg2Rad;

    protected override void IntegrateSpin(float dt)
    {
        if (isGrounded)
        {
            // The same ground speed the slip step measures next, read before it moves m_prevPosition.
            var mount = DummyWheel;
            groundSpeed = System.Numerics.Vector3.Dot((mount.Position - prevPosition) / dt, mount.Forward);
        }
        float radius = MathF.Max(wheelRadius, 0.01f);
        float rim = WheelSpin.Step(RimSpeed, groundSpeed, isGrounded, forwardFriction,
            wheelMotorTorque, wheelBrakeTorque + rollingResistanceTorque, radius, WheelSpin.DiscInertia(wheelMass, radius), dt);
        wheelAngularVelocity = rim / radius * Mathx.Rad2Deg;
    }
}
