using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Flow;

/// <summary>
/// The strip at the top of the level's HUD: the level's text over its progress bar. The text keeps a
/// readable size: the largest between <see cref="MinSize"/> and <see cref="MaxSize"/> at which it fits
/// the strip's two-line box; a longer text first widens the strip (up to <see cref="WideWidth"/>), then
/// makes it taller at <see cref="MinSize"/>, the bar, its half-way mark and its caption moving with it
/// and the note box staying below it. Fitted again only when the text or the font changes.
/// </summary>
public sealed class LevelStrip : Behaviour
{
    /// <summary>The smallest and largest size of the strip's text.</summary>
    public const float MinSize = 16f, MaxSize = 17f;
    /// <summary>The strip's usual width and the widest it grows to, between the HUD's corner panels.</summary>
    public const float Width = 640f, WideWidth = 760f;
    /// <summary>Height of the text's box (two lines) and of the whole strip, as built.</summary>
    public const float TextHeight = 46f, Height = 84f;
    /// <summary>The text box's margin on each side, and the bar's inside the strip.</summary>
    public const float TextMargin = 8f, BarMargin = 6f;
    /// <summary>Room between the strip and the note box below it.</summary>
    public const float NoteGap = 10f;

    public Label? text;
    /// <summary>The bar's fill, as wide as the strip inside its margins.</summary>
    public RectTransform? fill;
    /// <summary>The half-way mark: more than half of a field finishes its stage.</summary>
    public RectTransform? halfMark;
    /// <summary>The note box, kept below the strip.</summary>
    public RectTransform? note;

    [NonSerialized] string? fittedText;
    [NonSerialized] IFontMetrics? fittedWith;
    [NonSerialized] float noteTop = float.NaN;

    /// <summary>Whether the half-way mark is shown: only where half of a field is what finishes the step.</summary>
    public bool HalfMarkShown
    {
        get => halfMark != null && halfMark.SceneObject.ActiveSelf;
        set { if (halfMark != null && halfMark.SceneObject.ActiveSelf != value) halfMark.SceneObject.SetActive(value); }
    }

    protected override void LateUpdate()
    {
        if (text == null) return;
        var metrics = EngineHost.Current?.GetModule<UiEventSystem>()?.FontMetrics;
        if (ReferenceEquals(text.Text, fittedText) && ReferenceEquals(metrics, fittedWith)) return;
        fittedText = text.Text;
        fittedWith = metrics;
        Fit();
    }

    RectTransform Strip => GetComponent<RectTransform>()!;

    /// <summary>Sizes the strip and its text for the text it holds now.</summary>
    public void Fit()
    {
        if (text == null) return;
        text.BestFit = true;
        text.MinSize = MinSize;
        text.MaxSize = MaxSize;
        float width = Width, textHeight = TextHeight;
        Resize(width, textHeight);
        if (!Fits())
        {
            width = WideWidth;
            Resize(width, textHeight);
            if (!Fits())
            {
                // Taller, a line at a time, at the smallest size.
                textHeight = MathF.Ceiling(MathF.Max(TextHeight, NeededAt(MinSize)));
                Resize(width, textHeight);
            }
        }
        if (note != null)
        {
            if (float.IsNaN(noteTop)) noteTop = note.AnchoredPosition.Y;
            var strip = Strip;
            float below = strip.AnchoredPosition.Y + strip.SizeDelta.Y + NoteGap;
            note.AnchoredPosition = new Vector2(note.AnchoredPosition.X, MathF.Max(noteTop, below));
        }
    }

    void Resize(float width, float textHeight)
    {
        Strip.SizeDelta = new Vector2(width, Height - TextHeight + textHeight);
        text!.RectTransform.SizeDelta = new Vector2(width - 2f * TextMargin, textHeight);
        float barWidth = width - 2f * BarMargin;
        if (fill != null) fill.SizeDelta = new Vector2(barWidth, fill.SizeDelta.Y);
        if (halfMark != null) halfMark.AnchoredPosition = new Vector2(BarMargin + barWidth * 0.5f - halfMark.SizeDelta.X * 0.5f, halfMark.AnchoredPosition.Y);
    }

    /// <summary>The text fits its box at the size best fit chose.</summary>
    bool Fits()
    {
        var box = text!.RectTransform.Rect.Size;
        var need = text.TextSize;
        return need.X <= box.X + 0.001f && need.Y <= box.Y + 0.001f;
    }

    /// <summary>The height the text needs at <paramref name="size"/> in the box's width.</summary>
    float NeededAt(float size)
    {
        text!.BestFit = false;
        text.FontSize = size;
        float need = text.TextSize.Y;
        text.BestFit = true;
        return need;
    }
}
