/*
 * Checks where a click on a self-promotion picture leads, and how promotions give way to the
 * update panel and to the master switch. Tests prepare the saved unlock level and the adverts,
 * open the menu, show a promotion and read its target text, either "store" or "level:" with a
 * number. They then tap the picture and compare the open panel with that target. The unlock level
 * decides whether a level target ends in the level selection or in the store.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Services;
using Furrow.Game.Tests.Menu;

namespace Furrow.Game.Tests.Adverts;

/// <summary>A click on a self-promotion picture in the menu opens what it promotes.</summary>
[Collection("Engine")]
public sealed class PromoClickTests : FrontDoorTest
{
    /// <summary>
    /// The unlock level is saved before the menu opens. The network is off unless asked for, as
    /// self-promotion shows without it.
    /// </summary>
    AdsController MenuWithAdverts(int unlocked, bool reachable = false)
    {
        Prefs.SetInt(PrefsKeys.Privacy, 1);
        Prefs.SetInt(PrefsKeys.UnlockLevel, unlocked);
        var ads = AdvertTests.AdvertsOn(Host, reachable);
        OpenMenu();
        RunSeconds(0.5f);
        return ads;
    }

    /// <summary>
    /// Returns the target read straight after showing, so the caller can check the click against
    /// whatever entry came up. The default branch serves "CPInterstitialImage".
    /// </summary>
    static string? ShowPromo(AdsController ads, string widget)
    {
        var panels = ads.Panels!;
        switch (widget)
        {
            case "CPBannerPanel": ads.ShowBannerCp(); return panels.CpBanner!.ShownTarget;
            case "CPNativePanel": ads.ShowCPNative(); return panels.CpNative!.ShownTarget;
            default: ads.ShowCPInterstitial(); return panels.CpInterstitial!.ShownTarget;
        }
    }

    [Theory]
    [InlineData("CPBannerPanel")]
    [InlineData("CPNativePanel")]
    [InlineData("CPInterstitialImage")]
    public void The_picture_opens_the_promoted_level_in_the_level_selection_or_the_store(string widget)
    {
        // With all levels unlocked, a level target cannot be diverted to the store for being
        // locked.
        var ads = MenuWithAdverts(unlocked: SavedProgress.LevelCount);
        var target = ShowPromo(ads, widget);
        Assert.NotNull(target);
        Tap(widget);
        if (target == "store")
        {
            Assert.Equal(new[] { Menu.StorePanel!.Name }, Panels());
            return;
        }
        // The slice drops the six characters of the prefix: "level:11" becomes "11" and parses to
        // 11.
        int level = int.Parse(target!["level:".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(new[] { Menu.LevelSelectionPanel!.Name }, Panels());
        Assert.Equal(level, SavedProgress.CurrentLevel());
        Assert.False(ads.CPInterstitialShown);
        // Game time must run at normal speed once the click has closed the promotion.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void A_locked_promoted_level_opens_the_store_and_says_when_the_level_opens()
    {
        var ads = MenuWithAdverts(unlocked: 1);
        var target = ShowPromo(ads, "CPBannerPanel");
        Assert.Equal("level:11", target);
        Tap("CPBannerPanel");
        Assert.Equal(new[] { Menu.StorePanel!.Name }, Panels());
        // The refused level must not become the current one, so the saved choice stays at 1.
        Assert.Equal(1, SavedProgress.CurrentLevel());
        Assert.Equal("Level 11 opens when you finish level 10", ads.Panels!.Toast!.LastMessage);
    }

    [Fact]
    public void The_update_panel_hides_the_banners_that_were_up_blocks_the_app_open_advert_and_gives_them_back()
    {
        var ads = MenuWithAdverts(unlocked: 1, reachable: true);
        ads.ShowBanner();
        ads.ShowBannerCp();
        Assert.True(ads.IsBannerShow());
        // The configured update version is set to 999 so that the check on the next line brings up
        // the update panel.
        ads.remoteConfigAdsData.isUpdateVersionUsed = 999;
        ads.IsUpdateVersionAvailable();
        Host.Frame(Frame);
        Assert.True(Shown(ads._UpdateVersionPanel));
        Assert.False(ads.IsBannerShow());
        Assert.False(ads.isBannerCPShowing);
        ads.Shown.Clear();
        // Losing and regaining focus is the occasion for an app-open advert. The log was cleared
        // just before, so an entry could only come from this.
        Host.SetFocus(false);
        Host.SetFocus(true);
        Assert.DoesNotContain("AppOpen", ads.Shown);

        Tap("UpdateLaterButton");
        Assert.False(AdsController.isAnyAdShowing);
        Assert.True(ads.IsBannerShow());
        Assert.True(ads.isBannerCPShowing);
        // Closing the panel restores just the two banners that were up. The native banner was not,
        // so it must stay hidden.
        Assert.False(ads.IsNativeBannerShow());
    }

    [Fact]
    public void The_menu_random_promotion_shows_only_with_self_promotion_allowed_changes_and_opens_its_target()
    {
        Prefs.SetInt(PrefsKeys.Privacy, 1);
        OpenMenu();
        RunSeconds(0.5f);
        var banner = SceneObject.Find("RandomPromoBanner")!.GetComponent<BannerRandom>()!;
        Assert.False(banner.Showing);
        // The click goes to a banner that is not showing, and the unchanged panel proves it opens
        // nothing.
        Ui.ClickWidget("RandomPromoBanner");
        Host.RunFrames(2, Frame);
        Assert.Equal(new[] { Menu.MenuPanel!.Name }, Panels());

        var ads = MenuWithAdverts(unlocked: SavedProgress.LevelCount);
        // MenuWithAdverts opened the menu again, so the component is looked up afresh.
        banner = SceneObject.Find("RandomPromoBanner")!.GetComponent<BannerRandom>()!;
        Assert.True(banner.Showing);
        var seen = new HashSet<string?>();
        // Ten samples 3 s apart. The set keeps distinct targets, so more than one entry means the
        // picture changed.
        for (int i = 0; i < 10; i++)
        {
            seen.Add(banner.ShownTarget);
            Assert.NotNull(banner.Picture!.Sprite);
            Assert.True(banner.Picture.Sprite!.Texture!.Width > 2, "the shown picture is a real promotion picture");
            RunSeconds(3f);
        }
        Assert.True(seen.Count > 1, "the picture changes");

        // Read right before the tap, because the banner's target changes with time.
        var target = banner.ShownTarget;
        Tap("RandomPromoBanner");
        var expected = target == "store" ? Menu.StorePanel!.Name : Menu.LevelSelectionPanel!.Name;
        Assert.Equal(new[] { expected }, Panels());

        // The master switch off: the picture goes.
        Menu.ShowMenu();
        Assert.True(ads.remoteConfigAdsData.SetSwitch("CP_Banner", false));
        // Slightly longer than the 3 s sampling step above, which leaves the banner time to notice
        // the switch.
        RunSeconds(3.1f);
        Assert.False(banner.Showing);
    }
}
