using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Core;
using Furrow.Game.Tests.Flow;

namespace Furrow.Game.Tests.Core;

/// <summary>The drop-down without a click blocker: as a widget on a canvas, and as the pause panel's control-layout list in the level.</summary>
[Collection("Engine")]
public class CustomDropdownTests : GameplayTest
{
    [Theory]
    // the game's drop-down lets the press through; the engine's plain one closes on it and swallows it
    [InlineData(true, 1, true)]
    [InlineData(false, 0, false)]
    public void With_the_list_open_a_press_on_a_button_outside_it_reaches_the_button(bool custom, int clicks, bool stillOpen)
    {
        var canvas = UiKit.Canvas("TestCanvas");
        int below = 0;
        UiKit.Button(canvas.SceneObject, "Below", "BELOW", UiKit.TopLeft, new Vector2(600, 400), new Vector2(200, 80), () => below++);
        var picked = new List<int>();
        Dropdown dropdown = custom
            ? DropdownWidget.Build(canvas.SceneObject, "Quality", UiKit.TopLeft, new Vector2(100, 100), new Vector2(240, 44), new[] { "LOW", "HIGH" }, picked.Add)
            : PlainDropdown(canvas.SceneObject);
        Host.RunFrames(2, Frame);
        Assert.Equal("LOW", dropdown.CaptionText!.Text);

        Tap("Quality");
        Assert.True(dropdown.IsExpanded);
        Assert.Equal(!custom, SceneObject.Find("Blocker") != null);
        Tap("Below");
        Assert.Equal(clicks, below);
        Assert.Equal(stillOpen, dropdown.IsExpanded);
        Assert.Equal(0, dropdown.Value);

        if (!custom) return;
        // Picking an option closes the list and reports the choice once.
        Tap("Item 1: HIGH");
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("HIGH", dropdown.CaptionText.Text);
        Assert.Equal(new[] { 1 }, picked);
        // The drop-down itself pressed twice opens and closes the list.
        Tap("Quality");
        Tap("Quality");
        Assert.False(dropdown.IsExpanded);
        Host.Frame(Frame);
        Assert.Null(SceneObject.Find("Dropdown List"));
    }

    [Fact]
    public void The_pause_panels_control_list_shows_the_layout_in_use_picks_another_and_lets_resume_through()
    {
        var gm = Start(1);
        RunSeconds(0.5f);
        Tap("BriefingOkButton");
        var buttons = gm.Controls[0]!;
        var levers = gm.Controls[1]!;

        Tap("PauseButton");
        var list = SceneObject.Find("ControlLayoutDropdown")!.GetComponent<CustomDropdown>()!;
        Assert.Equal("BUTTONS", list.CaptionText!.Text);
        Tap("ControlLayoutDropdown");
        Assert.True(list.IsExpanded);
        Tap("Item 1: LEVERS");
        Assert.Equal("LEVERS", list.CaptionText.Text);
        Assert.True(levers.ActiveSelf);
        Assert.False(buttons.ActiveSelf);

        // Open again, then press RESUME above it: the press reaches the button, and the list goes with the panel.
        Tap("ControlLayoutDropdown");
        Assert.True(list.IsExpanded);
        Tap("ResumeButton");
        Assert.False(gm.isPause);
        Assert.False(Shown(gm.PausePanel));
        Assert.False(list.IsExpanded);
        Host.Frame(Frame);
        Assert.Null(SceneObject.Find("Dropdown List"));

        // The CONTROLS button in play goes on round, levers → wheel → buttons; the list says so when the panel opens again.
        Tap("ControlSwitchButton");
        Tap("ControlSwitchButton");
        Assert.True(buttons.ActiveSelf);
        Tap("PauseButton");
        Assert.Equal("BUTTONS", list.CaptionText.Text);
    }

    static Dropdown PlainDropdown(SceneObject parent)
    {
        var box = UiKit.Box(parent, "Quality", UiKit.TopLeft, new Vector2(100, 100), new Vector2(240, 44), UiKit.ButtonColor);
        var dropdown = box.AddComponent<Dropdown>();
        dropdown.CaptionText = UiKit.Text(box, "Caption", "", 20f);
        dropdown.AddOptions(new[] { "LOW", "HIGH" });
        return dropdown;
    }
}
