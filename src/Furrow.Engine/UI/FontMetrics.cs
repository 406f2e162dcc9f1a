namespace Furrow.Engine.UI;

/// <summary>
/// Measures text the way the renderer will draw it. The desktop layer supplies one backed by its
/// fonts (<see cref="UiEventSystem.FontMetrics"/>); tests use <see cref="FixedWidthFontMetrics"/>.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Advance width of <paramref name="text"/> at <paramref name="fontSize"/> units.</summary>
    float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style);

    /// <summary>Height of one line at <paramref name="fontSize"/> units.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character is <see cref="Advance"/> × size wide (bold adds <see cref="BoldExtra"/>); a line is <see cref="LineFactor"/> × size high.</summary>
public sealed class FixedWidthFontMetrics : IFontMetrics
{
    public static readonly FixedWidthFontMetrics Default = new();

    public float Advance { get; }
    public float BoldExtra { get; }
    public float LineFactor { get; }

    public FixedWidthFontMetrics(float advance = 0.5f, float lineFactor = 1f, float boldExtra = 0f)
    {
        if (!(advance > 0) || !(lineFactor > 0) || boldExtra < 0) throw new ArgumentOutOfRangeException(nameof(advance), "Font metrics need positive sizes.");
        Advance = advance;
        LineFactor = lineFactor;
        BoldExtra = boldExtra;
    }

    public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
        => text.Length * fontSize * (Advance + ((style & FontStyle.Bold) != 0 ? BoldExtra : 0f));

    public float LineHeight(float fontSize) => fontSize * LineFactor;
}
