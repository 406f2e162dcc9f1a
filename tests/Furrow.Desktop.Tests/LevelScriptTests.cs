using System.Runtime.CompilerServices;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Whole levels won by the headless runner from a script that presses the on-screen buttons only:
/// one field-work level, one load delivery and one level of hitching and leaving machines.
/// </summary>
[Collection("Engine")]
public sealed class LevelScriptTests : IDisposable
{
    readonly TempDir dir = new();
    readonly StringWriter output = new(), error = new();

    public LevelScriptTests()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Current?.Dispose();
    }

    public void Dispose() => dir.Dispose();

    static string ScriptPath(string name, [CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "Scripts", name);

    RunReport Play(int level, string script)
    {
        string report = dir.File("report.json");
        int code = Program.Run(new[]
        {
            "--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1",
            "--script", ScriptPath(script), "--report", report, "--data-dir", dir.File("data"),
        }, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        return RunReport.FromJson(File.ReadAllText(report));
    }

    static void AssertWon(RunReport report, int level)
    {
        Assert.Equal(level, report.Level);
        Assert.Equal("complete", report.Outcome);
        Assert.Contains("levelCompletePanel", report.Panels);
        Assert.DoesNotContain("levelFailedPanel", report.Panels);
        Assert.InRange(report.Cash ?? 0, 100, 499); // one reward on a fresh save
        Assert.True(report.Remaining > 0, $"time left {report.Remaining}");
        Assert.Empty(report.Errors);
    }

    [Fact]
    public void Level_10_is_won_by_spraying_more_than_half_of_the_big_field_and_leaving_the_sprayer_at_the_gate()
    {
        var report = Play(10, "level10-spray-field.script");
        AssertWon(report, 10);
        var field = Assert.Single(report.Fields, f => f.Name == "Field1");
        Assert.True(field.Stages["sprayed"] * 2 > field.Tiles, $"{field.Stages["sprayed"]} of {field.Tiles} tiles sprayed");
        Assert.Empty(report.Hitched); // the sprayer was left in the marker
        Assert.Equal(0, report.LostPieces);
    }

    [Fact]
    public void Level_3_is_won_by_taking_the_loaded_tipping_trailer_to_the_drop_station()
    {
        var report = Play(3, "level03-deliver-milk.script");
        AssertWon(report, 3);
        Assert.Equal(new[] { "TippingTrailer" }, report.Hitched);
        Assert.InRange(report.LostPieces ?? -1, 0, 3); // no more cans lost than the level allows
        Assert.True(report.Player!.Position[2] > 100f, "the tractor is up at the drop station");
    }

    [Fact]
    public void Level_18_is_won_by_hitching_and_leaving_the_sprayer_then_the_cultivator()
    {
        var report = Play(18, "level18-hitch-and-leave.script");
        AssertWon(report, 18);
        Assert.Empty(report.Hitched);
        Assert.Equal(4, report.Step); // all four steps begun
        Assert.All(report.Fields, f => Assert.True(f.Stages["sprayed"] * 2 <= f.Tiles, "no field work was needed"));
    }
}
