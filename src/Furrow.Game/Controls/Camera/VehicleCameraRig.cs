using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Game.Controls;

/// <summary>
/// Builds the level's follow camera as a scene would hold it: the rig that follows the vehicle, its
/// pivot carrying the camera itself (the pivot's tilt differs per view), and the full-screen touch
/// area under the level's controls that orbits it.
/// </summary>
public static class VehicleCameraRig
{
    public const string PivotName = "CameraPivot";
    public const string TouchCanvasName = "CameraTouchCanvas";
    public const string DragAreaName = "CameraDragArea";
    public const string MainCameraTag = "MainCamera";
    /// <summary>Below every other canvas, so buttons win and the view itself takes the rest.</summary>
    public const int TouchCanvasSortOrder = -100;

    public static VehicleCamera Build(string name, Vector3 position, float farClip = 1000f)
    {
        var rig = new SceneObject(name) { Tag = MainCameraTag };
        rig.Transform.Position = position;
        var pivot = rig.CreateChild(PivotName);
        pivot.Tag = MainCameraTag;
        pivot.AddComponent<Camera>().FarClip = farClip;
        var follow = rig.AddComponent<VehicleCamera>();
        follow.pivot = pivot;

        var canvasObject = new SceneObject(TouchCanvasName);
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        canvas.MatchWidthOrHeight = 0.5f;
        canvas.SortOrder = TouchCanvasSortOrder;
        var area = canvasObject.CreateChild(DragAreaName);
        area.AddComponent<RectTransform>().Stretch();
        area.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0f);
        area.AddComponent<CameraTouchPad>().vehicleCamera = follow;
        return follow;
    }
}
