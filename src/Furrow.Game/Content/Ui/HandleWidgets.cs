using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Controls;

namespace Furrow.Game.Content;

/// <summary>The lever layout's widgets: a vertical throttle lever on the right and a steering slider on the left.</summary>
public static class HandleWidgets
{
    public const float LeverMin = -1f;
    public const float LeverMax = LeverLaw.TopValue;

    /// <summary>Builds the lever and slider into <paramref name="layout"/> and a <see cref="HandlesController"/> on <paramref name="owner"/>.</summary>
    public static HandlesController Build(SceneObject layout, SceneObject owner, SceneObject toolBar, SceneObject[] toolEntries)
    {
        var handles = owner.AddComponent<HandlesController>();
        handles.RaceSlider = Slider(layout, "ThrottleLever", "THROTTLE", UiKit.BottomRight, new Vector2(-60, -30), new Vector2(90, 300),
            SliderDirection.BottomToTop, LeverMin, LeverMax, 0f, handles.OnRacePointerDown, handles.OnRacePointerUp);
        handles.SteerSlider = Slider(layout, "SteeringSlider", "STEERING", UiKit.BottomLeft, new Vector2(30, -40), new Vector2(340, 90),
            SliderDirection.LeftToRight, -1f, 1f, 0f, handles.OnSteerPointerDown, handles.OnSteerPointerUp);
        // Both start let go, so they rest at 0 until grabbed.
        handles.isRace = true;
        handles.isSteer = true;
        handles.background = toolBar.GetComponent<RectTransform>();
        var entries = new RectTransform?[toolEntries.Length];
        for (int i = 0; i < entries.Length; i++) entries[i] = toolEntries[i].GetComponent<RectTransform>();
        handles.contents = entries;
        return handles;
    }

    static Slider Slider(SceneObject parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, SliderDirection direction,
        float min, float max, float value, Action down, Action up)
    {
        var track = UiKit.Box(parent, name, anchor, position, size, UiKit.PedalColor);
        // The slider anchors its handle across the track, so the size here is what it adds to the track's
        // width (or height) and its own length along the track.
        var handle = UiKit.Box(track, name + "Handle", UiKit.Center, Vector2.Zero,
            direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom ? new Vector2(10, 40) : new Vector2(40, 10),
            UiKit.ButtonColor, false);
        // Just above the track, well clear of the tool bar over the throttle lever.
        UiKit.Text(track, name + "Caption", caption, 18f, UiKit.TopCenter, new Vector2(0, -30), new Vector2(size.X + 60, 24));
        var slider = track.AddComponent<Slider>();
        slider.TargetGraphic = handle.GetComponent<Image>();
        slider.Direction = direction;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.HandleRect = handle.GetComponent<RectTransform>();
        slider.Value = value;
        var trigger = track.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerDown, _ => down());
        trigger.AddListener(EventTriggerType.PointerUp, _ => up());
        return slider;
    }
}
