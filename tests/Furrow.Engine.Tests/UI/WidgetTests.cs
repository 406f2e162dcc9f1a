/*
 * Tests sliders, toggles, dropdowns, canvas groups and copied widgets by pressing at fixed screen
 * points and reading the widgets' state and notifications. MakeSlider and MakeDropdown place a
 * widget at (100, 100), and the points in the tests are worked out from that rectangle, so moving
 * or resizing it means recalculating them. Listeners usually append to a list, which lets a test
 * check the order and number of notifications as well as the final value. The common xUnit
 * collection keeps the tests from running beside others that use the same engine state.
 */
using System.Numerics;
using Furrow.Engine.UI;
using U = Furrow.Engine.UI.Ui;

namespace Furrow.Engine.Tests.UI;

[Collection("Engine")]
public sealed class WidgetTests : UiTest
{
    /// <summary>
    /// The slider is 400 long on its moving axis and 40 on the other, so a point's share of the
    /// track is (position - 100) / 400 for either orientation.
    /// </summary>
    Slider MakeSlider(SliderDirection dir, float min, float max, bool whole = false)
    {
        var canvas = U.Canvas();
        var s = U.Slider(canvas, "Lever", min, max, dir);
        bool vertical = dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        s.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), vertical ? new Vector2(40, 400) : new Vector2(400, 40), Vector2.Zero);
        s.WholeNumbers = whole;
        return s;
    }

    // Track from 100 to 500 on the moving axis.
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 1f, false, 200f, 0.25f)]
    [InlineData(SliderDirection.LeftToRight, -1f, 4f, false, 400f, 2.75f)]
    [InlineData(SliderDirection.LeftToRight, -1f, 4f, true, 400f, 3f)]
    [InlineData(SliderDirection.RightToLeft, 0f, 1f, false, 200f, 0.75f)]
    [InlineData(SliderDirection.LeftToRight, 0f, 1f, false, 50f, 0f)]     // before the start: clamped
    [InlineData(SliderDirection.LeftToRight, 0f, 10f, false, 900f, 10f)]  // past the end: clamped
    [InlineData(SliderDirection.BottomToTop, 0f, 1f, false, 200f, 0.75f)] // screen Y runs down
    [InlineData(SliderDirection.TopToBottom, 0f, 1f, false, 200f, 0.25f)]
    public void Slider_value_follows_the_pointer(SliderDirection dir, float min, float max, bool whole, float at, float expected)
    {
        // A pointer at 400 is 0.75 along the track: in the range -1 to 4 that gives -1 + 0.75 × 5
        // = 2.75, or 3 with whole numbers. At 200 it is 0.25 along, which reversed directions read
        // as 0.75.
        var s = MakeSlider(dir, min, max, whole);
        var changes = new List<float>();
        s.OnValueChanged.AddListener(changes.Add);
        bool vertical = dir is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var p = vertical ? new Vector2(120, at) : new Vector2(at, 120);
        // Press at the start of the track's cross axis (inside the slider), then drag to the point.
        var start = vertical ? new Vector2(120, 300) : new Vector2(300, 120);
        Down(start);
        Move(p);
        Up(p);
        Assert.Equal(expected, s.Value, 4);
        // The press in the middle may report a value of its own first, so only the last
        // notification is compared.
        Assert.Equal(expected, changes[^1], 4);
    }

    [Fact]
    public void Slider_press_jumps_the_value_and_moves_fill_and_handle()
    {
        var s = MakeSlider(SliderDirection.LeftToRight, 0, 1);
        Frame();
        Down(new Vector2(400, 120)); // three quarters along, off the handle
        Assert.Equal(0.75f, s.Value, 4);
        // The fill follows the value through its right anchor, so 0.75 fills three quarters of its
        // parent's width.
        Assert.Equal(new Vector2(0.75f, 1), s.FillRect!.AnchorMax);
        Assert.Equal(400, s.HandleRect!.ScreenCenter.X, 0.01f);
        Up(new Vector2(400, 120));

        // Grabbing the handle off-centre does not make it jump; dragging moves it by the pointer's motion.
        Down(new Vector2(405, 120));
        Assert.Equal(0.75f, s.Value, 4);
        // The press was 5 units right of the handle's centre and that offset is kept. Moving by
        // -100 takes the centre from 400 to 300, which is (300 - 100) / 400 = 0.5; without the
        // offset the value would be 0.5125.
        Move(new Vector2(305, 120));
        Assert.Equal(0.5f, s.Value, 4);
        Up(new Vector2(305, 120));
    }

    [Fact]
    public void Slider_set_from_code_clamps_and_notifies_only_on_change()
    {
        var s = MakeSlider(SliderDirection.LeftToRight, -1, 4);
        int calls = 0;
        s.OnValueChanged.AddListener(_ => calls++);
        s.Value = 10;
        Assert.Equal(4, s.Value);
        s.Value = 4;
        s.SetValueWithoutNotify(0);
        // The single call comes from 10, clamped to 4. Setting 4 again changes nothing, and
        // SetValueWithoutNotify is silent by design.
        Assert.Equal(1, calls);
        // NaN fails every comparison, so an ordinary clamp would let it through. The slider must
        // turn it into its minimum.
        s.Value = float.NaN;
        Assert.Equal(-1, s.Value);
    }

    [Fact]
    public void Toggle_flips_on_click_and_a_group_keeps_one_on()
    {
        var canvas = U.Canvas();
        var group = canvas.AddComponent<ToggleGroup>();
        var a = U.Toggle(canvas, "Music", true);
        a.RectTransform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(50, 50), Vector2.Zero);
        var b = U.Toggle(canvas, "Sound");
        b.RectTransform.Place(Vector2.Zero, new Vector2(100, 0), new Vector2(50, 50), Vector2.Zero);
        // Expected entries in order: the tap on b gives "bTrue", joining the group gives "aFalse",
        // and the tap on a gives "bFalse" then "aTrue". The last tap adds nothing, as a is already
        // on and has to stay on.
        var seen = new List<string>();
        a.OnValueChanged.AddListener(v => seen.Add("a" + v));
        b.OnValueChanged.AddListener(v => seen.Add("b" + v));
        Tap(new Vector2(125, 25));
        Assert.True(b.IsOn);
        Assert.True(b.Graphic!.SceneObject.ActiveSelf);

        // Both toggles are on at this point. The order of joining matters: a joins first, and b,
        // joining while on, takes over from it.
        a.Group = group;
        b.Group = group;
        Assert.False(a.IsOn); // b was on when joining: a goes off
        Tap(new Vector2(25, 25));
        Assert.True(a.IsOn);
        Assert.False(b.IsOn);
        Assert.False(b.Graphic.SceneObject.ActiveSelf);
        Tap(new Vector2(25, 25)); // no switching the last one off
        Assert.True(a.IsOn);
        // Others are switched off before the new one reports.
        Assert.Equal(new[] { "bTrue", "aFalse", "bFalse", "aTrue" }, seen);
    }

    Dropdown MakeDropdown(out Canvas canvas)
    {
        // Builds the dropdown by hand on an image covering 100 to 300 across and 100 to 140 down,
        // with a caption and three options. The canvas is handed back so that tests can add
        // widgets beside it or parent copies to it.
        canvas = U.Canvas();
        var bg = U.Image(canvas, "Quality", Color.White);
        bg.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40), Vector2.Zero);
        var d = bg.AddComponent<Dropdown>();
        var caption = U.Label(bg, "Label", "", 20);
        caption.RectTransform.Stretch();
        d.CaptionText = caption;
        d.AddOptions(new[] { "Low", "Medium", "High" });
        return d;
    }

    [Fact]
    public void Dropdown_opens_selects_and_notifies()
    {
        var d = MakeDropdown(out _);
        var picked = new List<int>();
        d.OnValueChanged.AddListener(picked.Add);
        Frame();
        Assert.Equal("Low", d.CaptionText!.Text);

        Tap(new Vector2(200, 120));
        Assert.True(d.IsExpanded);
        Assert.Equal(3, d.Items.Count);
        // Items are 40 high below the dropdown: "High" is the third, 220..260.
        Assert.Equal(240, d.Items[2].RectTransform.ScreenCenter.Y, 0.01f);
        Tap(new Vector2(200, 240));
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("High", d.CaptionText.Text);
        Assert.Equal(new[] { 2 }, picked);
        // The list object is looked for only after another frame, so its removal may finish after
        // IsExpanded has already turned false.
        Frame();
        Assert.Null(SceneObject.Find("Dropdown List"));
    }

    [Fact]
    public void Dropdown_blocker_closes_the_list_and_keeps_the_press_from_what_is_below()
    {
        var d = MakeDropdown(out var canvas);
        var below = U.Button(canvas, "Below");
        below.RectTransform.Place(Vector2.Zero, new Vector2(800, 500), new Vector2(100, 100), Vector2.Zero);
        below.SceneObject.Transform.SetParent(canvas.Transform); // keep the hierarchy order: dropdown first
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        d.OnValueChanged.AddListener(_ => throw new Exception("must not change"));
        Frame();
        Tap(new Vector2(200, 120));
        Assert.True(d.IsExpanded);
        // This point is on the button, but the open dropdown's blocker takes the press: the list
        // closes and the button hears nothing.
        Tap(new Vector2(850, 550));
        Assert.False(d.IsExpanded);
        Assert.Equal(0, clicks);
        Assert.Equal(0, d.Value);
        // The same tap now reaches the button, which shows that the blocker went away with the
        // list and that the earlier miss was not a wrong position.
        Tap(new Vector2(850, 550));
        Assert.Equal(1, clicks);
    }

    sealed class PassThroughDropdown : Dropdown
    {
        /// <summary>
        /// Returning null is a supported answer: the dropdown opens without a blocker.
        /// </summary>
        protected override SceneObject? CreateBlocker(Canvas rootCanvas) => null;
    }

    [Fact]
    public void A_dropdown_without_a_blocker_lets_presses_through_while_open()
    {
        var canvas = U.Canvas();
        var bg = U.Image(canvas, "Pick", Color.White);
        bg.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 40), Vector2.Zero);
        var d = bg.AddComponent<PassThroughDropdown>();
        d.AddOptions(new[] { "A", "B" });
        var below = U.Button(canvas, "Below");
        below.RectTransform.Place(Vector2.Zero, new Vector2(800, 500), new Vector2(100, 100), Vector2.Zero);
        int clicks = 0;
        below.OnClick.AddListener(() => clicks++);
        Tap(new Vector2(200, 120));
        Assert.True(d.IsExpanded);
        Tap(new Vector2(850, 550));
        Assert.Equal(1, clicks);
        // With no blocker to catch it, a press outside doesn't close the list either.
        Assert.True(d.IsExpanded);
    }

    [Fact]
    public void Dropdown_value_is_clamped_to_the_options()
    {
        var d = MakeDropdown(out _);
        // Three options make 2 the highest index, so 7 becomes 2 and -3 becomes 0.
        d.Value = 7;
        Assert.Equal(2, d.Value);
        d.Value = -3;
        Assert.Equal(0, d.Value);
        d.ClearOptions();
        // With no options left there is nothing to name, so the caption is emptied at once,
        // without a frame.
        Assert.Equal("", d.CaptionText!.Text);
    }

    [Fact]
    public void Canvas_group_alpha_fades_everything_below_in_the_draw_list()
    {
        var canvas = U.Canvas();
        var panel = U.Image(canvas, "Panel", new Color(1, 0, 0, 0.8f));
        // The group sits on the panel itself, so it fades the panel as well as the child.
        var group = panel.AddComponent<CanvasGroup>();
        U.Image(panel, "Child", Color.White);
        group.Alpha = 0.5f;
        Frame();
        var quads = canvas.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Quad).ToArray();
        Assert.Equal(2, quads.Length);
        // Alphas multiply: the panel's 0.8 × 0.5 = 0.4 and the white child's 1 × 0.5 = 0.5. The
        // panel's quad comes first because a parent is drawn before its children.
        Assert.Equal(0.4f, quads[0].Color.A, 4);
        Assert.Equal(0.5f, quads[1].Color.A, 4);
        // Alpha is held to at most 1, so 7 reads back as 1.
        group.Alpha = 7;
        Assert.Equal(1, group.Alpha);
    }
    /// <summary>
    /// Slider and EventTrigger share one object, and both must get the press. Pressing at 300 is
    /// halfway, -1 + 0.5 × 5 = 1.5, and dragging to 500 reaches the maximum of 4. The trigger
    /// reports "up" only on release, however many moves come between.
    /// </summary>
    [Fact]
    public void A_lever_slider_with_a_trigger_reports_down_and_up_around_its_drag()
    {
        var s = MakeSlider(SliderDirection.LeftToRight, -1, 4);
        var trigger = s.AddComponent<EventTrigger>();
        var seen = new List<string>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => seen.Add("down"));
        trigger.AddListener(EventTriggerType.PointerUp, _ => seen.Add("up"));
        Down(new Vector2(300, 120));
        Assert.Equal(1.5f, s.Value, 4);
        Move(new Vector2(480, 120));
        Move(new Vector2(500, 120));
        Assert.Equal(new[] { "down" }, seen);
        Up(new Vector2(500, 120));
        Assert.Equal(4f, s.Value, 4);
        Assert.Equal(new[] { "down", "up" }, seen);
    }

    [Fact]
    public void Copies_of_widgets_point_at_their_own_parts_and_listeners()
    {
        var canvas = U.Canvas();
        var original = U.Slider(canvas, "Volume", 0, 10);
        original.RectTransform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(400, 40), Vector2.Zero);
        var heard = new List<string>();
        var trigger = original.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => heard.Add("down"));
        // The value and the trigger's listener are set before copying, because the copy is
        // expected to carry both.
        original.Value = 5;

        var copy = EngineObject.Instantiate(original, canvas.Transform);
        copy.RectTransform.AnchoredPosition = new Vector2(0, 100);
        Frame();
        // References between a widget's parts must be redirected to the copied parts. Otherwise
        // dragging the copy would move the original's fill.
        Assert.NotSame(original.FillRect, copy.FillRect);
        Assert.True(copy.FillRect!.Transform.IsChildOf(copy.Transform));
        Assert.Equal(5, copy.Value);
        // The copy covers y from 100 to 140 and the original 0 to 40, so only the copy is hit. At
        // x = 100 it is a quarter along its 400 units, giving 2.5 of 10, and the carried listener
        // is heard exactly once.
        Down(new Vector2(100, 120));
        Up(new Vector2(100, 120));
        Assert.Equal(2.5f, copy.Value, 4);
        Assert.Equal(5, original.Value);
        Assert.Equal(new[] { "down" }, heard);
        Assert.Equal(0.25f, copy.FillRect.AnchorMax.X, 4);
    }
    [Fact]
    public void A_copied_dropdown_has_its_own_options_and_caption()
    {
        var d = MakeDropdown(out var canvas);
        var copy = EngineObject.Instantiate(d, canvas.Transform);
        copy.RectTransform.AnchoredPosition = new Vector2(500, 100);
        copy.Options.Add(new Dropdown.OptionData("Ultra"));
        // Index 3 exists only in the copy, after "Ultra" was added. If the value had been clamped
        // against the original's three options, it would have stopped at 2.
        copy.Value = 3;
        Assert.Equal(3, d.Options.Count);
        Assert.Equal("Ultra", copy.CaptionText!.Text);
        Assert.Equal("Low", d.CaptionText!.Text);
        Assert.NotSame(d.CaptionText, copy.CaptionText);

        // Scripted presses find the first "Quality" in hierarchy order (the original), then its second entry.
        Assert.True(Ui.ClickWidget("Quality"));
        // Gives the scripted press a few frames to take effect before the state is read.
        Frame(3);
        Assert.True(d.IsExpanded);
        Assert.False(copy.IsExpanded);
        Assert.True(Ui.ClickWidget("Item 1: Medium"));
        Frame(3);
        Assert.False(d.IsExpanded);
        // Item numbers start at zero, so "Item 1: Medium" sets the original to 1 while the copy
        // keeps its 3.
        Assert.Equal(1, d.Value);
        Assert.Equal(3, copy.Value);
    }
}
