using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>Which way a slider or scroll bar grows. Screen directions: Y runs down.</summary>
public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by pressing or dragging along
/// the widget: the fill rectangle stretches to the value and the handle sits at it. Pressing on the
/// handle keeps the grab offset; pressing elsewhere jumps there.
/// </summary>
public class Slider : TrackWidget
{
    RectTransform? fillRect;
    RectTransform? handleRect;
    SliderDirection direction;
    float minValue;
    float maxValue = 1f;
    bool wholeNumbers;
    float value;
    readonly UiEvent<float> onValueChanged = new();

    public UiEvent<float> OnValueChanged => onValueChanged;

    public RectTransform? FillRect { get => fillRect; set { fillRect = value; UpdateVisuals(); } }
    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float MinValue { get => minValue; set { minValue = Finite(value); Set(this.value, true); UpdateVisuals(); } }
    public float MaxValue { get => maxValue; set { maxValue = Finite(value); Set(this.value, true); UpdateVisuals(); } }
    public bool WholeNumbers { get => wholeNumbers; set { wholeNumbers = value; Set(this.value, true); UpdateVisuals(); } }

    public float Value { get => value; set => Set(value, true); }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => MathF.Abs(maxValue - minValue) < 1e-9f ? 0f : Mathx.Clamp01((value - minValue) / (maxValue - minValue));
        set => Value = float.Lerp(minValue, maxValue, Mathx.Clamp01(value));
    }

    static float Finite(float v) => float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(nameof(v), "Slider limits must be finite numbers.");

    public void SetValueWithoutNotify(float v) => Set(v, false);

    float Clamp(float v)
    {
        if (float.IsNaN(v)) v = minValue;
        float lo = MathF.Min(minValue, maxValue), hi = MathF.Max(minValue, maxValue);
        v = Math.Clamp(v, lo, hi);
        if (wholeNumbers) v = MathF.Round(v);
        return v;
    }

    void Set(float v, bool notify)
    {
        v = Clamp(v);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Vertical => IsVertical(direction);

    /// <summary>The rectangle the pointer moves over: the handle's parent, the fill's parent, or the slider itself.</summary>
    private protected override RectTransform Track
    {
        get
        {
            var p = handleRect != null ? handleRect.ParentRect() : null;
            if (p == null && fillRect != null) p = fillRect.ParentRect();
            return p ?? RectTransform;
        }
    }

    private protected override RectTransform? Handle => handleRect;
    private protected override SliderDirection TrackDirection => direction;
    private protected override void SetShare(float share) => NormalizedValue = share;

    protected override void UpdateVisuals()
    {
        if (owner is null) return;
        float n = NormalizedValue;
        bool reverse = IsReversed(direction);
        int axis = Vertical ? 1 : 0;
        if (fillRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            if (reverse) Set(ref min, axis, 1 - n); else Set(ref max, axis, n);
            fillRect.AnchorMin = min;
            fillRect.AnchorMax = max;
        }
        if (handleRect != null)
        {
            var min = Vector2.Zero;
            var max = Vector2.One;
            float at = reverse ? 1 - n : n;
            Set(ref min, axis, at);
            Set(ref max, axis, at);
            handleRect.AnchorMin = min;
            handleRect.AnchorMax = max;
        }
    }

    static void Set(ref Vector2 v, int axis, float x)
    {
        if (axis == 0) v.X = x; else v.Y = x;
    }
}
