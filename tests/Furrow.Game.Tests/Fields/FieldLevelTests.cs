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

    static IEnumerable<kt_Surface> Pieces(FieldsManager m) => m.ActiveFieldsPlanes[0]!.GetComponentsInChildren<kt_Surface>();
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
            Assert.All(Pieces(manager), p => Assert.All(p.colors, c => Assert.Equal(kt_Surface.Bare, c)));
            Assert.All(Tiles(manager), t => Assert.False(t.isRiped));
            Assert.All(Tiles(manager), t => Assert.Null(t.Temp));
        }
        Untouched();
        Host.RunSeconds(1.15f); // not yet: the preset waits 1.25 s from the start
        Untouched();

        Host.RunSeconds(0.25f);

        var colour = expected switch { "ploughed" => kt_Surface.Ploughed, "seeded" => kt_Surface.Seeded, _ => kt_Surface.Bare };
        Assert.All(Pieces(manager), p => Assert.All(p.colors, c => Assert.Equal(colour, c)));
        Assert.All(Tiles(manager), t => Assert.Equal(expected == "ripe", t.isRiped));
        Assert.All(Tiles(manager), t => Assert.Equal(expected is "ripe" or "stubble", t.Temp != null));
    }

    [Fact]
    public void Field_work_fills_the_progress_bar_and_more_than_half_advances_the_goal_step_once()
    {
        var manager = StartLevel(6);
        var gm = GameManager.instance!;
        Host.RunSeconds(1.4f);
        int stepBefore = gm.incr;
        var tiles = Tiles(manager).ToArray();
        int h = (tiles.Length - 1) / 2;

        for (int i = 0; i < h; i++) tiles[i].Ploughing();
        Assert.Equal(stepBefore, gm.incr);
        Assert.Equal(h / (float)(tiles.Length - 1), gm.barhandle!.FillAmount, 4);

        tiles[h].Ploughing();
        Assert.Equal(stepBefore + 1, gm.incr);
        tiles[h + 1].Ploughing();
        Assert.Equal(stepBefore + 1, gm.incr);
    }
}
