/*
 * Exercises the on-screen controls from widget to axis on a real canvas. Press buttons feed the
 * named axes of InputController, while the handbrake widget and the lever panel's brake show up on
 * the platform axis AxisNames.Jump in InputState. A test builds its widgets, runs a frame, then
 * presses a widget by name and releases it through the virtual pointer id, or calls the panel's
 * pointer handlers directly. Lever tests step by 0.02 s, which makes a released lever move 0.04
 * per frame.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Content;
using Furrow.Game.Controls;

namespace Furrow.Game.Tests.Controls;

/// <summary>The press buttons, the handbrake widget and the lever panel on a real canvas, pressed through the event system.</summary>
[Collection("Engine")]
public class OnScreenControlTests : EngineTest
{
    const float Frame = 1f / 60f;

    UiEventSystem Ui => UiEventSystem.Current;

    SceneObject CanvasRoot() => UiKit.Canvas("TestCanvas").SceneObject;

    float SecondsUntil(string axis, float value)
    {
        // The axis must equal the value exactly to end the loop early. If it never does, the
        // result is about 2 s, which falls outside the range both uses of this method assert.
        float t = 0f;
        while (InputController.AxisInput(axis) != value && t < 2f) { Host.Frame(Frame); t += Frame; }
        return t;
    }

    [Fact]
    public void A_held_press_button_ramps_its_axis_to_exactly_one_in_about_a_fifth_of_a_second_and_back()
    {
        var root = CanvasRoot();
        // The last two arguments are the axis target and the ramp speed: one unit at 5 per second
        // gives the 0.2 s expected below.
        UiKit.PressButton(root, "Pedal", "GO", UiKit.Center, Vector2.Zero, new Vector2(100, 100), AxisNames.Vertical, 1f, 5f);
        Host.Frame(Frame);

        Assert.True(Ui.PressWidget("Pedal"));
        Assert.InRange(SecondsUntil(AxisNames.Vertical, 1f), 0.15f, 0.25f);
        Host.RunFrames(20, Frame);
        Assert.Equal(1f, InputController.AxisInput(AxisNames.Vertical));

        // PressWidget takes only a name, and the press it simulates is held under the first
        // virtual pointer id, so that id is what has to be released.
        Ui.ReleasePointer(UiEventSystem.VirtualPointerBase);
        Assert.InRange(SecondsUntil(AxisNames.Vertical, 0f), 0.15f, 0.25f);
        Assert.Equal(0f, InputController.AxisInput(AxisNames.Vertical));
    }

    [Fact]
    public void A_button_hidden_while_held_lets_its_axis_return()
    {
        var root = CanvasRoot();
        // The button sits in a group of its own so that it can be hidden through its parent rather
        // than directly.
        var layout = UiKit.Group(root, "Layout");
        UiKit.PressButton(layout, "Pedal", "GO", UiKit.Center, Vector2.Zero, new Vector2(100, 100), AxisNames.Vertical, 1f, 5f);
        Host.Frame(Frame);
        Ui.PressWidget("Pedal");
        Host.RunFrames(30, Frame);
        // No pointer release is sent, so hiding the parent has to end the press by itself;
        // otherwise the axis would stay at 1. The half second that follows is well over the 0.2 s
        // the way back needs.
        layout.SetActive(false);
        Host.RunFrames(30, Frame);
        Assert.Equal(0f, InputController.AxisInput(AxisNames.Vertical));
    }

    [Fact]
    public void The_handbrake_widget_holds_the_platform_axis_while_pressed()
    {
        var root = CanvasRoot();
        var obj = UiKit.Box(root, "HandBrake", UiKit.Center, Vector2.Zero, new Vector2(100, 100), Color.White);
        obj.AddComponent<PlatformAxisButton>();
        Host.Frame(Frame);
        Ui.PressWidget("HandBrake");
        Host.Frame(Frame);
        // Unlike a press button, this widget does not ramp: one frame is enough for the full
        // value, and one for its return to zero.
        Assert.Equal(1f, InputState.Current.GetAxis(AxisNames.Jump));
        Ui.ReleasePointer(UiEventSystem.VirtualPointerBase);
        Host.Frame(Frame);
        Assert.Equal(0f, InputState.Current.GetAxis(AxisNames.Jump));
    }

    [Theory]
    [InlineData(3, 352f)] // three of five entries shown
    [InlineData(0, 10f)]
    [InlineData(5, 580f)]
    public void The_tool_bar_background_fits_its_shown_entries(int shown, float width)
    {
        var root = CanvasRoot();
        var bar = UiKit.Box(root, "ToolBar", UiKit.MiddleRight, Vector2.Zero, new Vector2(50, 90), Color.White);
        var entries = new SceneObject[5];
        for (int i = 0; i < entries.Length; i++)
            entries[i] = UiKit.Box(bar, "Entry" + i, UiKit.TopLeft, Vector2.Zero, new Vector2(104, 72), Color.White);
        // The case of three hides entries 1 and 3, leaving gaps, so the width must come from
        // counting shown entries and not from the position of the last one. The other cases hide
        // from index shown onwards: 0 hides all five and 5 hides none.
        int[] hidden = shown == 3 ? [1, 3] : Enumerable.Range(shown, 5 - shown).ToArray();
        foreach (int i in hidden) entries[i].SetActive(false);
        var layout = UiKit.Group(root, "Levers");
        var handles = HandleWidgets.Build(layout, root, bar, entries);
        Host.Frame(Frame);
        Assert.Equal(width, handles.width);
        Assert.Equal(width, bar.GetComponent<RectTransform>()!.SizeDelta.X);
        // Fitting changes the width alone, so the height of 90 given at creation must survive.
        Assert.Equal(90f, bar.GetComponent<RectTransform>()!.SizeDelta.Y);
    }

    [Theory]
    // where the hand leaves the lever, seconds let go, where the lever is then, its throttle and brake
    [InlineData(3.6f, 0.02f, 4f, 1f, 0f)]       // above the top notch: it snaps to full throttle and holds
    [InlineData(3.5f, 1f, 3.5f, 0.875f, 0f)]    // exactly on the notch: left alone
    [InlineData(3.4f, 1f, 1.4f, 0.35f, 0f)]     // below it: back towards 0 at two a second
    [InlineData(3.4f, 1.8f, 0f, 0f, 1f)]        // ... reaching 0 after 1.7 s, which is the brake
    [InlineData(-1f, 0.1f, -0.8f, -0.8f, 0f)]   // reverse springs back too
    [InlineData(0.01f, 0.02f, 0f, 0f, 1f)]      // the last bit snaps to 0
    public void The_lever_let_go_springs_back_by_its_law_and_drives_throttle_and_brake(float left, float seconds, float lever, float throttle, float brake)
    {
        var root = CanvasRoot();
        var layout = UiKit.Group(root, "Levers");
        var bar = UiKit.Box(root, "ToolBar", UiKit.MiddleRight, Vector2.Zero, new Vector2(50, 90), Color.White);
        var handles = HandleWidgets.Build(layout, root, bar, Array.Empty<SceneObject>());
        Host.Frame(0.02f);

        Assert.True(Ui.PressWidget("ThrottleLever"));
        Host.Frame(0.02f);
        // isRace reads the opposite way from what one might expect: it is false while the hand
        // holds the lever and true once the lever is free to move by itself.
        Assert.False(handles.isRace, "the lever is held");
        // The value is set while the lever is still held, so the spring law starts from exactly
        // this position on release.
        handles.RaceSlider!.Value = left; // where the hand takes it
        Ui.ReleasePointer(UiEventSystem.VirtualPointerBase);
        // The quotient can fall just below a whole number in float arithmetic, and a bare cast
        // would then drop a frame. For 1.8 s this gives 90 frames, enough for the 85 that a lever
        // at 3.4 needs to reach zero.
        Host.RunFrames((int)MathF.Round(seconds / 0.02f), 0.02f);

        Assert.True(handles.isRace, "the lever is let go");
        Assert.Equal(lever, handles.RaceSlider.Value, 3);
        Assert.Equal(throttle, handles.Vertical, 3);
        Assert.Equal(brake, handles.Brake);
        // The brake is also published on the platform axis, so both readings have to agree.
        Assert.Equal(brake, InputState.Current.GetAxis(AxisNames.Jump));
    }

    [Fact]
    public void The_lever_released_above_the_notch_snaps_to_full_and_below_it_returns_at_two_per_second()
    {
        var root = CanvasRoot();
        var layout = UiKit.Group(root, "Levers");
        var bar = UiKit.Box(root, "ToolBar", UiKit.MiddleRight, Vector2.Zero, new Vector2(50, 90), Color.White);
        var handles = HandleWidgets.Build(layout, root, bar, Array.Empty<SceneObject>());
        var lever = handles.RaceSlider!;
        Host.Frame(0.02f);

        // The handlers are called directly here, without the event system, so this covers the
        // panel's own logic even if widget lookup or pointer routing changes.
        handles.OnRacePointerDown();
        lever.Value = 3.6f;
        handles.OnRacePointerUp();
        Host.Frame(0.02f);
        Assert.Equal(4f, lever.Value);
        Assert.Equal(1f, handles.Vertical);
        Assert.Equal(0f, handles.Brake);

        handles.OnRacePointerDown();
        lever.Value = 3.4f;
        handles.OnRacePointerUp();
        // Fifty frames of 0.04 take off 2, leaving 1.4. The next fifty need only 35 to reach zero,
        // and the remainder shows that the lever rests there without crossing into reverse.
        Host.RunFrames(50, 0.02f); // one second
        Assert.Equal(1.4f, lever.Value, 3);
        Host.RunFrames(50, 0.02f);
        Assert.Equal(0f, lever.Value);
        Assert.Equal(1f, handles.Brake);
        Assert.Equal(1f, InputState.Current.GetAxis(AxisNames.Jump));
    }

    [Fact]
    public void The_held_lever_stays_where_the_hand_puts_it()
    {
        var root = CanvasRoot();
        var layout = UiKit.Group(root, "Levers");
        var bar = UiKit.Box(root, "ToolBar", UiKit.MiddleRight, Vector2.Zero, new Vector2(50, 90), Color.White);
        var handles = HandleWidgets.Build(layout, root, bar, Array.Empty<SceneObject>());
        Host.Frame(0.02f);
        handles.OnRacePointerDown();
        handles.RaceSlider!.Value = 2f;
        handles.OnSteerPointerDown();
        handles.SteerSlider!.Value = -0.5f;
        Host.RunFrames(50, 0.02f);
        // A free lever would have fallen from 2 to zero within this second, so an unchanged value
        // shows that holding suspends the spring. The throttle is 2 / 4 = 0.5, while steering
        // passes through unscaled.
        Assert.Equal(2f, handles.RaceSlider.Value);
        Assert.Equal(0.5f, handles.Vertical);
        Assert.Equal(-0.5f, handles.Horizontal);
        // Only the steering is let go; it has its own hold, separate from the throttle lever, and
        // centres within the second.
        handles.OnSteerPointerUp();
        Host.RunFrames(50, 0.02f);
        Assert.Equal(0f, handles.Horizontal);
    }
}
