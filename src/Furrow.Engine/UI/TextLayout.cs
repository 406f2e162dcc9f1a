/*
 * Works in two passes over the caller's lists. The first walks the spans token by token and feeds
 * a Builder, which appends runs with X measured from the start of their line and records each line
 * as it closes. The second needs the finished line heights: it scales and stacks the lines, then
 * shifts each run by the anchor's offset. Runs refer to the source string by index, so they are
 * only meaningful together with the text that was laid out.
 */
using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// The order matters: Layout takes the column as value % 3 and the row as value / 3, so LowerCenter
/// (7) gives column 1, row 2.
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>A placed piece of a label: text range, style, and its top-left corner relative to the label's top-left corner.</summary>
public struct TextRun
{
    public int Start, Length;
    public Color Color;
    public float Size;
    public FontStyle Style;
    public float X, Y, Width;
    public int Line;
}

/// <summary>One line of a laid-out label.</summary>
public struct TextLine
{
    /// <summary>
    /// Indexes into the run list; RunCount is 0 for a blank line.
    /// </summary>
    public int FirstRun, RunCount;
    /// <summary>
    /// Width leaves out trailing spaces and Height includes the line spacing. Top counts from the
    /// top of the text block, since the anchor's vertical offset goes only into the runs' Y.
    /// </summary>
    public float Width, Height, Top;
}

/// <summary>
/// Breaks styled spans into lines (at spaces, or inside a word longer than the line) and places them
/// in a rectangle with an alignment. Reuses the caller's lists.
/// </summary>
public static class TextLayout
{
    /// <summary>Lays out <paramref name="spans"/> of <paramref name="text"/>; returns the size the text needs.</summary>
    public static Vector2 Layout(string text, List<TextSpan> spans, IFontMetrics metrics, float baseSize, Vector2 box, bool wrap,
        TextAnchor anchor, float lineSpacing, List<TextRun> runs, List<TextLine> lines)
        => Layout(text, spans, metrics, baseSize, box, wrap, anchor, lineSpacing, runs, lines, out _);

    /// <summary>As above; <paramref name="brokeWord"/> tells whether a word too long for a line was split between characters.</summary>
    public static Vector2 Layout(string text, List<TextSpan> spans, IFontMetrics metrics, float baseSize, Vector2 box, bool wrap,
        TextAnchor anchor, float lineSpacing, List<TextRun> runs, List<TextLine> lines, out bool brokeWord)
    {
        brokeWord = false;
        runs.Clear();
        lines.Clear();
        // Without wrapping the limit is infinite, so no width test succeeds and only '\n' ends a
        // line.
        float maxWidth = wrap ? MathF.Max(0, box.X) : float.PositiveInfinity;
        var b = new Builder(text, metrics, runs, lines, baseSize);

        for (int si = 0; si < spans.Count; si++)
        {
            var s = spans[si];
            int p = s.Start, end = s.Start + s.Length;
            while (p < end)
            {
                char ch = text[p];
                if (ch == '\n') { b.NewLine(); p++; continue; }
                if (ch == '\r') { p++; continue; }
                bool space = ch == ' ' || ch == '\t';
                // A token: spaces, or a word that may continue into the next spans.
                int q = p + 1;
                while (q < end && text[q] != '\n' && (text[q] == ' ' || text[q] == '\t') == space) q++;
                if (space)
                {
                    // Spaces at the start of a line are dropped. Others are added without a width
                    // test, as overhang is trimmed when the line closes.
                    if (b.X > 0 || b.LineHasRuns) b.Add(s, p, q - p);
                    p = q;
                    continue;
                }
                // Measure the whole word across spans.
                float wordWidth = metrics.MeasureWidth(text.AsSpan(p, q - p), s.Size, s.Style);
                int wordEndSpan = si, wordEnd = q;
                // A word can change style midway, so its pieces are summed before deciding where
                // it goes: with "ab" plain and "cd" bold, "ab" moves down too if "abcd" does not
                // fit. The sum stops at whitespace, an empty span or the last span.
                while (wordEnd == spans[wordEndSpan].Start + spans[wordEndSpan].Length && wordEndSpan + 1 < spans.Count)
                {
                    var n = spans[wordEndSpan + 1];
                    int k = n.Start;
                    int kEnd = n.Start + n.Length;
                    if (k >= kEnd || text[k] == ' ' || text[k] == '\t' || text[k] == '\n') break;
                    int k2 = k;
                    while (k2 < kEnd && text[k2] != ' ' && text[k2] != '\t' && text[k2] != '\n') k2++;
                    wordWidth += metrics.MeasureWidth(text.AsSpan(k, k2 - k), n.Size, n.Style);
                    wordEndSpan++;
                    wordEnd = k2;
                }
                // The small tolerance keeps rounding in the summed widths from wrapping a word
                // that just fits.
                if (b.X > 0 && b.X + wordWidth > maxWidth + 0.001f) b.NewLine();
                // Place this span's part of the word; later parts follow as their spans come up.
                if (b.X + wordWidth > maxWidth + 0.001f)
                {
                    // Longer than a line: break between characters.
                    for (int c = p; c < q; c++)
                    {
                        float w = metrics.MeasureWidth(text.AsSpan(c, 1), s.Size, s.Style);
                        // The X > 0 test lets a line take at least one character however narrow
                        // the box is. With 10-unit characters and a width of 25, each line gets
                        // two.
                        if (b.X > 0 && b.X + w > maxWidth + 0.001f) { b.NewLine(); brokeWord = true; }
                        b.Add(s, c, 1);
                    }
                }
                else b.Add(s, p, q - p);
                p = q;
            }
        }
        b.Finish();

        float total = 0, widest = 0;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            // Scaled before stacking, because both Top and the runs' Y build on the spaced height.
            l.Height *= lineSpacing;
            l.Top = total;
            total += l.Height;
            widest = MathF.Max(widest, l.Width);
            lines[i] = l;
        }
        int h = (int)anchor % 3, v = (int)anchor / 3;
        // Text taller than the box gives a negative offset here: centred text then overflows
        // equally above and below, bottom-anchored text only above.
        float top = v == 0 ? 0 : v == 1 ? (box.Y - total) * 0.5f : box.Y - total;
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            float left = h == 0 ? 0 : h == 1 ? (box.X - l.Width) * 0.5f : box.X - l.Width;
            for (int r = l.FirstRun; r < l.FirstRun + l.RunCount; r++)
            {
                var run = runs[r];
                run.X += left;
                // Smaller runs sit on the line's bottom.
                run.Y = top + l.Top + l.Height - metrics.LineHeight(run.Size) * lineSpacing;
                runs[r] = run;
            }
        }
        return new Vector2(widest, total);
    }

    /// <summary>
    /// A mutable struct, so keep using the one local: a copy would share the lists but track its
    /// own X and line start.
    /// </summary>
    struct Builder
    {
        readonly string text;
        readonly IFontMetrics metrics;
        readonly List<TextRun> runs;
        readonly List<TextLine> lines;
        readonly float baseSize;
        int lineStart;
        float lineHeight;
        /// <summary>
        /// Width up to the last non-space token, kept while adding so that trimming need not
        /// recompute it.
        /// </summary>
        float trimmedWidth;
        public float X;

        public Builder(string text, IFontMetrics metrics, List<TextRun> runs, List<TextLine> lines, float baseSize)
        {
            this.text = text;
            this.metrics = metrics;
            this.runs = runs;
            this.lines = lines;
            this.baseSize = baseSize;
            lineStart = 0;
            lineHeight = 0;
            trimmedWidth = 0;
            X = 0;
        }

        public readonly bool LineHasRuns => runs.Count > lineStart;

        public void Add(TextSpan s, int start, int length)
        {
            float w = metrics.MeasureWidth(text.AsSpan(start, length), s.Size, s.Style);
            lineHeight = MathF.Max(lineHeight, metrics.LineHeight(s.Size));
            // Testing the first character is enough because callers pass pieces that are all
            // spaces or all non-spaces.
            bool isSpace = text[start] == ' ' || text[start] == '\t';
            if (runs.Count > lineStart)
            {
                var last = runs[^1];
                // Adjacent text of the same style extends the previous run, so a word added one
                // character at a time still ends up as one run per line.
                if (last.Start + last.Length == start && last.Color == s.Color && last.Size == s.Size && last.Style == s.Style)
                {
                    last.Length += length;
                    last.Width += w;
                    runs[^1] = last;
                    X += w;
                    if (!isSpace) trimmedWidth = X;
                    return;
                }
            }
            runs.Add(new TextRun { Start = start, Length = length, Color = s.Color, Size = s.Size, Style = s.Style, X = X, Width = w, Line = lines.Count });
            X += w;
            if (!isSpace) trimmedWidth = X;
        }

        public void NewLine()
        {
            // Trailing spaces do not count towards the line's width (alignment ignores them).
            TrimTrailingSpaces();
            // A line without runs has no height of its own and takes that of the base size.
            // RunCount is taken after trimming, which may have removed runs.
            lines.Add(new TextLine { FirstRun = lineStart, RunCount = runs.Count - lineStart, Width = trimmedWidth, Height = lineHeight > 0 ? lineHeight : metrics.LineHeight(baseSize) });
            lineStart = runs.Count;
            lineHeight = 0;
            trimmedWidth = 0;
            X = 0;
        }

        void TrimTrailingSpaces()
        {
            // Goes backwards through the line's runs: an all-space run is removed and the one
            // before it checked, so "ab " followed by a bold space ends as just "ab".
            while (runs.Count > lineStart)
            {
                var last = runs[^1];
                int n = last.Length;
                while (n > 0 && (text[last.Start + n - 1] == ' ' || text[last.Start + n - 1] == '\t')) n--;
                if (n == last.Length) break;
                if (n == 0) { runs.RemoveAt(runs.Count - 1); continue; }
                last.Width = metrics.MeasureWidth(text.AsSpan(last.Start, n), last.Size, last.Style);
                last.Length = n;
                runs[^1] = last;
                break;
            }
        }

        public void Finish()
        {
            // Closes the open line. Empty text still yields one line, and "a\n" yields two,
            // because X is 0 after the break.
            if (runs.Count > lineStart || lines.Count == 0 || X == 0) NewLine();
        }
    }
}
