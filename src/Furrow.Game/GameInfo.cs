/*
 * Holds the game's title as a compile-time constant.
 */
namespace Furrow.Game;

public static class GameInfo
{
    public const string Title = "Furrow";
}
