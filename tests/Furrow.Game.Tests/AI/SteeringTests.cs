/*
 * Checks FieldAutoDrive.Steer against a target placed at a known bearing from the vehicle. Each
 * case gives heading, bearing, speed and the expected lock, compared to three decimals. Speed 0
 * steers as forward driving does, and only a negative speed flips the sign.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Game.AI;

namespace Furrow.Game.Tests.AI;

/// <summary>The auto-drive's steering law: 0.1 per degree of bearing, full lock at 10°, mirrored while rolling backwards.</summary>
[Collection("Engine")]
public class SteeringTests : EngineTest
{
    [Theory]
    [InlineData(0f, 5f, 2f, 0.5f)]
    [InlineData(0f, 10f, 2f, 1f)]
    [InlineData(0f, 40f, 2f, 1f)]
    [InlineData(0f, -5f, 2f, -0.5f)]
    [InlineData(0f, 0f, 2f, 0f)]
    [InlineData(0f, 5f, 0f, 0.5f)]
    [InlineData(0f, 5f, -1f, -0.5f)]
    [InlineData(0f, 30f, -1f, -1f)]
    [InlineData(90f, 5f, 2f, 0.5f)]
    public void Steers_by_the_bearing_of_the_target(float heading, float bearing, float speed, float expected)
    {
        var vehicle = new SceneObject("Vehicle").Transform;
        vehicle.SetPositionAndRotation(new Vector3(3f, 0.5f, -2f), Mathx.Euler(0f, heading, 0f));
        // The bearing is added to the heading, so it is relative to the nose: heading 90 with
        // bearing 5 points at 95° and must still give 0.5.
        var direction = Vector3.Transform(Vector3.UnitZ, Mathx.Euler(0f, heading + bearing, 0f));
        // The target's height does not count.
        var target = vehicle.Position + direction * 20f + new Vector3(0f, 7f, 0f);
        Assert.Equal(expected, FieldAutoDrive.Steer(vehicle, target, speed), 3);
    }
}
