/*
 * Checks how a level ends: failing by time, water or lost pieces, completing with a reward and an
 * unlock, and leaving for another scene, with and without adverts. Most tests start a level with a
 * single hitch step, so one OnAttachment call completes it without driving. The result is read
 * from GameManager's flags and panels, the stored preferences, the analytics events and the run
 * report. Completion first plays a celebration, so tests let it pass before they look at the
 * complete panel or tap its buttons.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Controls;
using Furrow.Game.Core;
using Furrow.Game.Flow;
using Furrow.Game.Services;

namespace Furrow.Game.Tests.Goals;

/// <summary>Failing, completing and leaving the level.</summary>
[Collection("Engine")]
public class GoalOutcomeTests : GoalTest
{
    /// <summary>
    /// Being a property, this builds a new array at each use, so tests do not share one. The step
    /// ends on a hitch, which the tests imitate by calling OnAttachment.
    /// </summary>
    static CheckPoint[] OneHitch => new[] { Step(At(60f, -80f), pick: true) };

    /// <summary>
    /// Takes the label from the panel's first child, so it depends on the order of the children
    /// under the complete panel.
    /// </summary>
    string RewardText(GameManager gm) => gm.levelCompletePanel!.Transform.GetChild(0).SceneObject.GetComponentInChildren<Label>()!.Text;

    // ---- failures --------------------------------------------------------------------------

    [Fact]
    public void The_timer_runs_from_the_briefing_OK_and_the_level_fails_one_second_after_it_shows_zero()
    {
        var gm = StartWith(3, OneHitch, time: 125);
        RunSeconds(5f);
        Assert.Null(gm.RemainingTime); // nothing counts before OK
        Tap("BriefingOkButton");
        Assert.Equal("02 : 04", gm.TimerText!.Text);
        Assert.Contains("LevelDescripationOkButton3", Events());
        // Of the 125 s about half a second is left after this, which is shown rounded down as zero
        // while the level still runs. The 0.7 s further down takes the total to 125.2 s and past
        // the end.
        RunSeconds(124.5f);
        Assert.Equal("00 : 00", gm.TimerText.Text);
        Assert.False(Shown(gm.levelFailedPanel));
        Assert.InRange(gm.RemainingTime!.Value, 0.3f, 0.7f);
        RunSeconds(0.7f);
        Assert.True(gm.islevelFailed);
        Assert.True(Shown(gm.levelFailedPanel));
        Assert.Equal(0f, Time.TimeScale);
        // The failure is the only event on the engine channel; the briefing event seen above
        // appears in the default list alone.
        Assert.Equal(new[] { "LevelFailed3" }, Events(AnalyticsChannel.Engine));
        Assert.Contains("LevelFailed3", Events());
    }

    [Fact]
    public void The_countdown_stops_while_the_game_is_paused()
    {
        var gm = StartWith(3, OneHitch, time: 10);
        Tap("BriefingOkButton");
        RunSeconds(3f);
        Tap("PauseButton");
        // Twenty seconds is twice the whole limit, so a countdown on real time would have failed
        // the level here. Played time is 3 + 6 = 9 s at the next check and 11 s at the last one,
        // either side of the limit of 10.
        RunSeconds(20f);
        Assert.False(gm.islevelFailed);
        Tap("ResumeButton");
        RunSeconds(6f);
        Assert.False(gm.islevelFailed);
        RunSeconds(2f);
        Assert.True(gm.islevelFailed);
    }

    [Fact]
    public void The_vehicle_driven_into_the_pond_fails_the_level_but_a_trailer_in_it_does_not()
    {
        var gm = StartWith(3, OneHitch);
        Tap("BriefingOkButton");
        // The trailer goes into the water first and half a second passes, so the later failure can
        // only be put down to the driven vehicle.
        var tipper = SpawnTippingTrailer(gm, GoalProps.PondCenter + new Vector3(0f, 0.05f, 0f));
        RunSeconds(0.5f);
        Assert.False(gm.islevelFailed);
        // Half the pond's depth plus 4 puts the vehicle 4 units short of the edge on the negative
        // Z side. It then enters under its own power, so the failure comes from a real trigger
        // contact.
        Teleport(gm.Player!, GoalProps.PondCenter + new Vector3(0f, 0.1f, -GoalProps.PondSize.Z / 2 - 4f));
        RunSeconds(0.3f);
        Press("AccelerateButton");
        Assert.True(Host.RunUntil(() => Shown(gm.levelFailedPanel), 600, Frame), "driving into the water fails the level");
        Assert.True(gm.islevelFailed);
        Assert.NotNull(tipper);
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(0, 1, true)]
    public void Dropped_pieces_fail_the_level_only_past_its_allowance(int allowed, int dropped, bool fails)
    {
        // countRequire is the number of pieces that may be lost. With 2, the second piece is still
        // allowed and the third fails the level; with 0, the first one does. Each
        // MaterialTriggerEvent call below counts one piece without any physics.
        var gm = StartWith(3, new[] { Step(LevelPose.Named("ImplementPoint3"), pick: true, vehicle: FarmVehicles.TippingTrailer) }, countRequire: allowed);
        Tap("BriefingOkButton");
        var tipper = (Economy.TippingTrailer)gm.tipper!;
        for (int i = 0; i < dropped; i++) tipper.MaterialTriggerEvent();
        RunSeconds(0.2f);
        Assert.Equal(dropped, gm.matCounter);
        Assert.Equal(fails, gm.islevelFailed);
        Assert.Equal(fails, Shown(gm.levelFailedPanel));
        Assert.Equal(dropped, RunReport.Capture(Host, Array.Empty<string>()).LostPieces);
    }

    [Fact]
    public void Failing_twice_shows_one_failed_panel_and_sends_one_event()
    {
        var gm = StartWith(3, OneHitch);
        // Three different routes to failure are taken within one frame, and together they must
        // leave one event.
        gm.ShowLevelFailed();
        gm.WaterTriggerEnter(gm.Player!.GetComponent<Collider>()!);
        gm.FailLevel();
        RunSeconds(0.2f);
        Assert.Single(Events(AnalyticsChannel.Engine));
    }

    [Fact]
    public void A_failure_during_the_celebration_shows_no_failed_panel()
    {
        var gm = StartWith(3, OneHitch, time: 2);
        Tap("BriefingOkButton");
        RunSeconds(0.5f);
        gm.OnAttachment(); // the last step: completion, with the timer about to run out
        // Half of a second was used before completion, so the 2 s timer would run out 1.5 s later,
        // in the middle of the 2 s celebration. Four seconds cover both moments.
        RunSeconds(4f);
        Assert.True(gm.isLevelComplete);
        Assert.True(Shown(gm.levelCompletePanel));
        Assert.False(Shown(gm.levelFailedPanel));
        Assert.DoesNotContain(Events(AnalyticsChannel.Engine), e => e.StartsWith("LevelFailed"));
    }

    // ---- completion ------------------------------------------------------------------------

    [Fact]
    public void Completion_orbits_the_camera_then_pays_a_reward_once_unlocks_the_next_level_and_shows_the_panel()
    {
        // The highest unlocked level is the one about to be played, which is the condition for
        // completion to raise it to 4. The starting cash lets the later checks tell one payment
        // from two.
        Prefs.SetInt(PrefsKeys.UnlockLevel, 3);
        Prefs.SetInt(PrefsKeys.TotalCash, 1000);
        var gm = StartWith(3, OneHitch);
        Tap("BriefingOkButton");
        var camera = (VehicleCamera)gm.vehicleCamera!;
        Assert.False(camera.isRotate);

        // Two events in one frame: the hitch that ends the last step and a stray completion call.
        gm.OnAttachment();
        gm.NextCheckPoint();
        gm.ShowLevelComplete();
        Assert.True(camera.isRotate);
        RunSeconds(1.5f);
        Assert.False(Shown(gm.levelCompletePanel)); // the celebration lasts 2 s
        // More completion calls arrive while the celebration is still running. A second payout
        // would show in the cash total below, and a second event in the event lists.
        gm.CompleteLevelWithAds();
        gm.CompleteLevelWithAds();
        RunPastCompletion();

        Assert.True(Shown(gm.levelCompletePanel));
        Assert.InRange(gm.reward, GameManager.MinReward, GameManager.MaxReward);
        Assert.Equal("REWARD:   " + gm.reward, RewardText(gm));
        Assert.Equal(1000 + gm.reward, Prefs.GetInt(PrefsKeys.TotalCash));
        Assert.Equal((1000 + gm.reward).ToString(), gm.TotalCash!.Text);
        Assert.Equal(4, Prefs.GetInt(PrefsKeys.UnlockLevel));
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(gm.Player!.ActiveSelf);
        Assert.False(gm.env!.ActiveSelf);
        Assert.Equal(new[] { "LevelCompleted3" }, Events(AnalyticsChannel.Engine));
        Assert.Single(Events(), e => e == "LevelCompleted3");
        Assert.Equal("complete", RunReport.Capture(Host, Array.Empty<string>()).Outcome);
    }

    /// <summary>
    /// Unlocking happens when the level played is the highest one open: finishing 5 with 7 open
    /// changes nothing, finishing 7 opens 8, and 20 is the last level, so the stored value stays
    /// there.
    /// </summary>
    [Theory]
    [InlineData(5, 7, 7)]
    [InlineData(7, 7, 8)]
    [InlineData(20, 20, 20)]
    public void Completion_unlocks_the_next_level_only_from_the_highest_unlocked_one(int level, int unlocked, int after)
    {
        Prefs.SetInt(PrefsKeys.UnlockLevel, unlocked);
        var gm = StartWith(level, OneHitch);
        gm.OnAttachment();
        RunPastCompletion();
        Assert.Equal(after, Prefs.GetInt(PrefsKeys.UnlockLevel));
    }

    [Fact]
    public void Rewards_stay_between_100_and_499()
    {
        var seen = new HashSet<int>();
        for (int seed = 0; seed < 40; seed++)
        {
            // Seeding before each draw makes the forty values the same on every run, so the count
            // of different rewards checked at the end cannot vary by chance.
            Rng.InitState(seed);
            int r = Rng.Range(GameManager.MinReward, GameManager.MaxReward + 1);
            Assert.InRange(r, 100, 499);
            seen.Add(r);
        }
        Assert.True(seen.Count > 20, "the reward varies");
    }

    [Fact]
    public void A_level_without_steps_is_complete_at_once()
    {
        var gm = StartWith(2, Array.Empty<CheckPoint>());
        // With no step to wait for, completion needs no event from the player and is already set
        // when StartWith returns.
        Assert.True(gm.isLevelComplete);
    }

    [Fact]
    public void With_adverts_available_the_complete_panel_follows_an_interstitial_that_closes_by_its_button()
    {
        var ads = Adverts.AdvertTests.AdvertsOn(Host);
        var gm = StartWith(3, OneHitch);
        gm.OnAttachment();
        // Stops just after the celebration, in the gap where the loading overlay is up but neither
        // the advert nor the complete panel has appeared. The 2.1 s that follow close this gap.
        RunSeconds(GameManager.CelebrationSeconds + 0.1f);
        Assert.True(ads.LoadingShown);
        Assert.False(Shown(gm.levelCompletePanel));
        Assert.DoesNotContain("InterstitialGP", ads.Shown);
        RunSeconds(2.1f); // real time goes on at time scale 0
        Assert.Contains("InterstitialGP", ads.Shown);
        Assert.True(Shown(gm.levelCompletePanel));
        Assert.True(AdsController.isAnyAdShowing);
        // The close button waits for its countdown, then takes the press; NEXT is reachable again.
        Assert.True(Ui.FindInteractable("InterstitialCloseButton") is { Interactable: false });
        // Waits out the advert's countdown with 0.1 s to spare, since the close button does not
        // react before that.
        RunSeconds(AdsUi.InterstitialSeconds + 0.1f);
        Tap("InterstitialCloseButton");
        Assert.False(AdsController.isAnyAdShowing);
        Assert.False(ads.Panels!.Interstitial!.SceneObject.ActiveSelf);
        Tap("NextButton");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_outcome_panel_swaps_in_the_native_banner_after_the_advert_overlay_and_takes_it_away(bool complete)
    {
        var ads = Adverts.AdvertTests.AdvertsOn(Host);
        var gm = StartWith(3, OneHitch);
        if (complete)
        {
            gm.OnAttachment();
            RunSeconds(GameManager.CelebrationSeconds + 0.1f);
        }
        else gm.FailLevel();
        // Both outcome panels carry their own NativeAdScript, so the checks below hold for either
        // without a separate branch.
        var panel = complete ? gm.levelCompletePanel! : gm.levelFailedPanel!;
        var swap = panel.GetComponent<NativeAdScript>()!;
        bool overlayGoneFirst = true;
        // The condition also keeps a record while it waits: a frame before the swap that already
        // lists the native banner turns overlayGoneFirst false for good. The frame of the swap
        // returns first and is not judged.
        Assert.True(Host.RunUntil(() =>
        {
            if (swap.Swapped) return true;
            overlayGoneFirst &= !ads.Shown.Contains("NativeBanner");
            return false;
        }, 900, Frame), "the banner swap happens");
        Assert.True(overlayGoneFirst, "no native banner before the swap");
        Assert.False(ads.LoadingShown);
        Assert.True(Shown(panel));
        Assert.True(ads.IsNativeBannerShow());
        Assert.False(ads.IsBannerShow());

        // Leaving the panel takes the native banner away and puts up no banner over the level.
        panel.SetActive(false);
        Assert.False(ads.IsNativeBannerShow());
        Assert.False(ads.IsBannerShow());
    }

    [Fact]
    public void Without_adverts_the_desktop_shows_the_complete_panel_at_once()
    {
        // Confirms the starting point of the test: if an advert were available here, the panel
        // would wait for it and the checks below would mean something else.
        Assert.False(AdsController.Instance.AdAvailability());
        var gm = StartWith(3, OneHitch);
        gm.OnAttachment();
        RunPastCompletion();
        Assert.True(Shown(gm.levelCompletePanel));
        Assert.Empty(AdsController.Instance.Shown);
    }

    // ---- leaving ---------------------------------------------------------------------------

    [Theory]
    [InlineData(3, "NextButton", "Gameplay", 4)]
    [InlineData(20, "NextButton", "Menu", 20)]
    [InlineData(7, "CompleteRestartButton", "Gameplay", 7)]
    [InlineData(7, "CompleteHomeButton", "Menu", 7)]
    public void The_complete_panel_buttons_load_the_scenes_named_for_them(int level, string button, string scene, int levelAfter)
    {
        // A player on level N has reached it; the level selection after the last level preselects the highest unlocked.
        Prefs.SetInt(PrefsKeys.UnlockLevel, level);
        var gm = StartWith(level, OneHitch);
        gm.OnAttachment();
        RunPastCompletion();
        // Next after level 3 stores 4 and loads gameplay again. After level 20 there is nothing
        // further, so it goes to the menu and leaves 20 stored. Restart and home keep the level as
        // it was.
        Tap(button);
        RunSeconds(0.8f);
        Assert.Equal(scene, Host.Scenes.ActiveSceneName);
        Assert.Equal(levelAfter, Prefs.GetInt(PrefsKeys.CurrentLevel));
        if (scene == "Gameplay")
        {
            Assert.NotNull(GameManager.instance);
            Assert.Equal(levelAfter - 1, GameManager.instance!.level);
            // The step counter is 1 in a newly started level, so progress from the completed run
            // has not carried over.
            Assert.Equal(1, GameManager.instance.incr);
        }
        else if (button == "NextButton") Assert.True(Ui.FindInteractable(MenuScene.LevelButtonName(1)) != null, "after the last level the menu opens on the level selection");
        else Assert.True(Ui.FindInteractable("PlayButton") != null, "home lands on the main panel");
    }

    [Fact]
    public void Next_after_the_last_level_asks_the_menu_for_the_level_selection()
    {
        var gm = StartWith(20, OneHitch, player: FarmVehicles.Harvester);
        gm.OnAttachment();
        RunPastCompletion();
        Tap("NextButton");
        // The wish for the level selection is handed over as a stored flag, so it is checked
        // before the menu scene has had its time to load. No next-level event is sent, as there is
        // no next level.
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.IsLevelSelection));
        Assert.DoesNotContain(Events(), e => e.StartsWith("OnNextButton"));
        RunSeconds(0.8f);
        Assert.Equal("Menu", Host.Scenes.ActiveSceneName);
    }

    [Fact]
    public void Next_restart_and_home_send_their_events_with_the_level_number()
    {
        var gm = StartWith(3, OneHitch);
        // The handlers are called directly, so no outcome panel has to be open. Each scene change
        // gets 0.8 s, and the manager is then read again from the static instance because gm
        // belongs to the scene that was left.
        gm.OnClickRestart();
        RunSeconds(0.8f);
        GameManager.instance!.OnClickHome();
        RunSeconds(0.8f);
        // The gameplay scene takes its level from this preference. Next therefore reports 5 as the
        // level left and 6 as the one selected.
        Prefs.SetInt(PrefsKeys.CurrentLevel, 5);
        Host.Scenes.Load("Gameplay");
        Host.Frame(Frame);
        GameManager.instance!.OnClickNext();
        var events = Events();
        Assert.Contains("OnRestartLevel3", events);
        Assert.Contains("GotoHomeLevel3", events);
        Assert.Contains("OnNextButton5", events);
        Assert.Contains("SelectedLevel6", events);
        Assert.Equal(new[] { "GamePlayEnter", "GamePlayEnterWithLevel3" }, events.Take(2));
    }

    [Fact]
    public void A_self_promotion_interstitial_holds_the_scene_change_until_its_close_button()
    {
        // Offline: no network advert, so leaving the level falls back to the self-promotion one.
        var ads = Adverts.AdvertTests.AdvertsOn(Host, reachable: false);
        var gm = StartWith(3, OneHitch);
        gm.OnClickHome();
        // The other tests find the new scene after 0.8 s, so being in Gameplay after 1.2 s shows
        // that the change is held and not just slow.
        RunSeconds(1.2f);
        Assert.Equal("Gameplay", Host.Scenes.ActiveSceneName);
        Assert.Equal(new[] { "CPInterstitial" }, ads.Shown);
        Assert.Equal(0f, Time.TimeScale);
        // Three more seconds show that the advert does not give way by itself in that time. After
        // the tap the time scale is back at 1 at once, and the scene change then goes ahead.
        RunSeconds(3f);
        Assert.Equal("Gameplay", Host.Scenes.ActiveSceneName);
        Tap("CPInterstitialCloseButton");
        Assert.Equal(1f, Time.TimeScale);
        RunSeconds(0.8f);
        Assert.Equal("Menu", Host.Scenes.ActiveSceneName);
    }
}
