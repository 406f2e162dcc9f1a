using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Core;
using Furrow.Game.Flow;

namespace Furrow.Game.Tests.Menu;

/// <summary>
/// The first run of a fresh data folder, as a new player makes it: the splash, the privacy notice,
/// the menu, level 1 won, Home, and level 2 waiting unlocked and chosen.
/// </summary>
[Collection("Engine")]
public class FirstRunTests : FrontDoorTest
{
    [Fact]
    public void A_fresh_data_folder_goes_from_the_splash_through_level_one_to_level_two()
    {
        // The splash: the logo, the six loading lines, then the menu after 24 s of game time.
        Host.Scenes.Load(GameScenes.Splash);
        double start = Host.GameTime;
        var lines = new List<string>();
        Wait(() =>
        {
            var label = SceneObject.Find("LoadingText")?.GetComponent<Label>();
            if (label != null && label.Text.Length > 0 && (lines.Count == 0 || lines[^1] != label.Text)) lines.Add(label.Text);
            return Host.Scenes.ActiveSceneName == GameScenes.Menu;
        }, "the splash hands over to the menu", 2000);
        Assert.InRange(Host.GameTime - start, SplashScreen.TotalSeconds - 0.05, SplashScreen.TotalSeconds + 0.1);
        Assert.Equal(SplashScreen.LoadingLines, lines);
        Assert.Equal(1000, Prefs.GetInt(PrefsKeys.Coins));
        Host.Frame(Frame);

        // The privacy notice covers the menu until it is accepted.
        Assert.True(SceneObject.Find("PrivacyPanel") != null, "the notice is up on a fresh folder");
        Tap("PlayButton");
        Assert.Equal(new[] { "MenuPanel" }, Panels());
        AcceptPrivacy();
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.Privacy));
        Assert.Null(SceneObject.Find("PrivacyPanel"));
        Assert.Equal(0, Prefs.GetInt(PrefsKeys.IsLevelSelection));

        // PLAY opens the store; SELECT on the tractor every player owns opens the level selection:
        // only level 1 is open, and it is chosen.
        Tap("PlayButton");
        Assert.Equal(new[] { "StorePanel" }, Panels());
        Tap("StoreBuyButton");
        Assert.Equal(new[] { "LevelSelectionPanel" }, Panels());
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.UnlockLevel));
        Assert.Equal(1, Prefs.GetInt(PrefsKeys.CurrentLevel));
        Assert.True(Interactable(MenuScene.LevelButtonName(1)));
        for (int level = 2; level <= 20; level++) Assert.False(Interactable(MenuScene.LevelButtonName(level)), $"level {level} is locked");
        Assert.Equal(0f, Selection.bar!.Value);
        Assert.Equal(1, Selection.SelectedLevel);

        // Level 1, through the loading bar.
        Tap(MenuScene.LevelButtonName(1));
        Tap("LevelPlayButton");
        Assert.Equal(new[] { "LoadingPanel" }, Panels());
        var fill = Menu.LoadingFill!;
        Wait(() => Host.Scenes.ActiveSceneName == GameScenes.Gameplay || fill.SizeDelta.X > 0f, "the bar fills while the level loads");
        Wait(() => Host.Scenes.ActiveSceneName == GameScenes.Gameplay, "the level scene replaces the menu");
        Host.Frame(Frame);
        var gm = GameManager.instance!;
        Assert.Equal(0, gm.level);

        // Won: each goal step finished as the hitch and the field report them.
        Tap("BriefingOkButton");
        for (int i = 0; i < 12 && !gm.isLevelComplete; i++)
        {
            gm.NextCheckPoint();
            RunSeconds(0.1f);
        }
        Assert.True(gm.isLevelComplete);
        RunSeconds(GameManager.CelebrationSeconds + 0.3f);
        Assert.True(Shown(gm.levelCompletePanel));
        Assert.Equal(2, Prefs.GetInt(PrefsKeys.UnlockLevel));

        // Home: the main panel, no notice; PLAY shows level 2 open and chosen.
        Tap("CompleteHomeButton");
        Wait(() => MenuManager.instance != null, "home leads to the menu");
        Host.Frame(Frame);
        Assert.Equal(new[] { "MenuPanel" }, Panels());
        Assert.Null(SceneObject.Find("PrivacyPanel"));
        Tap("PlayButton");
        Tap("StoreBuyButton");
        Assert.True(Interactable(MenuScene.LevelButtonName(2)));
        Assert.False(Interactable(MenuScene.LevelButtonName(3)));
        Assert.Equal(2, Prefs.GetInt(PrefsKeys.CurrentLevel));
        Assert.Equal(2, Selection.SelectedLevel);
        Assert.Equal(0.05f, Selection.bar!.Value, 4);

        Tap("LevelPlayButton");
        Wait(() => Host.Scenes.ActiveSceneName == GameScenes.Gameplay, "level 2 loads");
        Host.Frame(Frame);
        Assert.Equal(1, GameManager.instance!.level);
        Assert.Empty(LogLines(LogLevel.Error));
    }

    [Fact]
    public void Level_one_started_straight_from_the_command_line_on_a_fresh_folder_still_unlocks_level_two()
    {
        // The autopilot and --level 1 skip the menu, so nothing has written "UnlockLevel" yet.
        var gm = Start(1);
        Assert.False(Prefs.HasKey(PrefsKeys.UnlockLevel));
        Tap("BriefingOkButton");
        for (int i = 0; i < 12 && !gm.isLevelComplete; i++)
        {
            gm.NextCheckPoint();
            RunSeconds(0.1f);
        }
        RunSeconds(GameManager.CelebrationSeconds + 0.3f);
        Assert.True(Shown(gm.levelCompletePanel));
        Assert.Equal(2, Prefs.GetInt(PrefsKeys.UnlockLevel));
        Assert.DoesNotContain(LogLines(LogLevel.Warning), l => l.Contains("UnlockLevel"));
    }

    [Theory]
    [InlineData("float", "4.4", 4)]
    [InlineData("text", "12", 12)]
    [InlineData("text", "", 1)]
    public void A_current_level_stored_as_the_wrong_kind_starts_the_nearest_level_and_is_written_back(string kind, string stored, int expected)
    {
        if (kind == "float") Prefs.SetFloat(PrefsKeys.CurrentLevel, float.Parse(stored, System.Globalization.CultureInfo.InvariantCulture));
        else Prefs.SetString(PrefsKeys.CurrentLevel, stored);
        Host.Scenes.Load(GameScenes.Gameplay);
        Host.Frame(Frame);
        Assert.Equal(expected - 1, GameManager.instance!.level);
        Assert.True(Prefs.TryGetValue(PrefsKeys.CurrentLevel, out var v));
        Assert.Equal(PrefKind.Int, v.Kind);
        Assert.Equal(expected, (int)v.Int);
        Assert.Contains(LogLines(LogLevel.Warning), l => l.Contains("CurrentLevel") && l.Contains("level " + expected));
    }

    [Theory]
    [InlineData(1f)]   // on the logo
    [InlineData(10f)]  // on the loading lines
    public void A_click_on_the_splash_skips_to_the_menu(float after)
    {
        Host.Scenes.Load(GameScenes.Splash);
        RunSeconds(after);
        Assert.Equal(GameScenes.Splash, Host.Scenes.ActiveSceneName);
        Tap(SplashScene.SkipButtonName);
        Assert.Equal(GameScenes.Menu, Host.Scenes.ActiveSceneName);
        Assert.Equal(1000, Prefs.GetInt(PrefsKeys.Coins));
        // Skipped once: the splash's own timer never loads the menu a second time.
        var menu = Menu;
        RunSeconds(SplashScreen.TotalSeconds);
        Assert.Same(menu, MenuManager.instance);
    }

    [Fact]
    public void A_second_start_finds_the_coins_and_the_accepted_notice_and_writes_nothing_new()
    {
        Prefs.SetInt(PrefsKeys.Coins, 40);
        Prefs.SetInt(PrefsKeys.Privacy, 1);
        Host.Scenes.Load(GameScenes.Splash);
        Tap(SplashScene.SkipButtonName);
        Host.Frame(Frame);
        Assert.Equal(40, Prefs.GetInt(PrefsKeys.Coins));
        Assert.Null(SceneObject.Find("PrivacyPanel"));
        Assert.True(Interactable("PlayButton"));
        var events = Services.NimbusHandler.Instance.Names();
        Assert.Contains("GameStarted", events);
        Assert.DoesNotContain("PrivacyAccepted", events);
    }
}
