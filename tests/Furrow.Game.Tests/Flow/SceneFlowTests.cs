/*
 * Follows the ways into a level: validating its number, starting it directly, choosing it from the
 * menu, and restarting it from the pause panel. Level numbers count from 1 in the validator and
 * the preferences but from 0 in GameManager.level, so the expected values differ by one. The menu
 * test stores its preferences before it loads the menu scene. The running level is reached through
 * the static GameManager.instance, which is a different object after a restart.
 */
using Furrow.Engine;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Flow;

[Collection("Engine")]
public class SceneFlowTests : GameplayTest
{
    [Theory]
    [InlineData(0)]
    [InlineData(21)]
    [InlineData(-3)]
    public void Levels_outside_the_game_are_refused_by_number(int level)
    {
        var problem = GameScenes.ValidateLevel(level);
        Assert.NotNull(problem);
        Assert.Contains(level.ToString(), problem);
    }

    [Fact]
    public void Every_level_of_the_game_validates_and_starts_with_its_tractor_at_its_start()
    {
        for (int level = 1; level <= LevelCatalog.LevelCount; level++)
        {
            Assert.Null(GameScenes.ValidateLevel(level));
            var gm = Start(level);
            Assert.Equal(level - 1, gm.level);
            Assert.True(gm.Player != null, $"level {level} spawned its vehicle");
            Assert.Equal(1, gm.incr);
        }
        Assert.Empty(LogLines(LogLevel.Error));
    }

    [Fact]
    public void The_level_selection_offers_unlocked_levels_and_choosing_one_opens_it()
    {
        Prefs.SetInt(PrefsKeys.UnlockLevel, 3);
        Prefs.SetInt(PrefsKeys.Privacy, 1);
        Host.Scenes.Load(GameScenes.Menu);
        Host.Frame(Frame);
        Tap("PlayButton");
        Tap("StoreBuyButton"); // the store: SELECT the tractor owned
        // With level 3 unlocked, level 4 is the first locked one. Its button must exist and merely
        // be inactive, so a missing button fails here too.
        Assert.False(Ui.FindInteractable(MenuScene.LevelButtonName(4))!.Value.Interactable);
        PlayFromLevelSelection(3);
        Assert.Equal(GameScenes.Gameplay, Host.Scenes.ActiveSceneName);
        Assert.Equal(3, Prefs.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(2, GameManager.instance!.level);
    }

    [Fact]
    public void Restart_from_the_pause_panel_reloads_the_level_and_the_pedals_still_drive()
    {
        var first = Start(1);
        Tap("BriefingOkButton");
        Tap("PauseButton");
        Tap("PauseRestartButton");
        // The old manager can stay in the static instance for some frames, so a null check alone
        // would pass too early; the wait compares references and gives up after 120 frames.
        Assert.True(Host.RunUntil(() => GameManager.instance != null && !ReferenceEquals(GameManager.instance, first), 120, Frame));
        var gm = GameManager.instance!;
        Host.Frame(Frame);
        Assert.Equal(1f, Time.TimeScale);
        Tap("BriefingOkButton");
        var start = gm.Player!.Transform.Position;
        Press("AccelerateButton");
        RunSeconds(3f);
        Release();
        Assert.True(System.Numerics.Vector3.Distance(start, gm.Player.Transform.Position) > 4f);
    }
}
