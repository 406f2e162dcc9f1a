using Furrow.Engine;

namespace Furrow.Game.Flow;

/// <summary>
/// Which of the level scene's screens is up: gameplay, pause, briefing, complete, failed, loading or
/// watch-video, with the backdrop behind all but gameplay and the briefing, and the time scale each
/// one plays at. The panels are the manager's scene references.
/// </summary>
public sealed class PanelFlow
{
    readonly GameManager gm;

    public PanelFlow(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    public bool IsGameplay { get; private set; }
    public bool IsPause { get; private set; }
    public bool IsBriefing { get; private set; }

    /// <summary>
    /// Shows each panel whose flag is set and hides the others; the backdrop shows exactly when neither
    /// gameplay nor the briefing is up.
    /// </summary>
    public void Show(bool gameplay, bool pause, bool briefing, bool complete, bool failed, bool loading, bool watchVideo)
    {
        Show(gm.GamePlayPanel, gameplay);
        Show(gm.PausePanel, pause);
        Show(gm.levelDescriptionPanel, briefing);
        Show(gm.levelCompletePanel, complete);
        Show(gm.levelFailedPanel, failed);
        Show(gm.loadingPanel, loading);
        Show(gm.WatchVideoPanel, watchVideo);
        IsGameplay = gameplay;
        IsPause = pause;
        IsBriefing = briefing;
        Show(gm.BackGroundPanel, !gameplay && !briefing);
    }

    /// <summary>The names of the panels shown now, in the order of <see cref="Show(bool, bool, bool, bool, bool, bool, bool)"/>, the backdrop last.</summary>
    public string[] ActiveNames()
    {
        var names = new List<string>(8);
        foreach (var panel in new[] { gm.GamePlayPanel, gm.PausePanel, gm.levelDescriptionPanel, gm.levelCompletePanel, gm.levelFailedPanel, gm.loadingPanel, gm.WatchVideoPanel, gm.BackGroundPanel })
            if (panel != null && panel.ActiveInHierarchy) names.Add(panel.Name);
        return names.ToArray();
    }

    /// <summary>Play: the gameplay panel at normal speed.</summary>
    public void ShowGameplay()
    {
        Show(true, false, false, false, false, false, false);
        Time.TimeScale = 1f;
    }

    public void ShowBriefing() => Show(false, false, true, false, false, false, false);

    public void ShowLoading() => Show(false, false, false, false, false, true, false);

    public void ShowComplete() => Show(false, false, false, true, false, false, false);

    public void ShowFailed() => Show(false, false, false, false, true, false, false);

    public void HideAll() => Show(false, false, false, false, false, false, false);

    /// <summary>The pause panel; play stops.</summary>
    public void ShowPause()
    {
        Show(false, true, false, false, false, false, false);
        Time.TimeScale = gm.ZeroTime;
    }

    /// <summary>The watch-video offer; play stops.</summary>
    public void ShowWatchVideo()
    {
        Show(false, false, false, false, false, false, true);
        Time.TimeScale = gm.ZeroTime;
    }

    /// <summary>Shows or hides <paramref name="panel"/>, when it is set.</summary>
    public static void Show(SceneObject? panel, bool visible)
    {
        if (panel != null) panel.SetActive(visible);
    }
}
