using Furrow.Game.Controls;

namespace Furrow.Game.Tests.Controls;

public class PedalLawTests
{
    [Theory]
    // axis, speed -> throttle, brake
    [InlineData(1f, 0f, 1f, 0f)]        // from rest, forwards
    [InlineData(-1f, 0f, -1f, 0f)]      // from rest, reverse
    [InlineData(-1f, 5f, 0f, 1f)]       // rolling forwards: the back pedal brakes
    [InlineData(1f, 5f, 1f, 0f)]        // rolling forwards: keep driving
    [InlineData(1f, -0.5f, 0f, 1f)]     // rolling backwards: the forward pedal brakes
    [InlineData(-1f, -0.5f, -1f, 0f)]   // rolling backwards: keep reversing
    [InlineData(0.05f, 0f, 0f, 0f)]     // under the input threshold
    [InlineData(-0.05f, 5f, 0.0f, 0.05f)] // above the speed threshold every bit of pedal counts
    [InlineData(0.5f, 0.1f, 0.5f, 0f)]  // exactly 0.1 m/s is not "moving forwards"
    [InlineData(0.5f, -0.1f, 0.5f, 0f)] // nor exactly -0.1 "backwards"
    [InlineData(3f, 0f, 1f, 0f)]        // out-of-range axis is clamped
    [InlineData(0f, 0f, 0f, 0f)]
    public void Pedal_axis_and_speed_give_throttle_and_brake(float axis, float speed, float throttle, float brake)
    {
        var (t, b) = PedalLaw.Apply(axis, speed);
        Assert.Equal(throttle, t, 5);
        Assert.Equal(brake, b, 5);
    }
}
