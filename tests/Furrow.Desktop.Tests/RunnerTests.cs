/*
 * Calls Program.Run in this process with the arguments a command line would give, and judges each
 * run by its exit code, its output and its JSON report. Exit 0 is a finished run, 2 a refused
 * argument, script or level file, and 3 a script that failed while running. Run and RunWith supply
 * a scratch data folder and the test scene, Script writes the input file, and ReadReport reads
 * what the run left in report.json. Runs within one test share that folder and the two writers, so
 * stored preferences and earlier messages carry over. The drag test steps a DesktopSession by hand
 * instead, to look at it between frames.
 */
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>The headless runner end to end, through the program's own entry point.</summary>
[Collection("Engine")]
public sealed class RunnerTests : ProgramTest
{
    int Run(params string[] args) => RunWith(null, args);

    int RunWith(Action<DesktopOptions>? adjust, params string[] args)
    {
        // The data folder goes last, so a row ending in a bare --frames is followed by an option
        // name, which must not be taken as its value. The rows with an empty --data-dir must be
        // refused even though a good one follows.
        var all = args.Concat(new[] { "--data-dir", dir.File("data") }).ToArray();
        return Program.Run(all, output, error, o =>
        {
            // The desktop's own scene, whatever the game opens first; no display, as on a build machine.
            o.StartScene = TestScene.Name;
            // Hides a real display from the run, so the tests behave the same on a machine that
            // has one; other variables pass through.
            o.Environment = name => name is "DISPLAY" or "WAYLAND_DISPLAY" ? null : Environment.GetEnvironmentVariable(name);
            // Runs after the defaults above, so a test can replace them, the Environment function
            // included.
            adjust?.Invoke(o);
        });
    }

    /// <summary>Writes the script one byte per character (Latin-1), so a row can hold bytes that are not UTF-8.</summary>
    string Script(string text)
    {
        var path = dir.File("run.script");
        // Latin-1 maps characters 0 to 255 straight to bytes. UTF-8 would turn 00B0 into two valid
        // bytes, and the rows meant to hold broken text would no longer do so.
        File.WriteAllBytes(path, System.Text.Encoding.Latin1.GetBytes(text));
        return path;
    }

    /// <summary>
    /// Fails on control characters other than line breaks, so an escape sequence in an argument or
    /// script cannot reach the terminal as it is.
    /// </summary>
    static void AssertPrintable(string text)
        => Assert.DoesNotContain(text, c => char.IsControl(c) && c is not ('\n' or '\r'));

    /// <summary>
    /// Needs an earlier run given --report with this same path; a second such run in the test
    /// replaces the first report.
    /// </summary>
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
        // Each tap of the button adds one step, and 1.0 s at 60 frames a second makes the 60
        // frames below.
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
        // The press and its release count as one click together, and the W key adds none.
        Assert.Equal(1, ReadReport().Step);
    }

    [Fact]
    public void An_unknown_widget_stops_the_run_with_exit_3_naming_it()
    {
        // The script would last 5 s, so a run that ignored the unknown name would be plain to see
        // in the report's time.
        var script = Script("0.2 tap NoSuchButton\n5 end\n");
        int code = Run("--headless", "--script", script, "--report", dir.File("report.json"));
        Assert.Equal(3, code);
        Assert.Contains("NoSuchButton", error.ToString());
        var report = ReadReport();
        // The tap is due at 0.2 s, and the run has to stop there. The report is still written
        // after the failure and carries the same error.
        Assert.True(report.RealTime < 0.3, $"the run went on to {report.RealTime} s");
        Assert.Contains(report.Errors, e => e.Contains("NoSuchButton"));
    }

    [Theory]
    [InlineData("needs a value", "--frames")]
    [InlineData("needs a whole number", "--frames", "ten")]
    [InlineData("between 1 and 216000", "--frames", "0")]
    [InlineData("between 1 and 216000, not 99999999999", "--headless", "--frames", "99999999999")]
    [InlineData("between 160", "--width", "20")]
    [InlineData("between 1", "--level", "-1")]
    [InlineData("positive number", "--seconds", "soon")]
    [InlineData("out of range", "--headless", "--seconds", "1e308")]
    [InlineData("unknown option --bogus", "--bogus")]
    [InlineData("unexpected argument", "stray")]
    [InlineData("--screenshot needs --frames", "--screenshot", "x.png")]
    [InlineData("needs a window", "--headless", "--screenshot", "x.png", "--frames", "3")]
    [InlineData("needs a window", "--headless", "--fullscreen")]
    // empty values are refused, not taken as "no report" or "the user's own data folder"
    [InlineData("--report needs a value, not an empty one", "--headless", "--frames", "1", "--report", "")]
    [InlineData("--data-dir needs a value, not an empty one", "--headless", "--frames", "1", "--data-dir", "")]
    [InlineData("--data-dir needs a value, not an empty one", "--headless", "--frames", "1", "--data-dir", "  ")]
    [InlineData("--screenshot needs a value, not an empty one", "--screenshot", "", "--frames", "5")]
    [InlineData("--script needs a value, not an empty one", "--headless", "--script", "")]
    [InlineData("--level-file needs a value, not an empty one", "--headless", "--level-file", "")]
    // a window run with no display stops before anything native is touched
    [InlineData("no display: set DISPLAY, or use --headless", "--frames", "5")]
    [InlineData("no display: cannot open the X display ':4242'; set DISPLAY to a running X server, or use --headless", "--display-for-test", ":4242", "--frames", "5")]
    [InlineData("unknown option --b\\x1B[31m", "--b\u001b[31m")]
    public void Bad_arguments_exit_2_with_one_error_line_and_the_usage(string message, params string[] args)
    {
        // "--display-for-test D" is not an option: the row runs with DISPLAY=D, an X display that is not there.
        int d = Array.IndexOf(args, "--display-for-test");
        // Null, for the rows without the marker, stands for a DISPLAY that is not set.
        string? display = d >= 0 ? args[d + 1] : null;
        // The marker and its value are cut out before the run, since the program would refuse them
        // as an unknown option and hide the error being tested.
        if (d >= 0) args = args[..d].Concat(args[(d + 2)..]).ToArray();
        // This function takes the place of the one RunWith has just set, so DISPLAY comes from the
        // row.
        Assert.Equal(2, RunWith(o => o.Environment = name => name == "DISPLAY" ? display : Environment.GetEnvironmentVariable(name), args));
        var lines = error.ToString().Split('\n');
        // The error must be the very first line, ahead of the usage text, and the message has to
        // be in that line.
        Assert.StartsWith("error: ", lines[0]);
        Assert.Contains(message, lines[0]);
        Assert.Contains("usage: Furrow.Desktop", error.ToString());
        AssertPrintable(error.ToString());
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
    // a time past the longest run would never come
    [InlineData("0.5 tap TestButton\n1e9 end\n", 2)]
    // a binary file: named by line, shown in printable form, its bytes never echoed
    [InlineData("0.5 tap TestButton\n\u007fELF\u0002\u0001\u0001\u0000\u0000\u00b0\u00e9\u001b[2J\n", 2)]
    [InlineData("\u0089PNG\r\n\u001a\n\u0000\u0000\u0000\rIHDR", 1)]
    [InlineData("0.1 turn SteeringWheel 90\n", 1)]
    [InlineData("0.1 turn SteeringWheel right 1\n", 1)]
    [InlineData("0.1 tap TestButton\n0.2 turn SteeringWheel 90 -1\n", 2)]
    public void A_script_line_that_does_not_parse_exits_2_naming_the_line(string text, int line)
    {
        Assert.Equal(2, Run("--headless", "--script", Script(text)));
        Assert.Contains($"script line {line}:", error.ToString());
        AssertPrintable(error.ToString());
    }

    [Fact]
    public void A_binary_script_shows_a_printable_excerpt_of_its_line()
    {
        Assert.Equal(2, Run("--headless", "--script", Script("\u007fELF\u0002\u0001\u0000\u00b0 tap\n")));
        // Control bytes appear as hex escapes and the byte B0, which is not valid UTF-8 alone, as
        // a question mark, while readable text stays as it was.
        Assert.Contains("script line 1: not a line of text (is this a binary file?): '\\x7FELF\\x02\\x01\\x00? tap'", error.ToString());
    }

    [Fact]
    public void A_headless_run_with_nothing_to_end_it_warns_and_stops_at_the_longest_run()
    {
        // The limit is lowered to 0.5 s, which is 30 frames at 60 a second. Reaching it is only a
        // warning, so the exit code is still 0.
        Assert.Equal(0, RunWith(o => o.MaxRunSeconds = 0.5, "--headless", "--report", dir.File("report.json")));
        Assert.Equal(30, ReadReport().Frames);
        var lines = error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Two warnings in order: the first says nothing will end the run, the second that the
        // limit did.
        Assert.StartsWith("warning: nothing ends this run", lines[0]);
        Assert.StartsWith("warning: the run stopped at 0.5 s", lines[1]);

        // A script without an end stops there too; one with an end says nothing.
        error.GetStringBuilder().Clear();
        Assert.Equal(0, RunWith(o => o.MaxRunSeconds = 0.5, "--headless", "--script", Script("0.1 tap TestButton\n")));
        Assert.Contains("the run stopped at 0.5 s", error.ToString());
        // The writer is shared by the runs in this test; without clearing it, the warnings above
        // would fail the last check.
        error.GetStringBuilder().Clear();
        // The script ends at 0.2 s, before the limit of 0.5 s, so neither warning applies.
        Assert.Equal(0, RunWith(o => o.MaxRunSeconds = 0.5, "--headless", "--script", Script("0.2 end\n")));
        Assert.Equal("", error.ToString());
    }

    [Fact]
    public void A_level_file_from_disk_is_played_and_checked_like_a_built_in_one()
    {
        // Starts from a built-in level embedded in the game's assembly, so the edited copy stays
        // valid apart from what the test changes.
        using var s = typeof(Furrow.Game.Flow.LevelCatalog).Assembly.GetManifestResourceStream("Furrow.Levels.level07.json")!;
        var level = System.Text.Json.Nodes.JsonNode.Parse(new StreamReader(s).ReadToEnd())!;
        // Moves the start to x -15, z -40. The report must show the player within half a unit of
        // that after three frames, which proves the file on disk was played and not the built-in
        // level 7.
        level["startPostion"] = System.Text.Json.Nodes.JsonNode.Parse("""{ "position": { "x": -15, "y": 0.05, "z": -40 }, "rotation": { "x": 0, "y": 0, "z": 0 } }""");
        var edited = dir.File("level07.json");
        File.WriteAllText(edited, level.ToJsonString());

        // Named levelNN.json it plays as that level; another name needs --level.
        Assert.Equal(0, Run("--headless", "--level-file", edited, "--frames", "3", "--report", dir.File("report.json")));
        var report = ReadReport();
        Assert.Equal(7, report.Level);
        Assert.Equal("Gameplay", report.Scene);
        Assert.Equal(-15f, report.Player!.Position[0], 0.5f);
        Assert.Equal(-40f, report.Player.Position[2], 0.5f);

        var renamed = dir.File("my-try.json");
        File.Copy(edited, renamed);
        // The same content under a name without a level number leaves the program unable to tell
        // which level it is.
        Assert.Equal(2, Run("--headless", "--level-file", renamed, "--frames", "3"));
        Assert.Contains("give --level N", error.ToString());

        // Broken, it is refused before anything runs, naming the file and the field.
        error.GetStringBuilder().Clear();
        // Puts a second levelTime in front of the existing one. This is done on the text because a
        // JsonObject holds one value for each key, and the match relies on ToJsonString writing no
        // space around the colon.
        File.WriteAllText(renamed, level.ToJsonString().Replace("\"levelTime\":", "\"levelTime\":240,\"levelTime\":"));
        // Giving --level 7 removes the earlier reason for refusal, so only the repeated field is
        // left to cause exit 2.
        Assert.Equal(2, Run("--headless", "--level", "7", "--level-file", renamed, "--frames", "3"));
        Assert.Contains($"Level file '{renamed}', field 'levelTime': given twice", error.ToString());
    }

    [Fact]
    public void A_screenshot_line_needs_a_window()
    {
        // The line is well formed but cannot work without a window. It is refused while parsing,
        // with its line number, rather than at 0.5 s into the run.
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
        // The second run had no --level, so 7 can only have come from the data folder that both
        // runs share.
        Assert.Equal(7, ReadReport().Level);
    }

    [Fact]
    public void Seconds_bound_the_run_and_list_widgets_prints_the_button()
    {
        Assert.Equal(0, Run("--headless", "--seconds", "0.5", "--list-widgets", "--report", dir.File("report.json")));
        Assert.Equal(30, ReadReport().Frames);
        // Each widget is printed as its path, a tab and its name, on the output writer rather than
        // the error one.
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
        // The screen is twice the canvas's reference size in both directions, so a drag that
        // forgot to scale would fall short by half.
        var options = CommandLine.Parse(new[] { "--headless", "--width", "2560", "--height", "1440" });
        options.StartScene = TestScene.Name;
        using var session = new DesktopSession(options, new MemoryPrefsStore(), RunScript.Parse("0 drag TestButton 100 -50 0.5\n"));
        session.Start();
        // The drag is due at time 0, so this first step puts the finger down. Its position can
        // only be read as the starting point after that.
        session.Step(1f / 60f);
        var start = session.Presser.PositionOf("TestButton")!.Value;
        // Fifteen frames are 0.25 s, half of the 0.5 s drag: 50 and -25 reference pixels, which
        // doubled are 100 and -50 on the screen.
        for (int i = 0; i < 15; i++) session.Step(1f / 60f);
        var mid = session.Presser.PositionOf("TestButton")!.Value;
        // The canvas is 1280x720 reference pixels on a 2560x1440 screen: scale 2. Halfway after 0.25 s.
        Assert.Equal(start.X + 100, mid.X, 1f);
        Assert.Equal(start.Y - 50, mid.Y, 1f);
        // Thirty more frames go well past the end of the drag, by which time the finger must have
        // let go.
        for (int i = 0; i < 30; i++) session.Step(1f / 60f);
        Assert.False(session.Presser.IsHeld("TestButton"));
    }
}
