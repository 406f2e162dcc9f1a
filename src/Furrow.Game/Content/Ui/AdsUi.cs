/*
 * Builds the advert canvas as a set of switched-off panels and wires them to the AdsController.
 * Build hangs the canvas under the controller's object, then creates the panels in drawing order:
 * banners, full-screen adverts, loading overlays, notices, and the toast last. Each panel starts
 * in Hidden, and the helpers add its content while it is off. The controller receives them through
 * the returned AdPanels and through fields set on it directly, some panels by both. The consent
 * panel leaves Build empty and needs a later call to BuildConsentForm.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Services;

namespace Furrow.Game.Content;

/// <summary>
/// The advertising controller's screens, on their own canvas above every scene's: the house
/// interstitial ("InterstitialAdPanel"), the rewarded tip panel ("RewardedAdPanel"), the app-open
/// advert ("AppOpenAdPanel"), the banner ("BannerAd"), the native-style banner ("NativeBannerAd"),
/// the self-promotion panels ("CPBannerPanel", "CPNativePanel", "CPInterstitialPanel"), the loading
/// overlays, the no-internet and update panels, the consent form ("ConsentPanel") and the toast.
/// All start hidden.
/// </summary>
public static class AdsUi
{
    /// <summary>
    /// A scene's canvas has to stay below this order, or it would draw over the adverts and their
    /// close buttons.
    /// </summary>
    public const int SortOrder = 500;

    /// <summary>Seconds the rewarded tip panel runs before it pays.</summary>
    public const float RewardedSeconds = 12f;

    /// <summary>Seconds before the interstitial's close button works.</summary>
    public const float InterstitialSeconds = 5f;

    static readonly Color Wood = new(0.35f, 0.22f, 0.12f, 1f);
    static readonly Color Cream = UiKit.Cream;
    /// <summary>
    /// Partly clear, so the scene still shows dimly behind the panels that use it.
    /// </summary>
    static readonly Color Shade = new(0f, 0f, 0f, 0.8f);
    static readonly Color Gold = new(0.95f, 0.78f, 0.3f);

    /// <summary>
    /// Goes only to the full-screen panel built as rewarded; the interstitial and app-open panels
    /// get no tips.
    /// </summary>
    public static readonly string[] Tips =
    {
        "Back slowly onto a machine: the hitch catches when the two hooks meet.",
        "More than half of a field done moves the goal on; the rest can wait.",
        "Turn at the headland with the implement lifted (LIFT), then lower it again.",
        "A full trailer tips at the drop station; keep the load level on bends.",
        "The combine's AUTO drives the rows of a ripe field by itself.",
        "Cash from every level buys new tractors and combines in the store.",
    };

    public static AdPanels Build(AdsController ads)
    {
        var canvas = UiKit.Canvas("AdsCanvas", SortOrder);
        var root = canvas.SceneObject;
        // As a child of the controller's object the canvas shares its lifetime, so the panel
        // references the controller holds do not outlast or fall behind it when scenes change.
        root.Transform.SetParent(ads.SceneObject.Transform);
        var panels = new AdPanels();

        // The two sizes pick different layouts in Banner: 728 by 90 puts the text beside the
        // picture, 320 by 250 puts it underneath.
        panels.Banner = Banner(root, "BannerAd", UiKit.BottomCenter, new Vector2(0, 0), new Vector2(728, 90));
        panels.NativeBanner = Banner(root, "NativeBannerAd", UiKit.BottomRight, new Vector2(-10, -10), new Vector2(320, 250));

        var cpBanner = Hidden(root, "CPBannerPanel", UiKit.BottomCenter, new Vector2(0, 0), new Vector2(728, 90), Wood);
        var bannerCp = cpBanner.AddComponent<BannerCp>();
        // The pictures are 160 wide and start 166 apart, which leaves gaps of 6. The third ends at
        // 338 + 160 = 498, so the title can start at 510 and end at 720, inside the panel's 728. A
        // wider picture means moving everything to its right.
        bannerCp.Image1 = Picture(cpBanner, "CPBannerImage1", new Vector2(6, 5), new Vector2(160, 80));
        bannerCp.Image2 = Picture(cpBanner, "CPBannerImage2", new Vector2(172, 5), new Vector2(160, 80));
        bannerCp.Image3 = Picture(cpBanner, "CPBannerImage3", new Vector2(338, 5), new Vector2(160, 80));
        bannerCp.cptitle = UiKit.Text(cpBanner, "CPBannerTitle", "", 24f, UiKit.TopLeft, new Vector2(510, 10), new Vector2(210, 70), TextAnchor.MiddleCenter, Cream);
        Clickable(cpBanner, bannerCp.GameOpenLink);
        panels.CpBanner = bannerCp;
        // The same panel is handed over twice, its component in AdPanels and its object here, so
        // replacing the panel means updating both references.
        ads._CPBannerAd = cpBanner;

        var cpNative = Hidden(root, "CPNativePanel", UiKit.BottomRight, new Vector2(-10, -10), new Vector2(320, 250), Wood);
        var nativeCp = cpNative.AddComponent<BannerNativeCp>();
        nativeCp.bg = Picture(cpNative, "CPNativeImage", new Vector2(10, 10), new Vector2(300, 170));
        nativeCp.Title = UiKit.Text(cpNative, "CPNativeTitle", "", 24f, UiKit.TopLeft, new Vector2(10, 190), new Vector2(300, 50), TextAnchor.MiddleCenter, Cream);
        Clickable(cpNative, nativeCp.RateLinks);
        panels.CpNative = nativeCp;
        ads._CPNativeAd = cpNative;

        // The full-screen adverts come after the banners, so they draw over them and take the presses
        // (a banner asked for with an interstitial would otherwise cover its close button).
        panels.Interstitial = FullScreen(root, "InterstitialAdPanel", "InterstitialCloseButton", false, InterstitialSeconds);
        // The app-open advert uses the same layout as the interstitial, with 3 seconds in place of
        // 5.
        panels.AppOpen = FullScreen(root, "AppOpenAdPanel", "AppOpenCloseButton", false, 3f);
        panels.Rewarded = FullScreen(root, "RewardedAdPanel", "RewardedCloseButton", true, RewardedSeconds);

        // A square of 4000 around the centre reaches 2000 units each way, so the shade runs past
        // the screen's edges and takes presses meant for what lies below.
        var cpInter = Hidden(root, "CPInterstitialPanel", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000), Shade);
        var interCp = cpInter.AddComponent<InterstitialCPController>();
        var card = UiKit.Box(cpInter, "CPInterstitialCard", UiKit.Center, Vector2.Zero, new Vector2(900, 600), Wood);
        UiKit.Text(card, "CPInterstitialHeader", "ALSO ON THE FARM", 24f, UiKit.TopCenter, new Vector2(0, 14), new Vector2(800, 34), color: Gold);
        interCp.Title = UiKit.Text(card, "CPInterstitialTitle", "", 40f, UiKit.TopCenter, new Vector2(0, 50), new Vector2(800, 54), color: Cream);
        interCp.Bg = Picture(card, "CPInterstitialImage", new Vector2(90, 110), new Vector2(720, 360));
        interCp.Line = UiKit.Text(card, "CPInterstitialLine", "", 22f, UiKit.TopCenter, new Vector2(0, 478), new Vector2(820, 34), color: Cream);
        // Picture creates its box with the last argument false because its images are normally
        // decoration. This one is itself the click target, so it has to accept presses before
        // Clickable puts a button on it.
        interCp.Bg.RaycastTarget = true;
        // Only the picture opens the link here, not the whole panel as on the banners, so a press
        // on the shade or beside the close button does not follow it.
        Clickable(interCp.Bg.SceneObject, interCp.RateLinks);
        UiKit.Button(card, "CPInterstitialCloseButton", "CLOSE", UiKit.BottomCenter, new Vector2(0, -14), new Vector2(240, 56), interCp.Close);
        panels.CpInterstitial = interCp;
        ads._CPInterstitialAd = cpInter;

        // Created after the full-screen adverts, so a loading overlay draws over an advert that is
        // showing at the same time.
        ads._LoadingScreen = Overlay(root, "AdLoadingPanel", "AN ADVERT IS ON ITS WAY...");
        ads._RewardedLoading = Overlay(root, "RewardedLoadingPanel", "YOUR REWARD VIDEO IS LOADING...");
        ads._OpenAppLoadingScreen = Overlay(root, "AppOpenLoadingPanel", "WELCOME BACK...");

        var offline = Hidden(root, "InternetWarningPanel", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000), Shade);
        var offlineCard = UiKit.Box(offline, "InternetWarningCard", UiKit.Center, Vector2.Zero, new Vector2(700, 280), Wood);
        UiKit.Text(offlineCard, "InternetWarningText", "No internet connection.\nThe game waits until you are back online.", 28f, UiKit.TopCenter, new Vector2(0, 30), new Vector2(640, 120), color: Cream).Wrap = true;
        UiKit.Button(offlineCard, "TryAgainButton", "TRY AGAIN", UiKit.BottomCenter, new Vector2(0, -24), new Vector2(260, 64), ads.TryAgain);
        offline.AddComponent<OpenAppChecker>();
        ads._InternetWarningPanel = offline;

        var update = Hidden(root, "UpdateVersionPanel", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000), Shade);
        var updateCard = UiKit.Box(update, "UpdateVersionCard", UiKit.Center, Vector2.Zero, new Vector2(700, 280), Wood);
        UiKit.Text(updateCard, "UpdateVersionText", "A newer version of the game is out.", 28f, UiKit.TopCenter, new Vector2(0, 40), new Vector2(640, 100), color: Cream).Wrap = true;
        // The buttons are 240 wide with centres 140 either side of the middle, which leaves a gap
        // of 280 - 240 = 40 between them.
        UiKit.Button(updateCard, "UpdateNowButton", "GET IT", UiKit.BottomCenter, new Vector2(-140, -24), new Vector2(240, 64), ads.VersionUpdateLink);
        UiKit.Button(updateCard, "UpdateLaterButton", "LATER", UiKit.BottomCenter, new Vector2(140, -24), new Vector2(240, 64), ads.CloseUpdatePanel);
        update.AddComponent<OpenAppChecker>();
        ads._UpdateVersionPanel = update;

        // Only the shade is made here, because the form's buttons need a ConsentController to
        // call. BuildConsentForm must fill this panel before it is shown; until then it has no
        // button to leave it by.
        panels.ConsentPanel = Hidden(root, "ConsentPanel", UiKit.Center, Vector2.Zero, new Vector2(4000, 4000), Shade);

        // Raised 120 from the bottom edge, so it clears the 90-high banners at the bottom centre
        // by 30.
        var toast = Hidden(root, "ToastPanel", UiKit.BottomCenter, new Vector2(0, -120), new Vector2(600, 56), new Color(0.1f, 0.1f, 0.1f, 0.9f));
        var toastPanel = toast.AddComponent<ToastPanel>();
        toastPanel.Text = UiKit.Text(toast, "ToastText", "", 24f, color: Cream);
        panels.Toast = toastPanel;
        return panels;
    }

    /// <summary>The consent form's content, wired to <paramref name="consent"/> once it exists.</summary>
    public static void BuildConsentForm(SceneObject panel, ConsentController consent)
    {
        // Nothing checks for an earlier card, so call this once for a panel; a second call would
        // stack another card on the first.
        var card = UiKit.Box(panel, "ConsentCard", UiKit.Center, Vector2.Zero, new Vector2(900, 440), Wood);
        UiKit.Text(card, "ConsentTitle", "ADVERTS IN FURROW", 34f, UiKit.TopCenter, new Vector2(0, 20), new Vector2(800, 50), color: Cream);
        var text = UiKit.Text(card, "ConsentText",
            "Furrow shows its own adverts now and then: pictures of its levels and its store, made on this computer. " +
            "None of them come from the internet and nothing about you is sent anywhere.\n\n" +
            "May the game choose them from your progress (the levels you have unlocked)? " +
            "NO shows the same adverts to everyone. You can change this in the settings.",
            22f, UiKit.TopCenter, new Vector2(0, 84), new Vector2(820, 240), TextAnchor.UpperLeft, Cream);
        text.Wrap = true;
        UiKit.Button(card, "ConsentYesButton", "YES", UiKit.BottomCenter, new Vector2(-150, -28), new Vector2(240, 64), consent.OnClickYes);
        UiKit.Button(card, "ConsentNoButton", "NO", UiKit.BottomCenter, new Vector2(150, -28), new Vector2(240, 64), consent.OnClickNo, Cream);
    }

    /// <summary>
    /// Builds the card shared by the three full-screen adverts, with title, picture and line left
    /// empty for later filling. From the top, the picture ends at 106 + 340 = 446, the line runs
    /// from 454 to 514, the bar from 522 to 534, and the close button fills 560 to 620 of the
    /// card's 640. Making one part taller means moving those below it.
    /// </summary>
    static FullScreenAdPanel FullScreen(SceneObject root, string name, string closeName, bool rewarded, float seconds)
    {
        var panel = Hidden(root, name, UiKit.Center, Vector2.Zero, new Vector2(4000, 4000), new Color(0.05f, 0.07f, 0.04f, 0.97f));
        var ad = panel.AddComponent<FullScreenAdPanel>();
        ad.Rewarded = rewarded;
        ad.Seconds = seconds;
        var card = UiKit.Box(panel, name + "Card", UiKit.Center, Vector2.Zero, new Vector2(1000, 640), Wood);
        UiKit.Text(card, name + "Header", rewarded ? "A FARM TIP FOR A REWARD: WATCH TO THE END" : "ADVERT", 22f, UiKit.TopCenter, new Vector2(0, 12), new Vector2(900, 30), color: Gold);
        ad.Title = UiKit.Text(card, name + "Title", "", 40f, UiKit.TopCenter, new Vector2(0, 46), new Vector2(900, 54), color: Cream);
        ad.Picture = Picture(card, name + "Image", new Vector2(140, 106), new Vector2(720, 340));
        ad.Line = UiKit.Text(card, name + "Line", "", 24f, UiKit.TopCenter, new Vector2(0, 454), new Vector2(940, 60), color: Cream);
        ad.Line.Wrap = true;
        var track = UiKit.Box(card, name + "Progress", UiKit.TopCenter, new Vector2(0, 522), new Vector2(600, 12), new Color(0f, 0f, 0f, 0.5f), false);
        var fill = UiKit.Box(track, name + "ProgressFill", UiKit.MiddleLeft, Vector2.Zero, new Vector2(0, 12), UiKit.ButtonColor, false);
        // The fill starts with no width. With its pivot on the left edge it grows to the right as
        // it is widened; a centred pivot would spread it both ways and out of the track.
        fill.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 0.5f);
        ad.ProgressFill = fill.GetComponent<RectTransform>();
        // Must equal the width given to the track above, or a full bar would stop short of its end
        // or run past it.
        ad.ProgressWidth = 600f;
        ad.Counter = UiKit.Text(card, name + "Counter", "", 28f, UiKit.TopRight, new Vector2(-20, 12), new Vector2(60, 40), color: Gold);
        var close = UiKit.Button(card, closeName, "CLOSE", UiKit.BottomCenter, new Vector2(0, -20), new Vector2(320, 60), ad.OnClickClose);
        ad.CloseButton = close;
        // The panel is already switched off by Hidden, so the search has to include inactive
        // objects to find the caption.
        ad.CloseCaption = close.GetComponentInChildren<Label>(includeInactive: true);
        if (rewarded) ad.Tips = Tips;
        return ad;
    }

    static BannerAdPanel Banner(SceneObject root, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var obj = Hidden(root, name, anchor, position, size, new Color(0.12f, 0.18f, 0.1f, 0.95f));
        var banner = obj.AddComponent<BannerAdPanel>();
        // Wide means more than twice as broad as high: 728 > 180 holds, 320 > 500 does not. The
        // choice sets the place and size of the picture and both texts below.
        bool wide = size.X > size.Y * 2f;
        banner.Picture = Picture(obj, name + "Image", new Vector2(5, 5), wide ? new Vector2(160, size.Y - 10) : new Vector2(size.X - 10, size.Y * 0.6f));
        banner.Title = UiKit.Text(obj, name + "Title", "", 22f, UiKit.TopLeft, wide ? new Vector2(175, 6) : new Vector2(5, size.Y * 0.6f + 8), wide ? new Vector2(size.X - 185, 30) : new Vector2(size.X - 10, 30), TextAnchor.MiddleLeft, Gold);
        // In the tall layout the heights follow from the panel's: at 250 the picture ends at 155,
        // the title runs from 158 to 188, and this line from 190 for 100 - 44 = 56, ending 4 above
        // the edge. The wide layout uses fixed heights made for a panel 90 high, where the line
        // ends at 84.
        banner.Line = UiKit.Text(obj, name + "Line", "", 17f, UiKit.TopLeft, wide ? new Vector2(175, 38) : new Vector2(5, size.Y * 0.6f + 40), wide ? new Vector2(size.X - 185, 46) : new Vector2(size.X - 10, size.Y * 0.4f - 44), TextAnchor.UpperLeft, Cream);
        banner.Line.Wrap = true;
        UiKit.Text(obj, name + "Mark", "AD", 12f, UiKit.TopRight, new Vector2(-4, 2), new Vector2(30, 16), color: Cream);
        return banner;
    }

    static SceneObject Overlay(SceneObject root, string name, string text)
    {
        var panel = Hidden(root, name, UiKit.Center, Vector2.Zero, new Vector2(4000, 4000), new Color(0f, 0f, 0f, 0.75f));
        UiKit.Text(panel, name + "Text", text, 34f, UiKit.Center, Vector2.Zero, new Vector2(900, 60), color: Cream);
        return panel;
    }

    /// <summary>
    /// Switches the panel off before returning it, so callers add and wire its components while it
    /// is inactive and nothing half-built is drawn.
    /// </summary>
    static SceneObject Hidden(SceneObject root, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color)
    {
        var obj = UiKit.Box(root, name, anchor, position, size, color);
        obj.SetActive(false);
        return obj;
    }

    /// <summary>Makes the panel's picture a button: a click anywhere on it runs <paramref name="onClick"/>.</summary>
    static void Clickable(SceneObject obj, Action onClick)
    {
        var button = obj.AddComponent<Button>();
        button.TargetGraphic = obj.GetComponent<Image>();
        button.OnClick.AddListener(onClick);
    }

    /// <summary>
    /// Positions count from the parent's top-left corner, with y growing downwards. The white
    /// colour leaves the picture untinted, and keeping its aspect means an image of another shape
    /// is fitted into the box, not stretched.
    /// </summary>
    static Image Picture(SceneObject parent, string name, Vector2 position, Vector2 size)
    {
        var obj = UiKit.Box(parent, name, UiKit.TopLeft, position, size, Color.White, false);
        var image = obj.GetComponent<Image>()!;
        image.PreserveAspect = true;
        return image;
    }
}
