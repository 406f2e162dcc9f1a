using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Controls;

namespace Furrow.Game.Content;

/// <summary>
/// The steering-wheel layout: the wheel ("SteeringWheel") bottom left, grabbed and turned by mouse or
/// finger, and the same pedals as the button layout bottom right.
/// </summary>
public static class WheelWidgets
{
    public const string LayoutName = "WheelControls";
    public const string WheelName = "SteeringWheel";
    public static readonly Vector2 WheelSize = new(230, 230);

    public static SceneObject Build(SceneObject panel)
    {
        var layout = UiKit.Group(panel, LayoutName);
        // Built hidden: the wheel registers its axis when its layout is shown.
        layout.SetActive(false);
        var wheel = UiKit.Box(layout, WheelName, UiKit.BottomLeft, new Vector2(40, -30), WheelSize, Color.White);
        // The wheel turns about its centre.
        wheel.GetComponent<RectTransform>()!.Place(UiKit.BottomLeft, new Vector2(40, -30) + new Vector2(WheelSize.X, -WheelSize.Y) * 0.5f, WheelSize, UiKit.Center);
        wheel.GetComponent<Image>()!.Sprite = Sprite.Create(IconArt.Wheel(), default, "SteeringWheel");
        wheel.AddComponent<InputSteer>();
        UiKit.PressButton(layout, "AccelerateButton", "GO", UiKit.BottomRight, new Vector2(-30, -30), new Vector2(120, 180), AxisNames.Vertical, 1f, LevelUi.PedalSensitivity);
        UiKit.PressButton(layout, "BrakeButton", "BRAKE", UiKit.BottomRight, new Vector2(-170, -30), new Vector2(120, 130), AxisNames.Vertical, -1f, LevelUi.PedalSensitivity);
        var handbrake = UiKit.Box(layout, "HandBrakeButton", UiKit.BottomRight, new Vector2(-310, -30), new Vector2(110, 80), UiKit.PedalColor);
        handbrake.AddComponent<PlatformAxisButton>().axis = AxisNames.Jump;
        UiKit.Text(handbrake, "Caption", "P", 30f);
        return layout;
    }
}
