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
        float t = 0f;
        while (InputController.AxisInput(axis) != value && t < 2f) { Host.Frame(Frame); t += Frame; }
        return t;
    }

    [Fact]
    public void A_held_press_button_ramps_its_axis_to_exactly_one_in_about_a_fifth_of_a_second_and_back()
    {
        var root = CanvasRoot();
        UiKit.PressButton(root, "Pedal", "GO", UiKit.Center, Vector2.Zero, new Vector2(100, 100), AxisNames.Vertical, 1f, 5f);
        Host.Frame(Frame);

        Assert.True(Ui.PressWidget("Pedal"));
        Assert.InRange(SecondsUntil(AxisNames.Vertical, 1f), 0.15f, 0.25f);
        Host.RunFrames(20, Frame);
        Assert.Equal(1f, InputController.AxisInput(AxisNames.Vertical));

        Ui.ReleasePointer(UiEventSystem.VirtualPointerBase);
        Assert.InRange(SecondsUntil(AxisNames.Vertical, 0f), 0.15f, 0.25f);
        Assert.Equal(0f, InputController.AxisInput(AxisNames.Vertical));
    }

    [Fact]
    public void A_button_hidden_while_held_lets_its_axis_return()
    {
        var root = CanvasRoot();
        var layout = UiKit.Group(root, "Layout");
        UiKit.PressButton(layout, "Pedal", "GO", UiKit.Center, Vector2.Zero, new Vector2(100, 100), AxisNames.Vertical, 1f, 5f);
        Host.Frame(Frame);
        Ui.PressWidget("Pedal");
        Host.RunFrames(30, Frame);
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
        Assert.Equal(1f, InputState.Current.GetAxis(AxisNames.Jump));
        Ui.ReleasePointer(UiEventSystem.VirtualPointerBase);
        Host.Frame(Frame);
        Assert.Equal(0f, InputState.Current.GetAxis(AxisNames.Jump));
    }

    [Fact]
    public void Three_active_tool_bar_entries_of_five_make_the_background_352_wide()
    {
        var root = CanvasRoot();
        var bar = UiKit.Box(root, "ToolBar", UiKit.MiddleRight, Vector2.Zero, new Vector2(50, 90), Color.White);
        var entries = new SceneObject[5];
        for (int i = 0; i < entries.Length; i++)
            entries[i] = UiKit.Box(bar, "Entry" + i, UiKit.TopLeft, Vector2.Zero, new Vector2(104, 72), Color.White);
        entries[1].SetActive(false);
        entries[3].SetActive(false);
        var layout = UiKit.Group(root, "Levers");
        var handles = HandleWidgets.Build(layout, root, bar, entries);
        Host.Frame(Frame);
        Assert.Equal(352f, handles.width);
        Assert.Equal(352f, bar.GetComponent<RectTransform>()!.SizeDelta.X);
        Assert.Equal(90f, bar.GetComponent<RectTransform>()!.SizeDelta.Y);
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
        Assert.Equal(2f, handles.RaceSlider.Value);
        Assert.Equal(0.5f, handles.Vertical);
        Assert.Equal(-0.5f, handles.Horizontal);
        handles.OnSteerPointerUp();
        Host.RunFrames(50, 0.02f);
        Assert.Equal(0f, handles.Horizontal);
    }
}
