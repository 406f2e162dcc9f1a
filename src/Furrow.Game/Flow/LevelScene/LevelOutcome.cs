using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Services;

namespace Furrow.Game.Flow;

/// <summary>
/// How a level ends, each way at most once. Completed: the camera orbits and the celebration plays,
/// and <see cref="CelebrationSeconds"/> later a random reward is paid, the next level unlocked and the
/// complete panel shown. Failed: play stops and the failed panel shows, unless the completion began
/// first. Both show an interstitial in front where one is allowed.
/// </summary>
public sealed class LevelOutcome
{
    /// <summary>Seconds of game time between the completion and the complete panel's routine.</summary>
    public const float CelebrationSeconds = 2f;

    /// <summary>The smallest and largest reward a completed level pays.</summary>
    public const int MinReward = 100, MaxReward = 499;

    readonly GameManager gm;
    bool rewardPaid;

    public LevelOutcome(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    public bool IsComplete { get; private set; }
    public bool IsFailed { get; private set; }

    /// <summary>The reward paid by this scene's completion, or 0 before it.</summary>
    public int Reward { get; private set; }

    /// <summary>Completes the level once: the camera orbits, and the reward and the complete panel follow.</summary>
    public void Complete()
    {
        if (IsComplete) return;
        IsComplete = true;
        if (SceneLookup.Alive(gm.vehicleCamera)) gm.vehicleCamera!.RotateCam();
        gm.PlayCelebration();
        CoroutineHandler.DoDelay(CelebrationSeconds, PayAndShowComplete);
    }

    /// <summary>The reward, the unlock and the complete panel (once per scene).</summary>
    public void PayAndShowComplete() => gm.StartRoutine(CompleteSequence(), "CompleteLevel");

    /// <summary>Fails the level once: later failures do nothing.</summary>
    public void Fail()
    {
        if (!IsFailed) gm.StartRoutine(FailedSequence(), "FailedSequence");
        IsFailed = true;
    }

    IEnumerator<object?> CompleteSequence()
    {
        var panel = gm.levelCompletePanel;
        if (panel != null && panel.ActiveSelf || rewardPaid) yield break;
        rewardPaid = true;
        Reward = Rng.Range(MinReward, MaxReward + 1);
        if (gm.env != null) gm.env.SetActive(false);
        if (gm.Player != null) gm.Player.SetActive(false);
        if (panel != null && panel.Transform.ChildCount > 0)
        {
            var label = panel.Transform.GetChild(0).SceneObject.GetComponentInChildren<Label>(includeInactive: true);
            if (label != null) label.Text = "REWARD:   " + Reward;
        }
        Notification.SetIncrement(PrefsKeys.TotalCash, Reward);
        UnlockNextLevel();
        Time.TimeScale = gm.ZeroTime;
        NimbusHandler.SendEngineEvent("LevelCompleted" + gm.LevelNumber);
        gm.SendEvent("LevelCompleted" + gm.LevelNumber);
        yield return AdvertGate.InterstitialIfAllowed();
        gm.Panels.ShowComplete();
        gm.UpdateCash();
    }

    /// <summary>Unlocks the level after the one played, when it was the highest unlocked and not the last.</summary>
    static void UnlockNextLevel()
    {
        // Read through the checks: on a first start played straight from the command line the key is
        // missing, and a missing key must still unlock level 2.
        int current = SavedProgress.CurrentLevel();
        int unlocked = SavedProgress.UnlockLevel();
        if (current == unlocked && unlocked != LevelCatalog.LevelCount) Prefs.SetInt(PrefsKeys.UnlockLevel, unlocked + 1);
    }

    IEnumerator<object?> FailedSequence()
    {
        var panel = gm.levelFailedPanel;
        if (panel != null && panel.ActiveSelf || IsComplete) yield break;
        Time.TimeScale = gm.ZeroTime;
        yield return AdvertGate.InterstitialIfAllowed();
        // The completion may have begun while the advert showed.
        if (IsComplete) yield break;
        gm.Panels.ShowFailed();
        NimbusHandler.SendEngineEvent("LevelFailed" + gm.LevelNumber);
        gm.SendEvent("LevelFailed" + gm.LevelNumber);
    }
}
