using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;

namespace Furrow.Game.Services;

/// <summary>
/// The settings' service row: "EventLogButton" turns the event log file on and off, "ConsentButton"
/// asks the advert question again, "OnlineConfigButton" forgets the configuration's address, and the
/// line beside them names the event log file and where the configuration comes from.
/// </summary>
public sealed class ServicesSettings : Behaviour
{
    public Image? EventLogImage;
    public Label? EventLogCaption;
    public Label? InfoText;
    public SceneObject? OnlineConfigButton;

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        bool on = NimbusHandler.FileEnabled;
        if (EventLogImage != null) EventLogImage.Color = on ? AudioSwitches.OnColor : AudioSwitches.OffColor;
        if (EventLogCaption != null) EventLogCaption.Text = on ? "EVENT LOG ON" : "EVENT LOG OFF";
        var address = RemoteConfig.ConfiguredAddress;
        if (OnlineConfigButton != null) OnlineConfigButton.SetActive(address is not null);
        if (InfoText != null)
            InfoText.Text = "Event log: " + (NimbusHandler.EventLogPath ?? "kept in memory only") + (on ? "" : " (off)") + "\n" +
                            "Configuration: " + (address is null ? "this computer only (" + RemoteConfig.FileName + ")" : address.ToString());
    }

    public void OnClickEventLog()
    {
        NimbusHandler.FileEnabled = !NimbusHandler.FileEnabled;
        Log.Info("Event log file " + (NimbusHandler.FileEnabled ? "on" : "off"));
        Refresh();
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    public void OnClickConsent()
    {
        AudioController.GetOrCreate().PlayOnButtonClick();
        AdsController.Instance.Consent?.Ask();
    }

    public void OnClickOnlineConfigOff()
    {
        Prefs.DeleteKey(RemoteConfig.UrlKey);
        Log.Info("The configuration's address is forgotten; nothing is fetched");
        Refresh();
    }
}

/// <summary>
/// The menu's links: Share and More games open the configured addresses; Feedback opens a mail to the
/// feedback address. All through the checked opener.
/// </summary>
public static class MenuLinks
{
    public static bool Share() => Links.Open(Config().GetText(RemoteConfig.ShareUrl));

    public static bool MoreGames() => Links.Open(Config().GetText(RemoteConfig.MoreGamesUrl));

    public static bool Feedback() => MailSender.SendEmail();

    static RemoteConfig Config() => RemoteConfig.Instance;
}

/// <summary>The feedback mail: "mailto:" the feedback address with the subject Suggestions and an empty body.</summary>
public static class MailSender
{
    /// <summary>Form-encodes <paramref name="url"/> (UTF-8 percent escapes) with spaces as %20.</summary>
    public static string MyEscapeURL(string url) => System.Web.HttpUtility.UrlEncode(url ?? "").Replace("+", "%20", StringComparison.Ordinal);

    public static string MailLink(string address) => "mailto:" + address + "?subject=" + MyEscapeURL("Suggestions") + "&body=" + MyEscapeURL(" ");

    public static bool SendEmail() => Links.Open(MailLink(RemoteConfig.Instance.GetText(RemoteConfig.FeedbackAddress)));
}
