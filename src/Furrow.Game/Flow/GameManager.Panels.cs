using Furrow.Engine;

namespace Furrow.Game.Flow;

// The level's screen panels (PanelFlow), the adverts in front of them (AdvertGate), and the time scale.
public partial class GameManager
{
    public bool isGamePlay => Panels.IsGameplay;
    public bool isPause => Panels.IsPause;
    public bool isLevelDescription => Panels.IsBriefing;

    /// <summary>Shows each panel whose flag is set and hides the others; see <see cref="PanelFlow.Show(bool, bool, bool, bool, bool, bool, bool)"/>.</summary>
    public void SetActivePanel(bool gameplay, bool ispause, bool islevelDescription, bool islevelcomplete,
        bool islevelfailed, bool isloading, bool iswatchvideo)
        => Panels.Show(gameplay, ispause, islevelDescription, islevelcomplete, islevelfailed, isloading, iswatchvideo);

    /// <summary>The names of the panels shown now, in the order of <see cref="SetActivePanel"/>.</summary>
    public string[] ActivePanelNames() => Panels.ActiveNames();

    public void ShowGameplay() => Panels.ShowGameplay();

    public void ShowLevelDescription() => Panels.ShowBriefing();

    public void ShowLoading() => Panels.ShowLoading();

    public void ShowPause() => Adverts.ThenRun(ShowPausePanel);

    public void ShowPausePanel() => Panels.ShowPause();

    public void WatchVideo() => Panels.ShowWatchVideo();

    /// <summary>The loading panel while an advert is fetched, then <paramref name="afterAds"/>.</summary>
    public void ShowPanelsWithAds(Action Ads, Action afterAds) => AdvertGate.WhileLoading(Panels, Ads, afterAds);

    public void TimeScale(float scale) => Time.TimeScale = scale;

    public void OnClickPause()
    {
        SendEvent("LevelPause" + (level + 1));
        ShowPause();
        PlayClick();
    }

    public void OnClickResume()
    {
        SendEvent("LevelResume" + (level + 1));
        ShowGameplay();
        PlayClick();
    }

    /// <summary>Shows an interstitial first when one is allowed, then runs <paramref name="action"/>; otherwise runs it at once.</summary>
    public void ShowInterstitialAds(Action action) => Adverts.ThenRun(action);
}
