using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Services;

namespace Furrow.Game.Flow;

/// <summary>The privacy notice: shown over the menu until the player accepts it once ("Privacy").</summary>
public sealed class PrivacyPolicy : Behaviour
{
    public SceneObject? privacyPanel;

    protected override void Awake()
    {
        SendBoth("GameStarted");
        if (privacyPanel != null) privacyPanel.SetActive(!Prefs.HasKey(PrefsKeys.Privacy));
    }

    public void OnClickAccept()
    {
        SendBoth("PrivacyAccepted");
        if (privacyPanel != null) privacyPanel.SetActive(false);
        FirstStart.AcceptPrivacy();
        AdsController.StartWhenAllowed();
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    /// <summary>Whether the notice is up now.</summary>
    public bool IsShown => privacyPanel != null && privacyPanel.ActiveInHierarchy;

    internal static void SendBoth(string eventName)
    {
        NimbusHandler.SendEngineEvent(eventName);
        NimbusHandler.SendEvents(eventName);
    }
}
