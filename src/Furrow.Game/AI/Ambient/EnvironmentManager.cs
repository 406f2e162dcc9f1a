using Furrow.Engine;

namespace Furrow.Game.AI;

/// <summary>The two looks a level can have.</summary>
public enum EnvironmentName { Snow = 0, Forest = 1 }

/// <summary>A theme's sky: the gradient's colours and the fog that meets it.</summary>
[Serializable]
public sealed class ThemeSky
{
    public Color Top = new(0.35f, 0.6f, 0.92f);
    public Color Bottom = new(0.78f, 0.87f, 0.95f);
    public Color Fog = new(0.72f, 0.8f, 0.88f);
    public float FogStart = 120f;
    public float FogEnd = 380f;

    public void Apply(RenderSettings settings)
    {
        settings.SkyTopColor = Top;
        settings.SkyBottomColor = Bottom;
        settings.Fog = true;
        settings.FogColor = Fog;
        settings.FogStart = FogStart;
        settings.FogEnd = FogEnd;
    }
}

/// <summary>
/// Dresses the level scene as snow or forest: the sky and fog, the road's and the road sides' textures
/// and tint, the falling snow and each theme's scenery. The road materials are shared, so the look
/// applied last stays on every object that uses them. It changes only how the scene looks.
/// </summary>
public class EnvironmentManager : Behaviour
{
    public static readonly Color ForestRoadTint = new(0.4f, 0.4f, 0.4f, 1f);
    public static readonly Color SnowRoadTint = new(0.55f, 0.55f, 0.55f, 1f);
    public const string RemovedMessage = "script was removed";

    public EnvironmentName Environment = EnvironmentName.Forest;
    public ThemeSky SnowSkyBox = new();
    public ThemeSky ForestSkyBox = new();
    public Material? RoadSides;
    public Material? Road;
    public Texture? SnowTexture;
    public Texture? SnowRoadTexture;
    public Texture? ForestRoadTexture;
    public Texture? ForestSideTexture;
    public SceneObject? SnowEnvironmentElements;
    public SceneObject? SnowFall;
    public SceneObject? ForestEnvironmentElements;

    [NonSerialized] EnvironmentName? skyApplied;

    protected override void Start()
    {
        Show(SnowFall, false);
        ApplySky();
    }

    protected override void Update()
    {
        if (skyApplied != Environment) ApplySky();
        if (Environment == EnvironmentName.Forest)
        {
            if (Road != null) { Road.MainTexture = ForestRoadTexture; Road.Color = ForestRoadTint; }
            if (RoadSides != null) { RoadSides.MainTexture = ForestSideTexture; RoadSides.Color = Color.White; }
            Show(ForestEnvironmentElements, true);
            Show(SnowFall, false);
            Show(SnowEnvironmentElements, false);
        }
        else
        {
            Show(SnowFall, true);
            if (Road != null) { Road.MainTexture = SnowRoadTexture; Road.Color = SnowRoadTint; }
            if (RoadSides != null) { RoadSides.MainTexture = SnowTexture; RoadSides.Color = Color.White; }
            Show(SnowEnvironmentElements, true);
            Show(ForestEnvironmentElements, false);
        }
    }

    protected override void OnDisable() => Log.Info(RemovedMessage);

    /// <summary>Each theme gets its own sky (the forest one too).</summary>
    void ApplySky()
    {
        (Environment == EnvironmentName.Snow ? SnowSkyBox : ForestSkyBox).Apply(RenderSettings.Current);
        skyApplied = Environment;
    }

    static void Show(SceneObject? o, bool on)
    {
        if (o != null && o.ActiveSelf != on) o.SetActive(on);
    }
}
