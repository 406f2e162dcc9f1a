using Furrow.Engine;

namespace Furrow.Game.Core;

/// <summary>A scene's list of notes kept with the scene data; nothing reads it at run time.</summary>
public sealed class GameData
{
    public List<string> hili = new();
}

/// <summary>Holds a <see cref="GameData"/> record in the scene; it does nothing at run time.</summary>
public class GameSave : Behaviour
{
    public GameData data = new();
}
