namespace Furrow.Game.Vehicles;

/// <summary>
/// The spin of a driven wheel over one step, in rim speed (m/s). The tyre pulls the rim towards the
/// ground speed with a force that grows steeply with slip, which an explicit step would overshoot at
/// 50 Hz; the tyre term is therefore taken implicitly, with the curve's secant at the current slip as
/// its stiffness. Brake and rolling resistance are solved with it and can stop the wheel but never turn it backwards.
/// </summary>
public static class WheelSpin
{
    /// <summary>Slip below which the curve's secant is taken at this value instead (the curve starts flat at 0).</summary>
    const float MinSecantSlip = 0.05f;

    /// <param name="rimSpeed">rim speed now, radius × spin (m/s)</param>
    /// <param name="groundSpeed">speed of the ground under the wheel along its forward axis (m/s)</param>
    /// <param name="grounded">false when the tyre has no ground to grip</param>
    /// <param name="curve">the forward friction curve</param>
    /// <param name="driveTorque">engine torque at this wheel (N·m), signed</param>
    /// <param name="brakeTorque">brake and rolling-resistance torque (N·m), at least 0</param>
    /// <param name="radius">wheel radius (m)</param>
    /// <param name="inertia">wheel inertia about its axle (kg·m²)</param>
    /// <param name="dt">step length (s)</param>
    public static float Step(float rimSpeed, float groundSpeed, bool grounded, WheelFrictionCurveSource curve,
        float driveTorque, float brakeTorque, float radius, float inertia, float dt)
    {
        float k = 0f;
        if (grounded)
        {
            float s = MathF.Max(MathF.Abs(rimSpeed - groundSpeed), MinSecantSlip);
            k = dt * (curve.Evaluate(s) / s) * radius * radius / inertia;
        }
        float free = Solve(rimSpeed, groundSpeed, k, driveTorque, radius, inertia, dt);
        brakeTorque = MathF.Max(0f, brakeTorque);
        if (brakeTorque == 0f) return free;
        if (free == 0f) return 0f;
        // The brake works against the way the wheel would turn; if it would turn it the other way, it holds it still.
        float direction = MathF.Sign(free);
        float braked = Solve(rimSpeed, groundSpeed, k, driveTorque - direction * brakeTorque, radius, inertia, dt);
        return MathF.Sign(braked) == direction ? braked : 0f;
    }

    /// <summary>Implicit step of the rim speed under a net axle torque, with the tyre as a linear pull of gain k towards the ground speed.</summary>
    static float Solve(float rimSpeed, float groundSpeed, float k, float torque, float radius, float inertia, float dt)
        => (rimSpeed + dt * radius * torque / inertia + k * groundSpeed) / (1f + k);

    /// <summary>Inertia (kg·m²) of a wheel of <paramref name="mass"/> kg and <paramref name="radius"/> m, taken as a solid disc.</summary>
    public static float DiscInertia(float mass, float radius) => 0.5f * mass * radius * radius;
}
