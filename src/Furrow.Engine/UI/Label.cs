using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// Text in a rectangle: size, alignment, wrapping at the rectangle's width, best fit (the largest
/// size between <see cref="MinSize"/> and <see cref="MaxSize"/> that fits), and rich-text markup
/// (see <see cref="RichText"/>). Measured with the event system's <see cref="IFontMetrics"/>;
/// layout is redone only when the text, its settings, the rectangle's size or the metrics change.
/// </summary>
public sealed class Label : Graphic
{
    string text = "";
    float fontSize = 24f;
    TextAnchor alignment = TextAnchor.UpperLeft;
    bool wrap = true;
    bool richText = true;
    bool bestFit;
    float minSize = 10f;
    float maxSize = 40f;
    FontStyle fontStyle;
    float lineSpacing = 1f;

    [NonSerialized] readonly List<TextSpan> spans = new();
    [NonSerialized] readonly List<TextRun> runs = new();
    [NonSerialized] readonly List<TextLine> lines = new();
    [NonSerialized] bool layoutValid;
    [NonSerialized] Vector2 laidOutBox;
    [NonSerialized] IFontMetrics? laidOutWith;
    [NonSerialized] Color laidOutColor;
    [NonSerialized] float usedSize;
    [NonSerialized] Vector2 textSize;
    [NonSerialized] bool brokeWord;

    public Label()
    {
        RaycastTarget = false;
    }

    public string Text { get => text; set { value ??= ""; if (!string.Equals(text, value, StringComparison.Ordinal)) { text = value; Invalidate(); } } }
    public float FontSize { get => fontSize; set { if (!(value > 0) || !float.IsFinite(value)) throw new ArgumentOutOfRangeException(nameof(value), $"A font size must be positive; got {value}."); if (fontSize != value) { fontSize = value; Invalidate(); } } }
    public TextAnchor Alignment { get => alignment; set { if (alignment != value) { alignment = value; Invalidate(); } } }
    public bool Wrap { get => wrap; set { if (wrap != value) { wrap = value; Invalidate(); } } }
    public bool RichText { get => richText; set { if (richText != value) { richText = value; Invalidate(); } } }
    public bool BestFit { get => bestFit; set { if (bestFit != value) { bestFit = value; Invalidate(); } } }
    public float MinSize { get => minSize; set { minSize = MathF.Max(1f, value); Invalidate(); } }
    public float MaxSize { get => maxSize; set { maxSize = MathF.Max(1f, value); Invalidate(); } }
    public FontStyle FontStyle { get => fontStyle; set { if (fontStyle != value) { fontStyle = value; Invalidate(); } } }
    public float LineSpacing { get => lineSpacing; set { lineSpacing = value > 0 && float.IsFinite(value) ? value : 1f; Invalidate(); } }

    /// <summary>The size the text is drawn at (differs from <see cref="FontSize"/> under best fit).</summary>
    public float UsedFontSize { get { EnsureLayout(); return usedSize; } }

    /// <summary>Width of the widest line and total height, in canvas units.</summary>
    public Vector2 TextSize { get { EnsureLayout(); return textSize; } }

    /// <summary>The placed runs (positions relative to the rectangle's top-left corner).</summary>
    public IReadOnlyList<TextRun> Runs { get { EnsureLayout(); return runs; } }

    public IReadOnlyList<TextLine> Lines { get { EnsureLayout(); return lines; } }

    /// <summary>Width and height the text needs on one line per paragraph, at <see cref="FontSize"/>.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            var sp = new List<TextSpan>();
            Furrow.Engine.UI.RichText.Parse(text, Color, fontSize, fontStyle, richText, sp);
            return TextLayout.Layout(text, sp, Metrics, fontSize, new Vector2(float.PositiveInfinity, 0), false, TextAnchor.UpperLeft, lineSpacing, new List<TextRun>(), new List<TextLine>());
        }
    }

    /// <summary>The visible text, markup removed.</summary>
    public string PlainText => richText ? Furrow.Engine.UI.RichText.StripTags(text) : text;

    static IFontMetrics Metrics => EngineHost.Current?.GetModule<UiEventSystem>()?.FontMetrics ?? FixedWidthFontMetrics.Default;

    void Invalidate()
    {
        layoutValid = false;
        SetDirty();
    }

    void EnsureLayout()
    {
        var box = owner is null ? Vector2.Zero : RectTransform.Rect.Size;
        var metrics = Metrics;
        if (layoutValid && box == laidOutBox && ReferenceEquals(metrics, laidOutWith) && laidOutColor == Color) return;
        laidOutBox = box;
        laidOutWith = metrics;
        laidOutColor = Color;
        layoutValid = true;
        if (!bestFit)
        {
            usedSize = fontSize;
            LayoutAt(fontSize, box, metrics);
            return;
        }
        int lo = (int)MathF.Ceiling(MathF.Min(minSize, maxSize)), hi = (int)MathF.Floor(MathF.Max(minSize, maxSize));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            var need = LayoutAt(mid, box, metrics);
            if (Fits(need, box)) { best = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        usedSize = best;
        LayoutAt(best, box, metrics);
    }

    bool Fits(Vector2 need, Vector2 box)
    {
        if (need.Y > box.Y + 0.001f) return false;
        if (need.X > box.X + 0.001f) return false;
        // A word split between characters does not fit either.
        return !brokeWord;
    }

    Vector2 LayoutAt(float size, Vector2 box, IFontMetrics metrics)
    {
        Furrow.Engine.UI.RichText.Parse(text, Color, size, fontStyle, richText, spans);
        textSize = TextLayout.Layout(text, spans, metrics, size, box, wrap, alignment, lineSpacing, runs, lines, out brokeWord);
        return textSize;
    }

    internal override void Populate(DrawList list, float groupAlpha)
    {
        EnsureLayout();
        if (runs.Count == 0) return;
        var rt = RectTransform;
        var r = rt.Rect;
        var m = rt.LocalToCanvas * Matrix3x2.CreateScale(list.ScaleFactor);
        float scale = new Vector2(m.M21, m.M22).Length();
        for (int i = 0; i < runs.Count; i++)
        {
            var run = runs[i];
            var p = Vector2.Transform(new Vector2(r.X + run.X, r.Y + run.Y), m);
            list.AddText(text, run.Start, run.Length, p, run.Size * scale, run.Style, DrawColor(run.Color, groupAlpha));
        }
    }
}
