using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game;

/// <summary>The game's scenes, registered by name, and what the desktop needs to start and report on a level.</summary>
public static partial class GameScenes
{
    /// <summary>Registers "Menu" and "Gameplay" with <paramref name="scenes"/>.</summary>
    public static void Register(SceneManagerCore scenes)
    {
        scenes.Register(Gameplay, GameplayScene.Build);
        scenes.Register(Menu, MenuScene.Build);
    }

    /// <summary>
    /// Checks that level <paramref name="level"/> can be played: a level number and a level file that
    /// reads cleanly. Null when it can; otherwise the reason, naming the file and field.
    /// </summary>
    public static string? ValidateLevel(int level)
    {
        if (level < 1 || level > LevelCatalog.LevelCount)
            return $"There is no level {level}: levels run from 1 to {LevelCatalog.LevelCount}.";
        try
        {
            LevelCatalog.Load(level);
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

    /// <summary>What a run report shows of the level in play; null outside the level scene.</summary>
    public static LevelReport? Report()
    {
        var gm = GameManager.instance;
        if (gm == null) return null;
        var m = gm!;
        string outcome = m.isLevelComplete ? "complete" : m.islevelFailed ? "failed" : "playing";
        PlayerReport? player = null;
        if (m.Player != null)
        {
            var t = m.Player.Transform;
            var p = t.Position;
            var e = t.EulerAngles;
            float speed = m.ActivePlayer is not null ? m.ActivePlayer.speed : 0f;
            player = new PlayerReport(m.Player.Name, new[] { p.X, p.Y, p.Z }, new[] { e.X, e.Y, e.Z }, speed);
        }
        return new LevelReport(m.level + 1, outcome, m.incr, Prefs.GetInt(PrefsKeys.TotalCash), player, m.ActivePanelNames());
    }
}

/// <summary>The level part of a run report.</summary>
public sealed record LevelReport(int level, string outcome, int step, int cash, PlayerReport? player, string[] panels);

/// <summary>The player's vehicle in a run report.</summary>
public sealed record PlayerReport(string name, float[] position, float[] euler, float speed);
