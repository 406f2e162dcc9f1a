using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Services;

/// <summary>
/// What a click on a self-promotion picture does: "level:N" chooses level N in the menu's level
/// selection when it is unlocked (a locked one opens the store, where the machines for it are, and a
/// toast says when it opens); "store" opens the store. Outside the menu nothing is opened.
/// </summary>
public static class PromoTarget
{
    /// <summary>Opens <paramref name="target"/>; false when there is nothing to open it with.</summary>
    public static bool Open(string? target)
    {
        var menu = MenuManager.instance;
        if (string.IsNullOrEmpty(target)) return false;
        if (menu == null)
        {
            Log.Info("Promotion of " + target + " opens from the menu only");
            return false;
        }
        if (target == "store")
        {
            menu.OnclickStore();
            return true;
        }
        if (!target.StartsWith("level:", StringComparison.Ordinal)
            || !int.TryParse(target.AsSpan(6), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int level)
            || level < 1 || level > SavedProgress.LevelCount)
        {
            Log.Warning("A promotion names nothing this game has: " + target);
            return false;
        }
        if (level > SavedProgress.UnlockLevel())
        {
            AdsController.Existing?.ShowAndroidToastMessage($"Level {level} opens when you finish level {level - 1}");
            menu.OnclickStore();
            return true;
        }
        menu.ShowLevelSelection();
        var selection = menu.LevelSelectionPanel?.GetComponent<LevelSelection>();
        if (selection == null) return false;
        selection.OnClickLevel(level);
        selection.ScrollIntoView(level);
        return true;
    }
}
