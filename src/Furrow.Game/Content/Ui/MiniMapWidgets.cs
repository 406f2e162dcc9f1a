using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Controls;
using Furrow.Game.Flow;

namespace Furrow.Game.Content;

/// <summary>
/// The level's minimap: the top-down camera, the small map on the HUD ("MiniMapButton": a tap opens
/// the overview), the full-screen overview ("MapOverview", closed with "MapCloseButton", turned by
/// dragging "MapOverviewImage"), the icon templates and the map items of the farm.
/// </summary>
public static class MiniMapWidgets
{
    public const string CameraName = "MiniMapCamera";
    public const string LensName = "MiniMapLens";
    public const string ButtonName = "MiniMapButton";
    public const string AreaName = "MapArea";
    public const string IconsName = "MapIcons";
    public const string PlayerIconName = "MapPlayer";
    public const string DestinationName = "MapDestination";
    public const string OverviewName = "MapOverview";
    public const string OverviewImageName = "MapOverviewImage";
    public const string CloseButtonName = "MapCloseButton";
    public const string HomeName = "Home";

    /// <summary>Icon templates, in the order of <see cref="MiniMapItem.TemplateIndex"/>.</summary>
    public const int HomeIcon = 0, LoadIcon = 1, DropIcon = 2, GrainIcon = 3, WaypointIcon = 4, FinishIcon = 5;

    /// <summary>The small map's place and size on the 1280 × 720 canvas: top left, under the cash and the fuel gauge, above the market button.</summary>
    public static readonly Vector2 MapPosition = new(19, 169);
    public static readonly Vector2 MapSize = new(116, 116);
    /// <summary>The overview's map picture: 16:9 like its texture, so the icons land where the picture is.</summary>
    public static readonly Vector2 OverviewSize = new(1152, 648);

    static readonly Color Ground = new(0.3f, 0.45f, 0.25f);

    /// <summary>Builds the camera, the HUD parts under <paramref name="panel"/> and the farm's map items.</summary>
    public static MiniMap Build(SceneObject panel, GameManager gm, SceneObject env)
    {
        var texture = new RenderTexture(256, 256, "MiniMapTexture");
        var overviewTexture = new RenderTexture(1024, 576, "MapOverviewTexture");
        var rig = new SceneObject(CameraName);
        rig.Transform.Position = new Vector3(0f, 60f, 0f);
        var lens = rig.CreateChild(LensName);
        lens.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        var cam = lens.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.NearClip = 1f;
        cam.FarClip = 150f;
        cam.Depth = -10f;
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Ground;
        cam.TargetTexture = texture;
        cam.DrawsDetail = false;

        var map = rig.AddComponent<MiniMap>();
        map.Cam = cam;
        map.MapTexture = texture;
        map.OverviewTexture = overviewTexture;
        var look = rig.AddComponent<MouseLook>();
        look.axes = MouseLook.RotationAxes.MouseX;
        look.sensitivityX = 0.02f;
        map.look = look;

        var disc = Sprite.Create(IconArt.Disc(), default, "MapDisc");
        var arrow = Sprite.Create(IconArt.Arrow(), default, "MapArrow");
        var view = Sprite.Create(texture, default, "MiniMapView");

        // The small map: the camera's picture on a dark border, tapped to open the overview.
        UiKit.Box(panel, "MiniMapBorder", UiKit.TopLeft, MapPosition - new Vector2(3, 3), MapSize + new Vector2(6, 6), new Color(0.08f, 0.1f, 0.12f, 0.9f), false);
        var frame = UiKit.Box(panel, ButtonName, UiKit.TopLeft, MapPosition, MapSize, Color.White);
        var image = frame.GetComponent<Image>()!;
        image.Sprite = view;
        var button = frame.AddComponent<Button>();
        button.TargetGraphic = image;
        button.OnClick.AddListener(map.ZoomCamera);

        var area = frame.CreateChild(AreaName);
        area.AddComponent<RectTransform>().Stretch();
        var icons = area.CreateChild(IconsName);
        icons.AddComponent<RectTransform>().Stretch();
        var destination = Icon(area, DestinationName, arrow, new Color(1f, 0.3f, 0.85f), 40f);
        var player = Icon(area, PlayerIconName, arrow, new Color(1f, 0.9f, 0.2f), 20f);

        // The overview: covers the HUD; the map picture keeps the texture's 16:9.
        var overview = UiKit.FullPanel(panel, OverviewName, new Color(0.05f, 0.07f, 0.05f, 1f));
        var overviewImage = UiKit.Box(overview, OverviewImageName, UiKit.Center, new Vector2(0, 20), OverviewSize, Color.White);
        overviewImage.GetComponent<Image>()!.Sprite = Sprite.Create(overviewTexture, default, "MapOverviewView");
        overviewImage.AddComponent<DragInput>();
        UiKit.Text(overview, "MapOverviewTitle", "FARM MAP", 26f, UiKit.TopLeft, new Vector2(24, 6), new Vector2(300, 40), TextAnchor.MiddleLeft);
        UiKit.Text(overview, "MapOverviewHint", "drag to turn the map  ·  Esc / B: back", 16f, UiKit.TopCenter, new Vector2(0, 10), new Vector2(600, 30));
        UiKit.Button(overview, CloseButtonName, "BACK", UiKit.TopRight, new Vector2(-16, 6), new Vector2(120, 36), () => gm.BackDelegate?.Invoke());
        overview.SetActive(false);

        map.AreaRect = area.GetComponent<RectTransform>();
        map.IconLayer = icons.GetComponent<RectTransform>();
        map.TargetImage = player;
        map.DirectionImage = destination;
        map.ZoomOutPanel = frame;
        map.ZoomPanel = overview;
        map.ZoomArea = overviewImage.GetComponent<RectTransform>();
        map.ImageTemplates = new SceneObject?[]
        {
            IconTemplate("HomeIcon", disc, new Color(0.3f, 0.55f, 1f), "H"),
            IconTemplate("LoadStationIcon", disc, new Color(0.35f, 0.8f, 1f), "L"),
            IconTemplate("DropStationIcon", disc, new Color(1f, 0.55f, 0.15f), "D"),
            IconTemplate("GrainYardIcon", disc, new Color(0.95f, 0.85f, 0.3f), "G"),
            IconTemplate("WaypointIcon", disc, new Color(1f, 0.9f, 0.1f, 0.8f), "•"),
            IconTemplate("FinishIcon", disc, new Color(0.25f, 0.9f, 0.35f), "F"),
        };
        map.GoalSource = () => Goal(gm);
        map.SetBackAction = action => gm.BackDelegate = action is null ? null : new GameManager.CommonDelegate(action);

        LeaveSceneryOffTheMap(env);
        var home = env.CreateChild(HomeName, FarmLayout.YardCenter);
        map.ExtraTransforms = new Transform?[] { home.Transform };
        AddItems(env, gm, home);
        return map;
    }

    /// <summary>
    /// The farm's trees and the theme's woods and snowmen are merged meshes spread over the whole
    /// farm: the map would draw all of them for the few in its view, so it leaves them out.
    /// </summary>
    static void LeaveSceneryOffTheMap(SceneObject env)
    {
        foreach (var name in new[] { FarmBuilder.TreesName, ThemeScenery.ForestElementsName, ThemeScenery.SnowElementsName })
        {
            var root = env.Transform.Find(name);
            if (root == null) continue;
            foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) r.IsScenery = true;
        }
    }

    /// <summary>The level's goal for the destination marker: the finish marker while shown, else what the vehicle's arrow points at.</summary>
    static Transform? Goal(GameManager gm)
    {
        if (gm.finishPoint != null && gm.finishPoint.ActiveInHierarchy) return gm.finishPoint.Transform;
        var arrow = gm.Arrow;
        return arrow != null ? arrow.target : null;
    }

    static void AddItems(SceneObject env, GameManager gm, SceneObject home)
    {
        Item(home, HomeIcon);
        foreach (var (name, tag, _) in GoalProps.Stations)
        {
            var station = env.Transform.Find(name);
            if (station != null) Item(station.SceneObject, tag == Economy.TippingTrailer.LoadStationTag ? LoadIcon : DropIcon);
        }
        var yard = env.Transform.Find(GrainYard.Name);
        if (yard != null) Item(yard.SceneObject, GrainIcon);
        var poses = env.Transform.Find(FarmBuilder.PosesName);
        if (poses != null)
            for (int i = 1; i <= FarmPoses.WaypointCount; i++)
            {
                var w = poses.Find(FarmPoses.Waypoint(i));
                if (w != null) Item(w.SceneObject, WaypointIcon);
            }
        if (gm.FinishPoint != null) Item(gm.FinishPoint, FinishIcon);
    }

    static void Item(SceneObject o, int icon)
    {
        var item = o.GetComponent<MiniMapItem>() ?? o.AddComponent<MiniMapItem>();
        item.TemplateIndex = icon;
    }

    static RectTransform Icon(SceneObject parent, string name, Sprite sprite, Color color, float size)
    {
        var o = parent.CreateChild(name);
        var rect = o.AddComponent<RectTransform>();
        rect.Place(UiKit.Center, Vector2.Zero, new Vector2(size, size));
        var image = o.AddComponent<Image>();
        image.Sprite = sprite;
        image.Color = color;
        image.RaycastTarget = false;
        return rect;
    }

    static SceneObject IconTemplate(string name, Sprite disc, Color color, string letter)
    {
        var t = SceneObject.Template(name);
        t.AddComponent<RectTransform>().Place(UiKit.Center, Vector2.Zero, new Vector2(40, 40));
        var image = t.AddComponent<Image>();
        image.Sprite = disc;
        image.Color = color;
        image.RaycastTarget = false;
        // A fixed size: the HUD is laid out again every frame the icons move, and fitting text costs.
        var label = UiKit.Text(t, "Letter", letter, 16f, TextAnchor.MiddleCenter, UiKit.DarkText);
        label.RaycastTarget = false;
        return t;
    }
}
