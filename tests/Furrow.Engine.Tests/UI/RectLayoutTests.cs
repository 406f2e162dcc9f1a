/*
 * Checks how anchored rectangles are turned into canvas and screen coordinates, and when that work
 * is redone. The tests place rectangles under a canvas, run Frame or Host.Prepare to lay them out,
 * and compare the results with numbers worked out by hand. ScreenRect is in pixels after the
 * canvas scale, while CanvasRect is in canvas units. Later changes to screen size, position, scale
 * or parent are followed by another Frame before the new rectangle is read.
 */
using System.Numerics;
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

/// <summary>
/// Keeps these tests from running in parallel with others in the collection.
/// RectTransform.RecomputeCount and Canvas.RebuildCount are read through their types, so layout
/// work in another test would upset the comparisons.
/// </summary>
[Collection("Engine")]
public sealed class RectLayoutTests : UiTest
{
    // Reference 1280x720. A 200x100 box anchored bottom-right, 20 units in from both edges, and a bar
    // stretched across the top with 10-unit margins and 50 units high.
    [Theory]
    [InlineData(1280, 720, 0f, 1f, 1060, 600, 200, 100, 10, 10, 1270, 60)]     // reference size: scale 1
    [InlineData(2560, 1440, 0f, 2f, 2120, 1200, 400, 200, 20, 20, 2540, 120)]  // double: everything doubles
    [InlineData(1280, 1440, 0f, 1f, 1060, 1320, 200, 100, 10, 10, 1270, 60)]   // tall, match width: scale 1, box follows the bottom edge
    [InlineData(1280, 1440, 1f, 2f, 840, 1200, 400, 200, 20, 20, 1260, 120)]   // tall, match height: scale 2, canvas is 640 wide
    [InlineData(2560, 720, 0.5f, 1.41421356f, 2248.87f, 550.29f, 282.84f, 141.42f, 14.14f, 14.14f, 2545.86f, 84.85f)] // wide, blend
    public void Anchored_rects_follow_the_screen(int sw, int sh, float match, float scale,
        float boxX, float boxY, float boxW, float boxH, float barX, float barY, float barRight, float barBottom)
    {
        Input.ScreenWidth = sw;
        Input.ScreenHeight = sh;
        // With match 0 the scale is the width ratio, with 1 the height ratio, and in between a
        // geometric blend. For 2560x720 the ratios are 2 and 1, so match 0.5 gives the square root
        // of 2, about 1.414.
        var canvas = Furrow.Engine.UI.Ui.Canvas(referenceResolution: new Vector2(1280, 720), match: match);
        // No pivot is passed, and the expected numbers show it following the anchor: the box's
        // bottom-right corner sits at the offset. At scale 1 the left edge is 1280 - 20 - 200 =
        // 1060; at 2560x720 it is 2560 - 220 * 1.41421 = 2248.87.
        var box = Furrow.Engine.UI.Ui.Rect(canvas, "Box").Place(new Vector2(1, 1), new Vector2(-20, -20), new Vector2(200, 100));
        // The two anchors differ only in x, so the width follows the canvas while both y offsets
        // count from the top edge: 10 to 60 is the 50-unit height.
        var bar = Furrow.Engine.UI.Ui.Rect(canvas, "Bar").SetAnchors(new Vector2(0, 0), new Vector2(1, 0), new Vector2(10, 10), new Vector2(-10, 60));
        Frame();

        // The last argument is a number of decimal places, while the 0.2f below is an absolute
        // tolerance in pixels that absorbs the rounded expectations of the blended case.
        Assert.Equal(scale, canvas.ScaleFactor, 3);
        var b = box.ScreenRect;
        Assert.Equal(boxX, b.X, 0.2f);
        Assert.Equal(boxY, b.Y, 0.2f);
        Assert.Equal(boxW, b.Width, 0.2f);
        Assert.Equal(boxH, b.Height, 0.2f);
        var r = bar.ScreenRect;
        Assert.Equal(barX, r.X, 0.2f);
        Assert.Equal(barY, r.Y, 0.2f);
        Assert.Equal(barRight, r.XMax, 0.2f);
        Assert.Equal(barBottom, r.YMax, 0.2f);
    }

    [Fact]
    public void Resizing_the_screen_relays_out_on_the_next_frame()
    {
        var canvas = Furrow.Engine.UI.Ui.Canvas(referenceResolution: new Vector2(1280, 720));
        var box = Furrow.Engine.UI.Ui.Rect(canvas, "Box").Place(new Vector2(1, 0), new Vector2(0, 0), new Vector2(100, 100));
        Frame();
        Assert.Equal(1280, box.ScreenRect.XMax, 0.01f);
        // Half the reference size in both directions, so the scale is 0.5 whatever the match
        // value. The 100-unit box becomes 50 pixels wide and its right edge stays on the screen
        // edge at 640.
        Input.ScreenWidth = 640;
        Input.ScreenHeight = 360;
        Frame();
        Assert.Equal(0.5f, canvas.ScaleFactor, 4);
        Assert.Equal(640, box.ScreenRect.XMax, 0.01f);
        Assert.Equal(50, box.ScreenRect.Width, 0.01f);
    }

    [Fact]
    public void Prepare_lays_the_canvases_out_for_the_screen_before_the_first_frame()
    {
        Input.ScreenWidth = 640;
        Input.ScreenHeight = 360;
        var canvas = Furrow.Engine.UI.Ui.Canvas(referenceResolution: new Vector2(1280, 720));
        var box = Furrow.Engine.UI.Ui.Rect(canvas, "Box").Place(new Vector2(1, 0), new Vector2(0, 0), new Vector2(100, 100));
        Host.Prepare();
        Assert.False(canvas.NeedsRebuild);
        Assert.Equal(640, box.ScreenRect.XMax, 0.01f);
        Assert.Equal(50, box.ScreenRect.Width, 0.01f);
        // Prepare must finish the layout without counting as a frame, so the values above cannot
        // come from an ordinary update.
        Assert.Equal(0, Host.FrameCount);
    }

    [Fact]
    public void Children_are_laid_out_in_the_parent_rect_with_pivot_offsets_and_scale()
    {
        var canvas = Furrow.Engine.UI.Ui.Canvas();
        var panel = Furrow.Engine.UI.Ui.Rect(canvas, "Panel").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 200));
        var child = Furrow.Engine.UI.Ui.Rect(panel, "Child").Place(new Vector2(0, 0), new Vector2(10, 20), new Vector2(50, 40), new Vector2(0, 0));
        Frame();
        // Panel centred: 440..840 x 260..460; child's top-left 10, 20 inside.
        Assert.Equal(new Rect(450, 280, 50, 40), child.CanvasRect);
        // Both offsets are measured from the anchor, here the panel's top-left corner: the minimum
        // is the position (10, 20), and the maximum adds the size of 50 by 40, giving (60, 60).
        Assert.Equal(new Vector2(10, 20), child.OffsetMin);
        Assert.Equal(new Vector2(60, 60), child.OffsetMax);

        panel.Transform.LocalScale = new Vector3(2, 2, 1);
        Frame();
        // Scaled about the panel's pivot (its centre, 640, 360).
        Assert.Equal(new Rect(260, 200, 100, 80), child.CanvasRect);
    }

    [Fact]
    public void Only_dirty_rects_are_recomputed()
    {
        var canvas = Furrow.Engine.UI.Ui.Canvas();
        var rows = new List<RectTransform>();
        for (int i = 0; i < 20; i++)
        {
            var row = Furrow.Engine.UI.Ui.Rect(canvas, "Row" + i).Place(Vector2.Zero, new Vector2(0, i * 30), new Vector2(100, 30), Vector2.Zero);
            Furrow.Engine.UI.Ui.Image(row, "Icon", Color.White);
            rows.Add(row);
        }
        Frame();
        // The counters are running totals, so they are captured after the first layout and
        // compared as differences. Three idle frames must leave both untouched.
        long before = RectTransform.RecomputeCount;
        long rebuilds = Canvas.RebuildCount;
        Frame(3);
        Assert.Equal(before, RectTransform.RecomputeCount);
        Assert.Equal(rebuilds, Canvas.RebuildCount);

        // Row 5 was placed at (0, 150), so this shifts it 5 units to the right. Writing the same
        // position again might not show that a change is noticed.
        rows[5].AnchoredPosition = new Vector2(5, 150);
        Frame();
        // The moved row and its one child, nothing else.
        Assert.Equal(before + 2, RectTransform.RecomputeCount);
        // However many rectangles moved, the canvas is rebuilt once in the frame.
        Assert.Equal(rebuilds + 1, Canvas.RebuildCount);
    }

    [Fact]
    public void Reparenting_moves_a_rect_into_the_new_parent_frame()
    {
        var canvas = Furrow.Engine.UI.Ui.Canvas();
        var a = Furrow.Engine.UI.Ui.Rect(canvas, "A").Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        var b = Furrow.Engine.UI.Ui.Rect(canvas, "B").Place(Vector2.Zero, new Vector2(500, 100), new Vector2(200, 200), Vector2.Zero);
        var c = Furrow.Engine.UI.Ui.Rect(a, "C").Place(Vector2.Zero, new Vector2(10, 10), new Vector2(20, 20), Vector2.Zero);
        Frame();
        Assert.Equal(110, c.CanvasRect.X, 0.01f);
        // Passing false keeps the local placement instead of the world position, so the offset of
        // 10 now counts from B: 500 + 10 = 510, where under A it was 100 + 10 = 110.
        c.Transform.SetParent(b.Transform, false);
        Frame();
        Assert.Equal(510, c.CanvasRect.X, 0.01f);
    }

    [Fact]
    public void Instantiated_ui_keeps_its_layout_and_gets_its_own_listeners()
    {
        var canvas = Furrow.Engine.UI.Ui.Canvas();
        var template = SceneObject.Template("Row");
        template.AddComponent<RectTransform>().Place(Vector2.Zero, new Vector2(30, 40), new Vector2(100, 50), Vector2.Zero);
        template.AddComponent<Image>().Color = Color.Red;
        var button = template.AddComponent<Button>();
        int clicks = 0;
        // Added before the copy is made, so the copy starts with this listener too. The listener
        // added to the copy later must not show up on the template.
        button.OnClick.AddListener(() => clicks++);
        var label = new SceneObject("Text", template.Transform).AddComponent<RectTransform>().Stretch().AddComponent<Label>();
        label.Text = "Hi";

        var copy = EngineObject.Instantiate(template, canvas.Transform);
        Frame();
        var rt = copy.GetComponent<RectTransform>()!;
        Assert.Equal(new Rect(30, 40, 100, 50), rt.CanvasRect);
        var copiedButton = copy.GetComponent<Button>()!;
        Assert.NotSame(button.OnClick, copiedButton.OnClick);
        copiedButton.OnClick.AddListener(() => clicks += 10);
        button.Press(); // the template's button is not live: nothing
        copiedButton.Press();
        // The copy's press runs the inherited listener (+1) and its own (+10), giving 11. A live
        // template button would have added one more, and a shared event would have left two
        // listeners on the template.
        Assert.Equal(11, clicks);
        Assert.Equal(1, button.OnClick.ListenerCount);
        Assert.Equal("Hi", copy.Transform.Find("Text")!.SceneObject.GetComponent<Label>()!.Text);
        // The stretched label fills its parent, so its rectangle equals the row's. This also shows
        // that the child was copied along with its layout.
        Assert.Equal(new Rect(30, 40, 100, 50), copy.Transform.Find("Text")!.SceneObject.GetComponent<RectTransform>()!.CanvasRect);
    }
}
