using System.Globalization;
using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>The stored level progress ("CurrentLevel", "UnlockLevel"), always read as a level number 1..20.</summary>
public static class SavedProgress
{
    public const int LevelCount = 20;

    /// <summary>
    /// The stored "CurrentLevel". A missing key starts level 1. A value outside 1..20 or of the wrong
    /// kind (a damaged or hand-edited store) is corrected to the nearest level number, written back
    /// so Next and the unlock rule continue from there, and the log says what was found.
    /// </summary>
    public static int CurrentLevel() => Level(PrefsKeys.CurrentLevel, warnWhenMissing: true);

    /// <summary>
    /// The stored "UnlockLevel": the highest level the player may choose. Missing means the first
    /// start (level 1 is written, as the level selection does); a bad value is corrected like
    /// <see cref="CurrentLevel"/>.
    /// </summary>
    public static int UnlockLevel() => Level(PrefsKeys.UnlockLevel, warnWhenMissing: false);

    static int Level(string key, bool warnWhenMissing)
    {
        if (!Prefs.TryGetValue(key, out var stored))
        {
            if (warnWhenMissing) Log.Warning($"No {key} stored; starting level 1.");
            Prefs.SetInt(key, 1);
            return 1;
        }
        if (stored.Kind == PrefKind.Int && stored.Int >= 1 && stored.Int <= LevelCount) return (int)stored.Int;
        int level = Nearest(stored);
        Log.Warning($"Stored {key} {Describe(stored)} is not a level number 1..{LevelCount}; using level {level}.");
        Prefs.SetInt(key, level);
        return level;
    }

    /// <summary>The level number nearest to a stored value of any kind; text that is no number gives level 1.</summary>
    static int Nearest(PrefValue v)
    {
        double n = v.Kind switch
        {
            PrefKind.Int => v.Int,
            PrefKind.Float => v.Float,
            _ => double.TryParse(v.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) ? parsed : double.NaN,
        };
        if (double.IsNaN(n)) return 1;
        return (int)Math.Clamp(Math.Round(n, MidpointRounding.ToEven), 1, LevelCount);
    }

    static string Describe(PrefValue v) => v.Kind switch
    {
        PrefKind.Int => v.Int.ToString(CultureInfo.InvariantCulture),
        PrefKind.Float => "(a float) " + v.Float.ToString("R", CultureInfo.InvariantCulture),
        _ => $"(a text) \"{v.Text}\"",
    };
}
