using System.Diagnostics;

namespace Furrow.Desktop.Tests;

/// <summary>The once-a-second line of --stats: frame rate, where the frames' time went and the processor time a frame.</summary>
public sealed class StatsPrinterTests
{
    [Theory]
    // frames in the second, processor ms a frame, step/draw/present ms a frame
    [InlineData(60, 3.0, 1.0, 4.0, 8.0)]
    [InlineData(20, 45.5, 10.0, 2.5, 30.0)]
    public void A_second_of_frames_prints_its_rate_phases_and_processor_time(int frames, double processorMs, double stepMs, double drawMs, double presentMs)
    {
        var output = new StringWriter();
        var processor = TimeSpan.Zero;
        var stats = new StatsPrinter(output, () => processor, () => 0.25);
        long Ticks(double ms) => (long)Math.Round(ms / 1000 * Stopwatch.Frequency);
        for (int i = 1; i <= frames; i++)
        {
            processor += TimeSpan.FromMilliseconds(processorMs);
            stats.Phases(Ticks(stepMs), Ticks(drawMs), Ticks(presentMs));
            stats.Frame(i / (double)frames, 100, 0, 1000);
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal("stats: first frame shown 250 ms after the process started", lines[0]);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(FormattableString.Invariant($"stats: {frames:0.0} fps, 100 draw calls/frame, 1000 triangles/frame"), lines[1]);
        Assert.EndsWith(FormattableString.Invariant(
            $"to frame {frames}, step {stepMs:0.0} ms, draw {drawMs:0.0} ms, present {presentMs:0.0} ms, processor {processorMs:0.0} ms a frame"), lines[1]);
    }
}
