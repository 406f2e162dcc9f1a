using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game;

/// <summary>
/// The menu scene "Menu": the game's title and a button for every unlocked level ("Level1Button" ..);
/// choosing one stores it as "CurrentLevel" and opens the level scene.
/// </summary>
public static class MenuScene
{
    public static string LevelButtonName(int level) => "Level" + level + "Button";

    public static void Build(Scene scene)
    {
        // A level left from a stopped panel (pause, complete, failed) left the clock stopped; the menu runs.
        Time.TimeScale = 1f;

        var cameraObject = new SceneObject("Menu Camera") { Tag = "MainCamera" };
        cameraObject.Transform.Position = new Vector3(0f, 3f, -10f);
        cameraObject.AddComponent<Camera>();

        var canvas = UiKit.Canvas("MenuCanvas");
        var root = canvas.SceneObject;
        UiKit.FullPanel(root, "MenuBackground", new Color(0.2f, 0.35f, 0.18f, 1f));
        UiKit.Text(root, "MenuTitle", GameInfo.Title.ToUpperInvariant(), 72f, UiKit.TopCenter, new Vector2(0, 40), new Vector2(800, 100));
        UiKit.Text(root, "MenuSubtitle", "Choose a level", 30f, UiKit.TopCenter, new Vector2(0, 140), new Vector2(800, 50));

        int unlocked = Math.Clamp(Prefs.GetInt(PrefsKeys.UnlockLevel, 1), 1, LevelCatalog.LevelCount);
        var grid = UiKit.Group(root, "LevelGrid");
        const int columns = 5;
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
        {
            int col = (level - 1) % columns, row = (level - 1) / columns;
            var position = new Vector2((col - 2) * 170f, 220f + row * 100f);
            int chosen = level;
            var button = UiKit.Button(grid, LevelButtonName(level), level.ToString(System.Globalization.CultureInfo.InvariantCulture),
                UiKit.TopCenter, position, new Vector2(150, 80), () => Play(chosen));
            button.Interactable = level <= unlocked;
        }
        AudioSwitchesUi.Build(root);
        Prefs.SetInt(PrefsKeys.IsLevelSelection, 0);

        // The sound owner lives across scenes; the menu's music starts with it.
        _ = AudioController.instance;
    }

    static void Play(int level)
    {
        AudioController.instance.PlayOnButtonClick();
        Prefs.SetInt(PrefsKeys.CurrentLevel, level);
        SceneManager.LoadScene(GameScenes.Gameplay);
    }
}
