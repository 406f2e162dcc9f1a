using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>The headless runner end to end, through the program's own entry point.</summary>
[Collection("Engine")]
public sealed class RunnerTests : IDisposable
{
    readonly TempDir dir = new();
    readonly StringWriter output = new(), error = new();

    public RunnerTests()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Current?.Dispose();
    }

    public void Dispose() => dir.Dispose();

    int Run(params string[] args)
    {
        var all = args.Concat(new[] { "--data-dir", dir.File("data") }).ToArray();
        // The desktop's own scene, whatever the game opens first.
        return Program.Run(all, output, error, o => o.StartScene = TestScene.Name);
    }

    string Script(string text)
    {
        var path = dir.File("run.script");
        File.WriteAllText(path, text);
        return path;
    }

    RunReport ReadReport() => RunReport.FromJson(File.ReadAllText(dir.File("report.json")));

    [Fact]
    public void Tapping_the_test_button_from_a_script_changes_the_scene()
    {
        var script = Script("""
            # two clicks, then stop
            0.1 tap TestButton
            0.5 tap TestButton   # again
            1.0 end
            """);
        int code = Run("--headless", "--script", script, "--report", dir.File("report.json"));
        Assert.Equal(0, code);
        var report = ReadReport();
        Assert.Equal(TestScene.Name, report.Scene);
        Assert.Equal(2, report.Step);
        Assert.Equal(60, report.Frames);
        Assert.Empty(report.Errors);
    }

    [Fact]
    public void A_press_held_and_released_is_one_click_and_a_key_presses_nothing_unbound()
    {
        var script = Script("""
            0.1 press TestButton
            0.3 release TestButton
            0.4 key W down
            0.5 key W up
            0.6 end
            """);
        Assert.Equal(0, Run("--headless", "--script", script, "--report", dir.File("report.json")));
        Assert.Equal(1, ReadReport().Step);
    }

    [Fact]
    public void An_unknown_widget_stops_the_run_with_exit_3_naming_it()
    {
        var script = Script("0.2 tap NoSuchButton\n5 end\n");
        int code = Run("--headless", "--script", script, "--report", dir.File("report.json"));
        Assert.Equal(3, code);
        Assert.Contains("NoSuchButton", error.ToString());
        var report = ReadReport();
        Assert.True(report.RealTime < 0.3, $"the run went on to {report.RealTime} s");
        Assert.Contains(report.Errors, e => e.Contains("NoSuchButton"));
    }

    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "0")]
    [InlineData("--width", "20")]
    [InlineData("--level", "-1")]
    [InlineData("--seconds", "soon")]
    [InlineData("--bogus")]
    [InlineData("stray")]
    [InlineData("--screenshot", "x.png")]
    [InlineData("--headless", "--screenshot", "x.png", "--frames", "3")]
    [InlineData("--headless", "--fullscreen")]
    public void Bad_arguments_exit_2_with_one_error_line_and_the_usage(params string[] args)
    {
        Assert.Equal(2, Run(args));
        var lines = error.ToString().Split('\n');
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains("usage: Furrow.Desktop", error.ToString());
    }

    [Theory]
    [InlineData("0.1 tap\n", 1)]
    [InlineData("# comment\n\nsoon tap TestButton\n", 3)]
    [InlineData("0.1 tap TestButton\n0.2 wiggle TestButton\n", 2)]
    [InlineData("0.1 drag TestButton 10 x 1\n", 1)]
    [InlineData("0.1 key F7 down\n", 1)]
    [InlineData("0.1 key W sideways\n", 1)]
    [InlineData("0.1 end now\n", 1)]
    [InlineData("-1 end\n", 1)]
    public void A_script_line_that_does_not_parse_exits_2_naming_the_line(string text, int line)
    {
        Assert.Equal(2, Run("--headless", "--script", Script(text)));
        Assert.Contains($"script line {line}:", error.ToString());
    }

    [Fact]
    public void A_screenshot_line_needs_a_window()
    {
        Assert.Equal(2, Run("--headless", "--script", Script("0.5 screenshot a.png\n")));
        Assert.Contains("script line 1:", error.ToString());
    }

    [Fact]
    public void Level_stores_the_current_level_and_opens_the_level_scene()
    {
        Assert.Equal(0, Run("--headless", "--level", "7", "--frames", "3", "--report", dir.File("report.json")));
        var report = ReadReport();
        Assert.Equal(7, report.Level);
        Assert.Equal("Gameplay", report.Scene);
        Assert.Equal(3, report.Frames);
        // The level was stored in the preferences file, not just in memory.
        Assert.Equal(0, Run("--headless", "--frames", "1", "--report", dir.File("report.json")));
        Assert.Equal(7, ReadReport().Level);
    }

    [Fact]
    public void Seconds_bound_the_run_and_list_widgets_prints_the_button()
    {
        Assert.Equal(0, Run("--headless", "--seconds", "0.5", "--list-widgets", "--report", dir.File("report.json")));
        Assert.Equal(30, ReadReport().Frames);
        Assert.Contains("HUD/TestButton\tTestButton", output.ToString());
    }

    [Fact]
    public void Help_prints_the_usage_and_exits_0()
    {
        Assert.Equal(0, Run("--help"));
        Assert.Contains("--headless", output.ToString());
    }

    [Fact]
    public void A_drag_moves_the_finger_by_reference_pixels_scaled_to_the_screen()
    {
        var options = CommandLine.Parse(new[] { "--headless", "--width", "2560", "--height", "1440" });
        options.StartScene = TestScene.Name;
        using var session = new DesktopSession(options, new MemoryPrefsStore(), RunScript.Parse("0 drag TestButton 100 -50 0.5\n"));
        session.Start();
        session.Step(1f / 60f);
        var start = session.Presser.PositionOf("TestButton")!.Value;
        for (int i = 0; i < 15; i++) session.Step(1f / 60f);
        var mid = session.Presser.PositionOf("TestButton")!.Value;
        // The canvas is 1280x720 reference pixels on a 2560x1440 screen: scale 2. Halfway after 0.25 s.
        Assert.Equal(start.X + 100, mid.X, 1f);
        Assert.Equal(start.Y - 50, mid.Y, 1f);
        for (int i = 0; i < 30; i++) session.Step(1f / 60f);
        Assert.False(session.Presser.IsHeld("TestButton"));
    }
}
