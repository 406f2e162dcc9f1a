/*
 * Checks the --stats output from two sides. One test runs the whole program in a real window and
 * parses the line of start steps; the other feeds a StatsPrinter by hand, with a processor clock
 * and phase times it controls, so the averages can be predicted exactly. The constructor ends any
 * engine host left over in the process before each test.
 */
using System.Diagnostics;
using System.Globalization;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>
/// The once-a-second line of --stats (frame rate, where the frames' time went, the processor time a
/// frame) and the start's steps printed with the first frame.
/// </summary>
[Collection("Engine")]
public sealed class StatsPrinterTests : IDisposable
{
    readonly TempDir dir = new();

    public StatsPrinterTests()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Current?.Dispose();
    }

    public void Dispose() => dir.Dispose();

    [WindowFact]
    public void A_window_start_prints_its_steps_in_order_with_the_scene_built_before_the_first_frame()
    {
        XvfbDisplay.ExportToNative();
        var output = new StringWriter();
        int code = Program.Run(new[] { "--frames", "3", "--stats", "--width", "320", "--height", "240", "--data-dir", dir.File("data") },
            output, TextWriter.Null, o => o.StartScene = TestScene.Name);
        Assert.Equal(0, code);
        var line = output.ToString().Split('\n').Select(l => l.Trim()).Single(l => l.StartsWith("stats: start steps", StringComparison.Ordinal));
        // Each entry is a name, a space and a time. Names may hold spaces themselves, so the cut
        // is at the last one: "scene built 410" gives "scene built" and 410.
        var steps = line[(line.IndexOf("): ", StringComparison.Ordinal) + 3)..].Split(", ")
            .Select(s => (Name: s[..s.LastIndexOf(' ')], Ms: double.Parse(s[(s.LastIndexOf(' ') + 1)..], CultureInfo.InvariantCulture)))
            .ToList();
        var names = steps.Select(s => s.Name).ToList();
        // The scene (on a worker: the preferences, the scene built, then prepared) and the window are
        // made side by side, so either may be done first.
        string[] worker = { "preferences", "scene built", "scene" };
        // Only steps with a fixed order are compared here. "loading shown" is filtered out, so the
        // test passes with or without it.
        Assert.Equal(new[] { "runtime", "first step", "first draw", "shown" }, names.Where(n => !worker.Contains(n) && n is not "window" and not "loading shown"));
        Assert.Equal(worker, names.Where(worker.Contains));
        Assert.Contains("window", names);
        Assert.True(names.IndexOf("scene") < names.IndexOf("first step"), line);
        // Times may be equal but not fall from one entry to the next. Pairs that include the
        // window are skipped, as it is made alongside the scene.
        for (int i = 1; i < steps.Count; i++)
            if (steps[i].Name is not "window" && steps[i - 1].Name is not "window") Assert.True(steps[i].Ms >= steps[i - 1].Ms, line);
    }

    [Theory]
    // frames in the second, processor ms a frame, step/draw/present ms a frame
    [InlineData(60, 3.0, 1.0, 4.0, 8.0)]
    [InlineData(20, 45.5, 10.0, 2.5, 30.0)]
    public void A_second_of_frames_prints_its_rate_phases_and_processor_time(int frames, double processorMs, double stepMs, double drawMs, double presentMs)
    {
        var output = new StringWriter();
        var processor = TimeSpan.Zero;
        // The first delegate reads the local variable, so raising it moves the printer's processor
        // clock. The second gives the 0.25 s that appears as 250 ms in the first line.
        var stats = new StatsPrinter(output, () => processor, () => 0.25);
        // Phase times are passed in Stopwatch ticks, whose length depends on the machine's
        // Stopwatch.Frequency.
        long Ticks(double ms) => (long)Math.Round(ms / 1000 * Stopwatch.Frequency);
        for (int i = 1; i <= frames; i++)
        {
            processor += TimeSpan.FromMilliseconds(processorMs);
            stats.Phases(Ticks(stepMs), Ticks(drawMs), Ticks(presentMs));
            // The time runs from 1/frames up to exactly 1.0, so the second is full only on the
            // last call: with 20 frames it goes 0.05, 0.10 and so on to 1.0, giving 20.0 fps. That
            // is why just two lines are expected.
            stats.Frame(i / (double)frames, 100, 0, 1000);
        }
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.StartsWith("stats: first frame shown 250 ms after the process started (unix time ", lines[0]);
        Assert.Equal(2, lines.Length);
        Assert.StartsWith(FormattableString.Invariant($"stats: {frames:0.0} fps, 100 draw calls/frame, 1000 triangles/frame"), lines[1]);
        Assert.EndsWith(FormattableString.Invariant(
            $"to frame {frames}, step {stepMs:0.0} ms, draw {drawMs:0.0} ms, present {presentMs:0.0} ms, processor {processorMs:0.0} ms a frame"), lines[1]);
    }
}
