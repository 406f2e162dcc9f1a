/*
 * Plays the program headless and then checks what it left in its data folder. EventLogRunTests
 * runs timed tap scripts through Program.Run, or steps a DesktopSession itself where it must wait
 * for the game, and then compares the names in the event log by channel and order. ConsentRunTests
 * does the same for the stored answer to the advert question. The runs within one test share a
 * data folder, so settings and log entries carry over from one start to the next; several checks
 * depend on that.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Furrow.Engine;
using Furrow.Game.Services;

namespace Furrow.Desktop.Tests;

/// <summary>The event log file after runs played through the on-screen buttons.</summary>
[Collection("Engine")]
public sealed class EventLogRunTests : ProgramTest
{
    string DataDir => dir.File("data");

    /// <summary>
    /// Runs the program inside the test process and fails with its error text on any exit code but
    /// 0, so the callers can go straight on to the files it left.
    /// </summary>
    void Run(params string[] args)
    {
        int code = Program.Run(args, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");
    }

    /// <summary>
    /// Writes one command per line, each led by its time in seconds, and returns the path for
    /// --script.
    /// </summary>
    string Script(string name, params string[] lines)
    {
        string path = dir.File(name);
        File.WriteAllText(path, string.Join('\n', lines) + "\n");
        return path;
    }

    (string Time, string Channel, string Name)[] Lines()
    {
        var lines = File.ReadAllLines(Path.Combine(DataDir, NimbusHandler.EventLogFileName));
        // ToArray parses the whole file here, so a line that is not JSON or lacks a property fails
        // the test at once. The strings are taken out before their document is disposed.
        return lines.Select(line =>
        {
            using var doc = JsonDocument.Parse(line);
            var root = doc.RootElement;
            Assert.Equal(JsonValueKind.Object, root.GetProperty("parameters").ValueKind);
            return (root.GetProperty("time").GetString()!, root.GetProperty("channel").GetString()!, root.GetProperty("name").GetString()!);
        }).ToArray();
    }

    /// <summary>
    /// Two runs write to one log. In the first script most taps are half a second apart, but about
    /// three seconds follow the taps that start, restart or leave the level, since the next widget
    /// has to be on screen by then.
    /// </summary>
    [Fact]
    public void A_scripted_front_door_and_level_run_leaves_its_menu_and_level_events_in_order()
    {
        // The front door: splash, notice, menu, level 1; pause, resume, restart, pause, home, quit.
        Run("--headless", "--data-dir", DataDir, "--script", Script("front.script",
            "0.3 tap SplashSkipButton",
            "0.8 tap PrivacyAcceptButton",
            "1.3 tap SettingsButton",
            "1.8 tap SettingsBackButton",
            "2.3 tap PlayButton",
            "2.8 tap StoreBuyButton",
            "3.3 tap LevelPlayButton",
            "6.0 tap BriefingOkButton",
            "6.5 tap PauseButton",
            "7.0 tap ResumeButton",
            "7.5 tap PauseButton",
            "8.0 tap PauseRestartButton",
            "11.0 tap BriefingOkButton",
            "11.5 tap PauseButton",
            "12.0 tap PauseHomeButton",
            "15.0 tap QuitButton",
            "15.5 tap QuitYesButton",
            "20 end"));

        // Level 1 again with a clock of two seconds: it runs out and the level fails.
        string level = dir.File("level01.json");
        // Takes the level built into the game and replaces just the number after "levelTime", so
        // the failing run differs from the real level in its clock alone.
        using (var stream = typeof(NimbusHandler).Assembly.GetManifestResourceStream("Furrow.Levels.level01.json")!)
        using (var reader = new StreamReader(stream))
            File.WriteAllText(level, Regex.Replace(reader.ReadToEnd(), "\"levelTime\":\\s*\\d+", "\"levelTime\": 2"));
        // Uses the same data folder, so its events follow those of the first run in the file. The
        // tap at 5.0 leaves the two-second clock time to run out after the briefing is closed at
        // 0.5.
        Run("--headless", "--data-dir", DataDir, "--level", "1", "--level-file", level, "--script", Script("fail.script",
            "0.5 tap BriefingOkButton",
            "5.0 tap FailedHomeButton",
            "8 end"));

        var lines = Lines();
        var times = lines.Select(l => DateTime.Parse(l.Time, null, System.Globalization.DateTimeStyles.RoundtripKind)).ToArray();
        // Sorting must change nothing. Entries with equal times pass as well, because the
        // comparison is between the time values.
        Assert.Equal(times.OrderBy(t => t), times);
        Assert.Equal(new[]
        {
            "GameStarted", "PrivacyAccepted", "Settingbutton", "Playbutton", "TruckSelectionOpen", "TruckSelectionbutton", "TruckSelected0", "SelectedLevel1",
            "GamePlayEnter", "GamePlayEnterWithLevel1", "LevelDescripationOkButton1",
            "LevelPause1", "LevelResume1", "LevelPause1", "OnRestartLevel1",
            "GamePlayEnter", "GamePlayEnterWithLevel1", "LevelDescripationOkButton1",
            "LevelPause1", "GotoHomeLevel1", "GameStarted",
            // the second run
            "GamePlayEnter", "GamePlayEnterWithLevel1", "LevelDescripationOkButton1", "LevelFailed1", "GotoHomeLevel1", "GameStarted",
        }, lines.Where(l => l.Channel == "Nimbus").Select(l => l.Name));
        // The Engine channel carries fewer events: pause, resume and restart are missing from it.
        // GameStarted comes three times, for the first start and for each of the two returns home;
        // the second run begins inside the level and adds none at its start.
        Assert.Equal(new[] { "GameStarted", "PrivacyAccepted", "Settingbutton", "Playbutton", "TruckSelectionOpen", "TruckSelectionbutton", "TruckSelected0", "SelectedLevel1", "GameStarted", "LevelFailed1", "GameStarted" },
            lines.Where(l => l.Channel == "Engine").Select(l => l.Name));
    }

    [Fact]
    public void A_level_won_through_the_buttons_and_NEXT_log_completion_next_and_the_new_level_in_order()
    {
        // Level 1 played through the on-screen buttons by the autopilot, then NEXT on the complete panel.
        var options = CommandLine.Parse(new[] { "--headless", "--level", "1", "--seed", "1", "--autopilot", "--data-dir", DataDir });
        // NEXT is pressed after the autopilot has finished, so the session must not end with it.
        options.EndWithPilot = false;
        // The block disposes the session before the log is read below.
        using (var session = new DesktopSession(options, PrefsStoreFactory.Open(DataDir).Store) { Output = output, Error = error })
        {
            session.Start();
            while (!session.Pilot!.Finished && session.Host.RealTime < 300) session.Step(1f / 60f);
            // Finished ends the loop on success and failure alike, so Done is checked separately
            // and Failure gives the reason. The loop also stops at 300 seconds of the host's time,
            // so a stuck pilot cannot hang the test.
            Assert.True(session.Pilot.Done, session.Pilot.Failure ?? "the autopilot did not finish");
            // The complete panel may not be up yet. Press returns false until the button can be
            // pressed, so it is tried once a frame for up to five seconds.
            double end = session.Host.RealTime + 5;
            while (!session.Presser.Press("NextButton") && session.Host.RealTime < end) session.Step(1f / 60f);
            // The finger stays down for one frame before it is released, so that the game sees a
            // press and then a lift.
            session.Step(1f / 60f);
            session.Presser.Release("NextButton");
            // Waits up to five seconds for level 2. If it never comes, the loop just ends and the
            // level assertion below reports it.
            end = session.Host.RealTime + 5;
            while (session.Report().Level != 2 && session.Host.RealTime < end) session.Step(1f / 60f);
            session.Step(1f / 60f);
            Assert.Equal(2, session.Report().Level);
        }

        var lines = Lines();
        Assert.Equal(new[]
        {
            "GamePlayEnter", "GamePlayEnterWithLevel1", "LevelDescripationOkButton1", "LevelCompleted1",
            "OnNextButton1", "SelectedLevel2", "GamePlayEnter", "GamePlayEnterWithLevel2",
        }, lines.Where(l => l.Channel == "Nimbus").Select(l => l.Name));
        Assert.Equal(new[] { "LevelCompleted1" }, lines.Where(l => l.Channel == "Engine").Select(l => l.Name));
    }

    [Fact]
    public void The_settings_switch_turns_the_file_off_and_keeps_it_off_across_starts()
    {
        // The switch is tapped between two logged buttons: SettingsButton before it must be in the
        // file, PlayButton after it must not.
        Run("--headless", "--data-dir", DataDir, "--script", Script("off.script",
            "0.3 tap SplashSkipButton",
            "0.8 tap PrivacyAcceptButton",
            "1.3 tap SettingsButton",
            "1.8 tap EventLogButton",
            "2.3 tap SettingsBackButton",
            "2.8 tap PlayButton",
            "3 end"));
        var names = Lines().Select(l => l.Name).ToArray();
        Assert.Contains("Settingbutton", names);
        Assert.DoesNotContain("Playbutton", names);

        // This start does not touch the settings. Entering a level logs GamePlayEnter when the log
        // is on, so its absence shows that the choice was stored.
        Run("--headless", "--data-dir", DataDir, "--level", "1", "--seconds", "1");
        Assert.DoesNotContain("GamePlayEnter", Lines().Select(l => l.Name));
    }
}

/// <summary>The advert consent question across program starts.</summary>
[Collection("Engine")]
public sealed class ConsentRunTests : ProgramTest
{
    string DataDir => dir.File("data");

    [Fact]
    public void No_is_asked_once_kept_across_starts_and_changed_only_from_the_settings()
    {
        string script = dir.File("consent.script");
        // The empty last item ends the script with a line break.
        File.WriteAllText(script, string.Join('\n', "0.3 tap SplashSkipButton", "0.8 tap PrivacyAcceptButton", "1.5 tap ConsentNoButton",
            "2.0 tap QuitButton", "2.5 tap QuitYesButton", "5 end", ""));
        int code = Program.Run(new[] { "--headless", "--adverts", "on", "--script", script, "--data-dir", DataDir }, output, error);
        Assert.True(code == 0, $"exit {code}: {error}");

        // The second start opens the same data folder, so both the accepted notice and the answer
        // NO come from the store.
        var options = CommandLine.Parse(new[] { "--headless", "--adverts", "on", "--data-dir", DataDir });
        using var session = new DesktopSession(options, PrefsStoreFactory.Open(DataDir).Store);
        session.Start();
        // Sixty frames are one second of play, which gives the question time to appear if it were
        // going to.
        for (int i = 0; i < 60; i++) session.Step(1f / 60f);
        var ads = AdsController.Existing;
        Assert.True(ads != null, "the controller starts with the splash once the notice is accepted");
        Assert.False(ads!.Consent!.FormShown, "the question is not asked again");
        // NO is stored as 0 and YES as 1. The default of -1 tells a stored NO from an answer that
        // was never saved.
        Assert.Equal(0, session.Host.Prefs.GetInt(ConsentController.ConsentKey, -1));
        Assert.False(ads.Consent.Personalised);
        Assert.True(ads.isAdwellInitialized, "no means the house adverts, not none");

        // The settings' entry asks again; YES replaces the answer.
        Assert.True(session.Presser.Press("SplashSkipButton"));
        session.Step(1f / 60f);
        session.Presser.ReleaseAll();
        for (int i = 0; i < 3; i++) session.Step(1f / 60f);
        // The order matters: each button is reached through the one before it. Press fails for a
        // widget that is not on screen, so three frames pass after each release for the next one
        // to appear.
        foreach (var widget in new[] { "SettingsButton", "ConsentButton", "ConsentYesButton" })
        {
            Assert.True(session.Presser.Press(widget), widget);
            session.Step(1f / 60f);
            session.Presser.ReleaseAll();
            for (int i = 0; i < 3; i++) session.Step(1f / 60f);
        }
        // Read from the running session, so the new answer must be stored at once and not at exit.
        Assert.Equal(1, session.Host.Prefs.GetInt(ConsentController.ConsentKey, -1));
        Assert.False(ads.Consent.FormShown);
    }
}
