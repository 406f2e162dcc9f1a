using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.UI;

namespace Furrow.Desktop;

/// <summary>
/// The desktop's own scene for trying the window and the runner: a lit red cube on green ground
/// under a sky, with fog over the far ground, and one button ("TestButton") that counts its clicks
/// and turns the cube blue. The report's step is the click count.
/// </summary>
public static class TestScene
{
    public const string Name = "DesktopTest";
    public const string ButtonName = "TestButton";

    public static readonly Color SkyTop = new(0.2f, 0.45f, 0.85f);
    public static readonly Color SkyBottom = new(0.7f, 0.82f, 0.95f);
    public static readonly Color FogColor = new(0.75f, 0.75f, 0.78f);

    public static void Build(Scene scene)
    {
        var settings = RenderSettings.Current;
        settings.SkyTopColor = SkyTop;
        settings.SkyBottomColor = SkyBottom;
        settings.Fog = true;
        settings.FogColor = FogColor;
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
        cube.Transform.Position = new Vector3(0, 0.6f, 0);
        cube.Transform.EulerAngles = new Vector3(0, 30, 0);
        cube.AddComponent<MeshFilter>().Mesh = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), Color.White, "Cube");
        var cubeMaterial = new Material("Red", new Color(0.85f, 0.1f, 0.08f));
        cube.AddComponent<MeshRenderer>().Material = cubeMaterial;

        var canvasObj = new SceneObject("HUD");
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.ReferenceResolution = new Vector2(1280, 720);
        var button = new SceneObject(ButtonName, canvasObj.Transform);
        button.AddComponent<RectTransform>().Place(new Vector2(1, 1), new Vector2(-30, -30), new Vector2(180, 70), new Vector2(1, 1));
        button.AddComponent<Image>().Color = new Color(0.95f, 0.8f, 0.2f);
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
        text.RaycastTarget = false;
    }
}

/// <summary>What the test scene's button changes.</summary>
public sealed class TestSceneState : Behaviour, IRunReportSource
{
    public Material? CubeMaterial;

    [NonSerialized] int clicks;

    public int Clicks => clicks;

    public void Click()
    {
        clicks++;
        if (CubeMaterial is not null) CubeMaterial.Color = clicks % 2 == 1 ? new Color(0.1f, 0.2f, 0.9f) : new Color(0.85f, 0.1f, 0.08f);
    }

    public void FillRunReport(RunReport report) => report.Step = clicks;
}
