using Furrow.Engine;

namespace Furrow.Game.Services;

/// <summary>
/// The advert consent question: asked once before any advert, the answer kept in "AdConsent"
/// (1 = adverts may be chosen from the player's progress, 0 = no). Either answer allows the game's
/// own house adverts, which never leave the machine; "no" keeps them the same for everyone.
/// The settings' "ConsentButton" asks again.
/// </summary>
public sealed class ConsentController : Behaviour
{
    public const string ConsentKey = "AdConsent";

    /// <summary>The consent form's panel (YES "ConsentYesButton", NO "ConsentNoButton").</summary>
    public SceneObject? Form;

    [NonSerialized] Action<string?>? pending;
    [NonSerialized] float timeScaleBefore = 1f;

    /// <summary>Whether the question has a stored answer.</summary>
    public bool HasAnswer => Prefs.HasKey(ConsentKey);

    /// <summary>Whether the stored answer allows adverts chosen from the player's progress.</summary>
    public bool Personalised => StoredPersonalised();

    public static bool StoredPersonalised() => Prefs.GetInt(ConsentKey, 0) == 1;

    public string Status => !HasAnswer ? "Required" : Personalised ? "Obtained" : "Obtained (house adverts only)";

    public bool FormShown => Form != null && Form.ActiveSelf;

    /// <summary>
    /// Completes at once when the question has an answer or this run shows no adverts; otherwise the game
    /// stops under the form until it is answered.
    /// </summary>
    public void GatherConsent(Action<string?> done)
    {
        if (HasAnswer || !Platform.AdvertsEnabled)
        {
            done(null);
            return;
        }
        if (Form == null)
        {
            done("no consent form");
            return;
        }
        pending = done;
        Open();
    }

    /// <summary>Shows the form again (the settings' entry); the new answer replaces the stored one.</summary>
    public void Ask() => Open();

    void Open()
    {
        if (Form == null || Form.ActiveSelf) return;
        timeScaleBefore = Time.TimeScale;
        Time.TimeScale = 0f;
        Form.SetActive(true);
    }

    public void OnClickYes() => Answer(true);

    public void OnClickNo() => Answer(false);

    void Answer(bool personalised)
    {
        Prefs.SetInt(ConsentKey, personalised ? 1 : 0);
        Prefs.Save();
        Log.Info("Advert consent: " + (personalised ? "yes" : "no"));
        if (Form != null) Form.SetActive(false);
        Time.TimeScale = timeScaleBefore;
        var done = pending;
        pending = null;
        done?.Invoke(null);
    }
}
