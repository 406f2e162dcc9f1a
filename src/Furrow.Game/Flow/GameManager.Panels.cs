using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

// The level's screen panels and the global time scale.
public partial class GameManager
{
    /// <summary>
    /// Shows each panel whose flag is set and hides the others; the backdrop shows exactly when neither
    /// gameplay nor the briefing is up.
    /// </summary>
    public void SetActivePanel(bool isgamply, bool ispause, bool islevelDescription, bool islevelcomplete,
        bool islevelfailed, bool isloading, bool iswatchvideo)
    {
        Show(GamePlayPanel, isgamply);
        Show(PausePanel, ispause);
        Show(levelDescriptionPanel, islevelDescription);
        Show(levelCompletePanel, islevelcomplete);
        Show(levelFailedPanel, islevelfailed);
        Show(loadingPanel, isloading);
        Show(WatchVideoPanel, iswatchvideo);
        isGamePlay = isgamply;
        isPause = ispause;
        isLevelDescription = islevelDescription;
        Show(BackGroundPanel, !isgamply && !islevelDescription);
    }

    /// <summary>The names of the panels shown now, in the order of <see cref="SetActivePanel"/>.</summary>
    public string[] ActivePanelNames()
    {
        var names = new List<string>(8);
        foreach (var panel in new[] { GamePlayPanel, PausePanel, levelDescriptionPanel, levelCompletePanel, levelFailedPanel, loadingPanel, WatchVideoPanel, BackGroundPanel })
            if (panel != null && panel.ActiveInHierarchy) names.Add(panel.Name);
        return names.ToArray();
    }

    static void Show(SceneObject? panel, bool visible)
    {
        if (panel != null) panel.SetActive(visible);
    }

    public void showGameplay()
    {
        SetActivePanel(true, false, false, false, false, false, false);
        TimeScale(1f);
    }

    public void ShowLevelDescription() => SetActivePanel(false, false, true, false, false, false, false);

    public void showLoading() => SetActivePanel(false, false, false, false, false, true, false);

    public void showPause() => ShowInterstitalAds(ShowPausePanel);

    public void ShowPausePanel()
    {
        SetActivePanel(false, true, false, false, false, false, false);
        TimeScale(ZeroTime);
    }

    public void watchVideo()
    {
        SetActivePanel(false, false, false, false, false, false, true);
        TimeScale(ZeroTime);
    }

    /// <summary>The loading panel while an advert is fetched, then <paramref name="afterAds"/>.</summary>
    public void showPanelsWhithAds(Action Ads, Action afterAds)
    {
        TimeScale(1f);
        showLoading();
        CoroutineHandler.LoadAdsAysnc(2f, Ads, afterAds);
    }

    public void TimeScale(float scale) => Time.TimeScale = scale;

    public void OnClickPause()
    {
        SendEvent("LevelPause" + (level + 1));
        showPause();
        PlayClick();
    }

    public void OnClickResume()
    {
        SendEvent("LevelResume" + (level + 1));
        showGameplay();
        PlayClick();
    }

    /// <summary>
    /// Shows an interstitial first when one is ready and allowed, then runs <paramref name="action"/>;
    /// otherwise runs it at once.
    /// </summary>
    public void ShowInterstitalAds(Action action)
    {
        bool available = false;
        InterstitialReady(ref available);
        if (!available)
        {
            action();
            return;
        }
        StartRoutine(InterstitialThen(action), "ShowInterstitalAds");
    }

    IEnumerator<object?> InterstitialThen(Action action)
    {
        ShowAdvertLoading();
        yield return Wait.RealSeconds(2f);
        ShowInterstitial();
        action();
    }

    /// <summary>Whether an interstitial may be shown now (the advertising controller answers once it exists).</summary>
    partial void InterstitialReady(ref bool available);
    partial void ShowAdvertLoading();
    partial void ShowInterstitial();
}
