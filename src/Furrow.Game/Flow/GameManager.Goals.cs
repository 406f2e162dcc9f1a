using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

// Goal steps, the level timer and the outcome.
public partial class GameManager
{
    /// <summary>Begins the next goal step, or completes the level when none is left.</summary>
    public void NextCheckPoint()
    {
        Log.Info("incr " + incr);
        var steps = leveldata.CheckPoints ?? Array.Empty<CheckPoint>();
        if (incr >= steps.Length)
        {
            showlevelComplete();
            return;
        }
        var step = steps[incr];

        if (finishPoint == null && FinishPoint != null)
            finishPoint = Instantiate(FinishPoint, Transform);
        if (finishPoint != null)
        {
            if (step.Point is not null) step.Point.Apply(finishPoint.Transform);
            BindFinishPoint(finishPoint);
            PointArrowAt(finishPoint);
            finishPoint.SetActive(step.isfinishPointActive);
        }

        if (step.VehicleID != 0)
        {
            var template = step.VehicleID < vehciles.Length ? vehciles[step.VehicleID] : null;
            if (template == null)
            {
                Log.Warning($"Level {level + 1} step {incr}: no template for vehicle {step.VehicleID} in this scene; nothing spawned.");
            }
            else
            {
                extraVehile = Instantiate(template);
                extraVehile.SetActive(true);
                if (step.Point is not null) step.Point.Apply(extraVehile.Transform);
                var trailer = extraVehile.GetComponentInChildren<ILevelTrailer>(includeInactive: true);
                if (Alive(trailer))
                {
                    kipper = trailer;
                    kipper!.CounterAction = MaterialCounter;
                }
            }
        }

        isFinshPoint = false;
        incr++;
    }

    /// <summary>Wires the finish-point marker's trigger to this manager (the marker's behaviour does it once it exists).</summary>
    partial void BindFinishPoint(SceneObject marker);

    /// <summary>A hitch was made: finishes a step that waits for one.</summary>
    public void OnAttachment()
    {
        int current = incr - 1;
        var steps = leveldata.CheckPoints;
        if (steps is null || current < 0 || current >= steps.Length || !steps[current].isPick) return;
        steps[current].isPick = false;
        NextCheckPoint();
    }

    /// <summary>A mounted implement was unhitched: finishes a step that waits for that.</summary>
    public void OnDeattach()
    {
        int current = incr - 1;
        var steps = leveldata.CheckPoints;
        if (steps is null || current < 0 || current >= steps.Length || !steps[current].is_drop) return;
        steps[current].is_drop = false;
        NextCheckPoint();
    }

    /// <summary>One of the step trailer's pieces was lost; too many fail the level.</summary>
    public void MaterialCounter()
    {
        matCounter++;
        if (matCounter > leveldata.CountRequire) FailLevel();
    }

    // ---- timer -----------------------------------------------------------------------------

    /// <summary>The briefing's OK: starts the level timer and play.</summary>
    public void OnClickOK()
    {
        SendEvent("LevelDescripationOkButton" + (level + 1));
        PlayClick();
        TimerCocoCall(levelTime);
        showGameplay();
    }

    public void TimerCocoCall(float delay) => StartRoutine(TimerCoco(delay), "TimerCoco");

    IEnumerator<object?> TimerCoco(float delay)
    {
        for (int i = 0; delay > i; i++)
        {
            float remaining = delay - (i + 1);
            int minutes = (int)(remaining / 60f);
            int seconds = (int)(remaining % 60f);
            if (TimerText != null)
                TimerText.Text = minutes.ToString("00", CultureInfo.InvariantCulture) + " : " + seconds.ToString("00", CultureInfo.InvariantCulture);
            yield return Wait.Seconds(1f);
        }
        FailLevel();
    }

    // ---- outcome ---------------------------------------------------------------------------

    /// <summary>Fails the level once: later failures do nothing.</summary>
    public void FailLevel()
    {
        if (!islevelFailed) StartRoutine(ShowLevelFaild(), "ShowLevelFaild");
        islevelFailed = true;
    }

    public void showLevelFailed() => FailLevel();

    public void showlevelComplete()
    {
        if (isLevelComplete) return;
        isLevelComplete = true;
        if (Alive(vehicleCamera)) vehicleCamera!.RotateCam();
        PlayCelebration();
        CoroutineHandler.DoDelay(2f, CompleteLevelWithAds);
    }

    public void CompleteLevelWithAds() => StartRoutine(CompleteLevel(), "CompleteLevel");

    IEnumerator<object?> CompleteLevel()
    {
        if (levelCompletePanel != null && levelCompletePanel.ActiveSelf) yield break;
        int reward = Random.Shared.Next(100, 500);
        if (env != null) env.SetActive(false);
        if (Player != null) Player.SetActive(false);
        if (levelCompletePanel != null && levelCompletePanel.Transform.ChildCount > 0)
        {
            var label = levelCompletePanel.Transform.GetChild(0).SceneObject.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) label.Text = "REWARD:   " + reward;
        }
        Notification.SetIncrement(PrefsKeys.TotalCash, reward);
        int current = Prefs.GetInt(PrefsKeys.CurrentLevel);
        int unlocked = Prefs.GetInt(PrefsKeys.UnlockLevel);
        if (current == unlocked && unlocked != LevelCatalog.LevelCount) Prefs.SetInt(PrefsKeys.UnlockLevel, unlocked + 1);
        TimeScale(ZeroTime);
        SendEvent("LevelCompleted" + (level + 1));
        bool available = false;
        InterstitialReady(ref available);
        if (available)
        {
            ShowAdvertLoading();
            yield return Wait.RealSeconds(2f);
            ShowInterstitial();
        }
        SetActivePanel(false, false, false, true, false, false, false);
        updateCash();
    }

    IEnumerator<object?> ShowLevelFaild()
    {
        if (levelFailedPanel != null && levelFailedPanel.ActiveSelf || isLevelComplete) yield break;
        TimeScale(ZeroTime);
        bool available = false;
        InterstitialReady(ref available);
        if (available)
        {
            ShowAdvertLoading();
            yield return Wait.RealSeconds(2f);
            ShowInterstitial();
        }
        SetActivePanel(false, false, false, false, true, false, false);
        SendEvent("LevelFailed" + (level + 1));
    }

    // ---- leaving the level -----------------------------------------------------------------

    public void OnClickNext()
    {
        int current = Prefs.GetInt(PrefsKeys.CurrentLevel);
        if (current >= LevelCatalog.LevelCount)
        {
            Prefs.SetInt(PrefsKeys.IsLevelSelection, 1);
            StartRoutine(LoadLevelAsync(GameScenes.Menu), "LoadLevelAsync");
            return;
        }
        PlayClick();
        SendEvent("OnNextButton" + current);
        Prefs.SetInt(PrefsKeys.CurrentLevel, current + 1);
        SendEvent("SelectedLevel" + (current + 1));
        StartRoutine(LoadLevelAsync(GameScenes.Gameplay), "LoadLevelAsync");
    }

    public void OnClickRestart()
    {
        PlayClick();
        SendEvent("OnRestartLevel" + (level + 1));
        StartRoutine(LoadLevelAsync(GameScenes.Gameplay), "LoadLevelAsync");
    }

    public void OnClickHome()
    {
        PlayClick();
        SendEvent("GotoHomeLevel" + (level + 1));
        StartRoutine(LoadLevelAsync(GameScenes.Menu), "LoadLevelAsync");
    }

    IEnumerator<object?> LoadLevelAsync(string LevelName)
    {
        SetActivePanel(false, false, false, false, false, false, false);
        showLoading();
        yield return Wait.RealSeconds(0.5f);
        SceneManager.LoadScene(LevelName);
    }

    partial void PlayCelebration();
}
