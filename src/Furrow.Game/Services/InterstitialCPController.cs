using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Services;

/// <summary>
/// The self-promotion interstitial: a random used entry of the advertising data over a stopped game,
/// closed by "CPInterstitialCloseButton". With no used entry it closes at once.
/// </summary>
public sealed class InterstitialCPController : Behaviour
{
    public Image? Bg;
    public Label? Title;
    public Label? Line;
    [NonSerialized] public List<InterstitialCpData> Ads = new();
    [NonSerialized] public int rand;
    [NonSerialized] Action? closed;

    public void Open(Action onClosed)
    {
        closed = onClosed;
        var data = AdsController.Existing?.remoteConfigAdsData;
        Ads = data is null ? new() : data.InterstitialCpData.Where(d => d.isUsed).ToList();
        if (Ads.Count == 0)
        {
            Close();
            return;
        }
        rand = Rng.Range(0, Ads.Count);
        var entry = PromoPictures.Find(Ads[rand].NativeAD);
        if (Bg != null) Bg.Sprite = PromoPictures.Get(Ads[rand].NativeAD);
        if (Title != null) Title.Text = entry?.Title ?? "";
        if (Line != null) Line.Text = entry?.Line ?? "";
        SceneObject.SetActive(true);
    }

    /// <summary>What the shown entry promotes.</summary>
    public string? ShownTarget => Ads.Count == 0 ? null : Ads[rand].ADPackageName;

    /// <summary>A click on the picture: the panel closes as by its button and what it promotes opens.</summary>
    public void RateLinks()
    {
        var target = ShownTarget;
        Close();
        PromoTarget.Open(target);
    }

    /// <summary>The close button: the panel goes and the game's time comes back.</summary>
    public void Close()
    {
        SceneObject.SetActive(false);
        var done = closed;
        closed = null;
        done?.Invoke();
    }
}
