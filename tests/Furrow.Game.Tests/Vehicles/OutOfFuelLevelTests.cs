using Furrow.Engine;
using Furrow.Game.Tests.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

/// <summary>A vehicle marked out of fuel in the real level: the pedal buttons no longer move it, and it still stands on its wheels.</summary>
[Collection("Engine")]
public class OutOfFuelLevelTests : GameplayTest
{
    [Theory]
    [InlineData(1)]  // the tractor
    [InlineData(11)] // the combine
    public void Out_of_fuel_the_pedal_buttons_do_not_move_the_vehicle_and_it_stays_on_its_wheels(int level)
    {
        var gm = Start(level);
        RunSeconds(1.5f);
        Tap("BriefingOkButton");
        var vehicle = gm.Player!.GetComponent<VehicleController>()!;
        RunSeconds(1f);
        var at = vehicle.Transform.Position;

        vehicle.IsFuelEnded = true;
        Press("AccelerateButton");
        RunSeconds(3f);
        Release();
        Assert.InRange(vehicle.KmPerHour, 0f, 0.3f);
        Assert.True(System.Numerics.Vector3.Distance(at, vehicle.Transform.Position) < 0.1f, "the pedal did not move it");
        Assert.True(vehicle.IsGrounded);
        Assert.Equal(at.Y, vehicle.Transform.Position.Y, 1);

        vehicle.IsFuelEnded = false;
        Press("AccelerateButton");
        RunSeconds(3f);
        Release();
        Assert.True(vehicle.KmPerHour > 3f, "refuelled, it drives again");
    }
}
