/*
 * Follows the quit panel through its timed advert: buttons locked, a loading overlay, then the
 * interstitial and banner. Each test sets up the menu with or without adverts, taps the quit
 * button and advances game time with RunSeconds. It then compares the buttons' state with the log
 * of adverts in ads.Shown. Since the waits add up from the moment the panel opens, changing one
 * RunSeconds shifts every later check in that test.
 */
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Services;
using Furrow.Game.Tests.Menu;

namespace Furrow.Game.Tests.Adverts;

/// <summary>The menu's quit question carries an advert: its buttons wait 5 s for the second interstitial slot.</summary>
[Collection("Engine")]
public sealed class PanelAdvertTests : FrontDoorTest
{
    /// <summary>
    /// Adverts are set up before the menu opens. The log is cleared after half a second, so later
    /// checks on Shown see only what the quit panel causes.
    /// </summary>
    AdsController MenuWithAdverts(bool reachable)
    {
        Prefs.SetInt(PrefsKeys.Privacy, 1);
        var ads = AdvertTests.AdvertsOn(Host, reachable);
        OpenMenu();
        RunSeconds(0.5f);
        ads.Shown.Clear();
        return ads;
    }

    static readonly string[] QuitButtons = { "QuitYesButton", "QuitNoButton" };

    [Fact]
    public void With_adverts_the_quit_buttons_stay_locked_for_five_seconds_then_the_second_interstitial_shows()
    {
        var ads = MenuWithAdverts(reachable: true);
        Tap("QuitButton");
        Assert.Equal(new[] { Menu.QuitPanel!.Name }, Panels());
        Assert.All(QuitButtons, b => Assert.False(Interactable(b), b + " is locked"));
        Assert.False(ads.LoadingShown);

        // Just past the 2 s mark at which the overlay is expected, while the advert itself is
        // still almost 3 s away.
        RunSeconds(2.1f);
        Assert.True(ads.LoadingShown, "the loading overlay after 2 s");
        Assert.All(QuitButtons, b => Assert.False(Interactable(b), b + " is still locked"));
        Assert.Empty(ads.Shown);

        RunSeconds(2.7f); // 4.8 s since the panel opened
        Assert.All(QuitButtons, b => Assert.False(Interactable(b), b + " is still locked just before 5 s"));
        Assert.Empty(ads.Shown);

        // 2.1 + 2.7 + 0.4 = 5.2 s, just past the 5 s lock. The expected array also fixes the
        // order: interstitial first, then the banner.
        RunSeconds(0.4f);
        Assert.Equal(new[] { "InterstitialGP", "CPBanner" }, ads.Shown);
        Assert.False(ads.LoadingShown);
        Assert.True(ads.isBannerCPShowing);
        Assert.All(QuitButtons, b => Assert.True(Interactable(b), b + " works again"));

        // The interstitial draws over the banner, so its button takes the press once its countdown is over;
        // NO goes back and the banner goes with the panel.
        RunSeconds(AdsUi.InterstitialSeconds + 0.1f);
        Tap("InterstitialCloseButton");
        Assert.False(AdsController.isAnyAdShowing);
        Tap("QuitNoButton");
        Assert.Equal(new[] { Menu.MenuPanel!.Name }, Panels());
        Assert.False(ads.isBannerCPShowing);
        Assert.False(Shown(ads._CPBannerAd));
    }

    [Fact]
    public void Without_a_network_the_quit_panel_shows_only_the_self_promotion_banner_and_locks_nothing()
    {
        var ads = MenuWithAdverts(reachable: false);
        Assert.False(ads.AdAvailability());
        Tap("QuitButton");
        Assert.All(QuitButtons, b => Assert.True(Interactable(b), b + " works at once"));
        Assert.True(ads.isBannerCPShowing);
        Assert.True(Shown(ads._CPBannerAd));
        // Six seconds outlast the 5 s wait, so an interstitial or overlay that was merely late
        // would be caught.
        RunSeconds(6f);
        Assert.False(ads.LoadingShown);
        Assert.Equal(new[] { "CPBanner" }, ads.Shown);
        Tap("QuitNoButton");
        Assert.False(ads.isBannerCPShowing);
    }

    [Fact]
    public void A_quit_panel_closed_before_its_advert_leaves_no_overlay_and_no_locked_button()
    {
        var ads = MenuWithAdverts(reachable: true);
        Tap("QuitButton");
        RunSeconds(3f);
        Assert.True(ads.LoadingShown);
        // Leaves the panel at 3 s, with the overlay up and the advert still pending.
        Menu.ShowMenu();
        Assert.False(ads.LoadingShown);
        // 3 + 3 = 6 s since the panel opened, so a wait that survived the closing would have shown
        // its advert by now.
        RunSeconds(3f);
        Assert.Empty(ads.Shown);

        Tap("QuitButton");
        // The second opening runs a full wait of its own and ends with both adverts, so the
        // abandoned one left nothing behind that blocks it.
        RunSeconds(5.2f);
        Assert.Equal(new[] { "InterstitialGP", "CPBanner" }, ads.Shown);
        Assert.All(QuitButtons, b => Assert.True(Interactable(b), b + " works"));
    }

    [Fact]
    public void In_a_run_without_adverts_the_quit_question_answers_at_once()
    {
        // AdvertsOn is not called here, which is what makes this a run without adverts.
        Prefs.SetInt(PrefsKeys.Privacy, 1);
        OpenMenu();
        RunSeconds(0.5f);
        Tap("QuitButton");
        Assert.All(QuitButtons, b => Assert.True(Interactable(b), b + " works at once"));
        Tap("QuitNoButton");
        Assert.Equal(new[] { Menu.MenuPanel!.Name }, Panels());
    }
}
