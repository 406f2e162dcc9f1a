using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Content.Fields;
using Furrow.Game.Fields;
using Furrow.Game.Tests.Controls;

namespace Furrow.Game.Tests.Implements;

/// <summary>The working machines as the level builds them, and a field of real tiles to set in any stage.</summary>
public abstract class WorkTest : EngineTest
{
    protected const float Step = 0.02f;

    protected WorkTest()
    {
        Layers.ResetToDefaults();
        Host.FixedDeltaTime = Step;
    }

    public enum Machine { Cultivator, DiskCultivator, Seeder, Sprayer, Harvester }

    /// <summary>A tile's flags as letters: P ploughed, S seeded, G grown, R ripe, H harvested, Y sprayed.</summary>
    public static string Flags(MainTile t) =>
        (t.isPlough ? "P" : "") + (t.isSeeded ? "S" : "") + (t.isGrow ? "G" : "") + (t.isRiped ? "R" : "") + (t.isHarvested ? "H" : "") + (t.isSpray ? "Y" : "");

    /// <summary>The stages a tile can be put in before a machine meets it.</summary>
    public enum Stage { Bare, Ploughed, Seeded, PloughedSeeded, Growing, Ripe, Harvested, Sprayed }

    protected static void Prepare(MainTile tile, Stage stage)
    {
        switch (stage)
        {
            case Stage.Ploughed: tile.Ploughing(); break;
            case Stage.Seeded: tile.Seeding(MainTile.PlantsName.Rice); break;
            case Stage.PloughedSeeded: tile.Ploughing(); tile.Seeding(MainTile.PlantsName.Rice); break;
            case Stage.Growing: tile.Seeding(MainTile.PlantsName.Rice); tile.Planting(); break;
            case Stage.Ripe: tile.FullGrowed(); tile.FullRipped(); break;
            case Stage.Harvested: tile.FullGrowed(); tile.FullRipped(); tile.Harvesting(); break;
            case Stage.Sprayed: tile.Sprayinging(); break;
        }
    }

    /// <summary>A 10 × 10 field of 2 m tiles with its corner at <paramref name="corner"/>: a stage completes on its 50th tile.</summary>
    protected static FieldsManager Field(Vector3 corner, int columns = 10, int rows = 10) =>
        FieldBuilder.BuildFields(new[] { new FieldLayout("Test field", corner, columns, rows) }, null, growthTime: 5f);

    protected static MainTile[] Tiles(FieldsManager manager, int field = 0) =>
        manager.ActiveFields[field]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();

    protected static Collider ColliderOf(MainTile tile) => tile.GetComponent<Collider>()!;

    /// <summary>The level's template of <paramref name="machine"/>, with its working side.</summary>
    protected static SceneObject Template(Machine machine) => machine switch
    {
        Machine.Cultivator => ImplementSetup.AddCultivatorWork(MountedImplementPrefabs.Cultivator<MountedCultivator>()),
        Machine.DiskCultivator => ImplementSetup.AddDiskCultivatorWork(TowedMachinePrefabs.DiskCultivator<DiskCultivator>()),
        Machine.Seeder => ImplementSetup.AddSeederWork(MountedImplementPrefabs.Seeder<Seeder>()),
        Machine.Sprayer => ImplementSetup.AddSprayerWork(MountedImplementPrefabs.Sprayer<Sprayer>()),
        _ => HarvesterPrefab.Build(),
    };

    /// <summary>A live copy of the machine, started, far from the field, with its task hook.</summary>
    protected (SceneObject obj, Func<bool> task, Action<Collider> work) Spawn(Machine machine, float forwardSpeed = 1f)
    {
        var obj = EngineObject.Instantiate(Template(machine), new Vector3(0f, 0f, -200f), Quaternion.Identity);
        Host.Frame(Step);
        switch (machine)
        {
            case Machine.Cultivator: { var m = obj.GetComponent<MountedCultivator>()!; return (obj, () => m.TaskDelegate!(), m.WorkTile); }
            case Machine.DiskCultivator: { var m = obj.GetComponent<DiskCultivator>()!; return (obj, () => m.TaskDelegate!(), m.Receiver2); }
            case Machine.Seeder: { var m = obj.GetComponent<Seeder>()!; return (obj, () => m.TaskDelegate!(), m.WorkTile); }
            case Machine.Sprayer: { var m = obj.GetComponent<Sprayer>()!; return (obj, () => m.TaskDelegate!(), m.WorkTile); }
            default:
            {
                var h = obj.GetComponent<HarvesterController>()!;
                // The header only cuts while the combine moves forwards: stand in for its speed.
                var fake = obj.CreateChild("Speed").AddComponent<FakeVehicle>();
                fake.Speed = forwardSpeed;
                h._Controller = fake;
                return (obj, () => h.TaskCheckDelegate!(), h.Receiver);
            }
        }
    }

    /// <summary>Tiles counted so far for every stage of field 0, in the order plough, seed, harvest, spray.</summary>
    protected static int[] Counts(FieldsManager m) => new[]
    {
        m.Counted(0, FieldStage.Ploughing), m.Counted(0, FieldStage.Seeding), m.Counted(0, FieldStage.Harvesting), m.Counted(0, FieldStage.Spraying),
    };
}
