using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>Registers the scenes the program can open and picks the first one.</summary>
public static class SceneSetup
{
    public const string LevelScene = "Gameplay";
    public const string FirstGameScene = "Splash";
    public const string MenuScene = "Menu";

    public static void Register(SceneManagerCore scenes, Furrow.Game.Flow.LevelSource? levels = null)
    {
        scenes.Register(TestScene.Name, TestScene.Build);
        Furrow.Game.GameScenes.Register(scenes, levels);
        // Until the game's scenes are registered, the level scene is the test scene so every option works.
        if (!scenes.IsRegistered(LevelScene)) scenes.Register(LevelScene, TestScene.Build);
    }

    /// <summary>The splash when the game has one, else the menu, else the built-in test scene.</summary>
    public static string FirstScene(SceneManagerCore scenes)
        => scenes.IsRegistered(FirstGameScene) ? FirstGameScene
         : scenes.IsRegistered(MenuScene) ? MenuScene
         : TestScene.Name;
}
