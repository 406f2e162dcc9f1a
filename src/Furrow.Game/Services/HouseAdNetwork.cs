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
