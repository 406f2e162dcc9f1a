using System.Numerics;
using Furrow.Game.Vehicles;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Vehicles;

/// <summary>
/// The handling figures players know the machines by, on flat ground: top speed, the stop from it with
/// the brake pedal down, and the turning circle at full lock at walking pace. Each stays within a
/// tenth of what it was before the tyres' side grip moved to the contact patch and the tyres learned
/// to share their grip between braking and turning (tractor 34.5 km/h, 8.1 m, 3.54 m; harvester 24.7 km/h, 5.4 m).
/// </summary>
[Collection("Engine")]
public class HandlingFiguresTests : VehicleTest
{
    readonly ITestOutputHelper log;
    public HandlingFiguresTests(ITestOutputHelper log) => this.log = log;

    VehicleController Spawn(string kind) => kind == "tractor" ? Tractor(Vector3.Zero) : Harvester(Vector3.Zero);

    static void Within(float value, float reference, string what)
        => Assert.True(MathF.Abs(value - reference) <= 0.1f * reference, $"{what} {value:0.00}, was {reference:0.00}");

    [Theory]
    [InlineData("tractor", 34.5f, 8.09f)]
    [InlineData("harvester", 24.7f, 5.44f)]
    public void Top_speed_and_the_stop_from_it_stay_as_they_were(string kind, float topKmh, float stopMetres)
    {
        Ground(0f, 1200f);
        var v = Spawn(kind);
        Drive(v, 1f, 0f, 0f, 30f);
        float top = v.KmPerHour;
        var at = v.Transform.Position;
        int steps = 0;
        while (v.KmPerHour > 0.3f && steps++ < 1000) Drive(v, 0f, 1f, 0f, Step);
        float stop = Vector3.Distance(at, v.Transform.Position);
        log.WriteLine($"{kind}: top {top:0.00} km/h, stop from top {stop:0.00} m in {steps * Step:0.00} s");
        Within(top, topKmh, "top speed (km/h)");
        Within(stop, stopMetres, "stopping distance (m)");
    }

    [Fact]
    public void The_tractor_turning_circle_stays_as_it_was()
    {
        Ground(0f, 1200f);
        var v = Tractor(Vector3.Zero);
        var points = new List<Vector3>();
        for (int i = 0; i < 50 * 40; i++)
        {
            Drive(v, v.Speed < 1.0f ? 0.3f : 0f, 0f, 1f, Step);
            if (i > 50 * 10) points.Add(v.Transform.Position);
        }
        var c = points.Aggregate(Vector3.Zero, (a, p) => a + p) / points.Count;
        float r = points.Average(p => Vector2.Distance(new(p.X, p.Z), new(c.X, c.Z)));
        log.WriteLine($"tractor: circle radius {r:0.00} m at {v.Speed:0.00} m/s, lock {v.SteerAngle:0.0}°");
        Within(r, 3.54f, "turning radius (m)");
    }

    [Fact]
    public void Braking_hard_in_a_turn_costs_side_grip()
    {
        // The same tyre, the same side slip: locked by the brake it holds less of the turn.
        float fx = 0f, fy = 5000f;
        WheelCollider.CombinedGrip(ref fx, ref fy, 6000f, 6000f);
        Assert.Equal(5000f, fy);
        fx = 5500f;
        fy = 5000f;
        WheelCollider.CombinedGrip(ref fx, ref fy, 6000f, 6000f);
        Assert.True(fy < 4100f, $"side force {fy:0}");
        Assert.Equal(1f, (fx / 6000f) * (fx / 6000f) + (fy / 6000f) * (fy / 6000f), 3);
        Assert.True(fx > 0f && fy > 0f, "both keep their direction");
    }
}
