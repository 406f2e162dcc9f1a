/*
 * Checks the lines NimbusHandler writes for events and how it keeps the file under its size cap.
 * The path, the cap and the enabled switch are static, so the constructor points the log at a
 * temporary folder and Dispose puts the path and the cap back. Events go in through SendEvents and
 * are read back from the file as JSON.
 */
using System.Text.Json;
using Furrow.Engine;
using Furrow.Game.Services;

namespace Furrow.Game.Tests.Adverts;

/// <summary>The event log file: one JSON object a line, moved aside at its size cap.</summary>
[Collection("Engine")]
public sealed class EventLogFileTests : EngineTest
{
    readonly TempDir dir = new("furrow-events-");
    string folder => dir.Path;

    public EventLogFileTests()
    {
        NimbusHandler.EventLogPath = Path.Combine(folder, NimbusHandler.EventLogFileName);
    }

    public override void Dispose()
    {
        // The path is cleared before the folder is deleted, so no later event is written into it.
        NimbusHandler.EventLogPath = null;
        NimbusHandler.MaxFileBytes = NimbusHandler.DefaultMaxFileBytes;
        base.Dispose();
        dir.Dispose();
    }

    [Fact]
    public void A_line_is_one_JSON_object_with_time_channel_name_and_parameters_and_odd_names_stay_whole()
    {
        string line = NimbusHandler.FormatLine(new DateTime(2026, 12, 25, 5, 6, 7, 89, DateTimeKind.Utc), AnalyticsChannel.Engine, "a \"quoted\"\nname",
            new Dictionary<string, string> { ["level"] = "3" });
        Assert.EndsWith("\n", line);
        // The name contains a line break, which must be escaped: a raw one would split the record
        // in two and break reading by line.
        Assert.Single(line.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        using var doc = JsonDocument.Parse(line);
        // The 89 milliseconds must be padded to .089; written as .89 they would read as 890.
        Assert.Equal("2026-12-25T05:06:07.089Z", doc.RootElement.GetProperty("time").GetString());
        Assert.Equal("Engine", doc.RootElement.GetProperty("channel").GetString());
        Assert.Equal("a \"quoted\"\nname", doc.RootElement.GetProperty("name").GetString());
        Assert.Equal("3", doc.RootElement.GetProperty("parameters").GetProperty("level").GetString());
    }

    [Fact]
    public void At_its_size_cap_the_log_moves_to_the_old_copy_and_no_event_is_lost_or_split()
    {
        NimbusHandler.MaxFileBytes = 2000;
        // Sixty events exceed what two files of 2000 bytes can hold, so the log moves at least
        // twice and the second move replaces the first old copy.
        for (int i = 0; i < 60; i++) NimbusHandler.SendEvents("Event" + i);
        string path = NimbusHandler.EventLogPath!;
        Assert.True(new FileInfo(path).Length <= 2000);
        Assert.True(new FileInfo(path + ".1").Length <= 2000);
        // The old copy holds the earlier events, so it is read first to keep the sending order.
        var names = File.ReadAllLines(path + ".1").Concat(File.ReadAllLines(path))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        // The newest events are all there, in order, up to the last one sent.
        Assert.Equal("Event59", names[^1]);
        // Skips the five letters of "Event" to get the number of the oldest event kept. From there
        // to 59 the names must run without a gap, which would show an event lost at the move.
        int first = int.Parse(names[0]!.AsSpan(5), provider: System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 60 - first).Select(i => "Event" + i), names);
        Assert.True(first > 0, "the oldest events went with the second move");
    }

    [Fact]
    public void Switched_off_nothing_reaches_the_file_while_the_game_still_sees_its_events()
    {
        NimbusHandler.FileEnabled = false;
        NimbusHandler.SendEvents("Playbutton");
        Assert.False(File.Exists(NimbusHandler.EventLogPath));
        Assert.Contains("Playbutton", NimbusHandler.Instance.Names());
        NimbusHandler.FileEnabled = true;
        NimbusHandler.SendEvents("Settingbutton");
        // Only the second event is in the file: one sent while writing was off is not added later.
        Assert.Single(File.ReadAllLines(NimbusHandler.EventLogPath!));
    }
}
