/*
 * Builds a small scene entirely in code and holds the behaviour that its button drives. Build
 * first changes the current render settings, then creates the world objects, and last the canvas
 * widgets that refer back to them. Two objects tie the halves together: the cube's material, which
 * the renderer draws and the button recolours, and the render texture, which the top-down camera
 * fills and the minimap image shows. A click travels from the button's EventTrigger to
 * TestSceneState.Click, and the count kept there reaches the run report through FillRunReport.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Desktop;

/// <summary>
/// The desktop's own scene for trying the window and the runner: a lit red cube on green ground
/// under a sky, with fog over the far ground, and one button ("TestButton") that counts its clicks
/// and turns the cube blue. A top-down camera draws into a texture shown as a minimap in the
/// lower left corner, and a smoke emitter puffs beside the cube. The report's step is the click count.
/// </summary>
public static class TestScene
{
    public const string Name = "DesktopTest";
    /// <summary>
    /// Given to the button's scene object as its name; a script action finds its widget by name, so
    /// renaming this breaks scripts that press it.
    /// </summary>
    public const string ButtonName = "TestButton";

    public static readonly Color SkyTop = new(0.2f, 0.45f, 0.85f);
    public static readonly Color SkyBottom = new(0.7f, 0.82f, 0.95f);
    public static readonly Color FogColor = new(0.75f, 0.75f, 0.78f);

    public const string MinimapName = "Minimap";
    public const string TickerName = "Ticker";
    public const float TickerWidth = 240;
    public static readonly Color ButtonFill = new(0.95f, 0.8f, 0.2f);
    public static readonly Color ButtonEdge = new(0.55f, 0.25f, 0.05f);

    /// <summary>A 24-pixel frame: a 6-pixel dark edge round a light middle, for nine-slicing.</summary>
    static Texture2D BorderTexture()
    {
        var t = new Texture2D(24, 24, "ButtonFrame") { FilterMode = FilterMode.Point, WrapMode = WrapMode.Clamp };
        // Indices 0 to 5 and 18 to 23 on either axis are edge, which leaves a 12 by 12 middle at 6
        // to 17. The 6 must match the borders passed to Sprite.Create in Build, or the slices
        // would cut through the frame.
        for (int y = 0; y < 24; y++)
            for (int x = 0; x < 24; x++)
                t.SetPixel(x, y, x < 6 || y < 6 || x >= 18 || y >= 18 ? ButtonEdge : ButtonFill);
        t.Apply();
        return t;
    }
    public static readonly Color MinimapBackground = new(0.1f, 0.1f, 0.15f);

    /// <summary>
    /// Creation order matters where one object feeds another: the cube's material exists before the
    /// button's state takes it, the render texture before its camera and image, and each parent
    /// before its children.
    /// </summary>
    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Current;
        settings.SkyTopColor = SkyTop;
        settings.SkyBottomColor = SkyBottom;
        settings.Fog = true;
        settings.FogColor = FogColor;
        // The cube is about 6.2 units from the main camera, well short of the fog's start, so its
        // colour shows unfogged; the fog's end lies inside the camera's far clip of 400.
        settings.FogStart = 30f;
        settings.FogEnd = 120f;
        settings.AmbientColor = new Color(0.35f, 0.35f, 0.38f);

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50, 30, 0);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.97f, 0.9f);
        light.Intensity = 0.9f;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(0, 2.2f, -6f);
        camObj.Transform.LookAt(new Vector3(0, 0.6f, 0));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 400f;
        camObj.AddComponent<AudioListener>();

        var ground = new SceneObject("Ground");
        ground.AddComponent<MeshFilter>().Mesh = MeshBuilder.Grid(400f, 400f, 41, 41, Color.White, "Ground");
        ground.AddComponent<MeshRenderer>().Material = new Material("Grass", new Color(0.25f, 0.6f, 0.2f)) { VertexColors = VertexColorMode.Multiply };

        var cube = new SceneObject("Cube");
        // A height of 0.6 is half the cube's 1.2 edge, so a box centred on its origin rests on y =
        // 0. The main camera looks at this same point.
        cube.Transform.Position = new Vector3(0, 0.6f, 0);
        cube.Transform.EulerAngles = new Vector3(0, 30, 0);
        cube.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), Color.White, "Cube");
        // Kept in a local because the button's state needs this same instance to recolour the
        // cube. Click writes this red again on even counts, so change both together.
        var cubeMaterial = new Material("Red", new Color(0.85f, 0.1f, 0.08f));
        cube.AddComponent<MeshRenderer>().Material = cubeMaterial;

        var smoke = new SceneObject("Smoke");
        smoke.Transform.Position = new Vector3(3f, 0.3f, 2f);
        smoke.Transform.EulerAngles = new Vector3(-90, 0, 0);
        var emitter = smoke.AddComponent<ParticleEmitter>();
        emitter.EmissionRate = 12;
        emitter.Speed = 1.2f;
        emitter.Gravity = new Vector3(0.2f, 0.3f, 0);
        emitter.StartColor = new Color(0.9f, 0.9f, 0.9f, 0.8f);
        emitter.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);

        var minimapTexture = new RenderTexture(160, 160, "MinimapTexture");
        var topDown = new SceneObject("MinimapCamera");
        topDown.Transform.Position = new Vector3(0, 40, 0);
        topDown.Transform.EulerAngles = new Vector3(90, 0, 0);
        var mapCam = topDown.AddComponent<Camera>();
        mapCam.Orthographic = true;
        mapCam.OrthographicSize = 5;
        mapCam.FarClip = 100;
        mapCam.Depth = -1;
        mapCam.ClearFlags = CameraClearFlags.SolidColor;
        mapCam.BackgroundColor = MinimapBackground;
        mapCam.TargetTexture = minimapTexture;

        var canvasObj = new SceneObject("HUD");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var minimap = new SceneObject(MinimapName, canvasObj.Transform);
        // Offsets run right and down from the anchor, so a negative y lifts the widget off the
        // bottom edge. On a 1280 by 720 canvas this covers x 20 to 180 and y 540 to 700.
        minimap.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2(20, -20), new Vector2(160, 160), new Vector2(0, 1));
        var mapImage = minimap.AddComponent<Image>();
        mapImage.Sprite = Sprite.Create(minimapTexture);
        mapImage.RaycastTarget = false;

        // A ticker whose text is wider than its masked strip: only the strip shows it.
        var ticker = new SceneObject(TickerName, canvasObj.Transform);
        ticker.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(TickerWidth, 40), new Vector2(0.5f, 0));
        ticker.AddComponent<RectMask>();
        var tickerText = new SceneObject("Text", ticker.Transform);
        // The text's box is 1000 wide and centred in the 240-wide strip, so it reaches 380 units
        // past the mask on each side.
        tickerText.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1000, 40));
        var tickerLabel = tickerText.AddComponent<Label>();
        tickerLabel.Text = "WWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWWW";
        tickerLabel.FontSize = 30;
        // With wrapping on, the unbroken line could be split to fit its box instead of running
        // past the strip.
        tickerLabel.Wrap = false;
        tickerLabel.Alignment = TextAnchor.MiddleCenter;
        tickerLabel.Color = Color.White;
        tickerLabel.RaycastTarget = false;

        var button = new SceneObject(ButtonName, canvasObj.Transform);
        button.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(180, 70), new Vector2(1, 1));
        var buttonImage = button.AddComponent<Image>();
        buttonImage.Sprite = Sprite.Create(BorderTexture(), new Vector4(6, 6, 6, 6), "ButtonFrame");
        buttonImage.Type = ImageType.Sliced;
        var state = button.AddComponent<TestSceneState>();
        state.CubeMaterial = cubeMaterial;
        var trigger = button.AddComponent<EventTrigger>();
        trigger.AddListener(EventTriggerType.PointerClick, _ => state.Click());
        var label = new SceneObject("Label", button.Transform);
        label.AddComponent<RectTransform>().Stretch();
        var text = label.AddComponent<Label>();
        text.Text = "Press <color=#802000>me</color>";
        text.RichText = true;
        text.FontSize = 28;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.Black;
        // The label stretches over the whole button, so it must not take the pointer itself; the
        // hit belongs to the image behind it, whose object carries the trigger.
        text.RaycastTarget = false;
    }
}

/// <summary>What the test scene's button changes.</summary>
public sealed class TestSceneState : Behaviour, IRunReportSource
{
    /// <summary>
    /// May be null: clicks are then still counted and reported, but nothing is recoloured.
    /// </summary>
    public Material? CubeMaterial;

    [NonSerialized] int clicks;

    [NonSerialized] bool inBackground;

    public int Clicks => clicks;

    /// <summary>True while the app is in the background (the window lost focus).</summary>
    public bool InBackground => inBackground;

    /// <summary>
    /// Only records the latest state; counting clicks does not depend on it.
    /// </summary>
    protected override void OnApplicationPause(bool paused) => inBackground = paused;

    public void Click()
    {
        // Counted before the parity test, so the first click gives 1, odd, and paints blue; the
        // second gives 2 and returns to red.
        clicks++;
        if (CubeMaterial is not null) CubeMaterial.Color = clicks % 2 == 1 ? new Color(0.1f, 0.2f, 0.9f) : new Color(0.85f, 0.1f, 0.08f);
    }

    public void FillRunReport(RunReport report) => report.Step = clicks;
}
