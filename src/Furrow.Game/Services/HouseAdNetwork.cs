using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Services;

/// <summary>
/// The game's own advert network: its full-screen and banner panels promote this game's levels and
/// store with pictures from its own scenes. Nothing is fetched and nothing leaves the machine.
/// With consent the promoted entry follows the player's progress (the newest unlocked level first);
/// without it the entries simply take turns.
/// </summary>
public sealed class HouseAdNetwork : IAdNetwork
{
    readonly AdPanels panels;
    readonly HashSet<AdSlot> loaded = new();
    bool started;
    int turn;

    public HouseAdNetwork(AdPanels panels) => this.panels = panels;

    public void Initialize(bool personalised, Action<bool> done)
    {
        started = true;
        done(true);
    }

    public void Load(AdSlot slot)
    {
        if (started) loaded.Add(slot);
    }

    public bool IsLoaded(AdSlot slot) => loaded.Contains(slot);

    public void Show(AdSlot slot, Action<AdOutcome>? ended = null)
    {
        if (!loaded.Contains(slot))
        {
            ended?.Invoke(AdOutcome.Failed);
            return;
        }
        var entry = NextEntry();
        switch (slot)
        {
            case AdSlot.Banner:
                panels.Banner!.ShowEntry(entry);
                break;
            case AdSlot.NativeBanner:
                panels.NativeBanner!.ShowEntry(entry);
                break;
            default:
                // A full-screen advert is used up; the controller loads the next when it closes.
                loaded.Remove(slot);
                var panel = slot switch
                {
                    AdSlot.Rewarded => panels.Rewarded!,
                    AdSlot.AppOpen => panels.AppOpen!,
                    _ => panels.Interstitial!,
                };
                panel.Open(entry, outcome => ended?.Invoke(outcome));
                break;
        }
    }

    public void Hide(AdSlot slot)
    {
        switch (slot)
        {
            case AdSlot.Banner: panels.Banner!.SceneObject.SetActive(false); break;
            case AdSlot.NativeBanner: panels.NativeBanner!.SceneObject.SetActive(false); break;
        }
    }

    public bool IsShowing(AdSlot slot) => slot switch
    {
        AdSlot.Banner => panels.Banner!.SceneObject.ActiveSelf,
        AdSlot.NativeBanner => panels.NativeBanner!.SceneObject.ActiveSelf,
        AdSlot.Rewarded => panels.Rewarded!.SceneObject.ActiveSelf,
        AdSlot.AppOpen => panels.AppOpen!.SceneObject.ActiveSelf,
        _ => panels.Interstitial!.SceneObject.ActiveSelf,
    };

    PromoEntry NextEntry()
    {
        var entries = PromoPictures.Entries;
        if (ConsentController.StoredPersonalised())
        {
            // The newest unlocked level the entries have, so the advert points where the player is going.
            int unlocked = Prefs.GetInt(PrefsKeys.UnlockLevel, 1);
            var best = entries.Where(e => LevelOf(e) is int l && l <= unlocked).OrderByDescending(e => LevelOf(e)).FirstOrDefault();
            if (best is not null && turn++ % 2 == 0) return best;
        }
        return entries[turn++ % entries.Count];
    }

    static int? LevelOf(PromoEntry e)
        => e.Target.StartsWith("level:", StringComparison.Ordinal) && int.TryParse(e.Target.AsSpan(6), NumberStyles.Integer, CultureInfo.InvariantCulture, out int l) ? l : null;
}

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

/// <summary>A house banner: one promotion entry with its picture, title and line.</summary>
public sealed class BannerAdPanel : Behaviour
{
    public Image? Picture;
    public Label? Title;
    public Label? Line;
    [NonSerialized] public PromoEntry? Entry;

    public void ShowEntry(PromoEntry entry)
    {
        Entry = entry;
        if (Picture != null) Picture.Sprite = PromoPictures.Get(entry.Picture);
        if (Title != null) Title.Text = entry.Title;
        if (Line != null) Line.Text = entry.Line;
        SceneObject.SetActive(true);
    }
}

/// <summary>
/// The self-promotion banner's content: the used banner entries of the advertising data in order,
/// each for 3 s of real time, round and round. With no used entry the panel hides itself.
/// </summary>
public sealed class BannerCp : Behaviour
{
    public Label? cptitle;
    public Image? Image1, Image2, Image3;
    [NonSerialized] public List<BannerCpData> Ads = new();
    [NonSerialized] public int cpcount;

    protected override void OnEnable()
    {
        cpcount = 0;
        var data = AdsController.Existing?.remoteConfigAdsData;
        Ads = data is null ? new() : data.bannerCpData.Where(d => d.isUsed).ToList();
        if (Ads.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        StartRoutine(Rotate(), "Rotate");
    }

    protected override void OnDisable() => StopAllRoutines();

    IEnumerator<object?> Rotate()
    {
        var wait = Wait.RealSeconds(3f);
        while (true)
        {
            var ad = Ads[cpcount];
            if (cptitle != null) cptitle.Text = PromoPictures.Find(ad.Adbg)?.Title ?? "";
            if (Image1 != null) Image1.Sprite = PromoPictures.Get(ad.Icon1);
            if (Image2 != null) Image2.Sprite = PromoPictures.Get(ad.Icon2);
            if (Image3 != null) Image3.Sprite = PromoPictures.Get(ad.Icon3);
            yield return wait;
            cpcount = (cpcount + 1) % Ads.Count;
        }
    }

    /// <summary>What the shown entry promotes.</summary>
    public string? ShownTarget => Ads.Count == 0 ? null : Ads[cpcount].ADPackageName;

    /// <summary>A click on the banner: opens what the shown entry promotes.</summary>
    public void GameOpenLink() => PromoTarget.Open(ShownTarget);
}

/// <summary>The self-promotion native-style banner: a random used entry, a new one every 3 s of real time.</summary>
public sealed class BannerNativeCp : Behaviour
{
    public Image? bg;
    public Label? Title;
    public bool randFlag = true;
    [NonSerialized] public List<NativeCpData> Ads = new();
    [NonSerialized] public int rand;

    protected override void OnEnable()
    {
        var data = AdsController.Existing?.remoteConfigAdsData;
        Ads = data is null ? new() : data.bannerNativeCpData.Where(d => d.isUsed).ToList();
        if (Ads.Count == 0)
        {
            SceneObject.SetActive(false);
            return;
        }
        Pick();
        if (randFlag) StartRoutine(Rotate(), "Rotate");
    }

    protected override void OnDisable() => StopAllRoutines();

    void Pick()
    {
        rand = Rng.Range(0, Ads.Count);
        if (bg != null) bg.Sprite = PromoPictures.Get(Ads[rand].NativeAD);
        if (Title != null) Title.Text = PromoPictures.Find(Ads[rand].NativeAD)?.Title ?? "";
    }

    IEnumerator<object?> Rotate()
    {
        var wait = Wait.RealSeconds(3f);
        while (true)
        {
            yield return wait;
            Pick();
        }
    }

    /// <summary>What the shown entry promotes.</summary>
    public string? ShownTarget => Ads.Count == 0 ? null : Ads[rand].ADPackageName;

    /// <summary>A click on the picture: opens what the shown entry promotes.</summary>
    public void RateLinks() => PromoTarget.Open(ShownTarget);
}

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

/// <summary>The game's own toast: a short line at the foot of the screen for 2 s of real time.</summary>
public sealed class ToastPanel : Behaviour, IToast
{
    public Label? Text;
    public float Seconds = 2f;

    [NonSerialized] public string LastMessage = "";

    public void Show(string message)
    {
        LastMessage = message;
        if (Text != null) Text.Text = message;
        SceneObject.SetActive(true);
        StopRoutine("Hide");
        StartRoutine(HideLater(), "Hide");
    }

    IEnumerator<object?> HideLater()
    {
        yield return Wait.RealSeconds(Seconds);
        SceneObject.SetActive(false);
    }
}

/// <summary>The advertising controller's panels, made once with it.</summary>
public sealed class AdPanels
{
    public FullScreenAdPanel? Interstitial, Rewarded, AppOpen;
    public BannerAdPanel? Banner, NativeBanner;
    public BannerCp? CpBanner;
    public BannerNativeCp? CpNative;
    public InterstitialCPController? CpInterstitial;
    public SceneObject? ConsentPanel;
    public ToastPanel? Toast;
}
