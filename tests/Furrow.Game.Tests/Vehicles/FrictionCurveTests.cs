/*
 * Pins down the tyre friction curve, which turns slip into force through a table for the rise to
 * the peak and a straight fall to a flat tail. The defaults reach 6000 at slip 3 and settle at
 * 5500 from slip 4. Tests read the table through ExtremePoints and compare it with Evaluate,
 * including after properties change on a live curve. One further test covers the limits that
 * JointSpringSource puts on its constructor arguments.
 */
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Vehicles;

public class FrictionCurveTests
{
    /// <summary>
    /// Slip counts by size, so -3.5 and 3.5 give the same positive force. Half-way between the peak
    /// at 3 and the tail at 4 the force is the mean of 6000 and 5500, which is 5750.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.001f)]
    [InlineData(4f, 5500f, 0f)]
    [InlineData(4.0001f, 5500f, 0f)]
    [InlineData(25f, 5500f, 0f)]
    [InlineData(-9f, 5500f, 0f)]
    [InlineData(3.5f, 5750f, 0.5f)]
    [InlineData(-3.5f, 5750f, 0.5f)]
    [InlineData(1f, 2558f, 3f)]
    [InlineData(-1f, 2558f, 3f)]
    public void Default_curve_gives_the_known_forces(float slip, float expected, float tolerance)
    {
        var curve = new WheelFrictionCurveSource();
        Assert.InRange(curve.Evaluate(slip), expected - tolerance, expected + tolerance);
    }

    [Fact]
    public void Between_two_table_points_the_force_lies_on_the_straight_line_joining_them()
    {
        var curve = new WheelFrictionCurveSource();
        var points = curve.ExtremePoints;
        var a = points[10].SlipForcePoint;
        var b = points[11].SlipForcePoint;
        for (float f = 0.1f; f < 1f; f += 0.2f)
        {
            float s = a.X + (b.X - a.X) * f;
            Assert.Equal(a.Y + (b.Y - a.Y) * f, curve.Evaluate(s), 1f);
        }
    }

    [Fact]
    public void Past_the_last_table_point_the_last_segment_is_extended()
    {
        var curve = new WheelFrictionCurveSource();
        var points = curve.ExtremePoints;
        // The last point sits at t = 49/50, just short of the extremum slip of 3.
        var a = points[^2].SlipForcePoint;
        var b = points[^1].SlipForcePoint;
        Assert.True(b.X < 3f);
        // Half-way between the last table point and slip 3, a spot that no pair of table points
        // encloses.
        float s = (b.X + 3f) * 0.5f;
        float expected = a.Y + (s - a.X) / (b.X - a.X) * (b.Y - a.Y);
        Assert.Equal(expected, curve.Evaluate(s), 0.5f);
        // Proves the force keeps rising there; holding the last table value would fail this.
        Assert.True(curve.Evaluate(s) > b.Y);
    }

    [Fact]
    public void The_rise_is_monotonic_up_to_the_extremum_and_falls_to_the_asymptote()
    {
        var curve = new WheelFrictionCurveSource();
        // Starting below zero lets the first sample, a force of zero, pass the comparison.
        float last = -1f;
        for (float s = 0f; s < 2.9f; s += 0.05f)
        {
            float f = curve.Evaluate(s);
            Assert.True(f >= last, $"force fell at slip {s}");
            last = f;
        }
        Assert.InRange(curve.Evaluate(3f), 5999f, 6001f);
        Assert.True(curve.Evaluate(3.9f) < curve.Evaluate(3.1f));
    }

    [Fact]
    public void Stiffness_scales_without_rebuilding_and_shape_changes_rebuild()
    {
        var curve = new WheelFrictionCurveSource();
        float before = curve.Evaluate(1f);
        var firstPoint = curve.ExtremePoints[25].SlipForcePoint;
        curve.Stiffness = 2f;
        Assert.Equal(before * 2f, curve.Evaluate(1f), 0.01f);
        // The table holds unscaled forces and stiffness multiplies the result, so changing it
        // leaves the points as they were.
        Assert.Equal(firstPoint, curve.ExtremePoints[25].SlipForcePoint);

        curve.ExtremumValue = 3000f;
        // The peak value shapes the table, so the next read must already show new points.
        Assert.NotEqual(firstPoint, curve.ExtremePoints[25].SlipForcePoint);
        Assert.Equal(3000f * 2f, curve.Evaluate(3f), 1f);
        curve.AsymptoteValue = 1000f;
        // Slip 40 is on the flat tail: the new value 1000 times stiffness 2.
        Assert.Equal(2000f, curve.Evaluate(40f));
    }

    [Fact]
    public void Degenerate_shape_gives_a_flat_stretch_not_a_crash()
    {
        // With both slips at 2 the falling stretch has no width, and interpolating across it would
        // divide by zero. Slip 2 itself then counts as the tail, so it gives 5500 and not the
        // peak.
        var curve = new WheelFrictionCurveSource { ExtremumSlip = 2f, AsymptoteSlip = 2f };
        Assert.True(float.IsFinite(curve.Evaluate(1f)));
        Assert.Equal(5500f, curve.Evaluate(2f));
    }

    [Theory]
    [InlineData(-5f, 0f)]
    [InlineData(0.4f, 0.4f)]
    [InlineData(3f, 1f)]
    public void Spring_target_is_held_in_range_and_rates_never_go_negative(float target, float expected)
    {
        // Negative spring and damper are raised to zero, and the target is held between 0 and 1.
        var spring = new JointSpringSource(-10f, -3f, target);
        Assert.Equal(0f, spring.Spring);
        Assert.Equal(0f, spring.Damper);
        Assert.Equal(expected, spring.TargetPosition);
    }
}
