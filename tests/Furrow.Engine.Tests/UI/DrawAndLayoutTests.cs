/*
 * Checks what a canvas makes of its UI objects: draw commands, laid-out rects, pointer hits and
 * scroll positions. Most tests build a small tree, run Frame so that layout and the draw list are
 * brought up to date, then compare with hand-worked numbers. Positions are measured from the
 * top-left corner with Y growing downwards, and one canvas unit is one pixel unless a test changes
 * the screen size. Scroll tests also send pointer input over several frames, so the order of
 * presses, moves and releases matters there.
 */
using System.Numerics;
using Furrow.Engine.UI;
using U = Furrow.Engine.UI.Ui;

namespace Furrow.Engine.Tests.UI;

[Collection("Engine")]
public sealed class DrawAndLayoutTests : UiTest
{
    /// <summary>
    /// Filtering keeps the draw order of the commands that match.
    /// </summary>
    static DrawCommand[] Of(Canvas c, DrawKind kind) => c.DrawList.Commands.ToArray().Where(x => x.Kind == kind).ToArray();

    /// <summary>
    /// The last four numbers are the left, top, right and bottom of the drawn part. A quarter from
    /// the right of a 200 wide bar starts at 200 - 50 = 150, and half from the bottom covers Y from
    /// 50 to 100, since Y grows downwards.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0.25f, 0, 0, 50, 100)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 0.25f, 150, 0, 200, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0.5f, 0, 50, 200, 100)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0.5f, 0, 0, 200, 50)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 3f, 0, 0, 200, 100)]    // clamped to 1
    public void Linear_fills_draw_a_part_of_the_rect(FillMethod method, FillOrigin origin, float amount, float x0, float y0, float x1, float y1)
    {
        var canvas = U.Canvas();
        var img = U.Image(canvas, "Bar", Color.White);
        img.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 100), Vector2.Zero);
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        Frame();
        var q = Assert.Single(Of(canvas, DrawKind.Quad));
        // P0 is the top-left corner and P2 the one opposite, so these two describe the whole rect.
        Assert.Equal(new Vector2(x0, y0), q.P0);
        Assert.Equal(new Vector2(x1, y1), q.P2);
    }

    /// <summary>
    /// The setter does the clamping, as the value is read back before a frame runs. NaN becomes 0
    /// too, so it cannot reach the geometry.
    /// </summary>
    [Fact]
    public void Fill_amount_is_clamped_and_zero_draws_nothing()
    {
        var canvas = U.Canvas();
        var img = U.Image(canvas, "Bar", Color.White);
        img.Type = ImageType.Filled;
        img.FillAmount = -2;
        Assert.Equal(0, img.FillAmount);
        img.FillAmount = float.NaN;
        Assert.Equal(0, img.FillAmount);
        Frame();
        Assert.Empty(Of(canvas, DrawKind.Quad));
    }

    /// <summary>
    /// Adds up the triangles and compares the sum with the image's 100 * 100 area. A quarter sweep
    /// covers exactly one 50 by 50 corner square, 2500. At 0.9 the missing 36 degrees form a
    /// triangle of about 908, so about 9092 is covered instead of 9000, which is why that case has
    /// bounds only.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1)]   // one quarter: one triangle from the top to the right edge's middle... corner included
    [InlineData(0.5f, 2)]
    [InlineData(0.9f, 5)]
    public void Radial_fill_covers_the_swept_area(float amount, int _)
    {
        var canvas = U.Canvas();
        var img = U.Image(canvas, "Dial", Color.White);
        img.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillOrigin = FillOrigin.Top;
        img.FillAmount = amount;
        Frame();
        float area = 0;
        foreach (var q in Of(canvas, DrawKind.Quad))
        {
            // Each quad is a triangle (P2 == P3) fanned from the centre.
            Assert.Equal(new Vector2(50, 50), q.P0);
            Assert.Equal(q.P2, q.P3);
            var a = q.P1 - q.P0;
            var b = q.P2 - q.P0;
            // With Y downwards a positive cross product means clockwise order, and half of it is
            // the triangle's area. A triangle wound the other way would be subtracted from the
            // sum; the small tolerance lets flat ones pass.
            float cross = a.X * b.Y - a.Y * b.X;
            Assert.True(cross >= -1e-3f, "clockwise on screen");
            area += cross * 0.5f;
        }
        // A square swept by angle: area is the share of the angle only at quarter steps; check bounds.
        Assert.InRange(area, 10000 * amount * 0.8f, 10000 * amount * 1.2f);
        if (amount == 0.25f || amount == 0.5f) Assert.Equal(10000 * amount, area, 1);
    }

    /// <summary>
    /// The sprite is 2:1, so in a 100 by 100 rect it becomes 100 by 50. The 50 left over is split
    /// evenly, which puts it between Y 25 and 75.
    /// </summary>
    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        var canvas = U.Canvas();
        var tex = new Texture2D(64, 32);
        var img = U.Image(canvas, "Logo", Color.White, new Sprite(tex, new Rect(0, 0, 64, 32)));
        img.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        img.PreserveAspect = true;
        Frame();
        var q = Assert.Single(Of(canvas, DrawKind.Quad));
        Assert.Equal(new Vector2(0, 25), q.P0);
        Assert.Equal(new Vector2(100, 75), q.P2);
        Assert.Same(tex, q.Texture);
        Assert.Equal(new Vector2(0, 1), q.UV0); // top-left samples the top of the texture (v up)
    }

    /// <summary>
    /// The doubled screen size gives a canvas scale of 2, so the 200 by 100 rect is drawn as 400 by
    /// 200. The sprite's border order differs from the command's: bottom 6 becomes the last value,
    /// 12, and top 10 the second, 20.
    /// </summary>
    [Fact]
    public void Sliced_images_become_nine_slices_with_borders_in_screen_pixels()
    {
        Input.ScreenWidth = 2560;
        Input.ScreenHeight = 1440;
        var canvas = U.Canvas();
        var tex = new Texture2D(32, 32);
        var sprite = new Sprite(tex, new Rect(0, 0, 32, 32), border: new Vector4(4, 6, 8, 10)); // left, bottom, right, top
        var img = U.Image(canvas, "Frame", Color.White, sprite);
        img.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(200, 100), Vector2.Zero);
        img.Type = ImageType.Sliced;
        Frame();
        var n = Assert.Single(Of(canvas, DrawKind.NineSlice));
        Assert.Equal(new Rect(0, 0, 400, 200), n.Rect);
        Assert.Equal(new Vector4(8, 20, 16, 12), n.Border); // left, top, right, bottom doubled
        Assert.Same(sprite, n.Sprite);
    }

    /// <summary>
    /// Inner starts 150 below the top of View, so it spans Y 250 to 450 while the mask ends at 300.
    /// The two probes fall at 280, inside both, and at 350, inside Inner alone.
    /// </summary>
    [Fact]
    public void Masks_push_and_pop_clips_and_clip_pointer_hits()
    {
        var canvas = U.Canvas();
        var view = U.Image(canvas, "View", Color.White);
        view.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 200), Vector2.Zero);
        view.AddComponent<RectMask>();
        view.RaycastTarget = false;
        var inner = U.Image(view, "Inner", Color.White);
        inner.RectTransform.Place(Vector2.Zero, new Vector2(0, 150), new Vector2(200, 200), Vector2.Zero);
        U.Image(canvas, "After", Color.White);
        Frame();
        var kinds = canvas.DrawList.Commands.ToArray().Select(c => c.Kind).ToArray();
        // View's own quad comes before the push and After's follows the pop, so the mask clips the
        // children of its object but not the object itself or later siblings.
        Assert.Equal(new[] { DrawKind.Quad, DrawKind.PushClip, DrawKind.Quad, DrawKind.PopClip, DrawKind.Quad }, kinds);
        Assert.Equal(new Rect(100, 100, 200, 200), canvas.DrawList[1].Rect);
        Assert.Equal("Inner", Ui.Raycast(new Vector2(150, 280))!.Name);
        Assert.Null(Ui.Raycast(new Vector2(150, 350))); // inside Inner but outside the mask
    }

    /// <summary>
    /// Before turning, the bar spans X 200 to 400 and Y 290 to 310. Its top-left corner lies at
    /// (-100, -10) from the pivot, and 90 degrees clockwise makes that (10, -100), which is (310,
    /// 200) on the canvas.
    /// </summary>
    [Fact]
    public void Rotated_rects_draw_turned_and_hit_test_in_their_own_frame()
    {
        var canvas = U.Canvas();
        var wheel = U.Image(canvas, "Wheel", Color.White);
        wheel.RectTransform.Place(Vector2.Zero, new Vector2(300, 300), new Vector2(200, 20), new Vector2(0.5f, 0.5f));
        wheel.Transform.LocalEulerAngles = new Vector3(0, 0, 90); // clockwise on screen
        Frame();
        var q = Assert.Single(Of(canvas, DrawKind.Quad));
        Assert.Equal(310, q.P0.X, 3);   // the top-left corner swung to the right
        Assert.Equal(200, q.P0.Y, 3);
        Assert.NotNull(Ui.Raycast(new Vector2(300, 390)));
        // This point lies inside the unturned bar, so a hit test that ignored the rotation would
        // find it.
        Assert.Null(Ui.Raycast(new Vector2(390, 300)));
    }

    /// <summary>
    /// Version works as a rebuild counter: idle frames leave it alone, and two colour changes
    /// before one frame raise it by one, with the later colour drawn.
    /// </summary>
    [Fact]
    public void An_unchanged_canvas_is_not_rebuilt_and_a_change_rebuilds_it_once()
    {
        var canvas = U.Canvas();
        var img = U.Image(canvas, "A", Color.White);
        Frame();
        int v = canvas.DrawList.Version;
        Frame(5);
        Assert.Equal(v, canvas.DrawList.Version);
        img.Color = Color.Red;
        img.Color = Color.Blue;
        Frame();
        Assert.Equal(v + 1, canvas.DrawList.Version);
        Assert.Equal(Color.Blue, canvas.DrawList[0].Color);
        img.SceneObject.SetActive(false);
        Frame();
        Assert.Equal(0, canvas.DrawList.Count);
    }

    /// <summary>
    /// The list sits at (10, 10) with padding 5 at the sides and 10 above and below, so the first
    /// row starts at (15, 20) and is 300 - 10 = 290 wide. Each further row is 30 + 4 lower, which
    /// puts the second at 54.
    /// </summary>
    [Fact]
    public void Vertical_layout_stacks_active_children_and_fits_the_content()
    {
        var canvas = U.Canvas();
        var list = U.Rect(canvas, "List").Place(Vector2.Zero, new Vector2(10, 10), new Vector2(300, 0), Vector2.Zero);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        layout.Padding = new Padding(5, 5, 10, 10);
        layout.Spacing = 4;
        layout.ControlChildWidth = true;
        layout.ForceExpandWidth = true;
        layout.FitContentHeight = true;
        var rows = new List<RectTransform>();
        for (int i = 0; i < 3; i++)
        {
            var r = U.Rect(list, "Row" + i);
            r.SizeDelta = new Vector2(50, 30);
            rows.Add(r);
        }
        Frame();
        Assert.Equal(new Rect(15, 20, 290, 30), rows[0].CanvasRect);
        Assert.Equal(new Rect(15, 54, 290, 30), rows[1].CanvasRect);
        Assert.Equal(10 + 30 * 3 + 4 * 2 + 10, list.Rect.Height, 3);

        // An inactive row gives up both its height and its gap, so the third row moves from 88 to
        // 54 and the list shrinks from 118 to 84.
        rows[1].SceneObject.SetActive(false);
        Frame();
        Assert.Equal(new Rect(15, 54, 290, 30), rows[2].CanvasRect);
        Assert.Equal(10 + 30 * 2 + 4 + 10, list.Rect.Height, 3);

        // The counter is static, so the test compares it with its earlier value. Frames without a
        // change must not run layout again.
        long layouts = LayoutGroup.LayoutCount;
        Frame(3);
        Assert.Equal(layouts, LayoutGroup.LayoutCount);
    }

    /// <summary>
    /// Preferred widths use 200 of the 400, leaving 200 spare. B alone has a flexible width, so it
    /// takes the whole rest and ends at 300, while A stays at 100.
    /// </summary>
    [Fact]
    public void Horizontal_layout_shares_spare_room_by_flexible_width()
    {
        var canvas = U.Canvas();
        var bar = U.Rect(canvas, "Bar").Place(Vector2.Zero, Vector2.Zero, new Vector2(400, 50), Vector2.Zero);
        var layout = bar.AddComponent<HorizontalLayoutGroup>();
        layout.ControlChildWidth = true;
        layout.ControlChildHeight = true;
        layout.ForceExpandHeight = true;
        var a = U.Rect(bar, "A");
        var ea = a.AddComponent<LayoutElement>();
        ea.PreferredWidth = 100;
        var b = U.Rect(bar, "B");
        var eb = b.AddComponent<LayoutElement>();
        eb.PreferredWidth = 100;
        eb.FlexibleWidth = 1;
        Frame();
        Assert.Equal(new Rect(0, 0, 100, 50), a.CanvasRect);
        Assert.Equal(new Rect(100, 0, 300, 50), b.CanvasRect);
    }

    /// <summary>
    /// Three columns need 3 * 100 + 2 * 10 = 320 and fit in 330; a fourth would need 430. Seven
    /// cells therefore take three rows, and the last cell stands alone at Y 2 * (60 + 5) = 130.
    /// </summary>
    [Fact]
    public void Grid_layout_fills_rows_of_cells()
    {
        var canvas = U.Canvas();
        var grid = U.Rect(canvas, "Grid").Place(Vector2.Zero, Vector2.Zero, new Vector2(330, 0), Vector2.Zero);
        var g = grid.AddComponent<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 60);
        g.Spacing = new Vector2(10, 5);
        g.FitContentHeight = true;
        var cells = Enumerable.Range(0, 7).Select(i => U.Rect(grid, "Cell" + i)).ToList();
        Frame();
        Assert.Equal(3, g.Columns);
        Assert.Equal(new Rect(220, 0, 100, 60), cells[2].CanvasRect);
        Assert.Equal(new Rect(0, 130, 100, 60), cells[6].CanvasRect);
        Assert.Equal(60 * 3 + 5 * 2, grid.Rect.Height, 3);
    }

    /// <summary>
    /// The content is 1000 high in a view of 200, so the bar's size is 0.2 and the scroll range is
    /// 800. Scrolling down makes the content's Y negative, from 0 at the top to -800 at the end.
    /// </summary>
    [Fact]
    public void Scroll_view_drags_coasts_and_springs_back_from_the_edge()
    {
        var canvas = U.Canvas();
        var viewImg = U.Image(canvas, "Store", Color.White);
        viewImg.RectTransform.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200), Vector2.Zero);
        viewImg.AddComponent<RectMask>();
        var scroll = viewImg.AddComponent<ScrollView>();
        scroll.Horizontal = false;
        var content = U.Rect(viewImg, "Content").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 1000), Vector2.Zero);
        scroll.Content = content;
        var bar = U.Image(canvas, "Bar", Color.Gray).AddComponent<Scrollbar>();
        bar.RectTransform.Place(Vector2.Zero, new Vector2(400, 100), new Vector2(20, 200), Vector2.Zero);
        bar.Direction = SliderDirection.TopToBottom;
        scroll.VerticalScrollbar = bar;
        Frame();
        Assert.Equal(0.2f, bar.Size, 3);

        // Drag up by 200 over a few frames: content follows the finger.
        Down(new Vector2(200, 280));
        for (int y = 260; y >= 80; y -= 20) Move(new Vector2(200, y));
        Assert.Equal(-200, content.AnchoredPosition.Y, 0.01f);
        // A drag of 200 out of the range of 800 is a quarter of the way, and the linked bar must
        // show the same value.
        Assert.Equal(0.25f, scroll.VerticalNormalizedPosition, 3);
        Assert.Equal(0.25f, bar.Value, 3);
        Up(new Vector2(200, 80));
        float released = content.AnchoredPosition.Y;
        Frame(10);
        Assert.True(content.AnchoredPosition.Y < released - 50, "inertia carries the content on");
        // Long enough for the coasting to die out. The position must then be exactly the same five
        // frames later, not just close to it.
        Frame(240);
        float rest = content.AnchoredPosition.Y;
        Frame(5);
        Assert.Equal(rest, content.AnchoredPosition.Y);

        // Pull down past the top: the content follows less than the finger, then springs back to 0.
        scroll.VerticalNormalizedPosition = 0;
        // Starts the second drag from the top edge, so that all of the pull goes past the limit.
        Frame();
        Down(new Vector2(200, 120));
        for (int y = 140; y <= 300; y += 20) Move(new Vector2(200, y));
        float pulled = content.AnchoredPosition.Y;
        // The pointer travels from 120 to 300, which is 180. Staying under that shows the
        // resistance at the edge, and staying above 0 shows that the content does give way.
        Assert.InRange(pulled, 1, 179);
        Up(new Vector2(200, 300));
        Frame(120);
        Assert.Equal(0, content.AnchoredPosition.Y, 0.5f);

        // The scroll bar drives the view.
        bar.Value = 1;
        // Read without running a frame: setting the bar's value moves the content at once.
        Assert.Equal(-800, content.AnchoredPosition.Y, 0.01f);
    }
    /// <summary>
    /// The content is 600 high in a view of 200, which leaves a range of 400 and a handle one third
    /// of the track long. Clamped movement stops at the edges instead of letting the content
    /// overshoot.
    /// </summary>
    [Fact]
    public void Scroll_wheel_and_scroll_bar_drag_move_a_clamped_list()
    {
        var canvas = U.Canvas();
        var viewImg = U.Image(canvas, "List", Color.White);
        viewImg.RectTransform.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(300, 200), Vector2.Zero);
        viewImg.AddComponent<RectMask>();
        var scroll = viewImg.AddComponent<ScrollView>();
        scroll.MovementType = MovementType.Clamped;
        scroll.Horizontal = false;
        var content = U.Rect(viewImg, "Content").Place(Vector2.Zero, Vector2.Zero, new Vector2(300, 600), Vector2.Zero);
        scroll.Content = content;
        var track = U.Image(canvas, "Track", Color.Gray);
        track.RectTransform.Place(Vector2.Zero, new Vector2(300, 0), new Vector2(20, 200), Vector2.Zero);
        var bar = track.AddComponent<Scrollbar>();
        bar.Direction = SliderDirection.TopToBottom;
        var handle = U.Image(track, "Handle", Color.White);
        handle.RectTransform.Stretch();
        bar.HandleRect = handle.RectTransform;
        scroll.VerticalScrollbar = bar;
        Frame();
        Assert.Equal(1f / 3f, bar.Size, 3);

        // The pointer has to be over the list for the wheel to act on it; it is not pressed, so no
        // drag begins.
        Input.SetPointer(0, new Vector2(150, 100), false);
        Input.Scroll = -3; // three notches down
        Frame();
        // Three notches move the content by 60, so one notch is worth 20.
        Assert.Equal(-60, content.AnchoredPosition.Y, 0.01f);
        Input.SetPointer(0, new Vector2(150, 100), false);
        // Ten notches are worth 200, far more than the 60 needed to get back, so the result shows
        // the clamp at 0.
        Input.Scroll = 10; // far up: clamped at the top
        Frame();
        Assert.Equal(0, content.AnchoredPosition.Y, 0.01f);

        // Drag the handle (top third of the track) down by half the free track: half way.
        Down(new Vector2(310, 30));
        Move(new Vector2(310, 50));
        // The handle is 200 / 3 long, which leaves 400 / 3 of free track. Moving by 200 / 3 is
        // half of that, so the value becomes 0.5 and the content stands at half of 400.
        Move(new Vector2(310, 30 + 200f / 3f));
        Up(new Vector2(310, 30 + 200f / 3f));
        Assert.Equal(0.5f, bar.Value, 3);
        Assert.Equal(-200, content.AnchoredPosition.Y, 0.1f);
    }
}
