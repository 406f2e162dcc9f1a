using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Flow;

namespace Furrow.Game;

/// <summary>
/// The menu scene "Menu": the farm seen from a slowly circling camera behind the game's title, the
/// main panel, the level selection ("Level1Button" ..), the settings ("Musicbtn", "Soundbtn", ..),
/// the quit question, the loading bar and the privacy notice.
/// </summary>
public static class MenuScene
{
    public const string ManagerName = "MenuManager";

    public static string LevelButtonName(int level) => "Level" + level + "Button";

    public static void Build(Scene scene)
    {
        // A level left from a stopped panel (pause, complete, failed) left the clock stopped; the menu runs.
        Time.TimeScale = 1f;

        FarmBuilder.Build();
        var parked = EngineObject.Instantiate(TractorPrefab.Build());
        parked.Transform.SetPositionAndRotation(FarmLayout.YardCenter + new Vector3(6f, 0.6f, 8f), Mathx.Euler(0f, 150f, 0f));

        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogStart = 120f;
        settings.FogEnd = 380f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(45f, 40f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        var cameraObject = new SceneObject("Menu Camera") { Tag = "MainCamera" };
        cameraObject.AddComponent<Camera>().FarClip = 600f;
        var orbit = cameraObject.AddComponent<MenuCameraOrbit>();
        orbit.Center = (FarmLayout.YardCenter + FarmLayout.FieldCenter) * 0.5f;
        orbit.Place();

        var menu = MenuUi.Build(new SceneObject(ManagerName));
        menu.BackdropCamera = orbit;
        var canvas = SceneObject.Find("MenuCanvas");
        if (canvas != null) StoreUi.Build(canvas, menu, cameraObject.GetComponent<Camera>()!);

        // The sound owner lives across scenes; the menu's music starts with it.
        _ = AudioController.GetOrCreate();
        Services.AdsController.StartWhenAllowed();
    }
}
