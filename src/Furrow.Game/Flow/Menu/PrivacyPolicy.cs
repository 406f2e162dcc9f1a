using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Services;

namespace Furrow.Game.Flow;

/// <summary>The privacy notice: shown over the menu until the player accepts it once ("Privacy").</summary>
public sealed class PrivacyPolicy : Behaviour
{
    public SceneObject? privacyPannel;

    protected override void Awake()
    {
        SendBoth("GameStarted");
        if (privacyPannel != null) privacyPannel.SetActive(!Prefs.HasKey(PrefsKeys.Privacy));
    }

    public void OnClickAccept()
    {
        SendBoth("PrivacyAccepted");
        if (privacyPannel != null) privacyPannel.SetActive(false);
        FirstStart.AcceptPrivacy();
        AdsController.StartWhenAllowed();
        AudioController.GetOrCreate().PlayOnButtonClick();
    }

    /// <summary>Whether the notice is up now.</summary>
    public bool IsShown => privacyPannel != null && privacyPannel.ActiveInHierarchy;

    internal static void SendBoth(string eventName)
    {
        NimbusHandler.SendEngineEvent(eventName);
        NimbusHandler._SendEvents(eventName);
    }
}
