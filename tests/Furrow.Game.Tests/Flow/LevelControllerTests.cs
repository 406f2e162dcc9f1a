/*
 * Exercises the level's GameManager in the real scene: panels, pause, control layouts, labels,
 * countdown, machine buttons, trailer load and start pose. Tests reach it through widgets where a
 * player could, and otherwise by calling its methods or setting its fields. Start runs the scene's
 * first frame, so a test that must alter the manager before the scene starts calls Load, makes the
 * change and runs that frame itself. Balances and level numbers pass through Prefs, which the
 * manager reads and, for an out-of-range level, writes back.
 */
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Tests.Flow;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because the time scale and the manager instance are static.
/// </summary>
[Collection("Engine")]
public class LevelControllerTests : GameplayTest
{
    /// <summary>
    /// The flags follow SetActivePanel's parameter order: gameplay, pause, briefing, complete,
    /// failed, loading, video. The backdrop is expected unless gameplay or briefing is flagged, so
    /// gameplay with pause has none, while no flags at all leave the backdrop alone.
    /// </summary>
    public static TheoryData<bool[], string[]> PanelCases => new()
    {
        { new[] { true, false, false, false, false, false, false }, new[] { "GamePlayPanel" } },
        { new[] { false, true, false, false, false, false, false }, new[] { "PausePanel", "BackGroundPanel" } },
        { new[] { false, false, true, false, false, false, false }, new[] { "levelDescriptionPanel" } },
        { new[] { false, false, false, true, false, false, false }, new[] { "levelCompletePanel", "BackGroundPanel" } },
        { new[] { false, false, false, false, true, false, false }, new[] { "levelFailedPanel", "BackGroundPanel" } },
        { new[] { false, false, false, false, false, true, false }, new[] { "loadingPanel", "BackGroundPanel" } },
        { new[] { false, false, false, false, false, false, true }, new[] { "WatchVideoPanel", "BackGroundPanel" } },
        { new[] { true, true, false, false, false, false, false }, new[] { "GamePlayPanel", "PausePanel" } },
        { new[] { false, false, true, false, false, true, false }, new[] { "levelDescriptionPanel", "loadingPanel" } },
        { new[] { false, false, false, false, false, false, false }, new[] { "BackGroundPanel" } },
    };

    [Theory]
    [MemberData(nameof(PanelCases))]
    public void SetActivePanel_shows_exactly_the_flagged_panels_and_the_backdrop_without_gameplay_or_briefing(bool[] f, string[] shown)
    {
        var gm = Start(1);
        gm.SetActivePanel(f[0], f[1], f[2], f[3], f[4], f[5], f[6]);
        // Both lists are sorted because the order in which panels are reported does not matter.
        Assert.Equal(shown.OrderBy(x => x), gm.ActivePanelNames().OrderBy(x => x));
        Assert.Equal((f[0], f[1], f[2]), (gm.isGamePlay, gm.isPause, gm.isLevelDescription));
    }

    /// <summary>
    /// Resume is tapped while the time scale is 0, so this also shows that the interface answers
    /// when game time stands still.
    /// </summary>
    [Fact]
    public void Pause_stops_time_under_the_pause_panel_and_resume_restores_it()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        Tap("PauseButton");
        Assert.True(Shown(gm.PausePanel));
        Assert.True(Shown(gm.BackGroundPanel));
        Assert.Equal(0f, Time.TimeScale);
        Tap("ResumeButton");
        Assert.True(Shown(gm.GamePlayPanel));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Switching_control_layouts_as_often_as_there_are_layouts_shows_the_first_again()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        int n = gm.Controls.Length;
        // With a single layout the loop would pass without any switch having been seen.
        Assert.True(n >= 2);
        for (int i = 1; i <= n; i++)
        {
            Tap("ControlSwitchButton");
            // With two layouts, the first tap shows index 1 and the second shows index 0 again.
            int visible = i % n;
            for (int k = 0; k < n; k++) Assert.Equal(k == visible, gm.Controls[k]!.ActiveSelf);
        }
        Assert.Equal(0, gm.switchControlCounter);
    }

    /// <summary>
    /// NaN needs its own case because comparisons with it are false, so an ordinary clamp lets it
    /// through; the bar must show empty instead.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void The_progress_bar_fill_is_clamped(float amount, float fill)
    {
        var gm = Start(1);
        gm.UpdateProgressbar(amount);
        Assert.Same(gm.progressbar!.Transform.GetChild(0).SceneObject.GetComponent<Image>(), gm.barhandle);
        Assert.Equal(fill, gm.barhandle!.FillAmount);
    }

    [Fact]
    public void The_cash_label_shows_the_stored_balance_as_a_plain_number()
    {
        // The balance is stored after the scene has started, so the label can only show it if
        // UpdateCash reads Prefs again.
        var gm = Start(1);
        Prefs.SetInt(PrefsKeys.TotalCash, 1234);
        gm.UpdateCash();
        Assert.Equal("1234", gm.TotalCash!.Text);
    }

    [Fact]
    public void The_briefing_text_goes_to_the_briefing_and_the_progress_bar()
    {
        // The briefing is not tapped away, so both texts must have been set by the scene's start.
        var gm = Start(2);
        var expected = LevelCatalog.Load(2).LevelDescription;
        Assert.Equal(expected, gm.levelDescriptionText!.Text);
        Assert.Equal(expected, gm.progressbar!.GetComponentInChildren<Label>(true)!.Text);
    }

    [Fact]
    public void A_fresh_tractor_shows_neither_machine_button_and_the_buttons_follow_the_hooks()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        Assert.False(Shown(gm.taskButton));
        Assert.False(Shown(gm.DetachingButton));

        var tractor = gm.Player!.GetComponent<TractorController>()!;
        bool working = false;
        int detached = 0;
        // Each button is shown while its delegate is set and hidden when it is null, but only once
        // the matching Check method has run. This delegate flips the machine and returns its new
        // state.
        tractor.TaskCheckDelegate = () => working = !working;
        tractor.Detaching = () => detached++;
        gm.CheckDetachingStatus();
        gm.CheckTaskStatus();
        Assert.True(Shown(gm.taskButton));
        Assert.True(Shown(gm.DetachingButton));
        Host.Frame(Frame); // the tool bar makes room for them

        Tap("taskButton");
        Assert.True(working);
        Assert.True(gm.isTask);
        Tap("DetachingButton");
        Assert.Equal(1, detached);

        tractor.TaskCheckDelegate = null;
        tractor.Detaching = null;
        gm.CheckDetachingStatus();
        gm.CheckTaskStatus();
        Assert.False(Shown(gm.taskButton));
        Assert.False(Shown(gm.DetachingButton));
    }

    [Fact]
    public void A_field_trigger_switches_the_machine_on_only_when_it_is_off()
    {
        var gm = Start(1);
        var tractor = gm.Player!.GetComponent<TractorController>()!;
        int toggles = 0;
        // The first call returns true (on) and a second would return false (off). The second
        // trigger must therefore leave the delegate alone, or the count would be 2 and the machine
        // off.
        tractor.TaskCheckDelegate = () => ++toggles % 2 == 1;
        gm.CheckTaskStatus();
        gm.FieldTriggered();
        gm.FieldTriggered();
        Assert.Equal(1, toggles);
        Assert.True(gm.isTask);
    }

    /// <summary>
    /// Records each load request in order, so a test can check the arguments and that there was
    /// exactly one call.
    /// </summary>
    sealed class LoadedTrailer : Behaviour, ILevelTrailer
    {
        public readonly List<(LevelLoadKind, int, bool)> Calls = new();
        public GameManager.CommonDelegate? CounterAction { get; set; }
        public void SetLoadMaterial(LevelLoadKind kind, int index, bool fullLoad) => Calls.Add((kind, index, fullLoad));
    }

    [Fact]
    public void Level_three_without_a_trailer_applies_no_preset_after_the_delay()
    {
        // Load is used because the vehicle must be removed before the first frame. Level 3 is
        // entry 2 of the zero-based levelProperties.
        var gm = Load(3);
        // Whatever the first step would bring, it brings nothing here: no trailer, so no load to fill.
        int first = gm.levelProperties[2].CheckPoints[0].VehicleID;
        if (first != 0) gm.vehicles[first] = null;
        Host.Frame(Frame);
        Assert.Null(gm.tipper);
        // The two waits bracket the delay: nothing is logged by 1.1 s, and "Now" has appeared by
        // 1.4 s. The delayed step thus runs even with no trailer, and must do so without an error.
        RunSeconds(1.1f);
        Assert.DoesNotContain("Now", LogLines());
        RunSeconds(0.3f);
        Assert.Contains("Now", LogLines());
        Assert.Null(gm.tipper);
        Assert.Empty(LogLines(LogLevel.Error));
    }

    [Fact]
    public void Level_three_fills_its_trailer_with_counted_load_four_after_the_delay()
    {
        var gm = Start(3);
        var trailer = new SceneObject("Trailer").AddComponent<LoadedTrailer>();
        // The trailer is assigned after the start but before the delay ends, so the step has to
        // look the field up when it fires.
        gm.tipper = trailer;
        RunSeconds(1.4f);
        Assert.Equal(new[] { (LevelLoadKind.Count, 4, true) }, trailer.Calls);
    }

    [Theory]
    [InlineData(25, 20)]
    [InlineData(0, 1)]
    public void A_stored_level_outside_the_game_starts_the_nearest_level_and_says_so(int stored, int started)
    {
        var gm = Start(stored);
        // `gm.level` counts from zero while the stored number counts from one, so a stored 25
        // becomes level 20 and index 19. The corrected number is also written back to Prefs.
        Assert.Equal(started - 1, gm.level);
        Assert.Equal(started, Prefs.GetInt(PrefsKeys.CurrentLevel));
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains(stored.ToString()) && l.Contains("level " + started));
        Assert.Equal("LEVEL: " + started, gm.levelCounter!.Transform.GetChild(0).SceneObject.GetComponent<Label>()!.Text);
    }

    [Fact]
    public void Without_a_briefing_panel_play_starts_at_once_and_no_timer_runs()
    {
        var gm = Load(1);
        // The panel is cleared between Load and the first frame, since the start is what decides
        // between briefing and immediate play.
        gm.levelDescriptionPanel = null;
        Host.Frame(Frame);
        Assert.True(Shown(gm.GamePlayPanel));
        Assert.Equal(1f, Time.TimeScale);
        string before = gm.TimerText!.Text;
        RunSeconds(2f);
        Assert.Equal(before, gm.TimerText.Text);
    }

    [Fact]
    public void The_briefing_OK_starts_the_countdown_from_the_level_time()
    {
        var gm = Start(1);
        int levelTime = LevelCatalog.Load(1).levelTime;
        Tap("BriefingOkButton");
        // The first second comes off within the two frames that Tap runs, so the label already
        // reads one less than the level time. A remainder of 125 is shown as "02 : 05".
        int left = levelTime - 1;
        Assert.Equal($"{left / 60:00} : {left % 60:00}", gm.TimerText!.Text);
        // Slightly over one second allows exactly one more tick.
        RunSeconds(1.05f);
        left--;
        Assert.Equal($"{left / 60:00} : {left % 60:00}", gm.TimerText.Text);
    }

    [Theory]
    [InlineData(2)] // a named node of the farm
    [InlineData(3)] // a pose written out in the level file
    public void The_player_is_placed_at_the_level_start_pose(int level)
    {
        var gm = Start(level);
        var pose = LevelCatalog.Load(level).startPosition.Resolve()!;
        Assert.Equal(pose.position.X, gm.Player!.Transform.Position.X, 2);
        Assert.Equal(pose.position.Z, gm.Player.Transform.Position.Z, 2);
    }
}
