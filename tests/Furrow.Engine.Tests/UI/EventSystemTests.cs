/*
 * Checks how pointer input becomes widget events: which target is hit, when a press counts as a
 * click, how drags, hover, selection and several pointers behave, and how widgets are pressed by
 * name. A test builds a canvas, places widgets at known coordinates, feeds pointer positions in,
 * and then compares counters, event lists or widget state. Input arrives either through Tap, Down,
 * Move and Up, or through Input.SetPointer followed by Frame. Counters run on through a test, so a
 * later expected value includes the earlier clicks.
 */
using System.Numerics;
using Furrow.Engine.UI;
using U = Furrow.Engine.UI.Ui;

namespace Furrow.Engine.Tests.UI;

/// <summary>
/// xunit does not run tests of one collection in parallel with each other. That matters here
/// because Ui.Raycast and Ui.SelectedObject are reached through the type itself, so two tests
/// running at once would see each other's canvases and selection.
/// </summary>
[Collection("Engine")]
public sealed class EventSystemTests : UiTest
{
    /// <summary>
    /// xunit builds a new instance of the class for each test, so this list starts empty every
    /// time. Box hands the same list to each Recorder, which puts the events of several boxes in
    /// one sequence; the drag order test reads it back.
    /// </summary>
    readonly List<string> log = new();

    /// <summary>
    /// Anchor and pivot are both zero, so topLeft is measured from the parent's top-left corner and
    /// size extends right and down from there. A box at (100, 100) with size (300, 300) covers 100
    /// to 400 on both axes.
    /// </summary>
    Recorder Box(Component parent, string name, Vector2 topLeft, Vector2 size)
    {
        var img = U.Image(parent, name, Color.White);
        img.RectTransform.Place(Vector2.Zero, topLeft, size, Vector2.Zero);
        var r = img.AddComponent<Recorder>();
        r.Log = log;
        return r;
    }

    [Fact]
    public void The_topmost_target_gets_the_pointer_across_canvases_by_sort_order_then_hierarchy()
    {
        var low = U.Canvas("Low", sortOrder: 0);
        var high = U.Canvas("High", sortOrder: 5);
        Box(low, "LowA", new Vector2(0, 0), new Vector2(300, 300));
        Box(low, "LowB", new Vector2(100, 100), new Vector2(300, 300));   // later sibling: above LowA
        Box(high, "HighC", new Vector2(250, 250), new Vector2(100, 100)); // other canvas, higher order
        Frame();

        // The probes walk through the overlaps: (50, 50) lies in LowA alone, (150, 150) in LowA
        // and LowB, and (260, 260) in all three boxes. (900, 600) is outside them all and must
        // give null.
        Assert.Equal("LowA", Ui.Raycast(new Vector2(50, 50))!.Name);
        Assert.Equal("LowB", Ui.Raycast(new Vector2(150, 150))!.Name);
        Assert.Equal("HighC", Ui.Raycast(new Vector2(260, 260))!.Name);
        Assert.Null(Ui.Raycast(new Vector2(900, 600)));

        // Moving the canvas from 5 to -1 puts it below the low canvas at 0, so LowB wins the same
        // point. No Frame runs in between, so the raycast has to honour the new order at once.
        high.SortOrder = -1;
        Assert.Equal("LowB", Ui.Raycast(new Vector2(260, 260))!.Name);
    }

    [Fact]
    public void A_panel_above_blocks_the_button_below_until_it_stops_blocking()
    {
        var canvas = U.Canvas();
        var button = U.Button(canvas, "Play", "Play");
        button.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 80), Vector2.Zero);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Created after the button under the same canvas, so it is the later sibling and lies on
        // top. Being half transparent does not let presses through.
        var panel = U.Image(canvas, "Pause Panel", new Color(0, 0, 0, 0.5f));
        panel.RectTransform.Stretch();
        // Middle of the button: 100 + 200 / 2 and 100 + 80 / 2. The stretched panel covers this
        // point too.
        var center = new Vector2(200, 140);

        Tap(center);
        Assert.Equal(0, clicks);

        var group = panel.AddComponent<CanvasGroup>();
        // The panel stays active and visible here; only the group's flag lets the tap reach the
        // button.
        group.BlocksRaycasts = false;
        Tap(center);
        Assert.Equal(1, clicks);

        // Blocking is restored first so that the next tap depends on RaycastTarget alone. Each of
        // the three ways to unblock is tried with the other two back in their blocking state.
        group.BlocksRaycasts = true;
        panel.RaycastTarget = false; // a graphic that is not a target never blocks
        Tap(center);
        Assert.Equal(2, clicks);

        panel.RaycastTarget = true;
        panel.SceneObject.SetActive(false);
        Tap(center);
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_target()
    {
        var canvas = U.Canvas();
        var a = U.Button(canvas, "A");
        a.RectTransform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(100, 100), Vector2.Zero);
        var b = U.Button(canvas, "B");
        b.RectTransform.Place(Vector2.Zero, new Vector2(200, 0), new Vector2(100, 100), Vector2.Zero);
        // One counter per button, compared as a pair, so a click delivered to the wrong button
        // fails the test as surely as a missing one.
        int ca = 0, cb = 0;
        a.OnClick.AddListener(() => ca++);
        b.OnClick.AddListener(() => cb++);

        // Down on A, slide to B (under the drag threshold would not matter: buttons do not drag), up on B.
        Down(new Vector2(50, 50));
        // Button A covers x 0 to 100 and B covers 200 to 300, both with y 0 to 100, so the pointer
        // now rests on B while the press still belongs to A.
        Move(new Vector2(250, 50));
        Up(new Vector2(250, 50));
        Assert.Equal((0, 0), (ca, cb));

        // Down on A, out and back in, up on A: a click.
        Down(new Vector2(50, 50));
        Move(new Vector2(600, 400));
        Up(new Vector2(60, 60));
        Assert.Equal((1, 0), (ca, cb));

        // Down on empty space, up on B: nothing.
        Down(new Vector2(600, 400));
        Up(new Vector2(250, 50));
        Assert.Equal((1, 0), (ca, cb));

        // A label child is part of the button: pressing it clicks the button.
        a.SceneObject.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.RaycastTarget = true;
        // With the label made a raycast target, the hit lands on the child and not on the button's
        // own graphic. The click must still reach the parent button, taking A from 1 to 2.
        Tap(new Vector2(50, 50));
        Assert.Equal((2, 0), (ca, cb));
    }

    [Fact]
    public void A_disabled_button_is_not_clicked_and_shows_its_disabled_tint()
    {
        var canvas = U.Canvas();
        var b = U.Button(canvas, "B");
        b.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        b.Interactable = false;
        Tap(new Vector2(50, 50));
        Assert.Equal(0, clicks);
        // The tint is compared with the button's own colour set, so changing the default colours
        // does not break the test.
        Assert.Equal(b.Colors.Disabled, b.TargetGraphic!.Tint);

        b.Interactable = true;
        // Down and Up are sent separately here because the pressed state and tint can only be
        // observed while the pointer is held.
        Down(new Vector2(50, 50));
        Assert.Equal(SelectionState.Pressed, b.State);
        Assert.Equal(b.Colors.Pressed, b.TargetGraphic.Tint);
        Up(new Vector2(50, 50));
        Assert.Equal(1, clicks);

        // The button's own Interactable flag stays true. The group on the canvas above is enough
        // to disable it, the state reads Disabled without a Frame, and the click count stays at 1.
        var group = canvas.AddComponent<CanvasGroup>();
        group.Interactable = false;
        Assert.Equal(SelectionState.Disabled, b.State);
        Tap(new Vector2(50, 50));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_throwing_listener_is_logged_and_the_others_still_run()
    {
        var canvas = U.Canvas();
        var b = U.Button(canvas, "B");
        b.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        var ran = new List<int>();
        b.OnClick.AddListener(() => ran.Add(1));
        // Placed between two working listeners: 1 shows that calls happen in order, and 3 shows
        // that the exception does not end the round. The exception must not escape from Tap
        // either, or the asserts would never be reached.
        b.OnClick.AddListener(() => throw new InvalidOperationException("listener broke"));
        b.OnClick.AddListener(() => ran.Add(3));
        Tap(new Vector2(50, 50));
        Assert.Equal(new[] { 1, 3 }, ran);
        Assert.True(Log.Contains("listener broke", LogLevel.Error));
    }

    [Fact]
    public void A_listener_that_removes_itself_runs_once()
    {
        var canvas = U.Canvas();
        var b = U.Button(canvas, "B");
        b.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        int once = 0, always = 0;
        // Declared before the lambda is assigned because the lambda refers to the variable itself,
        // and RemoveListener needs the same delegate that was added.
        Action? self = null;
        self = () => { once++; b.OnClick.RemoveListener(self!); };
        b.OnClick.AddListener(self);
        b.OnClick.AddListener(() => always++);
        Tap(new Vector2(50, 50));
        Tap(new Vector2(50, 50));
        // The first tap runs both listeners and the second only the remaining one, giving 1 and 2.
        // A removal during the call that made the list skip its next entry would leave always at
        // 1.
        Assert.Equal((1, 2), (once, always));
    }

    [Fact]
    public void Drag_events_come_in_order_after_the_threshold()
    {
        var canvas = U.Canvas();
        Box(canvas, "Pad", new Vector2(0, 0), new Vector2(400, 400));
        Frame();
        Down(new Vector2(100, 100));
        Move(new Vector2(105, 100));  // under the 10-pixel threshold: no drag yet
        Move(new Vector2(130, 100));  // past it: begin, then drag
        Move(new Vector2(160, 120));
        Move(new Vector2(160, 120));  // no movement: no drag event
        Up(new Vector2(160, 120));
        // The 5-pixel move adds nothing. The move to 130 yields both begin and the first drag, the
        // move to 160 yields the second drag, and on release up comes before end.
        Assert.Equal(new[] { "Pad:enter", "Pad:down", "Pad:begin", "Pad:drag", "Pad:drag", "Pad:up", "Pad:end" }, log);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_releases_the_pressed_child_without_a_click()
    {
        var canvas = U.Canvas();
        var list = U.Image(canvas, "List", Color.White);
        list.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 400), Vector2.Zero);
        var drags = list.AddComponent<EventTrigger>();
        var order = new List<string>();
        drags.AddListener(EventTriggerType.BeginDrag, _ => order.Add("list:begin"));
        drags.AddListener(EventTriggerType.EndDrag, _ => order.Add("list:end"));
        var item = U.Button(list, "Item");
        // The item fills the top 50 units of the list, so a press at y 20 hits the button, while
        // the list behind it is the one listening for drags.
        item.RectTransform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(400, 50), Vector2.Zero);
        item.OnClick.AddListener(() => order.Add("item:click"));

        Down(new Vector2(100, 20));
        Assert.True(item.IsPressed);
        // A 60-pixel move passes the drag threshold. The list takes the drag, and the button must
        // drop its pressed state at that moment, not at release.
        Move(new Vector2(100, 80));
        Assert.False(item.IsPressed);
        // The release is back over the item, where down and up on the same target would normally
        // make a click. The missing item:click shows that the drag cancelled it.
        Up(new Vector2(100, 30));
        Assert.Equal(new[] { "list:begin", "list:end" }, order);
    }

    [Fact]
    public void Several_pointers_press_different_buttons_at_once()
    {
        var canvas = U.Canvas();
        var gas = U.Image(canvas, "Gas", Color.White);
        gas.RectTransform.Place(Vector2.Zero, new Vector2(1000, 500), new Vector2(150, 150), Vector2.Zero);
        var brake = U.Image(canvas, "Brake", Color.White);
        brake.RectTransform.Place(Vector2.Zero, new Vector2(100, 500), new Vector2(150, 150), Vector2.Zero);
        var held = new HashSet<string>();
        foreach (var img in new[] { gas, brake })
        {
            var t = img.AddComponent<EventTrigger>();
            string n = img.Name;
            t.AddListener(EventTriggerType.PointerDown, _ => held.Add(n));
            t.AddListener(EventTriggerType.PointerUp, _ => held.Remove(n));
        }
        // Both pointers go down before a single Frame, so the two presses are handled in the same
        // update and neither may replace the other.
        Input.SetPointer(1, new Vector2(1050, 550), true);
        Input.SetPointer(2, new Vector2(150, 550), true);
        Frame();
        Assert.Equal(new HashSet<string> { "Gas", "Brake" }, held);
        // Only pointer 2 is lifted, so Brake leaves the set while pointer 1 keeps Gas held.
        Input.SetPointer(2, new Vector2(150, 550), false);
        Frame();
        Assert.Equal(new HashSet<string> { "Gas" }, held);
        // A touch that vanishes while down is released too.
        Input.RemovePointer(1);
        Frame();
        Assert.Empty(held);
    }

    [Fact]
    public void Hover_enters_and_exits_and_tints_the_button()
    {
        var canvas = U.Canvas();
        var b = U.Button(canvas, "B");
        b.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        // The last argument is false, so the pointer is up: it hovers without pressing, and the
        // state becomes Highlighted, not Pressed.
        Input.SetPointer(0, new Vector2(50, 50), false);
        Frame();
        Input.SetPointer(0, new Vector2(50, 50), false);
        Frame();
        Assert.Equal(SelectionState.Highlighted, b.State);
        Input.SetPointer(0, new Vector2(500, 500), false);
        Frame();
        Assert.Equal(SelectionState.Normal, b.State);
    }

    [Fact]
    public void Double_click_counts_and_selection_follows_presses()
    {
        var canvas = U.Canvas();
        var b = U.Button(canvas, "B");
        b.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        var counts = new List<int>();
        b.AddComponent<EventTrigger>().AddListener(EventTriggerType.PointerClick, e => counts.Add(e.ClickCount));
        Tap(new Vector2(50, 50));
        Tap(new Vector2(50, 50));
        // The idle frames separate the third tap from the first two, so its count starts again at
        // 1 instead of reaching 3.
        Frame(30);
        Tap(new Vector2(50, 50));
        Assert.Equal(new[] { 1, 2, 1 }, counts);
        Assert.Same(b.SceneObject, Ui.SelectedObject);
        // The point is outside the 100 by 100 button with nothing else there, and pressing empty
        // space clears the selection.
        Tap(new Vector2(700, 500));
        Assert.Null(Ui.SelectedObject);
    }

    [Fact]
    public void Widgets_are_found_and_pressed_by_name_with_virtual_pointers()
    {
        var canvas = U.Canvas("HUD");
        var pause = U.Button(canvas, "Pause");
        pause.RectTransform.Place(new Vector2(1, 0), new Vector2(-10, 10), new Vector2(80, 80), new Vector2(1, 0));
        var hidden = U.Button(canvas, "Hidden");
        hidden.SceneObject.SetActive(false);
        var off = U.Button(canvas, "Off");
        off.Interactable = false;
        int clicks = 0;
        pause.OnClick.AddListener(() => clicks++);
        Frame();

        var w = Ui.FindInteractable("Pause");
        Assert.NotNull(w);
        // Anchor and pivot are the top-right corner, 10 in from each edge. On a 1280 wide screen
        // the button spans x 1190 to 1270 and y 10 to 90, so its centre is (1230, 50).
        Assert.Equal(new Vector2(1230, 50), w!.Value.ScreenCenter);
        Assert.Equal("HUD/Pause", w.Value.Path);
        Assert.Null(Ui.FindInteractable("Hidden"));
        // An inactive widget is not found at all, whereas a disabled one is found and reports
        // Interactable as false. Callers have to check both cases.
        Assert.False(Ui.FindInteractable("Off")!.Value.Interactable);
        Assert.Contains(Ui.ListInteractables(), x => x.Path == "HUD/Pause");
        Assert.DoesNotContain(Ui.ListInteractables(), x => x.Name == "Hidden");

        // The mouse is elsewhere and stays up; the scripted press uses its own pointer.
        Input.SetPointer(0, new Vector2(10, 700), false);
        Assert.True(Ui.ClickWidget("Pause"));
        Assert.False(Ui.PressWidget("Off"));
        Frame(3);
        Assert.Equal(1, clicks);
        // Pause was pressed successfully above, so the exception can only come from the second
        // argument being 0.
        Assert.Throws<ArgumentOutOfRangeException>(() => Ui.PressWidget("Pause", 0));
    }
}
