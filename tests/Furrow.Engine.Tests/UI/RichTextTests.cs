/*
 * Checks how RichText.Parse cuts tagged text into styled spans, and how StripTags reduces it to
 * what is read. The table-driven test sends each input through Describe, which parses with fixed
 * base settings and turns the spans into one short string, so an expected value shows text,
 * colour, style and size together. The remaining tests look at span fields directly, because they
 * use other base settings than Describe does.
 */
using Furrow.Engine.UI;

namespace Furrow.Engine.Tests.UI;

public sealed class RichTextTests
{
    /// <summary>
    /// Writes only what differs from the base of white, Normal and size 20, so an untouched span is
    /// just its quoted text. Text is cut from the input by Start and Length, which proves that
    /// spans index into the tagged string and not a stripped copy.
    /// </summary>
    static string Describe(string text)
    {
        var spans = new List<TextSpan>();
        RichText.Parse(text, Color.White, 20, FontStyle.Normal, true, spans);
        return string.Join(" | ", spans.Select(s =>
        {
            // Alpha is added only when it isn't 255: #00ff80 comes back with six digits, #00ff8040
            // with eight.
            string color = s.Color == Color.White ? "" : "#" + ((Color32)s.Color).R.ToString("x2") + ((Color32)s.Color).G.ToString("x2") + ((Color32)s.Color).B.ToString("x2") + (((Color32)s.Color).A == 255 ? "" : ((Color32)s.Color).A.ToString("x2"));
            string style = s.Style == FontStyle.Normal ? "" : s.Style.ToString();
            string size = s.Size == 20 ? "" : "@" + s.Size;
            return $"'{text.Substring(s.Start, s.Length)}'{color}{style}{size}";
        }));
    }

    [Theory]
    [InlineData("plain", "'plain'")]
    [InlineData("", "")]
    [InlineData("<color=red>Plants are seeded</color> now", "'Plants are seeded'#ff0000 | ' now'")]
    [InlineData("Prices of <color=red>Wheat</color> High at <color=blue>Mill</color>", "'Prices of ' | 'Wheat'#ff0000 | ' High at ' | 'Mill'#0000ff")]
    [InlineData("<color=#00ff80>go</color>", "'go'#00ff80")]
    [InlineData("<color=#00ff8040>faint</color>", "'faint'#00ff8040")]
    [InlineData("<color=\"yellow\">q</color>", "'q'#ffff00")]
    [InlineData("<b>bold <i>both</i></b> <size=40>big</size>", "'bold 'Bold | 'both'BoldItalic | ' ' | 'big'@40")]
    [InlineData("<color=red>outer <color=blue>inner</color> back</color>", "'outer '#ff0000 | 'inner'#0000ff | ' back'#ff0000")]
    [InlineData("<b>never closed", "'never closed'Bold")]
    // Malformed: shown as text.
    [InlineData("<color=reddish>x</color>", "'<color=reddish>x</color>'")]
    [InlineData("<color=#12345>x</color>", "'<color=#12345>x</color>'")]
    [InlineData("<color=#gg0000>x", "'<color=#gg0000>x'")]
    [InlineData("a </b> b", "'a </b> b'")]
    [InlineData("x </color>", "'x </color>'")]
    [InlineData("<size=-3>small</size>", "'<size=-3>small</size>'")]
    [InlineData("<size=abc>t", "'<size=abc>t'")]
    [InlineData("1 < 2 and 3 > 2", "'1 < 2 and 3 > 2'")]
    [InlineData("<unknown>tag", "'<unknown>tag'")]
    [InlineData("dangling <b", "'dangling <b'")]
    [InlineData("<<b>>", "'<' | '>'Bold")]
    [InlineData("<color=>x", "'<color=>x'")]
    [InlineData("<>", "'<>'")]
    public void Parses_tags_and_shows_malformed_ones_as_text(string text, string expected)
        => Assert.Equal(expected, Describe(text));

    [Fact]
    public void Without_rich_text_tags_are_plain_text()
    {
        var spans = new List<TextSpan>();
        RichText.Parse("<b>x</b>", Color.Red, 12, FontStyle.Italic, false, spans);
        var s = Assert.Single(spans);
        // With the flag off, the span covers all 8 characters of "<b>x</b>", tags included, in the
        // label's own style.
        Assert.Equal((0, 8, Color.Red, 12f, FontStyle.Italic), (s.Start, s.Length, s.Color, s.Size, s.Style));
    }

    [Fact]
    public void Tag_colours_keep_the_label_alpha()
    {
        var spans = new List<TextSpan>();
        RichText.Parse("a <color=red>b</color>", new Color(1, 1, 1, 0.5f), 10, FontStyle.Normal, true, spans);
        // Span 0 is the untagged "a ", so the red text is span 1. Red replaces the RGB while the
        // label's 0.5 alpha stays.
        Assert.Equal(new Color(1, 0, 0, 0.5f), spans[1].Color);
    }

    [Fact]
    public void Strip_tags_keeps_what_a_reader_sees()
        => Assert.Equal("Prices of Wheat High < low", RichText.StripTags("Prices of <color=red>Wheat</color> <b>High</b> < low"));
}
