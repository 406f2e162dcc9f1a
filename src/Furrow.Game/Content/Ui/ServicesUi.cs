/*
 * Builds the widgets for the main menu's side links and the settings screen and wires each to the
 * code that acts on it, keeping no state of its own. BuildMenuLinks stands alone: it fills a panel
 * with the links, a picture slot and a promotion banner. BuildSettingsRow creates the
 * ServicesSettings component, hands it its widgets and returns it. BuildAddressField takes such a
 * component, so it comes second; each of the two ends with Refresh, once its own widgets are
 * assigned.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;
using Furrow.Game.Services;

namespace Furrow.Game.Content;

/// <summary>The menu's link buttons and the settings' service row.</summary>
public static class ServicesUi
{
    static readonly Color Cream = UiKit.Cream;

    /// <summary>SHARE ("ShareButton"), MORE GAMES ("MoreGamesButton") and FEEDBACK ("FeedbackButton") at the main panel's top right.</summary>
    public static void BuildMenuLinks(SceneObject panel)
    {
        // The links start at y = 0, 70 and 140 and are 56 high, so they end at 196 inside the 210
        // of this box. The box itself ends at 20 + 210 = 230, just above the promotion at 240; a
        // fourth link would need both moved.
        var row = UiKit.Box(panel, "MenuLinks", UiKit.TopRight, new Vector2(-20, 20), new Vector2(180, 210), Color.Clear, false);
        Link(row, "ShareButton", "SHARE", 0, () => MenuLinks.Share());
        Link(row, "MoreGamesButton", "MORE GAMES", 70, () => MenuLinks.MoreGames());
        Link(row, "FeedbackButton", "FEEDBACK", 140, () => MenuLinks.Feedback());

        // The configured picture ("ImageUrl"), shown once one has been downloaded and stored.
        var picture = UiKit.Box(panel, "RemotePicture", UiKit.TopLeft, new Vector2(20, 20), new Vector2(240, 135), Color.White, false);
        picture.GetComponent<Image>()!.PreserveAspect = true;
        picture.SetActive(false);
        // A random picture of the game's own promotions under the links; a click opens what it shows.
        var promo = UiKit.Box(panel, "RandomPromoBanner", UiKit.TopRight, new Vector2(-20, 240), new Vector2(180, 100), Color.White);
        var banner = promo.AddComponent<BannerRandom>();
        banner.Picture = promo.GetComponent<Image>();
        banner.Picture!.PreserveAspect = true;
        // Only the image is switched off, not its object, so the BannerRandom and the Button
        // sharing that object stay active.
        banner.Picture.Enabled = false;
        var click = promo.AddComponent<Button>();
        click.TargetGraphic = banner.Picture;
        click.OnClick.AddListener(banner.RateLinks);
        // The loader gets a node of its own because the picture starts inactive: placed on the
        // picture, it would be inactive along with it.
        var holder = panel.CreateChild("RemotePictureLoader");
        holder.AddComponent<RemoteImage>().Target = picture.GetComponent<Image>();
    }

    static void Link(SceneObject parent, string name, string caption, float y, Action onClick)
    {
        var button = UiKit.Button(parent, name, caption, UiKit.TopRight, new Vector2(0, y), new Vector2(180, 56), () =>
        {
            AudioController.GetOrCreate().PlayOnButtonClick();
            onClick();
        }, Cream);
        // Overrides the size UiKit.Button derives from the height (56 * 0.42 = 23.5), which keeps
        // longer captions such as MORE GAMES narrower.
        button.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 20f;
    }

    /// <summary>The settings' bottom row beside BACK.</summary>
    public static ServicesSettings BuildSettingsRow(SceneObject board)
    {
        // The 850 of width is used up exactly: buttons at 0 to 200 and 210 to 410, the text at 420
        // to 750, the last button at 755 to 850. Widening one means moving those to its right.
        var row = UiKit.Box(board, "ServiceSettings", UiKit.BottomLeft, new Vector2(290, -20), new Vector2(850, 64), Color.Clear, false);
        // Added before the buttons, since their click handlers are methods of this instance.
        var settings = row.AddComponent<ServicesSettings>();
        var log = UiKit.Button(row, "EventLogButton", "EVENT LOG ON", UiKit.TopLeft, Vector2.Zero, new Vector2(200, 56), settings.OnClickEventLog, AudioSwitches.OnColor);
        settings.EventLogImage = log.GetComponent<Image>();
        settings.EventLogCaption = log.GetComponentInChildren<Label>(includeInactive: true);
        settings.EventLogCaption!.FontSize = 20f;
        UiKit.Button(row, "ConsentButton", "ADVERT CHOICE", UiKit.TopLeft, new Vector2(210, 0), new Vector2(200, 56), settings.OnClickConsent, Cream)
            .GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 20f;
        settings.InfoText = UiKit.Text(row, "ServicesText", "", 13f, UiKit.TopLeft, new Vector2(420, 0), new Vector2(330, 56), TextAnchor.MiddleLeft, Cream);
        settings.InfoText.Wrap = true;
        var off = UiKit.Button(row, "OnlineConfigButton", "OFFLINE", UiKit.TopLeft, new Vector2(755, 0), new Vector2(95, 56), settings.OnClickOnlineConfigOff, Cream);
        off.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 16f;
        settings.OnlineConfigButton = off.SceneObject;
        settings.Refresh();
        return settings;
    }

    /// <summary>
    /// The configuration address: the message line ("RemoteConfigMessage") over the text field
    /// ("RemoteConfigField"), <paramref name="width"/> wide from <paramref name="position"/> in <paramref name="parent"/>.
    /// </summary>
    public static void BuildAddressField(SceneObject parent, Vector2 position, float width, ServicesSettings settings)
    {
        var message = UiKit.Text(parent, "RemoteConfigMessage", ServicesSettings.AddressHint, 16f, UiKit.TopLeft, position, new Vector2(width, 26), TextAnchor.MiddleLeft, settings.HintColor);
        message.Wrap = false;
        message.RichText = false;
        // With wrapping off, a long message stays on one line and is shrunk to the width instead,
        // from 16 down to 10 at the smallest.
        message.BestFit = true;
        message.MinSize = 10f;
        message.MaxSize = 16f;
        settings.AddressMessage = message;
        var field = Ui.TextField(parent.GetComponent<RectTransform>()!, "RemoteConfigField", "no address: this computer's file only", 20f);
        // The message above is 26 high, so starting at 28 leaves a gap of 2; the whole block takes
        // 68 below the given position.
        field.RectTransform.Place(UiKit.TopLeft, position + new Vector2(0, 28), new Vector2(width, 40));
        field.CharacterLimit = 512;
        var background = field.GetComponent<Image>()!;
        background.Color = Cream;
        field.TextComponent!.Color = UiKit.DarkText;
        field.CaretRect!.GetComponent<Image>()!.Color = UiKit.DarkText;
        field.OnSubmit.AddListener(settings.OnAddressSubmitted);
        settings.AddressField = field;
        settings.Refresh();
    }
}
