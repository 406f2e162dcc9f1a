/*
 * Pins the plain arithmetic behind the lever panel, with no engine or frames: one time step of a
 * released lever, the throttle and brake a lever position gives, the steering limit and the tool
 * bar width.
 */
using Furrow.Game.Controls;

namespace Furrow.Game.Tests.Controls;

public class LeverLawTests
{
    [Theory]
    [InlineData(3.6f, 0.02f, 4f)]       // released in the top notch: full throttle
    [InlineData(3.4f, 0.02f, 3.36f)]    // below the notch: back towards 0 at 2 per second
    [InlineData(3.5f, 0.02f, 3.5f)]     // exactly on the notch: left alone
    [InlineData(0.01f, 0.02f, 0f)]      // the last bit snaps to 0
    [InlineData(-1f, 0.1f, -0.8f)]      // reverse springs back too
    [InlineData(0f, 0.02f, 0f)]
    public void Released_lever_moves_by_the_lever_law(float lever, float dt, float expected)
        => Assert.Equal(expected, LeverLaw.Release(lever, dt), 4);

    /// <summary>
    /// Each step takes off 2 × 0.02 = 0.04, so 3.4 needs 85 steps, or 1.7 s; one step either way
    /// allows for float rounding. The step cap keeps a lever that never reaches zero from hanging
    /// the test.
    /// </summary>
    [Fact]
    public void Lever_released_at_3_4_reaches_0_in_1_7_seconds()
    {
        float lever = 3.4f;
        int steps = 0;
        while (lever != 0f && steps < 1000) { lever = LeverLaw.Release(lever, 0.02f); steps++; }
        Assert.Equal(0f, lever);
        Assert.InRange(steps, 84, 86);
    }

    /// <summary>
    /// Forward travel is divided by its full range of 4, so 2 gives 0.5, while reverse is taken as
    /// it is and limited to -1.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 0f)]
    [InlineData(2f, 0.5f, 0f)]
    [InlineData(-0.5f, -0.5f, 0f)]
    [InlineData(-3f, -1f, 0f)]
    [InlineData(0f, 0f, 1f)]            // exactly 0 is the brake
    public void Lever_value_gives_vertical_and_brake(float lever, float vertical, float brake)
    {
        var (v, b) = LeverLaw.Outputs(lever);
        Assert.Equal(vertical, v, 5);
        Assert.Equal(brake, b, 5);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(-2f, -1f)]
    [InlineData(5f, 1f)]
    public void Steering_slider_is_clamped(float slider, float horizontal)
        => Assert.Equal(horizontal, LeverLaw.Steering(slider), 5);

    /// <summary>
    /// Each active entry adds 114 to a base of 10: 3 × 114 + 10 = 352.
    /// </summary>
    [Theory]
    [InlineData(0, 10f)]
    [InlineData(3, 352f)]
    [InlineData(5, 580f)]
    public void Tool_bar_width_fits_active_entries(int active, float width)
        => Assert.Equal(width, LeverLaw.ToolBarWidth(active));
}
