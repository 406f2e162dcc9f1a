/*
 * Holds the scene names that Register and StartLevel both use.
 */
namespace Furrow.Game;

public static partial class GameScenes
{
    public const string Gameplay = "Gameplay";
    public const string Menu = "Menu";
    public const string Splash = "Splash";
}
