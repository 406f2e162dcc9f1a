using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Vehicles;
using Xunit.Abstractions;

namespace Furrow.Game.Tests.Vehicles;

[Collection("Engine")]
public class HandlingFiguresTests : VehicleTest
{
    readonly ITestOutputHelper log;
    public HandlingFiguresTests(ITestOutputHelper log) => this.log = log;

    VehicleController Spawn(string kind) => kind == "tractor" ? Tractor(Vector3.Zero) : Harvester(Vector3.Zero);

    [Theory]
    [InlineData("tractor")]
    [InlineData("harvester")]
    public void Figures(string kind)
    {
        Ground(0f, 1200f);
        var v = Spawn(kind);
        Drive(v, 1f, 0f, 0f, 30f);
        float top = v.KmPerHour;
        var at = v.Transform.Position;
        int steps = 0;
        while (v.KmPerHour > 0.3f && steps < 1000) { Drive(v, 0f, 1f, 0f, Step); steps++; }
        float stop = Vector3.Distance(at, v.Transform.Position);
        log.WriteLine($"{kind}: top {top:0.00} km/h, stop from top {stop:0.00} m in {steps * Step:0.00} s");
    }

    [Theory]
    [InlineData("tractor")]
    [InlineData("harvester")]
    public void Circle(string kind)
    {
        Ground(0f, 1200f);
        var v = Spawn(kind);
        // creep
        var pts = new List<Vector3>();
        for (int i = 0; i < 50 * 60; i++)
        {
            float thr = v.speed < 1.0f ? 0.3f : 0f;
            Drive(v, thr, 0f, 1f, Step);
            if (i > 50 * 10) pts.Add(v.Transform.Position);
        }
        var c = Vector3.Zero; foreach (var p in pts) c += p; c /= pts.Count;
        float r = 0; foreach (var p in pts) r += Vector2.Distance(new(p.X, p.Z), new(c.X, c.Z)); r /= pts.Count;
        log.WriteLine($"{kind}: circle radius {r:0.00} m, speed {v.speed:0.00}, lock {v.CurrentSteerLock:0.0}, L {v.Wheelbase:0.00} T {v.Track:0.00}, geometric {v.Wheelbase / MathF.Tan(v.CurrentSteerLock * MathF.PI / 180f):0.00}");
    }

    [Theory]
    [InlineData("tractor")]
    [InlineData("harvester")]
    public void Roll(string kind)
    {
        Ground(0f, 1200f);
        var v = Spawn(kind);
        Drive(v, 1f, 0f, 0f, 25f);
        float maxRoll = 0, g = 0;
        for (int i = 0; i < 8 * 50; i++)
        {
            Drive(v, 1f, 0f, 1f, Step);
            if (i < 200) continue;
            var body = v.Body!;
            float yawRate = Vector3.Dot(body.AngularVelocity, Vector3.UnitY);
            float lat = MathF.Abs(yawRate * v.speed) / 9.81f;
            float roll = MathF.Asin(Math.Clamp(v.Transform.Right.Y, -1f, 1f)) * 180f / MathF.PI;
            if (MathF.Abs(roll) > MathF.Abs(maxRoll)) { maxRoll = roll; g = lat; }
        }
        log.WriteLine($"{kind}: roll {maxRoll:0.00} deg at {g:0.00} g, speed {v.KmPerHour:0.0}");
    }
}
