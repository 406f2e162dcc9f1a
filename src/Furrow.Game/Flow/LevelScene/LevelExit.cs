using Furrow.Engine;
using Furrow.Game.Core;

namespace Furrow.Game.Flow;

/// <summary>
/// Leaving the level scene: Next (the next level, or the level selection after the last), Restart
/// and Home. Each hides the panels, shows an advert where one is allowed, then the loading panel and
/// the new scene, waiting in real time.
/// </summary>
public sealed class LevelExit
{
    const string RoutineName = "LoadLevelAsync";

    /// <summary>Seconds of real time the loading panel shows before the scene is replaced.</summary>
    const float LoadingSeconds = 0.5f;

    readonly GameManager gm;

    public LevelExit(GameManager gm) => this.gm = gm ?? throw new ArgumentNullException(nameof(gm));

    /// <summary>The next level; after the last, the menu opens on the level selection.</summary>
    public void Next()
    {
        int current = Prefs.GetInt(PrefsKeys.CurrentLevel);
        if (current >= LevelCatalog.LevelCount)
        {
            Prefs.SetInt(PrefsKeys.IsLevelSelection, 1);
            Load(GameScenes.Menu);
            return;
        }
        gm.PlayClick();
        gm.SendEvent("OnNextButton" + current);
        Prefs.SetInt(PrefsKeys.CurrentLevel, current + 1);
        gm.SendEvent("SelectedLevel" + (current + 1));
        Load(GameScenes.Gameplay);
    }

    /// <summary>The same level again, from its start.</summary>
    public void Restart()
    {
        gm.PlayClick();
        gm.SendEvent("OnRestartLevel" + gm.LevelNumber);
        Load(GameScenes.Gameplay);
    }

    /// <summary>Back to the menu.</summary>
    public void Home()
    {
        gm.PlayClick();
        gm.SendEvent("GotoHomeLevel" + gm.LevelNumber);
        Load(GameScenes.Menu);
    }

    void Load(string scene) => gm.StartRoutine(ChangeScene(scene), RoutineName);

    IEnumerator<object?> ChangeScene(string scene)
    {
        gm.Panels.HideAll();
        yield return AdvertGate.BeforeSceneChange();
        gm.Panels.ShowLoading();
        yield return Wait.RealSeconds(LoadingSeconds);
        SceneManager.LoadScene(scene);
    }
}
