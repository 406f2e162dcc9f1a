/*
 * Drives the advertising controller through the engine host and reads what appeared from its Shown
 * list. AdvertsOn sets the platform switches, reads AdsController.Instance and runs two seconds of
 * frames; tests then close gates, call a show operation and compare Shown, the time scale and
 * isAnyAdShowing. Platform, Prefs and the controller instance are shared static state, so switches
 * must be set before the controller is first read. Closing an advert goes through its on-screen
 * button, as a player would do it.
 */
using System.Reflection;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Services;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Adverts;

/// <summary>A network switch the test turns.</summary>
public sealed class FakeReachability : INetworkReachability
{
    public bool IsReachable { get; set; } = true;
}

/// <summary>The advertising controller's gates, fallbacks, rewarded video and consent.</summary>
[Collection("Engine")]
public class AdvertTests : GameplayTest
{
    /// <summary>Adverts on for this run, the consent question answered "no", the house network started and preloaded.</summary>
    public static AdsController AdvertsOn(EngineHost host, bool reachable = true, bool answerConsent = true)
    {
        // The switch, the network and the consent answer are in place before Instance is read,
        // because start-up acts on them. The two seconds of frames that follow let the start-up
        // and the preloading finish.
        Platform.AdvertsEnabled = true;
        Platform.Reachability = new FakeReachability { IsReachable = reachable };
        // Any stored answer keeps the question from being asked. With answerConsent false the key
        // stays unset and the consent form comes up.
        if (answerConsent) Prefs.SetInt(ConsentController.ConsentKey, 0);
        var ads = AdsController.Instance;
        host.RunSeconds(2f, Frame);
        return ads;
    }

    static void Call(AdsController ads, string operation)
    {
        // The operation is looked up by name so that one theory can cover all the slots. It must
        // be a public instance method without overloads and with at most one parameter, which
        // receives null; otherwise the lookup or the call throws.
        var method = typeof(AdsController).GetMethod(operation, BindingFlags.Public | BindingFlags.Instance)!;
        method.Invoke(ads, method.GetParameters().Length == 0 ? null : new object?[] { null });
    }

    /// <summary>
    /// A null local switch means the slot has only the remote and network gates. ShowInterstitial
    /// and ShowInterstitialGP share the remote key "Interstitial" but have separate local switches.
    /// </summary>
    public static TheoryData<string, string?, string, string, string?> Slots => new()
    {
        // operation, local switch, remote key, what shows, the fallback when the gate is closed
        { "ShowOpenApp", "isOpenAppAdUsed", "OpenApp", "AppOpen", null },
        { "ShowBanner", "isBannerAdUsed", "Banner", "Banner", null },
        { "ShowBannerNative", "isNativeAdUsed", "BannerNative", "NativeBanner", "CPNative" },
        { "ShowInterstitial", "isInterstitialAdUsed_MM", "Interstitial", "Interstitial", null },
        { "ShowInterstitialCampaign", null, "Interstitial_Campaign", "InterstitialCampaign", null },
        { "ShowInterstitialGP", "isInterstitialAdUsed_GP", "Interstitial", "InterstitialGP", null },
        { "ShowRewardedVideo", "isRewardedAdUsed", "Rewarded", "Rewarded", null },
    };

    [Theory]
    [MemberData(nameof(Slots))]
    public void Each_slot_shows_only_through_its_open_gate_and_falls_back_where_it_has_one(string operation, string? localSwitch, string remoteKey, string shows, string? fallback)
    {
        // One gate is closed per round, so a failure names the gate at fault. The "nothing" round
        // proves that the slot does show when all its gates are open; without it the closed rounds
        // could pass for an advert that never appears.
        foreach (var closedBy in new[] { "nothing", "local", "remote", "offline" })
        {
            Platform.Reset();
            Prefs.DeleteAll();
            // A controller left from the round before would keep its closed switch and its Shown
            // list. Inactive ones are destroyed too, so that AdvertsOn starts a new one.
            foreach (var old in SceneObject.FindObjectsOfType<AdsController>(includeInactive: true)) EngineObject.DestroyImmediate(old.SceneObject);
            var ads = AdvertsOn(Host);
            if (closedBy == "local" && localSwitch is null) continue;
            // The switch is found by field name, so renaming the field in AdsController makes this
            // line throw until the table above is changed as well.
            if (closedBy == "local") typeof(AdsController).GetField(localSwitch!)!.SetValue(ads, false);
            // SetSwitch returns false when no record has the key, so the assertion catches a
            // mistyped key that would leave the gate open.
            if (closedBy == "remote") Assert.True(ads.remoteConfigAdsData.SetSwitch(remoteKey, false));
            // The network goes away only after start-up, so the advert had its chance to load and
            // it is the check at showing time that is tested.
            if (closedBy == "offline") ((FakeReachability)Platform.Reachability).IsReachable = false;
            // Whatever start-up may have shown is dropped, so the list holds just the result of
            // the call below.
            ads.Shown.Clear();
            Call(ads, operation);
            if (closedBy == "nothing")
            {
                Assert.Equal(new[] { shows }, ads.Shown);
                continue;
            }
            Assert.DoesNotContain(shows, ads.Shown);
            // The whole list is compared, not just its contents: a closed slot shows its fallback
            // once or nothing at all. ShowBannerNative, for example, must give CPNative alone for
            // each of the three closed gates.
            Assert.Equal(fallback is null ? Array.Empty<string>() : new[] { fallback }, ads.Shown);
            Assert.False(AdsController.isAnyAdShowing, $"{operation} closed by {closedBy} leaves no overlay");
        }
    }

    [Fact]
    public void Without_an_answer_to_the_consent_question_nothing_shows_not_even_self_promotion()
    {
        var ads = AdvertsOn(Host, answerConsent: false);
        Assert.True(ads.Consent!.FormShown);
        // The consent form stops the game while it waits for an answer.
        Assert.Equal(0f, Time.TimeScale);
        ads.ShowInterstitialGP();
        ads.ShowBannerNative();
        ads.ShowCPInterstitial();
        Assert.Empty(ads.Shown);
        Assert.False(ads.AdAvailability());
    }

    [Fact]
    public void Adverts_off_for_the_run_show_nothing_and_ask_nothing()
    {
        // The network is reachable here, so it cannot be the reason for nothing showing; what is
        // left is that AdvertsEnabled was not turned on.
        Platform.Reachability = new FakeReachability();
        var ads = AdsController.Instance;
        RunSeconds(2f);
        Assert.False(ads.Consent!.FormShown);
        ads.ShowInterstitialCampaignWithLoading();
        ads.ShowBannerNative();
        // The campaign call has a loading phase, so time must pass before an empty list proves
        // anything.
        RunSeconds(3f);
        Assert.Empty(ads.Shown);
    }

    [Fact]
    public void Campaign_off_and_self_promotion_on_the_play_button_stops_the_game_under_the_self_promotion_interstitial()
    {
        var ads = AdvertsOn(Host);
        // Only the campaign's own switch is closed, which sends the call to the self-promotion
        // interstitial instead.
        ads.remoteConfigAdsData.SetSwitch("Interstitial_Campaign", false);
        ads.ShowInterstitialCampaignWithLoading();
        Assert.Equal(new[] { "CPInterstitial" }, ads.Shown);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(ads.CPInterstitialShown);
        Tap("CPInterstitialCloseButton");
        // The close brings back the time the game had (not a faster one).
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(ads.CPInterstitialShown);

        // With the self-promotion master switch off too, nothing shows.
        ads.remoteConfigAdsData.SetSwitch("CP_Interstitial", false);
        ads.Shown.Clear();
        ads.ShowInterstitialCampaignWithLoading();
        Assert.Empty(ads.Shown);
    }

    [Fact]
    public void Self_promotion_entries_switched_off_are_left_out_and_none_left_closes_the_interstitial_at_once()
    {
        // Self-promotion needs no network, so being offline leaves it as the only thing that can
        // show.
        var ads = AdvertsOn(Host, reachable: false);
        var data = ads.remoteConfigAdsData;
        foreach (var key in new[] { "Raider_InterstitialCP", "Homestead_InterstitialCP", "DirtTrack_InterstitialCP", "Overdrive_InterstitialCP" }) data.SetSwitch(key, false);
        // AllCPAdStatus runs after the switches change and before the interstitial opens, so that
        // the entries follow the new switches. The second half of the test keeps the same order.
        data.AllCPAdStatus();
        bool closed = false;
        ads.ShowCPInterstitial(() => closed = true);
        var shown = ads.Panels!.CpInterstitial!;
        Assert.Single(shown.Ads);
        Assert.Equal(RemoteConfigAdsKey_CPInterstitial.Trailblazer_InterstitialCP, shown.Ads[0].remoteConfigAdsKey);
        // With an entry to show, the callback waits for the close button.
        Assert.False(closed);
        Tap("CPInterstitialCloseButton");
        Assert.True(closed);

        data.SetSwitch("Trailblazer_InterstitialCP", false);
        data.AllCPAdStatus();
        closed = false;
        ads.ShowCPInterstitial(() => closed = true);
        // With no entry left the callback runs inside the call itself, without a tap. The time
        // scale checked below must be back at 1, or the game would stay stopped under nothing.
        Assert.True(closed);
        Assert.False(ads.CPInterstitialShown);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_self_promotion_banner_shows_its_used_entries_in_order_three_seconds_each()
    {
        var ads = AdvertsOn(Host, reachable: false);
        ads.remoteConfigAdsData.SetSwitch("Homestead_BannerCP", false);
        ads.remoteConfigAdsData.AllCPAdStatus();
        ads.ShowBannerCp();
        var banner = ads.Panels!.CpBanner!;
        Assert.Equal(4, banner.Ads.Count);
        var seen = new List<string?>();
        // The target is read before each three-second step, so the samples fall at 0, 3, 6, 9 and
        // 12 seconds. Four entries are in use, so the fifth sample must be the first entry again.
        for (int i = 0; i < 5; i++)
        {
            seen.Add(banner.ShownTarget);
            RunSeconds(3f);
        }
        var targets = ads.remoteConfigAdsData.bannerCpData.Where(d => d.isUsed).Select(d => d.ADPackageName).ToList();
        Assert.Equal(targets.Append(targets[0]), seen);
    }

    [Fact]
    public void A_configuration_without_a_rewarded_record_never_shows_one()
    {
        var ads = AdvertsOn(Host);
        // The record itself is removed, not just switched off. SetSwitch cannot bring it back: it
        // returns false and adds nothing.
        ads.remoteConfigAdsData.adwellAd = ads.remoteConfigAdsData.adwellAd.Where(r => r.remoteConfigAdsKey != RemoteConfigAdsKey_Adwell.Rewarded).ToArray();
        Assert.False(ads.remoteConfigAdsData.AdwellAdStatus(RemoteConfigAdsKey_Adwell.Rewarded));
        Assert.False(ads.remoteConfigAdsData.SetSwitch("Rewarded", true));
        ads.ShowWatchVideoAD();
        RunSeconds(4f);
        Assert.Empty(ads.Shown);
    }

    [Fact]
    public void Back_in_the_foreground_the_registered_app_open_advert_shows_even_with_its_switch_off_but_not_over_another()
    {
        var ads = AdvertsOn(Host);
        // The switch stops ShowOpenApp but not the advert shown on return to the foreground, which
        // the focus change below brings up.
        ads.remoteConfigAdsData.SetSwitch("OpenApp", false);
        ads.ShowOpenApp();
        Assert.Empty(ads.Shown);
        Host.SetFocus(false);
        Host.SetFocus(true);
        Assert.Equal(new[] { "AppOpen" }, ads.Shown);
        // The first advert is still open, so a second return must not add another to the list.
        Host.SetFocus(false);
        Host.SetFocus(true);
        Assert.Equal(new[] { "AppOpen" }, ads.Shown);
        RunSeconds(3.1f);
        Tap("AppOpenCloseButton");
        Assert.False(AdsController.isAnyAdShowing);
    }

    /// <summary>
    /// Level 27 is needed in each excluded case; then either 512 MB with an unlisted model or a
    /// listed model with 4096 MB is enough. An unknown level excludes nothing, even for a listed
    /// model with 100 MB.
    /// </summary>
    [Theory]
    [InlineData("27", "Pixel", 512, true)]
    [InlineData("28", "Pixel", 512, false)]
    [InlineData("27", "Listed", 4096, true)]
    [InlineData("27", "Pixel", 4096, false)]
    [InlineData(null, "Listed", 100, false)]
    public void Devices_are_excluded_only_on_api_level_27_by_model_or_memory(string? api, string model, long memoryMb, bool excluded)
        => Assert.Equal(excluded, AdsController.CheckExcludedDeviceModel(api, model, new[] { "Listed" }, memoryMb));

    [Fact]
    public void The_rewarded_video_pays_only_when_watched_to_the_end_even_while_the_game_is_stopped()
    {
        var ads = AdvertsOn(Host);
        int paid = 0;
        Assert.True(ads.IsRewardedVideo());
        // The reward is registered once and must outlive the skipped video, since the second
        // viewing pays through it.
        ads.AddRewardEvent(() => paid++);
        // With game time stopped, the loading and the video can only advance on unscaled time.
        Time.TimeScale = 0f;

        // Skipped after 6 s: nothing.
        ads.ShowWatchVideoAD();
        RunSeconds(AdsController.RewardedLoadingSeconds + 0.1f);
        Assert.True(ads.Panels!.Rewarded!.SceneObject.ActiveSelf);
        Assert.True(AdsController.isAnyAdShowing);
        RunSeconds(6f);
        Tap("RewardedCloseButton");
        Assert.Equal(0, paid);
        Assert.False(AdsController.isAnyAdShowing);

        // The next one is loaded again and, watched to its end, pays once.
        RunSeconds(0.5f);
        // Half a second is enough for the next video to be loaded after the first was used up.
        Assert.True(ads.IsRewardedVideo());
        ads.ShowWatchVideoAD();
        // The extra 0.2 seconds carries the frames past the end of both waits.
        RunSeconds(AdsController.RewardedLoadingSeconds + AdsUi.RewardedSeconds + 0.2f);
        Assert.True(ads.Panels.Rewarded.Finished);
        // Reaching the end only marks the video as finished; the payment comes when it is closed.
        Assert.Equal(0, paid);
        Tap("RewardedCloseButton");
        Assert.Equal(1, paid);
        Assert.Equal(new[] { "Rewarded", "Rewarded" }, ads.Shown);
    }

    [Fact]
    public void The_watch_video_button_pays_through_the_reward_it_carries_and_does_nothing_without_a_video()
    {
        var button = new SceneObject("VideoButton");
        button.AddComponent<Furrow.Engine.UI.RectTransform>();
        int paid = 0;
        var video = button.AddComponent<WatchVideo>();
        video.RewardFunction = () => paid += 500;
        // Adverts are off at this point, so the press finds no video. A payment made here would
        // show in the final sum as 1000 instead of 500.
        video.ShowWatchVideo();
        RunSeconds(AdsController.RewardedLoadingSeconds + AdsUi.RewardedSeconds + 0.5f);
        Assert.Empty(AdsController.Instance.Shown);
        // The controller that started with adverts off is removed, so AdvertsOn reads a new one
        // that starts with them on.
        EngineObject.DestroyImmediate(AdsController.Instance.SceneObject);

        var ads = AdvertsOn(Host);
        video.ShowWatchVideo();
        RunSeconds(AdsController.RewardedLoadingSeconds + AdsUi.RewardedSeconds + 0.2f);
        Tap("RewardedCloseButton");
        Assert.Equal(500, paid);
        Assert.Equal(new[] { "Rewarded" }, ads.Shown);
    }
}
