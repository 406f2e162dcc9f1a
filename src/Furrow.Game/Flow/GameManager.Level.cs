using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

// The scene references and run-time state of the level scene, and its start sequence.
public partial class GameManager
{
    /// <summary>The spawned player vehicle's object (set at level start).</summary>
    public SceneObject? Player;
    /// <summary>The environment root; hidden when the level is completed.</summary>
    public SceneObject? env;
    /// <summary>Dresses the scene in the level's look (snow or forest) at level start.</summary>
    public AI.EnvironmentManager? environment;
    /// <summary>A panel whose first child holds the "LEVEL: n" label.</summary>
    public SceneObject? levelCounter;

    public SceneObject? GamePlayPanel;
    public SceneObject? PausePanel;
    public SceneObject? WatchVideoPanel;
    public SceneObject? levelDescriptionPanel;
    public Label? levelDescriptionText;
    public SceneObject? levelCompletePanel;
    public SceneObject? levelFailedPanel;
    public SceneObject? loadingPanel;
    public SceneObject? Notificationpanel;
    public SceneObject? BackGroundPanel;
    public SceneObject? Fader;

    /// <summary>Alternative on-screen control layouts; exactly one is visible.</summary>
    public SceneObject?[] Controls = Array.Empty<SceneObject?>();
    public SceneObject? DetachingButton;
    public SceneObject? taskButton;
    /// <summary>Shows the stored cash balance.</summary>
    public Label? TotalCash;
    /// <summary>Its first child carries the fill image; its first label shows the briefing.</summary>
    public SceneObject? progressbar;
    public IFollowCamera? vehicleCamera;


    /// <summary>Time scale while a panel stops play (pause, watch-video, complete, failed).</summary>
    public float ZeroTime;

    [NonSerialized] public CommonDelegate? AttachmentDelegate;
    [NonSerialized] public CommonDelegate? BackDelegate;
    [NonSerialized] public CommonDelegate? AIControllerDelegate;
    [NonSerialized] public CommonDelegate? seedChangerDelegate;
    [NonSerialized] public CommonDelegate? fuelDelegate;
    [NonSerialized] public CommonDelegate? hornDelegate;
    [NonSerialized] public CommonDelegate? storageAmountDelegate;
    /// <summary>The level's save chain: savers append their actions.</summary>
    [NonSerialized] public CommonDelegate? SaveDataDelegate;
    [NonSerialized] public BoolReturnDelegate? taskCheckDelegate;

    [NonSerialized] Image? m_barhandle;
    [NonSerialized] public int switchControlCounter;
    [NonSerialized] public IVehicleInput? ActivePlayer;
    [NonSerialized] public IMachineActions? Actions;
    [NonSerialized] public bool isTask;
    public Label? TimerText;
    /// <summary>Template of the finish-point marker.</summary>
    public SceneObject? FinishPoint;
    /// <summary>Vehicle and implement templates, indexed by the level records.</summary>
    public SceneObject?[] vehicles = Array.Empty<SceneObject?>();
    public LevelProperty[] levelProperties = Array.Empty<LevelProperty>();
    public FieldsManager? fieldManager;
    [NonSerialized] public float levelTime;
    /// <summary>Zero-based index of the current level.</summary>
    [NonSerialized] public int level;
    [NonSerialized] public LevelProperty leveldata;

    /// <summary>Seconds of game time between level start and the level's preset.</summary>
    public const float PresetDelay = 1.25f;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    protected override void Start()
    {
        SendEvent("GamePlayEnter");
        SendEvent("GamePlayEnterWithLevel" + SavedProgress.CurrentLevel());
        SetLevelCounter(SavedProgress.CurrentLevel());
        if (Fader != null)
        {
            Fader.SetActive(true);
            var fader = Fader.GetComponent<UIFader>();
            if (fader != null) fader.Fade(UIFader.FADE.FadeIn, 1f, 0f);
        }
        TimeScale(1f);
        KeepScreenAwake();
        if (levelDescriptionPanel != null) ShowLevelDescription();
        else showGameplay();
        StartLevel();
        checkTaskStatus();
        checkDetachingStatus();
        updateCash();
    }

    void SetLevelCounter(int levelNumber)
    {
        if (levelCounter == null || levelCounter.Transform.ChildCount == 0) return;
        var label = levelCounter.Transform.GetChild(0).SceneObject.GetComponent<Label>();
        if (label != null) label.Text = "LEVEL: " + levelNumber;
    }

    /// <summary>Spawns the level's vehicle at its start, hands it to the camera and begins the first step.</summary>
    public void StartLevel()
    {
        level = SavedProgress.CurrentLevel() - 1;
        if (level >= levelProperties.Length)
        {
            Log.Error($"Level {level + 1} has no record in this scene ({levelProperties.Length} records); starting level 1.");
            level = 0;
        }
        leveldata = levelProperties[level];
        levelTime = leveldata.levelTime;
        if (environment != null) environment.Environment = leveldata.Environment;

        string briefing = leveldata.LevelDescription ?? "";
        if (levelDescriptionText != null) levelDescriptionText.Text = briefing;
        if (progressbar != null)
        {
            var barLabel = progressbar.GetComponentInChildren<Label>(includeInactive: true);
            if (barLabel != null) barLabel.Text = briefing;
        }

        var template = leveldata.Player >= 0 && leveldata.Player < vehicles.Length ? vehicles[leveldata.Player] : null;
        if (template == null)
        {
            Log.Error($"Level {level + 1}: no vehicle template at index {leveldata.Player}.");
        }
        else
        {
            var spawned = Instantiate(template);
            ActivePlayer = spawned.GetComponent<IVehicleInput>();
            spawned.SetActive(true);
            Player = spawned;
            if (Alive(vehicleCamera)) vehicleCamera!.ChangeTarget(Player);
            if (leveldata.startPosition is not null && !leveldata.startPosition.Apply(Player.Transform))
                Log.Error($"Level {level + 1}: start pose '{leveldata.startPosition}' is not in the scene.");
        }

        NextCheckPoint();
        StartRoutine(delay(), "delay");
        Guidance.ShowFirstWaypoint();
    }

    IEnumerator<object?> delay()
    {
        yield return Wait.Seconds(PresetDelay);
        Log.Info("Now");
        ExtraFunctions(level);
    }

    /// <summary>Applies the preset of the level with zero-based index <paramref name="levelIndex"/>.</summary>
    public void ExtraFunctions(int levelIndex)
    {
        var preset = LevelPresets.For(levelIndex + 1);
        switch (preset.Kind)
        {
            case LevelPresetKind.LoadCount:
                if (Alive(tipper)) tipper!.SetLoadMaterial(LevelLoadKind.Count, preset.Slot, true);
                break;
            case LevelPresetKind.LoadScale:
                if (Alive(tipper)) tipper!.SetLoadMaterial(LevelLoadKind.Scale, preset.Slot, true);
                break;
            case LevelPresetKind.FullyHarvestedField:
                if (fieldManager != null) fieldManager.FullyHarvestedField();
                break;
            case LevelPresetKind.FullyPloughField:
                if (fieldManager != null) fieldManager.FullyPloughField();
                break;
            case LevelPresetKind.FullySeededField:
                if (fieldManager != null) fieldManager.FullySeededField();
                break;
            case LevelPresetKind.FullyGrownField:
                if (fieldManager != null) fieldManager.FullyGrownField();
                break;
        }
    }

    static bool Alive(object? o) => SceneLookup.Alive(o);

    static SceneObject? FindNode(string name) => SceneLookup.FindNode(name);

    /// <summary>Keeps the display from sleeping while a level runs (phones; a desktop needs nothing).</summary>
    partial void KeepScreenAwake();
}
