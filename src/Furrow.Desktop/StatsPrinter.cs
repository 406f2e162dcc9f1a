using System.Diagnostics;
using Furrow.Autopilot;
using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>
/// Prints frames per second, draw calls, triangles and bytes uploaded once a second (with the
/// longest frame of that second, where the frames' time went and the process's processor time a
/// frame), when the first frame was shown, and a summary at the end.
/// </summary>
public sealed class StatsPrinter
{
    readonly TextWriter output;
    readonly Func<TimeSpan> processorTime;
    readonly Func<double> sinceProcessStart;
    readonly Func<string?>? startSteps;
    double lastPrint, lastFrame;
    long framesSince, frames;
    long drawsSince, trianglesSince, bytesSince;
    double longestSince;
    long stepTicks, drawTicks, presentTicks;
    TimeSpan processorAtPrint;

    /// <param name="processorTime">The process's processor time so far (all its threads, the software rasteriser's too).</param>
    /// <param name="sinceProcessStart">Seconds since the process started.</param>
    /// <param name="startSteps">The start's steps to print with the first frame, or null for none.</param>
    public StatsPrinter(TextWriter output, Func<TimeSpan>? processorTime = null, Func<double>? sinceProcessStart = null, Func<string?>? startSteps = null)
    {
        this.output = output;
        this.startSteps = startSteps;
        this.processorTime = processorTime ?? ProcessorTime;
        this.sinceProcessStart = sinceProcessStart ?? (() => StartupTimeline.Now / 1000);
        processorAtPrint = this.processorTime();
    }

    static TimeSpan ProcessorTime()
    {
        using var self = Process.GetCurrentProcess();
        return self.TotalProcessorTime;
    }

    public long TotalBytes { get; private set; }
    public long TotalDrawCalls { get; private set; }
    public long TotalTriangles { get; private set; }
    /// <summary>The longest frame of the run, in seconds.</summary>
    public double LongestFrame { get; private set; }
    /// <summary>The most triangles and draw calls any one frame of the run sent.</summary>
    public long MostTriangles { get; private set; }
    public int MostDrawCalls { get; private set; }

    /// <summary>Where the coming frame's time went, in <see cref="Stopwatch"/> ticks: the game's step, building the draw calls, presenting.</summary>
    public void Phases(long step, long draw, long present)
    {
        stepTicks += step;
        drawTicks += draw;
        presentTicks += present;
    }

    public void Frame(double elapsedSeconds, int drawCalls, long bytesUploaded, long triangles = 0)
    {
        if (frames == 0)
        {
            output.WriteLine(FormattableString.Invariant(
                $"stats: first frame shown {sinceProcessStart() * 1000:0} ms after the process started (unix time {DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / 1000.0:0.000} s)"));
            if (startSteps?.Invoke() is string steps) output.WriteLine("stats: start steps (ms after the process started): " + steps);
        }
        framesSince++;
        frames++;
        drawsSince += drawCalls;
        trianglesSince += triangles;
        bytesSince += bytesUploaded;
        TotalBytes += bytesUploaded;
        TotalDrawCalls += drawCalls;
        TotalTriangles += triangles;
        if (triangles > MostTriangles) MostTriangles = triangles;
        if (drawCalls > MostDrawCalls) MostDrawCalls = drawCalls;
        double frame = elapsedSeconds - lastFrame;
        lastFrame = elapsedSeconds;
        if (frame > longestSince) longestSince = frame;
        if (frame > LongestFrame) LongestFrame = frame;
        double span = elapsedSeconds - lastPrint;
        if (span < 1.0) return;
        var cpu = processorTime();
        double perFrame = 1000.0 / framesSince, tick = 1000.0 / Stopwatch.Frequency / framesSince;
        output.WriteLine(FormattableString.Invariant(
            $"stats: {framesSince / span:0.0} fps, {drawsSince / (double)framesSince:0.#} draw calls/frame, {trianglesSince / (double)framesSince:0} triangles/frame, {bytesSince / (double)framesSince:0} bytes uploaded/frame, longest frame {longestSince * 1000:0} ms, to frame {frames}, step {stepTicks * tick:0.0} ms, draw {drawTicks * tick:0.0} ms, present {presentTicks * tick:0.0} ms, processor {(cpu - processorAtPrint).TotalSeconds * perFrame:0.0} ms a frame"));
        processorAtPrint = cpu;
        lastPrint = elapsedSeconds;
        framesSince = drawsSince = trianglesSince = bytesSince = 0;
        stepTicks = drawTicks = presentTicks = 0;
        longestSince = 0;
    }

    public void Summary(double elapsedSeconds, long frames)
    {
        double fps = elapsedSeconds > 0 ? frames / elapsedSeconds : 0;
        output.WriteLine(FormattableString.Invariant(
            $"stats: {frames} frames in {elapsedSeconds:0.###} s ({fps:0.0} fps), {TotalDrawCalls} draw calls, {TotalTriangles} triangles, {TotalBytes} bytes uploaded, longest frame {LongestFrame * 1000:0} ms; most in one frame: {MostTriangles} triangles, {MostDrawCalls} draw calls"));
    }
}
