/*
 * Feeds the UI invalid settings, a throwing handler and malformed rich text, and checks that each
 * is contained. Bad numbers must throw from the setter, handler errors must end up in the log, and
 * odd text must still lay out when a frame runs.
 */
using System.Numerics;
using Furrow.Engine.UI;
using U = Furrow.Engine.UI.Ui;

namespace Furrow.Engine.Tests.UI;

[Collection("Engine")]
public sealed class BadInputTests : UiTest
{
    /// <summary>
    /// Each lambda builds its own canvas when invoked, so creating the rows touches no UI object
    /// before a test runs.
    /// </summary>
    public static TheoryData<string, Action> BadSettings => new()
    {
        { "font size", () => U.Label(U.Canvas(), "L", "x").FontSize = 0 },
        { "font size", () => U.Label(U.Canvas(), "L", "x").FontSize = float.NaN },
        { "reference resolution", () => U.Canvas().ReferenceResolution = new Vector2(0, 720) },
        { "canvas scale", () => U.Canvas().ConstantScale = -1 },
        { "grid", () => U.Rect(U.Canvas(), "G").AddComponent<GridLayoutGroup>().ConstraintCount = 0 },
        { "slider limits", () => U.Slider(U.Canvas(), "S").MaxValue = float.PositiveInfinity },
    };

    [Theory]
    [MemberData(nameof(BadSettings))]
    public void Bad_settings_are_refused_with_a_clear_error(string what, Action set)
    {
        var e = Assert.Throws<ArgumentOutOfRangeException>(set);
        Assert.False(string.IsNullOrWhiteSpace(e.Message), what);
    }

    /// <summary>
    /// The scale factor of 2 belongs to the 640 by 360 reference, which shows that the frame used
    /// the kept value.
    /// </summary>
    [Fact]
    public void A_canvas_keeps_working_after_refusing_a_bad_setting()
    {
        var canvas = U.Canvas(referenceResolution: new Vector2(640, 360));
        Assert.Throws<ArgumentOutOfRangeException>(() => canvas.ReferenceResolution = new Vector2(-5, float.NaN));
        Frame();
        Assert.Equal(new Vector2(640, 360), canvas.ReferenceResolution);
        Assert.Equal(2f, canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The press handler throws, yet the release of the same tap must still reach its listener.
    /// </summary>
    [Fact]
    public void A_throwing_pointer_handler_is_logged_and_the_frame_goes_on()
    {
        var canvas = U.Canvas();
        var img = U.Image(canvas, "Pad", Color.White);
        img.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(100, 100), Vector2.Zero);
        var t = img.AddComponent<EventTrigger>();
        int ups = 0;
        t.AddListener(EventTriggerType.PointerDown, _ => throw new InvalidOperationException("pad broke"));
        t.AddListener(EventTriggerType.PointerUp, _ => ups++);
        Tap(new Vector2(50, 50));
        Assert.Equal(1, ups);
        Assert.True(Log.Contains("pad broke", LogLevel.Error));
    }

    [Fact]
    public void Hostile_text_never_breaks_a_label()
    {
        var canvas = U.Canvas();
        var l = U.Label(canvas, "L", "", 20);
        l.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(50, 50), Vector2.Zero);
        // Covers lone brackets, closing tags without openers, empty or absurd values, blank text
        // and unclosed tags. Each must give at least one line.
        foreach (var text in new[] { "<", ">", "<<<<", "</color></b></i></size>", "<color=#>", "<size=1e40>x", "<size=NaN>x", new string('<', 500) + "b>", "\n\n\n", "   ", "<b><i><color=red><size=3>deep" })
        {
            l.Text = text;
            Frame();
            Assert.True(l.Lines.Count >= 1, text);
        }
        l.Text = null!;
        Assert.Equal("", l.Text);
    }
}
