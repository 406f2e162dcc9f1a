using System.Numerics;

namespace Furrow.Engine.UI;

/// <summary>
/// A handle along a track: <see cref="Value"/> 0..1 is the handle's place (0 at the start of
/// <see cref="Direction"/>), <see cref="Size"/> 0..1 its share of the track. Dragging the handle moves
/// it; pressing the track jumps the handle there. <see cref="NumberOfSteps"/> above 1 snaps the value.
/// </summary>
public class Scrollbar : TrackWidget
{
    RectTransform? handleRect;
    SliderDirection direction;
    float value;
    float size = 0.2f;
    int numberOfSteps;
    readonly UiEvent<float> onValueChanged = new();

    public UiEvent<float> OnValueChanged => onValueChanged;

    public RectTransform? HandleRect { get => handleRect; set { handleRect = value; UpdateVisuals(); } }
    public SliderDirection Direction { get => direction; set { direction = value; UpdateVisuals(); } }

    public float Size
    {
        get => size;
        set { float v = float.IsNaN(value) ? 0 : Mathx.Clamp01(value); if (v != size) { size = v; UpdateVisuals(); } }
    }

    public int NumberOfSteps
    {
        get => numberOfSteps;
        set { numberOfSteps = Math.Clamp(value, 0, 11); Set(this.value, true); }
    }

    public float Value { get => value; set => Set(value, true); }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    void Set(float v, bool notify)
    {
        v = float.IsNaN(v) ? 0 : Mathx.Clamp01(v);
        if (numberOfSteps > 1) v = MathF.Round(v * (numberOfSteps - 1)) / (numberOfSteps - 1);
        if (v == value) return;
        value = v;
        UpdateVisuals();
        if (notify) onValueChanged.Invoke(v);
    }

    bool Vertical => IsVertical(direction);
    bool Reverse => IsReversed(direction);

    private protected override RectTransform Track => (handleRect != null ? handleRect.ParentRect() : null) ?? RectTransform;
    private protected override RectTransform? Handle => handleRect;
    private protected override SliderDirection TrackDirection => direction;
    private protected override float HandleShare => size;

    /// <summary>The handle's centre goes to the pointer, as far as the track allows.</summary>
    private protected override void SetShare(float share) => Value = share;

    protected override void UpdateVisuals()
    {
        if (owner is null || handleRect == null) return;
        float start = value * (1 - size);
        if (Reverse) start = 1 - size - start;
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Vertical) { min.Y = start; max.Y = start + size; }
        else { min.X = start; max.X = start + size; }
        handleRect.AnchorMin = min;
        handleRect.AnchorMax = max;
    }
}
