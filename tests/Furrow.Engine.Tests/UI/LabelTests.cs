using System.Numerics;
using Furrow.Engine.UI;
using U = Furrow.Engine.UI.Ui;

namespace Furrow.Engine.Tests.UI;

/// <summary>Fixed-width metrics: every character is half the font size wide, a line is the font size high.</summary>
[Collection("Engine")]
public sealed class LabelTests : UiTest
{
    Label Make(string text, float width, float height, float size = 20, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var canvas = U.Canvas();
        var l = U.Label(canvas, "L", text, size, anchor);
        l.RectTransform.Place(Vector2.Zero, Vector2.Zero, new Vector2(width, height), Vector2.Zero);
        return l;
    }

    static string Lines(Label l)
    {
        var text = l.Text;
        return string.Join("/", l.Lines.Select(line => string.Concat(Enumerable.Range(line.FirstRun, line.RunCount).Select(i => text.Substring(l.Runs[i].Start, l.Runs[i].Length)))));
    }

    [Theory]
    [InlineData("the quick brown fox", 100, "the quick/brown fox")]   // 10 chars per line
    [InlineData("the quick brown fox", 1000, "the quick brown fox")]
    [InlineData("abcdefghijklmnop", 100, "abcdefghij/klmnop")]        // a long word breaks between characters
    [InlineData("one\ntwo", 1000, "one/two")]
    [InlineData("a <color=red>red</color> word", 1000, "a red word")]
    public void Wraps_at_the_rect_width(string text, float width, string expected)
    {
        var l = Make(text, width, 500);
        Frame();
        Assert.Equal(expected, Lines(l));
    }

    [Fact]
    public void Alignment_places_lines_in_the_rect()
    {
        var l = Make("ab", 100, 100, 20, TextAnchor.MiddleCenter);
        Frame();
        var run = l.Runs[0];
        Assert.Equal((40f, 40f), (run.X, run.Y)); // 20 wide, 20 high, centred in 100x100
        l.Alignment = TextAnchor.LowerRight;
        Assert.Equal((80f, 80f), (l.Runs[0].X, l.Runs[0].Y));
    }

    [Fact]
    public void Best_fit_picks_the_largest_size_that_fits()
    {
        var l = Make("abcd", 100, 100);
        l.BestFit = true;
        l.MinSize = 10;
        l.MaxSize = 80;
        Frame();
        Assert.Equal(50, l.UsedFontSize); // 4 characters of 25 = 100 wide
        l.Text = "abcdefgh";
        Assert.Equal(25, l.UsedFontSize);
        // Two words wrap onto two lines rather than shrinking to one; a long word is never split.
        l.Text = "abcd efgh";
        Assert.Equal(50, l.UsedFontSize); // "abcd" / "efgh" at 50: 100 wide, 100 high
        l.Text = "abcdefghijklmnopqrst";
        Assert.Equal(10, l.UsedFontSize);  // 20 characters of 5 = 100
    }

    [Fact]
    public void Text_runs_reach_the_draw_list_with_tag_colours_and_screen_sizes()
    {
        Input.ScreenWidth = 2560;
        Input.ScreenHeight = 1440;
        var l = Make("Prices of <color=red>Wheat</color>", 1000, 100);
        l.Color = Color.Black;
        Frame();
        var canvas = l.RectTransform.RootCanvas!;
        var texts = canvas.DrawList.Commands.ToArray().Where(c => c.Kind == DrawKind.Text).ToArray();
        Assert.Equal(2, texts.Length);
        Assert.Equal("Prices of ", texts[0].TextSpan.ToString());
        Assert.Equal(Color.Black, texts[0].Color);
        Assert.Equal("Wheat", texts[1].TextSpan.ToString());
        Assert.Equal(Color.Red, texts[1].Color);
        Assert.Equal(40f, texts[1].FontSize);             // size 20 at scale 2
        Assert.Equal(new Vector2(200, 0), texts[1].P0);    // after 10 characters of 10 units, doubled
    }
}
