using Furrow.Engine;

namespace Furrow.Game.Fields;

/// <summary>One field of the level: the list of its tile objects, each carrying a <see cref="MainTile"/>.</summary>
public class CreateField : Behaviour
{
    public List<SceneObject?> allTiles = new();

    /// <summary>True when at least one tile of the field is ripe, so a harvester has work here.</summary>
    public bool HasRipeTiles()
    {
        foreach (var t in allTiles)
        {
            if (t == null) continue;
            var tile = t!.GetComponent<MainTile>();
            if (tile != null && tile!.isRiped) return true;
        }
        return false;
    }
}
