/*
 * Checks the path from a held key or pad control to a virtual finger on a widget. BindingTests
 * calls WidgetPresser.SetControl against a fake locator, then reads the result from the pointers
 * of a real InputState or from IsHeld. Its table tests need no presser: they compare KeyBindings
 * with expected widgets, with the help lines and with what DesktopInput polls. FocusTests steps a
 * whole headless session instead, to see what a lost window focus does to a held finger. Both
 * classes sit in the "Engine" collection because they replace the current engine host.
 */
using System.Numerics;
using Furrow.Engine;

namespace Furrow.Desktop.Tests;

/// <summary>Keys and pad controls press widgets with virtual fingers, one finger per widget.</summary>
[Collection("Engine")]
public sealed class BindingTests : EngineTest
{
    /// <summary>
    /// Stands in for the screen: a name given to the constructor counts as shown, and any other
    /// name fails to locate. A test thus picks which of a control's widgets the presser can reach.
    /// </summary>
    sealed class FakeWidgets(params string[] names) : IWidgetLocator
    {
        public bool TryLocate(string name, out Vector2 screenCenter)
        {
            int i = Array.IndexOf(names, name);
            // The place follows the name's index: the first widget is at (100, 200), the second at
            // (150, 200). An unknown name has index -1 and yields (50, 200) together with false,
            // so the result must be checked before the point is used.
            screenCenter = new Vector2(100 + i * 50, 200);
            return i >= 0;
        }

        public float ScaleOf(string name) => 1f;
        public IReadOnlyList<(string Path, string Name)> List() => names.Select(n => ("HUD/" + n, n)).ToList();
    }

    readonly InputState input;

    /// <summary>
    /// The base constructor has already made Host by now. xUnit builds a new instance for each test
    /// case, so no finger is carried over from another one.
    /// </summary>
    public BindingTests() => input = Host.AddModule(new InputState());

    /// <summary>
    /// Filters on Down, so a pointer that is still listed after its lift is not counted.
    /// </summary>
    int[] FingersDown() => input.Pointers.Values.Where(p => p.Down).Select(p => p.Id).ToArray();

    [Fact]
    public void Two_keys_on_one_widget_share_a_finger_that_lifts_with_the_last()
    {
        // W and Up are both bound to AccelerateButton, so the two controls compete for the same
        // widget.
        var presser = new WidgetPresser(input, new FakeWidgets("AccelerateButton"));
        presser.SetControl("W", true);
        presser.SetControl("Up", true);
        var finger = Assert.Single(FingersDown());
        Assert.True(finger >= 100, "virtual fingers never mix with the mouse or touches");
        // The sole widget has index 0, hence x = 100 + 0 * 50.
        Assert.Equal(new Vector3(100, 200, 0), input.Pointers[finger].Position);
        presser.SetControl("W", false);
        // Up still holds the widget, so letting go of W must not lift the finger.
        Assert.Single(FingersDown());
        presser.SetControl("Up", false);
        Assert.Empty(FingersDown());
    }

    [Theory]
    [InlineData("Escape", "BackButton")]
    [InlineData("PadStart", "BackButton")]
    [InlineData("Tab", "ControlSwitchButton")]
    [InlineData("PadRightTrigger", "AccelerateButton")]
    [InlineData("PadStickLeft", "SteerLeftButton")]
    public void A_control_presses_the_first_of_its_widgets_that_is_shown(string control, string widget)
    {
        // MapCloseButton and PauseButton, the first two choices of Escape, are left out here, so
        // Escape has to fall through to BackButton.
        var shown = new FakeWidgets("BackButton", "ControlSwitchButton", "AccelerateButton", "SteerLeftButton");
        var presser = new WidgetPresser(input, shown);
        presser.SetControl(control, true);
        Assert.True(presser.IsHeld(widget));
        presser.SetControl(control, false);
        Assert.False(presser.IsHeld(widget));
    }

    [Theory]
    [InlineData("Escape", new[] { "PauseButton", "MapCloseButton" }, "MapCloseButton")]
    [InlineData("Escape", new[] { "PauseButton" }, "PauseButton")]
    [InlineData("PadB", new[] { "PauseButton", "MapCloseButton" }, "MapCloseButton")]
    [InlineData("M", new[] { "MiniMapButton" }, "MiniMapButton")]
    [InlineData("M", new[] { "MapCloseButton" }, "MapCloseButton")]
    public void The_map_key_opens_the_overview_and_the_back_controls_close_it_before_they_pause(string control, string[] shown, string widget)
    {
        // The rows with two widgets name PauseButton first, yet MapCloseButton must win: the
        // choice follows the order in the binding, not the order in which the locator lists the
        // widgets.
        var presser = new WidgetPresser(input, new FakeWidgets(shown));
        presser.SetControl(control, true);
        Assert.True(presser.IsHeld(widget));
        presser.SetControl(control, false);
    }

    [Fact]
    public void A_control_whose_widget_is_not_shown_does_nothing()
    {
        var presser = new WidgetPresser(input, new FakeWidgets("PauseButton"));
        presser.SetControl("E", true);
        presser.SetControl("F12", true);
        Assert.Empty(FingersDown());
    }

    [Fact]
    public void Every_binding_names_a_known_control_and_the_issue_table_is_complete()
    {
        // Holds the first choice of each control. Escape is listed with MapCloseButton for that
        // reason, and its second choice is checked on its own after the loop.
        var expected = new Dictionary<string, string>
        {
            ["W"] = "AccelerateButton", ["Up"] = "AccelerateButton", ["S"] = "BrakeButton", ["Down"] = "BrakeButton",
            ["A"] = "SteerLeftButton", ["Left"] = "SteerLeftButton", ["D"] = "SteerRightButton", ["Right"] = "SteerRightButton",
            ["Space"] = "HandBrakeButton", ["E"] = "taskButton", ["Q"] = "DetachingButton", ["Escape"] = "MapCloseButton",
            ["C"] = "CameraButton", ["Tab"] = "ControlSwitchButton", ["F"] = "AutoDriveButton", ["H"] = "HornButton", ["L"] = "LiftButton",
            ["PadLeftThumb"] = "HornButton", ["PadDpadUp"] = "LiftButton", ["M"] = "MiniMapButton", ["PadB"] = "MapCloseButton",
            ["V"] = "SwapVehicleButton", ["PadDpadDown"] = "SwapVehicleButton",
        };
        // A control without a binding makes Find return null, and the dereference then fails the
        // test.
        foreach (var (key, widget) in expected) Assert.Equal(widget, KeyBindings.Find(key)!.Widgets[0]);
        // The overview's BACK is only on screen while the overview is open; otherwise Esc pauses.
        Assert.Equal("PauseButton", KeyBindings.Find("Escape")!.Widgets[1]);
        // The short lower-case spelling must be accepted too, although the table calls the control
        // "Escape".
        Assert.True(KeyBindings.IsKnownKey("esc"));
    }

    [Theory]
    // Esc and Start press the map's BACK first while it is open, then pause: they still pause.
    [InlineData("Esc", "pause")]
    [InlineData("pad Start", "pause")]
    [InlineData("M", "farm map")]
    [InlineData("Tab", "wheel")]
    [InlineData("W", "drive forwards")]
    [InlineData("pad LB", "DETACH")]
    [InlineData("V", "SWAP")]
    [InlineData("pad down", "SWAP")]
    public void The_settings_list_of_keys_names_each_key_with_what_it_does(string key, string action)
    {
        var lines = BindingHelp.Lines();
        // A help line reads "key, key: action". The key must equal one whole entry before the
        // colon, so "M" is not found inside a longer key name, while the action may stand anywhere
        // in the line.
        Assert.Contains(lines, l => l.Split(": ")[0].Split(", ").Contains(key) && l.Contains(action, StringComparison.Ordinal));
    }

    [Fact]
    public void Every_bound_key_and_pad_button_is_read_from_its_device()
    {
        // The trigger and stick directions are listed by hand; the other names come from
        // DesktopInput's own lists.
        string[] axes = { "PadRightTrigger", "PadLeftTrigger", "PadStickLeft", "PadStickRight" };
        var polled = DesktopInput.PolledKeys.Concat(DesktopInput.PolledPadButtons).Concat(DesktopInput.PolledAnyControls).Concat(axes).ToHashSet();
        foreach (var binding in KeyBindings.Table)
            Assert.True(polled.Contains(binding.Control), $"{binding.Control} ({binding.Widgets[0]}) is bound but never read");
    }
}

/// <summary>
/// Builds a full session rather than the bare host of EngineTest, so the constructor repeats that
/// class's steps: quiet the console, then dispose any host left current before a new one is made.
/// </summary>
[Collection("Engine")]
public sealed class FocusTests : IDisposable
{
    readonly DesktopSession session;

    public FocusTests()
    {
        Log.ConsoleEnabled = false;
        EngineHost.Current?.Dispose();
        var options = CommandLine.Parse(new[] { "--headless" });
        options.StartScene = TestScene.Name;
        session = new DesktopSession(options, new MemoryPrefsStore());
        session.Start();
        // The test looks up the scene's state object straight away, so the session is started and
        // stepped once beforehand.
        session.Step(1f / 60f);
    }

    public void Dispose() => session.Dispose();

    [Fact]
    public void Losing_focus_lifts_held_fingers_and_sends_the_app_to_the_background()
    {
        var state = SceneObject.FindObjectOfType<TestSceneState>()!;
        Assert.True(session.Presser.Press(TestScene.ButtonName));
        // Lets one frame see the finger down before focus is lost; the click expected below needs
        // both the press and the lift.
        session.Step(1f / 60f);
        var focus = new FocusWatcher(session, () => session.Presser.ReleaseAll());
        // Update returns true when the focus changes. The watcher begins as focused, so the first
        // false is a change, the repeated false further down is not, and the final true is one
        // again.
        Assert.True(focus.Update(false));
        Assert.False(session.Presser.IsHeld(TestScene.ButtonName));
        Assert.True(state.InBackground);
        Assert.False(focus.Update(false));
        session.Step(1f / 60f);
        // The finger lifted over the button: that is a click, exactly as a real finger would make.
        Assert.Equal(1, state.Clicks);
        Assert.True(focus.Update(true));
        Assert.False(state.InBackground);
    }
}
