using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>The stored level progress, read the way the level scene needs it.</summary>
public static class SavedProgress
{
    public const int LevelCount = 20;

    /// <summary>
    /// The stored "CurrentLevel" when it is a level number (1..20). Anything else (a damaged or
    /// hand-edited store) starts level 1: the key is set back to 1 so Next and the unlock rule
    /// continue from there, and the log says what was found.
    /// </summary>
    public static int CurrentLevel()
    {
        bool present = Prefs.HasKey(PrefsKeys.CurrentLevel);
        int level = Prefs.GetInt(PrefsKeys.CurrentLevel);
        if (present && level >= 1 && level <= LevelCount) return level;
        Log.Warning(present
            ? $"Stored {PrefsKeys.CurrentLevel} {level} is outside 1..{LevelCount}; starting level 1."
            : $"No {PrefsKeys.CurrentLevel} stored; starting level 1.");
        Prefs.SetInt(PrefsKeys.CurrentLevel, 1);
        return 1;
    }
}
