using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Fields;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Fields;

/// <summary>The fields inside the real level scene: presets from the level files, the progress bar and the goal steps.</summary>
[Collection("Engine")]
public sealed class FieldLevelTests : FieldTest
{
    FieldsManager StartLevel(int level)
    {
        GameScenes.Register(Host.Scenes);
        GameScenes.StartLevel(level);
        Host.RunFrames(2);
        var gm = GameManager.instance;
        Assert.True(gm != null);
        Assert.True(gm!.fieldManager != null);
        return gm.fieldManager!;
    }

    static IEnumerable<PaintedSurface> Pieces(FieldsManager m) => m.ActiveFieldsPlanes[0]!.GetComponentsInChildren<PaintedSurface>();
    static IEnumerable<MainTile> Tiles(FieldsManager m) => m.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!);

    [Theory]
    [InlineData(6, "ploughed")]
    [InlineData(10, "seeded")]
    [InlineData(11, "ripe")]
    [InlineData(1, "stubble")]
    public void The_level_preset_prepares_the_field_a_moment_after_the_start(int level, string expected)
    {
        var manager = StartLevel(level);
        void Untouched()
        {
            Assert.All(Pieces(manager), p => Assert.All(p.colors, c => Assert.Equal(PaintedSurface.Bare, c)));
            Assert.All(Tiles(manager), t => Assert.False(t.isRiped));
            Assert.All(Tiles(manager), t => Assert.Null(t.Temp));
        }
        Untouched();
        Host.RunSeconds(1.15f); // not yet: the preset waits 1.25 s from the start
        Untouched();

        Host.RunSeconds(0.25f);

        // A harvested field's ground shows its stubble (the harvested layer); a ripe one stands on grass.
        var colour = expected switch { "ploughed" => PaintedSurface.Ploughed, "seeded" => PaintedSurface.Seeded, "stubble" => PaintedSurface.Harvested, _ => PaintedSurface.Bare };
        Assert.All(Pieces(manager), p => Assert.All(p.colors, c => Assert.Equal(colour, c)));
        Assert.All(Tiles(manager), t => Assert.Equal(expected == "ripe", t.isRiped));
        Assert.All(Tiles(manager), t => Assert.Equal(expected is "ripe" or "stubble", t.Temp != null));

        // The tiles are in the preset's state, so the run report shows what the preset did.
        var report = RunReport.Capture(Host, Array.Empty<string>());
        var stages = Assert.Single(report.Fields, f => f.Name == "Field1").Stages;
        var states = expected switch
        {
            "ploughed" => new[] { "ploughed" },
            "seeded" => new[] { "ploughed", "seeded" },
            "ripe" => new[] { "ripe" },
            _ => new[] { "harvested" },
        };
        foreach (var (stage, count) in stages) Assert.True(count == (states.Contains(stage) ? 1024 : 0), $"{stage}: {count} tiles after the {expected} preset");
        Assert.Equal(0, manager.Counted(0, FieldStage.Ploughing)); // and nothing counted as work
    }

    static MainTile[] TilesOf(FieldsManager m, string field)
        => m.ActiveFields.First(f => f != null && f.Name == field)!.GetComponent<CreateField>()!.allTiles.Select(t => t!.GetComponent<MainTile>()!).ToArray();

    [Theory]
    [InlineData(6, "Field1", true)]   // sow the big field
    [InlineData(1, "Field3", false)]  // plough the big field: the small north-east field does not count
    [InlineData(19, "Field1", false)] // sow the west field: the big field does not count
    public void Field_work_fills_the_progress_bar_and_more_than_half_of_the_steps_field_advances_it_once(int level, string worked, bool advances)
    {
        var manager = StartLevel(level);
        var gm = GameManager.instance!;
        Host.RunSeconds(1.4f);
        while (!gm.leveldata.CheckPoints[gm.CurrentStepIndex].IsFieldWork) gm.NextCheckPoint(); // the steps before it done
        int stepBefore = gm.incr;
        var tiles = TilesOf(manager, worked);
        int h = (tiles.Length - 1) / 2;

        // The level's field work: sowing the ploughed field of level six, ploughing elsewhere.
        void Work(MainTile tile) { if (tile.isPlough) tile.Seeding(MainTile.PlantsName.Wheat); else tile.Ploughing(); }
        for (int i = 0; i < h; i++) Work(tiles[i]);
        Assert.Equal(stepBefore, gm.incr);
        Assert.Equal(h / (float)(tiles.Length - 1), gm.barhandle!.FillAmount, 4);

        Work(tiles[h]);
        Assert.Equal(advances ? stepBefore + 1 : stepBefore, gm.incr);
        Work(tiles[h + 1]);
        Assert.Equal(advances ? stepBefore + 1 : stepBefore, gm.incr);
    }

    [Fact]
    public void Field_work_during_a_step_of_another_kind_finishes_nothing()
    {
        var manager = StartLevel(1);
        var gm = GameManager.instance!;
        Host.RunSeconds(1.4f);
        Assert.True(gm.leveldata.CheckPoints[gm.CurrentStepIndex].isPick); // hitch the cultivator first
        foreach (var tile in TilesOf(manager, "Field1")) tile.Ploughing();
        Assert.Equal(1, gm.incr);
    }
}
