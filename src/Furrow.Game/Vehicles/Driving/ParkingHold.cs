using System.Numerics;
using Furrow.Engine;

namespace Furrow.Game.Vehicles;

/// <summary>
/// The static friction raycast tyres cannot give. Their force grows with slip speed, so on a slope a
/// braked vehicle would creep at whatever speed balances gravity. While engaged, this ties the body
/// to the spot where it came to rest with a stiff, critically damped spring in the ground plane,
/// limited to what the tyres' grip could hold; beyond that the vehicle slides and the spot moves with it.
/// </summary>
public sealed class ParkingHold
{
    /// <summary>Natural frequency of the hold (rad/s): stiff enough to settle within a fraction of a second.</summary>
    const float Omega = 9f;

    Vector3 anchor;

    public bool IsHolding { get; private set; }

    public void Release() => IsHolding = false;

    /// <summary>Pushes <paramref name="body"/> back towards the spot it was held at; <paramref name="normalLoad"/> (N) and <paramref name="grip"/> bound the push.</summary>
    public void Hold(Rigidbody body, Vector3 up, float normalLoad, float grip)
    {
        var centre = body.WorldCenterOfMass;
        if (!IsHolding)
        {
            IsHolding = true;
            anchor = centre;
        }
        var offset = Mathx.ProjectOnPlane(centre - anchor, up);
        var velocity = Mathx.ProjectOnPlane(body.Velocity, up);
        var force = (-Omega * Omega * offset - 2f * Omega * velocity) * body.Mass;
        float limit = grip * normalLoad;
        float magnitude = force.Length();
        if (magnitude > limit)
        {
            force *= limit / magnitude;
            anchor = centre;
        }
        body.AddForce(force);
        // Tyres standing still do not let the body turn about its vertical axis either.
        float yawRate = Vector3.Dot(body.AngularVelocity, up);
        body.AddTorque(up * (-yawRate * body.Mass * 2f));
    }
}
