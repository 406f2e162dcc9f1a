using System.Numerics;
using Furrow.Engine;
using Furrow.Game.Content;
using Furrow.Game.Content.Fields;
using Furrow.Game.Content.Sounds;
using Furrow.Game.Controls;
using Furrow.Game.Flow;

namespace Furrow.Game;

/// <summary>
/// The level scene "Gameplay": the farm, its field, light and sky, the level's look, the farm's
/// animals, train and moving scenery, the tracks, the follow camera, the level's
/// screens and the game manager holding the vehicle templates and the 20 level records.
/// </summary>
public static class GameplayScene
{
    public const string ManagerName = "GameManager";
    public const string CameraName = "Main Camera";

    public static void Build(Scene scene) => Build(scene, LevelSource.BuiltIn);

    /// <summary>Builds the level scene with its levels read from <paramref name="levels"/>.</summary>
    public static void Build(Scene scene, LevelSource levels)
    {
        var env = FarmBuilder.Build();
        var fields = FieldBuilder.BuildFields(new[]
        {
            FieldLayout.Centered("Field1", FarmLayout.FieldCenter, FarmLayout.FieldSize, FarmLayout.FieldTilesPerSide),
            GoalProps.NorthWestField,
            GoalProps.NorthEastField,
        });

        // The level's look (snow or forest), what moves by itself, and the tracks on the fields.
        var theme = ThemeScenery.Build(env);
        AmbientScenery.Build(env);
        var tracksObject = new SceneObject("Skidmarks");
        tracksObject.SetActive(false);
        var tracks = tracksObject.AddComponent<Skidmarks>();
        tracks.MaxMarks = 600;
        tracks.MinDistance = 0.4f;
        tracksObject.SetActive(true);

        var settings = RenderSettings.Current;
        settings.Fog = true;
        settings.FogStart = 120f;
        settings.FogEnd = 380f;
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        sun.AddComponent<Light>().Intensity = 1.1f;

        // The auto-drive lays its rows with the scene's one waypoint manager.
        new SceneObject("WPManager").AddComponent<AI.WPManager>().waypointTemplate = AI.WPManager.MarkerTemplate();

        var follow = VehicleCameraRig.Build(CameraName, new Vector3(0f, 6f, -65f), farClip: 600f);
        // The player hears the farm from the camera.
        follow.GetComponentInChildren<Camera>()!.SceneObject.AddComponent<AudioListener>();

        var managerObject = new SceneObject(ManagerName);
        var gm = managerObject.AddComponent<GameManager>();
        gm.env = env;
        gm.vehicleCamera = follow;
        gm.fieldManager = fields;
        gm.environment = theme;
        gm.ZeroTime = 0f;
        gm.vehicles = VehicleTemplates();
        gm.levelProperties = LoadLevels(levels);
        gm.FinishPoint = FinishMarker.Build();
        DirectionalArrowArt.Build();
        GoalProps.Build(env, gm, fields);
        EconomyContent.Build(env);
        LevelUi.Build(gm);
        // First-time instructions, through the note panel; only the first level start of a data folder shows them.
        new SceneObject("TutorialSystem").AddComponent<TutorialSystem>();

        // The axis registry lives across scenes; make sure it exists before the buttons enable.
        _ = InputController.Instance;
        // The sound owner lives across scenes: music, clicks, and the switches applied to the mixer.
        _ = AudioController.GetOrCreate();
    }

    /// <summary>The templates indexed by the level files' vehicle numbers; kinds not built yet stay empty.</summary>
    static SceneObject?[] VehicleTemplates()
    {
        var templates = new SceneObject?[FarmVehicles.Count];
        // The player's vehicles are the designs chosen in the store, in the paint chosen there.
        int t = Economy.VehicleCatalog.Selected(Economy.VehicleCatalog.Tractors);
        var tractor = Economy.VehicleCatalog.Categories[Economy.VehicleCatalog.Tractors].Items[t];
        templates[FarmVehicles.Tractor] = TractorPrefab.Build("Tractor", tractor.Design, Economy.VehicleCatalog.PaintOf(Economy.VehicleCatalog.Tractors, t));
        int h = Economy.VehicleCatalog.Selected(Economy.VehicleCatalog.Harvesters);
        var combine = Economy.VehicleCatalog.Categories[Economy.VehicleCatalog.Harvesters].Items[h];
        templates[FarmVehicles.Harvester] = HarvesterPrefab.Build("Harvester", combine.Design, Economy.VehicleCatalog.PaintOf(Economy.VehicleCatalog.Harvesters, h), combine.Tank);
        templates[FarmVehicles.TippingTrailer] = TippingTrailerPrefab.Build();
        MachineTemplates.Fill(templates);
        VehicleSounds.Fit(templates);
        EconomyContent.FitFuel(templates);
        EconomyContent.FillTank(templates[FarmVehicles.Tractor], tractor.Fuel);
        EconomyContent.FillTank(templates[FarmVehicles.Harvester], combine.Fuel);
        return templates;
    }

    /// <summary>Every level record; a broken file is logged and leaves its slot empty, so the others still play.</summary>
    static LevelProperty[] LoadLevels(LevelSource source)
    {
        var levels = new LevelProperty[LevelCatalog.LevelCount];
        for (int i = 0; i < levels.Length; i++)
        {
            try { levels[i] = source.Load(i + 1); }
            catch (LevelDataException e)
            {
                Log.Error(e.Message);
                levels[i] = new LevelProperty { CheckPoints = Array.Empty<CheckPoint>(), LevelDescription = "", level_waypoints = new List<string>() };
            }
        }
        return levels;
    }
}
