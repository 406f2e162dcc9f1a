using System.Diagnostics;

namespace Furrow.Desktop;

/// <summary>
/// When the steps of a start happened, in milliseconds after the process started (runtime start,
/// scene built, window open, first frame stepped, drawn, shown), for --stats.
/// </summary>
public static class StartupTimeline
{
    static readonly List<(string Step, double Ms)> marks = new();
    static long anchorTicks;
    static double anchorMs;

    /// <summary>Starts a new timeline; the first mark is the time the runtime took to reach <see cref="Program.Run"/>.</summary>
    public static void Begin()
    {
        marks.Clear();
        using var self = Process.GetCurrentProcess();
        anchorTicks = Stopwatch.GetTimestamp();
        anchorMs = (DateTime.Now - self.StartTime).TotalMilliseconds;
        marks.Add(("runtime", anchorMs));
    }

    /// <summary>Milliseconds since the process started.</summary>
    public static double Now => anchorMs + Stopwatch.GetElapsedTime(anchorTicks).TotalMilliseconds;

    /// <summary>Notes a step; the window thread and the scene-building worker both mark theirs.</summary>
    public static void Mark(string step)
    {
        lock (marks)
        {
            if (marks.Count == 0) return;
            marks.Add((step, Now));
        }
    }

    /// <summary>"runtime 120, scene 480, ..." in the order the steps happened.</summary>
    public static string Describe()
    {
        lock (marks) return string.Join(", ", marks.Select(m => FormattableString.Invariant($"{m.Step} {m.Ms:0}")));
    }
}
