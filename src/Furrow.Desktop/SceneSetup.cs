using Furrow.Engine;

namespace Furrow.Desktop;

/// <summary>Registers the scenes the program can open: the game's scenes and the built-in test scene.</summary>
public static class SceneSetup
{
    public const string LevelScene = Furrow.Game.GameScenes.Gameplay;
    /// <summary>Where a plain run opens: the splash, which goes on to the menu.</summary>
    public const string FirstGameScene = Furrow.Game.GameScenes.Splash;

    public static void Register(SceneManagerCore scenes, Furrow.Game.Flow.LevelSource? levels = null)
    {
        scenes.Register(TestScene.Name, TestScene.Build);
        Furrow.Game.GameScenes.Register(scenes, levels);
    }
}
