using Furrow.Engine;
using Furrow.Engine.UI;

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
