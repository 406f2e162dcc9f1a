using System.Runtime.CompilerServices;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Whole levels won by the headless runner from a script that presses the on-screen buttons only:
/// field work (level 10, and level 20 with the harvester, whose Next then opens the menu), a load
/// delivery (3) and hitching and leaving machines (18).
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

    RunReport Play(int level, string script, Func<string, string>? edit = null)
    {
        string report = dir.File("report.json");
        string path = ScriptPath(script);
        if (edit is not null)
        {
            path = dir.File(script);
            File.WriteAllText(path, edit(File.ReadAllText(ScriptPath(script))));
        }
        int code = Program.Run(new[]
        {
            "--headless", "--level", level.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", "1",
            "--script", path, "--report", report, "--data-dir", dir.File("data"),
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
        Assert.Equal(4, report.Step); // all four steps begun; the last is finished only by leaving the cultivator
        Assert.All(report.Fields, f => Assert.True(f.Stages["sprayed"] * 2 <= f.Tiles, "no field work was needed"));
    }

    /// <summary>The script up to (not including) its first line that taps <paramref name="widget"/>, then an end.</summary>
    static string Before(string text, string widget)
    {
        var kept = new List<string>();
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 3 && parts[1] == "tap" && parts[2] == widget)
            {
                kept.Add(parts[0] + " end");
                break;
            }
            kept.Add(line);
        }
        return string.Join('\n', kept) + "\n";
    }

    [Fact]
    public void Level_20_is_won_with_the_harvester_and_its_Next_opens_the_menu()
    {
        var won = Play(20, "level20-harvest-then-menu.script", text => Before(text, "NextButton"));
        AssertWon(won, 20);
        var field = Assert.Single(won.Fields, f => f.Name == "Field1");
        Assert.True(field.Stages["harvested"] * 2 > field.Tiles, $"{field.Stages["harvested"]} of {field.Tiles} tiles harvested");

        var after = Play(20, "level20-harvest-then-menu.script");
        Assert.Equal("Menu", after.Scene);
        Assert.Empty(after.Errors);
    }

    [Theory]
    [InlineData("Level1Button")] // unlocked on a fresh save: chosen, PLAY opens it
    [InlineData("Level2Button")] // still locked: the tap chooses nothing, PLAY opens level 1 all the same
    public void The_program_started_without_a_level_opens_only_an_unlocked_level(string button)
    {
        string report = dir.File("menu.json");
        string script = dir.File("menu.script");
        File.WriteAllText(script, $"0.3 tap SplashSkipButton\n0.6 tap PrivacyAcceptButton\n0.9 tap PlayButton\n1.2 tap {button}\n1.5 tap LevelPlayButton\n4.0 end\n");
        int code = Program.Run(new[] { "--headless", "--script", script, "--report", report, "--data-dir", dir.File("data") }, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        var r = RunReport.FromJson(File.ReadAllText(report));
        Assert.Equal("Gameplay", r.Scene);
        Assert.Equal(1, r.Level);
    }
}
