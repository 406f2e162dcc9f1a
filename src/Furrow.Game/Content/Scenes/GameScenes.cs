using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game;

/// <summary>The game's scenes, registered by name, and what the desktop needs to start and report on a level.</summary>
public static partial class GameScenes
{
    /// <summary>Registers "Splash", "Menu" and "Gameplay" with <paramref name="scenes"/>; the level scene reads its levels from <paramref name="levels"/> (the built-in files when null).</summary>
    public static void Register(SceneManagerCore scenes, LevelSource? levels = null)
    {
        var source = levels ?? LevelSource.BuiltIn;
        scenes.Register(Splash, SplashScene.Build);
        scenes.Register(Gameplay, scene => GameplayScene.Build(scene, source));
        scenes.Register(Menu, MenuScene.Build);
    }

    /// <summary>
    /// Checks that level <paramref name="level"/> can be played: a level number and a level file that
    /// reads cleanly. Null when it can; otherwise the reason, naming the file and field.
    /// </summary>
    public static string? ValidateLevel(int level, LevelSource? levels = null)
    {
        if (level < 1 || level > LevelCatalog.LevelCount)
            return $"There is no level {level}: levels run from 1 to {LevelCatalog.LevelCount}.";
        try
        {
            (levels ?? LevelSource.BuiltIn).Load(level);
            return null;
        }
        catch (LevelDataException e)
        {
            return e.Message;
        }
    }

    /// <summary>Stores <paramref name="level"/> as the level to play and loads the level scene.</summary>
    public static void StartLevel(int level)
    {
        var problem = ValidateLevel(level);
        if (problem is not null) throw new ArgumentException(problem, nameof(level));
        Prefs.SetInt(PrefsKeys.CurrentLevel, level);
        SceneManager.LoadScene(Gameplay);
    }
}
