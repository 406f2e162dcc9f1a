using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>
/// Levels played in this process: the autopilot's last level and its NEXT to the menu, a plan that
/// cannot win failing with the level and the step named, and the menu opening only unlocked levels.
/// </summary>
[Collection("Engine")]
public sealed class LevelPlayTests : ProgramTest
{
    [Fact]
    public void The_last_level_won_by_the_autopilot_has_a_NEXT_that_opens_the_menu()
    {
        var options = CommandLine.Parse(new[] { "--headless", "--level", "20", "--seed", "1", "--autopilot", "--data-dir", dir.File("data") });
        options.EndWithPilot = false;
        using var session = new DesktopSession(options, PrefsStoreFactory.Open(options.DataDir).Store) { Output = output, Error = error };
        session.Start();
        while (!session.Pilot!.Finished && session.Host.RealTime < 800) session.Step(1f / 60f);
        Assert.True(session.Pilot.Done, session.Pilot.Failure ?? "the autopilot did not finish");
        Assert.Equal("complete", session.Report().Outcome);

        Assert.True(session.Presser.Press("NextButton"), "no NEXT on the complete panel");
        session.Step(1f / 60f);
        session.Presser.Release("NextButton");
        double end = session.Host.RealTime + 5;
        while (session.Report().Scene != "Menu" && session.Host.RealTime < end) session.Step(1f / 60f);
        Assert.Equal("Menu", session.Report().Scene);
        Assert.Empty(session.Report().Errors);
    }

    /// <summary>A level's file in the game's sources.</summary>
    static string LevelSource(int level, [System.Runtime.CompilerServices.CallerFilePath] string here = "")
        => Path.Combine(Path.GetDirectoryName(here)!, "..", "..", "src", "Furrow.Game", "Content", "Levels", $"level{level:00}.json");

    [Fact]
    public void A_level_whose_marker_cannot_be_reached_fails_the_play_naming_the_level_and_the_step()
    {
        // Level three with its drop station moved into the pond: driving to it drowns the tractor.
        string level = File.ReadAllText(LevelSource(3));
        string moved = level.Replace("\"Point\": \"FinishPoint4\"", "\"Point\": {\"position\":{\"x\":-30,\"y\":0.05,\"z\":30},\"rotation\":{\"x\":0,\"y\":0,\"z\":0}}");
        Assert.NotEqual(level, moved);
        string file = dir.File("level03.json");
        File.WriteAllText(file, moved);
        string report = dir.File("pond.json");
        int code = Program.Run(new[] { "--headless", "--level-file", file, "--seed", "1", "--autopilot", "--report", report, "--data-dir", dir.File("data") }, output, error);
        Assert.Equal(DesktopSession.ExitFailure, code);
        var r = RunReport.FromJson(File.ReadAllText(report));
        Assert.Equal("failed", r.Outcome);
        string said = Assert.Single(r.Errors, e => e.StartsWith("autopilot:", StringComparison.Ordinal));
        Assert.Contains("level 3, step 2 (take the milk up the road to the drop station)", said);
        Assert.Contains("the level failed", said);
        Assert.Contains(said, error.ToString());
    }

    [Theory]
    [InlineData("Level1Button")] // unlocked on a fresh save: chosen, PLAY opens it
    [InlineData("Level2Button")] // still locked: the tap chooses nothing, PLAY opens level 1 all the same
    public void The_program_started_without_a_level_opens_only_an_unlocked_level(string button)
    {
        string report = dir.File("menu.json");
        string script = dir.File("menu.script");
        File.WriteAllText(script, $"0.3 tap SplashSkipButton\n0.6 tap PrivacyAcceptButton\n0.9 tap PlayButton\n1.1 tap StoreBuyButton\n1.3 tap {button}\n1.5 tap LevelPlayButton\n4.0 end\n");
        int code = Program.Run(new[] { "--headless", "--script", script, "--report", report, "--data-dir", dir.File("data") }, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
        var r = RunReport.FromJson(File.ReadAllText(report));
        Assert.Equal("Gameplay", r.Scene);
        Assert.Equal(1, r.Level);
    }

    [Theory]
    [InlineData("--autopilot", "--autopilot needs --level N (or --level-file FILE)")]
    [InlineData("--level 3 --auto-drive", "--auto-drive needs --autopilot")]
    public void The_autopilot_options_are_checked(string args, string message)
    {
        var e = Assert.Throws<UsageException>(() => CommandLine.Parse(args.Split(' ')));
        Assert.Equal(message, e.Message);
    }
}

/// <summary>The order the autopilot drives a field's passes in.</summary>
public sealed class PassOrderTests
{
    [Theory]
    [InlineData(16, 4, 9, "9,5,1,6,2,7,3,8,4,0,10,14,11,15,12,13")]
    [InlineData(6, 4, 5, "5,1,4,0,3,2")]
    [InlineData(1, 4, 0, "0")]
    public void Every_pass_is_driven_once_and_each_turn_is_wide_while_the_field_allows(int count, int spread, int first, string expected)
    {
        var order = Furrow.Autopilot.Pilot.PassOrder(count, spread, first);
        Assert.Equal(expected, string.Join(",", order));
        Assert.Equal(Enumerable.Range(0, count), order.OrderBy(i => i));
        for (int i = 1; i < order.Count; i++)
        {
            // A narrow turn only when no pass left is far enough away.
            int jump = Math.Abs(order[i] - order[i - 1]);
            var left = order.Skip(i).ToList();
            if (jump < spread) Assert.DoesNotContain(left, j => Math.Abs(j - order[i - 1]) >= spread);
        }
    }
}
