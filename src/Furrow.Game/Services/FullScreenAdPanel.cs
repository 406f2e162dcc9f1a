using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Services;

/// <summary>
/// A full-screen house advert: a promotion picture with a countdown. The interstitial's and the
/// app-open advert's close button ("InterstitialCloseButton", "AppOpenCloseButton") works once the
/// countdown has run out. The rewarded one is a tip panel that runs <see cref="Seconds"/>: its
/// "RewardedCloseButton" closes it at any time, and only once the time has run out is the reward earned
/// (the button then reads COLLECT). All times are real time, so it runs while the game is stopped.
/// </summary>
public sealed class FullScreenAdPanel : Behaviour
{
    public bool Rewarded;
    /// <summary>Seconds before the close button works (interstitial) or the reward is earned (rewarded).</summary>
    public float Seconds = 5f;
    public Button? CloseButton;
    public Label? CloseCaption;
    public Label? Title;
    public Label? Line;
    public Label? Counter;
    public Image? Picture;
    public RectTransform? ProgressFill;
    public float ProgressWidth = 600f;
    public string[] Tips = Array.Empty<string>();

    [NonSerialized] Action<AdOutcome>? ended;
    [NonSerialized] float elapsed;
    [NonSerialized] bool finished;

    /// <summary>Whether the countdown has run out.</summary>
    public bool Finished => finished;

    public float Elapsed => elapsed;

    public void Open(PromoEntry entry, Action<AdOutcome> onEnded)
    {
        ended = onEnded;
        elapsed = 0f;
        finished = false;
        if (Title != null) Title.Text = entry.Title;
        if (Line != null) Line.Text = entry.Line;
        if (Picture != null) Picture.Sprite = PromoPictures.Get(entry.Picture);
        if (CloseButton != null) CloseButton.Interactable = Rewarded;
        SceneObject.SetActive(true);
        Refresh();
        StopRoutine("Countdown");
        StartRoutine(Countdown(), "Countdown");
    }

    IEnumerator<object?> Countdown()
    {
        while (elapsed < Seconds)
        {
            yield return null;
            elapsed += Time.UnscaledDeltaTime;
            if (elapsed >= Seconds)
            {
                elapsed = Seconds;
                finished = true;
            }
            Refresh();
        }
    }

    void Refresh()
    {
        int left = (int)MathF.Ceiling(Seconds - elapsed);
        if (Counter != null) Counter.Text = finished ? "" : left.ToString(CultureInfo.InvariantCulture);
        if (ProgressFill != null) ProgressFill.SizeDelta = new System.Numerics.Vector2(ProgressWidth * (Seconds <= 0 ? 1f : elapsed / Seconds), ProgressFill.SizeDelta.Y);
        if (Rewarded && Line != null && Tips.Length > 0) Line.Text = Tips[Math.Min(Tips.Length - 1, (int)(elapsed / MathF.Max(0.01f, Seconds) * Tips.Length))];
        if (CloseCaption != null)
            CloseCaption.Text = Rewarded ? (finished ? "COLLECT" : "SKIP (NO REWARD)") : (finished ? "CLOSE" : "CLOSE IN " + left.ToString(CultureInfo.InvariantCulture));
        if (!Rewarded && CloseButton != null) CloseButton.Interactable = finished;
    }

    /// <summary>The close button: ends the advert (a rewarded one earns its reward only when it ran to the end).</summary>
    public void OnClickClose()
    {
        if (!SceneObject.ActiveSelf) return;
        if (!Rewarded && !finished) return;
        StopRoutine("Countdown");
        SceneObject.SetActive(false);
        var done = ended;
        ended = null;
        done?.Invoke(Rewarded && finished ? AdOutcome.Earned : AdOutcome.Closed);
    }
}
