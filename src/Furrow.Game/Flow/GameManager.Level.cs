using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Fields;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

// The scene references and shared run-time state of the level scene, and the order of its start.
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

    [NonSerialized] public CommonDelegate? BackDelegate;
    /// <summary>The level's save chain: savers append their actions.</summary>
    [NonSerialized] public CommonDelegate? SaveDataDelegate;

    [NonSerialized] public IVehicleInput? ActivePlayer;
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
    public const float PresetDelay = LevelStart.PresetDelay;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        slot.Release(this);
    }

    protected override void Start()
    {
        // A level started before the store ever opened (straight from the command line) starts
        // from the same first cash as the store.
        FirstStart.Cash();
        SendEvent("GamePlayEnter");
        SendEvent("GamePlayEnterWithLevel" + SavedProgress.CurrentLevel());
        Hud.ShowLevelNumber(SavedProgress.CurrentLevel());
        if (Fader != null)
        {
            Fader.SetActive(true);
            var fader = Fader.GetComponent<UIFader>();
            if (fader != null) fader.Fade(UIFader.FADE.FadeIn, 1f, 0f);
        }
        TimeScale(1f);
        KeepScreenAwake();
        if (levelDescriptionPanel != null) ShowLevelDescription();
        else ShowGameplay();
        StartLevel();
        CheckTaskStatus();
        CheckDetachingStatus();
        UpdateCash();
    }

    /// <summary>Spawns the level's vehicle at its start, hands it to the camera and begins the first step.</summary>
    public void StartLevel() => Starter.Begin();

    /// <summary>Applies the preset of the level with zero-based index <paramref name="levelIndex"/>.</summary>
    public void ExtraFunctions(int levelIndex) => Starter.ApplyPreset(levelIndex);

    /// <summary>Keeps the display from sleeping while a level runs (phones; a desktop needs nothing).</summary>
    partial void KeepScreenAwake();
}
