using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Flow;

/// <summary>Where the level's HUD puts its widgets: captions apart from the boxes around them.</summary>
[Collection("Engine")]
public sealed class HudLayoutTests : GameplayTest
{
    static Rect ScreenRectOf(string name) => Node(name).GetComponent<RectTransform>()!.ScreenRect;

    /// <summary>How far apart two rectangles are (0 when they touch or overlap).</summary>
    static float Gap(Rect a, Rect b)
    {
        float dx = MathF.Max(0f, MathF.Max(a.X - b.XMax, b.X - a.XMax));
        float dy = MathF.Max(0f, MathF.Max(a.Y - b.YMax, b.Y - a.YMax));
        return MathF.Max(dx, dy);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)] // the longest text of the first nineteen
    [InlineData(11)]
    [InlineData(20)] // twice as long as any other
    public void The_level_strip_keeps_its_text_readable_and_whole_between_the_corner_panels_and_above_the_notes(int level)
    {
        var gm = Start(level);
        Tap("BriefingOkButton");
        Host.Frame(Frame);
        var label = Node("ProgressText").GetComponent<Label>()!;
        Assert.Equal(gm.leveldata.LevelDescription, label.Text);
        Assert.InRange(label.UsedFontSize, LevelStrip.MinSize, LevelStrip.MaxSize);
        var text = label.RectTransform.ScreenRect;
        Assert.True(label.TextSize.X <= text.Width + 0.01f && label.TextSize.Y <= text.Height + 0.01f, $"the text ({label.TextSize}) fits its box {text}");

        var strip = ScreenRectOf("ProgressBar");
        var fill = ScreenRectOf("ProgressFill");
        Assert.True(text.X >= strip.X && text.XMax <= strip.XMax && text.Y >= strip.Y && text.YMax <= fill.Y, $"text {text} over the bar {fill} in the strip {strip}");
        Assert.True(fill.X >= strip.X && fill.XMax <= strip.XMax && fill.YMax <= strip.YMax, $"bar {fill} inside the strip {strip}");
        Assert.Equal(strip.Width - 2 * LevelStrip.BarMargin, fill.Width, 2);
        Assert.Equal(fill.X + fill.Width / 2, ScreenRectOf("ProgressGoal").Center.X, 1);
        Assert.True(ScreenRectOf("ProgressCaption").YMax <= strip.YMax);
        foreach (var corner in new[] { "LevelCounter", "TimerPanel", "CashPanel" })
            Assert.True(Gap(strip, ScreenRectOf(corner)) >= 8f, $"the strip {strip} clear of {corner} {ScreenRectOf(corner)}");
        var note = ScreenRectOf("Notificationpanel");
        Assert.True(note.Y >= strip.YMax + LevelStrip.NoteGap - 0.01f, $"the note box {note} below the strip {strip}");
    }

    [Theory]
    [InlineData(1, "ThrottleLever")] // the tractor: HORN and VIEW on the tool bar
    [InlineData(11, "ThrottleLever")] // the combine: HORN, WORK, AUTO and VIEW
    [InlineData(11, "SteeringSlider")]
    public void In_the_lever_layout_each_caption_stands_clear_of_the_tool_bar_just_above_its_lever(int level, string lever)
    {
        var gm = Start(level);
        Tap("BriefingOkButton");
        RunSeconds(1.5f); // the combine's AUTO shows once it stands in the ripe field
        Tap("ControlSwitchButton");
        Assert.True(Shown(Node(lever)), "the lever layout is on screen");
        Host.Frame(Frame); // the tool bar's box is fitted to its buttons
        var caption = ScreenRectOf(lever + "Caption");
        var track = ScreenRectOf(lever);
        var tools = ScreenRectOf("ToolBar");
        Assert.True(Gap(caption, tools) >= 8f, $"caption {caption} is {Gap(caption, tools):0.0} from the tool bar {tools}");
        Assert.True(caption.YMax <= track.Y && track.Y - caption.YMax <= 12f, $"caption {caption} just above its lever {track}");
    }
}
