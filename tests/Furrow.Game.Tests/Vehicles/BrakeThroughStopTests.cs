using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Controls;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

/// <summary>
/// BRAKE held right through a stop: the pedal brakes while the vehicle rolls forwards and reverses it
/// once it stands, without being let go and pressed again. Each case drives up to a speed, then holds
/// the brake pedal's signal (through the same pedal law the button goes through) and expects the
/// vehicle backing away within a few seconds of the stop.
/// </summary>
[Collection("Engine")]
public class BrakeThroughStopTests : VehicleTest
{
    [Theory]
    [InlineData(3f, 0f, false, 0f)]
    [InlineData(8f, 0f, false, 0f)]
    [InlineData(3f, 1f, false, 0f)]
    [InlineData(8f, 1f, false, 0f)]
    [InlineData(3f, 0f, true, 0f)]
    [InlineData(4f, 0f, true, 0f)]
    [InlineData(2f, 1f, true, 0f)]
    [InlineData(3f, 0f, false, 6f)]   // stopping uphill: it rolls back down on reverse
    [InlineData(8f, 0f, false, -6f)]  // stopping downhill: reversing climbs
    [InlineData(3f, 0.5f, false, -6f)]
    [InlineData(3f, 0f, true, 6f)]
    [InlineData(3f, 0f, true, -6f)]
    [InlineData(3f, 1f, true, -6f)]
    [InlineData(3f, 0f, true, 0f, 4500f)]  // a loaded trailer
    [InlineData(2f, 0f, true, 6f, 4500f)]
    [InlineData(2f, 0f, true, -6f, 4500f)]
    [InlineData(2f, 1f, true, -6f, 4500f)]
    public void Held_through_the_stop_the_brake_pedal_then_reverses(float speed, float steer, bool trailer, float uphill, float trailerMass = 1500f)
    {
        Ground(uphill, 1200f);
        var tractor = Tractor(Vector3.Zero, uphill);
        if (trailer) Hitch(tractor, Trailer(new Vector3(0f, 0f, -5f), uphill, TrailerDesign.TwoAxle() with { Mass = trailerMass }));
        RunSteps(10);

        // Up to the speed on the go pedal (holding it there), steering as the case says.
        int steps = 0;
        while (tractor.Speed < speed && steps++ < 50 * 30) Pedal(tractor, 1f, steer);
        Assert.True(tractor.Speed >= speed * 0.9f, $"reached {tractor.Speed:0.00} m/s");

        float stoppedAt = float.NaN, reversing = float.NaN;
        for (int i = 0; i < 50 * 20 && float.IsNaN(reversing); i++)
        {
            Pedal(tractor, -1f, steer);
            float t = i * Step;
            if (float.IsNaN(stoppedAt) && tractor.Speed < 0.1f) stoppedAt = t;
            if (tractor.Speed < -0.5f) reversing = t;
        }
        Assert.False(float.IsNaN(stoppedAt), "it stops");
        Assert.False(float.IsNaN(reversing), $"still at {tractor.Speed:0.00} m/s 20 s after the brake went down (stopped at {stoppedAt:0.0} s)");
        // A loaded trailer on a climb backs away slowly, but it backs away.
        Assert.InRange(reversing - stoppedAt, 0f, trailerMass > 4000f && uphill < 0f ? 8f : 3f);
    }

    /// <summary>One step with the pedal axis at <paramref name="axis"/> (1 GO, −1 BRAKE), as the on-screen pedals give it.</summary>
    void Pedal(VehicleController v, float axis, float steer)
    {
        var (throttle, brake) = PedalLaw.Apply(axis, v.Speed);
        v.ThrottleInput = throttle;
        v.BrakeInput = brake;
        v.SteerInput = steer;
        v.HandbrakeInput = 0f;
        RunSteps(1);
    }
}
