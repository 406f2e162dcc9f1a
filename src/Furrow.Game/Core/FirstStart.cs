using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>
/// First-start values of the stored keys. Each owner calls its method when it starts; a method
/// writes only when its presence marker is missing, so a second start writes nothing. No key is
/// ever deleted.
/// </summary>
public static class FirstStart
{
    public const int StartingCash = 1000;
    public const int StartingCoins = 1000;

    /// <summary>Level selection: "CurrentLevel" = 1 and "UnlockLevel" = 1, each when missing.</summary>
    public static void LevelSelection()
    {
        SetIntIfMissing(PrefsKeys.CurrentLevel, 1);
        SetIntIfMissing(PrefsKeys.UnlockLevel, 1);
    }

    /// <summary>Main menu: "isLevelSelection" = 0 when missing.</summary>
    public static void MainMenu() => SetIntIfMissing(PrefsKeys.IsLevelSelection, 0);

    /// <summary>
    /// The player's cash: "TotalCash" = 1000 when missing. Written by the store and by the level
    /// scene, whichever opens first, so a level started straight away shows and adds to the same
    /// starting cash the store would show.
    /// </summary>
    public static void Cash() => SetIntIfMissing(PrefsKeys.TotalCash, StartingCash);

    /// <summary>
    /// Store: "TotalCash" = 1000 when missing (<see cref="Cash"/>); when "Catagory0ElementLock0" is missing, every element
    /// of every category locked (0) and then element 0 of each category owned (1); when
    /// "SelectedPlayer" is missing, it and "SelectedCatagory" = 0.
    /// <paramref name="elementsPerCategory"/> holds the number of items of each store category.
    /// </summary>
    public static void Store(IReadOnlyList<int> elementsPerCategory)
    {
        ArgumentNullException.ThrowIfNull(elementsPerCategory);
        Cash();
        if (!Prefs.HasKey(PrefsKeys.StoreMarker))
        {
            for (int c = 0; c < elementsPerCategory.Count; c++)
                for (int i = 0; i < elementsPerCategory[c]; i++)
                    Prefs.SetInt(PrefsKeys.ElementLock(c, i), 0);
            for (int c = 0; c < elementsPerCategory.Count; c++)
                Prefs.SetInt(PrefsKeys.ElementLock(c, 0), 1);
            // The marker is element 0 of category 0: written even when the layout has no categories.
            Prefs.SetInt(PrefsKeys.StoreMarker, 1);
        }
        if (!Prefs.HasKey(PrefsKeys.SelectedPlayer))
        {
            Prefs.SetInt(PrefsKeys.SelectedPlayer, 0);
            Prefs.SetInt(PrefsKeys.SelectedCategory, 0);
        }
    }

    /// <summary>Audio controller: "IsMusicAuio" = 1 and "IsSoundAuio" = 1 when "IsMusicAuio" is missing.</summary>
    public static void Audio()
    {
        if (Prefs.HasKey(PrefsKeys.IsMusicAudio)) return;
        Prefs.SetFloat(PrefsKeys.IsMusicAudio, 1f);
        Prefs.SetFloat(PrefsKeys.IsSoundAudio, 1f);
    }

    /// <summary>Splash screen: "Coins" = 1000 when missing.</summary>
    public static void Splash() => SetIntIfMissing(PrefsKeys.Coins, StartingCoins);

    /// <summary>The privacy panel's acceptance: "Privacy" = 1.</summary>
    public static void AcceptPrivacy() => Prefs.SetInt(PrefsKeys.Privacy, 1);

    static void SetIntIfMissing(string key, int value)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, value);
    }
}
