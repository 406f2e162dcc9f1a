using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Vehicles;

namespace Furrow.Game.Flow;

/// <summary>
/// Starting the level in play: its number read from "CurrentLevel", its record copied, the scene
/// dressed in its look and the briefing written, its vehicle spawned at the start pose and handed to
/// the camera, the first goal step begun and the first waypoint shown; <see cref="PresetDelay"/>
/// later, the level's preset (a prepared field or a loaded trailer).
/// </summary>
public sealed class LevelStart
{
    /// <summary>Seconds of game time between level start and the level's preset.</summary>
    public const float PresetDelay = 1.25f;

    readonly GameManager gm;

    public LevelStart(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    /// <summary>Spawns the level's vehicle at its start, hands it to the camera and begins the first step.</summary>
    public void Begin()
    {
        var levels = gm.levelProperties;
        int level = SavedProgress.CurrentLevel() - 1;
        if (level >= levels.Length)
        {
            Log.Error($"Level {level + 1} has no record in this scene ({levels.Length} records); starting level 1.");
            level = 0;
        }
        gm.level = level;
        gm.leveldata = levels[level];
        var record = gm.leveldata;
        gm.levelTime = record.levelTime;
        if (gm.environment != null) gm.environment.Environment = record.Environment;
        WriteBriefing(record.LevelDescription ?? "");
        SpawnPlayer(record);

        gm.Steps.Next();
        gm.StartRoutine(PresetLater(), "delay");
        gm.Guidance.ShowFirstWaypoint();
    }

    void WriteBriefing(string briefing)
    {
        if (gm.levelDescriptionText != null) gm.levelDescriptionText.Text = briefing;
        if (gm.progressbar != null)
        {
            var barLabel = gm.progressbar.GetComponentInChildren<Label>(includeInactive: true);
            if (barLabel != null) barLabel.Text = briefing;
        }
    }

    void SpawnPlayer(LevelProperty record)
    {
        var templates = gm.vehicles;
        var template = record.Player >= 0 && record.Player < templates.Length ? templates[record.Player] : null;
        if (template == null)
        {
            Log.Error($"Level {gm.level + 1}: no vehicle template at index {record.Player}.");
            return;
        }
        var spawned = EngineObject.Instantiate(template);
        gm.ActivePlayer = spawned.GetComponent<IVehicleInput>();
        spawned.SetActive(true);
        gm.Player = spawned;
        if (SceneLookup.Alive(gm.vehicleCamera)) gm.vehicleCamera!.ChangeTarget(spawned);
        if (record.startPosition is not null && !record.startPosition.Apply(spawned.Transform))
            Log.Error($"Level {gm.level + 1}: start pose '{record.startPosition}' is not in the scene.");
    }

    IEnumerator<object?> PresetLater()
    {
        yield return Wait.Seconds(PresetDelay);
        Log.Info("Now");
        ApplyPreset(gm.level);
    }

    /// <summary>Applies the preset of the level with zero-based index <paramref name="levelIndex"/>.</summary>
    public void ApplyPreset(int levelIndex)
    {
        var preset = LevelPresets.For(levelIndex + 1);
        var trailer = gm.Steps.StepTrailer;
        var fields = gm.fieldManager;
        switch (preset.Kind)
        {
            case LevelPresetKind.LoadCount:
                if (SceneLookup.Alive(trailer)) trailer!.SetLoadMaterial(LevelLoadKind.Count, preset.Slot, true);
                break;
            case LevelPresetKind.LoadScale:
                if (SceneLookup.Alive(trailer)) trailer!.SetLoadMaterial(LevelLoadKind.Scale, preset.Slot, true);
                break;
            case LevelPresetKind.FullyHarvestedField:
                if (fields != null) fields.FullyHarvestedField();
                break;
            case LevelPresetKind.FullyPloughField:
                if (fields != null) fields.FullyPloughField();
                break;
            case LevelPresetKind.FullySeededField:
                if (fields != null) fields.FullySeededField();
                break;
            case LevelPresetKind.FullyGrownField:
                if (fields != null) fields.FullyGrownField();
                break;
        }
    }
}
