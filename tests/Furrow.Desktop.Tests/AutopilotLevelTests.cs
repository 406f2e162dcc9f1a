using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Furrow.Engine;
using Furrow.Game.Flow;

namespace Furrow.Desktop.Tests;

/// <summary>One headless play of a level by the autopilot, in a process of its own.</summary>
public sealed record AutopilotPlay(int Level, bool AutoDrive, int ExitCode, RunReport? Report, string Output, string Error, TimeSpan Wall, bool TimedOut)
{
    /// <summary>The autopilot's own account: its last line on the error stream (it names the level and the step).</summary>
    public string PilotSays =>
        Error.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("autopilot:", StringComparison.Ordinal))
        ?? Output.Split('\n').Select(l => l.Trim()).LastOrDefault(l => l.StartsWith("autopilot:", StringComparison.Ordinal))
        ?? "(the autopilot said nothing)";
}

/// <summary>
/// Plays every level with the autopilot, each in a child process of the built desktop program
/// (the engine's statics belong to one process, so parallel plays need processes of their own), a
/// few at a time, all started together the first time a result is asked for.
/// </summary>
public sealed class AutopilotRuns : IDisposable
{
    public const int LevelCount = 20;

    /// <summary>The harvest levels, played once more with the field left to the harvester's auto-drive.</summary>
    public static readonly int[] AutoDriveLevels = { 11, 20 };

    static readonly TimeSpan Timeout = TimeSpan.FromSeconds(240);

    readonly TempDir dir = new();
    readonly ConcurrentDictionary<(int, bool), Task<AutopilotPlay>> plays = new();
    readonly SemaphoreSlim slots = new(Math.Clamp(Environment.ProcessorCount - 3, 2, 12));
    readonly object startLock = new();
    bool started;

    public Task<AutopilotPlay> Play(int level, bool autoDrive = false)
    {
        lock (startLock)
        {
            if (!started)
            {
                started = true;
                var clock = Stopwatch.StartNew();
                var all = new List<Task<AutopilotPlay>>();
                for (int l = 1; l <= LevelCount; l++) all.Add(plays.GetOrAdd((l, false), k => Start(k.Item1, k.Item2)));
                foreach (int l in AutoDriveLevels) all.Add(plays.GetOrAdd((l, true), k => Start(k.Item1, k.Item2)));
                AllPlayed = Task.WhenAll(all).ContinueWith(_ => clock.Elapsed, TaskScheduler.Default);
            }
        }
        return plays.GetOrAdd((level, autoDrive), k => Start(k.Item1, k.Item2));
    }

    /// <summary>Wall time from the first play started to the last one ended.</summary>
    public Task<TimeSpan> AllPlayed { get; private set; } = Task.FromResult(TimeSpan.Zero);

    Task<AutopilotPlay> Start(int level, bool autoDrive) => Task.Run(async () =>
    {
        await slots.WaitAsync().ConfigureAwait(false);
        try { return await Run(level, autoDrive).ConfigureAwait(false); }
        finally { slots.Release(); }
    });

    /// <summary>The built desktop program next to the tests (the test project references it), never a fresh build.</summary>
    static string DesktopDll()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "Furrow.Desktop.dll");
        if (!File.Exists(dll)) throw new FileNotFoundException("the desktop program is not built next to the tests", dll);
        return dll;
    }

    async Task<AutopilotPlay> Run(int level, bool autoDrive)
    {
        string name = $"level{level:00}{(autoDrive ? "-auto" : "")}";
        string report = dir.File(name + ".json");
        var args = new List<string> { "--headless", "--level", level.ToString(CultureInfo.InvariantCulture), "--seed", "1", "--autopilot" };
        if (autoDrive) args.Add("--auto-drive");
        args.AddRange(new[] { "--report", report, "--data-dir", dir.File(name + "-data") });
        var start = ChildProgram.For(DesktopDll(), args);

        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start) ?? throw new InvalidOperationException("the desktop program did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        bool timedOut = false;
        using (var cancel = new CancellationTokenSource(Timeout))
        {
            try { await process.WaitForExitAsync(cancel.Token).ConfigureAwait(false); }
            catch (OperationCanceledException)
            {
                timedOut = true;
                process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync().ConfigureAwait(false);
            }
        }
        RunReport? parsed = File.Exists(report) ? RunReport.FromJson(await File.ReadAllTextAsync(report).ConfigureAwait(false)) : null;
        return new AutopilotPlay(level, autoDrive, process.ExitCode, parsed, await output.ConfigureAwait(false), await error.ConfigureAwait(false), clock.Elapsed, timedOut);
    }

    public void Dispose()
    {
        try { AllPlayed.Wait(Timeout * 2); } catch (AggregateException) { }
        dir.Dispose();
        slots.Dispose();
    }
}

/// <summary>
/// The autopilot plays every level headless through the on-screen buttons and must win each within
/// its time, losing no more pieces than the level allows. A failure names the level and the step.
/// </summary>
public sealed class AutopilotLevelTests(AutopilotRuns runs) : IClassFixture<AutopilotRuns>
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int l = 1; l <= AutopilotRuns.LevelCount; l++) data.Add(l);
        return data;
    }

    public static TheoryData<int> AutoDriveLevels()
    {
        var data = new TheoryData<int>();
        foreach (int l in AutopilotRuns.AutoDriveLevels) data.Add(l);
        return data;
    }

    static void AssertWon(AutopilotPlay play)
    {
        string who = $"level {play.Level}{(play.AutoDrive ? " (auto-drive)" : "")}";
        Assert.False(play.TimedOut, $"{who}: the play did not end in time; {play.PilotSays}");
        var report = play.Report;
        Assert.True(report is not null, $"{who}: no report (exit {play.ExitCode}); {play.PilotSays}\n{play.Error}");
        Assert.True(report!.Outcome == "complete",
            $"{who}: outcome {report.Outcome ?? "none"} at step {report.Step}, {report.Remaining ?? 0:0} s left; {play.PilotSays}");
        Assert.Equal(play.Level, report.Level);
        Assert.True(play.ExitCode == 0, $"{who}: exit {play.ExitCode}; {play.PilotSays}");
        Assert.True(report.Remaining > 0, $"{who}: no time left");
        int allowed = LevelCatalog.Load(play.Level).CountRequire;
        Assert.InRange(report.LostPieces ?? 0, 0, allowed);
        Assert.Contains("levelCompletePanel", report.Panels);
        Assert.Empty(report.Errors);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public async Task The_autopilot_wins_the_level_through_the_on_screen_buttons(int level)
        => AssertWon(await runs.Play(level));

    [Theory]
    [MemberData(nameof(AutoDriveLevels))]
    public async Task The_autopilot_wins_the_harvest_level_leaving_the_field_to_the_auto_drive(int level)
    {
        var play = await runs.Play(level, autoDrive: true);
        AssertWon(play);
        Assert.Contains("the auto-drive worked the field", play.Output);
    }

    /// <summary>
    /// The table of docs/levels.md: level, time allowed, the autopilot's time, time left, pieces lost.
    /// With FURROW_LEVEL_TABLE=FILE set, the table in FILE (between its markers) is replaced.
    /// </summary>
    [Fact]
    public async Task The_table_of_times_has_a_row_for_every_level()
    {
        var played = new List<AutopilotPlay>();
        for (int l = 1; l <= AutopilotRuns.LevelCount; l++) played.Add(await runs.Play(l));
        var auto = new List<AutopilotPlay>();
        foreach (int l in AutopilotRuns.AutoDriveLevels) auto.Add(await runs.Play(l, autoDrive: true));
        var wall = await runs.AllPlayed;
        string table = LevelTable.Render(played, auto, wall);
        Assert.Equal(AutopilotRuns.LevelCount + AutopilotRuns.AutoDriveLevels.Length, table.Split('\n').Count(l => l.StartsWith("| ", StringComparison.Ordinal) && char.IsDigit(l[2])));
        string? target = Environment.GetEnvironmentVariable("FURROW_LEVEL_TABLE");
        if (!string.IsNullOrEmpty(target)) LevelTable.WriteInto(target, table);
    }
}

/// <summary>The table of the autopilot's times, as docs/levels.md carries it.</summary>
public static class LevelTable
{
    public const string Begin = "<!-- autopilot times: written by the autopilot level tests -->";
    public const string End = "<!-- end of autopilot times -->";

    public static string Render(IReadOnlyList<AutopilotPlay> plays, IReadOnlyList<AutopilotPlay> autoDrive, TimeSpan wall)
    {
        var b = new StringBuilder();
        b.AppendLine("| level | time allowed | autopilot's time | time left | pieces lost (allowed) | outcome |");
        b.AppendLine("|---|---|---|---|---|---|");
        foreach (var p in plays) Row(b, p, p.Level.ToString(CultureInfo.InvariantCulture));
        foreach (var p in autoDrive) Row(b, p, $"{p.Level} (AUTO)");
        b.AppendLine();
        b.AppendLine(CultureInfo.InvariantCulture, $"All {plays.Count + autoDrive.Count} plays took {wall.TotalSeconds:0} s of wall time together ({Environment.ProcessorCount} cores).");
        return b.ToString();
    }

    static void Row(StringBuilder b, AutopilotPlay p, string level)
    {
        var r = p.Report;
        int allowed = LevelCatalog.Load(p.Level).levelTime;
        int lostAllowed = LevelCatalog.Load(p.Level).CountRequire;
        float left = r?.Remaining ?? 0f;
        string outcome = r?.Outcome ?? "no report";
        b.AppendLine(CultureInfo.InvariantCulture,
            $"| {level} | {allowed} s | {allowed - left:0} s | {left:0} s ({100f * left / allowed:0} %) | {r?.LostPieces ?? 0} ({lostAllowed}) | {outcome} |");
    }

    /// <summary>Replaces the table between the markers of <paramref name="file"/>, or adds it at the end.</summary>
    public static void WriteInto(string file, string table)
    {
        string text = File.Exists(file) ? File.ReadAllText(file) : "";
        string block = Begin + "\n\n" + table.TrimEnd() + "\n\n" + End;
        int a = text.IndexOf(Begin, StringComparison.Ordinal), z = text.IndexOf(End, StringComparison.Ordinal);
        text = a >= 0 && z > a ? text[..a] + block + text[(z + End.Length)..] : text.TrimEnd() + "\n\n" + block + "\n";
        File.WriteAllText(file, text);
    }
}
