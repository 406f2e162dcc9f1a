/*
 * Turns label markup into a list of styled spans that point into the original string, so tags are
 * skipped and no text is copied. Parse scans for '<...>' candidates and hands each to Apply, which
 * either updates the open styles or refuses the tag and leaves them alone. After an accepted tag,
 * Flush emits the text gathered before it, in the style that held there. Colours and sizes nest on
 * two per-thread stacks, while bold and italic are counted. StripTags joins the spans of the same
 * parser, so it agrees with Parse on what counts as a tag.
 */
using System.Globalization;

namespace Furrow.Engine.UI;

/// <summary>A stretch of visible text with one colour, size and style.</summary>
public readonly record struct TextSpan(int Start, int Length, Color Color, float Size, FontStyle Style);

/// <summary>
/// Reads the markup of labels: <c>&lt;color=#rrggbb&gt;</c>, <c>&lt;color=#rrggbbaa&gt;</c>,
/// <c>&lt;color=name&gt;</c>, <c>&lt;b&gt;</c>, <c>&lt;i&gt;</c>, <c>&lt;size=n&gt;</c> and their closing tags.
/// Anything that is not a well-formed known tag — an unknown name, a bad value, a closing tag with
/// nothing open, a '&lt;' without '&gt;' — is shown as plain text. A tag left open runs to the end.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Kept per thread so that repeated parsing allocates no new stacks. A ThreadStatic initialiser
    /// would run on one thread only, so Parse creates the lists on first use.
    /// </summary>
    [ThreadStatic] static List<Color>? colorStack;
    [ThreadStatic] static List<float>? sizeStack;

    static readonly (string Name, Color Color)[] names =
    {
        ("aqua", Hex(0x00ffff)), ("black", Hex(0x000000)), ("blue", Hex(0x0000ff)), ("brown", Hex(0xa52a2a)),
        ("cyan", Hex(0x00ffff)), ("darkblue", Hex(0x0000a0)), ("fuchsia", Hex(0xff00ff)), ("green", Hex(0x008000)),
        ("grey", Hex(0x808080)), ("gray", Hex(0x808080)), ("lightblue", Hex(0xadd8e6)), ("lime", Hex(0x00ff00)),
        ("magenta", Hex(0xff00ff)), ("maroon", Hex(0x800000)), ("navy", Hex(0x000080)), ("olive", Hex(0x808000)),
        ("orange", Hex(0xffa500)), ("purple", Hex(0x800080)), ("red", Hex(0xff0000)), ("silver", Hex(0xc0c0c0)),
        ("teal", Hex(0x008080)), ("white", Hex(0xffffff)), ("yellow", Hex(0xffff00)),
    };

    /// <summary>
    /// Takes one byte per channel: 0xffa500 gives 255, 165, 0. Alpha is full, so a named colour
    /// ends up with exactly the label's base alpha in Apply.
    /// </summary>
    static Color Hex(uint rgb) => new Color32((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    /// <summary>A named markup colour ("red", "blue", ...); false for unknown names.</summary>
    public static bool TryGetNamedColor(ReadOnlySpan<char> name, out Color color)
    {
        foreach (var (n, c) in names)
            if (name.Equals(n, StringComparison.OrdinalIgnoreCase)) { color = c; return true; }
        color = default;
        return false;
    }

    /// <summary>Splits <paramref name="text"/> into styled spans (cleared first). Without <paramref name="rich"/> the whole text is one span.</summary>
    public static void Parse(string text, Color color, float size, FontStyle style, bool rich, List<TextSpan> into)
    {
        // Cleared before the empty check, so null or empty text leaves an empty list and not the
        // spans of an earlier call.
        into.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!rich)
        {
            into.Add(new TextSpan(0, text.Length, color, size, style));
            return;
        }
        var colors = colorStack ??= new List<Color>();
        var sizes = sizeStack ??= new List<float>();
        // A tag left open by the previous call is still on the stacks, so they must be emptied
        // here.
        colors.Clear();
        sizes.Clear();
        // Counters and not flags: in "<b><b>x</b>y</b>" the y is still bold.
        int bold = 0, italic = 0;
        int runStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            if (text[i] != '<') { i++; continue; }
            int close = -1;
            // The search gives up at another '<', so in "a<b<i>x" the first '<' is plain text and
            // "<i>" still works.
            for (int j = i + 1; j < text.Length; j++)
            {
                if (text[j] == '>') { close = j; break; }
                if (text[j] == '<') break;
            }
            if (close < 0) { i++; continue; }
            var tag = text.AsSpan(i + 1, close - i - 1);
            // The text before a tag keeps the style that was in force before it.
            var before = (CurrentColor(), CurrentSize(), CurrentStyle());
            if (!Apply(tag, colors, sizes, ref bold, ref italic, color.A))
            {
                // Steps over the '<' alone and leaves runStart as it is, so the refused tag
                // becomes part of the visible run.
                i++;
                continue;
            }
            // For "a<b>c</b>" this emits (0, 1) plain, then (4, 1) bold, and runStart ends at 9,
            // the text's length.
            Flush(runStart, i, before.Item1, before.Item2, before.Item3, into);
            i = close + 1;
            runStart = i;
        }
        Flush(runStart, text.Length, CurrentColor(), CurrentSize(), CurrentStyle(), into);

        Color CurrentColor() => colors.Count > 0 ? colors[^1] : color;
        float CurrentSize() => sizes.Count > 0 ? sizes[^1] : size;
        // Tags only add to the base style: a label that is bold by itself stays bold whatever its
        // markup says.
        FontStyle CurrentStyle() => style | (bold > 0 ? FontStyle.Bold : 0) | (italic > 0 ? FontStyle.Italic : 0);
    }

    static void Flush(int start, int end, Color c, float s, FontStyle st, List<TextSpan> into)
    {
        // Neighbouring tags, or a tag at either end of the text, leave an empty run, which gets no
        // span.
        if (end > start) into.Add(new TextSpan(start, end - start, c, s, st));
    }

    /// <summary>
    /// Must change nothing when it returns false, because Parse then shows the tag as text. Each
    /// closing tag undoes the latest open one of its own kind, so overlaps such as
    /// "&lt;b&gt;&lt;color=red&gt;&lt;/b&gt;&lt;/color&gt;" are accepted.
    /// </summary>
    static bool Apply(ReadOnlySpan<char> tag, List<Color> colors, List<float> sizes, ref int bold, ref int italic, float baseAlpha)
    {
        if (Is(tag, "b")) { bold++; return true; }
        if (Is(tag, "i")) { italic++; return true; }
        if (Is(tag, "/b")) { if (bold == 0) return false; bold--; return true; }
        if (Is(tag, "/i")) { if (italic == 0) return false; italic--; return true; }
        if (Is(tag, "/color")) { if (colors.Count == 0) return false; colors.RemoveAt(colors.Count - 1); return true; }
        if (Is(tag, "/size")) { if (sizes.Count == 0) return false; sizes.RemoveAt(sizes.Count - 1); return true; }
        if (Value(tag, "color", out var cv))
        {
            if (cv.Length > 0 && cv[0] == '#')
            {
                // Both lengths include the '#': six or eight digits.
                if (cv.Length != 7 && cv.Length != 9) return false;
                if (!Color.TryParseHex(cv, out var hc)) return false;
                // Scaled by the label's alpha, not by that of an enclosing colour tag, so fading
                // the label fades its coloured parts too.
                hc.A *= baseAlpha;
                colors.Add(hc);
                return true;
            }
            if (!TryGetNamedColor(cv, out var nc)) return false;
            nc.A *= baseAlpha;
            colors.Add(nc);
            return true;
        }
        if (Value(tag, "size", out var sv))
        {
            // The invariant culture reads "1.5" alike on every system. !(n > 0) refuses NaN as
            // well as zero and negatives. The size is absolute, not a factor of the base size.
            if (!float.TryParse(sv, NumberStyles.Float, CultureInfo.InvariantCulture, out float n) || !(n > 0) || !float.IsFinite(n)) return false;
            sizes.Add(n);
            return true;
        }
        return false;
    }

    static bool Is(ReadOnlySpan<char> tag, string name) => tag.Equals(name, StringComparison.OrdinalIgnoreCase);

    static bool Value(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        // The length test comes first: it keeps the '=' index in range and refuses "color=", which
        // has nothing after the sign.
        if (tag.Length <= name.Length + 1 || tag[name.Length] != '=' || !tag[..name.Length].Equals(name, StringComparison.OrdinalIgnoreCase)) return false;
        value = tag[(name.Length + 1)..];
        // Strips one pair of matching quotes. An empty pair leaves no value and so fails below.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) value = value[1..^1];
        return value.Length > 0;
    }

    /// <summary>The text with every recognised tag removed: what a reader sees.</summary>
    public static string StripTags(string text)
    {
        var spans = new List<TextSpan>();
        // Colour and size are arbitrary here, since only the start and length of the spans are
        // used.
        Parse(text, Color.White, 1, FontStyle.Normal, true, spans);
        var sb = new System.Text.StringBuilder(text.Length);
        foreach (var s in spans) sb.Append(text, s.Start, s.Length);
        return sb.ToString();
    }
}
