using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Fields;

namespace Furrow.Game.Tests.Fields;

/// <summary>Plant templates and plain-tile fields, for field tests that drive the engine.</summary>
public abstract class FieldTest : EngineTest
{
    /// <summary>A tiny plant template per crop (a stalk with one tinted leaf) and a stubble template per crop.</summary>
    protected static (SceneObject[] plants, SceneObject[] stubble) Templates()
    {
        var plants = new SceneObject[3];
        var stubble = new SceneObject[3];
        for (int i = 0; i < 3; i++)
        {
            var p = SceneObject.Template($"Plant{i}");
            p.Transform.LocalScale = new Vector3(1, 0.1f, 1);
            var leaf = p.CreateChild("Leaf");
            leaf.AddComponent<PlantTint>().color = new Color(0.2f, 0.6f, 0.1f, 1f);
            plants[i] = p;
            stubble[i] = SceneObject.Template($"Stubble{i}");
        }
        return (plants, stubble);
    }

    /// <summary>A manager with fields of the given tile counts; each tile a plain object with a MainTile.</summary>
    protected static (FieldsManager manager, List<MainTile[]> fields) BuildFields(params int[] tileCounts)
    {
        var (plants, stubble) = Templates();
        var managerObj = new SceneObject("FieldsManager");
        var manager = managerObj.AddComponent<FieldsManager>();
        var fieldObjs = new SceneObject?[tileCounts.Length];
        var tiles = new List<MainTile[]>();
        for (int f = 0; f < tileCounts.Length; f++)
        {
            var fieldObj = new SceneObject($"Field{f}");
            var create = fieldObj.AddComponent<CreateField>();
            var list = new MainTile[tileCounts[f]];
            for (int i = 0; i < list.Length; i++)
            {
                var tileObj = fieldObj.CreateChild($"Tile{i}", new Vector3(i, 0, f * 10));
                tileObj.Tag = MainTile.PatchTag;
                var tile = tileObj.AddComponent<MainTile>();
                tile.PlantsType = plants;
                tile.thrashObjects = stubble;
                tile.ParentID = f;
                tile.Manager = manager;
                tile.GrowthTim = 10f;
                tile.Tile_ID = $"tile-{f}-{i}";
                create.allTiles.Add(tileObj);
                list[i] = tile;
            }
            fieldObjs[f] = fieldObj;
            tiles.Add(list);
        }
        manager.ActiveFields = fieldObjs;
        return (manager, tiles);
    }
}
