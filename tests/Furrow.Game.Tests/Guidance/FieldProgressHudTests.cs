using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Fields;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Guidance;

/// <summary>The HUD's field progress: its own bar below the briefing, with a caption of what it counts.</summary>
[Collection("Engine")]
public class FieldProgressHudTests : GameplayTest
{
    [Theory]
    [InlineData(FieldStage.Ploughing, 312, 512, "Ploughed 312 / 512")]
    [InlineData(FieldStage.Seeding, 0, 113, "Sown 0 / 113")]
    [InlineData(FieldStage.Harvesting, 7, 72, "Harvested 7 / 72")]
    [InlineData(FieldStage.Spraying, 512, 512, "Sprayed 512 / 512")]
    public void The_caption_names_the_stage_and_counts_against_the_tiles_that_finish_it(FieldStage stage, int counted, int needed, string caption)
        => Assert.Equal(caption, FieldProgressCaption.Caption(stage, counted, needed));

    [Fact]
    public void Ploughed_tiles_fill_the_bar_and_the_caption_while_the_briefing_keeps_its_own_place()
    {
        var gm = Start(1);
        Tap("BriefingOkButton");
        var bar = gm.progressbar!;
        var briefing = bar.Transform.Find("ProgressText")!.SceneObject.GetComponent<Label>()!;
        var caption = bar.Transform.Find("ProgressCaption")!.SceneObject.GetComponent<Label>()!;
        var fill = gm.barhandle!;
        Assert.Equal(gm.leveldata.LevelDescription, briefing.Text);
        Assert.Equal("", caption.Text);

        var tiles = gm.fieldManager!.ActiveFields[0]!.GetComponent<CreateField>()!.allTiles;
        for (int i = 0; i < 10; i++) tiles[i]!.GetComponent<MainTile>()!.Ploughing();
        Host.Frame(Frame);
        // The big field has 1,024 tiles: more than half, 512, finish the ploughing.
        Assert.Equal("Ploughed 10 / 512", caption.Text);
        Assert.Equal(10f / 1023f, fill.FillAmount, 4);
        Assert.Equal(gm.leveldata.LevelDescription, briefing.Text);

        // The fill and the briefing no longer share a rectangle: the text reads on the panel, not on the fill.
        var text = briefing.RectTransform.ScreenRect;
        var strip = fill.RectTransform.ScreenRect;
        Assert.True(text.YMax <= strip.Y + 0.5f, $"briefing {text} ends above the bar {strip}");
        Assert.True(caption.RectTransform.ScreenRect.Y >= text.YMax - 0.5f);
    }
}
