using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;

namespace Furrow.Game.Services;

/// <summary>
/// The settings' service row: "EventLogButton" turns the event log file on and off, "ConsentButton"
/// asks the advert question again, "OnlineConfigButton" forgets the configuration's address, and the
/// line beside them names the event log file and where the configuration comes from. The address
/// field ("RemoteConfigField") takes a new configuration address: ENTER keeps an absolute http or
/// https address and fetches from it at once; anything else is refused with the reason in
/// "RemoteConfigMessage" and nothing is stored.
/// </summary>
public sealed class ServicesSettings : Behaviour
{
    /// <summary>What the message line says until an address has been typed.</summary>
    public const string AddressHint = "CONFIGURATION ADDRESS (http or https): click, type, ENTER";

    public static readonly Color RefusedColor = new(1f, 0.55f, 0.45f);
    public static readonly Color AcceptedColor = new(0.6f, 0.95f, 0.55f);

    public Image? EventLogImage;
    public Label? EventLogCaption;
    public Label? InfoText;
    public SceneObject? OnlineConfigButton;
    public TextField? AddressField;
    public Label? AddressMessage;
    public Color HintColor = new(0.95f, 0.78f, 0.3f);

    [NonSerialized] int fetchesBefore = -1;

    protected override void OnEnable()
    {
        Refresh();
        ShowMessage(AddressHint, HintColor);
    }

    protected override void Update()
    {
        // After a new address: say how its first fetch went.
        if (fetchesBefore < 0 || RemoteConfig.Existing is not { } config || config.FetchesDone == fetchesBefore) return;
        fetchesBefore = -1;
        var address = RemoteConfig.ConfiguredAddress;
        if (config.LastError is null) ShowMessage("Read the configuration from " + address, AcceptedColor);
        else ShowMessage("Not read (the last good values stay): " + config.LastError, RefusedColor);
    }

    /// <summary>ENTER in the address field.</summary>
    public void OnAddressSubmitted(string text)
    {
        var uri = RemoteConfig.UseAddress(text, out var problem);
        if (uri is null)
        {
            Log.Warning("Configuration address refused (" + problem + "); nothing is stored");
            ShowMessage("Refused: " + problem + ". Nothing is stored.", RefusedColor);
            return;
        }
        var config = RemoteConfig.Instance;
        if (config.Fetching)
        {
            fetchesBefore = config.FetchesDone;
            ShowMessage("Using " + uri + ": fetching...", AcceptedColor);
        }
        else ShowMessage("Kept " + uri + "; offline now, it is fetched at the next check", AcceptedColor);
        Refresh();
    }

    void ShowMessage(string text, Color color)
    {
        if (AddressMessage == null) return;
        AddressMessage.Text = text;
        AddressMessage.Color = color;
    }

    public void Refresh()
    {
        if (AddressField != null && !AddressField.IsFocused) AddressField.Text = RemoteConfig.ConfiguredAddress is null ? "" : Prefs.GetString(RemoteConfig.UrlKey, "").Trim();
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
        fetchesBefore = -1;
        Refresh();
        ShowMessage("Address forgotten: nothing is fetched", HintColor);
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
